/*
 * Turns the program's arguments into a CommandLine and prepares the files it names for writing.
 * Parse walks the list once, and its local functions Value and NoValue share the loop's index and
 * current argument, so taking a value also moves the loop on. Number checks the whole-number
 * options, and rules that involve two options wait until the loop has ended. OutputFile.Prepare is
 * a separate step that touches the disk. Both report bad input as a CommandLineException whose
 * text names the option.
 */
using System.Globalization;

namespace Buccaneer.Desktop;

/// <summary>A command line that cannot be run; the message is shown to the user as it stands.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The executable's options, parsed once at start-up.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so text and quotes must move
    /// together. Nothing ties this list to the switch in Parse; a new option has to be added to
    /// both.
    /// </summary>
    public const string Usage = """
        Usage: Buccaneer.Desktop [options]
          --scene NAME|INDEX   first scene (default: 0, the home scene)
          --data-dir DIR       per-user data directory (default: the platform's)
          --content DIR        content folder (default: found next to the program)
          --headless           no window, no audio device; fixed 1/60 s frames
          --frames N           exit after N frames with code 0
          --screenshot PATH    save the last drawn frame as PNG at exit (window mode)
          --record FILE        write every input event with its frame number
          --replay FILE        feed recorded input instead of the devices
          --seed N             seed the game's random numbers
          --touch              show the on-screen controls
          --version            show the game's version
          --help               show this text

        Exit codes:
          0 done: quit, or the frame count or the end of the replay reached
          1 stopped by an unexpected error (log.txt in the data folder has the details)
          2 bad arguments, a recording that cannot be read or written, or no data folder
          3 damaged or missing content (the message names the file)
          4 no display to open the window on
          5 another copy of the game is running on the same data folder
        """;

    /// <summary>Scene name, or a build number as text; null for the home scene.</summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Null in this and the other nullable options means the option was not given.
    /// </summary>
    public string? DataDirectory { get; private set; }
    public string? ContentDirectory { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Frames to run before exiting; null runs until quit.</summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public int? Seed { get; private set; }
    public bool Touch { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // Holds option names with any "=value" already cut off, so "--frames 10 --frames=20" is
        // caught as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Both "--frames 10" and "--frames=10".
            int eq = arg.IndexOf('=');
            // At least one character must stand between the dashes and the sign: "--=x" has eq 2,
            // stays whole and ends as an unknown option. Only the first sign splits, so
            // "--data-dir=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (!seen.Add(arg) && arg != "--help")
                throw new CommandLineException($"{arg} is given twice");

            string Value()
            {
                if (inlineValue is not null)
                {
                    if (inlineValue.Length == 0) throw new CommandLineException($"{arg} needs a value");
                    return inlineValue;
                }
                // A next argument that starts with two dashes is taken as another option, not as
                // the value. One dash is let through, which is what makes "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value");
                // Moving the loop's own index keeps the value from being read as an option on the
                // next turn.
                return args[++i];
            }

            void NoValue()
            {
                if (inlineValue is not null) throw new CommandLineException($"{arg} takes no value");
            }

            switch (arg)
            {
                case "--scene": c.Scene = Value(); break;
                case "--data-dir": c.DataDirectory = Value(); break;
                case "--content": c.ContentDirectory = Value(); break;
                case "--headless": NoValue(); c.Headless = true; break;
                case "--frames":
                    c.Frames = Number(arg, Value(), min: 1);
                    break;
                case "--screenshot": c.ScreenshotPath = Value(); break;
                case "--record": c.RecordPath = Value(); break;
                case "--replay": c.ReplayPath = Value(); break;
                // The lowest int as minimum lets the whole range through, negative seeds included.
                case "--seed": c.Seed = Number(arg, Value(), min: int.MinValue); break;
                case "--touch": NoValue(); c.Touch = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--version": NoValue(); c.Version = true; break;
                default:
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"unknown option {arg}"
                        : $"unexpected argument '{arg}' (options start with --)");
            }
        }
        // Full paths are compared so that "run.rec" and "./run.rec" count as one file, which would
        // otherwise be both read and written in the same run. The check stands after the loop
        // because the two options may come in either order.
        if (c.RecordPath is not null && c.ReplayPath is not null
            && Path.GetFullPath(c.RecordPath) == Path.GetFullPath(c.ReplayPath))
            throw new CommandLineException("--record and --replay name the same file");
        if (c.ScreenshotPath is not null && c.Headless)
            throw new CommandLineException("--screenshot needs a window; leave out --headless");
        return c;
    }

    private static int Number(string option, string text, int min)
    {
        // Only a leading sign is allowed besides digits, so " 10", "1.5" and "1,000" are refused.
        // A number too big for an int, such as 3000000000, fails here too and gets the same
        // message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new CommandLineException($"{option} needs a whole number, not '{text}'");
        if (n < min) throw new CommandLineException($"{option} needs a number of at least {min}, not {n}");
        return n;
    }
}

/// <summary>A file the command line names for the game to write: a folder, or a place that cannot be
/// written, is a bad argument said at the start rather than after the whole run.</summary>
internal static class OutputFile
{
    /// <summary>Makes the file's folder and opens it with <paramref name="open"/> (given the full path); <paramref name="cannot"/> says what fails.</summary>
    public static T Prepare<T>(string flag, string path, string cannot, Func<string, T> open)
    {
        // CommandLineException derives straight from Exception, so the folder message thrown
        // inside this block passes the filter below unchanged. Failures of the listed kinds, those
        // raised by the open callback included, are reworded with the flag and path; other kinds
        // go up as they are.
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new CommandLineException($"{flag} {path}: that is a folder; give a file name");
            var dir = Path.GetDirectoryName(full);
            // The folder name is null when the path is a root. CreateDirectory makes missing
            // parents as well and accepts a folder that already exists.
            if (dir is not null) Directory.CreateDirectory(dir);
            return open(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"{flag} {path}: {cannot}: {ex.Message}");
        }
    }
}
