namespace Buccaneer.Engine;

/// <summary>A sound file (WAV or OGG). Music clips are streamed by the backend.</summary>
[Shared]
public sealed class AudioClip
{
    public AudioClip(string name, string path, float lengthSeconds, bool streamed = false)
    {
        Name = name; Path = path; Length = lengthSeconds; Streamed = streamed;
    }

    public string Name { get; }
    public string Path { get; }
    public float Length { get; }
    public bool Streamed { get; }

    /// <summary>Backend data; never touched by the engine.</summary>
    public object? Handle { get; set; }

    public override string ToString() => Name;
}

/// <summary>What a sound output does. The window's raylib backend implements it; headless uses <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> as the source's main voice, replacing what it played.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    /// <summary>Plays a clip once over anything the source already plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    /// <summary>Pauses or resumes every voice (time scale 0 does not pause sound).</summary>
    void Update(float unscaledDelta);
}

/// <summary>No device: keeps track of what would be playing, by the clips' lengths, so game logic behaves the same.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, (AudioClip Clip, bool Loop, double Left)> _voices = new();
    /// <summary>The most recent sounds started, oldest first (tests read it).</summary>
    public readonly List<(string Source, string Clip, float Volume, bool OneShot)> Played = new(MaxPlayed);

    /// <summary>
    /// A game without a sound device plays through this for hours: the list keeps the latest
    /// sounds only, in room made once, so a sound makes no garbage.
    /// </summary>
    public const int MaxPlayed = 512;

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        _voices[source] = (clip, loop, clip.Length);
        Note((source.Name, clip.Name, volume, false));
    }

    private void Note((string, string, float, bool) played)
    {
        if (Played.Count >= MaxPlayed) Played.RemoveRange(0, MaxPlayed / 2);
        Played.Add(played);
    }

    private readonly List<AudioSource> _playing = new();

    public void Stop(AudioSource source) => _voices.Remove(source);

    public bool IsPlaying(AudioSource source) => _voices.ContainsKey(source);

    public void SetVolume(AudioSource source, float volume) { }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Note((source.Name, clip.Name, volume, true));

    public void Update(float unscaledDelta)
    {
        // Through a kept list of the sources: this runs every frame and must make no garbage.
        _playing.Clear();
        _playing.AddRange(_voices.Keys);
        foreach (var s in _playing)
        {
            var v = _voices[s];
            if (v.Loop) continue;
            var left = v.Left - unscaledDelta;
            if (left <= 0 || !s.IsAlive) _voices.Remove(s);
            else _voices[s] = v with { Left = left };
        }
    }
}

/// <summary>The world's sound output; the host swaps in a device backend.</summary>
public sealed class AudioOutput : IFrameSystem, IWorldAware
{
    private World? _world;
    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Volume applied on top of every source (the window may mute when unfocused).</summary>
    public float MasterVolume { get; set; } = 1f;

    public void Attach(World world) => _world = world;

    public void AfterFrame() => Backend.Update(_world!.Time.UnscaledDeltaTime);
}

/// <summary>A sound emitter: a main voice (music, loops) and any number of one-shots over it.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    public AudioClip? Clip { get => clip; set => clip = value; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (IsAlive) Output.Backend.SetVolume(this, volume);
        }
    }

    public bool Loop { get => loop; set => loop = value; }

    public bool IsPlaying => IsAlive && Output.Backend.IsPlaying(this);

    private AudioOutput Output => World.Service<AudioOutput>();

    public override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public void Play()
    {
        if (clip is null) return;
        Output.Backend.Play(this, clip, volume, loop);
    }

    public void Stop() => Output.Backend.Stop(this);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Output.Backend.PlayOneShot(this, oneShot, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    public override void OnDisable() => Stop();
}
