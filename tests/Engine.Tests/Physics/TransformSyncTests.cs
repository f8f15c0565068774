using System.Numerics;

namespace Buccaneer.Engine.Tests.Physics;

public class TransformSyncTests
{
    /// <summary>Moves its object a fixed amount every frame, as a patrol or a platform does.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 step;
        public override void Update() => Transform.Position += step * Time.DeltaTime;
    }

    [Theory]
    [InlineData(BodyType.Dynamic, 0f)]
    [InlineData(BodyType.Dynamic, 1f)]
    [InlineData(BodyType.Kinematic, 1f)]
    public void A_parented_body_follows_its_moving_parent_exactly(BodyType type, float gravityScale)
    {
        using var s = new PhysicsScene();
        // A platform without a body (a collider to stand on, moved by code) carrying a player.
        var platform = s.Box("platform", Vector2.Zero, new Vector2(3, 0.5f), "Platform");
        // Standing on it under gravity, floating just above it without.
        var player = s.Body("player", new Vector2(0, gravityScale == 0 ? 0.8f : 0.75f), Vector2.One, type, gravityScale);
        s.Steps(20);
        platform.SceneObject.AddComponent<Mover>().step = new Vector3(3, 1, 0);
        player.Transform.SetParent(platform.Transform);
        var offset = player.Transform.Position - platform.Transform.Position;
        for (int frame = 0; frame < 120; frame++)
        {
            s.World.Frame(1f / 60f);
            var now = player.Transform.Position - platform.Transform.Position;
            Assert.True(Vector3.Distance(offset, now) < (gravityScale == 0 ? 1e-4f : 0.01f), $"frame {frame}: offset {now}, was {offset}");
        }
        Assert.True(platform.Transform.Position.X > 5.9f);
    }

    [Fact]
    public void A_body_moved_by_code_is_there_for_the_next_step_and_keeps_its_speed()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("enemy", Vector2.Zero, Vector2.One, gravityScale: 0);
        rb.Velocity = new Vector2(1, 0);
        s.Steps(1);
        rb.Transform.Position = new Vector3(10, 0, 0);
        s.Steps(1);
        Assert.Equal(10.02f, rb.Transform.Position.X, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_dynamic_child_of_a_dynamic_body_is_carried_by_its_parent_between_steps()
    {
        using var s = new PhysicsScene();
        var parent = s.Body("parent", Vector2.Zero, Vector2.One, gravityScale: 0);
        var child = s.Body("child", new Vector2(3, 0), Vector2.One, gravityScale: 0, parent: parent.Transform);
        parent.Velocity = new Vector2(0, 5);
        s.Steps(10);
        // The child's own body did not move, but its transform went up with the parent's: the
        // simulation follows the transform.
        Assert.Equal(parent.Transform.Position.Y, child.Transform.Position.Y, 3);
        Assert.Equal(3f, child.Transform.Position.X, 4);
        var at = child.Transform.Position;
        Assert.Equal(new[] { "child" }, s.Physics.OverlapCircleAll(new Vector2(at.X, at.Y), 0.1f).Select(c => c.Name));
    }

    [Fact]
    public void Interpolation_draws_between_the_last_two_steps()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("b", Vector2.Zero, Vector2.One, gravityScale: 0);
        rb.Velocity = new Vector2(1, 0);
        s.Steps(1);
        rb.Interpolate = true;
        s.World.Frame(0.03f); // one step and half a step left over
        var x = rb.Transform.Position.X;
        Assert.Equal(0.04f, x, 4);
        Assert.Equal(0.5f, s.World.Time.FixedAlpha, 3);
        Assert.Equal(0.03f, rb.InterpolatedPosition.X, 4);
        rb.Interpolate = false;
        Assert.Equal(x, rb.InterpolatedPosition.X);
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies()
    {
        using var s = new PhysicsScene();
        var rb = s.Body("b", new Vector2(0, 5), Vector2.One);
        s.World.Time.TimeScale = 0;
        s.Steps(20);
        Assert.Equal(5f, rb.Transform.Position.Y);
    }
}

public class CarryTests
{
    /// <summary>Shuttles right and carries whatever tagged "Player" enters its trigger, by parenting.</summary>
    private sealed class Carrier : Behaviour
    {
        public float speed = 3;
        public override void Update() => Transform.Position += new Vector3(speed * Time.DeltaTime, 0, 0);

