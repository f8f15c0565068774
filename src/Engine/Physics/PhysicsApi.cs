using System.Numerics;

namespace Buccaneer.Engine;

// The public surface of the engine's 2D physics. Bodies and colliders are components; the
// simulation behind them lives in PhysicsWorld (a world service, stepped at the fixed rate).

public enum BodyType { Dynamic, Kinematic, Static }

/// <summary>Result of a box cast.</summary>
public readonly record struct CastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance);

/// <summary>A set of physics layers, built from layer numbers or names.</summary>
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

/// <summary>Base of every collider.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    /// <summary>A disabled collider has no contacts and is found by no query.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; OnEnabledChanged(); } }
    }

    public bool IsTrigger { get; set; }

    /// <summary>Centre offset from the object's position, in local units (scaled with the object).</summary>
    public Vector2 Offset { get; set; }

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

    protected virtual void OnEnabledChanged() { }
}
