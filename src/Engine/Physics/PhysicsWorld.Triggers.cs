namespace Buccaneer.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A trigger contact between two colliders, the earlier made first.</summary>
    internal readonly record struct ContactPair(ColliderProxy A, ColliderProxy B)
    {
        public static ContactPair Of(ColliderProxy x, ColliderProxy y) => x.Collider.Sequence < y.Collider.Sequence ? new(x, y) : new(y, x);
    }

    // Contacts after the last step, in the order they were found (kept so reports come in a fixed order).
    private List<ContactPair> _touching = new();
    private HashSet<ContactPair> _touchingSet = new();
    private List<ContactPair> _nextTouching = new();
    private HashSet<ContactPair> _nextTouchingSet = new();
    private readonly List<ContactPair> _ended = new();
    private readonly List<ContactPair> _begun = new();
    private readonly List<ColliderProxy> _triggerCandidates = new();

    /// <summary>Colliders whose box moved, came or went before the last step's trigger search.</summary>
    public int MovedLastStep { get; private set; }

    /// <summary>Triggers whose contacts the last step had to find again (the others kept theirs).</summary>
    public int TriggerPassesLastStep { get; private set; }

    /// <summary>Number of trigger contacts after the last step.</summary>
    public int TriggerContactCount => _touching.Count;

    /// <summary>
    /// Every trigger against every other collider it overlaps, static ones included. Aether's own
    /// sensor contacts are not used: it makes none between two bodies that do not move, and a
    /// disabled or destroyed collider must still end its contacts.
    /// <para>
    /// A trigger's pass is kept from step to step and made again only when the trigger or
    /// something that was or now is near it moved, changed shape, came or went (or when a contact
    /// waits for a first-frame hook). The passes are read in the same order as ever, so the
    /// contacts and their reports come in the same order as a search of every trigger would give.
    /// </para>
    /// </summary>
    private void FindTriggerContacts()
    {
        MovedLastStep = _boxChanged.Count;
        TriggerPassesLastStep = 0;
        // What moved makes its own pass again; a still trigger near it only looks at its pair
        // with it again (each of its other pairs is as it was).
        foreach (var c in _boxChanged) c.PassDirty = true;
        foreach (var c in _boxChanged)
        {
            c.BoxChanged = false;
            bool has = c.Registered && c.Fixture is not null;
            var now = has ? WorldBox(c).Aabb : default;
            if (c.HadSearchedBox || has)
            {
                var area = c.HadSearchedBox && has ? c.SearchedBox.Encapsulate(now) : has ? now : c.SearchedBox;
                _near.Clear();
                var aabb = new nkast.Aether.Physics2D.Collision.AABB(new nkast.Aether.Physics2D.Common.Vector2(area.Min.X, area.Min.Y),
                    new nkast.Aether.Physics2D.Common.Vector2(area.Max.X, area.Max.Y));
                _sim.QueryAABB(_collectTrigger, ref aabb);
                foreach (var t in _near)
                    if (!t.PassDirty && t != c) Retest(t, c);
            }
            c.SearchedBox = now;
            c.HadSearchedBox = has;
        }
        _boxChanged.Clear();

        _nextTouching.Clear();
        _nextTouchingSet.Clear();
        foreach (var c in _triggerList)
        {
            if (!c.Registered || c.Fixture is null || !c.Collider.IsTrigger) continue;
            if (c.PassDirty)
            {
                c.PassDirty = Pass(c);
                TriggerPassesLastStep++;
            }
            foreach (var pair in c.Pass)
                if (_nextTouchingSet.Add(pair)) _nextTouching.Add(pair);
        }
    }

    /// <summary>Finds the trigger's contacts anew; true when one waits for a first-frame hook (look again next step).</summary>
    private bool Pass(ColliderProxy c)
    {
        bool waiting = false;
        c.Pass.Clear();
        var box = WorldBox(c);
        _triggerCandidates.Clear();
        _triggerCandidates.AddRange(Candidates(box.Aabb));
        foreach (var o in _triggerCandidates)
        {
            if (o == c || o.Fixture is null || o.Fixture.Body == c.Fixture!.Body) continue;
            // Two triggers: the earlier one's pass finds the pair.
            if (o.Collider.IsTrigger && o.Collider.Sequence < c.Collider.Sequence) continue;
            if (!_layers.Collides(c.FixtureLayer, o.FixtureLayer)) continue;
            if (!BoxGeometry.Overlaps(box, WorldBox(o))) continue;
            var pair = ContactPair.Of(c, o);
            // A behaviour made during this frame's steps has not had its first-frame hook yet:
            // the contact begins at the first step after it.
            if (!_touchingSet.Contains(pair) && (WaitsForStart(c) || WaitsForStart(o)))
            {
                waiting = true;
                continue;
            }
            c.Pass.Add(pair);
        }
        return waiting;
    }

    private static bool WaitsForStart(ColliderProxy c)
    {
        foreach (var comp in c.Obj.Components)
            if (comp is Behaviour { StartCalled: false } b && b.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Ends first, then beginnings, so a player stepping from one platform onto the next is let go
    /// by the first before the second takes it. Hooks may destroy or switch off anything.
    /// </summary>
    private void DeliverTriggerReports()
    {
        _ended.Clear();
        _begun.Clear();
        foreach (var p in _touching)
            if (!_nextTouchingSet.Contains(p)) _ended.Add(p);
        foreach (var p in _nextTouching)
            if (!_touchingSet.Contains(p)) _begun.Add(p);
        (_touching, _nextTouching) = (_nextTouching, _touching);
        (_touchingSet, _nextTouchingSet) = (_nextTouchingSet, _touchingSet);
        if (_ended.Count == 0 && _begun.Count == 0) return;

        // Read in place: nothing a hook can do adds to these two lists.
        foreach (var p in _ended)
        {
            Report(p.A, p.B, enter: false);
            Report(p.B, p.A, enter: false);
        }
        foreach (var p in _begun)
        {
            // Gone before its turn (a report before it destroyed or disabled one side): no
            // beginning, and so no end to come.
            if (!InSimulation(p.A) || !InSimulation(p.B))
            {
                if (_touchingSet.Remove(p)) _touching.Remove(p);
                continue;
            }
            Report(p.A, p.B, enter: true);
            Report(p.B, p.A, enter: true);
        }
    }

    private static bool InSimulation(ColliderProxy c) => c.Registered && c.Fixture is not null;

    // The hooks as kept delegates reading the other collider from here, so a report makes no garbage.
    private Collider? _reportOther;
    private Action<Behaviour>? _enterHook, _exitHook;

    private void Report(ColliderProxy self, ColliderProxy otherProxy, bool enter)
    {
        var world = _world;
        if (world is null) return;
        var obj = self.Obj;
        var other = otherProxy.Collider;
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        _enterHook ??= x => x.OnTriggerEnter(_reportOther!);
        _exitHook ??= x => x.OnTriggerExit(_reportOther!);
        _reportOther = other;
        BehaviourHooks.CallAll(obj, enter ? "OnTriggerEnter" : "OnTriggerExit", enter ? _enterHook : _exitHook);
    }

    /// <summary>Whether two colliders touch through a trigger after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) =>
        a.Proxy is { } pa && b.Proxy is { } pb && _touchingSet.Contains(ContactPair.Of(pa, pb));

    private readonly List<ColliderProxy> _boxChanged = new();
    private readonly List<ColliderProxy> _near = new();
    private nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate? _collectTriggerDelegate;
    private nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate _collectTrigger => _collectTriggerDelegate ??= CollectTrigger;

    private bool CollectTrigger(nkast.Aether.Physics2D.Dynamics.Fixture f)
    {
        if (f.Tag is ColliderProxy { Registered: true } t && t.Collider.Enabled && t.Collider.IsTrigger) _near.Add(t);
        return true;
    }

    /// <summary>
    /// The trigger's pair with <paramref name="o"/> found again, as its pass would find it, at the
    /// place its pass would put it (the other sides in creation order).
    /// </summary>
    private void Retest(ColliderProxy t, ColliderProxy o)
    {
        if (!t.Registered || t.Fixture is null) return;
        var pass = t.Pass;
        for (int i = 0; i < pass.Count; i++)
            if (pass[i].A == o || pass[i].B == o) { pass.RemoveAt(i); break; }
        if (!o.Registered || !o.Collider.Enabled || o.Fixture is null || o.Fixture.Body == t.Fixture.Body) return;
        if (o.Collider.IsTrigger && o.Collider.Sequence < t.Collider.Sequence) return;
        if (!_layers.Collides(t.FixtureLayer, o.FixtureLayer)) return;
        if (!BoxGeometry.Overlaps(WorldBox(t), WorldBox(o))) return;
        var pair = ContactPair.Of(t, o);
        if (!_touchingSet.Contains(pair) && (WaitsForStart(t) || WaitsForStart(o)))
        {
            // Waiting for a first-frame hook: the whole pass looks again, step by step.
            t.PassDirty = true;
            return;
        }
        long seq = o.Collider.Sequence;
        int at = 0;
        while (at < pass.Count && (pass[at].A == t ? pass[at].B : pass[at].A).Collider.Sequence < seq) at++;
        pass.Insert(at, pair);
    }

    /// <summary>The collider's box in the simulation changed (moved, made, removed) since the last search.</summary>
    private void BoxMoved(ColliderProxy c)
    {
        if (c.BoxChanged) return;
        c.BoxChanged = true;
        _boxChanged.Add(c);
    }
}