        public override void OnTriggerEnter(Collider other)
        {
            if (!other.CompareTag("Player")) return;
            other.GetComponent<RigidBody>()!.Interpolate = false;
            other.Transform.SetParent(Transform);
        }

        public override void OnTriggerExit(Collider other)
        {
            if (!other.CompareTag("Player")) return;
            other.GetComponent<RigidBody>()!.Interpolate = true;
            other.Transform.SetParent(null);
        }
    }

    [Fact]
    public void A_player_landing_on_a_moving_platform_rides_it_without_lag_and_jumps_off_where_it_stands()
    {
        using var s = new PhysicsScene();
        var platform = s.Box("platform", Vector2.Zero, new Vector2(4, 0.5f), "Platform");
        var area = platform.SceneObject.AddComponent<BoxCollider>();
        area.Size = new Vector2(4, 0.5f);
        area.Offset = new Vector2(0, 0.5f);
        area.IsTrigger = true;
        platform.SceneObject.AddComponent<Carrier>();
        var player = s.Body("player", new Vector2(0, 2), Vector2.One, layer: "Player");
        player.SceneObject.Tag = "Player";
        player.Interpolate = true;

        for (int i = 0; i < 60 && player.Transform.Parent is null; i++) s.World.Frame(1f / 60f);
        Assert.Same(platform.Transform, player.Transform.Parent);
        Assert.False(player.Interpolate);
        s.World.Frames(30); // settle

        var offset = player.Transform.Position - platform.Transform.Position;
        for (int frame = 0; frame < 60; frame++)
        {
            s.World.Frame(1f / 60f);
            var now = player.Transform.Position - platform.Transform.Position;
            Assert.True(Vector3.Distance(offset, now) < 0.005f, $"frame {frame}: {now} against {offset}");
        }

        player.Velocity = new Vector2(0, 8);
        Vector3 before = player.Transform.Position;
        for (int i = 0; i < 60 && player.Transform.Parent is not null; i++)
        {
            before = player.Transform.Position;
            s.World.Frame(1f / 60f);
        }
        Assert.Null(player.Transform.Parent);
        Assert.True(player.Interpolate);
        // Released where it was: no jump back or forth at the moment of release.
        Assert.True(Vector3.Distance(before, player.Transform.Position) < 0.2f);
    }

    [Fact]
    public void A_collider_turned_round_again_and_again_is_always_on_the_side_it_faces_at_its_size()
    {
        // Turning swaps between shapes built before; each must be the one for the facing and
        // size of now, on the body of now. A body whose only box sits one unit to the side it
        // faces drops onto a pillar on the right, or past it onto the floor on the left.
        using var s = new PhysicsScene();
        s.Box("floor", new Vector2(0, -5), new Vector2(20, 2));
        s.Box("pillar", new Vector2(1, -2), new Vector2(0.8f, 2));
        var rb = s.Body("enemy", new Vector2(0, 2), Vector2.One);
        rb.FixedRotation = true;
        var box = rb.GetComponent<BoxCollider>()!;
        box.Offset = new Vector2(1, 0);

        var steps = new (float Facing, float Size, bool Sleep)[]
        {
            (1, 0.5f, false), (-1, 0.5f, false), (1, 0.5f, false), (-1, 0.5f, false),
            (-1, 0.3f, false), (1, 0.3f, false), (1, 0.5f, false),
            (-1, 0.5f, true), (1, 0.5f, false), (-1, 0.5f, false),
        };
        foreach (var (facing, size, sleep) in steps)
        {
            if (sleep)
            {
                rb.SceneObject.SetActive(false);
                s.Steps(1);
                rb.SceneObject.SetActive(true);
            }
            rb.Transform.Position = new Vector3(0, 2, 0);
            rb.Velocity = Vector2.Zero;
            rb.Transform.LocalScale = new Vector3(facing, 1, 1);
            box.Size = new Vector2(size, size);
            s.Steps(90);
            // Resting on the pillar's top (-1) or the floor's (-4), a hair of contact slop aside.
            float top = facing > 0 ? -1 : -4;
            Assert.True(MathF.Abs(rb.Transform.Position.Y - (top + size / 2)) < 0.03f,
                $"facing {facing}, size {size}: rests at {rb.Transform.Position.Y}");
        }
    }
}
