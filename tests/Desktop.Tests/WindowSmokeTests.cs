using System.Diagnostics;

namespace Buccaneer.Desktop.Tests;

/// <summary>A test that needs a virtual screen; reported as skipped, with the reason, where there is none.</summary>
public sealed class NeedsVirtualScreenFactAttribute : FactAttribute
{
    public static readonly string? XvfbRun = OperatingSystem.IsLinux()
        ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists)
        : null;

    public NeedsVirtualScreenFactAttribute()
    {
        if (XvfbRun is null) Skip = "no virtual screen: xvfb-run is not installed (apt-get install xvfb; .ci/run does it)";
    }
}

/// <summary>Runs the real executable in a window on a virtual screen and looks at what it drew.</summary>
public class WindowSmokeTests
{
    [NeedsVirtualScreenFact]
    public async Task The_window_draws_a_real_frame_and_saves_it()
    {
        var xvfb = NeedsVirtualScreenFactAttribute.XvfbRun!;
        var dir = Directory.CreateTempSubdirectory("bi-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "frame.png");
            var dll = typeof(GameHost).Assembly.Location;
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--frames", "120", "--screenshot", shot, "--seed", "5", "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(timeout.Token);
            var output = await stdout + "\n" + await stderr;
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + output);

            var (w, h, pixels) = PngPixels.Read(shot);
            Assert.Equal((640, 360), (w, h));
            var counts = pixels.GroupBy(c => c).Select(g => g.Count()).OrderByDescending(n => n).ToList();
            // A drawn frame: sky, sprites, text and UI give many colours, none covering nearly everything.
            Assert.True(counts.Count >= 16, $"only {counts.Count} colours: not a drawn frame");
            Assert.True(counts[0] < pixels.Length * 0.9, $"one colour covers {100.0 * counts[0] / pixels.Length:F0}% of the frame");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
