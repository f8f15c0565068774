/*
 * Checks the enemy that patrols between two points, and how a hit interrupts that walk. The tests
 * step frames and read position, flip, triggers and currentPoint, the index of the point it walks
 * towards. GetHit is a coroutine: its first part applies damage, knockback and the new target at
 * once, and its later part, about half a second on, lets the enemy walk or idle again. Timed tests
 * therefore note the clock before the hit and run to offsets from it.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Hazards;

public class RunningEnemyTests
{
    [Fact]
    public void Patrol_walks_at_its_speed_lands_on_each_point_and_turns_within_a_fifth_of_a_unit()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0, a: -3, b: 3);
        e.currentPoint = 1;
        rig.Frames(1);
        Assert.True(e.anim.IsTriggerSet("Run"));
        float x0 = e.Transform.Position.X;
        rig.Frames(30);
        Assert.Equal(x0 + 2 * 30 * HazardRig.Dt, e.Transform.Position.X, 3);

        float max = float.MinValue;
        // -1 means no turn yet. The bound of 120 frames allows 4 units at speed 2, twice the
        // distance left, so a missing turn fails below instead of hanging.
        int turnedAt = -1;
        for (int i = 0; i < 120 && turnedAt < 0; i++)
        {
            rig.Frames(1);
            max = MathF.Max(max, e.Transform.Position.X);
            if (e.currentPoint == 0) turnedAt = i;
        }
        Assert.True(turnedAt >= 0);
        // Turned as soon as it came within 0.2 of point 1, facing left (flip false) towards point 0.
        Assert.InRange(3 - e.Transform.Position.X, 0, 0.2f);
        Assert.False(e.sr.FlipX);
        Assert.True(max <= 3);

        while (e.currentPoint == 0) rig.Frames(1);
        Assert.InRange(e.Transform.Position.X + 3, 0, 0.2f);
        Assert.True(e.sr.FlipX);
        Assert.Equal(0f, e.Transform.Position.Z);
    }

    [Fact]
    public void A_step_longer_than_the_way_left_stops_on_the_point()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0, a: -3, b: 1);
        e.currentPoint = 1;
        rig.Frames(1);
        // One second at speed 2 would cover 2 units, but less than 1 is left: the enemy stops
        // exactly on the point and picks the other target in the same frame.
        rig.World.Frame(1f);
        Assert.Equal(new Vector3(1, 0, 0), e.Transform.Position);
        Assert.Equal(0, e.currentPoint);
    }

    [Fact]
    public void The_visibility_switch_is_dragged_along_while_walking()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        var opt = rig.World.CreateObject("Optimizer");
        e.optimizer = opt.Transform;
        rig.Frames(10);
        Assert.Equal(e.Transform.Position, opt.Transform.Position);
    }

    [Theory]
    // A blow from a player facing left sends the enemy left and on to point 0; any other to the right and point 1.
    [InlineData(-1f, -1, true, 0)]
    [InlineData(1f, 1, false, 1)]
    [InlineData(0f, 1, false, 1)]
    public void A_hit_knocks_the_enemy_back_and_decides_the_walk_that_follows(float scaleX, int side, bool flip, int pointAfter)
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        // Starts on the opposite target, so the hit itself has to change it.
        e.currentPoint = 1 - pointAfter;
        rig.Frames(1);
        float t0 = rig.Now;
        // The checks below run without a frame in between, so they cover only what GetHit does
        // before its first wait.
        e.StartCoroutine(e.GetHit(3, scaleX));
        Assert.Equal(side * 2f, e.rb.Velocity.X, 4);
        Assert.Equal(4f, e.rb.Velocity.Y, 4);
        // Flip true means facing right, so an enemy knocked left looks back towards the blow. Once
        // the stun ends it faces its walk, and the flip is the opposite.
        Assert.Equal(flip, e.sr.FlipX);
        Assert.Equal(pointAfter, e.currentPoint);
        Assert.False(e.isRunning);
        // The bar shrinks in proportion to health: 3 of 8 lost leaves 1.35 * 5 / 8 = 0.84375.
        Assert.Equal(1.35f - 3 * 1.35f / 8, e.healthbar!.Transform.LocalScale.X, 4);

        rig.RunUntil(t0, 0.48f);
        Assert.False(e.isRunning);
        rig.RunUntil(t0, 0.5f);
        rig.Frames(1);
        Assert.True(e.isRunning);
        Assert.Equal(pointAfter != 0, e.sr.FlipX);
        Assert.True(e.anim.IsTriggerSet("Run"));
        float x = e.Transform.Position.X;
        rig.Frames(10);
        Assert.Equal(MathF.Sign(pointAfter == 0 ? -1 : 1), MathF.Sign(e.Transform.Position.X - x));
    }

    [Fact]
    public void Two_hits_a_tenth_apart_let_it_walk_again_after_the_first_hits_stun()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        rig.Frames(1);
        float t0 = rig.Now;
        e.StartCoroutine(e.GetHit(1, 1));
        rig.RunUntil(t0, 0.1f);
        e.StartCoroutine(e.GetHit(1, 1));
        rig.RunUntil(t0, 0.48f);
        Assert.False(e.isRunning);
        // The first stun ends at 0.5 s and the second, begun at 0.1 s, would last until 0.6 s.
        // Walking at 0.51 s shows that the later hit does not extend the wait.
        rig.RunUntil(t0, 0.51f);
        Assert.True(e.isRunning);
    }

    [Fact]
    public void A_standing_enemy_idles_never_moves_and_idles_again_after_a_hit()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        e.enableRunning = false;
        rig.Frames(1);
        Assert.True(e.anim.IsTriggerSet("Idle"));
        Assert.False(e.anim.IsTriggerSet("Run"));
        rig.Frames(30);
        Assert.Equal(0f, e.Transform.Position.X, 4);
        float t0 = rig.Now;
        e.StartCoroutine(e.GetHit(1, 1));
        // Clears the trigger left from the first frame, so finding it set later proves that the
        // end of the stun set it again.
        e.anim.ResetTrigger("Idle");
        rig.RunUntil(t0, 0.55f);
        Assert.True(e.anim.IsTriggerSet("Idle"));
        Assert.True(e.sr.FlipX);
    }

    [Fact]
    public void A_fatal_hit_flings_it_and_it_never_walks_again()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        rig.Frames(1);
        e.StartCoroutine(e.GetHit(8, 1));
        Assert.True(e.isDead);
        Assert.False(e.enableRunning);
        Assert.Equal(2f, e.rb.Velocity.X, 4);
        // 40 frames are about 0.67 s, past the 0.5 s after which a surviving enemy would walk
        // again.
        rig.Frames(40);
        Assert.False(e.isRunning);
    }

    [Fact]
    public void A_hit_during_which_the_enemy_is_removed_ends_quietly()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        var host = rig.World.CreateObject("Attacker").AddComponent<Host>();
        rig.Frames(1);
        float t0 = rig.Now;
        // The sequence runs on another object, so it outlives the enemy destroyed on the next line
        // and has to reach its end without its target.
        var hit = host.StartCoroutine(e.GetHit(1, 1));
        rig.World.Destroy(e.enemyWrapper);
        rig.RunUntil(t0, 0.6f);
        Assert.False(hit.IsRunning);
    }
}

/// <summary>Stands for the player whose attack runs an enemy's hit as its own sequence.</summary>
internal sealed class Host : Behaviour { }
