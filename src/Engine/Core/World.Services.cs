namespace Buccaneer.Engine;

public sealed partial class World
{
    /// <summary>
    /// The after-frame systems, in the order they run once the last after-frame hook is done:
    /// animators pick the frame's sprites, particles move, visibility then judges the sprites as
    /// they will be drawn, the UI focus follows what the frame's hooks opened or closed, and audio
    /// takes the frame's sounds last. Systems not named here run after these, in the order added.
    /// </summary>
    internal static readonly Type[] AfterFrameOrder =
    [
        typeof(AnimatorSystem),
        typeof(ParticleSystem),
        typeof(VisibilitySystem),
        typeof(UiFocus),
        typeof(AudioOutput),
    ];

    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFrameSystem> _systems = new();
    // What the frame runs: a copy of _systems, remade only when that changes, so a system added
    // while the systems run waits for the next frame and a steady frame allocates nothing.
    private IFrameSystem[] _systemsToRun = [];
    private bool _systemsChanged;

    /// <summary>A world-wide service (physics layers, content cache, audio backend...), made on first use.</summary>
    public T Service<T>() where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = new T();
            _services[typeof(T)] = s;
            if (s is IWorldAware aware) aware.Attach(this);
            if (s is IFrameSystem system) AddSystem(system);
        }
        return (T)s;
    }

    public void SetService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var old) && old is IFrameSystem oldSystem) RemoveSystem(oldSystem);
        _services[typeof(T)] = service;
        if (service is IWorldAware aware) aware.Attach(this);
        if (service is IFrameSystem system) AddSystem(system);
    }

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system to run after the frame's hooks, at its place in <see cref="AfterFrameOrder"/>.</summary>
    public void AddSystem(IFrameSystem system)
    {
        if (_systems.Contains(system)) return;
        int rank = Rank(system);
        int at = _systems.Count;
        while (at > 0 && Rank(_systems[at - 1]) > rank) at--;
        _systems.Insert(at, system);
        _systemsChanged = true;
    }

    private void RemoveSystem(IFrameSystem system)
    {
        if (_systems.Remove(system)) _systemsChanged = true;
    }

    private static int Rank(IFrameSystem system)
    {
        int i = Array.IndexOf(AfterFrameOrder, system.GetType());
        return i < 0 ? AfterFrameOrder.Length : i;
    }

    private void RunSystems()
    {
        if (_systemsChanged)
        {
            _systemsChanged = false;
            _systemsToRun = _systems.ToArray();
        }
        foreach (var s in _systemsToRun)
        {
            try { s.AfterFrame(); }
            catch (Exception ex) when (!RethrowExceptions) { Log.Error($"{ex.GetType().Name} in {s.GetType().Name}: {ex.Message}"); }
        }
    }
}
