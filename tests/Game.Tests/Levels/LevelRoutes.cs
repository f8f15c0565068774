using System.Numerics;
using System.Text.Json;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>
/// Whether a level can be played to its end, found with the pirate's own motion (see
/// <see cref="LevelPlanner"/>): from the start, walking, dropping, jumping and riding the ferries
/// and lifts reaches the flag, every chest, every enemy and every skull. It also tells which of
/// them only a ferry or a lift reaches.
/// </summary>
internal static class LevelRoutes
{
    internal sealed record Report(List<string> Unreached, List<string> FerryOnly, bool FlagNeedsFerry);

    public static Report Check(World world, TerrainGrid map)
    {
        var planner = new LevelPlanner(LevelGeometryBuilder.FromWorld(world, map));
        var start = world.FindFirst<PlayerGenerator>()!.Transform.Position;
        int from = planner.Index[((int)MathF.Floor(start.X), (int)MathF.Round(start.Y))];
        var (all, _) = planner.From(from);
        var (walking, _) = planner.From(from, e => e.Kind != MoveKind.Ferry);

        var goals = new List<(string Name, List<int> Spots)>();
        List<int> Near(Vector3 at, int[] columns)
        {
            int c = (int)MathF.Floor(at.X);
            // The floor under it, beside it.
            for (int y = (int)MathF.Round(at.Y); y > 0; y--)
            {
                var list = columns.Select(dc => (c + dc, y)).Where(planner.Index.ContainsKey).Select(k => planner.Index[k]).ToList();
                if (list.Count > 0) return list;
            }
            return new List<int>();
        }
        foreach (var chest in world.FindAll<CoinChest>(includeInactive: true))
            goals.Add(($"chest at {Where(chest.Transform.Position)}", Near(chest.Transform.Position, new[] { 0, -1, 1 })));
        foreach (var enemy in world.FindAll<Enemy>(includeInactive: true))
            goals.Add(($"enemy at {Where(enemy.Transform.Position)}", Near(enemy.Transform.Position, new[] { -1, 1, -2, 2 })));
        // Ferries that can be boarded on the way.
        var boarded = Enumerable.Range(0, planner.Nodes.Count).Where(n => all[n] < int.MaxValue)
            .SelectMany(n => planner.Edges[n]).Where(e => e.Kind == MoveKind.Ferry).Select(e => e.Ferry).ToHashSet();
        var fromFerry = new List<string>();
        foreach (var skull in world.FindAll<ItemManager>(includeInactive: true).Where(i => i.itemType == ItemTypes.GoldenSkull))
        {
            var p = skull.Transform.Position;
            var spots = planner.SkullSpots(new Vector2(p.X, p.Y));
            if (!spots.Any(s => all[s] < int.MaxValue) && boarded.Any(f => planner.SkullFromFerry(f, new Vector2(p.X, p.Y))))
                fromFerry.Add($"skull at {Where(p)}");
            else goals.Add(($"skull at {Where(p)}", spots));
        }
        var flag = world.FindFirst<CheckPointVictory>()!.Transform.Position;
        var flagSpots = Near(flag, new[] { 0, -1, 1 });
        goals.Add(("flag", flagSpots));

        var unreached = goals.Where(g => !g.Spots.Any(s => all[s] < int.MaxValue)).Select(g => g.Name).ToList();
        var ferryOnly = goals.Where(g => g.Spots.Any(s => all[s] < int.MaxValue) && !g.Spots.Any(s => walking[s] < int.MaxValue)).Select(g => g.Name).ToList();
        ferryOnly.AddRange(fromFerry);
        return new Report(unreached, ferryOnly, ferryOnly.Contains("flag"));
    }

    private static string Where(Vector3 p) => FormattableString.Invariant($"({p.X}, {p.Y})");

    /// <summary>A map property "ferryToFlag" says that the way to the flag is meant to need a ferry or a lift.</summary>
    public static bool FerryToFlagMeant(string mapPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(mapPath));
        if (!doc.RootElement.TryGetProperty("properties", out var props)) return false;
        return props.EnumerateArray().Any(p => p.GetProperty("name").GetString() == "ferryToFlag" && p.GetProperty("value").ValueKind == JsonValueKind.True);
    }
}
