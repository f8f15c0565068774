using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>
/// Three stars need every skull, and skulls are the ones a level can place out of reach. With the
/// enemies, traps and flag taken out, the default pirate is set down on the ground (or a stopped
/// platform) below or beside each skull and jumps for it, steering towards it and jumping a
/// second time at the top, as a player would; a skull that none of these jumps collects is out of reach.
/// </summary>
internal static class SkullReach
{
    /// <summary>The skulls no jump reaches. It takes the enemies, traps and flag out of the level.</summary>
    public static List<string> Unreached(LevelSceneTests.Run run, TerrainGrid map)
    {
        var world = run.World;
        foreach (var e in world.FindAll<Enemy>(includeInactive: true)) (e.enemyWrapper ?? e.SceneObject).SetActive(false);
        foreach (var t in world.FindAll<Trap>(includeInactive: true)) t.SceneObject.SetActive(false);
        // Touching the flag would end the run before every skull has been tried.
        foreach (var f in world.FindAll<CheckPointVictory>()) f.SceneObject.SetActive(false);
        var platforms = world.FindAll<PlatformBehavior>().ToList();
        foreach (var pl in platforms) pl.speed = 0;

        var player = Player.Instance!;
        var missed = new List<string>();
        foreach (var skull in world.FindAll<ItemManager>().Where(i => i.itemType == ItemTypes.GoldenSkull).ToList())
        {
            var s = skull.Transform.Position;
            bool got = false;
            foreach (var (spot, platform) in Spots(map, platforms, s))
            {
                if (platform is not null) platform.Transform.Position = new Vector3(spot.X, spot.Y - 0.25f, 0);
                // Walk under it and jump, or leap at once (across a pit or off a ledge).
                if (Try(run, player, spot, skull, leap: false) || Try(run, player, spot, skull, leap: true)) { got = true; break; }
            }
            if (!got) missed.Add($"({s.X}, {s.Y})");
        }
        return missed;
    }

    /// <summary>Where to stand: ground surfaces up to four columns either side, nearest first, then stopped platforms.</summary>
    private static IEnumerable<(Vector2 Spot, PlatformBehavior? Platform)> Spots(TerrainGrid map, List<PlatformBehavior> platforms, Vector3 s)
    {
        int col = (int)MathF.Floor(s.X);
        foreach (int dx in new[] { 0, -1, 1, -2, 2, -3, 3, -4, 4 })
        {
            int c = col + dx;
            // The first surface below the skull's height in that column.
            for (int y = (int)MathF.Floor(s.Y); y >= 1; y--)
            {
                if (!map.Solid(c, y - 1) || map.Solid(c, y) || map.Solid(c, y + 1)) continue;
                if (s.Y - y <= 8.5f) yield return (new Vector2(c + 0.5f, y), null);
                break;
            }
        }
        foreach (var pl in platforms)
        {
            var a = pl.points[0]!.Position;
            var b = pl.points[1]!.Position;
            float x = Math.Clamp(s.X, MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
            float y = Math.Clamp(s.Y - 3f, MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
            if (MathF.Abs(x - s.X) <= 3f && s.Y - y > 0 && s.Y - y <= 8.5f) yield return (new Vector2(x, y + 0.25f), pl);
        }
    }

    /// <summary>Stands the pirate at the spot, then one jump steering to the skull, another at the top.</summary>
    private static bool Try(LevelSceneTests.Run run, Player player, Vector2 spot, ItemManager skull, bool leap)
    {
        player.Transform.SetParent(null, worldPositionStays: true);
        player.Transform.Position = new Vector3(spot.X, spot.Y + 0.05f, 0);
        player.Body.Velocity = Vector2.Zero;
        player.dirX = 0;
        run.Frames(6);
        var target = skull.Transform.Position;
        bool jumped = false, second = false;
        for (int f = 0; f < 100 && !skull.isCollected; f++)
        {
            var p = player.Transform.Position;
            float dx = target.X - p.X;
            player.dirX = MathF.Abs(dx) < 0.15f ? 0 : MathF.Sign(dx);
            if (!jumped && (leap || MathF.Abs(dx) < 1.5f)) { player.Jump(); jumped = true; }
            else if (jumped && !second && player.Body.Velocity.Y < 1f && target.Y > p.Y + 0.8f) { player.Jump(); second = true; }
            run.Frames(1);
        }
        player.dirX = 0;
        return skull.isCollected;
    }
}
