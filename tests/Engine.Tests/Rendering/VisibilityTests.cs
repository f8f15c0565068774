using System.Numerics;

namespace Buccaneer.Engine.Tests.Rendering;

/// <summary>
/// The visibility pass looks only at renderers that are on or still marked visible; it must call
/// the hooks as a pass over every renderer in creation order would.
/// </summary>
public class VisibilityTests
{
    private static readonly Sprite Square = new("test/square", new Texture("square.png", 32, 32), 0, 0, 32, 32, new Vector2(0.5f, 0.5f));

    private sealed class Journal : Behaviour
    {
        public readonly List<string> Heard = new();
        public SceneObject? wakes;
        public override void OnBecameVisible()
        {
            Heard.Add($"{Time.FrameCount} visible");
            wakes?.SetActive(true);
        }
        public override void OnBecameInvisible() => Heard.Add($"{Time.FrameCount} invisible");
    }

    private static Journal Seen(World world, string name, Vector2 at)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<SpriteRenderer>().sprite = Square;
        return o.AddComponent<Journal>();
    }

    [Theory]
    [InlineData(true, "1 visible")]
    [InlineData(false, "2 visible")]
    public void A_sleeper_woken_by_an_earlier_renderer_is_seen_in_the_same_pass(bool sleeperMadeLater, string expected)
    {
        using var world = TestWorld.Make();
        world.CreateObject("Camera").AddComponent<Camera>();
        Journal? sleeper = sleeperMadeLater ? null : Seen(world, "sleeper", Vector2.Zero);
        var @switch = Seen(world, "switch", Vector2.Zero);
        sleeper ??= Seen(world, "sleeper", Vector2.Zero);
        sleeper.SceneObject.SetActive(false);
        @switch.wakes = sleeper.SceneObject;

        world.Frames(2);
        Assert.Equal(new[] { "1 visible" }, @switch.Heard);
        Assert.Equal(new[] { expected }, sleeper.Heard);
    }

    [Fact]
    public void Renderers_switched_off_or_put_to_sleep_end_as_invisible_and_come_back()
    {
        using var world = TestWorld.Make();
        world.CreateObject("Camera").AddComponent<Camera>();
        var a = Seen(world, "a", Vector2.Zero);
        var far = Seen(world, "far", new Vector2(500, 0));
        world.Frames(1);
        a.GetComponent<SpriteRenderer>()!.Enabled = false;
        world.Frames(1);
        a.GetComponent<SpriteRenderer>()!.Enabled = true;
        far.Transform.Position = Vector3.Zero;
        world.Frames(1);
        far.SceneObject.SetActive(false);
        world.Frames(1);
        far.SceneObject.SetActive(true);
        world.Frames(1);
        Assert.Equal(new[] { "1 visible", "2 invisible", "3 visible" }, a.Heard);
        // Asleep it hears nothing, but wakes up unseen and is seen again.
        Assert.Equal(new[] { "3 visible", "5 visible" }, far.Heard);
    }
}
