/*
 * Checks how CameraManager follows the player, how ScreenShakeManager shakes the camera, and that
 * the follow comes first within a frame. The tests run on VitalsRig, whose own camera carries only
 * the shake. The follow tests therefore create a second camera object, and the ordering test adds
 * the follow to the shaking one. Values are set before the frame under test, and positions are
 * read after it.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Vitals;

namespace Buccaneer.Game.Tests.Services;

public class CameraManagerTests
{
    /// <summary>
    /// Builds the rig, a player pinned at playerAt and a follow camera at the origin that has not
    /// run a frame yet. The caller owns the rig and must dispose it.
    /// </summary>
    private static (VitalsRig Rig, CameraManager Camera) Rig(float timeOffset, Vector3 playerAt)
    {
        var rig = new VitalsRig();
        rig.Ground(-100, 100, -50);
        var p = rig.Spawn<CaptainHook>(settleFrames: 0);
        var body = p.GetComponent<RigidBody>()!;
        // A static body does not fall, so the player is still exactly at playerAt when the camera
        // reads it.
        body.BodyType = BodyType.Static;
        p.Transform.Position = playerAt;
        CameraManager cam;
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject("FollowCamera");
            obj.Transform.Position = Vector3.Zero;
            cam = obj.AddComponent<CameraManager>();
            cam.timeOffset = timeOffset;
            cam.posOffset = new Vector2(1, 2);
            cam.leftLimit = -10;
            cam.rightLimit = 10;
            cam.bottomLimit = -5;
            cam.topLimit = 5;
        }
        return (rig, cam);
    }

    // Follow rate, player position: camera position after one 1/60 s frame.
    public static TheoryData<float, Vector3, Vector3> Follows => new()
    {
        { 60f, new Vector3(3, 1, 0), new Vector3(4, 3, -10) },      // rate x frame = 1: onto the target at once
        { 600f, new Vector3(3, 1, 2), new Vector3(4, 3, -8) },      // above 1 is clamped to 1; depth follows the player's
        { 0f, new Vector3(3, 1, 0), Vector3.Zero },                 // no rate: no move
        { 30f, new Vector3(3, 1, 0), new Vector3(2, 1.5f, -5) },    // half the way
        { 60f, new Vector3(40, 1, 0), new Vector3(10, 3, -10) },    // beyond the right limit
        { 60f, new Vector3(-40, 1, 0), new Vector3(-10, 3, -10) },  // beyond the left limit
        { 60f, new Vector3(0, 30, 0), new Vector3(1, 5, -10) },     // beyond the top
        { 60f, new Vector3(0, -30, 0), new Vector3(1, -5, -10) },   // beyond the bottom
    };

    /// <summary>
    /// The target is the player plus (1, 2), with depth 10 less than the player's. At rate 30 the
    /// share is 30 / 60 = 0.5, so from the origin towards (4, 3, -10) the camera gets to (2, 1.5,
    /// -5). A player at X 40 gives 41, cut to the limit 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Follows))]
    public void The_camera_closes_in_on_the_player_inside_its_limits(float rate, Vector3 playerAt, Vector3 expected)
    {
        var (rig, cam) = Rig(rate, playerAt);
        using (rig)
        {
            rig.Frames(1);
            var at = cam.Transform.Position;
            Assert.Equal(expected.X, at.X, 3);
            Assert.Equal(expected.Y, at.Y, 3);
            Assert.Equal(expected.Z, at.Z, 3);
        }
    }

    /// <summary>
    /// The player is looked for only around the camera's first frame, so one spawned later is not
    /// picked up. The rate and wide limits would make any following visible.
    /// </summary>
    [Fact]
    public void Without_a_player_before_its_first_frame_the_camera_never_moves()
    {
        using var rig = new VitalsRig();
        CameraManager cam;
        using (rig.World.BeginConstruction())
        {
            cam = rig.World.CreateObject("FollowCamera").AddComponent<CameraManager>();
            cam.timeOffset = 60;
            cam.rightLimit = cam.topLimit = 100;
            cam.leftLimit = cam.bottomLimit = -100;
        }
        rig.Frames(1);
        rig.Ground(-20, 20, 0);
        rig.Spawn<CaptainHook>(x: 5, y: 5, settleFrames: 10);
        Assert.Null(cam.player);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }
}

public class ScreenShakeTests
{
    /// <summary>
    /// The fade rate is force / duration, 0.1 / 0.2 = 0.5 per second, and the tilt starts at 7.5
    /// times the force, 0.75.
    /// </summary>
    [Fact]
    public void A_shake_stays_within_its_force_and_tilt_and_falls_to_nothing_over_its_duration()
    {
        using var rig = new VitalsRig();
        var cam = rig.Shake.Transform;
        rig.Shake.StartShake(0.2f, 0.1f);
        Assert.Equal(0.5f, rig.Shake.shakeFadeTime, 5);
        Assert.Equal(0.75f, rig.Shake.shakeRotation, 5);

        float lastForce = 0.1f, elapsed = 0;
        var offsets = new List<float>();
        while (rig.Shake.shakeTimeRemaining > 0)
        {
            var before = cam.Position;
            // Limits are read before the frame, because the frame itself lowers them.
            var allowedTilt = rig.Shake.shakeRotation;
            var allowed = rig.Shake.shakeForce;
            rig.Frames(1);
            elapsed += rig.Dt;
            var moved = cam.Position - before;
            Assert.InRange(MathF.Abs(moved.X), 0, allowed + 1e-6f);
            Assert.InRange(MathF.Abs(moved.Y), 0, allowed + 1e-6f);
            Assert.Equal(0, moved.Z);
            Assert.InRange(MathF.Abs(cam.LocalRotation), 0, allowedTilt + 1e-5f);
            // Linear: each frame takes force / duration x frame time off.
            Assert.Equal(MathF.Max(0, lastForce - 0.5f * rig.Dt), rig.Shake.shakeForce, 5);
            lastForce = rig.Shake.shakeForce;
            offsets.Add(MathF.Abs(moved.X) + MathF.Abs(moved.Y));
        }

        // 0.2 s are 12 frames; the tolerance of 0.02 s leaves room for one more caused by
        // rounding.
        Assert.Equal(0.2f, elapsed, 0.02f);
        Assert.Equal(0f, rig.Shake.shakeForce);
        Assert.Equal(0f, rig.Shake.shakeRotation);
        // Offsets of zero would satisfy all the range checks above, so at least one real movement
        // is demanded.
        Assert.Contains(offsets, o => o > 0);
        rig.Frames(5);
        Assert.Equal(0f, cam.LocalRotation);
    }

    /// <summary>
    /// Three frames have already worn the first shake down. The second start overwrites what is
    /// left instead of adding to it: 0.05 / 0.1 = 0.5 and 0.05 * 7.5 = 0.375.
    /// </summary>
    [Fact]
    public void A_second_shake_restarts_with_its_own_values()
    {
        using var rig = new VitalsRig();
        rig.Shake.StartShake(0.2f, 0.1f);
        rig.Frames(3);
        rig.Shake.StartShake(0.1f, 0.05f);
        Assert.Equal((0.1f, 0.05f, 0.5f, 0.375f),
            (rig.Shake.shakeTimeRemaining, rig.Shake.shakeForce, rig.Shake.shakeFadeTime, rig.Shake.shakeRotation));
    }

    [Fact]
    public void The_camera_follow_runs_before_the_shake_of_the_same_frame()
    {
        // If the shake ran first the follow with rate x frame = 1 would wipe its offset.
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        // The shake was on this camera first, so running components simply in the order they were
        // added would fail this test.
        var follow = rig.Shake.SceneObject.AddComponent<CameraManager>();
        follow.timeOffset = 60;
        follow.leftLimit = follow.bottomLimit = -100;
        follow.rightLimit = follow.topLimit = 100;
        rig.Frames(2);
        // The player stands still, so this target remains valid for the next frame, and whatever
        // distance the camera then has from it comes from the shake.
        var target = p.Transform.Position + new Vector3(0, 0, -10);
        rig.Shake.StartShake(1f, 0.5f);
        rig.Frames(1);
        var off = rig.Shake.Transform.Position - target;
        Assert.True(MathF.Abs(off.X) + MathF.Abs(off.Y) > 0);
    }
}
