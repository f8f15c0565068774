/*
 * Checks the overlap and cast queries: which colliders they find, in what order, and how soon they
 * see a changed scene. Each test places boxes in a PhysicsScene, asks through its Physics world
 * and compares collider names or distances. Overlap results come in creation order and cast
 * results nearest first, so the expected arrays are order-sensitive. Many queries run with no step
 * after the change, because they must bring themselves up to date.
 */
using System.Numerics;

namespace Buccaneer.Engine.Tests.Physics;

public class QueryTests
{
    public enum Query { Circle, Box, Cast }

    /// <summary>
    /// NoMask calls the overloads without a mask argument; the other cases pass one, and it is
    /// Everything unless the case is about masks.
    /// </summary>
    public enum Case { NoMask, MaskWithLayer, MaskWithoutLayer, Disabled, Inactive, Trigger }

    /// <summary>
    /// One target at the origin (a 1 x 1 box on "Ground"), probed by each query from where it
    /// reaches the target: a circle and a box overlapping its right edge, a cast from above going down.
    /// </summary>
    [Theory]
    [InlineData(Query.Circle, Case.NoMask, true)]
    [InlineData(Query.Circle, Case.MaskWithLayer, true)]
    [InlineData(Query.Circle, Case.MaskWithoutLayer, false)]
    [InlineData(Query.Circle, Case.Disabled, false)]
    [InlineData(Query.Circle, Case.Inactive, false)]
    [InlineData(Query.Circle, Case.Trigger, true)]
    [InlineData(Query.Box, Case.NoMask, true)]
    [InlineData(Query.Box, Case.MaskWithLayer, true)]
    [InlineData(Query.Box, Case.MaskWithoutLayer, false)]
    [InlineData(Query.Box, Case.Disabled, false)]
    [InlineData(Query.Box, Case.Inactive, false)]
    [InlineData(Query.Box, Case.Trigger, true)]
    [InlineData(Query.Cast, Case.NoMask, true)]
    [InlineData(Query.Cast, Case.MaskWithLayer, true)]
    [InlineData(Query.Cast, Case.MaskWithoutLayer, false)]
    [InlineData(Query.Cast, Case.Disabled, false)]
    [InlineData(Query.Cast, Case.Inactive, false)]
    [InlineData(Query.Cast, Case.Trigger, true)]
    public void Queries_filter_by_mask_and_skip_disabled_and_inactive(Query query, Case kase, bool found)
    {
        using var s = new PhysicsScene();
        var target = s.Box("target", Vector2.Zero, Vector2.One, "Ground");
        // A second box on the same layer, out of reach of all three probes, shows that results
        // depend on position and not on the layer alone.
        s.Box("elsewhere", new Vector2(10, 0), Vector2.One, "Ground");
        var mask = kase switch
        {
            Case.MaskWithLayer => s.Layers.Mask("Player", "Ground"),
            Case.MaskWithoutLayer => s.Layers.Mask("Player", "Enemy"),
            _ => LayerMask.Everything,
        };
        if (kase == Case.Disabled) target.Enabled = false;
        if (kase == Case.Inactive) target.SceneObject.SetActive(false);
        if (kase == Case.Trigger) target.IsTrigger = true;
        s.Steps(1);

        var p = s.Physics;
        // The circle and the box reach left to x = 0.4 and overlap the target's edge at 0.5 by
        // 0.1. The cast meets the target after 2 of its 5 units.
        List<Collider> hits = query switch
        {
            Query.Circle => kase == Case.NoMask ? p.OverlapCircleAll(new Vector2(0.9f, 0), 0.5f) : p.OverlapCircleAll(new Vector2(0.9f, 0), 0.5f, mask),
            Query.Box => kase == Case.NoMask ? p.OverlapBoxAll(new Vector2(0.9f, 0), Vector2.One) : p.OverlapBoxAll(new Vector2(0.9f, 0), Vector2.One, mask),
            _ => (kase == Case.NoMask ? p.BoxCastAll(new Vector2(0, 3), Vector2.One, -Vector2.UnitY, 5) : p.BoxCastAll(new Vector2(0, 3), Vector2.One, -Vector2.UnitY, 5, mask))
                .Select(h => h.Collider).ToList(),
        };
        Assert.Equal(found ? new[] { "target" } : Array.Empty<string>(), hits.Select(c => c.Name));
    }

    public enum Change { None, Added, Disabled, OtherLayer, Destroyed, MovedAway, EarlierJoins }

