namespace Buccaneer.Engine;

/// <summary>Settings a world is made with.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder holding content/ files (scenes, templates, sprites...). Null: no content.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Per-user data directory; null uses the platform's own.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 12345;

    /// <summary>Tests set this so a failing hook fails the test instead of landing in the log.</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>Write the log to a file in the data directory.</summary>
    public bool LogToFile { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>A content check: scenes and templates are built, but no behaviour's hook runs (nothing registers, plays or saves).</summary>
    public bool NoHooks { get; init; }
}

/// <summary>
/// One running engine: scene objects, the frame loop, clocks, sequences, tweens, scenes and the
/// services behaviours use. Tests make a fresh world each, so nothing leaks between them.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    // The world's parts live in files by concern: World.Services (services and systems),
    // World.Objects (making and copying objects), Lifecycle (a behaviour's hooks),
    // World.Destruction, World.Search, World.Frame and World.Teardown.
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private long _sequence;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Time = new GameTime();
        Random = new GameRandom(Options.Seed);
        Log = new DebugLog { EchoToConsole = Options.LogToConsole };
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputDevices();
        Screen = new ScreenInfo();
        Instances = new InstanceRegistry(this);
        DataDirectory = Options.DataDirectory ?? DataPaths.DefaultDataDirectory();
        ContentRoot = Options.ContentRoot;
        RethrowExceptions = Options.RethrowExceptions;
        if (Options.LogToFile)
        {
            try { Log.OpenFile(Path.Combine(DataDirectory, "log.txt")); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("no log file: " + ex.Message); }
        }
        _current = this;
    }

    /// <summary>The world most recently made (or ticked) on this thread; static game code reaches the engine through it.</summary>
    public static World? Current => _current is { _disposed: false } ? _current : null;

    /// <summary>
    /// Makes this the world static game code reaches on the calling thread: for a host that loads
    /// the first scene on one thread while another opens the window, then plays on the second.
    /// </summary>
    public void MakeCurrent() => _current = this;

    public WorldOptions Options { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public DebugLog Log { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public InputDevices Input { get; }
    public ScreenInfo Screen { get; }

    /// <summary>The single instances behind the game's <c>Instance</c> properties, and run-long state.</summary>
    public InstanceRegistry Instances { get; }
    public string DataDirectory { get; }
    public string? ContentRoot { get; }
    public bool RethrowExceptions { get; set; }

    /// <summary>Physics, when the world has one; stepped at the fixed rate.</summary>
    public IFixedStepSystem? Physics { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}

/// <summary>A world-wide piece of the engine that runs once a frame after the after-frame hooks.</summary>
public interface IFrameSystem
{
    void AfterFrame();
}

/// <summary>Stepped at the fixed rate (physics).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}

/// <summary>A service that wants to know its world.</summary>
public interface IWorldAware
{
    void Attach(World world);
}

/// <summary>The drawing surface's size in pixels (the window's, or 1280 x 720 headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
