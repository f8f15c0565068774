using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Buccaneer.Engine;

/// <summary>
/// The world's 2D physics: a service (<c>world.Physics2D()</c>) that keeps an Aether.Physics2D
/// world in step with the scene's bodies and colliders.
/// <para>
/// Each fixed step: transforms moved by code since the last step are pushed into their bodies
/// (a teleport; dynamic bodies keep their speed), per-body gravity is applied, Aether steps, the
/// moved bodies write their transforms (parents before children, so a child keeps moving with its
/// parent), and trigger contacts are worked out and reported to the behaviours of both objects.
/// </para>
/// <para>
/// Bodies and fixtures exist only for live, active objects: components make them when their
/// object becomes active and drop them when it is deactivated or destroyed. Templates never
/// have any. One world unit is one tile.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IWorldAware
{
    /// <summary>Shapes thinner than this get no fixture (Aether cannot build them).</summary>
    private const float MinHalfSize = 0.0025f;
    private const float PoseTolerance = 1e-4f;
    private const float Deg2Rad = MathF.PI / 180f;

    private readonly AWorld _sim;
    private World? _world;
    private LayerSettings _layers = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private bool _bodiesDirty, _collidersDirty;
    // Set when a body comes or goes: colliders may now belong to another body.
    private bool _hostsDirty;
    private readonly List<(int Depth, int Index)> _writeOrder = new();

    public PhysicsWorld()
    {
        _sim = new AWorld(new AVec(0, -9.81f));
        _sim.ContactManager.ContactFilter = ShouldCollide;
        _collectFixture = CollectFixture;
    }

    public void Attach(World world)
    {
        _world = world;
        world.Physics = this;
        _layers = world.Service<LayerSettings>();
        _layers.Changed += () =>
        {
            foreach (var c in _colliders) c.ShapeDirty = true;
        };
    }

    public LayerSettings Layers => _layers;

    /// <summary>Units per second squared; (0, -9.81) unless changed.</summary>
    public Vector2 Gravity
    {
        get => new(_sim.Gravity.X, _sim.Gravity.Y);
        set
        {
            _sim.Gravity = new AVec(value.X, value.Y);
            foreach (var rb in _bodies)
                if (rb.Native is { } n) n.Awake = true;
        }
    }

    /// <summary>Bodies being simulated now (active objects only).</summary>
    public int BodyCount => _bodies.Count(b => b.Native is not null);

    /// <summary>Colliders with a shape in the simulation now.</summary>
    public int ColliderCount => _colliders.Count(c => c.Fixture is not null);

    /// <summary>Time Aether itself took for the last step (the rest is this class's bookkeeping).</summary>
    // Aether stores stopwatch ticks in the TimeSpan; scale them to real time.
    public TimeSpan LastSolverTime =>
        TimeSpan.FromSeconds(_sim.UpdateTime.Ticks / (double)System.Diagnostics.Stopwatch.Frequency);

    /// <summary>One fixed step of <paramref name="dt"/> seconds (the frame loop calls this).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        SyncTransforms();
        ApplyGravityScales();
        _sim.Step(dt);
        WriteTransforms();
        FindTriggerContacts();
        DeliverTriggerReports();
    }

    // ---- registration --------------------------------------------------------------------

    internal void Register(RigidBody rb)
    {
        if (rb.Native is not null || !rb.IsAlive || rb.SceneObject.IsTemplate) return;
        rb.Physics = this;
        var t = rb.Tr = rb.Transform;
        var p = t.Position;
        var body = _sim.CreateBody(new AVec(p.X, p.Y), t.Rotation * Deg2Rad, Map(rb.BodyType));
        body.Tag = rb;
        body.FixedRotation = rb.FixedRotation;
        body.IgnoreGravity = rb.GravityScale != 1f;
        if (rb.BodyType != BodyType.Static)
        {
            var v = rb.Velocity;
            body.LinearVelocity = new AVec(v.X, v.Y);
        }
        rb.Native = body;
        rb.SyncedVersion = t.Version;
        rb.PreviousPosition = rb.CurrentPosition = new Vector2(p.X, p.Y);
        rb.CurrentAngle = body.Rotation;
        if (!rb.Listed)
        {
            rb.Listed = true;
            _bodies.Add(rb);
        }
        _hostsDirty = true;
        ApplyMass(rb);
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.Native is not { } body) return;
        rb.KeepVelocity(rb.Velocity);
        foreach (var f in body.FixtureList)
            if (f.Tag is Collider c) c.Fixture = null;
        _sim.Remove(body);
        rb.Native = null;
        _bodiesDirty = true;
        _hostsDirty = true;
    }

    internal void Register(Collider c)
    {
        if (!c.IsAlive || c.SceneObject.IsTemplate) return;
        c.Physics = this;
        c.Registered = true;
        c.Obj = c.SceneObject;
        c.Tr = c.Transform;
        if (!c.Listed)
        {
            c.Listed = true;
            _colliders.Add(c);
        }
        SyncCollider(c, force: true);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        DropShape(c);
        _collidersDirty = true;
    }

    internal void OnColliderEnabledChanged(Collider c)
    {
        if (!c.Registered) return;
        if (c.Enabled) SyncCollider(c, force: true);
        else DropShape(c);
    }

    internal void OnBodyTypeChanged(RigidBody rb)
    {
        if (rb.Native is not { } n) return;
        n.BodyType = Map(rb.BodyType);
        if (rb.BodyType == BodyType.Static) n.LinearVelocity = new AVec(0, 0);
        n.Awake = true;
        rb.PreviousPosition = rb.CurrentPosition;
        ApplyMass(rb);
    }

    /// <summary>
    /// Aether takes a density per shape, the game a mass per body: spread the mass over the solid
    /// shapes by area so the body's mass is exactly <see cref="RigidBody.Mass"/>.
    /// </summary>
    internal void ApplyMass(RigidBody rb)
    {
        if (rb.Native is not { } n || n.BodyType != ABodyType.Dynamic) return;
        float area = 0;
        foreach (var f in n.FixtureList)
            if (!f.IsSensor && f.Tag is Collider c) area += 4 * c.HalfSize.X * c.HalfSize.Y;
        foreach (var f in n.FixtureList)
            f.Shape.Density = f.IsSensor || area <= 0 ? 0 : rb.Mass / area;
        n.ResetMassData();
        // No solid shape (only triggers, or none yet): Aether would fall back to a mass of 1.
        if (area <= 0) n.Mass = rb.Mass;
    }

    private static ABodyType Map(BodyType t) => t switch
    {
        BodyType.Static => ABodyType.Static,
        BodyType.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    private bool ShouldCollide(AFixture a, AFixture b)
    {
        // Triggers never push; their contacts are found by FindTriggerContacts instead, which
        // also sees triggers against static colliders (Aether makes no static-static contacts).
        if (a.IsSensor || b.IsSensor) return false;
        return a.Tag is not Collider ca || b.Tag is not Collider cb || _layers.Collides(ca.FixtureLayer, cb.FixtureLayer);
    }

    // ---- transforms in ---------------------------------------------------------------------

    /// <summary>
    /// Pushes transforms moved by code into the simulation and rebuilds shapes whose size, offset,
    /// layer or trigger flag changed. Runs before each step and before each query.
    /// </summary>
    public void SyncTransforms()
    {
        Compact();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Native is not { } n || rb.Tr!.Version == rb.SyncedVersion) continue;
            MoveBody(n, rb.Transform);
            var p = n.Position;
            rb.PreviousPosition = rb.CurrentPosition = new Vector2(p.X, p.Y);
            rb.CurrentAngle = n.Rotation;
            rb.SyncedVersion = rb.Transform.Version;
        }
        bool hostsDirty = _hostsDirty;
        _hostsDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Registered || !c.Enabled) continue;
            // Nothing changed: the common case, kept cheap because queries sync too.
            if (!hostsDirty && c.Fixture is not null && !c.ShapeDirty && c.Tr!.Version == c.SyncedVersion
                && c.Obj!.Layer == c.FixtureLayer && c.IsTrigger == c.FixtureTrigger) continue;
            SyncCollider(c, hostsDirty);
        }
    }

    private static void MoveBody(ABody body, Transform t)
    {
        var p = t.Position;
        var angle = t.Rotation * Deg2Rad;
        var bp = body.Position;
        if (bp.X == p.X && bp.Y == p.Y && body.Rotation == angle) return;
        body.SetTransform(new AVec(p.X, p.Y), angle);
        body.Awake = true;
        if (body.BodyType != ABodyType.Dynamic)
        {
            // Whatever rests on a moved platform or wall must notice it.
            for (var e = body.ContactList; e is not null; e = e.Next)
                if (e.Other is { } other) other.Awake = true;
        }
    }

    private void SyncCollider(Collider c, bool force)
    {
        if (!c.Registered || !c.Enabled) return;
        var t = c.Transform;
        var obj = c.SceneObject;
        bool moved = t.Version != c.SyncedVersion;
        if (!force && !moved && !c.ShapeDirty && c.Fixture is not null
            && c.FixtureLayer == obj.Layer && c.FixtureTrigger == c.IsTrigger) return;

        var host = FindHost(c);
        if (host != c.Host)
        {
            RemoveFixture(c);
            c.Host = host;
        }
        ABody body;
        Transform hostTransform;
        if (host is not null)
        {
            body = host.Native!;
            hostTransform = host.Transform;
            if (c.OwnStatic is not null)
            {
                _sim.Remove(c.OwnStatic);
                c.OwnStatic = null;
            }
        }
        else
        {
            hostTransform = t;
            if (c.OwnStatic is null)
            {
                var p = t.Position;
                c.OwnStatic = _sim.CreateBody(new AVec(p.X, p.Y), t.Rotation * Deg2Rad, ABodyType.Static);
                c.OwnStatic.Tag = c;
            }
            else if (moved) MoveBody(c.OwnStatic, t);
            body = c.OwnStatic;
        }

        // The shape in the carrying body's frame.
        var half = c.WorldHalfSize();
        Vector2 center;
        float angle;
        if (hostTransform == t)
        {
            var s = t.LossyScale;
            center = c.Offset * new Vector2(s.X, s.Y);
            angle = 0;
        }
        else
        {
            var w = t.TransformPoint(new Vector3(c.Offset, 0));
            var hp = hostTransform.Position;
            var d = new Vector2(w.X - hp.X, w.Y - hp.Y);
            var (sin, cos) = MathF.SinCos(-hostTransform.Rotation * Deg2Rad);
            center = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            angle = (t.Rotation - hostTransform.Rotation) * Deg2Rad;
        }

        bool same = c.Fixture is not null && !c.ShapeDirty
            && c.FixtureLayer == obj.Layer && c.FixtureTrigger == c.IsTrigger
            && Near(center, c.LocalCenter) && Near(half, c.HalfSize) && MathF.Abs(angle - c.LocalAngle) < PoseTolerance;
        c.SyncedVersion = t.Version;
        c.ShapeDirty = false;
        c.FixtureLayer = obj.Layer;
        c.FixtureTrigger = c.IsTrigger;
        if (same) return;

        RemoveFixture(c);
        c.LocalCenter = center;
        c.HalfSize = half;
        c.LocalAngle = angle;
        if (half.X < MinHalfSize || half.Y < MinHalfSize) return;
        var (s2, c2) = MathF.SinCos(angle);
        var verts = new Vertices(4);
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            float lx = x * half.X, ly = y * half.Y;
            verts.Add(new AVec(center.X + lx * c2 - ly * s2, center.Y + lx * s2 + ly * c2));
        }
        var fixture = body.CreateFixture(new PolygonShape(verts, 1f));
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Bounciness;
        c.Fixture = fixture;
        if (host is not null) ApplyMass(host);
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < PoseTolerance && MathF.Abs(a.Y - b.Y) < PoseTolerance;

    /// <summary>The body a collider moves with: the nearest one on its object or above it.</summary>
    private RigidBody? FindHost(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is null) continue;
            // Activation reaches components one by one; a collider may come before its body.
            if (rb.Native is null && rb.SceneObject.ActiveInHierarchy) Register(rb);
            return rb.Native is not null ? rb : null;
        }
        return null;
    }

    private void RemoveFixture(Collider c)
    {
        if (c.Fixture is not { } f) return;
        c.Fixture = null;
        var body = f.Body;
        if (body is not null)
        {
            body.Remove(f);
            if (body.Tag is RigidBody rb) ApplyMass(rb);
        }
    }

    private void DropShape(Collider c)
    {
        RemoveFixture(c);
        if (c.OwnStatic is not null)
        {
            _sim.Remove(c.OwnStatic);
            c.OwnStatic = null;
        }
        c.Host = null;
    }

    private void Compact()
    {
        if (_bodiesDirty)
        {
            _bodiesDirty = false;
            _bodies.RemoveAll(b =>
            {
                if (b.Native is not null) return false;
                b.Listed = false;
                return true;
            });
        }
        if (_collidersDirty)
        {
            _collidersDirty = false;
            _colliders.RemoveAll(c =>
            {
                if (c.Registered) return false;
                c.Listed = false;
                return true;
            });
        }
    }

    // ---- the step ----------------------------------------------------------------------------

    private void ApplyGravityScales()
    {
        // Aether has no per-body gravity: such bodies ignore the world's and get their own as a force.
        var g = _sim.Gravity;
        foreach (var rb in _bodies)
        {
            if (rb.Native is not { } n || n.BodyType != ABodyType.Dynamic) continue;
            float scale = rb.GravityScale;
            if (scale == 1f || scale == 0f || !n.Awake) continue;
            n.ApplyForce(new AVec(g.X * n.Mass * scale, g.Y * n.Mass * scale));
        }
    }

    /// <summary>Moved bodies write their transforms, parents before children.</summary>
    private void WriteTransforms()
    {
        _writeOrder.Clear();
        int minDepth = int.MaxValue, maxDepth = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Native is null || rb.Native.BodyType == ABodyType.Static) continue;
            int depth = 0;
            for (var t = rb.Transform.Parent; t is not null; t = t.Parent) depth++;
            minDepth = Math.Min(minDepth, depth);
            maxDepth = Math.Max(maxDepth, depth);
            _writeOrder.Add((depth, i));
        }
        if (maxDepth > minDepth) _writeOrder.Sort();
        foreach (var (_, i) in _writeOrder)
        {
            var rb = _bodies[i];
            var n = rb.Native!;
            var p = n.Position;
            var pos = new Vector2(p.X, p.Y);
            rb.PreviousPosition = rb.CurrentPosition;
            bool turned = !rb.FixedRotation && n.Rotation != rb.CurrentAngle;
            if (pos == rb.CurrentPosition && !turned) continue;
            rb.CurrentPosition = pos;
            var t = rb.Transform;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (turned)
            {
                rb.CurrentAngle = n.Rotation;
                t.Rotation = n.Rotation / Deg2Rad;
            }
            // A body that did not move keeps its old version: if a parent body's write carried its
            // transform along, the next sync moves the body after it.
            rb.SyncedVersion = t.Version;
        }
    }

    // ---- shapes in world space -------------------------------------------------------------

    internal static OrientedBox WorldBox(Collider c)
    {
        var body = c.Fixture!.Body;
        var p = body.Position;
        float angle = body.Rotation;
        var lc = c.LocalCenter;
        Vector2 center;
        if (angle == 0) center = new Vector2(p.X + lc.X, p.Y + lc.Y);
        else
        {
            var (sin, cos) = MathF.SinCos(angle);
            center = new Vector2(p.X + lc.X * cos - lc.Y * sin, p.Y + lc.X * sin + lc.Y * cos);
        }
        return new OrientedBox(center, c.HalfSize, angle + c.LocalAngle);
    }

    private readonly List<Collider> _found = new();
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _collectFixture;

    private bool CollectFixture(AFixture f)
    {
        if (f.Tag is Collider c && c.Registered && c.Enabled) _found.Add(c);
        return true;
    }

    /// <summary>Colliders whose broad-phase box meets <paramref name="area"/>, in creation order.</summary>
    private List<Collider> Candidates(Bounds area)
    {
        _found.Clear();
        var aabb = new AABB(new AVec(area.Min.X, area.Min.Y), new AVec(area.Max.X, area.Max.Y));
        _sim.QueryAABB(_collectFixture, ref aabb);
        if (_found.Count > 1) _found.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        return _found;
    }
}

public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics, made on first use.</summary>
    public static PhysicsWorld Physics2D(this World world) => world.Service<PhysicsWorld>();
}
