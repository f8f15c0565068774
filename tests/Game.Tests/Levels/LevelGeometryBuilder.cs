using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Levels;

internal static class LevelGeometryBuilder
{
    /// <summary>The level as it stands now: the ferries where they are, the traps, and on request the chests and barrels still whole.</summary>
    public static LevelGeometry FromWorld(World world, TerrainGrid grid, bool boxes = false)
    {
        var g = new LevelGeometry(grid);
        // Chests and barrels are left out of a plan: they are broken on the way, not gone round.
        if (boxes)
            foreach (var box in world.FindAll<Box>())
            {
                if (box.isBroken || !box.IsAlive || box.GetComponent<BoxCollider>() is not { } b) continue;
                var bounds = b.Bounds;
                g.Boxes.Add((bounds.Min, bounds.Max));
            }
        foreach (var p in world.FindAll<PlatformBehavior>())
        {
            var pos = p.Transform.Position;
            g.Ferries.Add(new FerryModel
            {
                A = Flat(p.points[0]!.Position), B = Flat(p.points[1]!.Position), Pos = new Vector2(pos.X, pos.Y),
                Current = p.currentPoint, Speed = p.speed,
            });
        }
        foreach (var t in world.FindAll<Trap>(includeInactive: true))
        {
            var at = Flat((t.attackPoint ?? t.Transform).Position);
            switch (t)
            {
                case Saw saw:
                    g.Hazards.Add(new HazardModel
                    {
                        Radius = saw.attackRange,
                        Track = new FerryModel { A = Flat(saw.points[0]!.Position), B = Flat(saw.points[1]!.Position), Pos = Flat(saw.Transform.Position), Current = saw.currentPoint, Speed = saw.speed },
                    });
                    break;
                case Spike spike:
                    g.Hazards.Add(new HazardModel { Center = at, HalfSize = spike.size * 0.5f });
                    break;
                default:
                    g.Hazards.Add(new HazardModel { Center = at, Radius = t.attackRange });
                    break;
            }
        }
        return g;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
