using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>The route check's motion model against the real pirate in a real level, frame by frame.</summary>
public sealed class PirateMotionTests
{
    [Theory]
    [InlineData(1f, -1, -1)]   // a run along the floor
    [InlineData(1f, 0, -1)]    // one jump
    [InlineData(1f, 0, 20)]    // two jumps, the second on the way up
    [InlineData(-1f, 3, 30)]   // two jumps, the second on the way down, running left
    public void The_model_moves_as_the_pirate_does(float dir, int first, int second)
    {
        using var run = new LevelSceneTests.Run(2);
        var world = run.World;
        run.Frames(1);
        foreach (var e in world.FindAll<Enemy>(includeInactive: true)) (e.enemyWrapper ?? e.SceneObject).SetActive(false);
        var player = Player.Instance!;
        // Stand still on open floor first.
        player.Transform.Position = new Vector3(9.5f, 4.05f, 0);
        run.Frames(30);
        var geometry = LevelGeometryBuilder.FromWorld(world, TerrainGrid.Load(LevelSceneTests.ContentRoot, 2), boxes: true);
        var p = player.Transform.Position;
        var model = new PirateMotion { X = p.X, Y = p.Y, Jumps = player.jumpLeft, Riding = -1, Acc = world.Time.FixedAlpha * GameTime.FixedStep };
        Key key = dir > 0 ? Key.D : Key.A;
        world.Input.QueueKey(key, true);
        for (int f = 0; f < 70; f++)
        {
            bool jump = f == first || (second >= 0 && f == first + second);
            if (jump) world.Input.QueueKey(Key.Space, true);
            // The held key reaches the pirate's velocity from this frame's update on, like the model's direction.
            model.Advance(geometry, dir, jump);
            run.Frames(1);
            if (jump) world.Input.QueueKey(Key.Space, false);
            var real = player.Transform.Position;
            Assert.True(MathF.Abs(real.X - model.X) < 0.06f && MathF.Abs(real.Y - model.Y) < 0.06f,
                $"frame {f}: the pirate is at ({real.X:F3}, {real.Y:F3}), the model at ({model.X:F3}, {model.Y:F3})");
            Assert.Equal(player.jumpLeft, model.Jumps);
        }
    }
}
