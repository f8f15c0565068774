/*
 * Checks how rigid bodies move and how a running scene reacts to changes, by stepping small worlds
 * and comparing positions and velocities with values worked out by hand. Each test builds its own
 * PhysicsScene, adds shapes through Box and Body, advances time with Steps and disposes the world
 * at the end, so no scene is shared between tests. BodyTests covers one body's properties:
 * gravity, impulses, mass, body type, rotation, activation and copying. SceneTests covers what
 * happens between shapes: sleeping bodies losing their support, layer changes and repeatable
 * results. Distances follow from the fixed step of 0.02 s, so 50 steps are one second.
 */
using System.Numerics;

namespace Buccaneer.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    // Gravity scale 0 keeps a body still; otherwise it falls g * scale * t^2 / 2 (with the
    // integrator's step lag: after n steps of h, v = g s n h and y = g s h^2 n (n + 1) / 2).
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Gravity_scale_sets_the_fall(float scale)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("b", Vector2.Zero, Vector2.One, gravityScale: scale);
        s.Steps(50);
        const float h = GameTime.FixedStep;
        float v = -9.81f * scale * 50 * h;
        // For scale 1 this gives v = -9.81 and y = -9.81 * 0.0004 * 1275 = -5.003. The continuous
        // formula would give -4.905, which the 0.01 tolerance rejects, so a change of integration
        // order shows up here.
        float y = -9.81f * scale * h * h * 50 * 51 / 2;
        Assert.Equal(v, rb.Velocity.Y, 0.01f);
        Assert.Equal(y, rb.Transform.Position.Y, 0.01f);
        Assert.Equal(0f, rb.Transform.Position.X);
        if (scale == 0) Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }

    /// <summary>
    /// The speed must change as soon as AddImpulse returns, before a step runs; the step then
    /// carries it into the position. Mass 0.5 with impulse 3 gives speed 6 and 0.12 of travel in
    /// one step.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(2f, 5f)]
    [InlineData(0.5f, 3f)]
    [InlineData(4f, 10f)]
    public void An_impulse_changes_the_speed_by_J_over_m(float mass, float impulse)
    {
        using var s = new PhysicsScene();
        var rb = s.Body("b", Vector2.Zero, new Vector2(2, 0.5f), gravityScale: 0);
        // Mass has to be set before the impulse, because the impulse is divided by the mass in
        // force when it is applied.
        rb.Mass = mass;
        rb.AddImpulse(new Vector2(impulse, -impulse));
        Assert.Equal(impulse / mass, rb.Velocity.X, 4);
        Assert.Equal(-impulse / mass, rb.Velocity.Y, 4);
        s.Steps(1);
        Assert.Equal(impulse / mass * GameTime.FixedStep, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void Impulses_respect_mass_on_a_body_with_no_solid_shape_and_before_activation()
    {
        using var s = new PhysicsScene();
        var o = s.World.CreateObject("coin");
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 2;
        rb.GravityScale = 0;
        // A trigger is the object's one shape, so nothing solid can supply the mass; the value set
        // on the body must count by itself: 4 / 2 = 2.
        o.AddComponent<BoxCollider>().IsTrigger = true;
        rb.AddImpulse(new Vector2(4, 0));
        Assert.Equal(2f, rb.Velocity.X, 4);

        // The second half applies the impulse while the object is inactive. The velocity is zeroed
        // first, so the 3 read after activation comes from 6 / 2 alone.
        o.SetActive(false);
        rb.Velocity = Vector2.Zero;
        rb.AddImpulse(new Vector2(0, 6));
        o.SetActive(true);
        Assert.Equal(3f, rb.Velocity.Y, 4);
    }

    /// <summary>
    /// Turning static must clear the velocity at once and drop later velocity writes and impulses.
    /// None of it may come back when the body is dynamic again, which the final zero X velocity
    /// proves.
    /// </summary>
    [Fact]
    public void Switching_to_static_stops_a_body_and_back_to_dynamic_it_falls_again()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("b", Vector2.Zero, Vector2.One);
        rb.Velocity = new Vector2(3, 4);
        s.Steps(5);
        rb.BodyType = BodyType.Static;
        Assert.Equal(Vector2.Zero, rb.Velocity);
        var at = rb.Transform.Position;
        rb.Velocity = new Vector2(1, 1); // ignored by a static body
        rb.AddImpulse(new Vector2(1, 1));
        s.Steps(10);
        Assert.Equal(at, rb.Transform.Position);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.BodyType = BodyType.Dynamic;
        s.Steps(10);
        // Ten steps from rest fall 9.81 * 0.0004 * 55 = 0.216, comfortably past the 0.1 asked for.
        Assert.True(rb.Transform.Position.Y < at.Y - 0.1f);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_moves_at_its_velocity_without_gravity_and_pushes_dynamic_ones()
    {
        using var s = new PhysicsScene();
        // The pusher keeps the default gravity scale of 1, so its unchanged Y shows that the
        // kinematic type, not a zero scale, keeps gravity away.
        var pusher = s.Body("pusher", Vector2.Zero, Vector2.One, BodyType.Kinematic);
        var crate = s.Body("crate", new Vector2(1.5f, 0), Vector2.One, gravityScale: 0);
        pusher.Velocity = new Vector2(2, 0);
        s.Steps(50);
        Assert.Equal(2f, pusher.Transform.Position.X, 2);
        Assert.Equal(0f, pusher.Transform.Position.Y);
        // The pusher ends at x = 2 with its right face at 2.5, so a crate of half width 0.5 must
        // be at about 3. The bound of 2.9 leaves room for contact softness.
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void A_box_comes_to_rest_on_a_static_floor_and_layers_set_to_ignore_each_other_fall_through()
    {
        using var s = new PhysicsScene();
        s.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1), "Ground");
        var crate = s.Body("crate", new Vector2(0, 3), Vector2.One, layer: "Box");
        var ghost = s.Body("ghost", new Vector2(5, 3), Vector2.One, layer: "Piece");
        // The pair is switched off after the shapes exist, so the new rule must reach shapes
        // already in the simulation.
        s.Layers.IgnoreCollision(s.Layer("Piece"), s.Layer("Ground"));
        s.Steps(150);
        // The floor's top face is at y = 0, so a crate of height 1 rests with its centre at 0.5.
        // The ghost falls freely for 3 s, about 44 units, far below the -10 limit.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.Equal(0f, crate.Velocity.Y, 2);
        Assert.True(ghost.Transform.Position.Y < -10);
    }

    /// <summary>
    /// The upright body relies on the default of FixedRotation; the other one turns it off. Both
    /// get the same angular velocity, so the flag is what separates the results.
    /// </summary>
    [Fact]
    public void Fixed_rotation_keeps_a_body_upright_and_a_free_one_turns()
    {
        using var s = new PhysicsScene();
        s.Box("floor", new Vector2(0, -0.5f), new Vector2(40, 1), "Ground");
        var upright = s.Body("upright", new Vector2(0, 2), Vector2.One);
        var piece = s.Body("piece", new Vector2(10, 2), Vector2.One);
        piece.FixedRotation = false;
        foreach (var rb in new[] { upright, piece })
        {
            rb.Velocity = new Vector2(4, 0);
            // Hit off-centre: a spin for the free one.
            rb.SceneObject.Transform.Rotation = 0;
        }
        s.Steps(5);
        foreach (var rb in new[] { upright, piece }) rb.AngularVelocity = 300;
        // In 25 steps the bodies fall about 1.28 from a height of 2 and stay clear of the floor,
        // so the turn comes from the angular velocity and not from a landing.
        s.Steps(20);
        Assert.Equal(0f, upright.Transform.Rotation);
        Assert.NotEqual(0f, piece.Transform.Rotation);
    }

    /// <summary>
    /// The velocity is written while IsSimulated is false, so the component has to hold it and hand
    /// it over on activation: 2 * 10 * 0.02 = 0.4.
    /// </summary>
    [Fact]
    public void Velocity_set_while_inactive_is_kept_for_activation()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("b", Vector2.Zero, Vector2.One, gravityScale: 0);
        rb.SceneObject.SetActive(false);
        Assert.False(rb.IsSimulated);
        rb.Velocity = new Vector2(0, 2);
        rb.SceneObject.SetActive(true);
        s.Steps(10);
        Assert.Equal(0.4f, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("b", Vector2.Zero, Vector2.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        // NaN compares false with everything, so a plain "value <= 0" guard would let it in; the
        // setter has to refuse it as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
    }

    /// <summary>
    /// A template may hold a body and a collider, yet must stay out of the simulation and the
    /// queries. Instantiate is what brings its copies in, under the template's name.
    /// </summary>
    [Fact]
    public void Templates_get_no_simulation_and_their_copies_do()
    {
        using var s = new PhysicsScene();
        var template = s.World.CreateTemplate("coin");
        var rb = template.AddComponent<RigidBody>();
        rb.GravityScale = 0;
        template.AddComponent<BoxCollider>();
        s.Steps(1);
        Assert.False(rb.IsSimulated);
        Assert.Empty(s.Physics.OverlapCircleAll(Vector2.Zero, 1));
        var copy = s.World.Instantiate(template, new Vector3(3, 0, 0));
        Assert.True(copy.GetComponent<RigidBody>()!.IsSimulated);
        Assert.Equal(new[] { "coin" }, s.Physics.OverlapCircleAll(new Vector2(3, 0), 1).Select(c => c.Name));
        // A copy of a live object gets its own simulation, not the original's.
        var copy2 = s.World.Instantiate(copy, new Vector3(-3, 0, 0));
        // One shape at each place shows that the second copy neither took over the first one's
        // shape nor added another on top of it.
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2(-3, 0), 1));
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2(3, 0), 1));
    }

    [Fact]
    public void Removing_a_body_leaves_its_collider_standing_still()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("coin", new Vector2(0, 5), Vector2.One);
        // This destroys the component, not the object, so the object and its collider live on.
        // With the body still at work the box would fall about 0.82 in 20 steps and leave the
        // small circle queried below.
        s.World.Destroy(rb);
        s.Steps(20);
        Assert.Equal(5f, rb.SceneObject.Transform.Position.Y);
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2(0, 5), 0.2f));
    }
}

