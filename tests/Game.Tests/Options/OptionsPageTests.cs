/*
 * Checks options and controls from the player's side: scenes loaded in a ContentRun are clicked
 * and keyed, and the results are read from labels, focus, time scale and the options file. The
 * options page is taken through remapping, refusal, saving and reset; the other tests cover the
 * pause on lost focus and the labels that name the bound controls. Where a test changes options
 * through OptionsStore.Current, it does so before loading the scene, and it lets frames run before
 * reading labels.
 */
using Buccaneer.Engine;
using Buccaneer.Game.Tests.Menus;

namespace Buccaneer.Game.Tests;

public sealed class OptionsPageTests
{
    /// <summary>
    /// Finds a choice button by where it stands: the caption label gives the row, buttons named
    /// Choice within 0.5 of its height belong to it, and column counts from 0 at the left. Heights
    /// are local positions, so captions and buttons need a common origin. An unknown caption or a
    /// column past the end throws.
    /// </summary>
    private static Button ChoiceFor(OptionsPage page, string caption, int column)
    {
        // The caption's row holds its choices, left to right.
        var texts = page.SceneObject.GetComponentsInChildren<Label>(true);
        var row = texts.First(l => l.Text == caption).Transform.LocalPosition.Y;
        return page.SceneObject.GetComponentsInChildren<Button>(true)
            .Where(b => b.SceneObject.Name == "Choice" && MathF.Abs(b.Transform.LocalPosition.Y - row) < 0.5f)
            .OrderBy(b => b.Transform.LocalPosition.X).ElementAt(column);
    }

    private static string Shown(Button choice) => choice.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void The_settings_open_the_options_where_a_key_is_remapped_a_clash_refused_and_done_saves()
    {
        using var run = new ContentRun(rethrow: true);
        run.Load("Home");
        run.Seconds(0.6f);
        run.Click(run.Find<SettingsButton>().GetComponent<Button>()!);
        run.Seconds(0.6f);
        run.Click(run.Object("Options Button").GetComponent<Button>()!);
        run.Seconds(0.5f);
        var page = run.Find<OptionsPage>(includeInactive: true);
        Assert.True(page.SceneObject.ActiveSelf);

        var jump = ChoiceFor(page, "JUMP", 0);
        Assert.Equal("SPACE UP K", Shown(jump));
        run.Click(jump);
        Assert.Equal("PRESS A KEY", Shown(jump));
        // Escape goes to the wait, not to the page's close shortcut.
        run.Press(Key.Escape);
        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Equal("SPACE UP K", Shown(jump));

        run.Click(jump);
        // J belongs to Attack, so the page refuses it, puts the old text back and names the holder
        // in the status line.
        run.Press(Key.J);
        Assert.Equal("SPACE UP K", Shown(jump));
        Assert.Equal("J IS ALREADY ATTACK", page.statusLabel!.Text);
        run.Click(jump);
        run.Press(Key.L);
        Assert.Equal("L", Shown(jump));

        var shake = ChoiceFor(page, "SCREEN SHAKE", 0);
        run.Click(shake);
        Assert.Equal("HALF", Shown(shake));

        // No wait for a key is pending now, so Escape closes the page. The options are then read
        // from the data directory to prove that closing wrote them.
        run.Press(Key.Escape);
        run.Seconds(0.5f);
        Assert.False(page.SceneObject.ActiveSelf);
        var saved = OptionsStore.Load(run.DataDirectory, new DebugLog());
        Assert.Equal(new[] { Key.L }, ControlBindings.Keys(saved, ControlAction.Jump));
        Assert.Equal(ShakeStrength.Half, saved.Shake);
    }

