/*
 * Times the same view drawn in two ways in one raylib window and prints both medians with their
 * ratio. Run gives a GameHost a TimedWindow, which passes calls on to the real window but takes
 * its input from a script and adds one time to DrawTimes per Present. Once the host is disposed,
 * BareScene is timed in a plain loop of as many frames.
 */
using System.Diagnostics;
using Buccaneer.Desktop;
using Buccaneer.Engine;

namespace Buccaneer.Bench;

/// <summary>
/// The windowed drawing cost: Level1 played (the scripted run to the right) in the real window,
/// unpaced, timing only the drawing and presenting of each frame; then, in the same window, the
/// bare raylib drawing of the same view (<see cref="BareScene"/>). Needs a display (xvfb-run).
/// </summary>
public static class WindowRun
{
    public static void Run(string content, string data, int frames)
    {
        using var window = new RaylibPlatform(paced: false);
        var timed = new TimedWindow(window, FramePlatform.RunRight());
        var console = Console.Out;
        // Whatever the host prints while it is built is swallowed, so the writer saved above has
        // to be put back before the result is printed.
        Console.SetOut(TextWriter.Null);
        var host = new GameHost(CommandLine.Parse(new[] { "--data-dir", data, "--content", content, "--scene", "Level1", "--seed", "1", "--frames", frames.ToString() }));
        Console.SetOut(console);
        host.World.Log.EchoToConsole = false;
        using (host) host.Run(timed);
        // The first 60 frames are dropped as warm-up, so a run of 60 frames or fewer leaves an
        // empty list and a median of 0.
        double game = Median(timed.DrawTimes.Skip(60).ToList());

        using var bare = new BareScene(content);
        var times = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bare.Draw(i);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        double reference = Median(times.Skip(60).ToList());
        Console.WriteLine($"windowed Level1: drawing {game:F3} ms a frame; bare raylib drawing the same view ({bare.Quads} quads): {reference:F3} ms; x{game / reference:F2}");
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }

    private sealed class TimedWindow(RaylibPlatform window, Action<World, int> script) : IPlatform
    {
        private int _frame;
        public List<double> DrawTimes { get; } = new();
        public bool Running => window.Running;
        public void Attach(World world) => window.Attach(world);
        /// <summary>
        /// The window's own reading is discarded: the game advances by a fixed step, so slow
        /// drawing does not alter the scripted run.
        /// </summary>
        public float FrameTime() { window.FrameTime(); return HeadlessPlatform.Step; }

        public void PollDevices(World world, bool deliver)
        {
            window.PollDevices(world, deliver: false);
            script(world, ++_frame);
        }

        public void Present(World world)
        {
            long start = Stopwatch.GetTimestamp();
            window.Present(world);
            DrawTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        public bool SaveScreenshot(string path) => window.SaveScreenshot(path);
        /// <summary>
        /// Empty because Run owns the window and still needs it open for the bare scene.
        /// </summary>
        public void Dispose() { }
    }
}
