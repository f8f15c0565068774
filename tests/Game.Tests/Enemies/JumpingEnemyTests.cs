using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Hazards;

public class JumpingEnemyTests
{
    [Fact]
    public void It_jumps_again_on_the_first_grounded_frame_keeping_its_horizontal_speed()
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        // Made first, so its frame hook looks at the enemy right before the enemy's own.
        var probe = rig.World.CreateObject("Probe").AddComponent<Probe>();
        var e = rig.Enemy<JumpingEnemy>(0, 0.02f, gravityScale: 1);
        var anim = e.GetComponent<Animator>()!;
        var body = e.GetComponent<RigidBody>()!;
        probe.Look = () => e.isGrounded() && body.Velocity.Y <= 0;
        int jumps = 0;
        for (int i = 0; i < 300; i++)
        {
            if (i > 0) body.Velocity = new Vector2(0.5f, body.Velocity.Y);
            anim.ResetTrigger("Jump");
            anim.ResetTrigger("Fall");
            rig.Frames(1);
            if (probe.Seen)
            {
                jumps++;
                Assert.Equal(6f, body.Velocity.Y);
                Assert.Equal(i > 0 ? 0.5f : 0f, body.Velocity.X, 4);
                Assert.True(anim.IsTriggerSet("Jump"));
                Assert.Equal(JumpingEnemy.State.Fall, e.currentState);
            }
            else
            {
                Assert.True(anim.IsTriggerSet("Fall"));
                Assert.False(anim.IsTriggerSet("Jump"));
            }
        }
        // Each landing is followed by a jump in its first grounded frame: it never stands still.
        Assert.InRange(jumps, 3, 60);
        Assert.True(e.Transform.Position.Y < 2);
    }

    [Fact]
    public void Hits_neither_push_nor_stop_it_and_the_fourth_hit_of_three_kills_at_ten()
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var e = rig.Enemy<JumpingEnemy>(0, 0.02f, gravityScale: 1);
        e.maxHealth = 10;
        e.currentHealth = 10;
        rig.Frames(1);
        for (int k = 1; k <= 3; k++)
        {
            var v = e.rb.Velocity;
            e.StartCoroutine(e.GetHit(3, -1));
            Assert.Equal(v, e.rb.Velocity);
            Assert.Equal(10 - 3 * k, e.currentHealth);
            Assert.Equal(1.35f * (10 - 3 * k) / 10, e.healthbar!.Transform.LocalScale.X, 4);
            Assert.False(e.isDead);
            rig.Frames(20);
        }
        e.StartCoroutine(e.GetHit(3, -1));
        Assert.True(e.isDead);
        // Its collider off, it finds no ground and falls through the floor.
        float y = e.Transform.Position.Y;
        rig.Frames(60);
        Assert.True(e.Transform.Position.Y < y - 1);
    }
}

/// <summary>Records, in its frame hook, what <see cref="Look"/> says at that moment.</summary>
internal sealed class Probe : Behaviour
{
    public Func<bool>? Look;
    public bool Seen;

    public override void Update() => Seen = Look?.Invoke() ?? false;
}
