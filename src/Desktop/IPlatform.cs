using Buccaneer.Engine;

namespace Buccaneer.Desktop;

/// <summary>What the host needs from a window (or from no window at all).</summary>
public interface IPlatform : IDisposable
{
    /// <summary>Called once the world exists, before any scene loads (sound output goes in here).</summary>
    void Attach(World world);

    /// <summary>False once the user closed the window.</summary>
    bool Running { get; }

    /// <summary>Real seconds since the previous frame.</summary>
    float FrameTime();

    /// <summary>Reads the devices; with <paramref name="deliver"/> queues their events into the world's input.</summary>
    void PollDevices(World world, bool deliver);

    /// <summary>Draws the world as it is after the frame, and presents it.</summary>
    void Present(World world);

    /// <summary>Saves the last drawn frame as PNG; false where nothing is drawn.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>No window, no device: a fixed 1/60 s step and silence (tests, CI, replays).</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public const float Step = 1f / 60f;

    public bool Running => true;

    public void Attach(World world)
    {
        world.Log.Write("Display: none (headless); audio: none");
        world.Service<AudioOutput>().Backend = new SilentAudioBackend();
    }

    public float FrameTime() => Step;

    public void PollDevices(World world, bool deliver) { }

    public void Present(World world) { }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
