using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>
/// Whether a level can be played to its end: on the tile grid, from the start, walking, dropping, jumping
/// (at most seven tiles up with both jumps, less far sideways the higher it goes) and riding the
/// platforms along their tracks reaches the flag, every chest and every enemy. The grid model is
/// cruder than the physics, so it keeps a margin below the pirate's real reach.
/// </summary>
internal static class LevelRoutes
{
    private const int MaxRise = 7;
    private const int MaxSideways = 6;

    /// <summary>The flag, the chests and the enemies that no route from the start reaches.</summary>
    public static List<string> Unreached(World world, TerrainGrid map)
    {
        // Where one can stand: on the ground, or on a platform anywhere along its track.
        var stands = new HashSet<(int C, int Y)>();
        for (int c = 0; c < map.Width; c++)
            for (int y = 1; y < map.Height; y++)
                if (map.Solid(c, y - 1) && !map.Solid(c, y)) stands.Add((c, y));
        var rides = new List<HashSet<(int C, int Y)>>();
        foreach (var pl in world.FindAll<PlatformBehavior>())
        {
            var a = pl.points[0]!.Position;
            var b = pl.points[1]!.Position;
            var track = new HashSet<(int, int)>();
            // The platform is three tiles wide and its top a quarter above its centre.
            for (float t = 0; t <= 1.0001f; t += 0.05f)
            {
                var p = Vector3.Lerp(a, b, t);
                int y = (int)MathF.Floor(p.Y + 0.25f);
                for (int c = (int)MathF.Floor(p.X - 1.2f); c <= (int)MathF.Floor(p.X + 1.2f); c++)
                    if (!map.Solid(c, y)) track.Add((c, y));
            }
            rides.Add(track);
            stands.UnionWith(track);
        }

        var start = Cell(world.FindFirst<PlayerGenerator>()!.Transform.Position);
        var reached = new HashSet<(int C, int Y)> { start };
        var queue = new Queue<(int C, int Y)>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var (c, y) = queue.Dequeue();
            foreach (var next in Moves(map, stands, c, y).Concat(rides.Where(r => r.Contains((c, y))).SelectMany(r => r)))
                if (reached.Add(next)) queue.Enqueue(next);
        }

        var goals = world.FindAll<CoinChest>(includeInactive: true).Select(x => (x.Transform.Position, "chest"))
            .Concat(world.FindAll<Enemy>(includeInactive: true).Select(x => (x.Transform.Position, "enemy")))
            .Concat(world.FindAll<CheckPointVictory>().Select(x => (x.Transform.Position, "flag")));
        return goals.Where(g => !reached.Contains(Cell(g.Item1))).Select(g => $"{g.Item2} at ({g.Item1.X}, {g.Item1.Y})").ToList();
    }

    private static (int C, int Y) Cell(Vector3 p) => ((int)MathF.Floor(p.X), (int)MathF.Round(p.Y));

    /// <summary>Every stand reachable in one move from (c, y): a step, a drop off an edge, or a jump.</summary>
    private static IEnumerable<(int C, int Y)> Moves(TerrainGrid map, HashSet<(int C, int Y)> stands, int c, int y)
    {
        foreach (int dir in new[] { -1, 1 })
        {
            int n = c + dir;
            if (map.Solid(n, y)) continue;
            int fall = y;
            while (fall > 0 && !map.Solid(n, fall - 1)) fall--;
            if (stands.Contains((n, fall))) yield return (n, fall);
        }
        for (int dx = -MaxSideways - 2; dx <= MaxSideways + 2; dx++)
            for (int dy = -14; dy <= MaxRise; dy++)
            {
                var to = (c + dx, y + dy);
                if ((dx == 0 && dy == 0) || !stands.Contains(to)) continue;
                if (Arc(map, c, y, c + dx, y + dy)) yield return to;
            }
    }

    /// <summary>
    /// A jump whose feet top out at some height: the take-off and landing columns are free up to
    /// it, the columns between are free at it, and the higher it goes the shorter it reaches sideways.
    /// </summary>
    private static bool Arc(TerrainGrid map, int c0, int y0, int c1, int y1)
    {
        int dx = Math.Abs(c1 - c0);
        for (int top = Math.Max(y0, y1); top <= y0 + MaxRise; top++)
        {
            int rise = top - y0;
            int reach = rise > 3 ? MaxSideways - (rise - 3) : MaxSideways;
            if (y1 < y0 - 2) reach += 2;
            if (dx > reach) return false;
            if (Clear(map, c0, y0, c1, y1, top)) return true;
        }
        return false;
    }

    private static bool Clear(TerrainGrid map, int c0, int y0, int c1, int y1, int top)
    {
        for (int y = y0; y <= top; y++) if (map.Solid(c0, y)) return false;
        for (int y = y1; y <= top; y++) if (map.Solid(c1, y)) return false;
        int step = Math.Sign(c1 - c0);
        for (int c = c0 + step; c != c1; c += step)
            if (map.Solid(c, top)) return false;
        return true;
    }
}
