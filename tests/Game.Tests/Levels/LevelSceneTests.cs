using System.Numerics;
using System.Text.Json;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>
/// Every level after the first, loaded from the real content as the map opens it: it runs without
/// errors, holds enough chests, enemies and skulls for three stars, keeps its patrols off the
/// traps and its floor closed, ends in a flag beyond everything there is to collect, and every
/// chest, enemy, skull and the flag can be reached (one world per level).
/// </summary>
public sealed class LevelSceneTests(Xunit.Abstractions.ITestOutputHelper _output)
{
    public static TheoryData<int> Levels => new() { 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    internal sealed class Run : GameRig
    {
        // Errors are caught into the log, as in the game, so a test sees every one of them.
        public Run(int level) : base("levels", rethrow: false, content: true, contentRoot: ContentRoot)
        {
            // The map sets the level number before it opens a level; the missions read it.
            UserDataManager.Instance.UpdateValueInt("CurrentLevel", level, UpdateTypes.Equal);
            World.Scenes.LoadNow("Level" + level);
        }
    }

    internal static string ContentRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Buccaneer.sln"))) return Path.Combine(d.FullName, "content");
            throw new InvalidOperationException("no Buccaneer.sln above " + AppContext.BaseDirectory);
        }
    }

    private static (int Width, int Height) MapSize(int level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "levels", $"Level{level}.tmj")));
        return (doc.RootElement.GetProperty("width").GetInt32(), doc.RootElement.GetProperty("height").GetInt32());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_plays_holds_what_three_stars_need_and_all_of_it_can_be_reached(int level)
    {
        using var run = new Run(level);
        var world = run.World;
        run.Frames(1);
        var target = LevelDefinition.GetMissions((LevelIndex)level);
        var (width, height) = MapSize(level);
        var physics = world.Physics2D();
        var ground = world.Service<LayerSettings>().Mask("Ground");
        bool Solid(float x, float y, float w, float h) => physics.OverlapBoxAll(new Vector2(x, y), new Vector2(w, h), ground).Count > 0;

        // What there is to win.
        var chests = world.FindAll<CoinChest>(includeInactive: true).ToList();
        var enemies = world.FindAll<Enemy>(includeInactive: true).ToList();
        var skulls = world.FindAll<ItemManager>(includeInactive: true).Where(i => i.itemType == ItemTypes.GoldenSkull).ToList();
        var looseCoins = world.FindAll<GoldenCoin>().Count(c => c.SceneObject.ActiveInHierarchy);
        Assert.True(chests.Count >= target.Chest, $"{chests.Count} chests for a target of {target.Chest}");
        Assert.True(enemies.Count >= target.Enemy, $"{enemies.Count} enemies for a target of {target.Enemy}");
        Assert.True(skulls.Count >= target.Skull, $"{skulls.Count} skulls for a target of {target.Skull}");
        // A chest holds the eight coins it may throw out; it throws out at least three.
        Assert.All(chests, c => Assert.True(c.coins.Length >= 8));
        Assert.True(looseCoins + 3 * chests.Count >= target.Coin);
        Assert.True(looseCoins >= 10, $"only {looseCoins} coins lie in the level");

        // The start is left of everything, the flag right of everything, and both stand on ground.
        var start = world.FindFirst<PlayerGenerator>()!.Transform.Position;
        var flags = world.FindAll<CheckPointVictory>().ToList();
        var flag = Assert.Single(flags).Transform.Position;
        var things = enemies.Select(e => e.Transform.Position).Concat(chests.Select(c => c.Transform.Position)).Concat(skulls.Select(s => s.Transform.Position)).ToList();
        Assert.All(things, t => Assert.InRange(t.X, start.X, flag.X));
        Assert.True(flag.X > width - 12, $"the flag at {flag.X} is not at the far end of a map {width} wide");
        Assert.True(Solid(flag.X, flag.Y - 0.25f, 0.5f, 0.3f), "the flag floats");
        Assert.True(Solid(start.X, start.Y - 0.25f, 0.5f, 0.3f), "the start floats");
        Assert.True(Solid(0.5f, height / 2f, 0.5f, 0.5f) && Solid(width - 0.5f, height / 2f, 0.5f, 0.5f), "the ends are open");

        // Chests, barrels and hoppers are set on the ground, not dropped from the sky or sunk in it.
        var standing = chests.Select(c => (c.Transform.Position, c.SceneObject.Name))
            .Concat(world.FindAll<Barrel>(includeInactive: true).Select(b => (b.Transform.Position, b.SceneObject.Name)))
            .Concat(world.FindAll<JumpingEnemy>(includeInactive: true).Select(j => (j.Transform.Position, j.SceneObject.Name)));
        foreach (var (at, name) in standing)
            Assert.True(Solid(at.X, at.Y - 0.2f, 0.3f, 0.3f) && !Solid(at.X, at.Y + 0.4f, 0.3f, 0.3f), $"{name} at ({at.X}, {at.Y}) does not stand on the ground");

        // Nothing falls out of the world: the bottom row is closed from end to end.
        Assert.False(Solid(width / 2f, height - 0.5f, 0.5f, 0.5f), "the sky is solid");
        var holes = Enumerable.Range(0, width).Where(x => !Solid(x + 0.5f, 0.5f, 0.9f, 0.9f)).ToList();
        Assert.True(holes.Count == 0, "holes in the floor at x = " + string.Join(", ", holes));

        // Patrols stay on the ground and off the traps, or the level kills its own enemies.
        var traps = world.FindAll<Trap>(includeInactive: true).Select(t => t.Transform.Position).ToList();
        // A saw sweeps its whole track.
        var tracks = world.FindAll<Saw>(includeInactive: true).Select(sw => (A: sw.points[0]!.Position, B: sw.points[1]!.Position)).ToList();
        foreach (var runner in world.FindAll<RunningEnemy>(includeInactive: true))
        {
            var a = runner.points[0]!.Position;
            var b = runner.points[1]!.Position;
            var at = runner.Transform.Position;
            Assert.Equal(a.Y, b.Y, 2);
            Assert.Equal(a.Y, at.Y, 2);
            Assert.InRange(at.X, MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
            Assert.True(Solid(a.X, a.Y - 0.25f, 0.2f, 0.3f) && Solid(b.X, b.Y - 0.25f, 0.2f, 0.3f), $"{runner.Transform.Parent?.SceneObject.Name} patrols over a drop");
            Assert.DoesNotContain(traps, t => t.X > MathF.Min(a.X, b.X) - 1 && t.X < MathF.Max(a.X, b.X) + 1 && MathF.Abs(t.Y - a.Y) < 1);
            Assert.DoesNotContain(tracks, t => MathF.Max(t.A.X, t.B.X) > MathF.Min(a.X, b.X) - 1.2f && MathF.Min(t.A.X, t.B.X) < MathF.Max(a.X, b.X) + 1.2f
                                                && MathF.Min(t.A.Y, t.B.Y) < a.Y + 1 && MathF.Max(t.A.Y, t.B.Y) > a.Y - 0.5f);
        }

        // Hoppers jump on the spot, clear of every trap and saw track.
        foreach (var hopper in world.FindAll<JumpingEnemy>(includeInactive: true))
        {
            var at = hopper.Transform.Position;
            Assert.DoesNotContain(traps, t => MathF.Abs(t.X - at.X) < 1.5f && t.Y < at.Y + 2 && t.Y > at.Y - 1);
            Assert.DoesNotContain(tracks, t => MathF.Max(t.A.X, t.B.X) > at.X - 1.5f && MathF.Min(t.A.X, t.B.X) < at.X + 1.5f
                                                && MathF.Min(t.A.Y, t.B.Y) < at.Y + 2 && MathF.Max(t.A.Y, t.B.Y) > at.Y - 1);
        }

        // No hopper is boxed in by traps: one side of it stays clear of them for four tiles, to fight
        // it from. (A crab's patrol is the room to fight it in.)
        foreach (var enemy in world.FindAll<JumpingEnemy>(includeInactive: true))
        {
            var at = enemy.Transform.Position;
            float lo = at.X, hi = at.X;
            bool Trapped(float from, float to) =>
                traps.Any(t => t.X > from && t.X < to && MathF.Abs(t.Y - at.Y) < 1.5f)
                || tracks.Any(t => MathF.Max(t.A.X, t.B.X) > from && MathF.Min(t.A.X, t.B.X) < to && MathF.Min(t.A.Y, t.B.Y) < at.Y + 1.5f && MathF.Max(t.A.Y, t.B.Y) > at.Y - 1f);
            Assert.False(Trapped(lo - 4.5f, lo - 0.5f) && Trapped(hi + 0.5f, hi + 4.5f), $"{enemy.SceneObject.Name} at ({at.X}, {at.Y}) is boxed in by traps");
        }

        // The camera never shows past the map.
        var camera = world.FindWithTag("MainCamera")!.GetComponent<CameraManager>()!;
        Assert.Equal(10, camera.leftLimit);
        Assert.Equal(width - 10, camera.rightLimit);
        Assert.InRange(camera.topLimit, camera.bottomLimit, height - 5.625f);

        // The flag, the chests, the enemies and the skulls can be reached from the start, as they
        // stand now, by the pirate's own moves; the way to the flag needs a ferry only where the map says it is meant to.
        var map = TerrainGrid.Load(ContentRoot, level);
        var routes = LevelRoutes.Check(world, map);
        Assert.True(routes.Unreached.Count == 0, "no way from the start to the " + string.Join(", ", routes.Unreached));
        if (routes.FerryOnly.Count > 0) _output.WriteLine($"Level{level}: only a ferry or a lift reaches the " + string.Join(", ", routes.FerryOnly));
        Assert.True(!routes.FlagNeedsFerry || LevelRoutes.FerryToFlagMeant(Path.Combine(ContentRoot, "levels", $"Level{level}.tmj")),
            $"the flag of Level{level} can be reached only by a ferry or a lift; mark the map with \"ferryToFlag\" if that is meant");

        // Five seconds of standing at the start: no errors, the displays show this level's targets,
        // nothing dies by itself and nothing reaches the player.
        run.Frames(299);
        Assert.True(world.Log.ErrorCount == 0, string.Join("\n", world.Log.Lines));
        var missions = MissionManager.Instance!;
        Assert.Equal(new[] { $"0/{target.Chest}", $"0/{target.Enemy}", $"0/{target.Skull}", "0" }, missions.displays.Select(d => d!.Text));
        var player = Player.Instance!;
        Assert.Equal(player.maxHealth, player.currentHealth);
        Assert.False(player.isDead);

        // And the skulls are all within the pirate's reach.
        var skullsMissed = SkullReach.Unreached(run, map);
        Assert.True(skullsMissed.Count == 0, "no jump reaches the skulls at " + string.Join(", ", skullsMissed));
    }
}
