using System.Numerics;

namespace Buccaneer.Game.Tests.Levels;

internal enum MoveKind { Walk, Jump, Ferry }

internal readonly record struct RouteEdge(int To, int Cost, MoveKind Kind, int Ferry);

/// <summary>
/// The places the pirate can stand (one per tile column and floor) and the moves between them,
/// each found by running the pirate's real motion: walking, dropping, one or two jumps, and
/// riding a ferry or lift from where it can be boarded to where it can be left.
/// </summary>
internal sealed class LevelPlanner
{
    public readonly LevelGeometry Geometry;
    public readonly List<(int C, int Y)> Nodes = new();
    public readonly Dictionary<(int C, int Y), int> Index = new();
    public readonly List<List<RouteEdge>> Edges = new();
    /// <summary>Places a saw sweeps: passed by timing, never stood on for long.</summary>
    public readonly HashSet<int> Timed = new();

    public LevelPlanner(LevelGeometry geometry)
    {
        Geometry = geometry;
        var grid = geometry.Grid;
        var still = StillGeometry(geometry, -1, default);
        for (int c = 0; c < grid.Width; c++)
            for (int y = 1; y < grid.Height; y++)
                if (grid.Solid(c, y - 1) && !grid.Solid(c, y) && !still.Blocked(c + 0.2f, y, c + 0.8f, y + 1)
                    && !MoveRunner.Standing(c + 0.5f, y).Hurt(still))
                {
                    if (OnSawTrack(c + 0.5f, y)) Timed.Add(Nodes.Count);
                    Index[(c, y)] = Nodes.Count;
                    Nodes.Add((c, y));
                    Edges.Add(new List<RouteEdge>());
                }
        for (int i = 0; i < Nodes.Count; i++) AddMoves(i, still);
        for (int f = 0; f < geometry.Ferries.Count; f++) AddFerry(f);
    }

    private bool OnSawTrack(float x, float y) => Geometry.Hazards.Any(h => h.Track is { } t && Swept(t, h.Radius).Overlaps(x, y));

    private static (Vector2 Min, Vector2 Max) SweptBox(FerryModel t, float r) =>
        (Vector2.Min(t.A, t.B) - new Vector2(r), Vector2.Max(t.A, t.B) + new Vector2(r));

    private static Region Swept(FerryModel t, float r)
    {
        var (min, max) = SweptBox(t, r);
        return new Region(min, max);
    }

    private readonly record struct Region(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(float x, float y) =>
            x + PirateMotion.HalfWidth > Min.X && x - PirateMotion.HalfWidth < Max.X && y + PirateMotion.Height > Min.Y && y < Max.Y;
    }

    /// <summary>The level with its ferries stopped (one of them at a chosen place, the others gone) and the saws left out: they are timed when played.</summary>
    public static LevelGeometry StillGeometry(LevelGeometry g, int ferry, Vector2 at)
    {
        var s = new LevelGeometry(g.Grid);
        s.Boxes.AddRange(g.Boxes);
        s.Hazards = g.Hazards.Where(h => h.Track is null).Select(h => h.Clone()).ToList();
        if (ferry >= 0)
        {
            var f = g.Ferries[ferry].Clone();
            f.Pos = at;
            f.Speed = 0;
            s.Ferries.Add(f);
        }
        return s;
    }

    /// <summary>The longest time in the air that still ends <paramref name="dy"/> higher, with both jumps.</summary>
    private static float Airtime(float dy)
    {
        const float rise = PirateMotion.JumpSpeed * PirateMotion.JumpSpeed / (-2 * PirateMotion.Gravity);
        float t1 = PirateMotion.JumpSpeed / -PirateMotion.Gravity;
        float fall = 2 * rise - dy;
        if (fall < 0) return -1;
        return 2 * t1 + MathF.Sqrt(2 * fall / -PirateMotion.Gravity) + 0.1f;
    }

    public bool SameFloor(int c0, int c1, int y)
    {
        int step = Math.Sign(c1 - c0);
        for (int c = c0; c != c1 + step; c += step)
            if (!Index.ContainsKey((c, y))) return false;
        return true;
    }

