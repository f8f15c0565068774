using System.Runtime.InteropServices;

namespace Buccaneer.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A trigger contact between two colliders, the earlier made first.</summary>
    internal readonly record struct ContactPair(ColliderProxy A, ColliderProxy B)
    {
        public static ContactPair Of(ColliderProxy x, ColliderProxy y) => x.Seq < y.Seq ? new(x, y) : new(y, x);

        public ColliderProxy Other(ColliderProxy self) => A == self ? B : A;

        public bool Is(in ContactPair o) => ReferenceEquals(A, o.A) && ReferenceEquals(B, o.B);
    }

    /// <summary>Pairs by the identity of their two sides.</summary>
    private sealed class PairIdentity : IEqualityComparer<ContactPair>
    {
        public bool Equals(ContactPair x, ContactPair y) => x.Is(y);

        public int GetHashCode(ContactPair p) =>
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.A) * -1640531535 ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.B);
    }

    // The contacts after the last step. Each lives in the pass of the one trigger that finds it
    // (the trigger side; of two triggers, the earlier made), so the contacts in order are the
    // passes of the trigger list read one after the other.
    private readonly HashSet<ContactPair> _touchingSet = new(new PairIdentity());
    private readonly List<ContactPair> _ended = new();
    private readonly List<ContactPair> _begun = new();
    private readonly List<ColliderProxy> _triggerCandidates = new();
    // Every shape, triggers marked: what moved finds the triggers near it, a moved trigger the shapes in its bands.
    private readonly ShapeColumns _shapes = new();
    // Triggers whose pass this step looks at; those of them whose contacts changed.
    private readonly ShapeList _touched = new();
    private readonly List<ColliderProxy> _changed = new();
    // Triggers to look at next step: a contact waits for a first-frame hook, or a report dropped
    // a contact that their pass still holds.
    private readonly List<ColliderProxy> _nextAnew = new(), _nextDiff = new();
    private readonly ShapeList _near = new();
    private readonly ShapeList _boxChanged = new(), _moved = new();
    // Moved this step and filed with the wide shapes; the shapes near a unit whose leave to skip is reckoned.
    private readonly ShapeList _movedWide = new(), _budgetNear = new();
    private bool _allTriggersAnew;
    private int _skipped;
    private long _searchStep;

    /// <summary>Colliders whose box moved, changed, came or went before the last step's trigger search.</summary>
    public int MovedLastStep { get; private set; }

    /// <summary>Triggers whose contacts the last step had to find anew from the broad phase.</summary>
    public int TriggerPassesLastStep { get; private set; }

    /// <summary>Trigger-collider pairs the last step tested one by one (the rest kept what they were).</summary>
    public int TriggerPairsRetestedLastStep { get; private set; }

    /// <summary>Searches of moved shapes the last step skipped (nothing near them could have changed).</summary>
    public int SearchesSkippedLastStep { get; private set; }

    /// <summary>Number of trigger contacts after the last step.</summary>
    public int TriggerContactCount => _touchingSet.Count;

    /// <summary>
    /// Every trigger finds all its contacts from the broad phase at every step: the slow search
    /// the kept one must always agree with (for checking it; a game never needs this).
    /// </summary>
    public bool SearchEveryTriggerAnew { get; set; }

    /// <summary>
    /// Every trigger against every other collider it overlaps, static ones included. Aether's own
    /// sensor contacts are not used: it makes none between two bodies that do not move, and a
    /// disabled or destroyed collider must still end its contacts.
    /// <para>
    /// Only what can have changed is looked at. A pair is tested again when either side moved,
    /// changed shape, came or went: what moved finds the triggers near its old and new box in a
    /// grid of the shapes. A trigger that moved keeps the pairs that cannot have changed (a still
    /// shape deep inside its old and new box stays touching, one outside both stays apart) and
    /// tests the shapes in the bands along the edges of the two boxes. A trigger with a new shape,
    /// a turned box or a contact waiting for a first-frame hook finds all its contacts anew. The
    /// result, and the order of the reports, is what a search of every trigger would give.
    /// </para>
    /// </summary>
    private void FindTriggerContacts()
    {
        long step = ++_searchStep;
        int anew = 0, retested = 0;
        _skipped = 0;
        _touched.Clear();
        bool all = _allTriggersAnew || SearchEveryTriggerAnew;
        _allTriggersAnew = false;
        foreach (var t in all ? _triggerList : _nextAnew)
            if (IsActiveTrigger(t))
            {
                t.FullPass = true;
                Touch(t, step);
            }
        _nextAnew.Clear();
        foreach (var t in _nextDiff) Touch(t, step);
        _nextDiff.Clear();

        NoteMoved(step);

        ColliderProxy? partner = null;
        var moved = _moved.AsSpan();
        for (int m = 0; m < moved.Length; m++)
        {
            var c = moved[m];
            if (!c.HadSearchedBox && !c.HasNowBox || c.ServedStep == step) continue;
            // Moved with the same shape, unturned: a still shape clear inside or outside both its
            // boxes keeps its pair with it as it was (the camera's area passing over coins). One
            // that moved too finds the pair from its own side (its bands or its pass).
            var (outer, shifted, slack) = SearchArea(c);
            if (IsActiveTrigger(c) && !c.FullPass)
            {
                // A trigger: its pairs with others that moved, and every shape in its bands; the
                // triggers among those look again at the pairs they hold with it.
                bool fresh = c.TouchStep != step;
                Touch(c, step);
                // Its lists are read only when they may hold something: a trigger touched just now
                // has nothing queued (a moving platform's trigger with no one on it reads neither).
                if (c.PassCount > 0)
                    foreach (var p in CollectionsMarshal.AsSpan(c.Pass))
                    {
                        var o = p.Other(c);
                        if (o.MovedStep == step && !SameAsBefore(c, o)) c.Retests.Add(o);
                    }
                if (partner is not null && (!Companions(partner, c) || !Small(outer)))
                {
                    var (po, ps, pl) = SearchArea(partner);
                    NearSearchOrSkip(partner, po, ps, pl, step);
                    partner = null;
                }
                // Or the shape just after it, moving with it (a coin's solid core).
                if (partner is null && Small(outer) && m + 1 < moved.Length && moved[m + 1] is var after && Companions(c, after)
                    && !(IsActiveTrigger(after) && !after.FullPass) && after.HadSearchedBox && after.HasNowBox && Small(SearchArea(after).Outer))
                    partner = after;
                if (MaySkip(c, partner, step))
                {
                    // Nothing near can have changed but, maybe, their pair with each other.
                    if (partner is not null)
                    {
                        if (!MatesStayApart(c, partner)) c.Retests.Add(partner);
                        partner.ServedStep = step;
                        partner = null;
                    }
                    // Nothing to look at: its pass stays as it is, untouched.
                    if (fresh && c.Retests.Count == 0) Untouch(c);
                    continue;
                }
                if (partner is not null)
                {
                    // One search serves this trigger and the shape moving with it (a moving
                    // platform's floor and its trigger); it finds that shape too, unless the two
                    // share a body and are apart: such a pair never touches.
                    var (pOuter, pShifted, pSlack) = SearchArea(partner);
                    _shapes.Begin(except: c, also: SameCarrier(c, partner) && !PassHolds(c, partner) ? partner : null);
                    _near.Clear();
                    _shapes.QueryMore(outer.Union(pOuter), _near);
                    foreach (var t in _near)
                        if (IsActiveTrigger(t) && t.ShapeSlot.Box.Meets(pOuter)) LookAgain(t, partner, step, pShifted, pSlack);
                    partner.ServedStep = step;
                }
                else
                {
                    _near.Clear();
                    QueryBands(_shapes, c, c.SearchedArea, c.NowArea, _near);
                }
                // Queued for its own pass only where the pair may have changed: a still shape
                // clear inside or outside both its boxes keeps it, and so does one that moved and
                // overlaps it as before (as its pass's update would find).
                float keepSlack = MovedSlack(c);
                foreach (var o in _near)
                {
                    if (IsActiveTrigger(o)) LookAgain(o, c, step, shifted, slack);
                    if (!KeepsPair(c, o, step, keepSlack)) c.Retests.Add(o);
                }
                Reckon(c, partner, step);
                partner = null;
                // Nothing found to look at again: its pass stays as it is, untouched.
                if (fresh && c.Retests.Count == 0) Untouch(c);
                continue;
            }
            if (partner is not null)
            {
                var (po, ps, pl) = SearchArea(partner);
                NearSearchOrSkip(partner, po, ps, pl, step);
                partner = null;
            }
            if (m + 1 < moved.Length && moved[m + 1] is var next && Companions(c, next) && IsActiveTrigger(next) && !next.FullPass
                && c.HadSearchedBox && c.HasNowBox && Small(outer))
            {
                partner = c;
                continue;
            }
            NearSearchOrSkip(c, outer, shifted, slack, step);
        }
        if (partner is not null)
        {
            var (po, ps, pl) = SearchArea(partner);
            NearSearchOrSkip(partner, po, ps, pl, step);
        }

        UpdatePasses(step, ref anew, ref retested);

        foreach (var c in _boxChanged)
        {
            c.SearchedBox = c.NowBox;
            c.SearchedArea = c.NowArea;
            c.HadSearchedBox = c.HasNowBox;
            c.FreshFixture = false;
        }
        _boxChanged.Clear();
        MovedLastStep = _moved.Count;
        TriggerPassesLastStep = anew;
        TriggerPairsRetestedLastStep = retested;
        SearchesSkippedLastStep = _skipped;
        Diff();
    }

    /// <summary>
    /// What moved: its box now, and its place in the columns. A shape put back where it was (a
    /// script setting the same position every frame) changed nothing. Apart from the search so
    /// each loop gets the registers to itself.
    /// </summary>
    private void NoteMoved(long step)
    {
        _moved.Clear();
        _movedWide.Clear();
        // Read as spans where nothing is added to the list while it is read.
        var changed = _boxChanged.AsSpan();
        // A few moved shapes are still in the cache from the solver's step: fetching costs them more than it saves.
        bool fetch = changed.Length > FetchFrom;
        for (int i = 0; i < changed.Length; i++)
        {
            // The moved shapes were last read before the solver ran and are out of the cache by
            // now: the fetches for the ones a few ahead overlap this one's work.
            if (fetch)
            {
                if (i + LookAhead < changed.Length) Prefetch.Lines(changed[i + LookAhead], ProxyBytes);
                if (i + LookAhead / 2 < changed.Length) FetchParts(changed[i + LookAhead / 2]);
                if (i + 2 < changed.Length && changed[i + 2].Fixture is { } ahead) Prefetch.Lines(ahead.Body, AetherBodyBytes);
            }
            var c = changed[i];
            c.BoxChanged = false;
            c.HasNowBox = InSimulation(c);
            c.NowBox = c.HasNowBox ? WorldBox(c) : default;
            if (c.HasNowBox && c.HadSearchedBox && !c.FreshFixture && c.NowBox.Center == c.SearchedBox.Center
                && c.NowBox.Half == c.SearchedBox.Half && c.NowBox.Angle == c.SearchedBox.Angle) continue;
            c.MovedStep = step;
            // Only moved, same shape and unturned: its pairs' overlaps can be read off its old and new box.
            c.Shifted = c.HasNowBox && c.HadSearchedBox && !c.FreshFixture && c.NowBox.AxisAligned && c.SearchedBox.AxisAligned;
            _moved.Add(c);
            if (c.HasNowBox)
            {
                var box = c.NowArea = Area.Of(c.NowBox);
                if (c.Shifted)
                {
                    var swept = c.SearchedArea.Union(box);
                    float slack = c.MoveSlack = swept.Slack;
                    c.MoveOuter = swept.Grow(slack);
                }
                box = box.Grow(box.Slack);
                // Filed with room to move: refiled only when it leaves that room (every use of
                // what the grid finds tests the boxes themselves).
                var slot = c.ShapeSlot;
                if (!slot.Filed || slot.Trigger != c.InTriggerList || !slot.Box.Holds(box)) _shapes.Place(slot, box.Grow(FilingRoom), c.InTriggerList);
                _shapes.MarkMoved(slot, step, _movedWide);
            }
            else
            {
                _shapes.Remove(c.ShapeSlot);
            }

            // What a moved trigger must do: find all its contacts anew, or only what may have changed.
            if (!IsActiveTrigger(c))
            {
                // Gone or no longer a trigger: its contacts end (or pass to the other side).
                if (c.Published) Touch(c, step);
                continue;
            }
            if (!c.Published || !c.HadSearchedBox || !c.SearchedBox.AxisAligned || !c.NowBox.AxisAligned)
                c.FullPass = true;
            // The others are looked at in their turn below, unless their search is skipped.
            if (c.FullPass) Touch(c, step);
        }
    }

    /// <summary>Each trigger looked at this step: its pass updated, or found anew; those that changed are listed for the report.</summary>
    private void UpdatePasses(long step, ref int anew, ref int retested)
    {
        _changed.Clear();
        foreach (var t in _touched)
        {
            bool active = IsActiveTrigger(t);
            if (active && !t.FullPass)
            {
                retested += t.Retests.Count;
                var result = Update(t, step);
                t.Retests.Clear();
                if (result == PassUpdate.Kept)
                {
                    // Its pass stands as it was; the report still wants the old one beside it.
                    if (t.ForceDiff)
                    {
                        t.PrevPass.Clear();
                        t.PrevPass.AddRange(t.Pass);
                        _changed.Add(t);
                    }
                    continue;
                }
                if (result == PassUpdate.Waiting)
                {
                    anew++;
                    if (Pass(t))
                    {
                        t.FullPass = true;
                        _nextAnew.Add(t);
                    }
                    if (t.ForceDiff || !SamePairs(t.Pass, t.PrevPass)) _changed.Add(t);
                }
                else _changed.Add(t);
                continue;
            }
            (t.Pass, t.PrevPass) = (t.PrevPass, t.Pass);
            t.Pass.Clear();
            if (active)
            {
                anew++;
                if (Pass(t)) _nextAnew.Add(t);
                else t.FullPass = false;
            }
            t.Retests.Clear();
            if (t.ForceDiff || !SamePairs(t.Pass, t.PrevPass)) _changed.Add(t);
        }
    }

    private const int LookAhead = 8, AetherBodyBytes = 256, FetchFrom = 16;
    // A proxy's fields up to the last that a moving shape's search reads (those declared after them are not).
    private const int ProxyBytes = 400;

    /// <summary>Starts fetching what the search reads of a moved shape beside its proxy.</summary>
    private static void FetchParts(ColliderProxy c)
    {
        Prefetch.Object(c.ShapeSlot);
        Prefetch.Object(c.Fixture);
        if (c.PassCount == 0) return;
        Prefetch.Object(c.Pass);
        Prefetch.Object(c.Retests);
    }

    // Read from the proxy, not the collider: the sync before the step made its shape match the
    // collider's flag, and nothing changes it before the search.
    private static bool IsActiveTrigger(ColliderProxy c) => c.InTriggerList && c.FixtureTrigger;

    /// <summary>
    /// A shape's box during the search: worked out this step if it moved, else the one of its last
    /// search (every change of a shape's box marks it moved).
    /// </summary>
    private static OrientedBox BoxNow(ColliderProxy c, long step) => c.MovedStep == step ? c.NowBox : c.SearchedBox;

    /// <summary>Queues trigger <paramref name="t"/>'s pair with <paramref name="c"/>, which moved near it, to be tested again where it may have changed.</summary>
    private void LookAgain(ColliderProxy t, ColliderProxy c, long step, bool shifted, float slack)
    {
        if (t == c) return;
        // The earlier trigger of two finds their pair; skipped only when that cannot have
        // changed (a trigger with the fixture of its last full pass).
        if (c.Collider.IsTrigger && c.Seq < t.Seq && c.Published && !c.FullPass) return;
        if (shifted && t.MovedStep != step && t.SearchedBox.AxisAligned && Same(c.SearchedArea, c.NowArea, t.SearchedArea, slack)) return;
        // Both moved: a moved trigger looks at its own pass anyway, and this pair stays as it was.
        if (t.MovedStep == step && SameAsBefore(t, c)) return;
        Touch(t, step);
        if (!t.FullPass) t.Retests.Add(c);
    }

    /// <summary>Takes back the touch of a trigger touched last and given nothing to look at.</summary>
    private void Untouch(ColliderProxy t)
    {
        if (_touched.Last != t) return;
        _touched.RemoveLast();
        t.TouchStep = -1;
    }

    private void Touch(ColliderProxy t, long step)
    {
        if (t.TouchStep == step) return;
        // Its queue is empty: every trigger touched has it cleared at the end of the search.
        t.TouchStep = step;
        _touched.Add(t);
    }

    /// <summary>
    /// Queues for a moved trigger the still shapes whose pair with it may have changed: those
    /// meeting the bands between the edges of its old and new box. A shape clear inside both
    /// boxes overlapped before and still does; one clear outside both never did and does not.
    /// </summary>
    private const float BandsFrom = 8f;

    /// <summary>The triggers near a moved shape look again at their pairs with it.</summary>
    private void NearSearch(ColliderProxy c, in Area outer, bool shifted, float slack, long step)
    {
        _near.Clear();
        if (shifted) QueryBands(_shapes, c, c.SearchedArea, c.NowArea, _near, triggers: true);
        else _shapes.Query(outer, _near, except: c, triggers: true);
        foreach (var t in _near)
            if (IsActiveTrigger(t)) LookAgain(t, c, step, shifted, slack);
    }

    private void NearSearchOrSkip(ColliderProxy c, in Area outer, bool shifted, float slack, long step)
    {
        if (MaySkip(c, null, step)) return;
        NearSearch(c, outer, shifted, slack, step);
        Reckon(c, null, step);
    }

    // How far from a moving shape its still neighbours are looked at for its leave to skip its search.
    private const float BudgetReach = 0.5f;

    /// <summary>
    /// Whether a moved shape (and the mate searched with it) may skip its search this step: at its
    /// last search, a step ago or in a row of skipped steps up to then, every shape near enough
    /// to matter lay clear of its edges by more than it has moved since, and no other shape has
    /// moved near it since. Its pairs with them all stay as they were; a pair with a shape far
    /// off cannot change before it moves that far.
    /// </summary>
    private bool MaySkip(ColliderProxy c, ColliderProxy? mate, long step)
    {
        if (!Keeps(c, mate, step) || mate is not null && !Keeps(mate, c, step)) return false;
        // Another shape moving near: its place is new to the leave (it may stop there).
        if (_shapes.MovedNear(c.BudgetCheck, step, c.ShapeSlot, mate?.ShapeSlot)) return false;
        // A wide one (the camera's area) never skips its own search, which finds their pairs
        // now; the leave lasts no further.
        long until = WideMovedNear(c.BudgetCheck) ? -1 : step;
        c.BudgetStep = until;
        if (mate is not null) mate.BudgetStep = until;
        _skipped++;
        return true;
    }

    // Members of a unit are filed in cells, never with the wide shapes.
    private bool WideMovedNear(in Area area)
    {
        foreach (var w in _movedWide)
            if (w.ShapeSlot.Box.Meets(area)) return true;
        return false;
    }

    /// <summary>
    /// Two shapes moving together, apart on one axis at the last search and moved along the
    /// other alone since: that part of their test gives what it gave, so they stay apart.
    /// </summary>
    private static bool MatesStayApart(ColliderProxy c, ColliderProxy mate) =>
        c.MatesApartY && SameBits(c.NowBox.Center.Y, c.BudgetCenter.Y) && SameBits(mate.NowBox.Center.Y, mate.BudgetCenter.Y)
        || c.MatesApartX && SameBits(c.NowBox.Center.X, c.BudgetCenter.X) && SameBits(mate.NowBox.Center.X, mate.BudgetCenter.X);

    private static bool SameBits(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);

    private static bool Keeps(ColliderProxy m, ColliderProxy? mate, long step)
    {
        if (m.BudgetStep != step - 1 || m.BudgetMate != mate || !Eligible(m, step)) return false;
        Area a = m.BudgetArea, b = m.NowArea;
        float dx = MathF.Max(MathF.Abs(a.MinX - b.MinX), MathF.Abs(a.MaxX - b.MaxX)), dy = MathF.Max(MathF.Abs(a.MinY - b.MinY), MathF.Abs(a.MaxY - b.MaxY));
        if (MathF.Max(dx, dy) < m.Budget) return true;
        // Along one axis only: every test on the other axis gives what it gave.
        var center = m.NowBox.Center;
        return SameBits(center.Y, m.BudgetCenter.Y) && dx < m.BudgetX || SameBits(center.X, m.BudgetCenter.X) && dy < m.BudgetY;
    }

    /// <summary>Moved with the same shape, unturned, filed in cells; a trigger with its pass kept from step to step.</summary>
    private static bool Eligible(ColliderProxy m, long step) =>
        m.MovedStep == step && m.Shifted && m.ShapeSlot.Filed && !ShapeColumns.IsWide(m.ShapeSlot)
        && (!IsActiveTrigger(m) || !m.FullPass && m.Published && !m.ForceDiff);

    /// <summary>After a search: how far the shape (and its mate) may move before the next must run.</summary>
    private void Reckon(ColliderProxy c, ColliderProxy? mate, long step)
    {
        c.BudgetStep = -1;
        if (mate is not null) mate.BudgetStep = -1;
        if (!Eligible(c, step) || mate is not null && !Eligible(mate, step)) return;
        var area = mate is null ? c.NowArea : c.NowArea.Union(mate.NowArea);
        var range = area.Grow(BudgetReach);
        // Among others moving (the player under the camera's area) a leave would seldom be used.
        if (_shapes.MovedNear(range, step, c.ShapeSlot, mate?.ShapeSlot)) return;
        // Generous room for rounding: twice what the box tests allow anywhere near.
        float room = 2 * range.Grow(BudgetReach).Slack;
        Leave cl = new(BudgetReach - room), ml = cl;
        bool cTrigger = IsActiveTrigger(c), mTrigger = mate is not null && IsActiveTrigger(mate);
        _budgetNear.Clear();
        // Without a trigger of their own, only the triggers near them can narrow the leave.
        _shapes.Query(range, _budgetNear, except: c, triggers: !cTrigger && !mTrigger);
        foreach (var o in _budgetNear)
        {
            if (o == mate) continue;
            bool oTrigger = IsActiveTrigger(o);
            if (!cTrigger && !oTrigger && !mTrigger) continue;
            bool still = o.MovedStep != step;
            if (!(still ? o.HadSearchedBox && o.SearchedBox.AxisAligned : o.HasNowBox && o.NowBox.AxisAligned)) return;
            ref readonly var ob = ref still ? ref o.SearchedBox : ref o.NowBox;
            ref readonly var oa = ref still ? ref o.SearchedArea : ref o.NowArea;
            if (cTrigger || oTrigger) cl.Narrow(c.NowBox, c.NowArea, ob, oa, room);
            if (mate is not null && (mTrigger || oTrigger)) ml.Narrow(mate.NowBox, mate.NowArea, ob, oa, room);
        }
        if (!cl.Any || mate is not null && !ml.Any) return;
        (c.BudgetStep, c.Budget, c.BudgetX, c.BudgetY, c.BudgetCenter, c.BudgetArea, c.BudgetCheck, c.BudgetMate) = (step, cl.All, cl.X, cl.Y, c.NowBox.Center, c.NowArea, range, mate);
        if (mate is null) return;
        (mate.BudgetStep, mate.Budget, mate.BudgetX, mate.BudgetY, mate.BudgetCenter, mate.BudgetArea, mate.BudgetCheck, mate.BudgetMate) = (step, ml.All, ml.X, ml.Y, mate.NowBox.Center, mate.NowArea, range, c);
        c.MatesApartX = !BoxGeometry.OverlapsAlong(c.NowBox, mate.NowBox, y: false);
        c.MatesApartY = !BoxGeometry.OverlapsAlong(c.NowBox, mate.NowBox, y: true);
    }

    /// <summary>How far a shape may move, any way or along one axis, before a test with a shape near it could give something else.</summary>
    private struct Leave
    {
        public float All, X, Y;

        public Leave(float reach) => All = X = Y = reach;

        public readonly bool Any => All > 0 || X > 0 || Y > 0;

        /// <summary>
        /// Against unturned box <paramref name="o"/>: overlapping on both axes by more than a
        /// shift, or apart on one by more, they test the same after it. Along x alone, the y
        /// part of the test stays as it is: apart there, they stay apart however far it goes.
        /// </summary>
        public void Narrow(in OrientedBox box, in Area a, in OrientedBox o, in Area oa, float room)
        {
            float inX = MathF.Min(a.MaxX - oa.MinX, oa.MaxX - a.MinX), inY = MathF.Min(a.MaxY - oa.MinY, oa.MaxY - a.MinY);
            float gapX = MathF.Max(oa.MinX - a.MaxX, a.MinX - oa.MaxX), gapY = MathF.Max(oa.MinY - a.MaxY, a.MinY - oa.MaxY);
            float gap = MathF.Max(gapX, gapY);
            All = MathF.Min(All, (gap > 0 ? gap : MathF.Min(inX, inY)) - room);
            if (BoxGeometry.OverlapsAlong(box, o, y: true)) X = MathF.Min(X, (gapX > 0 ? gapX : inX) - room);
            if (BoxGeometry.OverlapsAlong(box, o, y: false)) Y = MathF.Min(Y, (gapY > 0 ? gapY : inY) - room);
        }
    }

    /// <summary>Two shapes that move together: on one object, or carried by one body.</summary>
    private static bool Companions(ColliderProxy a, ColliderProxy b) =>
        a.Obj == b.Obj || SameCarrier(a, b);

    private static bool Small(in Area outer) => outer.MaxX - outer.MinX < BandsFrom && outer.MaxY - outer.MinY < BandsFrom;

    /// <summary>The area a moved shape searches (its old and new box, those it has, with room for rounding), whether it only shifted, and that room.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static (Area Outer, bool Shifted, float Slack) SearchArea(ColliderProxy c)
    {
        if (c.Shifted) return (c.MoveOuter, true, c.MoveSlack);
        var (outer, slack) = Around(c);
        return (outer, false, slack);
    }

    /// <summary>The boxes a moved shape had and has, with room for rounding about them, and that room.</summary>
    private static (Area Outer, float Slack) Around(ColliderProxy c)
    {
        var area = c.HadSearchedBox && c.HasNowBox ? c.SearchedArea.Union(c.NowArea) : c.HasNowBox ? c.NowArea : c.SearchedArea;
        float slack = area.Slack;
        return (area.Grow(slack), slack);
    }
    private const float FilingRoom = 0.25f;

    private static void QueryBands(ShapeColumns index, ColliderProxy t, in Area before, in Area now, ShapeList found, bool triggers = false)
    {
        var outer = before.Union(now);
        float slack = outer.Slack;
        outer = outer.Grow(slack);
        var inner = before.Intersect(now).Grow(-slack);
        // Four bands cost more than one search where the box spans a cell or two.
        if (inner.IsEmpty || Small(outer))
        {
            index.Begin(except: t);
            index.QueryMore(outer, found, triggers);
            return;
        }
        Span<Area> bands = stackalloc Area[4];
        int n;
        bool alongX = true, alongY = true;
        if (SameBits(t.SearchedBox.Center.Y, t.NowBox.Center.Y) && SameBits(t.SearchedBox.Half.Y, t.NowBox.Half.Y))
        {
            // Moved along x alone: the y part of every test gives what it gave, and a shape clear
            // of the side bands (the whole height) lies inside both boxes along x: only the pairs
            // in those bands can change (the camera's area following a run).
            bands[0] = new Area(outer.MinX, outer.MinY, inner.MinX, outer.MaxY);
            bands[1] = new Area(inner.MaxX, outer.MinY, outer.MaxX, outer.MaxY);
            n = 2;
            alongY = false;
        }
        else if (SameBits(t.SearchedBox.Center.X, t.NowBox.Center.X) && SameBits(t.SearchedBox.Half.X, t.NowBox.Half.X))
        {
            // Along y alone: the top and bottom bands, the whole width so the corners are in them.
            bands[0] = new Area(outer.MinX, outer.MinY, outer.MaxX, inner.MinY);
            bands[1] = new Area(outer.MinX, inner.MaxY, outer.MaxX, outer.MaxY);
            n = 2;
            alongX = false;
        }
        else
        {
            Area.Ring(outer, inner, bands);
            n = 4;
        }
        bands = bands[..n];
        // A wide shape (the camera's area) reads the shapes near its edges from its own list.
        if (index.QueryEdges(t.ShapeSlot, before, now, outer, inner, alongX, alongY, found, triggers)) return;
        index.Begin(except: t);
        foreach (var b in bands) index.QueryMore(b, found, triggers);
    }

    private enum PairState { Apart, Touching, Waiting }

    /// <summary>Whether trigger <paramref name="t"/>'s pass holds its pair with <paramref name="o"/>.</summary>
    /// <param name="held">The trigger's pass held the pair before this step (so it is a contact now, unless a report dropped it).</param>
    private PairState Test(ColliderProxy t, in OrientedBox box, ColliderProxy o, out ContactPair pair, bool held = false)
    {
        pair = default;
        // The boxes first: most pairs looked at again are apart, and this reads nothing but the proxy.
        if (o == t || o.Fixture is null || !BoxGeometry.Overlaps(box, BoxNow(o, _searchStep))) return PairState.Apart;
        if (!o.Registered || !o.Collider.Enabled || SameCarrier(o, t)) return PairState.Apart;
        // Two triggers: the earlier one's pass finds the pair.
        if (o.Collider.IsTrigger && o.Seq < t.Seq) return PairState.Apart;
        if (!_layers.Collides(t.FixtureLayer, o.FixtureLayer)) return PairState.Apart;
        pair = ContactPair.Of(t, o);
        // A behaviour made during this frame's steps has not had its first-frame hook yet:
        // the contact begins at the first step after it.
        if ((!held || t.ForceDiff) && !_touchingSet.Contains(pair) && (WaitsForStart(t) || WaitsForStart(o))) return PairState.Waiting;
        return PairState.Touching;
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
            switch (Test(c, box, o, out var pair))
            {
                case PairState.Waiting: waiting = true; break;
                case PairState.Touching: c.Pass.Add(pair); break;
            }
        return waiting;
    }

    private static readonly Comparison<ColliderProxy> ByCollider = static (a, b) => a.Seq.CompareTo(b.Seq);

    private enum PassUpdate { Kept, Changed, Waiting }

    /// <summary>
    /// The trigger's pass as it was, with its pairs with the others queued for it tested again and
    /// put in their places. Kept: none of them changed, and the pass is left as it stands (its
    /// old list untouched); Changed: the new pass is built in the spare list, the old one kept
    /// beside it; Waiting: one waits for a first-frame hook (pass anew; the old pass is kept beside).
    /// </summary>
    private PassUpdate Update(ColliderProxy t, long step)
    {
        var retests = t.Retests;
        if (retests.Count > 16) retests.Sort(ByCollider);
        else
            for (int k = 1; k < retests.Count; k++)
            {
                var x = retests[k];
                long key = x.Seq;
                int j = k - 1;
                for (; j >= 0 && retests[j].Seq > key; j--) retests[j + 1] = retests[j];
                retests[j + 1] = x;
            }
        var prev = t.Pass;
        var pass = t.PrevPass;
        var box = BoxNow(t, step);
        // A trigger that moved: a still shape whose overlap on each axis is clearly the same
        // for the old box and the new keeps its state (the bands find such long floors and walls).
        bool moved = t.MovedStep == step;
        float slack = moved ? MovedSlack(t) : 0;
        // Nothing is copied until a pair differs from what the pass holds: most steps none does.
        bool copying = false;
        int i = 0;
        ColliderProxy? last = null;
        var held0 = CollectionsMarshal.AsSpan(prev);
        foreach (var o in CollectionsMarshal.AsSpan(retests))
        {
            if (o == last) continue;
            last = o;
            long seq = o.Seq;
            while (i < held0.Length && held0[i].Other(t).Seq < seq)
            {
                if (copying) pass.Add(held0[i]);
                i++;
            }
            bool held = i < held0.Length && held0[i].Other(t) == o;
            bool keeps = moved && KeepsPair(t, o, step, slack);
            ContactPair pair = default;
            if (!keeps)
            {
                var state = Test(t, box, o, out pair, held);
                if (state == PairState.Waiting)
                {
                    pass.Clear();
                    (t.Pass, t.PrevPass) = (pass, prev);
                    return PassUpdate.Waiting;
                }
                // Touching as held: the same pair (both sides are the same colliders).
                keeps = (state == PairState.Touching) == held;
            }
            if (keeps)
            {
                if (held)
                {
                    if (copying) pass.Add(held0[i]);
                    i++;
                }
                continue;
            }
            if (!copying)
            {
                copying = true;
                pass.Clear();
                pass.AddRange(held0[..i]);
            }
            if (held) i++;
            else pass.Add(pair);
        }
        if (!copying) return PassUpdate.Kept;
        pass.AddRange(held0[i..]);
        (t.Pass, t.PrevPass) = (pass, prev);
        return PassUpdate.Changed;
    }

    /// <summary>The room for rounding about a moved shape's old and new box together.</summary>
    private static float MovedSlack(ColliderProxy t) => t.Shifted ? t.MoveSlack : t.SearchedArea.Union(t.NowArea).Slack;

    /// <summary>
    /// Whether moved trigger <paramref name="t"/>'s pair with <paramref name="o"/> is as it was: a
    /// still unturned shape clear inside or outside both its boxes, or one that moved and overlaps
    /// it as before.
    /// </summary>
    private static bool KeepsPair(ColliderProxy t, ColliderProxy o, long step, float slack) =>
        o.MovedStep != step
            ? o.Fixture is not null && o.SearchedBox.AxisAligned && Same(t.SearchedArea, t.NowArea, o.SearchedArea, slack)
            : SameAsBefore(t, o);

    /// <summary>Whether an unturned box overlaps <paramref name="before"/> and <paramref name="now"/> alike, by a clear margin on each axis.</summary>
    private static bool Same(in Area before, in Area now, in Area o, float slack)
    {
        bool inX = o.MinX < before.MaxX - slack && o.MaxX > before.MinX + slack && o.MinX < now.MaxX - slack && o.MaxX > now.MinX + slack;
        bool inY = o.MinY < before.MaxY - slack && o.MaxY > before.MinY + slack && o.MinY < now.MaxY - slack && o.MaxY > now.MinY + slack;
        bool outX = (o.MaxX < before.MinX - slack || o.MinX > before.MaxX + slack) && (o.MaxX < now.MinX - slack || o.MinX > now.MaxX + slack);
        bool outY = (o.MaxY < before.MinY - slack || o.MinY > before.MaxY + slack) && (o.MaxY < now.MinY - slack || o.MinY > now.MaxY + slack);
        return outX || outY || inX && inY;
    }

    /// <summary>
    /// Whether two shapes that both moved this step, unturned and with the same shapes, overlap now
    /// as they did before by a clear margin on each axis: both times well inside each other's
    /// reach, or both times well apart (a moving platform under the camera's area).
    /// </summary>
    private static bool SameAsBefore(ColliderProxy t, ColliderProxy o)
    {
        if (!t.Shifted || !o.Shifted) return false;
        ref readonly var before = ref t.SearchedArea;
        ref readonly var oBefore = ref o.SearchedArea;
        float slack = MathF.Max(t.MoveSlack, o.MoveSlack);
        ref readonly var now = ref t.NowArea;
        ref readonly var oNow = ref o.NowArea;
        // Well inside before, it cannot have been well apart too (the room is never negative):
        // only the box now is left to test, and the other way round.
        if (oBefore.MinX < before.MaxX - slack && oBefore.MaxX > before.MinX + slack && oBefore.MinY < before.MaxY - slack && oBefore.MaxY > before.MinY + slack)
            return oNow.MinX < now.MaxX - slack && oNow.MaxX > now.MinX + slack && oNow.MinY < now.MaxY - slack && oNow.MaxY > now.MinY + slack;
        bool outBefore = oBefore.MaxX < before.MinX - slack || oBefore.MinX > before.MaxX + slack || oBefore.MaxY < before.MinY - slack || oBefore.MinY > before.MaxY + slack;
        return outBefore && (oNow.MaxX < now.MinX - slack || oNow.MinX > now.MaxX + slack || oNow.MaxY < now.MinY - slack || oNow.MinY > now.MaxY + slack);
    }

    private static bool PassHolds(ColliderProxy t, ColliderProxy o)
    {
        foreach (var p in CollectionsMarshal.AsSpan(t.Pass))
            if (p.Other(t) == o) return true;
        return false;
    }

    private static bool SamePairs(List<ContactPair> a, List<ContactPair> b)
    {
        var x = CollectionsMarshal.AsSpan(a);
        var y = CollectionsMarshal.AsSpan(b);
        if (x.Length != y.Length) return false;
        for (int i = 0; i < x.Length; i++)
            if (!x[i].Is(y[i])) return false;
        return true;
    }

    private static readonly Comparison<ColliderProxy> ByPublished = static (a, b) => a.PublishedStamp.CompareTo(b.PublishedStamp);

    /// <summary>
    /// The contacts that ended, in the order of the last step's contacts, and those that began,
    /// in the order of this step's: only the passes that changed can hold either.
    /// </summary>
    private void Diff()
    {
        _ended.Clear();
        _begun.Clear();
        if (_changed.Count > 1) _changed.Sort(ByPublished);
        foreach (var t in _changed)
        {
            var prev = t.PrevPass;
            var pass = t.Pass;
            int j = 0;
            foreach (var p in prev)
            {
                long seq = p.Other(t).Seq;
                while (j < pass.Count && pass[j].Other(t).Seq < seq) j++;
                if (j < pass.Count && pass[j].Is(p)) continue;
                // Gone from here: ended, unless the other side's pass took it over.
                if (_touchingSet.Contains(p) && !HeldBy(p.Other(t), p)) _ended.Add(p);
            }
        }
        bool restamped = false;
        foreach (var t in _changed) restamped |= t.PublishedStamp != t.Stamp;
        if (restamped) _changed.Sort(ByStampOrder);
        foreach (var t in _changed)
        {
            var prev = t.PrevPass;
            int j = 0;
            foreach (var p in t.Pass)
            {
                long seq = p.Other(t).Seq;
                while (j < prev.Count && prev[j].Other(t).Seq < seq) j++;
                bool kept = j < prev.Count && prev[j].Is(p);
                if ((!kept || t.ForceDiff) && !_touchingSet.Contains(p)) _begun.Add(p);
            }
        }
        foreach (var p in _ended) _touchingSet.Remove(p);
        foreach (var p in _begun) _touchingSet.Add(p);
        foreach (var t in _touched)
        {
            t.ForceDiff = false;
            t.Published = IsActiveTrigger(t);
            t.PublishedStamp = t.Stamp;
            if (!t.Published)
            {
                t.Pass.Clear();
            }
            t.PassCount = t.Pass.Count;
        }
    }

    private static readonly Comparison<ColliderProxy> ByStampOrder = static (a, b) => a.Stamp.CompareTo(b.Stamp);

    private static bool HeldBy(ColliderProxy owner, ContactPair p)
    {
        if (!owner.Published && !IsActiveTrigger(owner)) return false;
        foreach (var q in CollectionsMarshal.AsSpan(owner.Pass))
            if (q.Is(p)) return true;
        return false;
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
            // beginning, and so no end to come. The pass holding it reports it again if the
            // pair still overlaps at the next step.
            if (!InSimulation(p.A) || !InSimulation(p.B))
            {
                if (_touchingSet.Remove(p))
                {
                    ReDiff(p.A, p);
                    ReDiff(p.B, p);
                }
                continue;
            }
            Report(p.A, p.B, enter: true);
            Report(p.B, p.A, enter: true);
        }
    }

    private void ReDiff(ColliderProxy owner, ContactPair p)
    {
        if (owner.ForceDiff || !HeldBy(owner, p)) return;
        owner.ForceDiff = true;
        _nextDiff.Add(owner);
    }

    private static bool InSimulation(ColliderProxy c) => c.Registered && c.Fixture is not null;

    // The hooks as kept delegates reading the other collider from here, made with the world, so
    // even the first report makes no garbage.
    private Collider? _reportOther;
    private readonly Action<Behaviour> _enterHook, _exitHook;

    private void Report(ColliderProxy self, ColliderProxy otherProxy, bool enter)
    {
        var world = _world;
        if (world is null) return;
        var obj = self.Obj;
        var other = otherProxy.Collider;
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
        _reportOther = other;
        BehaviourHooks.CallAll(obj, enter ? "OnTriggerEnter" : "OnTriggerExit", enter ? _enterHook : _exitHook);
    }

    /// <summary>Whether two colliders touch through a trigger after the last step.</summary>
    public bool AreTouching(Collider a, Collider b) =>
        a.Proxy is { } pa && b.Proxy is { } pb && _touchingSet.Contains(ContactPair.Of(pa, pb));

    // The search's own lists hold at most every collider once: room for all as one is listed.
    private void RoomForTriggerSearch(int colliders)
    {
        _shapes.Reserve(colliders);
        _boxChanged.EnsureCapacity(colliders);
        _movedWide.EnsureCapacity(colliders);
        _budgetNear.EnsureCapacity(colliders);
        _moved.EnsureCapacity(colliders);
        _touched.EnsureCapacity(colliders);
        _changed.EnsureCapacity(colliders);
        _near.EnsureCapacity(colliders);
        _nextAnew.EnsureCapacity(colliders);
        _nextDiff.EnsureCapacity(colliders);
        _triggerCandidates.EnsureCapacity(colliders);
    }

    /// <summary>A shape just made: the grid gets room for it where it is now, as the search will file it.</summary>
    private void PrepareFiling(ColliderProxy c)
    {
        var box = Area.Of(WorldBox(c));
        _shapes.Prepare(c.ShapeSlot, box.Grow(box.Slack).Grow(FilingRoom));
    }

    /// <summary>The collider's box in the simulation changed (moved, made, removed) since the last search.</summary>
    private void BoxMoved(ColliderProxy c)
    {
        if (c.BoxChanged) return;
        c.BoxChanged = true;
        _boxChanged.Add(c);
    }
}
