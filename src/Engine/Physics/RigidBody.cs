using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>A 2D rigid body. The simulation is PhysicsWorld's; this is the component's face.</summary>
public sealed class RigidBody : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;

    /// <summary>Units per second.</summary>
    public Vector2 Velocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    /// <summary>Drawn between physics steps when on.</summary>
    public bool Interpolate { get; set; }

    public bool FixedRotation { get; set; } = true;

    public float Mass { get; set; } = 1f;

    /// <summary>An instantaneous change of momentum: the speed changes by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (BodyType != BodyType.Dynamic || Mass <= 0) return;
        Velocity += impulse / Mass;
    }
}
