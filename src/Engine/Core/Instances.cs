namespace Buccaneer.Engine;

/// <summary>How the one instance of a behaviour type is chosen when several come to life.</summary>
public enum InstancePolicy
{
    /// <summary>The first live one stays; a later one is refused (it goes inert or removes itself).</summary>
    FirstWins,
    /// <summary>Each new one takes over from the one before: one per scene.</summary>
    LatestWins,
    /// <summary>The first live one stays and is kept across scene loads; a later one is refused.</summary>
    SurvivesSceneLoads,
}

/// <summary>
/// The single instances of one world, and the state that lives as long as its run. A fresh world
/// starts with none, so a test's world never sees another test's managers.
/// </summary>
public sealed class InstanceRegistry
{
    private readonly World _world;
    private readonly Dictionary<Type, Behaviour> _instances = new();
    private readonly Dictionary<object, object> _locals = new(ReferenceEqualityComparer.Instance);

    internal InstanceRegistry(World world) { _world = world; }

    /// <summary>The registered instance of <typeparamref name="T"/>; empty once it is destroyed.</summary>
    public T? Get<T>() where T : Behaviour =>
        _instances.TryGetValue(typeof(T), out var b) && b.IsAlive ? (T)b : null;

    /// <summary>
    /// Offers <paramref name="candidate"/> as the instance under <paramref name="policy"/>; true when
    /// it is the instance afterwards.
    /// </summary>
    public bool Claim<T>(T candidate, InstancePolicy policy) where T : Behaviour
    {
        var current = Get<T>();
        if (current is not null && current != candidate && policy != InstancePolicy.LatestWins) return false;
        _instances[typeof(T)] = candidate;
        if (policy == InstancePolicy.SurvivesSceneLoads) _world.DontDestroyOnLoad(candidate.SceneObject);
        return true;
    }

    /// <summary>Makes <paramref name="instance"/> the instance whatever was there (or clears it).</summary>
    public void Set<T>(T? instance) where T : Behaviour
    {
        if (instance is null) _instances.Remove(typeof(T));
        else _instances[typeof(T)] = instance;
    }

    internal T Local<T>(RunLocal<T> key) where T : class
    {
        if (!_locals.TryGetValue(key, out var value)) _locals[key] = value = key.Make();
        return (T)value;
    }

    internal void SetLocal<T>(RunLocal<T> key, T value) where T : class => _locals[key] = value;
}

/// <summary>
/// The declared single instance of <typeparamref name="T"/>, behind the static <c>Instance</c>
/// property of a manager: one per world, chosen by <see cref="Policy"/>.
/// </summary>
public sealed class SingleInstance<T>(InstancePolicy policy) where T : Behaviour
{
    public InstancePolicy Policy { get; } = policy;

    /// <summary>The instance in the world running on this thread; empty when there is none.</summary>
    public T? Current => World.Current?.Instances.Get<T>();

    public T? In(World world) => world.Instances.Get<T>();

    /// <summary>Offers <paramref name="candidate"/> under the policy; true when it is the instance.</summary>
    public bool Claim(T candidate) => candidate.World.Instances.Claim(candidate, Policy);
}

/// <summary>
/// State that lives as long as a run (a world), behind a static property: each world starts from
/// <paramref name="make"/>, so nothing carries over to the next world.
/// </summary>
public sealed class RunLocal<T>(Func<T> make) where T : class
{
    internal T Make() => make();

    /// <summary>The value of the world running on this thread.</summary>
    public T Value
    {
        get => Registry.Local(this);
        set => Registry.SetLocal(this, value ?? throw new ArgumentNullException(nameof(value)));
    }

    private static InstanceRegistry Registry =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Instances;
}
