using System.Diagnostics;
using Buccaneer.Engine;

namespace Buccaneer.Desktop.Tests;

/// <summary>A test that needs a virtual screen; reported as skipped, with the reason, where there is none.</summary>
public sealed class NeedsVirtualScreenFactAttribute : FactAttribute
{
    public static readonly string? Xvfb = OperatingSystem.IsLinux()
        ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists)
        : null;

    public NeedsVirtualScreenFactAttribute()
    {
        if (Xvfb is null) Skip = "no virtual screen: Xvfb is not installed (apt-get install xvfb; .ci/run does it)";
    }
}

/// <summary>Runs the real executable in a window on a virtual screen and looks at what it drew.</summary>
public class WindowSmokeTests
{
    /// <summary>Runs the game (in a window on a virtual screen unless headless) and returns its output.</summary>
    private static async Task<string> RunGame(bool window, params string[] args)
    {
        // A virtual screen resets when its last client leaves and refuses connections meanwhile;
        // the game holds its display check open against that, and this retry stays for a
        // connection refused before the game's first one.
        for (int attempt = 1; ; attempt++)
        {
            var (code, output) = await RunOnce(window, args);
            if (code != 0 && window && attempt < 3 && output.Contains("Failed to open display")) continue;
            Assert.True(code == 0, $"exit code {code}\n{output}");
            return output;
        }
    }

