/*
 * Checks that a recorded run replays to the same world state, that a replay ends at the right
 * frame and that damaged recordings are refused. RunHost plays a small Probe scene on a given
 * platform and returns the world's hash and frame count. ScriptedPlatform supplies events and
 * uneven frame times while recording; the replay then runs on HeadlessPlatform, with the recording
 * as its source of input. InputProbe turns input, random numbers, frame time and screen state into
 * transforms, so that a difference in them can reach the hash.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Desktop.Tests;

/// <summary>
/// Moves with the arrow keys, jumps to the pointer and jitters by the seeded random numbers; its
/// depth shows the screen width and the touch flag, which game code may read too.
/// </summary>
public sealed class InputProbe : Behaviour
{
    /// <summary>
    /// The order matters: a held pointer replaces this frame's move, jitter and jump, and Z comes
    /// last because the pointer branch resets it to 0. At width 1280 with touch, Z is 2.28.
    /// </summary>
    public override void Update()
    {
        var input = World.Input;
        float dx = (input.IsDown(Key.Right) ? 1 : 0) - (input.IsDown(Key.Left) ? 1 : 0) + input.StickX;
        var p = Transform.LocalPosition + new Vector3(dx * 3 * World.Time.DeltaTime, World.Random.Signed() * 0.01f, 0);
        if (input.WasPressed(Key.Space)) p.Y += 1;
        if (input.PointerDown) p = new Vector3(input.PointerPosition / 32f, 0);
        p.Z = World.Screen.Width / 1000f + (input.TouchUsed ? 1 : 0);
        Transform.LocalPosition = p;
        Transform.LocalRotation += World.Time.DeltaTime * 10;
    }
}

/// <summary>Feeds chosen events at chosen frames, with uneven frame times, like a real window would.</summary>
public sealed class ScriptedPlatform(Dictionary<int, InputEvent[]> script) : IPlatform
{
    private int _frame;
    public bool Running => true;
    public void Attach(World world) { }
    /// <summary>
    /// Cycles through 10, 14, 18, 22 and 26 ms. The replay test expects 0.01 and then 0.014, which
    /// needs the host to ask for the time before PollDevices raises the frame number.
    /// </summary>
    public float FrameTime() => 0.01f + (_frame % 5) * 0.004f;

    public void PollDevices(World world, bool deliver)
    {
        // Counts from 1, also when deliver is false; scripted events of such a frame are not
        // queued later.
        _frame++;
        // The window is resized at frame 30.
        if (deliver && _frame == 30) (world.Screen.Width, world.Screen.Height) = (1920, 1080);
        if (deliver && script.TryGetValue(_frame, out var events))
            foreach (var e in events) world.Input.Queue(e);
    }

    public void Present(World world) { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}

public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so recordings and saved data do not leak
    /// from one case into another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bi-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The probes draw from the same World.Random, so a change in their update order gives them
    /// different jitter even with an equal seed.
    /// </summary>
    private static void AddProbeScene(World world) => world.Scenes.Register("Probe", (w, _) =>
    {
        for (int i = 0; i < 3; i++)
        {
            var o = w.CreateObject("Probe" + i);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            o.AddComponent<InputProbe>();
        }
    });

    /// <summary>
    /// Keyed by frame number, nine events in all. The tests below assert that count, the first
    /// event and the last frame, 50, so they change together with this table. Negative and
    /// fractional values have to survive the trip through the file.
    /// </summary>
    private static readonly Dictionary<int, InputEvent[]> Script = new()
    {
        [3] = new[] { InputEvent.KeyEvent(Key.Right, true) },
        [20] = new[] { InputEvent.KeyEvent(Key.Right, false), InputEvent.KeyEvent(Key.Space, true) },
        [21] = new[] { InputEvent.KeyEvent(Key.Space, false), InputEvent.StickEvent(-0.5f) },
        [40] = new[] { InputEvent.PointerEvent(new Vector2(100.25f, -40.5f), true) },
        [41] = new[] { InputEvent.PointerMove(new Vector2(12, 7)), InputEvent.PointerEvent(new Vector2(12, 7), false) },
        [50] = new[] { InputEvent.StickEvent(0) },
    };

    /// <summary>
    /// The hash and frame count are taken before the host is disposed at the end of the method.
    /// </summary>
    private (ulong Hash, int Frames) RunHost(string[] args, IPlatform platform)
    {
        var options = CommandLine.Parse(args.Concat(new[] { "--headless", "--data-dir", _dir }).ToArray());
        using var host = new GameHost(options) { Setup = AddProbeScene };
        Assert.Equal(0, host.Run(platform));
        return (WorldHash.Compute(host.World), host.World.Time.FrameCount);
    }

    [Fact]
    public void A_replay_gives_the_recorded_run_frame_for_frame()
    {
        var rec = Path.Combine(_dir, "run.rec");
        var recorded = RunHost(new[] { "--scene", "Probe", "--seed", "77", "--frames", "90", "--touch", "--record", rec }, new ScriptedPlatform(Script));

        var recording = InputRecording.Load(rec);
        Assert.Equal(77, recording.Seed);
        Assert.Equal("Probe", recording.Scene);
        Assert.True(recording.Touch);
        // One entry for the starting size at frame 1 and one for the resize that ScriptedPlatform
        // makes at frame 30.
        Assert.Equal(new[] { (1, 1280, 720), (30, 1920, 1080) }, recording.ScreenSizes);
        Assert.Equal(90, recording.FrameTimes.Count);
        Assert.Equal(0.01f, recording.FrameTimes[0]);
        Assert.Equal(0.014f, recording.FrameTimes[1]);
        Assert.Equal(9, recording.Events.Count);
        Assert.Equal((3, InputEvent.KeyEvent(Key.Right, true)), recording.Events[0]);

        // Replayed on the fixed-step host with no devices: times and events come from the file.
        var replayed = RunHost(new[] { "--replay", rec, "--frames", "90" }, new HeadlessPlatform());
        // Scene, seed and touch are not passed to the replay, so equal results mean that they came
        // from the recording.
        Assert.Equal(recorded, replayed);

        // The control run: same scene, seed and touch but no recorded input. If its hash matched,
        // the equality above would prove nothing about input.
        var unplayed = RunHost(new[] { "--scene", "Probe", "--seed", "77", "--frames", "90", "--touch" }, new HeadlessPlatform());
        Assert.NotEqual(recorded.Hash, unplayed.Hash);

        // A recording saved again reads back the same.
        var copy = Path.Combine(_dir, "copy.rec");
        recording.Save(copy);
        Assert.Equal(File.ReadAllLines(rec), File.ReadAllLines(copy));
    }

    [Fact]
    public void A_replay_without_a_frame_count_ends_five_seconds_after_its_last_event()
    {
        var rec = Path.Combine(_dir, "short.rec");
        RunHost(new[] { "--scene", "Probe", "--seed", "1", "--frames", "60", "--record", rec }, new ScriptedPlatform(Script));
        var recording = InputRecording.Load(rec);
        Assert.Equal(50, recording.LastEventFrame);
        // 10 recorded frames after the event, then 1/60 s frames up to five seconds.
        double recordedTail = recording.FrameTimes.Skip(50).Sum(t => (double)t);
        // The ten frames after frame 50 last 0.18 s, two cycles of 0.09 s. The remaining 4.82 s
        // make 289.2 steps, rounded up to 290, so the replay ends at frame 350. Subtracting 1e-3
        // keeps a tiny rounding error above a whole number from adding a frame.
        int expected = 60 + (int)Math.Ceiling((5 - recordedTail) * 60 - 1e-3);
        Assert.Equal(expected, GameHost.ReplayEndFrame(recording));

        var (_, frames) = RunHost(new[] { "--replay", rec }, new HeadlessPlatform());
        Assert.Equal(expected, frames);
    }

    /// <summary>
    /// Line numbers in the messages count from 1 with the format line included. Frames have to
    /// start at 1, and an event may not come before the frame of the one preceding it.
    /// </summary>
    [Theory]
    [InlineData("", "empty file")]
    [InlineData("hello", "not a recording")]
    [InlineData("buccaneer-recording 1\nscene A", "no 'seed' line")]
    [InlineData("buccaneer-recording 1\nseed 1\nscene A\nframe 2 0.1", "line 4: frame 1 expected")]
    [InlineData("buccaneer-recording 1\nseed 1\nscene A\nevent 1 Jump 0 1 0 0", "line 4: unknown event kind 'Jump'")]
    [InlineData("buccaneer-recording 1\nseed 1\nscene A\nframe 1 abc", "'abc' is not a number")]
    [InlineData("buccaneer-recording 1\nseed 1\nscene A\nscreen 1 0 720", "line 4: a screen size must be positive")]
    [InlineData("buccaneer-recording 1\nseed 1\nscene A\ntouch maybe", "line 4: expected 'seed N'")]
    [InlineData("buccaneer-recording 1\nseed 1\nscene A\nevent 5 Key 1 1 0 0\nevent 4 Key 1 0 0 0", "line 5: events must come in frame order")]
    public void A_damaged_recording_is_refused_naming_file_and_line(string text, string message)
    {
        var ex = Assert.Throws<RecordingFormatException>(() => InputRecording.Parse(text.Split('\n'), "bad.rec"));
        Assert.StartsWith("bad.rec", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Headless_runs_stop_after_the_frame_count_on_a_fixed_step()
    {
        // With neither a scene nor a replay given, the frame count still has to end the run, at
        // exactly 12.
        var (_, frames) = RunHost(new[] { "--frames", "12" }, new HeadlessPlatform());
        Assert.Equal(12, frames);
    }
}
