using System.Globalization;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Desktop;

/// <summary>A recording that cannot be read; names the file and the line.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);

/// <summary>
/// A recorded run: the seed, the first scene, whether the on-screen controls were on, every
/// frame's time, the window size whenever it changed (game code reads it) and every input event
/// with the frame that delivered it. Stored as plain text, one item a line, so a diff shows what
/// changed:
/// <code>
/// buccaneer-recording 1
/// seed 42
/// scene Level1
/// touch false
/// frame 1 0.016666668
/// screen 1 1280 720
/// event 1 Key 27 1 0 0
/// </code>
/// Floats are written round-trip so a replay gets the very same bits.
/// </summary>
public sealed class InputRecording
{
    public const string Header = "buccaneer-recording 1";

    public int Seed { get; set; }
    public string Scene { get; set; } = "";
    /// <summary>Frame time of frame n at index n - 1.</summary>
    public List<float> FrameTimes { get; } = new();
    public List<(int Frame, InputEvent Event)> Events { get; } = new();
    public bool Touch { get; set; }
    /// <summary>Window sizes, each from its frame on.</summary>
    public List<(int Frame, int Width, int Height)> ScreenSizes { get; } = new();

    public int LastEventFrame => Events.Count == 0 ? 0 : Events[^1].Frame;

    public static string FormatFrame(int frame, float dt) =>
        string.Create(CultureInfo.InvariantCulture, $"frame {frame} {dt:R}");

    public static string FormatScreen(int frame, int width, int height) =>
        string.Create(CultureInfo.InvariantCulture, $"screen {frame} {width} {height}");

    public static string FormatEvent(int frame, InputEvent e) =>
        string.Create(CultureInfo.InvariantCulture,
            $"event {frame} {e.Kind} {e.Code} {e.Value:R} {e.Position.X:R} {e.Position.Y:R}");

    public void Save(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine(Header);
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {Seed}"));
        w.WriteLine("scene " + Scene);
        w.WriteLine(Touch ? "touch true" : "touch false");
        int ev = 0, sc = 0;
        for (int f = 1; f <= FrameTimes.Count; f++)
        {
            w.WriteLine(FormatFrame(f, FrameTimes[f - 1]));
            for (; sc < ScreenSizes.Count && ScreenSizes[sc].Frame <= f; sc++) w.WriteLine(FormatScreen(ScreenSizes[sc].Frame, ScreenSizes[sc].Width, ScreenSizes[sc].Height));
            for (; ev < Events.Count && Events[ev].Frame <= f; ev++) w.WriteLine(FormatEvent(Events[ev].Frame, Events[ev].Event));
        }
        for (; sc < ScreenSizes.Count; sc++) w.WriteLine(FormatScreen(ScreenSizes[sc].Frame, ScreenSizes[sc].Width, ScreenSizes[sc].Height));
        for (; ev < Events.Count; ev++) w.WriteLine(FormatEvent(Events[ev].Frame, Events[ev].Event));
    }

    /// <summary>Largest recording read: about ten hours of play at 60 frames a second.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Longest line read; the longest real line (an event) is under a hundred characters.</summary>
    public const int MaxLineLength = 1000;

    /// <summary>Highest frame number: over 19 days at 60 frames a second, and far from overflowing.</summary>
    public const int MaxFrame = 100_000_000;

    /// <summary>Longest piece of a bad line quoted in an error.</summary>
    private const int QuotedLength = 80;

