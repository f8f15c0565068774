using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>Anything attached to a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/>.</summary>
public abstract class Component
{
    [NonCopied] private SceneObject? _owner;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => _owner is not null && !Destroyed && _owner.IsAlive;

    [NonCopied] internal bool Destroyed;

    /// <summary>Creation order among live components.</summary>
    [NonCopied] internal long Sequence;

    public string Name => _owner?.Name ?? "(detached)";

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>The owner, or null when detached, without the check: for prefetch hints.</summary>
    internal SceneObject? OwnerOrNull => _owner;

    /// <summary>Called once, right after the component is added, before any hook.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component or its object is destroyed, after the behaviour hooks.</summary>
    internal virtual void OnDetached() { }

    /// <summary>Called when the component's effective active state changes (object activation or enable flag).</summary>
    internal virtual void OnActiveChanged(bool active) { }

    public override string ToString() => $"{Name} ({GetType().Name})";

    protected static float Deg2Rad(float deg) => deg * MathF.PI / 180f;

    protected static Vector3 V3(Vector2 v, float z = 0) => new(v.X, v.Y, z);
}
