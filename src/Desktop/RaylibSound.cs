using Buccaneer.Engine;
using Raylib_cs;

namespace Buccaneer.Desktop;

/// <summary>
/// The sound device and the backend over it, or silence when there is no device. Needs no window,
/// so a windowed start opens it on the loading thread while the window opens.
/// </summary>
public sealed class RaylibSound : IDisposable
{
    /// <summary>About -6 dB: three effects at their peaks over the music still stay under full scale.</summary>
    private const float MixHeadroom = 0.5f;

    private bool _deviceOpen;

    private RaylibSound() { }

    /// <summary>The backend when a device opened; null when the game runs silent.</summary>
    public RaylibAudioBackend? Backend { get; private set; }

    /// <summary>Opens the default output device (a missing one is logged, not fatal).</summary>
    public static RaylibSound Open(AudioOutput output, Action<string> log)
    {
        var sound = new RaylibSound();
        // A missing device is reported once, below, in the game's words.
        using (RaylibLog.QuietOnThisThread()) Raylib.InitAudioDevice();
        sound._deviceOpen = Raylib.IsAudioDeviceReady();
        // Music and effects overlap in fights (swing, hit, music): leave the mix that much
        // headroom so the sum does not clip. Their balance is set in the files themselves.
        if (sound._deviceOpen)
        {
            Raylib.SetMasterVolume(MixHeadroom);
            sound.Backend = new RaylibAudioBackend(output, log);
        }
        log(sound._deviceOpen ? "Audio: output device open" : "Audio: no output device, running silent");
        return sound;
    }

    /// <summary>Makes the world's sources sound through this device (or through silence).</summary>
    public void Serve(AudioOutput output)
    {
        if (Backend is not null) Backend.Output = output;
        output.Backend = Backend is not null ? Backend : new SilentAudioBackend();
    }

    public void Dispose()
    {
        Backend?.Dispose();
        Backend = null;
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
