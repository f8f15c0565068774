/*
 * Plays the engine's audio sources through raylib. Play and PlayOneShot both fetch a clip's data
 * through Load, which caches it on the clip's Handle; effects then sound on an alias from
 * TakeAlias, music on the clip's single stream. Only Play records a voice in _voices, which Stop,
 * IsPlaying and SetVolume look up by source. Update has to run regularly: it feeds the music
 * streams, restarts looping effects, forgets finished ones and passes on master volume changes.
 * Dispose unloads what Load and TakeAlias created.
 */
using Buccaneer.Engine;
using Raylib_cs;

namespace Buccaneer.Desktop;

/// <summary>
/// Sound through raylib: effects are loaded whole (one shared sample buffer per clip, with aliases
/// so several can sound at once at their own volumes); music clips are streamed from disk. Each
/// source has one main voice, plus any number of one-shots over it.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>At most this many copies of one effect overlap; a further one cuts the oldest.</summary>
    public const int VoicesPerClip = 6;

    private sealed class ClipData
    {
        /// <summary>
        /// Holds the samples the aliases share; playback goes through Aliases, not through this
        /// sound.
        /// </summary>
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// Index of the alias to cut next when all are sounding. It advances by turn, not by start
        /// time: with six aliases, 0 to 5 and then 0 again.
        /// </summary>
        public int Next;
        /// <summary>
        /// Stays set after a failed load, so the error is logged once and the file is not tried
        /// again.
        /// </summary>
        public bool Broken;
    }

    private sealed class Voice
    {
        public required ClipData Clip;
        /// <summary>
        /// The alias this voice sounds on; left at its default for music, which plays through
        /// Clip.Music.
        /// </summary>
        public Sound Sound;
        public bool Loop;
        /// <summary>
        /// The source's own volume, before Master, so that Apply can recompute the product when
        /// either changes.
        /// </summary>
        public float Volume;
    }

    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<ClipData> _clips = new();
    private readonly Action<string> _log;
    /// <summary>The world output whose master volume applies.</summary>
    public AudioOutput Output { get; set; }

    public RaylibAudioBackend(AudioOutput output, Action<string> log)
    {
        Output = output;
        _log = log;
    }

    private ClipData? Load(AudioClip clip)
    {
        if (clip.Handle is ClipData d) return d.Broken ? null : d;
        d = new ClipData { IsMusic = clip.Streamed };
        // Stored before the file is checked, so that a failure is remembered too.
        clip.Handle = d;
        _clips.Add(d);
        if (!File.Exists(clip.Path))
        {
            _log($"Error: sound file missing: {clip.Path}");
            d.Broken = true;
            return null;
        }
        if (d.IsMusic)
        {
            d.Music = Raylib.LoadMusicStream(clip.Path);
            d.Broken = !Raylib.IsMusicValid(d.Music);
        }
        else
        {
            d.Sound = Raylib.LoadSound(clip.Path);
            d.Broken = !Raylib.IsSoundValid(d.Sound);
        }
        if (d.Broken) _log($"Error: sound file could not be read: {clip.Path}");
        return d.Broken ? null : d;
    }

    /// <summary>A voice of the clip that is free (or the oldest one when all sound).</summary>
    private static Sound TakeAlias(ClipData d)
    {
        foreach (var a in d.Aliases)
            if (!Raylib.IsSoundPlaying(a)) return a;
        if (d.Aliases.Count < VoicesPerClip)
        {
            var a = Raylib.LoadSoundAlias(d.Sound);
            d.Aliases.Add(a);
            return a;
        }
        var oldest = d.Aliases[d.Next];
        d.Next = (d.Next + 1) % d.Aliases.Count;
        Raylib.StopSound(oldest);
        return oldest;
    }

    private float Master => Math.Clamp(Output.MasterVolume, 0, 1);

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        // Comes first so the source's old alias is free for reuse, and so a stream restarted below
        // is not stopped afterwards.
        Stop(source);
        var d = Load(clip);
        if (d is null) return;
        var v = new Voice { Clip = d, Loop = loop, Volume = volume };
        if (d.IsMusic)
        {
            // Music is a struct: the changed copy must be stored back, or the calls below would
            // use the old looping flag.
            var m = d.Music;
            m.Looping = loop;
            d.Music = m;
            Raylib.SetMusicVolume(d.Music, volume * Master);
            // Stopping rewinds the stream, so the clip starts from its beginning.
            Raylib.StopMusicStream(d.Music);
            Raylib.PlayMusicStream(d.Music);
        }
        else
        {
            v.Sound = TakeAlias(d);
            Raylib.SetSoundVolume(v.Sound, volume * Master);
            Raylib.PlaySound(v.Sound);
        }
        _voices[source] = v;
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        if (v.Clip.IsMusic)
        {
            // Another source may have taken over the same stream.
            if (!_voices.Values.Any(o => o.Clip == v.Clip)) Raylib.StopMusicStream(v.Clip.Music);
        }
        else Raylib.StopSound(v.Sound);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v)) return false;
        // A looping effect counts as playing even in the gap between its end and the restart in
        // Update.
        return v.Clip.IsMusic ? Raylib.IsMusicStreamPlaying(v.Clip.Music) : v.Loop || Raylib.IsSoundPlaying(v.Sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var v)) return;
        v.Volume = volume;
        Apply(v);
    }

    private void Apply(Voice v)
    {
        if (v.Clip.IsMusic) Raylib.SetMusicVolume(v.Clip.Music, v.Volume * Master);
        else Raylib.SetSoundVolume(v.Sound, v.Volume * Master);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var d = Load(clip);
        if (d is null) return;
        if (d.IsMusic)
        {
            // A streamed clip has one voice: a one-shot of it plays it from the start.
            Raylib.SetMusicVolume(d.Music, volume * Master);
            Raylib.StopMusicStream(d.Music);
            Raylib.PlayMusicStream(d.Music);
            return;
        }
        var a = TakeAlias(d);
        Raylib.SetSoundVolume(a, volume * Master);
        Raylib.PlaySound(a);
    }

    private float _lastMaster = 1;

    public void Update(float unscaledDelta)
    {
        bool masterChanged = Master != _lastMaster;
        _lastMaster = Master;
        // Walks a snapshot, because Stop and Remove change _voices on the way.
        foreach (var (source, v) in _voices.ToArray())
        {
            if (!source.IsAlive) { Stop(source); continue; }
            if (masterChanged) Apply(v);
            if (v.Clip.IsMusic) continue;
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // Effects are looped by hand here, so a repeat starts at the first Update after
                // the sound ends.
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else _voices.Remove(source);
            }
        }
        // Goes through _clips, not _voices, so a stream started by PlayOneShot is refilled as
        // well.
        foreach (var d in _clips)
            if (d.IsMusic && !d.Broken) Raylib.UpdateMusicStream(d.Music);
    }

    public void Dispose()
    {
        _voices.Clear();
        foreach (var d in _clips)
        {
            if (d.Broken) continue;
            if (d.IsMusic) Raylib.UnloadMusicStream(d.Music);
            else
            {
                // Aliases borrow the sound's sample data, so they go before it.
                foreach (var a in d.Aliases) Raylib.UnloadSoundAlias(a);
                Raylib.UnloadSound(d.Sound);
            }
        }
        _clips.Clear();
    }
}
