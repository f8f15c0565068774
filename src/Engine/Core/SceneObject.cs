namespace Buccaneer.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Made through <see cref="World.CreateObject"/> or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer number; names come from the project's settings.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // The colliders here must be filtered and found on their new layer.
            if (!IsTemplate) World.TryService<PhysicsWorld>()?.OnLayerChanged(this);
        }
    }

    private int _layer;

    public Transform Transform { get; }

    /// <summary>The scene it belongs to; null once marked to survive scene loads.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsAlive { get; internal set; } = true;

    /// <summary>A prototype for instantiation: never updated, drawn or simulated.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>On the list of objects whose creation hooks wait for the end of the building group.</summary>
    internal bool AwaitingConstruction;

    /// <summary>Place in the world's list of objects, which is kept in creation order.</summary>
    internal long Order;

    /// <summary>Set on a root that survives scene loads.</summary>
    internal bool PersistentRoot;

    /// <summary>Whether creation hooks have run for this object (they wait for its first activation).</summary>
    internal bool Awoken;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Copies whose fields are still being filled by instantiation.</summary>
    internal readonly List<Component> PendingCopies = new();

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        RefreshChainActive();
    }

    // Every object on the way to the root active: kept as flags change and parents change, as the
    // per-frame passes ask this of every awake object and walking the chain each time costs.
    private bool _chainActive = true;

    public bool ActiveInHierarchy => _chainActive && IsAlive;

    /// <summary>Brings the chain flag of this object and those under it in line after a flag or a parent changed.</summary>
    internal void RefreshChainActive()
    {
        bool now = _activeSelf && (Transform.Parent?.SceneObject._chainActive ?? true);
        if (now == _chainActive) return;
        _chainActive = now;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshChainActive();
    }

    public ListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshChainActive();
        bool now = ActiveInHierarchy;
        if (was != now) World.PropagateActive(this, now);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform)) throw new ArgumentException("every scene object already has a transform");
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be made", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("every scene object already has a transform");
        var create = SchemaRegistry.Find(type)?.Create
            ?? throw new ArgumentException($"{type.Name} has no component schema, so it cannot be made by its type", nameof(type));
        var c = (Component)create();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        World.Register(c);
        c.OnAttached();
        World.OnComponentAdded(this, c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first: this object first, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as the other overload would, allocating nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components)
                if (c is T t && !c.Destroyed) list.Add(t);
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
