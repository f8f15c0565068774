/*
 * These tests run a PhysicsScene in fixed numbers of steps and check when trigger areas report
 * that another collider has entered or left. Each test builds its own scene, adds a TriggerCounter
 * to the objects under test, then moves, disables or destroys things between calls to Steps. The
 * counters collect the outcome either as totals in Enters and Exits or as ordered lines such as
 * "enter crate" in Heard. Because reports arrive only while steps run, each change needs at least
 * one step after it before a check means anything.
 */
using System.Numerics;

namespace Buccaneer.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Enter and Stay expect the same counts and differ only in time: Enter is checked one step
    /// after the move, Stay after 41 (1 + 20 + 20), so a contact that began again on a later step
    /// would show up in Stay.
    /// </summary>
    public enum Story { Enter, Stay, Leave, DisableInside, DeactivateInside, DestroyInside, DisableTriggerInside, NeverTouch, Inactive }

    /// <summary>
    /// A static trigger area at the origin and a floating body that moves into it by code (as a
    /// patrol step does); both objects count the reports they get.
    /// </summary>
    [Theory]
    [InlineData(Story.Enter, 1, 0)]
    [InlineData(Story.Stay, 1, 0)]
    [InlineData(Story.Leave, 1, 1)]
    [InlineData(Story.DisableInside, 1, 1)]
    [InlineData(Story.DeactivateInside, 1, 1)]
    [InlineData(Story.DestroyInside, 1, 1)]
    [InlineData(Story.DisableTriggerInside, 1, 1)]
    [InlineData(Story.NeverTouch, 0, 0)]
    [InlineData(Story.Inactive, 0, 0)]
    public void Trigger_contacts_begin_once_and_end_once(Story story, int enters, int exits)
    {
        using var s = new PhysicsScene();
        var area = s.Box("area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var areaCounter = area.SceneObject.AddComponent<TriggerCounter>();
        var body = s.Body("player", new Vector2(5, 0), Vector2.One, gravityScale: 0);
        var bodyCounter = body.SceneObject.AddComponent<TriggerCounter>();
        var collider = body.GetComponent<BoxCollider>()!;
        // Switched off before the first step, yet still moved into the area below, so the expected
        // zero comes from the object being inactive and not from distance.
        if (story == Story.Inactive) body.SceneObject.SetActive(false);
        s.Steps(2);

        // Setting the position puts the body inside at once, and its gravity scale of 0 keeps it
        // there for the steps that follow.
        if (story != Story.NeverTouch) body.Transform.Position = new Vector3(0.5f, 0, 0);
        s.Steps(1);
        if (story == Story.Enter) goto check;
        // Stepping on while nothing changes would raise Enters above 1 if a lasting contact were
        // reported on each step.
        s.Steps(20);
        switch (story)
        {
            case Story.Leave: body.Transform.Position = new Vector3(5, 0, 0); break;
            case Story.DisableInside: collider.Enabled = false; break;
            case Story.DeactivateInside: body.SceneObject.SetActive(false); break;
            case Story.DestroyInside: s.World.Destroy(body.SceneObject); break;
            case Story.DisableTriggerInside: area.Enabled = false; break;
        }
        // More steps than the exit needs, so an exit sent twice is caught too. Stay and NeverTouch
        // have no case above and simply go on as they were.
        s.Steps(20);

        check:
        Assert.Equal((enters, exits), (areaCounter.Enters, areaCounter.Exits));
        // The body's own behaviours hear the same, unless the body is gone or asleep.
        bool bodyAway = story is Story.DeactivateInside or Story.DestroyInside;
        // With DestroyInside the area counts (1, 1) but the body only (1, 0). DisableInside turns
        // off just the collider, so the body's object is still active and hears its own exit.
        Assert.Equal((enters, bodyAway ? 0 : exits), (bodyCounter.Enters, bodyCounter.Exits));
    }

    [Fact]
    public void Reports_name_the_other_collider_and_come_after_the_step()
    {
        using var s = new PhysicsScene();
        var area = s.Box("area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var counter = area.SceneObject.AddComponent<TriggerCounter>();
        // No gravity scale is passed, unlike in most tests here, because this body has to fall
        // into the area by itself.
        var body = s.Body("crate", new Vector2(0, 3), Vector2.One);
        // Falls in under gravity: reported in the frame of the step that brought it in.
        for (int i = 0; i < 100 && counter.Enters == 0; i++) s.Steps(1);
        Assert.Equal(new[] { "enter crate" }, counter.Heard);
        // The loop stops on the step that first reported, so overlapping bounds here show that the
        // report did not run ahead of the body's position. If no report came in 100 steps, the
        // check on Heard fails first.
        Assert.True(body.GetComponent<BoxCollider>()!.Bounds.Overlaps(area.Bounds));
    }

    [Fact]
    public void A_static_trigger_meets_a_static_collider_moved_by_code()
    {
        // The camera's area (no body) and a wall (no body): Aether alone would never pair them.
        using var s = new PhysicsScene();
        var cam = s.Box("camera", Vector2.Zero, new Vector2(4, 4), "Camera", trigger: true);
        var counter = cam.SceneObject.AddComponent<TriggerCounter>();
        s.Box("wall", new Vector2(10, 0), Vector2.One, "Ground");
        s.Steps(1);
        // The centres go from 10 apart to 1 apart and back to 10, with one step after each move,
        // which should give exactly one enter and one exit.
        cam.Transform.Position = new Vector3(9, 0, 0);
        s.Steps(1);
        cam.Transform.Position = new Vector3(0, 0, 0);
        s.Steps(1);
        Assert.Equal(new[] { "enter wall", "exit wall" }, counter.Heard);
    }

    [Fact]
    public void Ignored_layer_pairs_make_no_trigger_contacts()
    {
        using var s = new PhysicsScene();
        s.Layers.Configure(new[] { "Default", "", "", "", "", "", "Ground", "Player", "Enemy", "Item" }, new[] { ("Item", "Enemy") });
        var item = s.Box("coin", Vector2.Zero, Vector2.One, "Item", trigger: true);
        var counter = item.SceneObject.AddComponent<TriggerCounter>();
        // Enemy and player share the coin's position, so only the ignored Item and Enemy pair can
        // explain why the coin hears one and not the other.
        s.Body("enemy", Vector2.Zero, Vector2.One, gravityScale: 0, layer: "Enemy");
        s.Body("player", Vector2.Zero, Vector2.One, gravityScale: 0, layer: "Player");
        s.Steps(2);
        Assert.Equal(new[] { "enter player" }, counter.Heard);
    }

    [Fact]
    public void Destroying_objects_inside_a_report_does_not_break_the_step()
    {
        using var s = new PhysicsScene();
        var player = s.Body("player", Vector2.Zero, Vector2.One, gravityScale: 0);
        var playerCounter = player.SceneObject.AddComponent<TriggerCounter>();
        var coins = new List<TriggerCounter>();
        for (int i = 0; i < 3; i++)
        {
            var coin = s.Box("coin" + i, new Vector2(0.2f * i, 0), Vector2.One, "Item", trigger: true);
            var counter = coin.SceneObject.AddComponent<TriggerCounter>();
            // The first coin picked up destroys itself and the next one.
            var next = i + 1;
            // This runs in the middle of the reporting, while contacts with the other coins may
            // still be waiting their turn. The callback therefore removes both its own object and
            // one whose report has not gone out yet.
            counter.OnEnter = _ =>
            {
                s.World.Destroy(coin.SceneObject);
                // For coin2 this looks up "coin3", which was never made, hence the null check.
                var other = s.World.FindObject("coin" + next);
                if (other is not null) s.World.Destroy(other);
            };
            coins.Add(counter);
        }
        s.Steps(3);
        // coin0 went (taking coin1 before its turn); coin2 was then reported and went too.
        Assert.Equal(new[] { 1, 0, 1 }, coins.Select(c => c.Enters));
        // The player hears nothing of coin1, neither enter nor exit: a contact whose enter was
        // never reported must not report an exit. The coins that did enter still give their exits
        // although they are destroyed.
        Assert.Equal(new[] { "enter coin0", "enter coin2", "exit coin0", "exit coin2" }, playerCounter.Heard);
        Assert.Equal(0, s.Physics.TriggerContactCount);
    }

    [Fact]
    public void Two_triggers_report_each_other_once()
    {
        using var s = new PhysicsScene();
        // Both sides are triggers, so the pair could be found once from each. Three steps with a
        // single line in each list show that it counts as one contact.
        var a = s.Box("a", Vector2.Zero, Vector2.One, trigger: true).SceneObject.AddComponent<TriggerCounter>();
        var b = s.Box("b", new Vector2(0.5f, 0), Vector2.One, trigger: true).SceneObject.AddComponent<TriggerCounter>();
        s.Steps(3);
        Assert.Equal(new[] { "enter b" }, a.Heard);
        Assert.Equal(new[] { "enter a" }, b.Heard);
    }

    [Fact]
    public void Exits_come_before_enters_so_a_handover_between_platforms_holds()
    {
        using var s = new PhysicsScene();
        var p1 = s.Box("platform1", Vector2.Zero, Vector2.One, trigger: true);
        var p2 = s.Box("platform2", new Vector2(3, 0), Vector2.One, trigger: true);
        var player = s.Body("player", Vector2.Zero, new Vector2(0.5f, 0.5f), gravityScale: 0);
        var counter = player.SceneObject.AddComponent<TriggerCounter>();
        s.Steps(1);
        // The jump leaves one platform and reaches the other between two steps, so the exit and
        // the enter fall into the same step and their order can be seen. A listener that stores
        // its platform on enter and clears it on exit would end up with none if the enter came
        // first.
        player.Transform.Position = new Vector3(3, 0, 0);
        s.Steps(1);
        Assert.Equal(new[] { "enter platform1", "exit platform1", "enter platform2" }, counter.Heard);
        Assert.NotNull(p1);
        Assert.NotNull(p2);
    }
}
