/*
 * Records a camera's position over 60 frames while it follows an interpolated physics body, and
 * checks that neighbouring positions lie about equally far apart.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game.Tests;

public class CameraSmoothnessTests
{
    [Fact]
    public void The_camera_follows_an_interpolated_runner_in_even_steps_although_physics_runs_at_50_Hz()
    {
        using var rig = new GameRig("camera", physics: true);
        var world = rig.World;
        var runner = world.CreateObject("Runner");
        var body = runner.AddComponent<RigidBody>();
        // Without gravity and with nothing to hit, the body keeps its 6 u/s, so uneven steps can
        // only come from the following.
        body.GravityScale = 0;
        body.Interpolate = true;
        runner.AddComponent<BoxCollider>();
        var cam = world.CreateObject("Camera").AddComponent<CameraManager>();
        cam.timeOffset = 1000; // snaps onto its target every frame
        cam.leftLimit = -1000; cam.rightLimit = 1000; cam.bottomLimit = -1000; cam.topLimit = 1000;
        cam.player = runner.Transform;
        world.Frame(1f / 60f);
        body.Velocity = new Vector2(6, 0);

        var xs = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            world.Frame(1f / 60f);
            xs.Add(cam.Transform.Position.X);
        }
        // Pairing each position with its successor turns 60 positions into 59 steps; the first
        // five are dropped as start-up, and a single step of 0 among the rest fails.
        var steps = xs.Zip(xs.Skip(1), (a, b) => b - a).Skip(5).ToList();
        // 6 u/s at 60 frames a second: 0.1 a frame, never the 0 / 0.12 alternation of 50 Hz steps.
        Assert.All(steps, s => Assert.InRange(s, 0.08f, 0.12f));
    }
}
