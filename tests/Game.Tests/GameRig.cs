using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests;

/// <summary>
/// The one rig of the game tests: a fresh world (a run of its own: stores and single instances
/// start empty) over its own temporary data folder, frames of 1/60 s, recorded sound, keys and
/// clicks. It composes: <c>GameRig.Level("Level1")</c> loads a real scene,
/// <c>.WithSound()</c> adds a sound service with recorded sources, <c>.WithPlayer()</c> spawns a
/// pirate from its real template; the mechanic rigs add what their tests build in code.
/// </summary>
internal class GameRig : IDisposable
{
    public World World { get; }
    public string DataDirectory { get; }

    /// <summary>Seconds of one frame; 1/60 s unless a test wants coarser steps.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public SoundManager Sound = null!;
    public Player Player = null!;

    private readonly bool _ownsDirectory;
    private bool _contentInstalled;

    /// <param name="content">Installs the real content (layers, scenes, templates).</param>
    /// <param name="dataDirectory">A data folder to reuse (the same game started again); kept at the end.</param>
    public GameRig(string tag = "game", bool rethrow = true, bool content = false, bool physics = false,
        string? dataDirectory = null, string? contentRoot = null)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), $"buccaneer-{tag}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        World = new World(new WorldOptions { ContentRoot = contentRoot ?? TestContent.Root, DataDirectory = DataDirectory, RethrowExceptions = rethrow });
        if (content) InstallContent();
        if (physics) World.Physics2D();
    }

    /// <summary>The real content with the game's hook errors caught into the log, as the game runs.</summary>
    public static GameRig Content(bool rethrow = false, string? dataDirectory = null, string? contentRoot = null) =>
        new("content", rethrow, content: true, dataDirectory: dataDirectory, contentRoot: contentRoot);

    /// <summary>A real scene of the content, loaded, its creation hooks run.</summary>
    public static GameRig Level(string scene, bool rethrow = true)
    {
        var rig = new GameRig("level", rethrow, content: true);
        try
        {
            rig.Load(scene);
        }
        catch
        {
            rig.Dispose();
            throw;
        }
        return rig;
    }

    public void InstallContent()
    {
        if (_contentInstalled) return;
        _contentInstalled = true;
        ContentScenes.Install(World, typeof(Player).Assembly, typeof(World).Assembly);
    }

    /// <summary>A sound service whose sources play into the recorded output: effects, and the running and music sources unless left out.</summary>
    public GameRig WithSound(bool music = true, bool running = true, AudioClip? musicClip = null, AudioClip? runningClip = null, bool effectsOnOwnObject = false)
    {
        using (World.BeginConstruction())
        {
            var obj = World.CreateObject("SoundManager");
            Sound = obj.AddComponent<SoundManager>();
            Sound._effectSource = effectsOnOwnObject ? obj.AddComponent<AudioSource>() : World.CreateObject("Effects", obj.Transform).AddComponent<AudioSource>();
            if (running) Sound._runningEffectSource = Looping("Running", runningClip);
            if (music) Sound._musicSource = Looping("Music", musicClip);

            AudioSource Looping(string name, AudioClip? clip)
            {
                var source = World.CreateObject(name, obj.Transform).AddComponent<AudioSource>();
                source.clip = clip;
                source.loop = clip is not null;
                return source;
            }
        }
        return this;
    }

    /// <summary>A real object template, e.g. "Characters/CaptainHook".</summary>
    public SceneObject LoadTemplate(string path)
    {
        InstallContent();
        return World.Content.LoadTemplate(path);
    }

    /// <summary>The pirate of <paramref name="character"/>'s real template with its feet at (x, y), left to settle.</summary>
    public GameRig WithPlayer(string character = "CaptainHook", float x = 0, float y = 0.02f, int settleFrames = 20)
    {
        SpawnPlayer(character, x, y, settleFrames);
        return this;
    }

    public Player SpawnPlayer(string character = "CaptainHook", float x = 0, float y = 0.02f, int settleFrames = 20)
    {
        var obj = World.Instantiate(LoadTemplate("Characters/" + character), new Vector3(x, y, 0));
        Player = obj.GetComponent<Player>()!;
        Frames(settleFrames);
        return Player;
    }

    // ---- time ------------------------------------------------------------------------------

    public float Now => World.Time.Time;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Frame(FrameTime);
    }

    /// <summary>Frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Frames until <paramref name="condition"/> holds; fails after <paramref name="limit"/>.</summary>
    public void Until(Func<bool> condition, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            World.Frame(FrameTime);
        }
        Assert.Fail("condition not reached");
    }

    // ---- input -----------------------------------------------------------------------------

    public void Key(Key key, bool down, int frames = 1)
    {
        World.Input.QueueKey(key, down);
        Frames(frames);
    }

    /// <summary>A key pressed and let go, one frame each.</summary>
    public void Tap(Key key)
    {
        Key(key, true);
        Key(key, false);
    }

    /// <summary>A key pressed and let go within one frame.</summary>
    public void Press(Key key)
    {
        World.Input.QueueKey(key, true);
        World.Input.QueueKey(key, false);
        Frames(1);
    }

    /// <summary>A mouse click at the centre of a button, as the player would make it.</summary>
    public void Click(Button button)
    {
        var at = button.GetComponent<RectTransform>()!.Rect.Center;
        World.Input.Queue(InputEvent.PointerEvent(at, true));
        Frames(1);
        World.Input.Queue(InputEvent.PointerEvent(at, false));
        Frames(1);
    }

    // ---- what happened ---------------------------------------------------------------------

    public SilentAudioBackend Audio => (SilentAudioBackend)World.Service<AudioOutput>().Backend;

    /// <summary>Every play of the clip, one-shots and main voices.</summary>
    public int Plays(AudioClip clip) => Audio.Played.Count(p => p.Clip == clip.Name);

    /// <summary>One-shot plays of the clip named <paramref name="clip"/>.</summary>
    public int Plays(string clip) => Audio.Played.Count(p => p.Clip == clip && p.OneShot);

    public string Errors => string.Join("\n", World.Log.Lines.Where(l => l.StartsWith("Error") || l.Contains("Exception")));

    // ---- scenes and objects ----------------------------------------------------------------

    public void Load(string scene) => World.Scenes.LoadNow(scene);

    public string Scene => World.Scenes.ActiveScene.Name;

    /// <summary>Registers a stand-in scene that builds <paramref name="build"/> (or nothing) and counts its loads.</summary>
    public Func<int> StandInScene(string name, Action<World>? build = null)
    {
        int loads = 0;
        World.Scenes.Register(name, (w, _) => { loads++; build?.Invoke(w); });
        return () => loads;
    }

    public SceneObject Object(string name) => World.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}' in {Scene}");

    public T Find<T>(bool includeInactive = false) where T : class =>
        World.FindAll<T>(includeInactive).FirstOrDefault() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    public LayerMask Mask(params string[] names) => World.Service<LayerSettings>().Mask(names);

    public int LayerOf(string name) => World.Service<LayerSettings>().NameToLayer(name);

    public virtual void Dispose()
    {
        World.Dispose();
        if (!_ownsDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }
}
