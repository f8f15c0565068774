using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Buccaneer.Engine;

/// <summary>
/// A 2D rigid body. The simulation is PhysicsWorld's; this is the component's face. While the
/// object is inactive the values are kept here and handed to the simulation when it activates.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyType _bodyType = BodyType.Dynamic;
    private Vector2 _velocity;
    private float _gravityScale = 1f;
    private bool _interpolate;
    private bool _fixedRotation = true;
    private float _mass = 1f;

    /// <summary>The simulation's side, owned by the physics world; never copied by instantiation.</summary>
    [NonCopied] internal BodyProxy? Proxy;

    private Body? Native => Proxy?.Native;

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            // A static body stands still; it keeps no speed to resume with.
            if (value == BodyType.Static) _velocity = Vector2.Zero;
            Proxy?.Physics.OnBodyTypeChanged(Proxy);
        }
    }

    /// <summary>Units per second. Always zero on a static body.</summary>
    public Vector2 Velocity
    {
        get => Native is { } n ? new Vector2(n.LinearVelocity.X, n.LinearVelocity.Y) : _velocity;
        set
        {
            if (_bodyType == BodyType.Static) return;
            _velocity = value;
            if (Native is { } n)
            {
                n.LinearVelocity = new AVec(value.X, value.Y);
                n.Awake = true;
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "gravity scale is not a number");
            _gravityScale = value;
            if (Native is { } n)
            {
                n.IgnoreGravity = value != 1f;
                n.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise; a body with fixed rotation does not turn.</summary>
    public float AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity * 180f / MathF.PI : 0;
        set
        {
            if (Native is { } n && _bodyType != BodyType.Static && !_fixedRotation)
            {
                n.AngularVelocity = value * MathF.PI / 180f;
                n.Awake = true;
            }
        }
    }

    /// <summary>Drawn between physics steps when on (see <see cref="InterpolatedPosition"/>).</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set => _interpolate = value;
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Native is { } n) n.FixedRotation = value;
        }
    }

    /// <summary>Mass in the same units impulses use: an impulse J changes the speed by J / Mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"mass must be above 0, got {value}");
            _mass = value;
            Proxy?.Physics.ApplyMass(Proxy);
        }
    }

    /// <summary>An instantaneous change of momentum: the speed changes by impulse / mass. Only dynamic bodies take it.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_bodyType != BodyType.Dynamic) return;
        if (Native is { } n)
        {
            n.Awake = true;
            n.ApplyLinearImpulse(new AVec(impulse.X, impulse.Y));
        }
        else _velocity += impulse / _mass;
    }

    /// <summary>The body's position in the plane (the object's world position).</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// How far the drawn body stands from its simulated place: between the last two physics steps
    /// by the frame's fixed-step fraction when <see cref="Interpolate"/> is on, else zero. The
    /// window adds this to the object and its children.
    /// </summary>
    public Vector2 InterpolationOffset
    {
        get
        {
            if (!_interpolate || Proxy is not { Native: not null } p || _bodyType == BodyType.Static || !IsAlive) return Vector2.Zero;
            var alpha = World.Time.FixedAlpha;
            return (p.PreviousPosition - p.CurrentPosition) * (1f - alpha);
        }
    }

    /// <summary>Where to draw the body this frame.</summary>
    public Vector2 InterpolatedPosition => Position + InterpolationOffset;

    /// <summary>Whether the simulation currently holds this body (its object is active).</summary>
    public bool IsSimulated => Native is not null;

    internal void KeepVelocity(Vector2 v) => _velocity = v;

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
