/*
 * Drives the engine's UI without a window: clicks, anchor layout, stored button calls and keyboard
 * shortcuts. Each test builds its own world through TestWorld.Make and disposes of it at the end.
 * Input is queued first, then Frames steps the world, and only then is the outcome asserted.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// Centres a 40 by 20 button on the given canvas point; at (100, 50) it covers x 80 to 120 and
    /// y 40 to 60. The caller owns the returned world and has to dispose of it.
    /// </summary>
    private static (World, Button, SceneObject) MakeButton(Vector2 at)
    {
        var world = TestWorld.Make();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var b = world.CreateObject("Play", canvas.Transform);
        b.Transform.LocalPosition = new Vector3(at, 0);
        b.AddComponent<RectTransform>().sizeDelta = new Vector2(40, 20);
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        return (world, button, b);
    }

    [Fact]
    public void A_button_clicks_when_released_over_itself_only()
    {
        var (world, button, _) = MakeButton(new Vector2(100, 50));
        using var _w = world;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        world.Input.Queue(InputEvent.PointerEvent(new Vector2(110, 55), true));
        world.Frames(1);
        Assert.True(button.IsPressed);
        world.Input.Queue(InputEvent.PointerEvent(new Vector2(110, 55), false));
        world.Frames(1);
        Assert.Equal(1, clicks);

        // Press and release fall in the same frame here, with the release at (0, 0), outside the
        // button. The count has to stay at the 1 from the first click.
        world.Input.Queue(InputEvent.PointerEvent(new Vector2(110, 55), true));
        world.Input.Queue(InputEvent.PointerEvent(new Vector2(0, 0), false)); // dragged off
        world.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Anchors_stretch_and_place_rectangles_in_canvas_units()
    {
        using var world = TestWorld.Make();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var full = world.CreateObject("Cover", canvas.Transform).AddComponent<RectTransform>();
        // Anchors from zero to one with no size delta span the whole canvas, which measures 640 by
        // 360 units about the origin.
        full.anchorMin = Vector2.Zero; full.anchorMax = Vector2.One; full.sizeDelta = Vector2.Zero;
        Assert.Equal(new Bounds(Vector2.Zero, new Vector2(640, 360)), full.Rect);

        var corner = world.CreateObject("Pause", canvas.Transform).AddComponent<RectTransform>();
        // Both anchors sit on the canvas corner (320, 180); the offset of -24 each way gives the
        // centre (296, 156).
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(32, 32);
        corner.Transform.LocalPosition = new Vector3(-24, -24, 0);
        Assert.Equal(new Vector2(296, 156), corner.Rect.Center);
    }

    private sealed class Target : Behaviour
    {
        public int LastScene = -1;
        public void NavigateToScene(int index) => LastScene = index;
    }

    [Fact]
    public void Stored_calls_pass_their_argument_and_follow_the_copy()
    {
        using var world = TestWorld.Make();
        var t = world.CreateTemplate("Menu");
        var target = t.AddComponent<Target>();
        var b = t.AddComponent<Button>();
        // The argument is stored as text and reaches the int parameter as 2. The target is the
        // template's own component, so Instantiate has to redirect it to the copy's; the
        // template's LastScene stays at -1.
        b.onClick.calls.Add(new PersistentCall { target = target, method = "NavigateToScene", argument = "2" });
        var copy = world.Instantiate(t, Vector3.Zero);
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(2, copy.GetComponent<Target>()!.LastScene);
        Assert.Equal(-1, target.LastScene);
    }
}

public class ShortcutTests
{
    [Fact]
    public void A_shortcut_presses_the_front_most_button_that_names_it()
    {
        using var world = TestWorld.Make();
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Button Make(string name, Transform parent)
        {
            var o = world.CreateObject(name, parent);
            o.AddComponent<RectTransform>();
            var b = o.AddComponent<Button>();
            b.shortcutKeys = new[] { Key.Escape };
            return b;
        }
        var home = Make("Home", canvas.Transform);
        // Added after Home, so its Close button is in front of Home while the dialog is active.
        var dialog = world.CreateObject("Dialog", canvas.Transform);
        var close = Make("Close", dialog.Transform);
        var pressed = new List<string>();
        home.onClick.AddListener(() => pressed.Add("home"));
        close.onClick.AddListener(() => pressed.Add("close"));

        world.Input.QueueKey(Key.Escape, true);
        world.Frames(1);
        dialog.SetActive(false);
        // The release makes the next event a new press, which goes to Home now that the dialog is
        // inactive.
        world.Input.QueueKey(Key.Escape, false);
        world.Input.QueueKey(Key.Escape, true);
        world.Frames(1);
        Assert.Equal(new[] { "close", "home" }, pressed);
    }
}