public class SceneTests
{
    /// <summary>
    /// A sleeping body is not moved by the solver, so taking its support away has to wake it. Each
    /// case removes the ledge by another route, except the last, which removes the crate's own
    /// body.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    [InlineData("body removed")]
    public void A_body_asleep_on_a_ledge_falls_when_the_ledge_goes(string how)
    {
        using var s = new PhysicsScene();
        var ledge = s.Box("ledge", new Vector2(0, -0.5f), new Vector2(4, 1), "Ground");
        var crate = s.Body("crate", new Vector2(0, 0.5f), Vector2.One, layer: "Box");
        s.Steps(200); // long enough to fall asleep
        var rest = crate.Transform.Position.Y;
        switch (how)
        {
            case "moved": ledge.Transform.Position = new Vector3(20, -0.5f, 0); break;
            case "disabled": ledge.Enabled = false; break;
            case "deactivated": ledge.SceneObject.SetActive(false); break;
            case "destroyed": s.World.Destroy(ledge.SceneObject); break;
            case "body removed":
                // The crate loses its body: its collider now stands still where it is.
                s.World.Destroy(crate);
                s.Steps(25);
                Assert.Equal(rest, crate.Transform.Position.Y);
                return;
        }
        s.Steps(25);
        // A woken crate falls about 1.28 in 25 steps, so a drop of 0.5 tells it clearly from one
        // that still sleeps.
        Assert.True(crate.Transform.Position.Y < rest - 0.5f, $"crate at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void A_layer_change_at_run_time_reaches_queries_and_contacts()
    {
        using var s = new PhysicsScene();
        s.Layers.IgnoreCollision(s.Layer("Item"), s.Layer("Ground"));
        s.Box("floor", new Vector2(0, -0.5f), new Vector2(20, 1), "Ground");
        var barrel = s.Body("barrel", new Vector2(0, 0.5f), Vector2.One, layer: "Box");
        s.Steps(10);
        var boxes = s.Layers.Mask("Box");
        Assert.Single(s.Physics.OverlapCircleAll(new Vector2(0, 0.5f), 0.2f, boxes));
        // Broken: now an item, which the floor no longer holds up.
        barrel.SceneObject.Layer = s.Layer("Item");
        // No step runs between the layer change and this query, so the query itself must pick up
        // the new layer. The steps after it check the contact with the floor.
        Assert.Empty(s.Physics.OverlapCircleAll(new Vector2(0, 0.5f), 0.2f, boxes));
        s.Steps(30);
        Assert.True(barrel.Transform.Position.Y < -0.5f);
    }

    /// <summary>
    /// Positions are compared exactly, without tolerance. Run builds a fresh world for each call,
    /// so a result that hangs on hash order or on state kept between worlds would differ.
    /// </summary>
    [Fact]
    public void The_same_scene_gives_the_same_positions_step_for_step()
    {
        static List<Vector3> Run()
        {
            using var s = new PhysicsScene();
            s.Box("floor", new Vector2(0, -0.5f), new Vector2(30, 1), "Ground");
            s.Box("pickup", new Vector2(2, 1), new Vector2(3, 2), "Item", trigger: true).SceneObject.AddComponent<TriggerCounter>();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 30; i++)
            {
                // Fills a grid of 6 columns and 5 rows; i / 6 is an integer division. Piece 7
                // starts at x = 0.7 - 2 = -1.3 and y = 1 + 1.1 = 2.1.
                var rb = s.Body("piece" + i, new Vector2(i % 6 * 0.7f - 2, 1 + i / 6 * 1.1f), new Vector2(0.6f, 0.6f));
                rb.FixedRotation = i % 2 == 0;
                // Sideways impulses of -1, 0 and 1 drive neighbours into each other, so the result
                // depends on the order in which contacts are solved.
                rb.AddImpulse(new Vector2(i % 3 - 1, 2));
                bodies.Add(rb);
            }
            s.Steps(120);
            return bodies.Select(b => b.Transform.Position).ToList();
        }
        Assert.Equal(Run(), Run());
    }
}