    [Fact]
    public void The_focus_walks_the_page_and_reset_brings_the_defaults_back()
    {
        using var run = new ContentRun(rethrow: true);
        // Gives the reset something to undo; without it the comparison with the defaults would
        // hold even if the button did nothing.
        ControlBindings.BindKey(OptionsStore.Current(run.World), ControlAction.Attack, Key.F);
        run.Load("Home");
        run.Frames(2);
        run.Find<OptionsPage>(includeInactive: true).Open();
        run.Seconds(0.5f);
        var focus = run.World.Service<UiFocus>();
        run.Press(Key.Down);
        Assert.Same(run.Object("Done Button").GetComponent<Button>(), focus.Focused);
        run.Press(Key.Up);
        Assert.Equal("Choice", focus.Focused?.SceneObject.Name);
        run.Press(Key.Enter);
        Assert.Equal("PRESS A KEY", focus.Focused!.GetComponentInChildren<Label>()!.Text);
        // This Escape ends the wait for a key and leaves the page open for the click on Reset.
        run.Press(Key.Escape);
        run.Click(run.Object("Reset Button").GetComponent<Button>()!);
        Assert.Equal(ControlBindings.DefaultKeys(ControlAction.Attack), ControlBindings.Keys(OptionsStore.Current(run.World), ControlAction.Attack));
        Assert.Equal("CONTROLS RESET TO DEFAULTS", run.Find<OptionsPage>().statusLabel!.Text);
    }
}

public sealed class FocusPauseTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_level_pauses_when_its_window_loses_focus_unless_the_option_is_off(bool option, bool paused)
    {
        using var run = new ContentRun(rethrow: true);
        OptionsStore.Current(run.World).PauseOnFocusLoss = option;
        run.Load("Level1");
        run.Seconds(2);
        FocusPause.WindowLostFocus(run.World);
        run.Frames(2);
        var status = run.Find<LevelStatusManager>();
        // Pausing shows in two places, the popup and a time scale of 0; with the option off the
        // popup stays hidden and time runs at 1.
        Assert.Equal(paused, status.pausedPopup!.ActiveSelf);
        Assert.Equal(paused ? 0 : 1, run.World.Time.TimeScale);
        // A second loss while paused changes nothing (no second touch sound, no second dialog).
        int touches = run.Audio.Played.Count;
        FocusPause.WindowLostFocus(run.World);
        Assert.Equal(touches, run.Audio.Played.Count);
    }
}

public sealed class HowToPlayTests
{
    [Fact]
    public void The_how_to_play_page_keeps_its_words_for_the_defaults_and_names_remapped_controls()
    {
        using var run = new ContentRun(rethrow: true);
        var options = OptionsStore.Current(run.World);
        ControlBindings.BindKey(options, ControlAction.Jump, Key.L);
        ControlBindings.BindButton(options, ControlAction.HealthPotion, GamepadButton.Select);
        run.Load("Info");
        run.Frames(2);
        // A label is looked up by its first action and its side, keyboard or gamepad. Two labels
        // with the same pair would make ToDictionary throw.
        var labels = run.World.FindAll<BindingLabel>().ToDictionary(b => (b.actions[0], b.gamepad), b => b.GetComponent<Label>()!.Text);
        Assert.Equal("L", labels[(ControlAction.Jump, false)]);
        Assert.Equal("ARROWS OR A / D", labels[(ControlAction.MoveLeft, false)]);
        // One label covers several actions and is filed under the first, SpeedPotion. SELECT in
        // the middle is the button bound to HealthPotion above; its neighbours are defaults.
        Assert.Equal("L-SHOULDER, SELECT, NORTH", labels[(ControlAction.SpeedPotion, true)]);
        Assert.Equal("SOUTH BUTTON", labels[(ControlAction.Jump, true)]);
    }

    [Fact]
    public void The_pause_panel_names_a_remapped_key()
    {
        using var run = new ContentRun(rethrow: true);
        ControlBindings.BindKey(OptionsStore.Current(run.World), ControlAction.Attack, Key.F);
        run.Load("Level1");
        run.Seconds(2);
        run.Find<LevelStatusManager>().ShowPausedPopUp();
        run.Frames(2);
        var lines = run.World.FindAll<BindingLabel>().Select(b => b.GetComponent<Label>()!.Text).ToList();
        Assert.Contains("F: ATTACK", lines);
        // Jump was not remapped here, so its line keeps the default wording.
        Assert.Contains("SPACE, UP OR K: JUMP", lines);
    }
}