    private void AddMoves(int i, LevelGeometry still)
    {
        var (c0, y0) = Nodes[i];
        foreach (int dc in new[] { -1, 1 })
            if (Index.TryGetValue((c0 + dc, y0), out int n)) Edges[i].Add(new RouteEdge(n, 9, MoveKind.Walk, -1));
        for (int dc = -10; dc <= 10; dc++)
        {
            int c1 = c0 + dc;
            for (int y1 = y0 - 18; y1 <= y0 + 8; y1++)
            {
                if (!Index.TryGetValue((c1, y1), out int j) || j == i) continue;
                if (y1 == y0 && SameFloor(c0, c1, y0)) continue;
                float t = Airtime(y1 - y0);
                if (t < 0 || (MathF.Abs(dc) - 1) > PirateMotion.Run * t) continue;
                if (Find(still, MoveRunner.Standing(c0 + 0.5f, y0), c1, y1) is { } r) Edges[i].Add(new RouteEdge(j, r.Frames, MoveKind.Jump, -1));
            }
        }
    }

    /// <summary>The first program that takes the pirate from its state to stand in column c at height y.</summary>
    public static (MoveProgram Program, int Frames)? Find(LevelGeometry g, PirateMotion s, int c, int y, bool canWalk = true, bool copy = false)
    {
        foreach (var p in MoveProgram.All(canWalk, s.Jumps))
        {
            var r = MoveRunner.Run(g, s, p, c + 0.5f, copy: copy);
            if (r.Ok && r.Riding < 0 && (int)MathF.Floor(r.X) == c && MathF.Abs(r.Y - y) < 0.05f) return (p, r.Frames);
        }
        return null;
    }

    /// <summary>Where each ferry can be boarded and where it can be left, as moves between standing places.</summary>
    private void AddFerry(int f)
    {
        var ferry = Geometry.Ferries[f];
        float len = Vector2.Distance(ferry.A, ferry.B);
        int samples = Math.Max(2, (int)(len / 0.5f) + 1);
        var boards = new Dictionary<int, int>();
        var alights = new Dictionary<int, int>();
        for (int k = 0; k < samples; k++)
        {
            var at = Vector2.Lerp(ferry.A, ferry.B, k / (float)(samples - 1));
            var g = StillGeometry(Geometry, f, at);
            // Only this ferry, stopped here.
            var only = new LevelGeometry(Geometry.Grid) { Hazards = g.Hazards, Ferries = new List<FerryModel> { g.Ferries[0] } };
            only.Boxes.AddRange(Geometry.Boxes);
            for (int i = 0; i < Nodes.Count; i++)
            {
                var (c, y) = Nodes[i];
                if (MathF.Abs(c + 0.5f - at.X) > 9 || y - at.Y > 14 || at.Y - y > 8.5f) continue;
                if (!boards.ContainsKey(i))
                    foreach (var p in MoveProgram.All(true, 2))
                    {
                        var r = MoveRunner.Run(only, MoveRunner.Standing(c + 0.5f, y), p, 0, aimFerry: 0);
                        if (r.Ok && r.Riding == 0) { boards[i] = r.Frames; break; }
                    }
                if (!alights.ContainsKey(i))
                {
                    var onIt = new PirateMotion { X = at.X, Y = only.Ferries[0].Top, Jumps = 2, Riding = 0 };
                    if (Find(only, onIt, c, y, canWalk: true, copy: true) is { } r) alights[i] = r.Frames;
                }
            }
        }
        int ride = (int)(len / Math.Max(0.5f, ferry.Speed) * 60);
        foreach (var (b, bc) in boards)
            foreach (var (a, ac) in alights)
                if (a != b) Edges[b].Add(new RouteEdge(a, bc + ac + ride + 60, MoveKind.Ferry, f));
    }

