/*
 * Checks that triggers and queries notice changes other than a collider moving its own transform,
 * and that their shortcuts give the same answers as a full search. Each test lets a PhysicsScene
 * settle for some steps, changes something, then reads a query or the Heard list of a
 * TriggerCounter. That list keeps reports in order of arrival, so comparing it whole also catches
 * repeated or misordered reports.
 */
using System.Numerics;

namespace Buccaneer.Engine.Tests.Physics;

/// <summary>
/// The physics world looks only at what changed since its last sync or trigger search: these are
/// the changes that must still be noticed (no move of the collider's own transform involved).
/// </summary>
public class ChangeTrackingTests
{
    [Fact]
    public void A_collider_moved_to_another_layer_is_found_there_and_filtered_there()
    {
        using var s = new PhysicsScene();
        // A name's index is its layer number, and the listed pair does not collide. Box and Body
        // turn names into numbers when called, so the layers must be configured before them.
        s.Layers.Configure(new[] { "Default", "", "", "", "", "", "Ground", "Player", "Enemy", "Item" }, new[] { ("Item", "Enemy") });
        var coin = s.Box("coin", Vector2.Zero, Vector2.One, "Item", trigger: true);
        var counter = coin.SceneObject.AddComponent<TriggerCounter>();
        var walker = s.Body("walker", Vector2.Zero, Vector2.One, gravityScale: 0, layer: "Enemy");
        s.Steps(2);
        // The two shapes overlap from the start, so the filter between Item and Enemy is what
        // keeps the list empty.
        Assert.Empty(counter.Heard);

        walker.SceneObject.Layer = s.Layer("Player");
        // The Player layer holds one shape: the query reads the layer's list, not the broad phase.
        Assert.Equal(new[] { "walker" }, s.Physics.OverlapCircleAll(Vector2.Zero, 0.5f, s.Layers.Mask("Player")).Select(c => c.Name));
        Assert.Empty(s.Physics.OverlapCircleAll(Vector2.Zero, 0.5f, s.Layers.Mask("Enemy")));
        // Nothing has moved: the enter report can come from the new layer alone.
        s.Steps(1);
        Assert.Equal(new[] { "enter walker" }, counter.Heard);
    }

    /// <summary>
    /// The area spans -0.5 to 0.5 and the wall starts at 2.5 to 3.5. Each change brings the wall
    /// over the area without writing the wall's own transform after the first steps; resized to 6
    /// wide, for example, it spans 0 to 6.
    /// </summary>
    [Theory]
    [InlineData("resized")]
    [InlineData("offset")]
    [InlineData("parent moved")]
    [InlineData("re-enabled")]
    public void A_static_trigger_notices_a_still_neighbour_that_changed(string change)
    {
        using var s = new PhysicsScene();
        var area = s.Box("area", Vector2.Zero, Vector2.One, trigger: true);
        var counter = area.SceneObject.AddComponent<TriggerCounter>();
        var holder = s.World.CreateObject("holder");
        var wall = s.Box("wall", new Vector2(3, 0), Vector2.One, "Ground", parent: holder.Transform);
        // The wall is put in place and disabled before the first step, so the trigger has not met
        // it when it is enabled later.
        if (change == "re-enabled") wall.Transform.Position = Vector3.Zero;
        if (change == "re-enabled") wall.Enabled = false;
        s.Steps(2);
        Assert.Empty(counter.Heard);

        switch (change)
        {
            case "resized": wall.Size = new Vector2(6, 1); break;
            case "offset": wall.Offset = new Vector2(-3, 0); break;
            case "parent moved": holder.Transform.Position = new Vector3(-3, 0, 0); break;
            case "re-enabled": wall.Enabled = true; break;
        }
        s.Steps(2);
        Assert.Equal(new[] { "enter wall" }, counter.Heard);

        // And the contact ends when the neighbour goes, with nothing of the trigger's own moving.
        wall.Enabled = false;
        s.Steps(1);
        Assert.Equal(new[] { "enter wall", "exit wall" }, counter.Heard);
    }

    [Fact]
    public void A_still_trigger_reports_newcomers_in_creation_order_whatever_order_they_moved_in()
    {
        using var s = new PhysicsScene();
        var area = s.Box("area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var counter = area.SceneObject.AddComponent<TriggerCounter>();
        var a = s.Box("a", new Vector2(10, 0), Vector2.One);
        var b = s.Box("b", new Vector2(20, 0), Vector2.One);
        var c = s.Box("c", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f));
        s.Steps(2);
        Assert.Equal(new[] { "enter c" }, counter.Heard);

        // Here b moves before a, and below c leaves before a does. The reports must still follow
        // creation order, a, b, c, for both enters and exits.
        b.Transform.Position = new Vector3(0.2f, 0, 0);
        a.Transform.Position = new Vector3(-0.2f, 0, 0);
        s.Steps(1);
        c.Transform.Position = new Vector3(30, 0, 0);
        a.Transform.Position = new Vector3(10, 0, 0);
        s.Steps(1);
        Assert.Equal(new[] { "enter c", "enter a", "enter b", "exit a", "exit c" }, counter.Heard);
    }

    /// <summary>
    /// The body is moved by the simulation and not by code, so a query that reads a layer's own
    /// list must use the position after the step: 5 * 1 s = 5, with nothing left at the origin.
    /// </summary>
    [Fact]
    public void A_query_on_a_sparse_layer_sees_a_body_where_its_step_left_it()
    {
        using var s = new PhysicsScene();
        var player = s.Body("player", Vector2.Zero, Vector2.One, gravityScale: 0, layer: "Player");
        player.Velocity = new Vector2(5, 0);
        s.Steps(50);
        var at = player.Position;
        Assert.True(at.X > 4);
        var mask = s.Layers.Mask("Player");
        Assert.Empty(s.Physics.OverlapCircleAll(Vector2.Zero, 0.4f, mask));
        Assert.Single(s.Physics.OverlapCircleAll(at, 0.4f, mask));
        Assert.Equal("player", s.Physics.BoxCast(at + new Vector2(0, 3), Vector2.One, -Vector2.UnitY, 5, mask)!.Value.Collider.Name);
    }

    [Fact]
    public void Filling_overloads_give_the_same_answer_as_the_allocating_ones()
    {
        using var s = new PhysicsScene();
        for (int i = 0; i < 40; i++) s.Box("box" + i, new Vector2(i * 0.3f, 0), new Vector2(0.5f, 0.5f));
        // The list starts with a null entry so that an overload which appends without clearing
        // would fail the comparison. The box query then reuses the list while it holds the
        // circle's result.
        var found = new List<Collider> { null! };
        s.Physics.OverlapCircleAll(new Vector2(3, 0), 1.2f, LayerMask.Everything, found);
        Assert.Equal(s.Physics.OverlapCircleAll(new Vector2(3, 0), 1.2f, LayerMask.Everything), found);
        s.Physics.OverlapBoxAll(new Vector2(3, 0), new Vector2(2, 1), LayerMask.Everything, found);
        Assert.Equal(s.Physics.OverlapBoxAll(new Vector2(3, 0), new Vector2(2, 1), LayerMask.Everything), found);
        // The box query spans 2 to 4, and box i spans 0.3 i - 0.25 to 0.3 i + 0.25, so boxes 6 to
        // 14 overlap: nine.
        Assert.Equal(9, found.Count);
    }
}
