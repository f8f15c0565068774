/*
 * Runs the Level1 content through ContentRun and feeds it keys, gamepad buttons and clicks. Most
 * tests start from the Level1 helper, stop the clock with Escape or an outcome dialog, act, let
 * time pass while the clock stands, and compare the state with a snapshot or a load count.
 * Managers are reached through their Instance properties and the popups through a search of the
 * scene, so both are looked up only after the level has been loaded.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Menus;

namespace Buccaneer.Game.Tests.LevelTests;

/// <summary>
/// The real first level while the game is frozen (pause, outcome dialogs): fades still finish,
/// nothing the player presses reaches the pirate, the camera holds still, and no screen is left
/// without a working way out.
/// </summary>
public sealed class FrozenLevelTests
{
    /// <summary>
    /// One second gets past the opening fade, so that a test starts with a clear screen. The caller
    /// owns the run and disposes it.
    /// </summary>
    private static ContentRun Level1()
    {
        var run = new ContentRun();
        run.Load("Level1");
        run.Seconds(1f);
        return run;
    }

    private static Button PauseButton(ContentRun run, string name)
    {
        // The popup is hidden until the game is paused, so inactive objects must be searched too.
        // Looking only beneath it keeps a button of the same name elsewhere from being taken.
        var popup = run.Find<PausedPopup>(includeInactive: true).SceneObject;
        return Descendant(popup, name).GetComponent<Button>()!;
    }

    /// <summary>
    /// Searches depth first: a child is compared before its own children, and the first match wins.
    /// A branch without a match throws, the loop catches that and goes on to the next child, so
    /// only the outermost call's exception reaches the caller.
    /// </summary>
    private static SceneObject Descendant(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
            try { return Descendant(child.SceneObject, name); }
            catch (InvalidOperationException) { }
        }
        throw new InvalidOperationException($"no '{name}' under '{root.Name}'");
    }

    /// <summary>
    /// Looked up on each call, so that after a scene change it gives the image of the scene now
    /// loaded and not of the one left.
    /// </summary>
    private static Image Fade(ContentRun run) => SceneTransitionManager.Instance!.transitionImage!.GetComponent<Image>()!;

    /// <summary>A press the player could make: the top-most element at the button's centre is the button.</summary>
    private static bool Reachable(ContentRun run, Button b)
    {
        var at = b.GetComponent<RectTransform>()!.Rect.Center;
        var hit = run.World.Service<UiEvents>().HitTest(at);
        // The hit may be something inside the button, such as its label, so the parents are
        // climbed until the button turns up. Without a hit t is null from the start and the result
        // is false.
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == b.SceneObject) return true;
        return false;
    }

    /// <summary>Kills the pirate and runs until its body rests: the game-over dialog is then 1.5 s away.</summary>
    private static Player Die(ContentRun run)
    {
        var p = Player.Instance!;
        p.StartCoroutine(p.GetHit(1000));
        // A static body is the sign that the pirate has come to rest. The limit of 600 frames ends
        // the wait if that never happens, and the assertion below then fails.
        for (int i = 0; i < 600 && p.Body.BodyType != BodyType.Static; i++) run.Frames(1);
        Assert.Equal(BodyType.Static, p.Body.BodyType);
        return p;
    }

    [Theory]
    [InlineData("Replay", "Level1")]
    [InlineData("Home", "Home")]
    public void The_pause_dialog_still_leaves_running_when_the_game_over_dialog_comes_during_its_fade(string button, string scene)
    {
        using var run = Level1();
        Die(run);
        // With 1.4 of 1.5 s gone, the pause leaves 0.1 s of the wait. That runs down once the
        // button starts the clock again, while the fade is under way.
        run.Seconds(1.4f);
        run.Press(Key.Escape);
        Assert.Equal(0, run.World.Time.TimeScale);
        int loads = run.World.Scenes.LoadCount;
        run.Click(PauseButton(run, button));
        run.Seconds(2f);

        // Exactly one load, the right scene and a running clock: the game-over dialog arriving
        // late must neither cancel the change nor leave the next scene frozen.
        Assert.Equal(loads + 1, run.World.Scenes.LoadCount);
        Assert.Equal(scene, run.Scene);
        Assert.Equal(1, run.World.Time.TimeScale);
        Assert.False(Fade(run).SceneObject.ActiveSelf);
        Assert.True(run.World.Log.ErrorCount == 0, run.Errors);
    }

    [Fact]
    public void A_pause_during_the_fade_in_lets_the_fade_finish_and_the_dialog_take_clicks()
    {
        using var run = new ContentRun();
        run.Load("Level1");
        // Three frames leave the opening fade unfinished, so it has to end while the time scale is
        // 0.
        run.Frames(3);
        run.Press(Key.Escape);
        Assert.Equal(0, run.World.Time.TimeScale);
        run.Seconds(1f);

        Assert.False(Fade(run).SceneObject.ActiveSelf);
        var resume = PauseButton(run, "Resume");
        // A fade image still lying over the dialog would take the hit in place of the button.
        Assert.True(Reachable(run, resume));
        run.Click(resume);
        Assert.Equal(1, run.World.Time.TimeScale);
    }

    [Fact]
    public void A_pause_asked_for_during_the_fade_out_of_replay_is_refused_and_the_level_reloads_running()
    {
        using var run = Level1();
        run.Press(Key.Escape);
        int loads = run.World.Scenes.LoadCount;
        run.Click(PauseButton(run, "Replay"));
        // Puts the second Escape between the click on Replay and the load. A pause accepted here
        // would stop the clock in the middle of the change.
        run.Frames(6);
        run.Press(Key.Escape);
        Assert.Equal(1, run.World.Time.TimeScale);
        run.Seconds(2f);

        Assert.Equal(loads + 1, run.World.Scenes.LoadCount);
        Assert.Equal(1, run.World.Time.TimeScale);
        Assert.False(Fade(run).SceneObject.ActiveSelf);
        Assert.False(run.Find<PausedPopup>(includeInactive: true).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each row holds a label for failure messages and a press. The test derives the matching
    /// release from the press by setting Value to 0.
    /// </summary>
    public static TheoryData<string, InputEvent> PlayerInputs => new()
    {
        { "Up", InputEvent.KeyEvent(Key.Up, true) },
        { "Space", InputEvent.KeyEvent(Key.Space, true) },
        { "K", InputEvent.KeyEvent(Key.K, true) },
        { "South", InputEvent.ButtonEvent(GamepadButton.South, true) },
        { "J", InputEvent.KeyEvent(Key.J, true) },
        { "West", InputEvent.ButtonEvent(GamepadButton.West, true) },
        { "East", InputEvent.ButtonEvent(GamepadButton.East, true) },
        { "Left", InputEvent.KeyEvent(Key.Left, true) },
        { "A", InputEvent.KeyEvent(Key.A, true) },
        { "1", InputEvent.KeyEvent(Key.Digit1, true) },
        { "2", InputEvent.KeyEvent(Key.Digit2, true) },
        { "3", InputEvent.KeyEvent(Key.Digit3, true) },
    };

    [Theory]
    [MemberData(nameof(PlayerInputs))]
    public void Nothing_pressed_while_paused_reaches_the_pirate_now_or_on_resume(string name, InputEvent press)
    {
        using var run = Level1();
        var p = Player.Instance!;
        var potions = PotionManager.Instance!;
        // Hurt a little, so a health potion would show.
        p.UpdateHealth(5, UpdateTypes.Decrease);
        run.Press(Key.Escape);
        Assert.Equal(0, run.World.Time.TimeScale);
        // Snapshot of what these inputs could change on the pirate: horizontal scale, jumps left,
        // next attack time, speed, health and strength. The potion counts are kept separately.
        var before = (p.Transform.LocalScale.X, p.jumpLeft, p.nextAttackTime, p.movingSpeed, p.currentHealth, p.strength);
        var counts = (potions.speedPotionQuantity, potions.healthPotionQuantity, potions.attackPotionQuantity);
        int plays = run.Audio.Played.Count;

        run.World.Input.Queue(press);
        // Ten frames held and ten released, so both the press and the letting go happen during the
        // pause.
        run.Frames(10);
        run.World.Input.Queue(press with { Value = 0 });
        run.Frames(10);

        Assert.Equal(before, (p.Transform.LocalScale.X, p.jumpLeft, p.nextAttackTime, p.movingSpeed, p.currentHealth, p.strength));
        Assert.Equal(counts, (potions.speedPotionQuantity, potions.healthPotionQuantity, potions.attackPotionQuantity));
        Assert.False(p.isJump, name);
        // Only the dialog's own focus and touch sounds, never an action's.
        var actionClips = typeof(PlayerActionSound).GetFields().Select(f => (f.GetValue(p.actionSounds) as AudioClip)?.Name).Where(n => n is not null).ToHashSet();
        // The clip names are read by reflection from the public fields of PlayerActionSound, so an
        // action sound added there is covered as well. Skip leaves out what was played before the
        // press.
        Assert.DoesNotContain(run.Audio.Played.Skip(plays), x => actionClips.Contains(x.Clip));

        // An input held back during the pause would act after resuming, so the height is compared
        // again 0.5 s later; a rise of 0.2 or more counts as a jump.
        float y = p.Transform.Position.Y;
        run.Press(Key.Escape);
        Assert.Equal(1, run.World.Time.TimeScale);
        run.Seconds(0.5f);
        Assert.True(p.Transform.Position.Y < y + 0.2f, $"{name}: the pirate rose from {y} to {p.Transform.Position.Y} on resume");
        Assert.True(run.World.Log.ErrorCount == 0, run.Errors);
    }

    [Fact]
    public void The_south_button_that_presses_resume_does_not_also_jump()
    {
        using var run = Level1();
        var p = Player.Instance!;
        run.Press(Key.Escape);
        var resume = PauseButton(run, "Resume");
        // Focus the resume button as the d-pad would, then press it with the south button.
        while (run.World.Service<UiFocus>().Focused != resume)
        {
            run.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.DpadLeft, true));
            run.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.DpadLeft, false));
            run.Frames(1);
            // Ends the search for focus: if DpadLeft never reaches the resume button, the test
            // fails instead of looping for ever.
            Assert.True(run.World.Time.FrameCount < 1000);
        }
        float y = p.Transform.Position.Y;
        // The focused button and the pirate could both react to this one press. The clock runs
        // again by the end of the frame, so a jump taken from it would show in the height below.
        run.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.South, true));
        run.Frames(1);
        run.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.South, false));
        Assert.Equal(1, run.World.Time.TimeScale);
        run.Seconds(0.5f);
        Assert.False(p.isJump);
        Assert.True(p.Transform.Position.Y < y + 0.2f);
    }

    [Fact]
    public void A_potion_key_on_the_victory_dialog_keeps_the_potion()
    {
        using var run = Level1();
        var p = Player.Instance!;
        var potions = PotionManager.Instance!;
        // Standing on the checkpoint wins the level; 2.5 s cover the delay before the popup and
        // its slide-in.
        p.Transform.Position = run.Find<CheckPointVictory>().Transform.Position;
        run.Seconds(2.5f);
        Assert.True(run.Find<GameVictoryPopup>().SceneObject.ActiveInHierarchy);
        // The running level's stock and the stored total are separate numbers, so both are
        // recorded and both must hold.
        var counts = (potions.speedPotionQuantity, potions.healthPotionQuantity, potions.attackPotionQuantity);
        var stored = UserDataManager.Instance.GetValue("SpeedPotion");

        foreach (var key in new[] { Key.Digit1, Key.Digit2, Key.Digit3 }) run.Press(key);
        run.Frames(5);

        Assert.Equal(counts, (potions.speedPotionQuantity, potions.healthPotionQuantity, potions.attackPotionQuantity));
        Assert.Equal(stored, UserDataManager.Instance.GetValue("SpeedPotion"));
    }

    [Fact]
    public void A_shake_under_way_holds_still_while_paused_and_ends_after_resume()
    {
        using var run = Level1();
        var shake = ScreenShakeManager.Instance!;
        shake.StartShake(0.2f, 0.1f);
        run.Frames(3);
        run.Press(Key.Escape);
        // The follow's limits may pull a shaken camera back once; after that nothing moves.
        run.Frames(1);
        var camera = shake.Transform;
        var at = (camera.Position, camera.LocalRotation);
        run.Seconds(1f);
        Assert.Equal(at, (camera.Position, camera.LocalRotation));

        run.Press(Key.Escape);
        // Long enough for the shake to run out once the clock goes again. The rotation must return
        // to 0 as well, or the camera would stay tilted.
        run.Seconds(0.5f);
        Assert.Equal(0, shake.shakeForce);
        Assert.Equal(0, camera.LocalRotation);
    }
}