    /// <summary>
    /// A query on a layer of few shapes (what the player's is) asked once, then again after the
    /// layer's shapes changed, with queries on other masks in between: the second answer is the
    /// scene as it is now, in creation order.
    /// </summary>
    [Theory]
    [InlineData(Change.None, new[] { "a" })]
    [InlineData(Change.Added, new[] { "a", "c" })]
    [InlineData(Change.Disabled, new string[0])]
    [InlineData(Change.OtherLayer, new string[0])]
    [InlineData(Change.Destroyed, new string[0])]
    [InlineData(Change.MovedAway, new string[0])]
    [InlineData(Change.EarlierJoins, new[] { "b", "a" })]
    public void A_query_on_few_shapes_sees_what_changed_since_it_last_asked(Change change, string[] expected)
    {
        using var s = new PhysicsScene();
        // Created before "a" but on another layer, so that when it joins the Player layer later it
        // must come first in the result, not last.
        var b = s.Box("b", new Vector2(0.2f, 0), Vector2.One, "Ground");
        var a = s.Box("a", Vector2.Zero, Vector2.One, "Player");
        s.Steps(1);
        var p = s.Physics;
        var player = s.Layers.Mask("Player");
        // This first answer gives the query something to remember; without it the later ones could
        // not be caught using stale data.
        Assert.Equal(new[] { "a" }, p.OverlapCircleAll(Vector2.Zero, 0.5f, player).Select(c => c.Name));

        switch (change)
        {
            case Change.Added: s.Box("c", new Vector2(0, 0.3f), Vector2.One, "Player"); break;
            case Change.Disabled: a.Enabled = false; break;
            case Change.OtherLayer: a.SceneObject.Layer = s.Layer("Enemy"); break;
            case Change.Destroyed: s.World.Destroy(a.SceneObject); break;
            case Change.MovedAway: a.Transform.Position = new Vector3(20, 0, 0); break;
            case Change.EarlierJoins: b.SceneObject.Layer = s.Layer("Player"); break;
        }
        // These masks include Player too, so the layer is read through other masks before it is
        // asked for alone again. Their results do not matter. No step runs after the change, so
        // nothing but the queries can pick it up.
        foreach (var other in new[] { "Ground", "Enemy" })
            p.OverlapBoxAll(Vector2.Zero, Vector2.One, s.Layers.Mask(other, "Player"));
        Assert.Equal(expected, p.OverlapCircleAll(Vector2.Zero, 0.5f, player).Select(c => c.Name));
        Assert.Equal(expected, p.OverlapBoxAll(Vector2.Zero, Vector2.One, player).Select(c => c.Name));
    }

    /// <summary>
    /// The boxes are created right, left, middle, so sorting by position or by name would give
    /// another order.
    /// </summary>
    [Fact]
    public void Results_come_in_creation_order_whatever_the_positions()
    {
        using var s = new PhysicsScene();
        s.Box("c", new Vector2(2, 0), Vector2.One);
        s.Box("a", new Vector2(-2, 0), Vector2.One);
        s.Box("b", new Vector2(0, 0), Vector2.One);
        var names = s.Physics.OverlapBoxAll(Vector2.Zero, new Vector2(6, 1)).Select(c => c.Name);
        Assert.Equal(new[] { "c", "a", "b" }, names);
        Assert.Equal(new[] { "c", "a", "b" }, s.Physics.OverlapCircleAll(Vector2.Zero, 3).Select(c => c.Name));
    }

    [Theory]
    // Box cast down from y = 3 onto a 1 x 1 box at the origin: the faces meet after 2 units.
    [InlineData(3f, 5f, 2f)]
    // Travel too short to reach it.
    [InlineData(3f, 1.5f, -1f)]
    // Start box overlapping the target: a hit at distance 0.
    [InlineData(0.5f, 1f, 0f)]
    // Start box just above the target, touching: moving into it hits at once.
    [InlineData(1f, 1f, 0f)]
    public void Box_cast_distance(float startY, float distance, float expected)
    {
        using var s = new PhysicsScene();
        s.Box("ground", Vector2.Zero, Vector2.One, "Ground");
        var hit = s.Physics.BoxCast(new Vector2(0, startY), Vector2.One, -Vector2.UnitY, distance, s.Layers.Mask("Ground"));
        // An expected value of -1 stands for no hit, since 0 is a real distance.
        if (expected < 0)
        {
            Assert.Null(hit);
            return;
        }
        Assert.NotNull(hit);
        Assert.Equal(expected, hit.Value.Distance, 3);
        // Normal and point are checked when the box has travelled. The normal points back against
        // the cast, and the point lies on the target's top face at y = 0.5.
        if (expected > 0)
        {
            Assert.Equal(Vector2.UnitY, hit.Value.Normal);
            Assert.Equal(0.5f, hit.Value.Point.Y, 3);
        }
    }

