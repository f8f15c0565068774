/*
 * Checks how a character's attack lands: when the blow falls after GoAttack, which colliders it
 * reaches, how strong it is, which way it points, and what sound and shake go with it. TargetEnemy
 * records blows instead of suffering them, and TargetCrate leaves out the opening sequence, so the
 * outcome can be read afterwards. VitalsRig supplies the world, the ground, the sounds and the
 * player; most tests start a swing, let the rig's time run past the wait and then read the
 * records.
 */
using System.Collections;
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Vitals;

/// <summary>An enemy that only notes the blows it takes.</summary>
internal sealed class TargetEnemy : Enemy
{
    public readonly List<(int Damage, float Direction, float Time)> Hits = new();

    /// <summary>
    /// The body is an iterator, so the blow is noted when the coroutine is first stepped, not when
    /// GetHit is called. The time recorded is the world's clock at that step.
    /// </summary>
    public override IEnumerator GetHit(int damage, float playerScaleX)
    {
        Hits.Add((damage, playerScaleX, World.Time.Time));
        yield break;
    }
}

internal sealed class TargetCrate : Box
{
    public override IEnumerator OpenBox() { yield break; }
}

public class AttackTests
{
    private static TargetEnemy Enemy(VitalsRig rig, float x, float y = 0.5f, int colliders = 1)
    {
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject("Enemy");
            obj.Layer = rig.LayerOf("Enemy");
            obj.Transform.Position = new Vector3(x, y, 0);
            obj.AddComponent<RigidBody>().BodyType = BodyType.Static;
            // The colliders share one place and size, so an enemy with two of them is in reach
            // twice.
            for (int i = 0; i < colliders; i++) obj.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            return obj.AddComponent<TargetEnemy>();
        }
    }

    // Character, wait before the blow, whether the swing shakes the screen.
    public static TheoryData<string, float, bool> Characters => new()
    {
        { nameof(CaptainHook), 0.3f, false },
        { nameof(BaldPirate), 0.3f, true },
        { nameof(CaptainClown), 0.1f, true },
        { nameof(KingHuman), 0.1f, true },
    };

    /// <summary>
    /// The last arm takes any other name, so a character added to the table without an arm of its
    /// own would be tested as KingHuman.
    /// </summary>
    private static Player SpawnNamed(VitalsRig rig, string name) => name switch
    {
        nameof(CaptainHook) => rig.Spawn<CaptainHook>(),
        nameof(BaldPirate) => rig.Spawn<BaldPirate>(),
        nameof(CaptainClown) => rig.Spawn<CaptainClown>(),
        _ => rig.Spawn<KingHuman>(),
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_character_strikes_after_its_own_wait_with_its_own_shake(string character, float wait, bool shakes)
    {
        // Steps of 0.005 seconds are fine enough to place the blow within the 0.006 allowed below.
        using var rig = new VitalsRig { Dt = 0.005f };
        rig.Ground(-20, 20, 0);
        var p = SpawnNamed(rig, character);
        var enemy = Enemy(rig, 0.8f);
        var start = rig.Now;

        p.GoAttack();

        Assert.Equal(1, rig.Plays(rig.Swing));
        // The clown's trigger carries the number of the style drawn for this swing, for example
        // Attack2.
        var trigger = p is CaptainClown clown ? "Attack" + clown.attackStyles : "Attack";
        Assert.True(rig.Anim.IsTriggerSet(trigger));
        Assert.Equal(shakes ? 0.05f : 0f, rig.Shake.shakeForce, 5);
        Assert.Equal(shakes ? 0.1f : 0f, rig.Shake.shakeTimeRemaining, 5);

        // Looks 0.01 seconds before and after the expected wait: for 0.3 there is no hit at 0.29
        // and one by 0.31.
        rig.RunUntil(start, wait - 0.01f);
        Assert.Empty(enemy.Hits);
        Assert.Equal(0, rig.Plays(rig.EnemyHit));
        rig.RunUntil(start, wait + 0.01f);
        var hit = Assert.Single(enemy.Hits);
        // The blow carries the strength the character's template gives it.
        Assert.Equal(p.strength, hit.Damage);
        Assert.True(hit.Damage > 0);
        Assert.Equal(1f, hit.Direction);
        Assert.Equal(wait, hit.Time - start, 0.006f);
        Assert.Equal(1, rig.Plays(rig.EnemyHit));
    }

    [Fact]
    public void Every_collider_in_reach_takes_a_blow_and_a_hit_sound()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        var a = Enemy(rig, 0.7f);
        var b = Enemy(rig, 0.9f, colliders: 2);
        var far = Enemy(rig, 4f);
        TargetCrate crate;
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject("Crate");
            obj.Layer = rig.LayerOf("Box");
            obj.Transform.Position = new Vector3(0.6f, 0.4f, 0);
            obj.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            crate = obj.AddComponent<TargetCrate>();
        }
        using (rig.World.BeginConstruction())
        {
            // On the attack layers but neither enemy nor crate: passed over, yet it still sounds.
            var post = rig.World.CreateObject("Post");
            post.Layer = rig.LayerOf("Box");
            post.Transform.Position = new Vector3(0.6f, 0.6f, 0);
            post.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 0.2f);
        }

        p.strength = 5;
        p.GoAttack();
        p.strength = 9;    // a strength potion during the wind-up already counts
        rig.Frames(25);

        Assert.Single(a.Hits);
        Assert.Equal(2, b.Hits.Count);
        Assert.Empty(far.Hits);
        Assert.All(a.Hits.Concat(b.Hits), h => Assert.Equal(9, h.Damage));
        // 8 is the crate's health before the blow and 9 the strength when it lands. The result is
        // -1, so the health is not held at zero.
        Assert.Equal(8 - 9, crate.currentHealth);
        Assert.True(crate.isBroken);
        // One sound for a, two for b, one for the crate and one for the post; the enemy at 4 is
        // out of reach.
        Assert.Equal(5, rig.Plays(rig.EnemyHit));
    }

    [Fact]
    public void Turning_during_the_wind_up_lands_the_blow_on_the_side_now_faced()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        var right = Enemy(rig, 0.8f);
        var left = Enemy(rig, -0.8f);

        p.GoAttack();
        // Turning the scale before the wait ends moves the reach to the left enemy, and the -1 it
        // receives is the new facing.
        p.Transform.LocalScale = new Vector3(-1, 1, 0);
        rig.Frames(25);

        Assert.Empty(right.Hits);
        var hit = Assert.Single(left.Hits);
        Assert.Equal(-1f, hit.Direction);
    }

    [Fact]
    public void The_clowns_three_styles_come_about_equally_often()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var clown = rig.Spawn<CaptainClown>();
        var counts = new int[4];
        for (int i = 0; i < 900; i++)
        {
            // One step by hand is enough, because the style is chosen before the first yield. 900
            // draws over three styles make 300 expected for each, and the range allows 60 either
            // way; slot 0 stays empty as styles count from 1.
            var routine = clown.Attack();
            routine.MoveNext();
            counts[clown.attackStyles]++;
        }
        Assert.Equal(0, counts[0]);
        Assert.All(counts[1..], c => Assert.InRange(c, 240, 360));
    }
}
