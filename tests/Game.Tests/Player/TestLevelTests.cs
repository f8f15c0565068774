/*
 * Plays the real "TestLevel" scene by queueing key presses and stepping frames, then checks the
 * player's movement and animation, the camera and the on-screen controls. Each test gets its own
 * world from Load and disposes it. Player.Instance is static and filled by the loaded level, so it
 * is read only after Load. A queued key counts as held until its release is queued, and both need
 * frames afterwards to take effect.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.PlayerTests;

/// <summary>The sandbox level from the real content: the template, its animator, the map and the scene.</summary>
public class TestLevelTests
{
    private static string ContentRoot() => TestContent.Root;

    /// <summary>
    /// Content is installed into the world before the scene is asked for by name. The random data
    /// directory keeps saved files of one test out of the next.
    /// </summary>
    private static World Load()
    {
        var world = new World(new WorldOptions
        {
            RethrowExceptions = true,
            ContentRoot = ContentRoot(),
            DataDirectory = Path.Combine(Path.GetTempPath(), "buccaneer-tests", Guid.NewGuid().ToString("N")),
        });
        try
        {
            ContentScenes.Install(world, typeof(Player).Assembly, typeof(World).Assembly);
            world.Scenes.LoadNow("TestLevel");
            return world;
        }
        catch
        {
            // A half-built level must not leave its player and sound service to the next test.
            world.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Time advances by n / 60 s whatever the machine's speed, so 30 frames are half a second and
    /// 240 are four.
    /// </summary>
    private static void Frames(World w, int n)
    {
        for (int i = 0; i < n; i++) w.Frame(1f / 60f);
    }

    [Fact]
    public void CaptainHook_runs_faces_its_way_jumps_twice_lands_and_the_camera_follows()
    {
        using var world = Load();
        var p = Player.Instance;
        Assert.IsType<CaptainHook>(p);
        Assert.Equal("Player", p!.Tag);
        Assert.NotNull(p.healthbar);
        Assert.NotNull(p.FloatingTextTemplate);
        Assert.Same(world.FindObject("PlayerStart")!.Transform, p.Transform.Parent);
        var anim = p.GetComponent<Animator>()!;
        Frames(world, 30);
        Assert.Equal(2, p.jumpLeft);
        Assert.Equal("Idle", anim.CurrentState);
        var start = p.Transform.Position;

        world.Input.QueueKey(Key.A, true);
        Frames(world, 20);
        Assert.Equal("Run", anim.CurrentState);
        Assert.True(p.Transform.Position.X < start.X - 1.5f, "ran to the left");
        Assert.True(p.Transform.LocalScale.X < 0);
        world.Input.QueueKey(Key.A, false);

        world.Input.QueueKey(Key.Space, true);
        Frames(world, 10);
        Assert.Equal("Jump", anim.CurrentState);
        // A height sampled ten frames after the press and before the second jump is queued, not a
        // searched maximum.
        var peakOfFirst = p.Transform.Position.Y;
        world.Input.QueueKey(Key.Space, false);
        world.Input.QueueKey(Key.Up, true);
        Frames(world, 2);
        Assert.Equal(0, p.jumpLeft);
        world.Input.QueueKey(Key.Up, false);
        // 2.5 s are enough to come down from the double jump; landing is what gives both jumps
        // back.
        Frames(world, 150);
        Assert.Equal(2, p.jumpLeft);
        Assert.False(p.isJump);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.True(peakOfFirst > start.Y + 2, "a jump lifts the character a few tiles");

        var camera = Camera.Main(world)!;
        Assert.Equal(10f, camera.Transform.Position.X, 2); // held at the map's left edge
        world.Input.QueueKey(Key.Right, true);
        Frames(world, 120);
        world.Input.QueueKey(Key.Right, false);
        // With the key released the player stops, and these 1.5 s let the camera close the
        // remaining gap before the 0.2 tolerance is applied.
        Frames(world, 90);
        Assert.True(p.Transform.Position.X > 14);
        Assert.InRange(camera.Transform.Position.X - p.Transform.Position.X, -0.2f, 0.2f);
    }

    [Fact]
    public void The_on_screen_panel_is_hidden_on_a_desktop()
    {
        using var world = Load();
        var panel = world.FindObject("PlayerControls")!;
        Frames(world, 1);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// A is never released, so the player pushes against the wall during the whole jump and fall.
    /// If that push held the body up, its height after the 2 s wait would still be above groundY.
    /// </summary>
    [Fact]
    public void A_player_jumping_into_a_wall_while_pushing_against_it_slides_down_instead_of_sticking()
    {
        using var world = Load();
        var p = Player.Instance!;
        Frames(world, 30);
        var groundY = p.Transform.Position.Y;
        world.Input.QueueKey(Key.A, true);
        Frames(world, 240); // run into the level's left wall
        var atWall = p.Transform.Position.X;
        world.Input.QueueKey(Key.Space, true);
        Frames(world, 3);
        world.Input.QueueKey(Key.Space, false);
        Frames(world, 120);
        Assert.Equal(atWall, p.Transform.Position.X, 1);
        Assert.Equal(groundY, p.Transform.Position.Y, 1);
    }
}
