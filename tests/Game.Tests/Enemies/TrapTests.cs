/*
 * Checks the traps (fire, saw, spike, small spike) against enemies and the player, and the saw's
 * travel between its points. MakeTrap builds the requested kind with shared damage, reach and
 * target layers, and the tests then place a victim, step frames and read health, state or
 * position. An enemy is removed outright, while a player loses the trap's damage and is then
 * spared for a while. For the fire, two areas matter: a wide trigger that lights the flame and a
 * smaller circle that hurts.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Hazards;

public class TrapTests
{
    /// <summary>A trap of the given kind at (x, 0): damage 4, a circle of 0.6 or a box of 1 x 0.5.</summary>
    private static Trap MakeTrap(HazardRig rig, string kind, float x = 0)
    {
        using (rig.World.BeginConstruction())
        {
            var obj = rig.World.CreateObject(kind);
            obj.Layer = rig.LayerOf("Trap");
            obj.Transform.Position = new Vector3(x, 0, 0);
            var point = rig.World.CreateObject("AttackPoint", obj.Transform);
            point.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            Trap trap;
            switch (kind)
            {
                case "fire":
                    obj.AddComponent<SpriteRenderer>();
                    obj.AddComponent<Animator>();
                    var area = obj.AddComponent<BoxCollider>();
                    area.IsTrigger = true;
                    // With the offset below, the trigger reaches 2 units to either side and from
                    // the ground up to 2, far beyond the damage circle of 0.6.
                    area.Size = new Vector2(4, 2);
                    area.Offset = new Vector2(0, 1);
                    trap = obj.AddComponent<FireTrap>();
                    break;
                case "saw":
                    var s = obj.AddComponent<Saw>();
                    s.points = new[] { rig.Point(x - 2, 0).Transform, rig.Point(x + 2, 0).Transform };
                    trap = s;
                    break;
                default:
                    // Names other than the two above end here, and only "small spike" gives the
                    // smaller kind. The variable is typed as Spike, so both share the size set
                    // next.
                    var spike = kind == "small spike" ? obj.AddComponent<SmallSpike>() : obj.AddComponent<Spike>();
                    spike.size = new Vector2(1, 0.5f);
                    trap = spike;
                    break;
            }
            trap.damage = 4;
            trap.attackRange = 0.6f;
            trap.attackPoint = point.Transform;
            trap.attackLayers = rig.Mask("Player", "Enemy");
            return trap;
        }
    }

    [Theory]
    [InlineData("fire")]
    [InlineData("saw")]
    [InlineData("spike")]
    [InlineData("small spike")]
    public void A_trap_kills_an_enemy_at_once_without_a_damage_number(string kind)
    {
        using var rig = new HazardRig();
        var trap = MakeTrap(rig, kind);
        // A moving saw could leave the enemy before the checks are done, so it is held in place.
        if (trap is Saw saw) saw.speed = 0;
        var e = rig.Enemy<RunningEnemy>(0, 0);
        e.enableRunning = false;
        rig.Frames(1);
        float t0 = rig.Now;
        // The collider goes off in the first frame, yet isDead stays false, health stays at 8 and
        // no text appears: a trap's kill does not go through the ordinary hit.
        Assert.False(e.coll.Enabled);
        Assert.False(e.isDead);
        Assert.Equal(1, rig.EnemyCount);
        Assert.Empty(rig.Texts);
        Assert.Equal(8, e.currentHealth);
        rig.Frames(10);
        Assert.Equal(1, rig.EnemyCount);
        // Removal comes later than the kill: the enemy's wrapper is gone by 1.5 s.
        rig.RunUntil(t0, 1.5f);
        rig.Frames(1);
        Assert.False(e.enemyWrapper!.IsAlive);
    }

    [Theory]
    [InlineData("fire")]
    [InlineData("saw")]
    [InlineData("spike")]
    public void A_player_in_the_damage_area_is_hurt_once_per_invincibility(string kind)
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        // The trap stands 3 units from the spawn point, so the player settles out of reach and the
        // first contact falls in the frame being checked.
        var trap = MakeTrap(rig, kind, 3);
        if (trap is Saw saw) saw.speed = 0;
        var player = rig.SpawnPlayer(0);
        player.Transform.Position = new Vector3(3, 0.02f, 0);
        rig.Frames(1);
        Assert.Equal(26, player.currentHealth);
        // Half a second more in the same spot costs nothing: the 26 left is 30 minus one blow of
        // 4.
        rig.Frames(30);
        Assert.Equal(26, player.currentHealth);
    }

    [Fact]
    public void A_spikes_box_is_exactly_its_size_centred_on_the_attack_point_and_sees_only_its_layers()
    {
        using var rig = new HazardRig();
        var spike = (Spike)MakeTrap(rig, "spike");
        spike.attackLayers = rig.Mask("Enemy");
        var probes = new List<(BoxCollider Box, bool Inside)>();
        using (rig.World.BeginConstruction())
        {
            // Small boxes just inside and just outside each edge of the 1 x 0.5 box around (0, 0.4).
            foreach (var (x, y, inside) in new[] { (0.45f, 0.4f, true), (0.56f, 0.4f, false), (0f, 0.6f, true), (0f, 0.71f, false), (-0.45f, 0.2f, true), (-0.56f, 0.4f, false) })
            {
                var o = rig.World.CreateObject("Probe");
                o.Layer = rig.LayerOf("Enemy");
                o.Transform.Position = new Vector3(x, y, 0);
                var b = o.AddComponent<BoxCollider>();
                // Half a side is 0.05, so a probe at x 0.45 ends right on the edge at 0.5 and one
                // at 0.56 starts at 0.51, just past it. Vertically the box runs from 0.15 to 0.65,
                // which 0.6 meets and 0.71 misses.
                b.Size = new Vector2(0.1f, 0.1f);
                probes.Add((b, inside));
            }
            // This one lies in the very middle, so only the layer mask can keep it out of the
            // result.
            var other = rig.World.CreateObject("OnAnotherLayer");
            other.Layer = rig.LayerOf("Player");
            other.Transform.Position = new Vector3(0, 0.4f, 0);
            other.AddComponent<BoxCollider>().Size = new Vector2(0.1f, 0.1f);
        }
        rig.Frames(1);
        var found = rig.World.Physics2D().OverlapBoxAll(new Vector2(0, 0.4f), spike.size, spike.attackLayers);
        foreach (var (box, inside) in probes) Assert.Equal(inside, found.Contains(box));
        // The exact count also rules out the object on the other layer, which the loop above does
        // not look at.
        Assert.Equal(3, found.Count);
    }

    [Fact]
    public void The_fire_flares_while_the_player_is_in_its_area_and_hurts_only_in_its_circle()
    {
        using var rig = new HazardRig();
        rig.Ground(-10, 10, 0);
        var fire = (FireTrap)MakeTrap(rig, "fire", 3);
        var anim = fire.GetComponent<Animator>()!;
        var player = rig.SpawnPlayer(0);
        Assert.Equal(0, anim.GetInteger("State"));
        // Inside the trigger area, outside the damage circle.
        player.Transform.Position = new Vector3(4.5f, 0.02f, 0);
        // At 4.5 the player is 1.5 from the fire: within the trigger's 2, outside the circle's
        // 0.6, so the flame lights and health stays at 30.
        rig.Frames(1);
        Assert.Equal(FireTrap.State.On, fire.currentState);
        Assert.Equal(1, anim.GetInteger("State"));
        Assert.Equal(30, player.currentHealth);
        player.Transform.Position = new Vector3(8, 0.02f, 0);
        rig.Frames(1);
        Assert.Equal(0, anim.GetInteger("State"));

        // The circle hurts whatever the flame shows: put the flame out by hand and step in.
        player.Transform.Position = new Vector3(3, 0.02f, 0);
        fire.currentState = FireTrap.State.Off;
        // Calling the hook directly skips the physics of a full frame, in which the trigger would
        // light the flame again. The damage must come from the circle alone.
        fire.Update();
        Assert.Equal(26, player.currentHealth);
        Assert.Equal(0, anim.GetInteger("State"));
    }

    [Fact]
    public void A_saw_covers_its_speed_stops_on_each_end_and_turns_within_a_fifth_of_a_unit()
    {
        using var rig = new HazardRig();
        var saw = (Saw)MakeTrap(rig, "saw");
        saw.speed = 2;
        saw.currentPoint = 1;
        rig.Frames(1);
        float x0 = saw.Transform.Position.X;
        rig.Frames(30);
        Assert.Equal(x0 + 1f, saw.Transform.Position.X, 3);
        float max = float.MinValue;
        // The target switches once the saw is within 0.2 of the point, so the loop ends on the
        // turning frame, and max includes that frame's position.
        while (saw.currentPoint == 1)
        {
            rig.Frames(1);
            max = MathF.Max(max, saw.Transform.Position.X);
        }
        Assert.InRange(2 - saw.Transform.Position.X, 0, 0.2f);
        Assert.True(max <= 2);
        // Ten seconds at speed 2 would cover 20 units with about 4 to go, so the saw must stop
        // exactly on point 0 and turn in the same frame.
        rig.World.Frame(10f);
        Assert.Equal(new Vector3(-2, 0, 0), saw.Transform.Position);
        Assert.Equal(1, saw.currentPoint);
    }
}
