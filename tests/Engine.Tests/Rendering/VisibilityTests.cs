/*
 * Runs a small world frame by frame and checks two things about sprite renderers: which visibility
 * hooks fire in which frame, and whether a renderer's bounds stay right after something they
 * depend on changes. Seen builds an object with a renderer and a Journal, which logs each hook
 * together with the frame number. The tests change the world between calls to Frames and then
 * compare the whole log, so a missing, extra or late call shows up as a difference. The bounds
 * test runs no frames and compares two renderers directly.
 */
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
        /// <summary>
        /// Object to activate from inside OnBecameVisible, so that the set of active renderers
        /// changes while the pass is still running; null wakes nothing.
        /// </summary>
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

    /// <summary>
    /// Creation order decides the frame. With the sleeper made later, the switch wakes it in frame
    /// 1 before the pass gets to it, giving "1 visible"; made earlier, its turn in frame 1 has gone
    /// by and it is seen in frame 2.
    /// </summary>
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
        // Put to sleep before the first frame, so that the only thing that can make it visible is
        // the switch.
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
        // Frame 1 shows only a, as far stands 500 units away. Frame 2 hides a, frame 3 shows both,
        // frame 4 runs with far asleep and frame 5 sees it again.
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

    public enum Change { Nothing, OwnMove, ParentMove, GrandparentScaled, GrandparentTurned, Reparented, Flipped, OtherSprite, Stretched }

    /// <summary>
    /// A renderer's bounds, read before a change and after it, against a renderer made afresh
    /// where it now is: kept bounds must follow every change of its transform, its ancestors and its own fields.
    /// </summary>
    [Theory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.OwnMove)]
    [InlineData(Change.ParentMove)]
    [InlineData(Change.GrandparentScaled)]
    [InlineData(Change.GrandparentTurned)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.Flipped)]
    [InlineData(Change.OtherSprite)]
    [InlineData(Change.Stretched)]
    public void Kept_bounds_follow_every_change_they_depend_on(Change change)
    {
        using var world = TestWorld.Make();
        var other = world.CreateObject("Other");
        other.Transform.Position = new Vector3(-4, 9, 0);
        var g = world.CreateObject("G");
        g.Transform.Position = new Vector3(3.5f, 1.25f, 0);
        var p = world.CreateObject("P", g.Transform);
        p.Transform.LocalPosition = new Vector3(0.5f, -2, 0);
        var o = world.CreateObject("O", p.Transform);
        o.Transform.LocalPosition = new Vector3(1, 1, 0);
        o.Transform.LocalScale = new Vector3(-1, 1, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Square;
        // Reads the bounds once before the change; without this there would be no earlier result
        // that could go stale, and the comparison would prove little.
        _ = r.Bounds;

        switch (change)
        {
            case Change.OwnMove: o.Transform.LocalPosition = new Vector3(2, 0, 0); break;
            case Change.ParentMove: p.Transform.LocalPosition = new Vector3(-1, 0, 0); break;
            case Change.GrandparentScaled: g.Transform.LocalScale = new Vector3(2, 3, 1); break;
            case Change.GrandparentTurned: g.Transform.LocalRotation = 90; break;
            // Keeping the local offset of (1, 1) moves the object to (-3, 10) in the world. With
            // worldPositionStays true the position would not change, and the case would test much
            // less.
            case Change.Reparented: o.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case Change.Flipped: r.flipX = true; break;
            case Change.OtherSprite: r.sprite = new Sprite("test/wide", Square.Texture, 0, 0, 32, 16, new Vector2(0, 1)); break;
            case Change.Stretched: r.drawSize = new Vector2(3, 0.5f); break;
        }

        // The fresh renderer has no parent and takes over only world position and scale, not
        // rotation. That is enough for GrandparentTurned, because a square sprite pivoted at its
        // centre covers the same area after a quarter turn; another angle or pivot would need the
        // rotation too.
        var fresh = world.CreateObject("Fresh");
        fresh.Transform.Position = o.Transform.Position;
        fresh.Transform.LocalScale = o.Transform.LossyScale;
        var f = fresh.AddComponent<SpriteRenderer>();
        (f.sprite, f.flipX, f.drawSize) = (r.sprite, r.flipX, r.drawSize);
        Assert.Equal(f.Bounds, r.Bounds);
    }
}