    private static async Task<(int Code, string Output)> RunOnce(bool window, string[] args)
    {
        var dll = typeof(GameHost).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (window ? new[] { dll } : new[] { dll, "--headless" }).Concat(args)) psi.ArgumentList.Add(a);
        using var screen = window ? await VirtualScreen.Start() : null;
        if (screen is not null) psi.Environment["DISPLAY"] = screen.Display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout + "\n" + await stderr);
    }

    /// <summary>
    /// An X server of the test's own. Xvfb picks a free display number itself and says which
    /// (-displayfd), so test runs side by side on one machine never share or race for one, as
    /// several xvfb-run choosing "the first free number" at once do.
    /// </summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process _server;

        private VirtualScreen(Process server, string display) { _server = server; Display = display; }

        public string Display { get; }

        public static async Task<VirtualScreen> Start()
        {
            var psi = new ProcessStartInfo(NeedsVirtualScreenFactAttribute.Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            _ = server.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var line = await server.StandardOutput.ReadLineAsync(timeout.Token);
            if (!int.TryParse(line, out var number))
            {
                server.Kill();
                throw new InvalidOperationException($"Xvfb did not report a display (got '{line}')");
            }
            return new VirtualScreen(server, ":" + number);
        }

        public void Dispose()
        {
            try { _server.Kill(); _server.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            _server.Dispose();
        }
    }

    [NeedsVirtualScreenFact]
    public async Task The_window_draws_a_real_frame_and_saves_it()
    {
        var dir = Directory.CreateTempSubdirectory("bi-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "frame.png");
            var output = await RunGame(window: true, "--frames", "120", "--screenshot", shot, "--seed", "5", "--data-dir", dir);
            Assert.True(File.Exists(shot), "no screenshot written\n" + output);

            var (w, h, pixels) = PngPixels.Read(shot);
            Assert.Equal((640, 360), (w, h));
            var counts = pixels.GroupBy(c => c).Select(g => g.Count()).OrderByDescending(n => n).ToList();
            // A drawn frame: sky, sprites, text and UI give many colours, none covering nearly everything.
            Assert.True(counts.Count >= 16, $"only {counts.Count} colours: not a drawn frame");
            Assert.True(counts[0] < pixels.Length * 0.9, $"one colour covers {100.0 * counts[0] / pixels.Length:F0}% of the frame");
            // What the window shows is opaque; see-through UI must not leave holes in the saved frame.
            Assert.All(pixels, c => Assert.Equal(0xFFu, c & 0xFF));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [NeedsVirtualScreenFact]
    public async Task A_recording_replays_the_same_in_the_window_as_headless()
    {
        var dir = Directory.CreateTempSubdirectory("bi-window-replay-").FullName;
        try
        {
            // Drags the built-in scene's volume slider: its handle moves, which the hash sees.
            var rec = Path.Combine(dir, "drag.rec");
            File.WriteAllLines(rec, new[]
            {
                InputRecording.Header, "seed 11", "scene " + GameHost.FallbackSceneName,
                InputRecording.FormatEvent(10, InputEvent.PointerMove(new(-225, 90))),
                InputRecording.FormatEvent(12, InputEvent.PointerEvent(new(-225, 90), true)),
                InputRecording.FormatEvent(15, InputEvent.PointerMove(new(-195, 90))),
                InputRecording.FormatEvent(20, InputEvent.PointerEvent(new(-195, 90), false)),
                InputRecording.FormatEvent(30, InputEvent.KeyEvent(Key.Right, true)),
                InputRecording.FormatEvent(40, InputEvent.KeyEvent(Key.Right, false)),
            });
            var headless = await RunGame(window: false, "--replay", rec, "--frames", "90", "--data-dir", dir);
            var shot = Path.Combine(dir, "demo.png");
            var windowed = await RunGame(window: true, "--replay", rec, "--frames", "90", "--data-dir", dir, "--screenshot", shot);
            string Hash(string output) => System.Text.RegularExpressions.Regex.Match(output, "world hash ([0-9a-f]{16})").Groups[1].Value;
            Assert.NotEqual("", Hash(headless));
            Assert.Equal(Hash(headless), Hash(windowed));

            // The built-in scene's health bar is filled to 70% (picture x 44 to 136, row 45), its
            // panel's gold corner is top left: the fill is cut in the right place, the picture upright.
            var (w, _, pixels) = PngPixels.Read(shot);
            (int R, int G, int B) At(int x, int y) { var c = pixels[y * w + x]; return ((int)(c >> 24), (int)(c >> 16) & 255, (int)(c >> 8) & 255); }
            Assert.True(At(60, 45) is { R: > 150, G: < 100 }, $"filled part of the bar is {At(60, 45)}");
            Assert.True(At(100, 45) is { R: > 150, G: < 100 }, $"filled part of the bar is {At(100, 45)}");
            Assert.True(At(125, 45) is { R: < 100 }, $"empty part of the bar is {At(125, 45)}");
            Assert.True(At(20, 20) is { R: > 200, G: > 150, B: < 100 }, $"panel corner is {At(20, 20)}");

            var untouched = await RunGame(window: false, "--scene", GameHost.FallbackSceneName, "--seed", "11", "--frames", "90", "--data-dir", dir);
            Assert.NotEqual(Hash(headless), Hash(untouched));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_and_exits_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { typeof(GameHost).Assembly.Location, "--frames", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "bi-nodisplay-" + Guid.NewGuid().ToString("N")) })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = ":987";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.Equal(Launcher.NoDisplay, p.ExitCode);
        Assert.Contains("cannot be opened; use --headless", await stderr);
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [NeedsVirtualScreenFact]
    public async Task The_window_connects_while_the_display_check_still_holds_the_display()
    {
        // An X server resets when its last client leaves and turns connections away meanwhile: a
        // check that closed its connection just before the window connected lost the window now
        // and then (and raylib crashes without a display). Held, the check keeps the server up.
        using var screen = await VirtualScreen.Start();
        for (int i = 0; i < 100; i++)
        {
            // Each round starts with no client, as a start after the previous game closed.
            using var check = DisplayProbe.Hold(screen.Display);
            Assert.True(check is not null, $"round {i}: the check could not open the display");
            var window = XOpenDisplay(screen.Display);
            Assert.True(window != IntPtr.Zero, $"round {i}: the window's connection was turned away");
            check.Dispose();
            XCloseDisplay(window);
        }
    }
}
