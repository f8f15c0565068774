using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The one sound service of a run: music, one-shot effects and the looping running sound. The
/// first manager to come to life survives scene changes; later copies remove themselves, so the
/// volumes are read from the user data once per run.
/// </summary>
public class SoundManager : Behaviour
{
    private static readonly SingleInstance<SoundManager> Single = new(InstancePolicy.SurvivesSceneLoads);

    /// <summary>The registered manager; empty at program start and once its object is gone.</summary>
    public static SoundManager? Instance => Single.Current;

    public AudioSource? _musicSource;
    public AudioSource? _effectSource;
    public AudioSource? _runningEffectSource;

    public override void Awake()
    {
        if (!Single.Claim(this))
        {
            Destroy(SceneObject);
            return;
        }
    }

    public override void Start()
    {
        var users = UserDataManager.Instance;
        // A stored volume that is not a float is a damaged save: the cast fails loudly rather than guessing.
        var music = (float)users.GetValue("MusicVolume");
        var effect = (float)users.GetValue("EffectVolume");
        if (_musicSource is not null) _musicSource.Volume = music;
        if (_effectSource is not null) _effectSource.Volume = effect;
        if (_runningEffectSource is not null) _runningEffectSource.Volume = effect;
    }

    /// <summary>Plays a clip once on the effect source, over whatever already plays there: the one way
    /// the game plays a one-shot effect.</summary>
    public void PlaySound(AudioClip? clip) => _effectSource?.PlayOneShot(clip);

    public void PlayBackGroundMusic(bool status)
    {
        if (_musicSource is null) return;
        if (status) _musicSource.Play();
        else _musicSource.Stop();
    }

    /// <summary>Starts the running loop unless it already plays, so calling it every frame never restarts it.</summary>
    public void PlayRunningEffect()
    {
        if (_runningEffectSource is { IsPlaying: false }) _runningEffectSource.Play();
    }

    public void StopRunningEffect()
    {
        if (_runningEffectSource is { IsPlaying: true }) _runningEffectSource.Stop();
    }

    public void SetMusicVolume(float vol)
    {
        if (_musicSource is not null) _musicSource.Volume = vol;
    }

    /// <summary>The running sound is an effect too, so it follows the effect volume.</summary>
    public void SetEffectVolume(float vol)
    {
        if (_effectSource is not null) _effectSource.Volume = vol;
        if (_runningEffectSource is not null) _runningEffectSource.Volume = vol;
    }

    /// <summary>Stores what the sources play at now (not what a slider shows) and writes the user data file.</summary>
    public void SaveSoundVolume()
    {
        var users = UserDataManager.Instance;
        users.UpdateValueFloat("EffectVolume", _effectSource?.Volume ?? 0f, UpdateTypes.Equal);
        users.UpdateValueFloat("MusicVolume", _musicSource?.Volume ?? 0f, UpdateTypes.Equal);
        users.SaveUserData();
    }
}
