using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Buccaneer.Engine;

// The public surface of the engine's 2D physics. Bodies and colliders are components; the
// simulation behind them lives in PhysicsWorld (a world service, stepped at the fixed rate).

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>Result of a box cast. <see cref="Distance"/> is 0 for a collider the box overlapped at its start.</summary>
public readonly record struct CastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance);

/// <summary>A set of physics layers, built from layer numbers or names (<see cref="LayerSettings.Mask"/>).</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayers(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }
}

/// <summary>
/// Base of every collider. A collider moves with the body on its own object or, failing that, on
/// the nearest ancestor; with no body anywhere above it, it stands still where its object is
/// (moving the object by code moves it).
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>The simulation's side, owned by the physics world; never copied by instantiation.</summary>
    [NonCopied] internal ColliderProxy? Proxy;

    /// <summary>A disabled collider has no contacts and is found by no query.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
            Proxy?.Physics.OnColliderEnabledChanged(Proxy);
        }
    }

    /// <summary>A trigger reports contacts (OnTriggerEnter/Exit) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Proxy?.MarkShapeDirty(); } }
    }

    /// <summary>Centre offset from the object's position, in local units (scaled with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset != value) { _offset = value; Proxy?.MarkShapeDirty(); } }
    }

    /// <summary>Sliding friction against other colliders (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set { if (_friction != value) { _friction = value; Proxy?.MarkShapeDirty(); } }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (_bounciness != value) { _bounciness = value; Proxy?.MarkShapeDirty(); } }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The body this collider moves with: its own object's, or the nearest ancestor's.</summary>
    public RigidBody? AttachedBody => SceneObject.GetComponent<RigidBody>() ?? FindParentBody();

    private RigidBody? FindParentBody()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<RigidBody>();
            if (b is not null) return b;
        }
        return null;
    }

    /// <summary>Half the shape's size in world units (scale applied, always positive).</summary>
    internal abstract Vector2 WorldHalfSize();

    protected virtual void OnEnabledChanged() { }

    internal override void OnActiveChanged(bool active)
    {
        if (SceneObject.IsTemplate) return;
        if (active) World.Physics2D().Register(this);
        else Proxy?.Physics.Unregister(Proxy);
    }

    internal override void OnDetached()
    {
        if (Proxy is not { } p) return;
        p.Physics.Unregister(p);
        p.Tr.Moved -= p.OnMoved;
    }
}
