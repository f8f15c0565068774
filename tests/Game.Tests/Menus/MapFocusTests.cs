/*
 * Loads the real map scene and checks where keyboard focus begins and how the hint label follows
 * the input device. Saved progress is set before the scene loads, since the starting spot depends
 * on the current level. The tests wait 1.5 s before sending input, then run frames so that focus
 * and hint can react.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

public class MapFocusTests
{
    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(2, "Level2")]
    public void The_keyboard_focus_starts_on_the_level_to_play_next(int current, string expected)
    {
        using var run = new ContentRun();
        UserDataManager.Instance.UpdateValueInt("CurrentLevel", current, UpdateTypes.Equal);
        // Level1 is open by default, but Level2 needs a record that opens it before it can be the
        // level to play next.
        if (current > 1) GameProgressManager.Instance.UpdateLevelStatus("Level2", new Level(true, 0, new Mission()));
        run.Load("Map");
        run.Seconds(1.5f);
        // The first Enter reveals the focus without pressing anything, so the focused button is
        // the starting one.
        run.Press(Key.Enter);
        run.Frames(2);
        Assert.Equal(expected, run.World.Service<UiFocus>().Focused?.Name);
    }

    [Fact]
    public void The_first_arrow_on_the_map_moves_the_focus_on_from_the_level_to_play_next()
    {
        using var run = new ContentRun();
        run.Load("Map");
        run.Seconds(1.5f);
        // Unlike Enter, an arrow moves at once from the unseen start on Level1, which is why
        // Level2 is expected after one press.
        run.Press(Key.Right);
        run.Frames(2);
        Assert.Equal("Level2", run.World.Service<UiFocus>().Focused?.Name);
    }

    [Fact]
    public void The_maps_hint_names_the_input_in_use()
    {
        using var run = new ContentRun();
        run.Load("Map");
        run.Seconds(1.5f);
        var hint = run.World.FindFirst<InputHint>()!.GetComponent<Label>()!;
        Assert.Equal("CLICK A LEVEL TO SET SAIL", hint.text);
        run.Press(Key.Right);
        Assert.Equal("PRESS ENTER ON A LEVEL TO SET SAIL", hint.text);
        run.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.DpadLeft, true));
        run.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.DpadLeft, false));
        run.Frames(1);
        Assert.Equal("PRESS SOUTH ON A LEVEL TO SET SAIL", hint.text);
        // Set before the pointer events are handled, so that the press counts as a finger and the
        // hint says TAP where a mouse would give CLICK.
        run.World.Input.TouchUsed = true;
        run.World.Input.Queue(InputEvent.PointerEvent(new System.Numerics.Vector2(0, -150), true));
        run.World.Input.Queue(InputEvent.PointerEvent(new System.Numerics.Vector2(0, -150), false));
        run.Frames(1);
        Assert.Equal("TAP A LEVEL TO SET SAIL", hint.text);
    }
}
