using System.Diagnostics;
using Buccaneer.Desktop;
using Buccaneer.Engine;
using Buccaneer.Engine.Serialization;

namespace Buccaneer.Bench;

/// <summary>
/// One frame as the bench saw it: its time, the bytes it allocated (of them, those allocated
/// inside Aether's own step), whether it brought objects into play and whether it saved a file.
/// </summary>
public readonly record struct FrameSample(double Ms, long Bytes, long SolverBytes, bool Paused, bool Built, bool Saved = false)
{
    /// <summary>Steady play: a frame that neither brings anything into play nor saves.</summary>
    public bool Steady => !Built && !Saved;
}

/// <summary>
/// A headless platform that times the world's frame around the real host: the clock starts when
/// the host reads the devices (just before the frame) and stops when it presents (just after).
/// Without a replay it plays a script of key presses.
/// </summary>
public sealed class FramePlatform : IPlatform
{
    private readonly Action<World, int>? _script;
    private long _start, _bytes, _solverBytes, _made, _saves;
    private int _frame;
    private int _built;
    private World? _world;

    public FramePlatform(Action<World, int>? script = null) => _script = script;

    // Room for the longest replay made up front, so the bench's own bookkeeping adds no garbage
    // while the game runs (an array this big lives outside the young generation).
    public List<FrameSample> Samples { get; } = new(20000);

    /// <summary>Runs after each timed frame, outside the timing (the bench counts objects here).</summary>
    public Action<World>? Counted { get; set; }

    public bool Running => true;

    public void Attach(World world)
    {
        _world = world;
        world.Service<AudioOutput>().Backend = new SilentAudioBackend();
        // Steady play is every frame that brings nothing into play. A frame that makes an object
        // (a spawned effect, a floating label) or gives one a new physics body or shape (a coin
        // dropped from a chest, an enemy woken as it comes into view) may allocate what it made;
        // everything else (pickups, turns, hits, attacks, sequences starting, sounds, texts, log
        // lines, the HUD, missions, objects destroyed or put to sleep) must allocate nothing. A
        // frame that saves (a game over, a won level) is an event too: a save writes a file.
        world.ComponentAdded += _ => _built++;
    }

    public float FrameTime() => HeadlessPlatform.Step;

    public void PollDevices(World world, bool deliver)
    {
        _frame++;
        if (deliver) _script?.Invoke(world, _frame);
        _built = 0;
        var physics = world.TryService<PhysicsWorld>();
        _solverBytes = physics?.SolverBytes ?? 0;
        _made = physics is null ? 0 : physics.BodiesMade + physics.ShapesMade;
        _saves = SaveFiles.Writes;
        _bytes = GC.GetAllocatedBytesForCurrentThread();
        AllocationTypes.On = _frame > 200;
        _start = Stopwatch.GetTimestamp();
    }

    public void Present(World world)
    {
        var ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        AllocationTypes.On = false;
        var physics = world.TryService<PhysicsWorld>();
        long solver = (physics?.SolverBytes ?? 0) - _solverBytes;
        bool made = physics is not null && physics.BodiesMade + physics.ShapesMade != _made;
        Samples.Add(new FrameSample(ms, bytes, solver, world.Time.TimeScale == 0, _built > 0 || made, SaveFiles.Writes != _saves));
        Counted?.Invoke(world);
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }

    /// <summary>Holds Right from the first frame and taps Jump every <paramref name="jumpEvery"/> frames.</summary>
    public static Action<World, int> RunRight(int jumpEvery = 40, int pauseAt = int.MaxValue) => (world, frame) =>
    {
        var input = world.Input;
        if (frame == 2) input.QueueKey(Key.Right, true);
        if (frame < pauseAt)
        {
            if (frame % jumpEvery == 0) input.QueueKey(Key.Space, true);
            if (frame % jumpEvery == 2) input.QueueKey(Key.Space, false);
        }
        if (frame == pauseAt) input.QueueKey(Key.Escape, true);
        if (frame == pauseAt + 2) input.QueueKey(Key.Escape, false);
    };
}