    /// <summary>Cheapest cost from a node to every node, and the first edge of the way there.</summary>
    public (int[] Cost, RouteEdge?[] First) From(int start, Func<RouteEdge, bool>? allowed = null)
    {
        var cost = Enumerable.Repeat(int.MaxValue, Nodes.Count).ToArray();
        var first = new RouteEdge?[Nodes.Count];
        var queue = new PriorityQueue<int, int>();
        cost[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out int n, out int d))
        {
            if (d > cost[n]) continue;
            foreach (var e in Edges[n])
            {
                if (allowed is not null && !allowed(e)) continue;
                int nd = d + e.Cost;
                if (nd >= cost[e.To]) continue;
                cost[e.To] = nd;
                first[e.To] = n == start ? e : first[n];
                queue.Enqueue(e.To, nd);
            }
        }
        return (cost, first);
    }

    /// <summary>The path from start to goal as a list of edges.</summary>
    public List<RouteEdge>? Path(int start, int goal, Func<int, RouteEdge, bool>? allowed = null)
    {
        var cost = Enumerable.Repeat(int.MaxValue, Nodes.Count).ToArray();
        var prev = new (int From, RouteEdge Edge)?[Nodes.Count];
        var queue = new PriorityQueue<int, int>();
        cost[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out int n, out int d))
        {
            if (n == goal) break;
            if (d > cost[n]) continue;
            foreach (var e in Edges[n])
            {
                if (allowed is not null && !allowed(n, e)) continue;
                int nd = d + e.Cost;
                if (nd >= cost[e.To]) continue;
                cost[e.To] = nd;
                prev[e.To] = (n, e);
                queue.Enqueue(e.To, nd);
            }
        }
        if (cost[goal] == int.MaxValue) return null;
        var path = new List<RouteEdge>();
        for (int n = goal; n != start; n = prev[n]!.Value.From) path.Add(prev[n]!.Value.Edge);
        path.Reverse();
        return path;
    }

    /// <summary>The standing places from which a jump takes the skull and comes down safely.</summary>
    public List<int> SkullSpots(Vector2 skull)
    {
        var spots = new List<int>();
        var still = StillGeometry(Geometry, -1, default);
        for (int i = 0; i < Nodes.Count; i++)
        {
            var (c, y) = Nodes[i];
            if (MathF.Abs(c + 0.5f - skull.X) > 4.5f || skull.Y - y > 8.7f || skull.Y - y < -0.8f) continue;
            if (SkullProgram(still, MoveRunner.Standing(c + 0.5f, y), skull) is not null) spots.Add(i);
        }
        return spots;
    }

    /// <summary>Whether a jump from the ferry, stopped somewhere along its track, takes the skull.</summary>
    public bool SkullFromFerry(int ferry, Vector2 skull)
    {
        var f = Geometry.Ferries[ferry];
        float len = Vector2.Distance(f.A, f.B);
        int samples = Math.Max(2, (int)(len / 0.5f) + 1);
        for (int k = 0; k < samples; k++)
        {
            var at = Vector2.Lerp(f.A, f.B, k / (float)(samples - 1));
            if (MathF.Abs(at.X - skull.X) > 5 || skull.Y - at.Y > 9 || skull.Y < at.Y - 1) continue;
            var g = StillGeometry(Geometry, ferry, at);
            foreach (float dx in new[] { 0f, -1f, 1f })
            {
                var onIt = new PirateMotion { X = at.X + dx, Y = g.Ferries[0].Top, Jumps = 2, Riding = 0 };
                if (SkullProgram(g, onIt, skull, copy: true) is not null) return true;
            }
        }
        return false;
    }

    /// <summary>A jump that takes the skull and comes down safely; the flag says whether to turn back once it is taken.</summary>
    public static (MoveProgram Program, bool Back)? SkullProgram(LevelGeometry g, PirateMotion s, Vector2 skull, bool copy = false)
    {
        foreach (bool back in new[] { false, true })
            foreach (var p in MoveProgram.All(true, s.Jumps))
            {
                var r = MoveRunner.Run(g, s, p, skull.X, touch: skull, copy: copy, back: back ? s.X : null);
                if (r.Ok && r.Touched) return (p, back);
            }
        return null;
    }
}
