/*
 * Tests what RunningEnemy and JumpingEnemy share through Enemy: taking hits, dying, finding the
 * ground, sleeping outside the camera area and hurting the player. Each test builds a level with
 * HazardRig, steps it in frames of 1/60 s and reads the public fields. GetHit is a coroutine and
 * does its work only when passed to StartCoroutine. Timed tests note rig.Now first and measure
 * from there with RunUntil. The rig gives enemies 8 health and strength 5, so one blow takes the
 * player from 30 to 25.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Hazards;

public class EnemyTests
{
    /// <summary>
    /// Any kind other than "running" gives a jumping enemy.
    /// </summary>
    private static Enemy Make(HazardRig rig, string kind) => kind == "running"
        ? rig.Enemy<RunningEnemy>(0, 0)
        : rig.Enemy<JumpingEnemy>(0, 0);

    /// <summary>
    /// With 8 health, damage 7 leaves 1 and the enemy lives, 8 leaves 0 and it dies, and 20 leaves
    /// -12, as health is not clamped at zero.
    /// </summary>
    [Theory]
    [InlineData("running", 8, true)]
    [InlineData("running", 7, false)]
    [InlineData("running", 20, true)]
    [InlineData("jumping", 8, true)]
    [InlineData("jumping", 7, false)]
    public void A_hit_kills_at_zero_health_or_below_and_not_at_one(string kind, int damage, bool dies)
    {
        using var rig = new HazardRig();
        var e = Make(rig, kind);
        rig.Frames(1);
        // No frame is stepped between this start and the checks, so GetHit has to do all of it
        // before its first wait.
        e.StartCoroutine(e.GetHit(damage, 1));
        Assert.Equal(8 - damage, e.currentHealth);
        Assert.Equal(dies, e.isDead);
        Assert.Equal(dies, !e.coll.Enabled);
        // 0.5 is the rig's default range; death sets it to 0 so that the falling body has no
        // reach.
        Assert.Equal(dies ? 0f : 0.5f, e.attackRange);
        Assert.Equal(dies ? 1 : 0, rig.EnemyCount);
        // Every hit shows its number in red and shakes the screen.
        var text = Assert.Single(rig.Texts);
        Assert.Equal("-" + damage, text.textValue!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(new Color(1, 0, 0, 1), text.textValue!.GetComponent<TextMesh>()!.Color);
        Assert.Equal(IconTypes.NoIcon, text.iconType);
        Assert.Equal(e.Transform.Position.X + 1.5f, text.Transform.Position.X, 4);
        Assert.True(e.anim.IsTriggerSet("Hit"));
        Assert.True(rig.Shake.shakeTimeRemaining > 0);
    }

    [Theory]
    [InlineData("running")]
    [InlineData("jumping")]
    public void A_dead_enemy_ignores_hits_counts_once_and_goes_with_its_health_bar_after_one_and_a_half_seconds(string kind)
    {
        using var rig = new HazardRig();
        var e = Make(rig, kind);
        var wrapper = e.enemyWrapper!;
        var bar = e.healthbar!.SceneObject;
        rig.Frames(1);
        // Taken before the hit, because the one and a half seconds count from the moment of death.
        float t0 = rig.Now;
        e.StartCoroutine(e.GetHit(8, -1));
        Assert.Equal(0f, e.healthbar.Transform.LocalScale.X, 4);
        Assert.False(bar.ActiveSelf, "the empty bar is hidden as the body falls");

        rig.Frames(5);
        // Cleared so that a shake from the second hit would show. The other checks work the same
        // way: still one text, health 0 and not -8, one kill counted.
        rig.Shake.shakeTimeRemaining = 0;
        e.StartCoroutine(e.GetHit(8, -1));
        Assert.Single(rig.Texts);
        Assert.Equal(0f, rig.Shake.shakeTimeRemaining);
        Assert.Equal(0, e.currentHealth);
        Assert.Equal(1, rig.EnemyCount);

        // Its collider off ends the camera contact too, yet the enemy stays awake and falls.
        Assert.True(e.SceneObject.ActiveSelf);
        Assert.Equal(BodyType.Dynamic, e.rb.BodyType);
        Assert.Equal(1, e.deadExplosion!.PlayCount);

        // Brackets the removal: still there at 1.45 s, gone by one frame after 1.5 s. The extra
        // frame covers a removal that is carried out only in the frame after the wait ends.
        rig.RunUntil(t0, 1.45f);
        Assert.True(wrapper.IsAlive);
        rig.RunUntil(t0, 1.5f);
        rig.Frames(1);
        Assert.False(wrapper.IsAlive);
        // The bar is a child of the enemy, which is a child of the wrapper, so destroying the
        // wrapper takes all three.
        Assert.False(bar.IsAlive);
        Assert.Equal(1, rig.EnemyCount);
    }

    [Fact]
    public void A_dying_enemy_put_to_sleep_is_still_removed_on_time()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        rig.Frames(1);
        float t0 = rig.Now;
        e.StartCoroutine(e.GetHit(8, 1));
        rig.Frames(3);
        // The removal must not depend on the enemy being active, or a body that falls out of view
        // would stay in the level.
        e.SceneObject.SetActive(false);
        rig.RunUntil(t0, 1.5f);
        rig.Frames(1);
        Assert.False(e.enemyWrapper!.IsAlive);
    }

    [Fact]
    public void The_ground_test_looks_a_tenth_of_a_unit_below_the_collider()
    {
        using var rig = new HazardRig();
        rig.Ground(-5, 5, 0);
        // The collider is 0.8 high and centred 0.4 above the object, so its lower edge is at the
        // object's own y. With the ground's top at 0, y is the gap: 0.05 and 0.09 are within a
        // tenth, 0.12 is not.
        var e = rig.Enemy<JumpingEnemy>(0, 0.05f);
        rig.Frames(1);
        Assert.True(e.isGrounded());
        e.Transform.Position = new Vector3(0, 0.09f, 0);
        Assert.True(e.isGrounded());
        e.Transform.Position = new Vector3(0, 0.12f, 0);
        Assert.False(e.isGrounded());
        e.Transform.Position = new Vector3(0, 0.05f, 0);
        // Back at a height that passed before, so only the disabled collider can make the test
        // fail.
        e.coll.Enabled = false;
        Assert.False(e.isGrounded());
    }

    [Fact]
    public void Leaving_the_camera_area_puts_an_enemy_to_sleep()
    {
        using var rig = new HazardRig();
        var e = rig.Enemy<RunningEnemy>(0, 0);
        rig.Frames(2);
        Assert.True(e.SceneObject.ActiveSelf);
        // The camera's trigger area is 30 wide, which leaves x = 40 well outside it.
        e.Transform.Position = new Vector3(40, 0, 0);
        rig.Frames(2);
        Assert.False(e.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(UnitTypes.Enemey, "Player", true)]
    [InlineData(UnitTypes.Enemey, "Untagged", false)]
    [InlineData(UnitTypes.Player, "Player", false)]
    public void An_attack_zone_hurts_only_the_player_and_only_for_an_enemy(UnitTypes owner, string tag, bool hurts)
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var player = rig.SpawnPlayer(0);
        player.SceneObject.Tag = tag;
        // Zero range and a place at x = 6 keep the enemy's own attack out of it, so any damage
        // comes from the zone.
        var e = rig.Enemy<RunningEnemy>(6, 0, attackRange: 0);
        using (rig.World.BeginConstruction())
        {
            var zone = rig.World.CreateObject("Zone");
            zone.Transform.Position = new Vector3(3, 0.5f, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(1, 1);
            var z = zone.AddComponent<AttackZoneHehavior>();
            z.attacker = e.SceneObject;
            z.attackerUnitType = owner;
        }
        // The player starts at x = 0, outside the zone's 2.5 to 3.5, and is moved in only after
        // these frames.
        rig.Frames(2);
        player.Transform.Position = new Vector3(3, 0.02f, 0);
        rig.Frames(3);
        Assert.Equal(hurts ? 25 : 30, player.currentHealth);
        Assert.Equal(hurts ? 1 : 0, rig.World.Log.Lines.Count(l => l == "Player Hit"));
    }

    [Fact]
    public void A_hit_started_by_an_enemy_ends_normally_after_the_enemy_is_removed()
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var player = rig.SpawnPlayer(0);
        // At 0.3 units with a range of 1 the enemy strikes in the very first frame.
        var e = rig.Enemy<JumpingEnemy>(0.3f, 0.02f, attackRange: 1);
        rig.Frames(1);
        Assert.True(player.isInvincible);
        Assert.False(player.inputEnable);
        float t0 = rig.Now;
        // The enemy goes while the player's hit is still running. If the hit depended on its
        // starter, the player would stay invincible and without input.
        rig.World.Destroy(e.enemyWrapper);
        rig.Frames(1);
        // 0.5 s without input, then ten flashes and a short grace.
        rig.RunUntil(t0, 0.55f);
        Assert.True(player.inputEnable);
        rig.RunUntil(t0, 2.45f);
        Assert.False(player.isInvincible);
        Assert.Equal(25, player.currentHealth);
    }

    [Theory]
    [InlineData("running")]
    [InlineData("jumping")]
    public void The_player_in_the_attack_circle_is_hurt_once_until_its_invincibility_ends(string kind)
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var player = rig.SpawnPlayer(0, gravityScale: 0);
        var e = kind == "running" ? (Enemy)rig.Enemy<RunningEnemy>(0, 0, attackRange: 2) : rig.Enemy<JumpingEnemy>(0, 0.02f, gravityScale: 1, attackRange: 2);
        // A patrol would carry the enemy away from the player, so running is switched off.
        if (e is RunningEnemy r) r.enableRunning = false;
        rig.Frames(1);
        float t0 = rig.Now;
        Assert.Equal(25, player.currentHealth);
        // The player is held in reach, so only its invincibility protects it.
        void Hold(float until)
        {
            // The limit counts from t0, not from the previous call. Position and velocity are
            // reset before each frame because the knockback would otherwise push the player out of
            // reach.
            while (rig.Now < t0 + until)
            {
                player.Transform.Position = new Vector3(0, 0.02f, 0);
                player.Body.Velocity = Vector2.Zero;
                rig.Frames(1);
            }
        }
        Hold(2.3f);
        Assert.Equal(25, player.currentHealth);
        // Invincibility runs out between 2.3 and 2.5 s, and the next blow takes 25 to 20.
        Hold(2.5f);
        Assert.Equal(20, player.currentHealth);
    }
}