    public static InputRecording Load(string path)
    {
        var lines = new List<string>();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxFileBytes)
                throw new RecordingFormatException($"{path}: the recording is {file.Length >> 20} MB; recordings are limited to {MaxFileBytes >> 20} MB");
            using var reader = new StreamReader(file);
            // Line by line with a cap, so a damaged file with one endless line is refused, not swallowed whole.
            var line = new System.Text.StringBuilder();
            var buffer = new char[8192];
            int n;
            while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    char c = buffer[i];
                    if (c == '\n') { lines.Add(line.ToString().TrimEnd('\r')); line.Clear(); continue; }
                    if (line.Length >= MaxLineLength)
                        throw new RecordingFormatException($"{path}, line {lines.Count + 1}: longer than {MaxLineLength} characters, not a recording line: '{Quote(line.ToString())}'");
                    line.Append(c);
                }
            }
            if (line.Length > 0) lines.Add(line.ToString().TrimEnd('\r'));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"{path}: cannot read the recording: {ex.Message}");
        }
        return Parse(lines, path);
    }

    private static string Quote(string line) => line.Length <= QuotedLength ? line : line[..QuotedLength] + "...";

    public static InputRecording Parse(IReadOnlyList<string> lines, string fileName)
    {
        var r = new InputRecording();
        bool header = false, seed = false, scene = false;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            RecordingFormatException Bad(string why) => new($"{fileName}, line {i + 1}: {why}: '{Quote(line)}'");
            if (!header)
            {
                if (line != Header) throw Bad($"not a recording (the first line must be '{Header}')");
                header = true;
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "seed" when parts.Length == 2 && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s):
                    r.Seed = s; seed = true; break;
                case "scene" when parts.Length >= 2:
                    r.Scene = line["scene ".Length..].Trim(); scene = true; break;
                case "touch" when parts.Length == 2 && parts[1] is "true" or "false":
                    r.Touch = parts[1] == "true"; break;
                case "screen" when parts.Length == 4:
                {
                    int n = FrameNumber(parts[1]), w = Int(parts[2]), h = Int(parts[3]);
                    if (n < 1 || (r.ScreenSizes.Count > 0 && n < r.ScreenSizes[^1].Frame)) throw Bad("screen sizes must come in frame order, from frame 1");
                    if (w < 1 || h < 1 || w > 100000 || h > 100000) throw Bad("a screen size must be positive");
                    r.ScreenSizes.Add((n, w, h));
                    break;
                }
                case "frame" when parts.Length == 3:
                {
                    int n = FrameNumber(parts[1]);
                    if (n != r.FrameTimes.Count + 1) throw Bad($"frame {r.FrameTimes.Count + 1} expected");
                    var dt = Float(parts[2]);
                    if (dt < 0 || float.IsNaN(dt) || dt > 10) throw Bad("the frame time must be between 0 and 10 seconds");
                    r.FrameTimes.Add(dt);
                    break;
                }
                case "event" when parts.Length == 7:
                {
                    int n = FrameNumber(parts[1]);
                    if (n < 1 || (r.Events.Count > 0 && n < r.Events[^1].Frame)) throw Bad("events must come in frame order, from frame 1");
                    if (!Enum.TryParse<InputEventKind>(parts[2], ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
                        throw Bad($"unknown event kind '{Quote(parts[2])}'");
                    var e = new InputEvent(kind, Int(parts[3]), Float(parts[4]), new Vector2(Float(parts[5]), Float(parts[6])));
                    r.Events.Add((n, e));
                    break;
                }
                default:
                    throw Bad("expected 'seed N', 'scene NAME', 'touch true|false', 'frame N SECONDS', 'screen N WIDTH HEIGHT' or 'event N KIND CODE VALUE X Y'");
            }

            int Int(string t) => int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw Bad($"'{Quote(t)}' is not a whole number");
            int FrameNumber(string t) => Int(t) is var f && f <= MaxFrame ? f : throw Bad($"frame numbers go up to {MaxFrame}");
            float Float(string t) => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad($"'{Quote(t)}' is not a number");
        }
        if (!header) throw new RecordingFormatException($"{fileName}: empty file, not a recording");
        if (!seed) throw new RecordingFormatException($"{fileName}: the recording has no 'seed' line");
        if (!scene) throw new RecordingFormatException($"{fileName}: the recording has no 'scene' line");
        return r;
    }
}

/// <summary>
/// Writes a recording as the run goes, so a crash still leaves every frame up to it. A disk that
/// fills up stops the recording (said once in the log), never the game.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private StreamWriter? _writer;
    private readonly World _world;
    private readonly string _path;

    /// <summary>Creates the file; a path that cannot be written is a bad argument, said in words.</summary>
    public static StreamWriter Open(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new CommandLineException($"--record {path}: that is a folder; give a file name");
            var dir = Path.GetDirectoryName(full);
            if (dir is not null) Directory.CreateDirectory(dir);
            return new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"--record {path}: cannot write the recording there: {ex.Message}");
        }
    }

    public InputRecorder(string path, World world, string scene) : this(Open(path), path, world, scene) { }

    public InputRecorder(StreamWriter writer, string path, World world, string scene)
    {
        _world = world;
        _writer = writer;
        _path = path;
        Write(InputRecording.Header);
        Write(string.Create(CultureInfo.InvariantCulture, $"seed {world.Random.Seed}"));
        Write("scene " + scene);
        Write(world.Input.TouchUsed ? "touch true" : "touch false");
        world.Input.Delivered += OnDelivered;
    }

    /// <summary>False once writing failed.</summary>
    public bool Recording => _writer is not null;

    private (int, int) _screen;

    /// <summary>Call before running frame <paramref name="frame"/> with its frame time.</summary>
    public void BeginFrame(int frame, float dt)
    {
        Write(InputRecording.FormatFrame(frame, dt));
        var size = (_world.Screen.Width, _world.Screen.Height);
        if (size == _screen) return;
        _screen = size;
        Write(InputRecording.FormatScreen(frame, size.Item1, size.Item2));
    }

    private void OnDelivered(InputEvent e) => Write(InputRecording.FormatEvent(_world.Time.FrameCount, e));

    private void Write(string line)
    {
        if (_writer is null) return;
        try { _writer.WriteLine(line); }
        catch (IOException ex) { Stop(ex); }
    }

    private void Stop(IOException ex)
    {
        _world.Log.Error($"Recording stopped: {_path}: {ex.Message}");
        var w = _writer;
        _writer = null;
        _world.Input.Delivered -= OnDelivered;
        // What the disk refused cannot be flushed at close either.
        try { w?.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _world.Input.Delivered -= OnDelivered;
        var w = _writer;
        _writer = null;
        try { w?.Dispose(); }
        catch (IOException ex) { _world.Log.Error($"Recording stopped: {_path}: its last lines are lost: {ex.Message}"); }
    }
}
