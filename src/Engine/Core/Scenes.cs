namespace Buccaneer.Engine;

/// <summary>A loaded scene: a name and, for the scenes of the build list, a build number.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public string Name { get; }
    public int BuildIndex { get; }
    public override string ToString() => Name;
}

/// <summary>Builds a scene's objects into the world (from a content file, or from code in tests).</summary>
public delegate void SceneBuilder(World world, Scene scene);

/// <summary>
/// Scenes by build number and by name. A load replaces every loaded scene at the end of the
/// frame; objects marked to survive stay.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<string> _buildList = new();
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("(empty)", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Resolves a scene name that has no builder of its own (the content loader plugs in here).</summary>
    public Func<string, SceneBuilder?>? Resolver { get; set; }

    public IReadOnlyList<string> BuildList => _buildList;

    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene is built and its creation hooks ran.</summary>
    public event Action<Scene>? SceneLoaded;

    public void SetBuildList(IEnumerable<string> names)
    {
        _buildList.Clear();
        _buildList.AddRange(names);
    }

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    public string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Count
            ? _buildList[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build number {buildIndex} (the build list has {_buildList.Count})");

    /// <summary>Asks for a load at the end of this frame. The last request of a frame wins.</summary>
    public void LoadScene(int buildIndex) => _pending = NameOf(buildIndex);

    public void LoadScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _pending = name;
    }

    public bool LoadPending => _pending is not null;

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        try
        {
            LoadNow(name);
            // The scene switched to starts on a clean heap: the old scene's objects and the load's
            // garbage would otherwise be collected during its play. A switch is a pause anyway.
            GC.Collect();
        }
        catch (Exception ex) when (!_world.RethrowExceptions)
        {
            // The message of a content error starts with the file, so the log names it.
            _world.Log.Error($"Scene '{name}' could not be loaded: {ex.Message}");
            LoadFailures++;
            // Without a listener the current scene (or what was built of the new one) stays.
            try { LoadFailed?.Invoke(name, ex); }
            catch (Exception inner) { _world.Log.Error($"After scene '{name}' failed to load: {inner.GetType().Name}: {inner.Message}"); }
        }
    }

    /// <summary>Loads asked for during frames that failed (each logged as an error).</summary>
    public int LoadFailures { get; private set; }

    /// <summary>
    /// Raised after a load asked for during a frame failed and was logged, with the scene's name
    /// and the error: the game shows the player a way on from here.
    /// </summary>
    public event Action<string, Exception>? LoadFailed;

    /// <summary>Replaces the loaded scenes now (start-up, tests). Fails if the scene has no source.</summary>
    public void LoadNow(string name)
    {
        var builder = FindBuilder(name)
            ?? throw new InvalidOperationException($"Scene '{name}' has no file or builder: add it to content/scenes (or register it) before loading it");
        _world.DestroySceneObjects(ActiveScene);
        var scene = new Scene(name, _buildList.IndexOf(name));
        ActiveScene = scene;
        LoadCount++;
        using (_world.BeginConstruction())
            builder(_world, scene);
        SceneLoaded?.Invoke(scene);
    }

    public void LoadNow(int buildIndex) => LoadNow(NameOf(buildIndex));

    public bool Exists(string name) => FindBuilder(name) is not null;

    private SceneBuilder? FindBuilder(string name) =>
        _builders.TryGetValue(name, out var b) ? b : Resolver?.Invoke(name);
}
