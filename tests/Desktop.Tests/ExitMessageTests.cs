/*
 * Starts the built program in a child dotnet process and checks its exit code, standard output and
 * standard error. A test passes its arguments to Run, or to RunIn when it also needs its own
 * working folder or environment, and compares the returned triple with constants from Launcher. A
 * temporary folder made for the test instance holds its inputs, such as broken scenes and
 * recordings, and usually the program's data folder too. Some steps rest on Linux paths such as
 * /proc and /dev/full, and parts that need them return early elsewhere.
 */
using System.Diagnostics;
using Buccaneer.Desktop;
using Buccaneer.Engine;

namespace Buccaneer.Desktop.Tests;

/// <summary>
/// The real executable meeting a bad start: each ends with the game's own one-line message and its
/// exit code (or carries on), never a stack trace or a crash.
/// </summary>
public class ExitMessageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share saves, logs or
    /// recordings, and Dispose removes the folder after each.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bi-exit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The tests do not create this folder; they only pass its path with --data-dir and read back
    /// what the program wrote there.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    private static async Task<(int Code, string Out, string Err)> RunIn(string workingDirectory, Dictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        // The assembly that holds GameHost is the program to run. ArgumentList passes each entry
        // as one argument, so paths with spaces need no quoting.
        psi.ArgumentList.Add(typeof(GameHost).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            // The child inherits this process's environment, so a null value is the way to unset a
            // variable that the machine running the tests may have.
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody empties would block
        // on its write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A child that hangs makes the wait throw after two minutes, which fails the test instead
        // of stalling the whole suite.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    private Task<(int Code, string Out, string Err)> Run(params string[] args) => RunIn(_dir, new(), args);

    /// <summary>
    /// .NET prints each stack frame after three spaces and "at", so this text on either stream
    /// gives a trace away.
    /// </summary>
    private static void NoStackTrace((int Code, string Out, string Err) r) =>
        Assert.DoesNotContain("   at ", r.Out + r.Err);

    [Fact]
    public async Task Version_and_help_give_the_version_and_the_exit_codes()
    {
        var version = await Run("--version");
        Assert.Equal(0, version.Code);
        Assert.StartsWith("Buccaneer Isles " + Launcher.Version, version.Out);
        // The pattern is anchored only at the start, so 1.2.3 passes and so does 1.2.3 with a
        // suffix.
        Assert.Matches(@"^\d+\.\d+\.\d+", Launcher.Version);

        var help = await Run("--help");
        Assert.Equal(0, help.Code);
        foreach (var code in new[] { "0 done", "1 stopped by an unexpected error", "2 bad arguments", "3 damaged or missing content", "4 no display", "5 another copy" })
            Assert.Contains(code, help.Out);
    }

    [Fact]
    public async Task Damaged_content_ends_in_one_line_naming_the_file_with_code_3()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The real project settings are copied in, which leaves the scene below as the damaged
        // file the message has to name.
        File.Copy(Path.Combine(RepoContent.Folder(), "settings", "project.json"), Path.Combine(content, "settings", "project.json"));
        // The JSON has a comma with nothing after it, and neither the array nor the outer object
        // is closed.
        File.WriteAllText(Path.Combine(content, "scenes", "Home.scene.json"), """{"objects": [{"name": "A",}""");

        var r = await Run("--headless", "--frames", "3", "--content", content, "--data-dir", Data);
        Assert.Equal(Launcher.BadContent, r.Code);
        NoStackTrace(r);
        // Trim drops the final line break, so the split gives one element only when the message is
        // a single line.
        Assert.Single(r.Err.Trim().Split('\n'));
        Assert.Contains("scenes/Home.scene.json", r.Err);
        // The log keeps it too, on a time-stamped line after the version line.
        var log = File.ReadAllLines(Path.Combine(Data, "log.txt"));
        Assert.Contains("Buccaneer Isles " + Launcher.Version, log[0]);
        // Every line must carry its own time stamp, so an entry that spilled over several lines
        // would fail here.
        Assert.All(log, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
        Assert.Contains(log, l => l.Contains("scenes/Home.scene.json"));
    }

    /// <summary>
    /// Each row breaks one rule: a frame number of int.MaxValue, a line of two million digits, and
    /// a key number of 500 digits.
    /// </summary>
    public static TheoryData<string, string> BadRecordings => new()
    {
        // a recording's text, what the message says
        { "buccaneer-recording 1\nseed 1\nscene Home\nevent 2147483647 Key 37 1 0 0\n", "frame numbers go up to" },
        { "buccaneer-recording 1\nseed 1\nscene Home\nframe 1 " + new string('9', 2_000_000) + "\n", "longer than 1000 characters" },
        { "buccaneer-recording 1\nseed 1\nscene Home\nevent 5 Key " + new string('7', 500) + " 1 0 0\n", "is not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public async Task A_bad_recording_is_refused_in_one_short_line_with_code_2(string text, string message)
    {
        var rec = Path.Combine(_dir, "bad.rec");
        File.WriteAllText(rec, text);
        var r = await Run("--headless", "--replay", rec, "--data-dir", Data);
        Assert.Equal(Launcher.BadArguments, r.Code);
        NoStackTrace(r);
        Assert.Contains(message, r.Err);
        // Repeating the 500-digit key number in full would already pass this limit, so the message
        // has to shorten what it quotes.
        Assert.True(r.Err.Length < 400, $"{r.Err.Length} characters of message");
    }

    [Fact]
    public async Task A_recording_over_the_size_limit_is_refused_without_being_read()
    {
        var rec = Path.Combine(_dir, "huge.rec");
        // SetLength makes the file one byte too long without writing any content, and the using
        // closes it before the child opens it.
        using (var f = File.Create(rec)) f.SetLength(InputRecording.MaxFileBytes + 1);
        var r = await Run("--headless", "--replay", rec, "--data-dir", Data);
        Assert.Equal(Launcher.BadArguments, r.Code);
        Assert.Contains("recordings are limited to 64 MB", r.Err);
    }

    [Fact]
    public async Task Record_or_screenshot_to_a_folder_or_an_unwritable_path_is_a_bad_argument_and_a_full_disk_stops_only_the_recording()
    {
        var folder = await Run("--headless", "--frames", "3", "--record", _dir, "--data-dir", Data);
        Assert.Equal(Launcher.BadArguments, folder.Code);
        Assert.Contains("that is a folder", folder.Err);
        NoStackTrace(folder);

        // Linux refuses new folders under /proc even to root, so this path fails whichever user
        // runs the tests.
        var unwritable = await Run("--headless", "--frames", "3", "--record", "/proc/no-such/rec.txt", "--data-dir", Data);
        Assert.Equal(Launcher.BadArguments, unwritable.Code);
        Assert.Contains("--record /proc/no-such/rec.txt: cannot write the recording there", unwritable.Err);
        NoStackTrace(unwritable);

        // The same for a screenshot, before any window would open.
        var shot = await Run("--frames", "3", "--screenshot", "/proc/no-such/shot.png", "--data-dir", Data);
        Assert.Equal(Launcher.BadArguments, shot.Code);
        Assert.Contains("--screenshot /proc/no-such/shot.png: cannot save a picture there", shot.Err);

        // On Linux each write to /dev/full fails as if the disk were full. Where it does not
        // exist, the rest of the test is skipped.
        if (!File.Exists("/dev/full")) return;
        var full = await Run("--headless", "--frames", "200", "--record", "/dev/full", "--data-dir", Data);
        Assert.Equal(0, full.Code);
        Assert.Contains("Recording stopped: /dev/full", full.Out);
        Assert.Contains("Stopped after 200 frames", full.Out);
        NoStackTrace(full);
    }

    [Fact]
    public async Task A_wayland_only_session_gets_the_no_display_message_and_code_4()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The run is not headless, so it needs a window, but DISPLAY is unset and the Wayland name
        // points at a socket that is not in the temporary folder.
        var r = await RunIn(_dir, new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-none", ["XDG_RUNTIME_DIR"] = _dir },
            "--frames", "1", "--data-dir", Data);
        Assert.Equal(Launcher.NoDisplay, r.Code);
        Assert.Contains("there is no display to open the window on", r.Err);
        NoStackTrace(r);
    }

    [Fact]
    public async Task A_home_folder_that_is_not_there_is_said_and_nothing_is_saved_in_the_current_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        var cwd = Path.Combine(_dir, "cwd");
        Directory.CreateDirectory(cwd);
        // With XDG_DATA_HOME unset and no --data-dir, the save folder depends on HOME, which names
        // a folder that was never made.
        var r = await RunIn(cwd, new() { ["HOME"] = Path.Combine(_dir, "gone"), ["XDG_DATA_HOME"] = null }, "--headless", "--frames", "3");
        Assert.Equal(Launcher.BadArguments, r.Code);
        Assert.Contains("does not exist, so the saves have nowhere to go; give a folder with --data-dir", r.Err);
        // The working folder starts empty and is used for nothing else, so a save written to a
        // relative path would show up here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
    }
}
