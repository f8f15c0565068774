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
    private readonly List<BodyProxy> _bodies = new();
    // The bodies that are not static, in the order of the list of bodies: the step's own passes
    // go over these alone (a long level holds hundreds of static bodies that never move).
    private readonly List<BodyProxy> _moving = new();
    private bool _movingDirty;
    private readonly List<ColliderProxy> _colliders = new();
    private bool _bodiesDirty, _collidersDirty;
    private long _stamps;
    private readonly List<(int Depth, int Index)> _writeOrder = new();
    // The tuples' own order, as a kept delegate: the default comparer is made on the first sort.
    private static readonly Comparison<(int Depth, int Index)> ByDepthThenIndex = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Index.CompareTo(b.Index);
    // Proxies moved or changed since the last sync, and the batch a sync is working through.
    private List<BodyProxy> _bodyQueue = new(), _bodyBatch = new();
    private List<ColliderProxy> _colliderQueue = new(), _colliderBatch = new();
    // Colliders with a shape, by the layer of that shape: a query on a few sparse layers reads these.
    private readonly List<ColliderProxy>[] _byLayer = new List<ColliderProxy>[LayerSettings.Count];

    public PhysicsWorld()
    {
        _sim = new AWorld(new AVec(0, -9.81f));
        _sim.ContactManager.ContactFilter = ShouldCollide;
        _readyStatic = _sim.CreateBody(default, 0, ABodyType.Static);
        _collectFixture = CollectFixture;
        _enterHook = x => x.OnTriggerEnter(_reportOther!);
        _exitHook = x => x.OnTriggerExit(_reportOther!);
        for (int i = 0; i < _byLayer.Length; i++) _byLayer[i] = new List<ColliderProxy>();
    }

    public void Attach(World world)
    {
        _world = world;
        world.Physics = this;
        _layers = world.Service<LayerSettings>();
        _layers.Changed += () =>
        {
            foreach (var c in _colliders) c.MarkShapeDirty();
            _allTriggersAnew = true;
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

    /// <summary>Milliseconds Aether itself took for the last step (the rest is this class's bookkeeping).</summary>
    // Aether stores stopwatch ticks in the TimeSpan; scale them to real time. Kept in the
    // stopwatch's own resolution: a TimeSpan's 100 ns ticks are a twentieth of a small level's step.
    public double LastSolverMs => _sim.UpdateTime.Ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Milliseconds the last step spent finding trigger contacts.</summary>
    public double LastTriggerSearchMs { get; private set; }

    /// <summary>
    /// Bytes Aether allocated inside its own work, in all: its steps (its continuous collision makes
    /// two small vertex arrays per time-of-impact test) and the contacts it makes at once for a body
    /// moved by code. The bench tells them from the game's.
    /// </summary>
    public long SolverBytes { get; private set; }

    /// <summary>Simulation bodies and shapes built so far (a spare shape taken back is not built): an object coming into play.</summary>
    public long BodiesMade { get; private set; }

    public long ShapesMade { get; private set; }

    /// <summary>One fixed step of <paramref name="dt"/> seconds (the frame loop calls this).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        SyncTransforms();
        ApplyGravityScales();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _sim.Step(dt);
        SolverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        KeepReadyStatic();
        WriteTransforms();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        FindTriggerContacts();
        LastTriggerSearchMs = (System.Diagnostics.Stopwatch.GetTimestamp() - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        DeliverTriggerReports();
    }

    // ---- registration --------------------------------------------------------------------

    internal void Register(RigidBody body)
    {
        if (body.Proxy?.Native is not null || !body.IsAlive || body.SceneObject.IsTemplate) return;
        var rb = body.Proxy ??= new BodyProxy(this, body);
        var t = rb.Tr;
        var p = t.Position;
        var native = _sim.CreateBody(new AVec(p.X, p.Y), t.Rotation * Deg2Rad, Map(body.BodyType));
        BodiesMade++;
        native.Tag = rb;
        native.FixedRotation = body.FixedRotation;
        native.IgnoreGravity = body.GravityScale != 1f;
        if (body.BodyType != BodyType.Static)
        {
            var v = body.Velocity;
            native.LinearVelocity = new AVec(v.X, v.Y);
        }
        rb.Native = native;
        rb.SyncedVersion = t.Version;
        rb.PreviousPosition = rb.CurrentPosition = new Vector2(p.X, p.Y);
        rb.CurrentAngle = native.Rotation;
        if (!rb.Listed)
        {
            rb.Listed = true;
            rb.Stamp = ++_stamps;
            _bodies.Add(rb);
            RoomForBodies();
        }
        if (body.BodyType != BodyType.Static) ListMoving(rb);
        HostsChanged(rb);
        ApplyMass(rb);
    }

    private void ListMoving(BodyProxy rb)
    {
        if (rb.InMoving) return;
        rb.InMoving = true;
        _moving.Insert(~_moving.BinarySearch(rb, BodyByStamp), rb);
    }

    private static readonly IComparer<BodyProxy> BodyByStamp = Comparer<BodyProxy>.Create(static (a, b) => a.Stamp.CompareTo(b.Stamp));

    internal void Unregister(BodyProxy rb)
    {
        if (rb.Native is not { } body) return;
        rb.Body.KeepVelocity(rb.Body.Velocity);
        foreach (var f in body.FixtureList)
            if (f.Tag is ColliderProxy c) SetFixture(c, null);
        _sim.Remove(body);
        rb.Native = null;
        _bodiesDirty = _movingDirty = true;
        HostsChanged(rb);
    }

    /// <summary>
    /// A body came or went: the colliders at and under its object may now move with another body
    /// (the only ones whose carrier can change), so the next sync rebuilds them from scratch.
    /// </summary>
    private void HostsChanged(BodyProxy rb)
    {
        Visit(rb.Tr);

        void Visit(Transform t)
        {
            foreach (var comp in t.SceneObject.Components)
                if (comp is Collider { Proxy: { Registered: true } c })
                {
                    c.Forced = true;
                    QueueSync(c);
                }
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        }
    }

    internal void Register(Collider collider)
    {
        if (!collider.IsAlive || collider.SceneObject.IsTemplate) return;
        var c = collider.Proxy ??= new ColliderProxy(this, collider);
        c.Registered = true;
        c.Seq = collider.Sequence;
        if (!c.Listed)
        {
            c.Listed = true;
            c.Stamp = ++_stamps;
            _colliders.Add(c);
            RoomForColliders();
        }
        SyncCollider(c, force: true);
    }

    internal void Unregister(ColliderProxy c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        DropShape(c);
        _collidersDirty = true;
    }

    internal void OnColliderEnabledChanged(ColliderProxy c)
    {
        if (!c.Registered) return;
        if (c.Collider.Enabled) SyncCollider(c, force: true);
        else DropShape(c);
    }

    internal void OnBodyTypeChanged(BodyProxy rb)
    {
        if (rb.Native is not { } n) return;
        n.BodyType = Map(rb.Body.BodyType);
        if (rb.Body.BodyType == BodyType.Static) n.LinearVelocity = new AVec(0, 0);
        if (rb.Body.BodyType == BodyType.Static) _movingDirty = true;
        else ListMoving(rb);
        n.Awake = true;
        rb.PreviousPosition = rb.CurrentPosition;
        ApplyMass(rb);
    }

    internal void OnLayerChanged(SceneObject obj)
    {
        foreach (var comp in obj.Components)
            if (comp is Collider { Proxy: { } c }) QueueSync(c);
    }

    // The lists a step or a query fills are given room for every body and shape when one is
    // listed (a frame that brings it into play), not when a later frame first fills them that far.
    private void RoomForBodies()
    {
        int n = _bodies.Count;
        _bodyQueue.EnsureCapacity(n);
        _bodyBatch.EnsureCapacity(n);
        _writeOrder.EnsureCapacity(n);
        _moving.EnsureCapacity(n);
    }

    private void RoomForColliders()
    {
        int n = _colliders.Count;
        _colliderQueue.EnsureCapacity(n);
        _colliderBatch.EnsureCapacity(n);
        _found.EnsureCapacity(n);
        _castHits.EnsureCapacity(n);
        // A shape may take any layer or turn trigger in play (a death, a script).
        foreach (var list in _byLayer) list.EnsureCapacity(n);
        SharedResults.EnsureCapacity(n);
        foreach (var list in _resultLists) list.EnsureCapacity(n);
        _triggerList.EnsureCapacity(n);
        RoomForTriggerSearch(n);
    }

    /// <summary>
    /// A list for query results with room for every collider, kept so a behaviour searching every
    /// frame makes no garbage. Shared: a search fills it and its caller reads (or copies) it before
    /// anything else can search.
    /// </summary>
    public List<Collider> SharedResults { get; } = new();

    private readonly List<List<Collider>> _resultLists = new();

    /// <summary>Keeps room for every collider in a behaviour's own list of query results (one it reads while its hits search again).</summary>
    public void KeepRoomIn(List<Collider> results)
    {
        if (!_resultLists.Contains(results)) _resultLists.Add(results);
        results.EnsureCapacity(_colliders.Count);
    }

    internal void QueueSync(BodyProxy rb)
    {
        if (rb.Queued || rb.Native is null) return;
        rb.Queued = true;
        _bodyQueue.Add(rb);
    }

    internal void QueueSync(ColliderProxy c)
    {
        if (c.Queued || !c.Registered) return;
        c.Queued = true;
        _colliderQueue.Add(c);
    }

    /// <summary>
    /// Aether takes a density per shape, the game a mass per body: spread the mass over the solid
    /// shapes by area so the body's mass is exactly <see cref="RigidBody.Mass"/>.
    /// </summary>
    internal void ApplyMass(BodyProxy rb)
    {
        if (rb.Native is not { } n || n.BodyType != ABodyType.Dynamic) return;
        float area = 0;
        foreach (var f in n.FixtureList)
            if (!f.IsSensor && f.Tag is ColliderProxy c) area += 4 * c.HalfSize.X * c.HalfSize.Y;
        foreach (var f in n.FixtureList)
            f.Shape.Density = f.IsSensor || area <= 0 ? 0 : rb.Body.Mass / area;
        n.ResetMassData();
        // No solid shape (only triggers, or none yet): Aether would fall back to a mass of 1.
        if (area <= 0) n.Mass = rb.Body.Mass;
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
        return a.Tag is not ColliderProxy ca || b.Tag is not ColliderProxy cb || _layers.Collides(ca.FixtureLayer, cb.FixtureLayer);
    }

    // ---- transforms in ---------------------------------------------------------------------

    /// <summary>
    /// Pushes transforms moved by code into the simulation and rebuilds shapes whose size, offset,
    /// layer or trigger flag changed. Runs before each step and before each query; only what was
    /// moved or changed since the last sync is looked at, in the order the bodies and colliders
    /// joined the simulation.
    /// </summary>
    public void SyncTransforms()
    {
        Compact();
        if (_bodyQueue.Count > 0)
        {
            (_bodyQueue, _bodyBatch) = (_bodyBatch, _bodyQueue);
            if (_bodyBatch.Count > 1) _bodyBatch.Sort(static (a, b) => a.Stamp.CompareTo(b.Stamp));
            foreach (var rb in _bodyBatch)
            {
                rb.Queued = false;
                if (rb.Native is not { } n || rb.Tr.Version == rb.SyncedVersion) continue;
                MoveBody(n, rb.Tr);
                var p = n.Position;
                rb.PreviousPosition = rb.CurrentPosition = new Vector2(p.X, p.Y);
                rb.CurrentAngle = n.Rotation;
                rb.SyncedVersion = rb.Tr.Version;
                foreach (var f in n.FixtureList)
                    if (f.Tag is ColliderProxy moved) BoxMoved(moved);
            }
            _bodyBatch.Clear();
        }
        if (_colliderQueue.Count > 0)
        {
            (_colliderQueue, _colliderBatch) = (_colliderBatch, _colliderQueue);
            if (_colliderBatch.Count > 1) _colliderBatch.Sort(static (a, b) => a.Stamp.CompareTo(b.Stamp));
            foreach (var c in _colliderBatch)
            {
                c.Queued = false;
                bool force = c.Forced;
                c.Forced = false;
                if (!c.Registered || !c.Collider.Enabled) continue;
                // Nothing changed: the common case for a collider carried along by its body.
                if (!force && c.Fixture is not null && !c.ShapeDirty && c.Tr.Version == c.SyncedVersion
                    && c.Obj.Layer == c.FixtureLayer && c.Collider.IsTrigger == c.FixtureTrigger) continue;
                SyncCollider(c, force);
            }
            _colliderBatch.Clear();
        }
    }

    private void MoveBody(ABody body, Transform t)
    {
        var p = t.Position;
        var angle = t.Rotation * Deg2Rad;
        var bp = body.Position;
        if (bp.X == p.X && bp.Y == p.Y && body.Rotation == angle) return;
        // Aether looks for the moved body's new contacts at once, making them as its step would.
        long before = GC.GetAllocatedBytesForCurrentThread();
        body.SetTransform(new AVec(p.X, p.Y), angle);
        SolverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        body.Awake = true;
        if (body.BodyType != ABodyType.Dynamic)
        {
            // Whatever rests on a moved platform or wall must notice it.
            for (var e = body.ContactList; e is not null; e = e.Next)
                if (e.Other is { } other) other.Awake = true;
        }
    }

    private void SyncCollider(ColliderProxy c, bool force)
    {
        var col = c.Collider;
        if (!c.Registered || !col.Enabled) return;
        // A collider with no shape (too thin to build) is looked at again at every sync, as a
        // shape may yet appear.
        try { SyncShape(c, force); }
        finally
        {
            if (c.Fixture is null && c.Registered && col.Enabled) QueueSync(c);
        }
    }

    private void SyncShape(ColliderProxy c, bool force)
    {
        var col = c.Collider;
        var t = c.Tr;
        var obj = c.Obj;
        bool moved = t.Version != c.SyncedVersion;
        if (!force && !moved && !c.ShapeDirty && c.Fixture is not null
            && c.FixtureLayer == obj.Layer && c.FixtureTrigger == col.IsTrigger) return;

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
            body = host.Proxy!.Native!;
            hostTransform = host.Transform;
            DropStatic(c);
        }
        else
        {
            hostTransform = t;
            if (c.OwnStatic is null && !c.OnShared)
            {
                // Counted as a body made either way: the bench tells frames that bring something into play by it.
                BodiesMade++;
                if (col.IsTrigger && !OwnBodyForEveryTrigger) StandInStatic(c, t);
                else
                {
                    var p = t.Position;
                    c.OwnStatic = _sim.CreateBody(new AVec(p.X, p.Y), t.Rotation * Deg2Rad, ABodyType.Static);
                    c.OwnStatic.Tag = c;
                }
            }
            else if (moved)
            {
                if (c.OnShared) MoveStandIn(c, t);
                else MoveBody(c.OwnStatic!, t);
                BoxMoved(c);
            }
            if (c.OnShared && !col.IsTrigger) OwnBodyFor(c);
            else if (c.OwnStatic is { } own && col.IsTrigger && !OwnBodyForEveryTrigger) StandInFor(c, own);
            body = c.OnShared ? SharedStaticFor() : c.OwnStatic!;
        }

        // The shape in the carrying body's frame.
        var half = col.WorldHalfSize();
        Vector2 center;
        float angle;
        if (hostTransform == t)
        {
            var s = t.LossyScale;
            center = col.Offset * new Vector2(s.X, s.Y);
            angle = 0;
        }
        else
        {
            var w = t.TransformPoint(new Vector3(col.Offset, 0));
            var hp = hostTransform.Position;
            var d = new Vector2(w.X - hp.X, w.Y - hp.Y);
            var (sin, cos) = MathF.SinCos(-hostTransform.Rotation * Deg2Rad);
            center = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            angle = (t.Rotation - hostTransform.Rotation) * Deg2Rad;
        }

        bool same = c.Fixture is not null && !c.ShapeDirty
            && c.FixtureLayer == obj.Layer && c.FixtureTrigger == col.IsTrigger
            && Near(center, c.LocalCenter) && Near(half, c.HalfSize) && MathF.Abs(angle - c.LocalAngle) < PoseTolerance;
        c.SyncedVersion = t.Version;
        c.ShapeDirty = false;
        c.FixtureLayer = obj.Layer;
        c.FixtureTrigger = col.IsTrigger;
        if (same) return;

        RemoveFixture(c);
        c.LocalCenter = center;
        c.HalfSize = half;
        c.LocalAngle = angle;
        if (half.X < MinHalfSize || half.Y < MinHalfSize) return;
        var key = new ShapeKey(center, half, angle, c.OnShared, c.OnShared ? c.StaticPos : default, c.OnShared ? c.StaticAngle : 0);
        AFixture fixture;
        bool made = false;
        if (TakeSpare(c, key) is { } spare)
        {
            // Made from the same corners before: attached the way a new one would be, so the
            // simulation sees the same steps (and keeps its contact order).
            fixture = spare;
            fixture.Shape.Density = 1f;
            body.Add(fixture);
        }
        else
        {
            var verts = new Vertices(4);
            for (int k = 0; k < 4; k++)
            {
                var v = Corner(center, half, angle, k);
                // On a shared body the corners go where the trigger's own body would have put them.
                verts.Add(c.OnShared ? Place(v, c.StaticPos, c.StaticAngle) : v);
            }
            fixture = body.CreateFixture(new PolygonShape(verts, 1f));
            ShapesMade++;
            made = true;
        }
        c.SpareKeyNow = key;
        fixture.Tag = c;
        fixture.IsSensor = col.IsTrigger;
        fixture.Friction = col.Friction;
        fixture.Restitution = col.Bounciness;
        SetFixture(c, fixture);
        if (made) PrepareFiling(c);
        if (host is not null) ApplyMass(host.Proxy!);
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < PoseTolerance && MathF.Abs(a.Y - b.Y) < PoseTolerance;

    /// <summary>The body a collider moves with: the nearest one on its object or above it.</summary>
    private RigidBody? FindHost(ColliderProxy c)
    {
        for (var t = c.Tr; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is null) continue;
            // Activation reaches components one by one; a collider may come before its body.
            if (rb.Proxy?.Native is null && rb.SceneObject.ActiveInHierarchy) Register(rb);
            return rb.Proxy?.Native is not null ? rb : null;
        }
        return null;
    }

    /// <summary>Every change of a collider's shape goes through here, so the per-layer lists stay true.</summary>
    private void SetFixture(ColliderProxy c, AFixture? fixture)
    {
        _layerListsVersion++;
        if (c.Fixture is not null)
        {
            var list = _byLayer[c.LayerSlotLayer];
            var last = list[^1];
            list[c.LayerSlot] = last;
            last.LayerSlot = c.LayerSlot;
            list.RemoveAt(list.Count - 1);
            c.LayerSlot = -1;
        }
        if (c.InTriggerList)
        {
            _triggerList.RemoveAt(_triggerList.BinarySearch(c, ByStamp));
            c.InTriggerList = false;
        }
        c.Fixture = fixture;
        BoxMoved(c);
        // A new fixture (or one taken back) may sit on another layer or body: its trigger pass is made anew.
        c.FullPass = c.FreshFixture = true;
        if (fixture is not null)
        {
            var list = _byLayer[c.LayerSlotLayer = c.FixtureLayer];
            c.LayerSlot = list.Count;
            list.Add(c);
            if (c.FixtureTrigger)
            {
                _triggerList.Insert(~_triggerList.BinarySearch(c, ByStamp), c);
                c.InTriggerList = true;
                RoomForContacts(c);
            }
        }
    }

    // Room for a trigger's contacts as it is listed (it comes into play): as many as the cells its
    // box can span hold, so a trigger passing over a crowd (the camera's view) makes no garbage.
    // Each contact lives in one trigger's pass, so the set of all contacts gets room for them all.
    private void RoomForContacts(ColliderProxy c)
    {
        var box = Area.Of(WorldBox(c));
        int room = ShapeColumns.MostNear(box.Grow(box.Slack).Grow(FilingRoom));
        if (room <= c.ContactRoom) return;
        _contactRoom += room - c.ContactRoom;
        c.ContactRoom = room;
        c.Pass.EnsureCapacity(room);
        c.PrevPass.EnsureCapacity(room);
        c.Retests.EnsureCapacity(room);
        // Grown by doubling: a level lists its triggers one by one.
        int want = (int)Math.Min(_contactRoom, int.MaxValue / 4), have = _touchingSet.EnsureCapacity(0);
        if (have < want) _touchingSet.EnsureCapacity(Math.Max(want, 2 * have));
        if (_ended.Capacity < want) _ended.Capacity = _begun.Capacity = Math.Max(want, 2 * _ended.Capacity);
    }

    private long _contactRoom;

    // The triggers with a shape, in the order of the list of colliders: the trigger search reads these.
    private readonly List<ColliderProxy> _triggerList = new();
    private static readonly IComparer<ColliderProxy> ByStamp = Comparer<ColliderProxy>.Create(static (a, b) => a.Stamp.CompareTo(b.Stamp));

    private void RemoveFixture(ColliderProxy c)
    {
        if (c.Fixture is not { } f) return;
        SetFixture(c, null);
        var body = f.Body;
        if (body is not null)
        {
            body.Remove(f);
            KeepSpare(c, f);
            if (body.Tag is BodyProxy rb) ApplyMass(rb);
        }
    }

    /// <summary>Keeps a fixture just taken off for a later shape of the same corners; the older spare goes.</summary>
    private static void KeepSpare(ColliderProxy c, AFixture f)
    {
        var key = c.SpareKeyNow;
        if (c.Spare is not null && c.SpareKey.Same(key)) return;
        c.Spare2 = c.Spare;
        c.Spare2Key = c.SpareKey;
        c.Spare = f;
        c.SpareKey = key;
    }

    private static AFixture? TakeSpare(ColliderProxy c, ShapeKey key)
    {
        AFixture? f = null;
        if (c.Spare is not null && c.SpareKey.Same(key))
        {
            f = c.Spare;
            c.Spare = c.Spare2;
            c.SpareKey = c.Spare2Key;
            c.Spare2 = null;
        }
        else if (c.Spare2 is not null && c.Spare2Key.Same(key))
        {
            f = c.Spare2;
            c.Spare2 = null;
        }
        // One still on a body (dropped with a whole body) cannot be attached again.
        return f is { Body: null } ? f : null;
    }

    private void DropShape(ColliderProxy c)
    {
        RemoveFixture(c);
        DropStatic(c);
        c.Host = null;
    }

    /// <summary>Takes away a collider's static body of its own, or its stand-in on a shared one.</summary>
    private void DropStatic(ColliderProxy c)
    {
        if (c.OwnStatic is not null)
        {
            _sim.Remove(c.OwnStatic);
            c.OwnStatic = null;
        }
        c.OnShared = false;
    }

    private void Compact()
    {
        if (_movingDirty)
        {
            _movingDirty = false;
            _moving.RemoveAll(static b =>
            {
                if (b.Native is { BodyType: not ABodyType.Static }) return false;
                b.InMoving = false;
                return true;
            });
        }
        if (_bodiesDirty)
        {
            _bodiesDirty = false;
            _bodies.RemoveAll(static b =>
            {
                if (b.Native is not null) return false;
                b.Listed = false;
                return true;
            });
        }
        if (_collidersDirty)
        {
            _collidersDirty = false;
            _colliders.RemoveAll(static c =>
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
        foreach (var rb in _moving)
        {
            // A body ignores the world's gravity exactly when its scale is not 1: only those need their scale read.
            if (rb.Native is not { } n || n.BodyType != ABodyType.Dynamic || !n.IgnoreGravity) continue;
            float scale = rb.Body.GravityScale;
            if (scale == 1f || scale == 0f || !n.Awake) continue;
            n.ApplyForce(new AVec(g.X * n.Mass * scale, g.Y * n.Mass * scale));
        }
    }

    /// <summary>Moved bodies write their transforms, parents before children.</summary>
    private void WriteTransforms()
    {
        _writeOrder.Clear();
        int minDepth = int.MaxValue, maxDepth = 0;
        for (int i = 0; i < _moving.Count; i++)
        {
            var rb = _moving[i];
            if (rb.Native is null || rb.Native.BodyType == ABodyType.Static) continue;
            int depth = 0;
            for (var t = rb.Tr.Parent; t is not null; t = t.Parent) depth++;
            minDepth = Math.Min(minDepth, depth);
            maxDepth = Math.Max(maxDepth, depth);
            _writeOrder.Add((depth, i));
        }
        if (maxDepth > minDepth) _writeOrder.Sort(ByDepthThenIndex);
        foreach (var (_, i) in _writeOrder)
        {
            var rb = _moving[i];
            var n = rb.Native!;
            var p = n.Position;
            var pos = new Vector2(p.X, p.Y);
            rb.PreviousPosition = rb.CurrentPosition;
            bool turned = !rb.Body.FixedRotation && n.Rotation != rb.CurrentAngle;
            if (pos == rb.CurrentPosition && !turned) continue;
            rb.CurrentPosition = pos;
            var t = rb.Tr;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (turned)
            {
                rb.CurrentAngle = n.Rotation;
                t.Rotation = n.Rotation / Deg2Rad;
            }
            // A body that did not move keeps its old version: if a parent body's write carried its
            // transform along, the next sync moves the body after it.
            rb.SyncedVersion = t.Version;
            foreach (var f in n.FixtureList)
                if (f.Tag is ColliderProxy moved) BoxMoved(moved);
        }
    }

    // ---- shapes in world space -------------------------------------------------------------

    // Inlined: returned through memory, the box is read back wider than it was written, which stalls.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static OrientedBox WorldBox(ColliderProxy c)
    {
        AVec p;
        float angle;
        if (c.OnShared)
        {
            p = c.StaticPos;
            angle = c.StaticAngle;
        }
        else
        {
            var body = c.Fixture!.Body;
            p = body.Position;
            angle = body.Rotation;
        }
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

    private readonly List<ColliderProxy> _found = new();
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _collectFixture;

    private bool CollectFixture(AFixture f)
    {
        if (f.Tag is ColliderProxy c && c.Registered && c.Collider.Enabled) _found.Add(c);
        return true;
    }

    private static readonly Comparison<ColliderProxy> BySequence = static (a, b) => a.Seq.CompareTo(b.Seq);

    /// <summary>Colliders whose broad-phase box meets <paramref name="area"/>, in creation order.</summary>
    private List<ColliderProxy> Candidates(Bounds area)
    {
        _found.Clear();
        var aabb = new AABB(new AVec(area.Min.X, area.Min.Y), new AVec(area.Max.X, area.Max.Y));
        _sim.QueryAABB(_collectFixture, ref aabb);
        if (_found.Count > 1) _found.Sort(BySequence);
        return _found;
    }
}

public static class PhysicsWorldExtensions
{
    /// <summary>The world's physics, made on first use.</summary>
    public static PhysicsWorld Physics2D(this World world) => world.Service<PhysicsWorld>();
}
