using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The one sound service of a run: music, one-shot effects and the looping running sound. The
/// first manager to come to life survives scene changes; later copies remove themselves.
/// </summary>
public class SoundManager : Behaviour
{
    private static SoundManager? _instance;

    public static SoundManager? Instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        private set => _instance = value;
    }

    public AudioSource? _musicSource;
    public AudioSource? _effectSource;
    public AudioSource? _runningEffectSource;

    public override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Plays a clip once on the effect source, over whatever already plays there.</summary>
    public void PlaySound(AudioClip? clip) => _effectSource?.PlayOneShot(clip);

    /// <summary>Starts the running loop unless it already plays, so calling it every frame never restarts it.</summary>
    public void PlayRunningEffect()
    {
        if (_runningEffectSource is { IsPlaying: false }) _runningEffectSource.Play();
    }

    public void StopRunningEffect()
    {
        if (_runningEffectSource is { IsPlaying: true }) _runningEffectSource.Stop();
    }
}