    [Fact]
    public void Box_cast_all_is_nearest_first_and_ignores_what_it_slides_along()
    {
        using var s = new PhysicsScene();
        // The far box is created first, so creation order would give the wrong answer; the cast
        // has to sort by distance.
        s.Box("far", new Vector2(6, 0), Vector2.One);
        s.Box("near", new Vector2(3, 0), Vector2.One);
        s.Box("floor", new Vector2(3, -1), new Vector2(10, 1)); // touches the cast box from below the whole way
        var hits = s.Physics.BoxCastAll(Vector2.Zero, Vector2.One, Vector2.UnitX, 10);
        Assert.Equal(new[] { "near", "far" }, hits.Select(h => h.Collider.Name));
        // The cast box's front face starts at 0.5 and the targets' near faces are at 2.5 and 5.5,
        // hence 2 and 5.
        Assert.Equal(new[] { 2f, 5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal("near", s.Physics.BoxCast(Vector2.Zero, Vector2.One, Vector2.UnitX, 10)!.Value.Collider.Name);
    }

    /// <summary>
    /// The radius-zero circle sits at the box's centre, so it is its lack of area that makes it
    /// find nothing. The others touch the face at x = 0.5: radius 0.5 just reaches it, and 0.51
    /// overlaps by 0.01.
    /// </summary>
    [Fact]
    public void Circle_of_radius_zero_finds_nothing_and_edges_that_only_touch_do_not_count()
    {
        using var s = new PhysicsScene();
        s.Box("box", Vector2.Zero, Vector2.One);
        Assert.Empty(s.Physics.OverlapCircleAll(Vector2.Zero, 0));
        Assert.Empty(s.Physics.OverlapBoxAll(new Vector2(1, 0), Vector2.One));
        Assert.Empty(s.Physics.OverlapCircleAll(new Vector2(1, 0), 0.5f));
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2(1, 0), 0.51f));
    }

    /// <summary>
    /// The step first places the wall in the simulation. The move after it is followed by no step,
    /// so the query must pick up the new transform by itself.
    /// </summary>
    [Fact]
    public void Queries_see_transforms_moved_by_code_at_once()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", Vector2.Zero, Vector2.One);
        s.Steps(1);
        wall.Transform.Position = new Vector3(20, 0, 0);
        Assert.Empty(s.Physics.OverlapCircleAll(Vector2.Zero, 1));
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2(20, 0), 1));
    }

    [Theory]
    // Scale 2: the 1 x 1 box covers 2 x 2 and its offset of 1 becomes 2.
    [InlineData(2f, 2f, 1f, 3f)]
    // Facing left (x scale -2): the same box, its offset mirrored.
    [InlineData(-2f, 2f, -3f, -1f)]
    public void Colliders_scale_with_the_object_and_a_negative_scale_mirrors_them(float sx, float sy, float minX, float maxX)
    {
        using var s = new PhysicsScene();
        var c = s.Box("box", Vector2.Zero, Vector2.One);
        c.Offset = new Vector2(1, 0);
        // The scale is set after the collider exists, so both Bounds and the simulated shape must
        // follow a later change.
        c.Transform.LocalScale = new Vector3(sx, sy, 1);
        // With x scale 2 the centre is at 1 * 2 = 2 and the half width is 1, giving 1 to 3. With
        // -2 the centre is at -2, giving -3 to -1; Min must stay below Max although the scale is
        // negative.
        Assert.Equal(minX, c.Bounds.Min.X, 4);
        Assert.Equal(maxX, c.Bounds.Max.X, 4);
        Assert.Equal(2f, c.Bounds.Size.Y, 4);
        // The simulated shape is the same box.
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2((minX + maxX) / 2, 0.9f), 0.2f));
        // The same spot on the other side must be empty, which catches a shape whose offset was
        // not mirrored along with Bounds.
        Assert.Empty(s.Physics.OverlapCircleAll(new Vector2(-(minX + maxX) / 2, 0), 0.2f));
    }

    [Fact]
    public void A_collider_under_a_body_moves_with_it()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("player", Vector2.Zero, Vector2.One, gravityScale: 0);
        var zone = s.Box("zone", new Vector2(2, 0), Vector2.One, trigger: true, parent: rb.Transform);
        // The zone has no body of its own and takes the one on its parent object.
        Assert.Same(rb, zone.AttachedBody);
        rb.Velocity = new Vector2(0, 5);
        s.Steps(10); // 0.2 s: up by 1
        Assert.Equal(1f, zone.Transform.Position.Y, 3);
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2(2, 1), 0.1f));
        // The zone now spans y = 0.5 to 1.5, so a small circle at its old centre must miss it. A
        // shape left behind would still be found here.
        Assert.Empty(s.Physics.OverlapCircleAll(new Vector2(2, 0), 0.1f));
    }
}
