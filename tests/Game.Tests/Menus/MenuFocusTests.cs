/*
 * Tests UiFocus through a small screen of four buttons built in code, with a MenuFocus component
 * in the scene. Input is queued on the world and handled by running a frame, after which the tests
 * read the focused button and the list of recorded clicks. The focus begins unseen on the middle
 * button, so a first arrow moves from there while a first Enter just reveals it. Other tests cover
 * a dialog on top, a mouse press and the sharing of arrows with a running game.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>Keyboard and gamepad focus over buttons laid out in code.</summary>
public class MenuFocusTests
{
    /// <summary>
    /// Left, Middle and Right form a row 100 units apart, with Middle raised by 10, and Below sits
    /// 100 under the centre. The tests' expected moves depend on this layout.
    /// </summary>
    private sealed class Screen
    {
        public readonly Button Left, Middle, Right, Below;
        /// <summary>
        /// Button names in the order they were pressed, so a test can check both which buttons
        /// fired and how often.
        /// </summary>
        public readonly List<string> Clicks = new();

        public Screen(MenuRig rig)
        {
            (Left, Middle, Right, Below) = rig.Build(() =>
            {
                var canvas = rig.World.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                rig.World.CreateObject("Focus").AddComponent<MenuFocus>();
                Button B(string name, float x, float y)
                {
                    var b = rig.Button(name, canvas.Transform, new Vector2(32, 32));
                    b.Transform.LocalPosition = new Vector3(x, y, 0);
                    b.onClick.AddListener(() => Clicks.Add(name));
                    return b;
                }
                return (B("Left", -100, 0), B("Middle", 0, 10), B("Right", 100, 0), B("Below", 0, -100));
            });
        }
    }

    /// <summary>
    /// Queues press and release together and runs one frame, making a complete tap. Without the
    /// release, the key would stay held into later presses.
    /// </summary>
    private static void Press(MenuRig rig, Key key)
    {
        rig.World.Input.QueueKey(key, true);
        rig.World.Input.QueueKey(key, false);
        rig.Frames(1);
    }

    private static UiFocus Focus(MenuRig rig) => rig.World.Service<UiFocus>();

    [Fact]
    public void Arrows_move_between_buttons_and_enter_presses_the_focused_one()
    {
        using var rig = new MenuRig();
        var s = new Screen(rig);

        // Nothing shown yet: the focus starts, unseen, in the middle, and the first arrow already moves it.
        Press(rig, Key.Right);
        Assert.Same(s.Right, Focus(rig).Focused);
        Assert.True(s.Right.IsFocused);
        Press(rig, Key.Left);
        Assert.Same(s.Middle, Focus(rig).Focused);
        Assert.False(s.Right.IsFocused);
        Press(rig, Key.Right);
        Press(rig, Key.Right); // nothing further right: stays
        Assert.Same(s.Right, Focus(rig).Focused);
        Press(rig, Key.Down);
        // Below is 100 to the left of Right as well as 100 down, so a move down does not need the
        // target to be straight underneath.
        Assert.Same(s.Below, Focus(rig).Focused);

        Press(rig, Key.Enter);
        Assert.Equal(["Below"], s.Clicks);
    }

    [Fact]
    public void Enter_with_nothing_focused_shows_the_focus_and_presses_nothing()
    {
        using var rig = new MenuRig();
        var s = new Screen(rig);

        Press(rig, Key.Enter);

        Assert.Empty(s.Clicks);
        // The Enter that reveals the focus is used up by doing so; the second one reaches the
        // button.
        Assert.Same(s.Middle, Focus(rig).Focused);
        Press(rig, Key.Enter);
        Assert.Equal(["Middle"], s.Clicks);
    }

    [Fact]
    public void The_gamepad_dpad_and_south_button_do_the_same()
    {
        using var rig = new MenuRig();
        var s = new Screen(rig);
        // The first left goes from the unseen start on Middle to Left, the second finds nothing
        // further and stays, and South presses Left once.
        foreach (var b in new[] { GamepadButton.DpadLeft, GamepadButton.DpadLeft, GamepadButton.South })
        {
            rig.World.Input.Queue(InputEvent.ButtonEvent(b, true));
            rig.World.Input.Queue(InputEvent.ButtonEvent(b, false));
            rig.Frames(1);
        }
        Assert.Equal(["Left"], s.Clicks);
    }

    [Fact]
    public void A_dialog_over_the_buttons_takes_the_focus_and_keeps_it_inside()
    {
        using var rig = new MenuRig();
        var s = new Screen(rig);
        Press(rig, Key.Left);
        Press(rig, Key.Left);
        Assert.Same(s.Left, Focus(rig).Focused);

        // The dialog goes under the same canvas after the four buttons, so it lies on top of them
        // and covers them all.
        var (dialog, ok) = rig.Build(() =>
        {
            var canvas = s.Left.Transform.Parent!;
            var d = rig.Image("Dialog", canvas, new Vector2(640, 360)); // a full-screen panel takes every press
            var b = rig.Button("Ok", d.Transform, new Vector2(32, 32));
            b.Transform.LocalPosition = new Vector3(0, -40, 0);
            b.onClick.AddListener(() => s.Clicks.Add("Ok"));
            return (d.SceneObject, b);
        });
        // No key is pressed here: a single frame is enough for the focus to leave the covered
        // button and move to the dialog's own.
        rig.Frames(1);
        Assert.Same(ok, Focus(rig).Focused);
        // Left and Middle lie up and to the side of Ok, so these arrows would reach them if
        // covered buttons still counted.
        Press(rig, Key.Up);
        Press(rig, Key.Left);
        Assert.Same(ok, Focus(rig).Focused);
        Press(rig, Key.Enter);
        Assert.Equal(["Ok"], s.Clicks);

        dialog.SetActive(false);
        rig.Frames(1);
        // Which button gets the focus back is left open; it must be one of the uncovered ones and
        // no longer the hidden Ok.
        Assert.NotNull(Focus(rig).Focused);
        Assert.NotSame(ok, Focus(rig).Focused);
    }

    [Fact]
    public void A_press_of_the_mouse_drops_the_focus()
    {
        using var rig = new MenuRig();
        var s = new Screen(rig);
        Press(rig, Key.Right);
        // This point is far from the buttons, which reach no further than 116 units from the
        // centre sideways or down. The press therefore hits none of them and still drops the
        // focus.
        rig.World.Input.Queue(InputEvent.PointerEvent(new Vector2(300, 170), true));
        rig.Frames(1);

        Assert.Null(Focus(rig).Focused);
        Assert.False(s.Middle.IsFocused);
    }

    [Fact]
    public void The_arrows_stay_with_a_running_game_and_come_back_when_it_freezes()
    {
        using var rig = new MenuRig();
        var s = new Screen(rig);
        // An enabled PlayerControls map with a Move action is what marks a game as running. The
        // asset needs no bindings for that.
        var asset = InputActionAsset.FromJson("""{"name":"Controls","maps":[{"name":"PlayerControls","actions":[{"name":"Move","type":"Value"}],"bindings":[]}]}""", rig.World);
        asset.Enable();

        Press(rig, Key.Right);
        Assert.Null(Focus(rig).Focused);

        // Freezing time hands the arrows to the menu although the action map stays enabled.
        rig.World.Time.TimeScale = 0;
        Press(rig, Key.Right);
        Assert.Same(s.Right, Focus(rig).Focused);

        // Back to the game: the focus frame goes, and the next freeze brings it back by itself.
        rig.World.Time.TimeScale = 1;
        rig.Frames(1);
        Assert.Null(Focus(rig).Focused);
        Assert.False(s.Right.IsFocused);
        rig.World.Time.TimeScale = 0;
        rig.Frames(1);
        // The focus returns without a key press, and to the starting button, not to Right where it
        // was before the game resumed.
        Assert.Same(s.Middle, Focus(rig).Focused);
    }
}
