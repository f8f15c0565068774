/*
 * Checks how a moving platform travels between two points and how it carries the player.
 * MakePlatform builds one in code, then the tests step frames and read positions, parent and
 * interpolation. Carrying works by parenting: entering the trigger above the solid top makes the
 * player a child of the platform, and leaving it clears the parent. currentPoint is the index of
 * the point being approached, so a change in it marks a turn.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Hazards;

public class PlatformTests
{
    private static PlatformBehavior MakePlatform(HazardRig rig, float x, float y, float a, float b, int speed)
    {
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject("Platform");
            obj.Layer = rig.LayerOf("Platform");
            obj.Transform.Position = new Vector3(x, y, 0);
            var solid = obj.AddComponent<BoxCollider>();
            solid.Size = new Vector2(3, 0.5f);
            var areaObj = rig.World.CreateObject("Area", obj.Transform);
            areaObj.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            // This trigger sits on the platform's own object and spans 0.2 to 0.8 above its
            // centre; the solid box ends at 0.25, so feet placed at 0.3 are inside it.
            var area = obj.AddComponent<BoxCollider>();
            area.IsTrigger = true;
            area.Size = new Vector2(3, 0.6f);
            area.Offset = new Vector2(0, 0.5f);
            var pb = obj.AddComponent<PlatformBehavior>();
            pb.points = new[] { rig.Point(a, y).Transform, rig.Point(b, y).Transform };
            pb.speed = speed;
            return pb;
        }
    }

    [Fact]
    public void A_platform_covers_its_speed_stops_on_each_end_and_turns_within_a_fifth_of_a_unit()
    {
        using var rig = new HazardRig();
        var pb = MakePlatform(rig, 0, 0, -4, 4, 3);
        pb.currentPoint = 1;
        rig.Frames(1);
        float x0 = pb.Transform.Position.X;
        // 60 frames of 1/60 s at speed 3 make 3 units, ending near x 3.05, before the turning zone
        // that starts at 3.8.
        rig.Frames(60);
        Assert.Equal(x0 + 3f, pb.Transform.Position.X, 3);
        while (pb.currentPoint == 1) rig.Frames(1);
        Assert.InRange(4 - pb.Transform.Position.X, 0, 0.2f);
        // Ten seconds at speed 3 would cover 30 units with about 8 to go: the step is cut at point
        // 0 and the target switches within the same frame.
        rig.World.Frame(10f);
        Assert.Equal(new Vector3(-4, 0, 0), pb.Transform.Position);
        Assert.Equal(1, pb.currentPoint);
    }

    [Fact]
    public void A_carried_player_moves_with_the_platform_without_lag_and_keeps_its_place_on_release()
    {
        using var rig = new HazardRig();
        var pb = MakePlatform(rig, 0, 0, -6, 6, 3);
        pb.currentPoint = 1;
        var player = rig.SpawnPlayer(0, 0.3f, settleFrames: 0);
        var body = player.Body;
        rig.Frames(20);
        Assert.Same(pb.Transform, player.Transform.Parent);
        Assert.False(body.Interpolate);

        for (int i = 0; i < 20; i++)
        {
            var before = player.Transform.Position - pb.Transform.Position;
            rig.Frames(1);
            var after = player.Transform.Position - pb.Transform.Position;
            // The platform moves 0.05 a frame, so a player one frame behind would miss by far more
            // than three decimals allow.
            Assert.Equal(before.X, after.X, 3);
        }

        // Jumping off: the release keeps the world position and turns interpolation back on.
        player.Transform.Position += new Vector3(0, 4, 0);
        rig.Frames(1);
        Assert.Null(player.Transform.Parent);
        Assert.True(body.Interpolate);
        var at = player.Transform.Position;
        // No time passes in this frame, so falling cannot account for a change of position.
        rig.World.Frame(0);
        Assert.Equal(at, player.Transform.Position);
        Assert.Equal(1f, player.Transform.LocalScale.X);
    }

    [Fact]
    public void Leaving_the_area_sets_the_player_free_wherever_it_was_parented()
    {
        using var rig = new HazardRig();
        var pb = MakePlatform(rig, 0, 0, -6, 6, 0);
        var player = rig.SpawnPlayer(0, 0.3f, settleFrames: 0);
        var elsewhere = rig.World.CreateObject("Elsewhere");
        elsewhere.Transform.Position = new Vector3(2, 1, 0);
        player.Transform.SetParent(elsewhere.Transform);
        var at = player.Transform.Position;
        // Called by hand while the parent is another object: the exit clears the parent without
        // asking whose child the player is.
        pb.OnTriggerExit(player.GetComponent<Collider>()!);
        Assert.Null(player.Transform.Parent);
        Assert.Equal(at, player.Transform.Position);
        // Nothing but the player is carried.
        var crate = rig.World.CreateObject("Crate").AddComponent<BoxCollider>();
        pb.OnTriggerEnter(crate);
        Assert.Null(crate.Transform.Parent);
    }
}
