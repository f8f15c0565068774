/*
 * Checks running, jumping, landing, animation state and input routing of the player in a simulated
 * world with real collision. Each test lays ground, spawns a player, feeds keys and steps frames,
 * then reads the player's fields, the body's speed and the sounds played. Many cases turn on one
 * distance: ground within one unit below the feet counts as near, which returns the jumps, picks
 * the idle state and lets a dead body freeze.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.PlayerTests;

/// <summary>
/// Settled starts use SpawnStanding, while the platform and dead-player tests use Spawn because
/// they need a player that is not yet on the ground.
/// </summary>
public class PlayerMovementTests
{
    [Fact]
    public void Runs_at_its_speed_and_faces_the_way_it_runs_and_keeps_facing_after_release()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        Assert.Equal(2, p.jumpLeft);

        // The left key gives direction -1 and so a speed of -7, and facing is kept as the sign of
        // the horizontal scale. Mirroring that scale also carries the attack point to the other
        // side.
        rig.Key(Key.Left, true, frames: 10);
        Assert.Equal(-1f, p.dirX);
        Assert.Equal(-7f, rig.Velocity.X, 3);
        Assert.True(p.Transform.LocalScale.X < 0);
        Assert.Equal((int)Player.State.Running, rig.State);
        Assert.True(rig.Audio.IsPlaying(rig.Sound._runningEffectSource!));
        Assert.True(p.dust!.PlayCount > 0);
        Assert.True(p.attackPoint!.Position.X < p.Transform.Position.X, "the attack point turns with the character");

        rig.Key(Key.Left, false, frames: 10);
        Assert.Equal(0f, p.dirX);
        Assert.Equal(0f, rig.Velocity.X, 3);
        // With direction 0 the scale is left as it is; deriving the facing from 0 would turn the
        // character or flatten it.
        Assert.True(p.Transform.LocalScale.X < 0, "still facing left");
        Assert.Equal((int)Player.State.Idle, rig.State);
        Assert.False(rig.Audio.IsPlaying(rig.Sound._runningEffectSource!));

        rig.Key(Key.D, true, frames: 2);
        Assert.True(p.Transform.LocalScale.X > 0);
        Assert.Equal(0f, p.Transform.LocalScale.Z);
    }

    [Fact]
    public void Two_jumps_from_the_ground_and_the_third_is_refused()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);

        rig.Tap(Key.Space);
        Assert.Equal(1, p.jumpLeft);
        Assert.True(p.isJump);
        // Ten frames of rising let gravity take some of the first jump's speed, so the reset by
        // the air jump can be seen.
        rig.Frames(10);
        rig.Tap(Key.Up);          // the air jump resets the vertical speed to the jump speed
        Assert.Equal(0, p.jumpLeft);
        Assert.True(rig.Velocity.Y > 18);
        rig.Frames(10);
        // Speed just before the refused jump. Gravity alone can only lower it, whereas an accepted
        // jump would raise it back to the jump speed.
        var vy = rig.Velocity.Y;
        rig.Tap(Key.K);
        Assert.True(rig.Velocity.Y < vy, "the third jump did not change the speed");
        Assert.Equal(2, rig.Plays(rig.Jump));
        Assert.Equal(0, p.jumpLeft);
    }

    [Fact]
    public void Holding_the_jump_key_jumps_once()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        // One jump is still left during the 40 frames, so a jump read from the held key instead of
        // from the press would spend it.
        rig.Key(Key.Space, true, frames: 40);
        Assert.Equal(1, rig.Plays(rig.Jump));
        Assert.Equal(1, p.jumpLeft);
    }

    [Fact]
    public void Walking_off_a_ledge_keeps_both_jumps()
    {
        using var rig = new PlayerRig();
        rig.Ground(-6, 0, 3);     // the ledge
        rig.Ground(-20, 20, -8);  // far below
        var p = rig.SpawnStanding(-1, 3);
        rig.Key(Key.Right, true);
        // Being 1.5 below the ledge puts the feet out of reach of ground within one unit, so the
        // player is truly in the air although it never jumped.
        rig.Until(() => rig.PlayerBounds.Min.Y < 3 - 1.5f);
        Assert.False(p.isJump);
        // Leaving the ground does not cost a jump; only jumping does. The three taps below
        // therefore give two jumps, the same as from the floor.
        Assert.Equal(2, p.jumpLeft);

        rig.Tap(Key.Space);
        rig.Frames(5);
        rig.Tap(Key.Space);
        rig.Frames(5);
        rig.Tap(Key.Space);
        Assert.Equal(2, rig.Plays(rig.Jump));
        Assert.Equal(0, p.jumpLeft);
    }

    [Fact]
    public void Jumps_come_back_with_the_landing_sound_once_the_ground_is_within_one_unit_before_touching()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        rig.Tap(Key.Space);
        rig.Frames(5);
        rig.Tap(Key.Space);
        Assert.Equal(0, p.jumpLeft);
        // Waiting for the descent first ties the return of the jumps to the landing and not to the
        // time spent near the floor on the way up.
        rig.Until(() => rig.Velocity.Y < 0);      // coming down
        rig.Until(() => p.jumpLeft == 2);
        // The ground's top is at 0; falling at about 20 units a second the first frame within one
        // unit is well above the ground.
        var gap = rig.PlayerBounds.Min.Y;
        // With frames of 1/60 s a fall of 20 units a second covers about 0.33 per frame, so the
        // first frame within one unit finds a gap between roughly 0.67 and 1.
        Assert.InRange(gap, 0.5f, 1.01f);
        Assert.False(p.isJump);
        Assert.Equal(1, rig.Plays(rig.Land));
        // The player goes on to touch down and stand here, and neither may play the sound again.
        rig.Frames(60);
        Assert.Equal(1, rig.Plays(rig.Land));      // once per landing
    }

    [Fact]
    public void A_head_bump_in_mid_air_gives_no_jump_back_and_no_landing_sound()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        rig.Ground(-20, 20, 4, thickness: 1f);      // a ceiling with its underside at 3
        var p = rig.SpawnStanding(0, 0);
        rig.Tap(Key.Space);
        // The ceiling ends the rise, so the speed reaches zero or below while the feet are still
        // far from the floor.
        rig.Until(() => rig.Velocity.Y <= 0);      // the head has hit the ceiling
        Assert.True(rig.PlayerBounds.Max.Y > 2.9f, "the head reached the ceiling");
        // Checks each frame of the fall down to just above the one-unit reach. Contact with the
        // ceiling, which is on the ground layer too, must not count as a landing, so the single
        // spent jump stays spent.
        while (rig.PlayerBounds.Min.Y > 1.05f)
        {
            Assert.Equal(0, rig.Plays(rig.Land));
            Assert.Equal(1, p.jumpLeft);
            Assert.True(p.isJump);
            rig.Frames(1);
        }
        rig.Frames(30);                            // down on the floor: now it counts
        Assert.Equal(2, p.jumpLeft);
        Assert.Equal(1, rig.Plays(rig.Land));
    }

    [Fact]
    public void Under_a_descending_platform_the_jumps_run_out_and_the_player_falls()
    {
        using var rig = new PlayerRig();
        // The floor is far below, so during the test only the platform could give jumps back.
        rig.Ground(-20, 20, -60);
        PlatformBehavior platform;
        // The platform's points, target and speed are assigned inside the construction scope,
        // together with the component itself.
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject("Platform");
            obj.Layer = rig.World.Service<LayerSettings>().NameToLayer("Platform");
            obj.Transform.Position = new Vector3(0, 1.3f, 0);
            obj.AddComponent<BoxCollider>().Size = new Vector2(3, 0.5f);
            platform = obj.AddComponent<PlatformBehavior>();
            var top = rig.World.CreateObject("Top");
            top.Transform.Position = new Vector3(0, 1.3f, 0);
            var bottom = rig.World.CreateObject("Bottom");
            bottom.Transform.Position = new Vector3(0, -25, 0);
            platform.points = new[] { top.Transform, bottom.Transform };
            // Index 1 is the bottom point, so the platform starts at 1.3 and moves down toward
            // -25, pressing on the player from above.
            platform.currentPoint = 1;
            platform.speed = 2;
        }
        var p = rig.Spawn(0, 0);
        // The platform's layer is made to count as ground; without that the test would not show
        // that ground overhead gives no jumps.
        p.groundLayers = rig.Mask("Ground", "Platform");
        // The player has not landed here, so its two jumps are given by hand.
        p.jumpLeft = 2;
        for (int i = 0; i < 20; i++) rig.Tap(Key.Space); // pressing jump against the platform's underside
        Assert.Equal(2, rig.Plays(rig.Jump));
        Assert.Equal(0, rig.Plays(rig.Land));
        Assert.Equal(0, p.jumpLeft);
        // Once the jumps are gone the taps do nothing, and gravity takes the player down faster
        // than the platform follows.
        Assert.True(rig.PlayerBounds.Max.Y < platform.Transform.Position.Y - 1, "it fell away from the platform");
    }

    [Fact]
    public void Descending_near_the_ground_shows_idle_even_while_running_and_rising_shows_jumping()
    {
        using var rig = new PlayerRig();
        rig.Ground(-40, 40, 0);
        var p = rig.SpawnStanding(0, 0);
        rig.Key(Key.Right, true);
        rig.Tap(Key.Space);
        // Rising wins over nearness: the feet are still within a unit of the floor, yet the state
        // is Jumping.
        Assert.Equal((int)Player.State.Jumping, rig.State); // rising, ground still within a unit
        // Falling needs both a downward speed and feet out of the floor's reach; 1.2 leaves a
        // margin over the one unit.
        rig.Until(() => rig.Velocity.Y < -0.1f && rig.PlayerBounds.Min.Y > 1.2f);
        Assert.Equal((int)Player.State.Falling, rig.State);
        rig.Until(() => rig.PlayerBounds.Min.Y < 0.9f);
        // Still descending with the run direction held, so Idle here comes from the near ground
        // and not from having stopped.
        Assert.True(rig.Velocity.Y < -0.1f);
        Assert.Equal(1f, p.dirX);
        Assert.Equal((int)Player.State.Idle, rig.State);
    }

    [Fact]
    public void A_move_report_while_input_is_disabled_changes_the_direction_but_not_the_body()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        rig.Key(Key.Left, true, frames: 5);
        // Turning input off stops its effect on the body, scale and jumps, but move reports still
        // reach the direction field.
        p.EnableInput(false);
        rig.Key(Key.Left, false, frames: 5);
        Assert.Equal(0f, p.dirX);
        rig.Key(Key.Right, true, frames: 5);
        Assert.Equal(1f, p.dirX);
        Assert.True(p.Transform.LocalScale.X < 0, "no animation update while input is off");
        Assert.True(rig.Velocity.X <= 0, "no velocity applied while input is off");

        rig.Tap(Key.Space);
        Assert.Equal(0, rig.Plays(rig.Jump));

        // The direction reported meanwhile takes effect without a new key press: Right is still
        // held, dirX is already 1, and the speed becomes 7 within two frames.
        p.EnableInput(true);
        rig.Frames(2);
        Assert.Equal(7f, rig.Velocity.X, 3);
        Assert.True(p.Transform.LocalScale.X > 0);
    }

    [Fact]
    public void A_dead_player_falls_on_and_freezes_only_once_the_ground_is_near()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn(0, 6);
        // Input is turned off and the dead flag set by hand, so the freezing is tested apart from
        // the hit sequence and its delays.
        p.EnableInput(false);
        p.isDead = true;
        rig.Frames(5);
        Assert.Equal(BodyType.Dynamic, p.Body.BodyType);
        rig.Until(() => p.Body.BodyType == BodyType.Static);
        // The body turns static as soon as the ground is within one unit, so it may stop a little
        // above it, and from then on its height must not change at all.
        Assert.InRange(rig.PlayerBounds.Min.Y, -0.01f, 1.01f);
        var y = p.Transform.Position.Y;
        rig.Frames(30);
        Assert.Equal(y, p.Transform.Position.Y);
    }

    [Fact]
    public void A_second_player_is_inert()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var first = rig.SpawnStanding(0, 0);
        // The copy is placed near the ground, where an active player would get its jumps back; its
        // count of 0 below shows that it does not even check for landing.
        var second = rig.World.Instantiate(rig.Template, new Vector3(5, 0.02f, 0)).GetComponent<Player>()!;
        Assert.Same(first, Player.Instance);
        Assert.True(second.IsInert);
        // Without controls of its own the copy cannot receive key reports, so one key does not
        // steer two players.
        Assert.Null(second.Controls);
        rig.Key(Key.Right, true, frames: 5);
        Assert.Equal(1f, first.dirX);
        Assert.Equal(0f, second.dirX);
        Assert.Equal(0, second.jumpLeft);

        rig.World.Destroy(first.SceneObject);
        // Destroying the first player clears the instance at once, and the inert copy does not
        // take its place.
        Assert.Null(Player.Instance);
    }

    [Fact]
    public void Disabling_the_player_disables_its_actions()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        // The player's enabled state is passed on to its action map: keys pressed while it is off
        // leave the direction at 0, and enabling it again turns the map back on.
        p.Enabled = false;
        Assert.False(p.Controls!.Player.enabled);
        rig.Key(Key.Right, true);
        Assert.Equal(0f, p.dirX);
        p.Enabled = true;
        Assert.True(p.Controls.Player.enabled);
    }

    [Fact]
    public void The_gamepad_and_the_on_screen_buttons_steer_like_the_keys()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        // The stick is turned into a full direction: -0.8 gives -1, not a slower run.
        rig.World.Input.Queue(InputEvent.StickEvent(-0.8f));
        rig.Frames(1);
        Assert.Equal(-1f, p.dirX);
        // Returning to the dead zone acts like releasing a key, so 0.1 gives 0. The button press
        // is queued for the same frame and must still jump.
        rig.World.Input.Queue(InputEvent.StickEvent(0.1f)); // back inside the dead zone
        rig.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.South, true));
        rig.Frames(1);
        Assert.Equal(0f, p.dirX);
        Assert.Equal(1, rig.Plays(rig.Jump));

        // Lets the jump end before the on-screen button is tried.
        rig.Frames(60);
        SceneObject buttonObj;
        using (rig.World.BeginConstruction())
        {
            buttonObj = rig.World.CreateObject("Right");
            buttonObj.AddComponent<OnScreenButton>().controlPath = "<Keyboard>/rightArrow";
        }
        var button = buttonObj.GetComponent<OnScreenButton>()!;
        // No frame runs between SetHeld and the assertion, so an on-screen button reports its
        // change immediately, unlike the queued events above.
        button.SetHeld(true);
        Assert.Equal(1f, p.dirX);
        button.SetHeld(false);
        Assert.Equal(0f, p.dirX);
    }
}
