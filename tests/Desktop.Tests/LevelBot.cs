/*
 * Plays a level by queueing key events, deciding afresh on each poll from the state of the world.
 * The first poll with a player in play runs Prepare, which builds the route planner and one goal
 * for each target plus the flag. After that PollDevices works down a fixed order and returns at
 * the first step that applies: finish the move under way, get off an enemy, steer a fall, fight,
 * choose a goal, then take the next edge of the cheapest path. Moves are simulated on the current
 * geometry before they start, and their program, frame count and aim stay in fields between polls.
 * All key changes pass through Set, which keeps _held in step with what the world was told.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Levels;

namespace Buccaneer.Desktop.Tests;

/// <summary>
/// Plays any level from the keyboard, reading only the world: it plans a way over the standing
/// places of the map (walks, drops, jumps and ferry rides, each tried with the pirate's own
/// motion), visits every chest, barrel, enemy and skull, nearest first, fights what it meets,
/// times saws and ferries by looking ahead, drinks a health potion when low and ends at the flag.
/// It only presses keys; the run it makes is recorded like any other.
/// </summary>
public sealed class LevelBot : IPlatform
{
    /// <summary>
    /// Time advances by this much per frame, so the frame counts in this class read as sixtieths of
    /// a second: 90 is a second and a half.
    /// </summary>
    private const float Step = 1f / 60f;
    private const float FightReach = 1.25f;
    private const float BoxReach = 0.95f;
    /// <summary>
    /// Counted in _goalFrames, which does not always rise by one. Plain progress allows 1500 polls
    /// (25 seconds), waiting at a spot adds 3 a poll (about 500 polls), and having no path adds 11
    /// (about 137).
    /// </summary>
    private const int GoalBudget = 1500;

    private readonly string _mapPath;
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _tapped = new();
    private int _frame;
    private TerrainGrid? _grid;
    private LevelPlanner? _planner;
    private readonly List<Goal> _goals = new();
    private Goal? _goal;
    private int _goalFrames;

    // The move being made.
    private MoveProgram? _move;
    /// <summary>
    /// Zero on the poll that starts a move and raised before it is read on later polls, so whoever
    /// starts a move must press a jump due at frame 0 itself.
    /// </summary>
    private int _moveFrame;
    /// <summary>
    /// World X to steer for. While _aimFerry is a valid index, that ferry's current X is used
    /// instead. It keeps its value after a move ends, so a later fall can still be steered towards
    /// it.
    /// </summary>
    private float _aimX;
    private int _aimFerry = -1;
    private int _waited;
    private int _sinceJump;
    private int _airFrames;
    /// <summary>
    /// Edges given up on, as pairs of node indexes (from, to). Entries stay for the life of the
    /// bot, and only the path search to a goal consults them.
    /// </summary>
    private readonly HashSet<(int, int)> _blocked = new();
    /// <summary>Places at the flag: touching it ends the level, so only the last way goes there.</summary>
    private readonly HashSet<int> _flagNodes = new();
    private (int, int) _stalledEdge;
    private int _stalled;
    /// <summary>
    /// Where to return after a skull jump that needs it; null when the move has no way back.
    /// </summary>
    private float? _backX;
    private Goal? _skull;

    public LevelBot(string mapPath) => _mapPath = mapPath;

    public bool Running => true;
    public void Attach(World world) { }
    public float FrameTime() => Step;
    public void Present(World world) { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }

    public List<string> Trace { get; } = new();
    public bool Verbose { get; init; }
    public int? FinishedAt { get; private set; }

    /// <summary>
    /// Something to visit. Done and Spots are functions because the answers change during play: an
    /// enemy's spots follow the enemy. Skull is set only for skulls, which are taken by a planned
    /// jump rather than a strike. Tries counts how often Choose picked the goal.
    /// </summary>
    private sealed class Goal
    {
        public required string Name;
        public required Func<bool> Done;
        public required Func<IEnumerable<int>> Spots;
        public Vector2? Skull;
        public Func<Vector3>? Where;
        public bool Flag;
        public int Tries;
    }

    public void PollDevices(World world, bool deliver)
    {
        _frame++;
        // Last poll's taps are released before anything is decided. Tap ignores a key that is
        // still held, so without this a second press of the same key would be lost.
        foreach (var key in _tapped) Set(world, key, false);
        _tapped.Clear();

        var p = Player.Instance;
        // Nothing is decided while the game is paused or over. All keys are let go, and the first
        // such poll after a win or death with time stopped fixes FinishedAt.
        if (p is null || world.Time.TimeScale == 0 || p.isVictory || p.isDead || LevelStatusManager.Instance?.pausedPopup?.ActiveSelf == true)
        {
            ReleaseAll(world);
            if (p is not null && (p.isVictory || p.isDead) && world.Time.TimeScale == 0 && FinishedAt is null)
            {
                FinishedAt = _frame;
                Trace.Add($"finished at {_frame}: {(p.isVictory ? "victory" : "dead")}");
            }
            return;
        }
        // Planning needs the level's objects in place, so it waits for the first poll with a live
        // player. The plan is not rebuilt afterwards.
        if (_planner is null) Prepare(world);
        // Rebuilt on each poll, so ferries are where they are now and the boxes are the ones still
        // there.
        var live = LevelGeometryBuilder.FromWorld(world, _grid!, boxes: true);
        var state = StateOf(world, p, live);
        var pos = p.Transform.Position;
        // Vertical speed is also near zero at the top of a jump, so all jumps must be back too,
        // and there must be a ferry or known floor underfoot.
        bool grounded = p.jumpLeft == p.maxJumps && MathF.Abs(p.Body.Velocity.Y) < 0.05f && (state.Riding >= 0 || state.OnGround(live));
        if (_frame % (Verbose ? 5 : 30) == 0)
            Trace.Add(FormattableString.Invariant($"{_frame}: ({pos.X:F2}, {pos.Y:F2}) v ({p.Body.Velocity.X:F1}, {p.Body.Velocity.Y:F1}) j{p.jumpLeft} hp {p.currentHealth} ride {state.Riding} ferries {string.Join(",", live.Ferries.Select(f => $"{f.Pos.X:F1}/{f.Pos.Y:F1}"))} goal {_goal?.Name} move {_move} {string.Join(" ", MissionManager.Instance?.GetMissionStatus() ?? Array.Empty<string>())}"));

        if (p.currentHealth <= 14 && PotionManager.Instance is { isBoostHealth: false, healthPotionQuantity: > 0 })
            Tap(world, Key.Digit2);

        // A move under way owns the keys until it ends. Nothing below runs meanwhile, not even
        // Fight, because other key presses would spoil the simulated path.
        if (_move is { } m)
        {
            _moveFrame++;
            // The second jump counts from the first: with FirstJump 4 and SecondJump 10, Space is
            // tapped on frames 4 and 14.
            bool jump = _moveFrame == m.FirstJump || (m.SecondJump != MoveProgram.None && _moveFrame == m.FirstJump + m.SecondJump);
            // Once the skull is taken, the aim turns back to the starting place, often while still
            // in the air.
            if (_backX is { } bx && _skull is { } sk && sk.Done()) _aimX = bx;
            float ax = _aimFerry >= 0 && _aimFerry < live.Ferries.Count ? live.Ferries[_aimFerry].Pos.X : _aimX;
            float dx = ax - pos.X;
            // The dead zone of 0.12 stops the bot from flicking between left and right around its
            // aim.
            Walk(world, MathF.Abs(dx) < 0.12f ? 0 : MathF.Sign(dx));
            if (jump) Jump(world);
            // True while a jump is still to come, so touching the floor between two jumps does not
            // end the move.
            bool pending = m.SecondJump != MoveProgram.None && _moveFrame < m.FirstJump + m.SecondJump || m.FirstJump > _moveFrame;
            // The first three frames do not count, as the player may still look grounded just
            // after take-off. Landing on the wanted ferry also ends the move.
            bool done = !pending && _moveFrame > 3 && (grounded || (_aimFerry >= 0 && state.Riding == _aimFerry));
            // A plain walk ends on arrival, even within those first frames.
            if (m.FirstJump == MoveProgram.None && grounded && MathF.Abs(dx) < 0.12f) done = true;
            // Gives up after 200 frames (3.3 seconds) or as soon as the player loses control, so
            // the bot plans again from wherever it is.
            if (done || _moveFrame > 200 || !p.inputEnable) _move = null;
            return;
        }
        _airFrames = grounded ? 0 : _airFrames + 1;
        // More than 40 frames off known floor with little vertical speed suggests standing on
        // something the map does not hold.
        if ((grounded || _airFrames > 40) && MathF.Abs(p.Body.Velocity.Y) < 4)
        {
            // Standing on an enemy's back (a hopper's): get off sideways, towards the goal if it is that way.
            var side = world.FindAll<Enemy>().Where(e => !e.isDead).Select(e => e.Transform.Position)
                .Where(e => MathF.Abs(e.X - pos.X) < 1f && pos.Y - e.Y > 0.3f && pos.Y - e.Y < 2f).Select(e => pos.X >= e.X ? 1f : -1f).FirstOrDefault();
            // Zero means no enemy is underneath. Otherwise the side leads away from the enemy's
            // centre: right when the player is at or beyond its X.
            if (side != 0)
            {
                Walk(world, side);
                return;
            }
        }
        if (!grounded)
        {
            // Knocked about or falling: steer back over the aim.
            float dx = (_aimFerry >= 0 && _aimFerry < live.Ferries.Count ? live.Ferries[_aimFerry].Pos.X : _aimX) - pos.X;
            // The aim left by the last move still serves here, after a knock or a move that was
            // cut short.
            Walk(world, MathF.Abs(dx) < 0.12f ? 0 : MathF.Sign(dx));
            return;
        }

        if (Fight(world, p, pos)) return;

        // The goal: the nearest one left, the flag last.
        int here = NodeOf(pos, state.Riding);
        if (here == NoNode)
        {
            // Off every standing place (in a pit, on a box): jump to one of the nearest, hurt or not.
            var bare = new LevelGeometry(_grid!) { Ferries = live.Ferries };
            // Only the terrain, ferries and boxes go into this geometry, so the search is not held
            // back by anything else in the live one.
            bare.Boxes.AddRange(live.Boxes);
            // A node's C is its column, so C + 0.5 is the middle. Each candidate costs a simulated
            // search, hence only the twelve nearest are tried.
            foreach (var i in Enumerable.Range(0, _planner!.Nodes.Count)
                         .OrderBy(i => MathF.Abs(_planner.Nodes[i].C + 0.5f - pos.X) + MathF.Abs(_planner.Nodes[i].Y - pos.Y)).Take(12))
                if (LevelPlanner.Find(bare, state, _planner.Nodes[i].C, _planner.Nodes[i].Y, copy: true) is { } way)
                {
                    _move = way.Program;
                    _moveFrame = 0;
                    _aimX = _planner.Nodes[i].C + 0.5f;
                    _aimFerry = -1;
                    Walk(world, MathF.Sign(_aimX - pos.X));
                    if (way.Program.FirstJump == 0) Jump(world);
                    return;
                }
            // On a box or a ledge between places: step to the nearest place at or below.
            var near = Enumerable.Range(0, _planner!.Nodes.Count).Where(i => _planner.Nodes[i].Y <= MathF.Round(pos.Y) + 0.01f)
                .OrderBy(i => MathF.Abs(_planner.Nodes[i].C + 0.5f - pos.X) + 0.3f * (MathF.Round(pos.Y) - _planner.Nodes[i].Y)).DefaultIfEmpty(-1).First();
            // In a pit of spikes: out by the nearest side.
            if (near < 0) near = Enumerable.Range(0, _planner.Nodes.Count).OrderBy(i => MathF.Abs(_planner.Nodes[i].C + 0.5f - pos.X) + MathF.Abs(_planner.Nodes[i].Y - pos.Y)).First();
            float nx = _planner.Nodes[near].C + 0.5f;
            // The counter rises only while the place is more than half a unit higher, which gives
            // one jump in twelve polls.
            if (_planner.Nodes[near].Y > pos.Y + 0.5f && _sinceJump++ > 10) { Jump(world); _sinceJump = 0; }
            Walk(world, MathF.Sign(nx - pos.X));
            return;
        }
        // A goal that ran out of budget is not marked as done, so Choose may pick it once more.
        if (_goal is not null && (_goal.Done() || _goalFrames > GoalBudget))
        {
            if (!_goal.Done()) Trace.Add($"gave up {_goal.Name} at {_frame}");
            _goal = null;
        }
        if (_goal is null)
        {
            _goal = Choose(here, pos);
            _goalFrames = 0;
            if (_goal is not null) Trace.Add($"{_frame}: goal {_goal.Name}");
        }
        _goalFrames++;
        if (_goal is null) { Walk(world, 0); return; }
        // This must come after the choice of goal, since Ride reads _goal. A ferry has no node, so
        // the path search below cannot start from one.
        if (here == RideNode) { Ride(world, live, state); return; }

        // Back on firm ground, the planned ferry edge no longer applies. It survives the boarding
        // jump because a move under way returns earlier.
        _rideEdge = null;

        var spots = _goal.Spots().ToHashSet();
        if (spots.Contains(here) && state.Riding < 0)
        {
            if (_goal.Skull is { } skull)
            {
                if (LevelPlanner.SkullProgram(live, state, skull, copy: true) is { } sp)
                {
                    Start(sp.Program, skull.X, -1);
                    // Start clears _backX, so the way back has to be set after it.
                    _backX = sp.Back ? pos.X : null;
                    _skull = _goal;
                    return;
                }
                Walk(world, 0);
                return;
            }
            // A chest, barrel or enemy out of reach from here: step to it.
            var w = _goal.Where?.Invoke() ?? pos;
            // Beside an enemy out of reach above (a hopper in the air): wait for it to come down.
            float reach = _goal.Name.Contains("Enemy") ? 1.1f : 0.3f;
            // An enemy is approached to 1.1, inside FightReach, so Fight takes over as soon as it
            // is level with the player.
            Walk(world, MathF.Abs(w.X - pos.X) < reach ? 0 : MathF.Sign(w.X - pos.X));
            _goalFrames += 2;
            return;
        }
        // Takes the cheapest path over all spots, without blocked edges and, unless the flag is
        // the goal, without places that touch the flag.
        var path = spots.Select(s => _planner!.Path(here, s, (n, e) => !_blocked.Contains((n, e.To)) && (_goal.Flag || !_flagNodes.Contains(e.To)))).Where(x => x is not null).OrderBy(x => x!.Sum(e => e.Cost)).FirstOrDefault();
        if (path is null || path.Count == 0) { _goalFrames += 10; Walk(world, 0); return; }
        var edge = path[0];
        // Walks on one floor go in one stretch.
        int k = 0;
        // Joins walking edges into one, stopping before a timed place or one 8 or more columns
        // away. From X 0.5 the stretch can reach column 8 (7.5 away) but not column 9.
        while (edge.Kind == MoveKind.Walk && k + 1 < path.Count && path[k + 1].Kind == MoveKind.Walk && !_planner!.Timed.Contains(path[k + 1].To)
               && MathF.Abs(_planner.Nodes[path[k + 1].To].C - pos.X) < 8) edge = path[++k];
        if (TryEdge(live, state, edge)) return;
        // A chest or barrel in the way: go up to it and break it.
        {
            var (tc, ty) = _planner!.Nodes[edge.To];
            float way = MathF.Sign(tc + 0.5f - pos.X);
            var box = world.FindAll<Box>().Where(b => !b.isBroken).Select(b => b.Transform.Position)
                .Where(b => MathF.Abs(b.Y - pos.Y) < 0.5f && (b.X - pos.X) * way > 0 && MathF.Abs(b.X - pos.X) < 3f).ToList();
            // Walking up to the box is enough: once it is within BoxReach, Fight breaks it on a
            // later poll.
            if (box.Count > 0) { Walk(world, way); return; }
        }
        // Nothing safe now: wait if waiting is safe, else get away.
        // The planned jump starts from the middle of this place.
        float centre = _planner!.Nodes[here].C + 0.5f - pos.X;
        // Start near the middle before a jump, since a few tenths of a unit can decide whether it
        // works.
        if (MathF.Abs(centre) > 0.15f && edge.Kind != MoveKind.Walk) { Walk(world, MathF.Sign(centre)); return; }
        // A planned move that has not worked for a second and a half is taken out for now.
        _stalled = _stalledEdge == (here, edge.To) ? _stalled + 1 : 0;
        _stalledEdge = (here, edge.To);
        // Counts consecutive polls stuck on the same edge. After 90 the edge is blocked, so the
        // next path search has to go round it.
        if (_stalled > 90) { _blocked.Add((here, edge.To)); _stalled = 0; }
        if (Verbose && _frame % 30 == 0) Trace.Add($"  waiting: edge {edge.Kind} to {_planner!.Nodes[edge.To]} of {path.Count}");
        // Looks 40 frames ahead, two thirds of a second, for anything that would hurt a player
        // standing still.
        if (SafeToStand(live, state, 40)) { Walk(world, 0); _waited++; return; }
        // Staying would hurt, so any move from here that works now will do, even one that leads
        // away from the goal.
        foreach (var e in _planner!.Edges[here])
            if (TryEdge(live, state, e)) return;
        Walk(world, 0);

        // Sets up a move and presses its first keys in the same poll, because the next poll
        // already counts as frame 1.
        void Start(MoveProgram prog, float aimX, int aimFerry)
        {
            _backX = null;
            _move = prog;
            _moveFrame = 0;
            _aimX = aimX;
            _aimFerry = aimFerry;
            float dx = (aimFerry >= 0 ? live.Ferries[aimFerry].Pos.X : aimX) - pos.X;
            Walk(world, MathF.Abs(dx) < 0.12f ? 0 : MathF.Sign(dx));
            if (prog.FirstJump == 0) Jump(world);
        }

        // Returns true once a move has been started. The simulation runs from the player's actual
        // position and speed, so an edge in the plan can still fail here and be tried again on a
        // later poll.
        bool TryEdge(LevelGeometry g, PirateMotion s, RouteEdge e)
        {
            var (c, y) = _planner!.Nodes[e.To];
            // Boarding takes the first program whose simulated run ends on that very ferry. The
            // edge is kept for Ride, which needs to know where to get off.
            if (e.Kind == MoveKind.Ferry && s.Riding != e.Ferry)
            {
                foreach (var prog in MoveProgram.All(true, s.Jumps))
                {
                    var r = MoveRunner.Run(g, s, prog, 0, aimFerry: e.Ferry);
                    if (r.Ok && r.Riding == e.Ferry) { Start(prog, 0, e.Ferry); _rideEdge = e; return true; }
                }
                return false;
            }
            var found = LevelPlanner.Find(g, s, c, y, copy: true);
            if (found is null) return false;
            // Reaching a timed place unhurt is not enough; it must also stay harmless for a moment
            // after landing.
            if (_planner.Timed.Contains(e.To) && !SafeAfter(g, s, found.Value.Program, c + 0.5f)) return false;
            Start(found.Value.Program, c + 0.5f, -1);
            return true;
        }
    }

    /// <summary>
    /// The run advances the cloned geometry itself (copy: false), so the standing test starts with
    /// moving things where they will be at landing, not where they are now.
    /// </summary>
    private bool SafeAfter(LevelGeometry g, PirateMotion s, MoveProgram prog, float aim)
    {
        var copy = g.CloneMoving();
        var r = MoveRunner.Run(copy, s, prog, aim, copy: false);
        var after = MoveRunner.Standing(r.X, r.Y);
        return SafeToStand(copy, after, 20);
    }

    private static bool SafeToStand(LevelGeometry g, PirateMotion s, int frames)
    {
        // The look-ahead moves the ferries and hazards of a clone, so the caller's geometry stays
        // at the present frame.
        var copy = g.CloneMoving();
        for (int f = 0; f < frames; f++)
        {
            s.Advance(copy, 0, false);
            if (s.Hurt(copy)) return false;
        }
        return true;
    }

    /// <summary>
    /// The edge by which the bot is boarding or riding a ferry. It is null on firm ground and once
    /// a jump off has started.
    /// </summary>
    private RouteEdge? _rideEdge;

    /// <summary>On a ferry: stand still until a jump reaches the place to leave it for, then take it.</summary>
    private void Ride(World world, LevelGeometry g, PirateMotion s)
    {
        // Keep to the middle of it.
        float mid = g.Ferries[s.Riding].Pos.X - s.X;
        // The dead zone is wider than for moves, as standing roughly in the middle is enough here.
        Walk(world, MathF.Abs(mid) < 0.3f ? 0 : MathF.Sign(mid));
        IEnumerable<int> targets;
        if (_rideEdge is { } e && e.Ferry == s.Riding) targets = new[] { e.To };
        else
        {
            // Carried off without a plan: leave for whatever place is nearest to the goal.
            var spots = _goal!.Spots().ToList();
            // Places within 8 units each way, ordered by path cost to the goal's nearest spot.
            // Those with no path sort last as int.MaxValue, and six are tried.
            targets = Enumerable.Range(0, _planner!.Nodes.Count)
                .Where(i => MathF.Abs(_planner.Nodes[i].C + 0.5f - s.X) < 8 && MathF.Abs(_planner.Nodes[i].Y - s.Y) < 8)
                .OrderBy(i => spots.Select(t => _planner.Path(i, t)?.Sum(x => x.Cost) ?? int.MaxValue).DefaultIfEmpty(int.MaxValue).Min())
                .Take(6);
        }
        // If no target can be reached at this moment, nothing starts and the next poll tries again
        // with the ferry further along.
        foreach (var t in targets)
        {
            var (c, y) = _planner!.Nodes[t];
            if (LevelPlanner.Find(g, s, c, y, copy: true) is { } found)
            {
                _move = found.Program;
                _moveFrame = 0;
                _aimX = c + 0.5f;
                _aimFerry = -1;
                float dx = _aimX - s.X;
                Walk(world, MathF.Abs(dx) < 0.12f ? 0 : MathF.Sign(dx));
                if (found.Program.FirstJump == 0) Jump(world);
                _rideEdge = null;
                return;
            }
        }
    }

    /// <summary>
    /// Copies the player into the form the simulation uses. Riding is the platform's index in
    /// FindAll order and is used to index Ferries, so the two orders must agree. Acc is the part of
    /// a fixed step already elapsed, which keeps simulated steps in line with the game's.
    /// </summary>
    private PirateMotion StateOf(World world, Player p, LevelGeometry g)
    {
        var pos = p.Transform.Position;
        int riding = -1;
        var parent = p.Transform.Parent?.SceneObject.GetComponent<PlatformBehavior>();
        if (parent is not null) riding = world.FindAll<PlatformBehavior>().ToList().IndexOf(parent);
        return new PirateMotion
        {
            X = pos.X, Y = pos.Y, Vx = p.Body.Velocity.X, Vy = p.Body.Velocity.Y, Jumps = p.jumpLeft,
            Acc = world.Time.FixedAlpha * GameTime.FixedStep, Riding = riding,
        };
    }

    /// <summary>
    /// At (4.7, 2.02) this looks up column 4, row 2, then columns 3 and 5, since a player at the
    /// edge of a floor may have its centre over the next column.
    /// </summary>
    private int NodeOf(Vector3 pos, int riding)
    {
        if (riding >= 0) return RideNode;
        int c = (int)MathF.Floor(pos.X), y = (int)MathF.Round(pos.Y);
        foreach (int dc in new[] { 0, -1, 1 })
            if (_planner!.Index.TryGetValue((c + dc, y), out int n)) return n;
        return -1;
    }

    /// <summary>
    /// Both are negative, so neither can be mistaken for an index into the planner's nodes.
    /// </summary>
    private const int RideNode = -2, NoNode = -1;

    /// <summary>
    /// Picks the goal with the cheapest reachable spot. Goals that are done or were picked twice
    /// are passed over, and the flag is the choice when none is left.
    /// </summary>
    private Goal? Choose(int here, Vector3 pos)
    {
        // A ferry has no node to measure from, so costs are taken from the nearest place.
        if (here == RideNode)
            here = Enumerable.Range(0, _planner!.Nodes.Count).OrderBy(i => MathF.Abs(_planner.Nodes[i].C + 0.5f - pos.X) + MathF.Abs(_planner.Nodes[i].Y - pos.Y)).First();
        if (here < 0) return null;
        var (cost, _) = _planner!.From(here);
        var best = _goals.Where(g => !g.Flag && !g.Done() && g.Tries < 2)
            .Select(g => (Goal: g, Cost: g.Spots().Select(s => cost[s]).DefaultIfEmpty(int.MaxValue).Min()))
            .Where(x => x.Cost < int.MaxValue).OrderBy(x => x.Cost).FirstOrDefault();
        // When no goal qualifies, best is a default tuple with a null Goal. The flag ignores the
        // limit on tries, so it can be chosen again and again.
        var chosen = best.Goal ?? _goals.First(g => g.Flag);
        chosen.Tries++;
        return chosen;
    }

    /// <summary>
    /// Builds the planner first, because the goals look up their spots in its index.
    /// </summary>
    private void Prepare(World world)
    {
        _grid = TerrainGrid.FromFile(_mapPath);
        _planner = new LevelPlanner(LevelGeometryBuilder.FromWorld(world, _grid));
        var planner = _planner;
        // Places one or two columns to either side of a target, on its row. The target's own
        // column is left out, as the bot strikes from beside it.
        IEnumerable<int> Beside(Vector3 at)
        {
            int c = (int)MathF.Floor(at.X), y = (int)MathF.Round(at.Y);
            foreach (int dc in new[] { -1, 1, -2, 2 })
                if (planner.Index.TryGetValue((c + dc, y), out int n)) yield return n;
        }
        foreach (var chest in world.FindAll<Box>(includeInactive: true))
        {
            var at = chest.Transform.Position;
            // Fixed once, unlike the spots of an enemy, which are worked out again on each call.
            var spots = Beside(at).ToList();
            _goals.Add(new Goal { Name = FormattableString.Invariant($"{chest.GetType().Name} at ({at.X}, {at.Y})"), Done = () => chest.isBroken || !chest.IsAlive, Spots = () => spots, Where = () => at });
        }
        foreach (var enemy in world.FindAll<Enemy>(includeInactive: true))
        {
            var start = enemy.Transform.Position;
            _goals.Add(new Goal
            {
                Name = FormattableString.Invariant($"{enemy.GetType().Name} from ({start.X}, {start.Y})"),
                Done = () => enemy.isDead || !enemy.IsAlive,
                Where = () => enemy.IsAlive ? enemy.Transform.Position : start,
                Spots = () =>
                {
                    // Searches downwards from the enemy's row to the first one with a place beside
                    // it, so an enemy in the air maps to the floor below. If there is none, the
                    // empty result makes the goal unreachable for now.
                    var at = enemy.IsAlive ? enemy.Transform.Position : start;
                    int c = (int)MathF.Floor(at.X);
                    // The floor under it.
                    for (int y = (int)MathF.Round(at.Y); y > 0; y--)
                    {
                        var list = new List<int>();
                        foreach (int dc in new[] { -1, 1, -2, 2 })
                            if (planner.Index.TryGetValue((c + dc, y), out int n)) list.Add(n);
                        if (list.Count > 0) return list;
                    }
                    return Array.Empty<int>();
                },
            });
        }
        foreach (var skull in world.FindAll<ItemManager>(includeInactive: true).Where(i => i.itemType == ItemTypes.GoldenSkull))
        {
            var at = new Vector2(skull.Transform.Position.X, skull.Transform.Position.Y);
            var spots = planner.SkullSpots(at);
            _goals.Add(new Goal { Name = FormattableString.Invariant($"skull at ({at.X}, {at.Y})"), Done = () => skull.isCollected, Spots = () => spots, Skull = at });
        }
        var flag = world.FindFirst<CheckPointVictory>()!.Transform.Position;
        // Takes in places less than 1.5 units sideways and 2.5 in height from the flag, which
        // paths to other goals must avoid.
        for (int i = 0; i < planner.Nodes.Count; i++)
            if (MathF.Abs(planner.Nodes[i].C + 0.5f - flag.X) < 1.5f && MathF.Abs(planner.Nodes[i].Y - flag.Y) < 2.5f) _flagNodes.Add(i);
        // Adds the flag's own column, which Beside leaves out, because the flag is touched rather
        // than struck.
        var flagSpots = Beside(flag).Concat(planner.Index.TryGetValue(((int)MathF.Floor(flag.X), (int)MathF.Round(flag.Y)), out int fn) ? new[] { fn } : Array.Empty<int>()).ToList();
        // This goal is never done; the end of the level stops the bot instead.
        _goals.Add(new Goal { Name = "flag", Done = () => false, Spots = () => flagSpots, Flag = true, Where = () => flag });
        Trace.Add($"planned: {planner.Nodes.Count} places, {planner.Edges.Sum(e => e.Count)} moves, {_goals.Count} goals");
        // Only noted in the trace. Choose gives a goal without spots the cost int.MaxValue and
        // passes over it.
        foreach (var g in _goals.Where(g => !g.Spots().Any())) Trace.Add($"no place to reach {g.Name}");
    }

    /// <summary>An enemy, chest or barrel within reach on this floor: face it and strike.</summary>
    private bool Fight(World world, Player p, Vector3 pos)
    {
        float facing = p.Transform.LocalScale.X >= 0 ? 1 : -1;
        var foes = world.FindAll<Enemy>().Where(e => !e.isDead && !e.IsDying).Select(e => (Pos: e.Transform.Position, Reach: FightReach, Level: 1.0f));
        var boxes = world.FindAll<Box>().Where(b => !b.isBroken).Select(b => (Pos: b.Transform.Position, Reach: BoxReach, Level: 0.5f));
        // Enemies count within one unit of height and boxes within half a unit, and the nearest of
        // both kinds comes first.
        var near = foes.Concat(boxes).Where(t => MathF.Abs(t.Pos.X - pos.X) <= t.Reach && MathF.Abs(t.Pos.Y - pos.Y) < t.Level)
            .OrderBy(t => MathF.Abs(t.Pos.X - pos.X)).ToList();
        if (near.Count == 0) return false;
        var f = near[0];
        float side = f.Pos.X >= pos.X ? 1 : -1;
        // A target behind the player takes a step towards it first, and the strike waits until a
        // later poll finds the player facing it.
        if (side != facing) Walk(world, side);
        else
        {
            Walk(world, 0);
            // J is tapped only when the attack is ready again; until then the player stands still
            // and the poll still counts as fighting.
            if (world.Time.Time >= p.nextAttackTime && p.inputEnable) Tap(world, Key.J);
        }
        return true;
    }

    private void Walk(World world, float dir)
    {
        // The opposite key goes up before the wanted one goes down, so both are never held. Zero
        // releases both.
        if (dir <= 0) Set(world, Key.D, false);
        if (dir >= 0) Set(world, Key.A, false);
        if (dir > 0) Set(world, Key.D, true);
        if (dir < 0) Set(world, Key.A, true);
    }

    private void Jump(World world) => Tap(world, Key.Space);

    private void Tap(World world, Key key)
    {
        if (_held.Contains(key) || _tapped.Contains(key)) return;
        Set(world, key, true);
        _tapped.Add(key);
    }

    private void Set(World world, Key key, bool down)
    {
        // Only real changes are queued, so Walk can be called on every poll without filling the
        // recording with repeats.
        if (down == _held.Contains(key)) return;
        if (down) _held.Add(key); else _held.Remove(key);
        world.Input.Queue(InputEvent.KeyEvent(key, down));
    }

    private void ReleaseAll(World world)
    {
        // Set removes keys from _held, so the loop needs a copy to run over.
        foreach (var k in _held.ToArray()) Set(world, k, false);
        _tapped.Clear();
    }
}
