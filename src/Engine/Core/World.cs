using System.Numerics;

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
}

/// <summary>
/// One running engine: scene objects, the frame loop, clocks, sequences, tweens, scenes and the
/// services behaviours use. Tests make a fresh world each, so nothing leaks between them.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly List<(SceneObject Obj, double At)> _delayedDestroy = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _constructionDepth;
    private readonly List<SceneObject> _constructed = new();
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

    public WorldOptions Options { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public DebugLog Log { get; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public InputDevices Input { get; }
    public ScreenInfo Screen { get; }
    public string DataDirectory { get; }
    public string? ContentRoot { get; }
    public bool RethrowExceptions { get; set; }

    /// <summary>Physics, when the world has one; stepped at the fixed rate.</summary>
    public IFixedStepSystem? Physics { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Raised for every component added to a live object (backends hook renderers here).</summary>
    public event Action<Component>? ComponentAdded;

    /// <summary>Raised for every component of a live object that is destroyed.</summary>
    public event Action<Component>? ComponentRemoved;

    // ---- services ------------------------------------------------------------------------

    /// <summary>A world-wide service (physics layers, content cache, audio backend...), made on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            _services[typeof(T)] = s;
            if (s is IWorldAware aware) aware.Attach(this);
            if (s is IFrameSystem system) _systems.Add(system);
        }
        return (T)s;
    }

    public void SetService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var old) && old is IFrameSystem oldSystem) _systems.Remove(oldSystem);
        _services[typeof(T)] = service;
        if (service is IWorldAware aware) aware.Attach(this);
        if (service is IFrameSystem system) _systems.Add(system);
    }

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Makes an empty, active scene object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name) { Scene = Scenes.ActiveScene };
        _objects.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>
    /// Groups object building: components added inside get their creation hooks when the outermost
    /// group ends, once every field is set (scene loads and instantiation use this).
    /// </summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope(World world) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            world.EndConstruction();
        }
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var built = _constructed.ToArray();
        _constructed.Clear();
        foreach (var obj in built)
            if (obj.IsAlive && obj.ActiveInHierarchy) AwakenObject(obj);
    }

    internal void Register(Component c)
    {
        var obj = c.SceneObject;
        if (obj.IsTemplate) return;
        c.Sequence = ++_sequence;
        if (!_byType.TryGetValue(c.GetType(), out var list)) _byType[c.GetType()] = list = new List<Component>();
        list.Add(c);
        if (c is Behaviour b) _behaviours.Add(b);
    }

    internal void OnComponentAdded(SceneObject obj, Component c)
    {
        if (obj.IsTemplate) return;
        ComponentAdded?.Invoke(c);
        if (_constructionDepth > 0)
        {
            if (!_constructed.Contains(obj)) _constructed.Add(obj);
            return;
        }
        if (!obj.ActiveInHierarchy) return;
        if (!obj.Awoken) { AwakenObject(obj); return; }
        if (c is Behaviour b) AwakenBehaviour(b);
        else c.OnActiveChanged(true);
    }

    private void AwakenObject(SceneObject obj)
    {
        obj.Awoken = true;
        foreach (var c in obj.Components.ToArray())
        {
            if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
            if (c.Destroyed) continue;
            if (c is Behaviour b) AwakenBehaviour(b);
            else c.OnActiveChanged(true);
        }
    }

    private void AwakenBehaviour(Behaviour b)
    {
        if (b.AwakeCalled) return;
        b.AwakeCalled = true;
        Call(b, "Awake", static x => x.Awake());
        if (!b.IsAlive) return;
        _pendingStart.Add(b);
        if (b.Enabled && b.SceneObject.ActiveInHierarchy && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            Call(b, "OnEnable", static x => x.OnEnable());
        }
    }

    /// <summary>Runs activation or deactivation through a subtree whose effective active state changed.</summary>
    internal void PropagateActive(SceneObject root, bool active)
    {
        if (root.IsTemplate) return;
        var objs = new List<SceneObject> { root };
        foreach (var child in root.Transform.Children) Collect(child.SceneObject, objs);
        if (active)
        {
            foreach (var o in objs)
            {
                if (!o.IsAlive || !o.ActiveInHierarchy) continue;
                if (!o.Awoken) { AwakenObject(o); continue; }
                foreach (var c in o.Components.ToArray())
                {
                    if (c.Destroyed) continue;
                    if (c is Behaviour b)
                    {
                        if (!b.AwakeCalled) AwakenBehaviour(b);
                        else if (b.Enabled && !b.EnabledNotified) { b.EnabledNotified = true; Call(b, "OnEnable", static x => x.OnEnable()); }
                    }
                    else c.OnActiveChanged(true);
                }
            }
        }
        else
        {
            foreach (var o in objs)
            {
                foreach (var c in o.Components.ToArray())
                {
                    if (c.Destroyed) continue;
                    if (c is Behaviour b)
                    {
                        // Deactivation ends every sequence the behaviour owns.
                        Coroutines.StopAll(b);
                        if (b.EnabledNotified) { b.EnabledNotified = false; Call(b, "OnDisable", static x => x.OnDisable()); }
                    }
                    else c.OnActiveChanged(false);
                }
            }
        }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            // Children whose own flag is off stay as they were.
            if (!o.ActiveSelf) return;
            into.Add(o);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
        }
    }

    internal void NotifyEnabled(Behaviour b, bool enabled)
    {
        if (enabled)
        {
            if (!b.EnabledNotified) { b.EnabledNotified = true; Call(b, "OnEnable", static x => x.OnEnable()); }
        }
        else if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Call(b, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> and its children at <paramref name="position"/> (world),
    /// under <paramref name="parent"/> when given. The copies' creation hooks run inside this call.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Transform? parent = null)
    {
        using (BeginConstruction())
        {
            var copy = ObjectCloner.Clone(this, template, parent);
            copy.Transform.Position = position;
            return copy;
        }
    }

    /// <summary>Copies <paramref name="template"/> keeping its own local position, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        using (BeginConstruction())
            return ObjectCloner.Clone(this, template, parent);
    }

    internal SceneObject NewObjectForClone(string name, bool template)
    {
        var obj = new SceneObject(this, name) { Scene = template ? null : Scenes.ActiveScene, IsTemplate = template };
        if (!template) _objects.Add(obj);
        return obj;
    }

    /// <summary>Makes an object template: a prototype that is never updated, only copied.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = NewObjectForClone(name, template: true);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Destroys an object and its children now, or after <paramref name="delay"/> scaled seconds (at the end of that frame).</summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj is null || !obj.IsAlive) return;
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, Time.ExactTime + delay));
            return;
        }
        DestroyNow(obj);
    }

    /// <summary>Removes one component now.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        if (component is Transform) { Destroy(component.SceneObject); return; }
        DestroyComponent(component, true);
        component.SceneObject.RemoveComponent(component);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        if (obj.IsTemplate)
        {
            obj.IsAlive = false;
            foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
            return;
        }
        var all = new List<SceneObject>();
        Collect(obj, all);
        // Hooks first, while the whole subtree still exists, then mark it gone.
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (!c.Destroyed) DestroyComponent(c, o.Awoken);
        foreach (var o in all)
        {
            o.IsAlive = false;
            _objectsDirty = true;
        }
        obj.Transform.DetachFromParentSilently();

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
        }
    }

    private bool _objectsDirty;

    private void DestroyComponent(Component c, bool hooks)
    {
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            if (hooks && b.EnabledNotified) { b.EnabledNotified = false; Call(b, "OnDisable", static x => x.OnDisable()); }
            if (hooks && b.AwakeCalled) Call(b, "OnDestroy", static x => x.OnDestroy());
        }
        c.Destroyed = true;
        _objectsDirty = true;
        try { c.OnDetached(); }
        catch (Exception ex) when (!RethrowExceptions) { ReportException(c, "destroy", ex); }
        ComponentRemoved?.Invoke(c);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.SceneObject.PersistentRoot = true;
        MarkPersistent(root.SceneObject);

        static void MarkPersistent(SceneObject o)
        {
            o.Scene = null;
            foreach (var c in o.Transform.Children) MarkPersistent(c.SceneObject);
        }
    }

    // ---- search ----------------------------------------------------------------------------

    /// <summary>The first (earliest made) active component of type T in the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        Component? best = null;
        foreach (var (type, list) in _byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
            {
                if (c.Destroyed || !c.SceneObject.IsAlive) continue;
                if (!includeInactive && (!c.SceneObject.ActiveInHierarchy || c is Behaviour { Enabled: false })) continue;
                if (best is null || c.Sequence < best.Sequence) best = c;
                break; // lists are in creation order
            }
        }
        return best as T;
    }

    /// <summary>Every live component of type T, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<Component>();
        foreach (var (type, list) in _byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
            {
                if (c.Destroyed || !c.SceneObject.IsAlive) continue;
                if (!includeInactive && !c.SceneObject.ActiveInHierarchy) continue;
                found.Add(c);
            }
        }
        found.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        return found.Cast<T>().ToList();
    }

    /// <summary>Live components of exactly type T in creation order, no copy: for backends that draw every frame.</summary>
    public IReadOnlyList<Component> ComponentsOfExactType(Type type) =>
        _byType.TryGetValue(type, out var list) ? list : Array.Empty<Component>();

    public IEnumerable<Type> ComponentTypes => _byType.Keys;

    public SceneObject? FindObject(string name) =>
        _objects.FirstOrDefault(o => o.IsAlive && o.Name == name);

    public SceneObject? FindWithTag(string tag) =>
        _objects.FirstOrDefault(o => o.IsAlive && o.ActiveInHierarchy && o.Tag == tag);

    // ---- the frame -------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds, in the order told on <see cref="Behaviour"/>.</summary>
    public void Frame(float deltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        _current = this;
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) deltaSeconds = 0;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = deltaSeconds;
        t.DeltaTime = deltaSeconds * t.TimeScale;
        t.ExactTime += t.DeltaTime;
        t.ExactUnscaledTime += deltaSeconds;

        Input.BeginFrame();
        RunStarts();
        RunFixedSteps();
        RunStarts();
        ForEachStarted("Update", static b => b.Update());
        Coroutines.Resume();
        Tweens.Advance();
        ForEachStarted("LateUpdate", static b => b.LateUpdate());
        foreach (var s in _systems.ToArray())
        {
            try { s.AfterFrame(); }
            catch (Exception ex) when (!RethrowExceptions) { Log.Error($"{ex.GetType().Name} in {s.GetType().Name}: {ex.Message}"); }
        }
        EndOfFrame();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.Accumulator += t.DeltaTime;
        int steps = 0;
        var frameDelta = t.DeltaTime;
        while (t.Accumulator >= GameTime.FixedStep - 1e-6f)
        {
            if (steps == GameTime.MaxStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                t.Accumulator = 0;
                break;
            }
            t.Accumulator -= GameTime.FixedStep;
            steps++;
            t.InFixedStep = true;
            t.DeltaTime = GameTime.FixedStep;
            t.FixedTime += GameTime.FixedStep;
            ForEachStarted("FixedUpdate", static b => b.FixedUpdate());
            try { Physics?.Step(GameTime.FixedStep); }
            catch (Exception ex) when (!RethrowExceptions) { Log.Error($"{ex.GetType().Name} in physics step: {ex.Message}"); }
            t.InFixedStep = false;
            t.DeltaTime = frameDelta;
        }
        if (t.Accumulator < 0) t.Accumulator = 0;
        t.FixedStepsLastFrame = steps;
    }

    private void RunStarts()
    {
        for (int guard = 0; guard < 16 && _pendingStart.Count > 0; guard++)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            // First-frame hooks in creation order, whatever order the creation hooks nested in.
            Array.Sort(batch, static (a, b) => a.Sequence.CompareTo(b.Sequence));
            bool any = false;
            foreach (var b in batch)
            {
                if (b.Destroyed) continue;
                if (!b.IsActiveAndEnabled) { _pendingStart.Add(b); continue; }
                b.StartCalled = true;
                any = true;
                Call(b, "Start", static x => x.Start());
            }
            if (!any) break;
        }
    }

    private void ForEachStarted(string hook, Action<Behaviour> call)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (!b.StartCalled || b.Destroyed || !b.Enabled) continue;
            var o = b.SceneObject;
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            Call(b, hook, call);
        }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Time.ExactTime + 1e-7;
            var due = _delayedDestroy.Where(d => d.At <= now).ToList();
            _delayedDestroy.RemoveAll(d => d.At <= now || !d.Obj.IsAlive);
            foreach (var d in due) DestroyNow(d.Obj);
        }
        Scenes.ApplyPendingLoad();
        if (_objectsDirty) Compact();
    }

    private void Compact()
    {
        _objectsDirty = false;
        _objects.RemoveAll(o => !o.IsAlive);
        _behaviours.RemoveAll(b => b.Destroyed || !b.SceneObject.IsAlive);
        _pendingStart.RemoveAll(b => b.Destroyed || !b.SceneObject.IsAlive);
        foreach (var list in _byType.Values) list.RemoveAll(c => c.Destroyed || !c.SceneObject.IsAlive);
    }

    /// <summary>Destroys every live object of the given scene (used by scene loads).</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var o in _objects.ToArray())
            if (o.IsAlive && o.Scene == scene && o.Transform.Parent is null) DestroyNow(o);
        // Children that were re-parented under persistent objects stay; orphans of the scene go.
        foreach (var o in _objects.ToArray())
            if (o.IsAlive && o.Scene == scene && !IsUnderPersistent(o)) DestroyNow(o);
        _delayedDestroy.RemoveAll(d => !d.Obj.IsAlive);
        Compact();
    }

    private static bool IsUnderPersistent(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.PersistentRoot) return true;
        return false;
    }

    internal void Call(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) when (!RethrowExceptions)
        {
            ReportException(b, hook, ex);
        }
    }

    internal void ReportException(Component c, string hook, Exception ex)
    {
        Log.Error($"{ex.GetType().Name} in {hook} of {c.GetType().Name} on '{c.Name}': {ex.Message}\n{ex.StackTrace}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var o in _objects.ToArray())
            if (o.IsAlive && o.Transform.Parent is null) DestroyNow(o);
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        Log.Dispose();
        _disposed = true;
        if (_current == this) _current = null;
    }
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
