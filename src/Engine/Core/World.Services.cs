namespace Buccaneer.Engine;

public sealed partial class World
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IFrameSystem> _systems = new();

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
}
