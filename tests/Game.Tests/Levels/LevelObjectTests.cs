/*
 * Loads real levels through LevelSceneTests.Run and checks their objects as the game runs. Each
 * test steps one frame before it looks anything up, then either compares sprite bounds or plays
 * the pirate with queued keys. A queued key stays down until its release is queued, so the order
 * of key events and frames decides what the pirate does.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>How the real level objects look and stand in the way: saw tracks, hoppers' visibility switches, the sky, open chests.</summary>
public sealed class LevelObjectTests
{
    /// <summary>
    /// Level 1 is included here, though LevelSceneTests.Levels starts at 2.
    /// </summary>
    public static TheoryData<int> AllLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_saw_runs_on_its_drawn_track(int level)
    {
        using var run = new LevelSceneTests.Run(level);
        run.Frames(1);
        foreach (var saw in run.World.FindAll<Saw>(includeInactive: true))
        {
            // The track is looked up among the children of the saw's parent. First throws when
            // there is none, so a saw without a drawn track fails as well.
            var track = saw.Transform.Parent!.SceneObject.Transform.Children.Select(c => c.SceneObject)
                .First(o => o.Name == "Track").GetComponent<SpriteRenderer>()!.Bounds;
            // The bounds are a box, so with both end points inside it the straight line between
            // them is inside too. The 0.01 absorbs rounding.
            foreach (var p in saw.points.Select(p => p!.Position))
                Assert.True(p.X >= track.Min.X - 0.01f && p.X <= track.Max.X + 0.01f && p.Y >= track.Min.Y - 0.01f && p.Y <= track.Max.Y + 0.01f,
                    $"{saw.Transform.Parent.SceneObject.Name}: end point ({p.X}, {p.Y}) off its track {track.Min}..{track.Max}");
        }
    }

    [Fact]
    public void A_hoppers_visibility_switch_covers_its_body_through_the_whole_hop()
    {
        using var run = new LevelSceneTests.Run(2);
        run.Frames(1);
        var hopper = run.World.FindAll<JumpingEnemy>(includeInactive: true).First();
        hopper.SceneObject.SetActive(true);
        var body = hopper.GetComponent<SpriteRenderer>()!;
        // Uses the switch the hopper refers to, or else the first one found among the children of
        // its parent.
        var switchRenderer = hopper.optimizer is { } o ? o.SceneObject.GetComponent<SpriteRenderer>()!
            : hopper.Transform.Parent!.Children.Select(c => c.SceneObject.GetComponent<PerfomanceOptimizer>()).First(x => x is not null)!.GetComponent<SpriteRenderer>()!;
        float top = 0;
        // At 60 frames a second this watches three seconds.
        for (int f = 0; f < 180; f++)
        {
            // Kept awake by hand: the camera is far away.
            hopper.SceneObject.SetActive(true);
            run.Frames(1);
            var b = body.Bounds;
            var s = switchRenderer.Bounds;
            top = MathF.Max(top, b.Max.Y);
            Assert.True(b.Min.Y >= s.Min.Y - 0.01f && b.Max.Y <= s.Max.Y + 0.01f && b.Min.X >= s.Min.X - 0.01f && b.Max.X <= s.Max.X + 0.01f,
                $"frame {f}: the hopper's body {b.Min}..{b.Max} leaves its switch {s.Min}..{s.Max}");
        }
        Assert.True(top > body.Bounds.Size.Y + 1, "the hopper never hopped");
    }

    // One level of each island's backdrop.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_sky_covers_the_view_while_the_camera_runs_and_falls(int level)
    {
        using var run = new LevelSceneTests.Run(level);
        var world = run.World;
        run.Frames(1);
        var sky = world.FindObject("Sky")!.GetComponent<SpriteRenderer>()!;
        var camera = Camera.Main(world)!;
        // D is never released, so the pirate keeps running right for all 300 frames.
        world.Input.QueueKey(Key.D, true);
        for (int f = 0; f < 300; f++)
        {
            // Jumps now and then, so the camera moves up and down as well.
            if (f % 50 == 0) world.Input.QueueKey(Key.Space, true);
            // Each jump is a one-frame tap: pressed at frames 0, 50, 100 and so on up to 250,
            // released on the next. Without the release, the later presses would find the key
            // already down.
            if (f % 50 == 1) world.Input.QueueKey(Key.Space, false);
            run.Frames(1);
            // View and sky are both read after the step, so they belong to the same frame. There
            // is no tolerance: a sliver of bare view on one side fails.
            var view = camera.ViewRect;
            var s = sky.Bounds;
            Assert.True(s.Min.X <= view.Min.X && s.Max.X >= view.Max.X && s.Min.Y <= view.Min.Y && s.Max.Y >= view.Max.Y,
                $"frame {f}: the sky {s.Min}..{s.Max} leaves part of the view {view.Min}..{view.Max} bare");
        }
        // Guards against an empty pass: with a pirate stuck at the start, the sky would cover a
        // view that hardly moves.
        Assert.True(camera.Transform.Position.X > 20, "the camera did not move");
    }

    [Fact]
    public void A_closed_chest_blocks_the_way_and_stops_blows_an_open_one_lets_everyone_through()
    {
        using var run = new LevelSceneTests.Run(2);
        var world = run.World;
        run.Frames(1);
        // Enemies are switched off so that none can block or hurt the pirate on the way. Where an
        // enemy has a wrapper, the wrapper is switched off instead.
        foreach (var e in world.FindAll<Enemy>(includeInactive: true)) (e.enemyWrapper ?? e.SceneObject).SetActive(false);
        var player = Player.Instance!;
        var chest = world.FindAll<CoinChest>().OrderBy(c => c.Transform.Position.X).First();
        var at = chest.Transform.Position;
        // Sets the pirate 1.5 to the left of the chest and slightly above its base, then gives him
        // ten frames to settle.
        player.Transform.Position = new Vector3(at.X - 1.5f, at.Y + 0.05f, 0);
        run.Frames(10);

        world.Input.QueueKey(Key.D, true);
        run.Frames(40);
        // Starting 1.5 away, he must have moved at least 0.5 and still be stopped 0.6 to 1 short
        // of the chest's centre.
        Assert.InRange(player.Transform.Position.X, at.X - 1f, at.X - 0.6f);
        var layers = world.Service<LayerSettings>();
        Assert.True(player.attackLayers.Contains(chest.SceneObject.Layer), "a closed chest is out of the blows' reach");

        // D is let go before the blow, so he strikes from where the chest stopped him. The 60
        // frames after it leave time for the chest to break and be counted.
        world.Input.QueueKey(Key.D, false);
        world.Input.QueueKey(Key.J, true);
        run.Frames(2);
        world.Input.QueueKey(Key.J, false);
        run.Frames(60);
        Assert.True(chest.isBroken);
        Assert.Equal(1, MissionManager.Instance!.currentMissions[(int)MissionTypes.Chest]);

        world.Input.QueueKey(Key.D, true);
        // The same 40 frames that ended short of the closed chest must now carry him more than 1
        // past its centre.
        run.Frames(40);
        Assert.True(player.Transform.Position.X > at.X + 1f, $"the open chest still stops the player at {player.Transform.Position.X}");
        // The layer is read only after the chest has broken, because the open chest's collisions
        // are the ones in question. It must ignore player and enemies yet still meet the ground.
        int open = chest.SceneObject.Layer;
        Assert.False(layers.Collides(open, layers.NameToLayer("Player")));
        Assert.False(layers.Collides(open, layers.NameToLayer("Enemy")));
        Assert.True(layers.Collides(open, layers.NameToLayer("Ground")));
    }
}
