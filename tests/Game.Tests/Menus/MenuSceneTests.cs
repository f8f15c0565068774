/*
 * Runs the real menu scenes headless through ContentRun, from loading to clicks, keys and drags,
 * and checks both the screen and the saved files. Progress that a scene should show is written to
 * UserDataManager or GameProgressManager before the scene loads. Tests then let time pass for
 * fades and slides before they act or assert, because popups and scene changes take a while to
 * finish. Saved results are read back with FileManager, so a change held just in memory does not
 * pass.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>The real menu scenes, loaded from the content folder and run headless.</summary>
public class MenuSceneTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("Level1")]
    public void Every_numbered_scene_and_Level1_runs_300_frames_without_an_error_in_the_log(string scene)
    {
        using var run = new ContentRun();
        // Digits load a scene by its place in the build list; a name such as Level1 does not parse
        // and is loaded by name.
        if (int.TryParse(scene, out int number)) run.World.Scenes.LoadNow(number);
        else run.Load(scene);
        run.Frames(300);

        // The collected errors are passed as the message, so a failure says what went wrong and
        // not merely that the count was not zero.
        Assert.True(run.World.Log.ErrorCount == 0, run.Errors);
        // Warnings fail the test too, though they do not add to the error count.
        Assert.DoesNotContain(run.World.Log.Lines, l => l.StartsWith("Warning"));
        Assert.NotNull(SoundManager.Instance);
        Assert.NotNull(SceneTransitionManager.Instance);
        Assert.False(run.Find<SceneTransitionManager>().transitionImage!.SceneObject.ActiveSelf); // faded in
    }

    [Fact]
    public void The_build_list_numbers_the_scenes_as_the_game_expects()
    {
        using var run = new ContentRun();
        // The game turns these enum values into build numbers, so reordering the list without the
        // enum would open the wrong scene.
        var list = run.World.Scenes.BuildList;
        Assert.Equal("Home", list[(int)SceneIndexes.HomeScene]);
        Assert.Equal("Map", list[(int)SceneIndexes.MapScene]);
        Assert.Equal("Shop", list[(int)SceneIndexes.CartScene]);
        Assert.Equal("Info", list[(int)SceneIndexes.InfoScene]);
        Assert.Equal("Congratulation", list[(int)SceneIndexes.CongratulationScene]);
        Assert.Equal("Enemies", list[(int)SceneIndexes.EnemyScene]);
        Assert.Equal("Statistics", list[(int)SceneIndexes.StatisticScene]);
    }

    [Fact]
    public void The_map_on_an_empty_folder_writes_both_files_with_the_defaults()
    {
        using var run = new ContentRun();
        run.Load("Map");
        run.Frames(30);

        Assert.Equal(0, run.World.Log.ErrorCount);
        // Compares the file on disk with the defaults, which shows that loading the map wrote them
        // without any action by the player.
        Assert.Equal(UserDataManager.Defaults(), FileManager.LoadUserData());
        var levels = FileManager.LoadGameProgress();
        Assert.Equal(10, levels.Count);
        Assert.True(levels["Level1"].LevelStatus);
        // A new game has exactly one open level, the first.
        Assert.All(levels.Where(l => l.Key != "Level1"), l => Assert.False(l.Value.LevelStatus));
    }

    [Fact]
    public void Pressing_play_twice_during_the_fade_sounds_twice_and_opens_the_map_once()
    {
        using var run = new ContentRun(rethrow: true);
        run.Load("Home");
        run.Seconds(0.6f);
        var play = run.Object("Play Button").GetComponent<Button>()!;
        // Taken after Home has loaded, so the later comparison counts loads caused by the two
        // presses.
        int loadsBefore = run.World.Scenes.LoadCount;

        run.Click(play);
        run.Press(Key.Space); // its shortcut still reaches it under the fade
        run.Seconds(0.6f);

        // Both presses reach the button and sound, but the second must not start another load
        // while the first is under way.
        Assert.Equal(2, run.Plays("sounds/touch"));
        Assert.Equal("Map", run.Scene);
        Assert.Equal(loadsBefore + 1, run.World.Scenes.LoadCount);
    }

    [Fact]
    public void The_home_settings_open_through_the_zoom_panel_and_save_the_volumes_set_on_the_sliders()
    {
        using var run = new ContentRun(rethrow: true);
        run.Load("Home");
        run.Seconds(0.6f);
        // The settings dialog is inactive until it is opened, so an ordinary search would miss it.
        var settings = run.Find<SlideDownPopup>(includeInactive: true);
        var zoom = run.Find<ZoomPopup>();

        run.Click(run.Object("Settings Button").GetComponent<Button>()!);
        Assert.Equal(1, run.Plays("sounds/touch"));
        run.Seconds(0.6f);
        // The zoom panel and the settings dialog take turns: opening one hides the other, and
        // saving swaps them back.
        Assert.False(zoom.SceneObject.ActiveSelf);
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 1), settings.dialogImg!.Transform.LocalPosition);

        // Drag the music slider to its left end, nudge the effects down a step by keyboard.
        var music = settings.musicSlider!.GetComponent<RectTransform>()!.Rect;
        // Pressing at the slider's left edge sets its lowest value, 0. Press and release are
        // queued together, as no movement is needed.
        run.World.Input.Queue(InputEvent.PointerEvent(new Vector2(music.Min.X, music.Center.Y), true));
        run.World.Input.Queue(InputEvent.PointerEvent(new Vector2(music.Min.X, music.Center.Y), false));
        run.Frames(1);
        // The focus is placed directly on the slider, so Left changes its value by one step, from
        // 1 to 0.9, instead of moving between buttons.
        run.World.Service<UiFocus>().SetFocus(settings.effectSlider);
        run.Press(Key.Left);
        // Both volumes already apply while the dialog is open; saving is what writes them to the
        // file.
        Assert.Equal(0f, SoundManager.Instance!._musicSource!.Volume);
        Assert.Equal(0.9f, SoundManager.Instance._effectSource!.Volume, 3);

        run.Click(settings.saveBtn!);
        run.Seconds(0.6f);

        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(zoom.SceneObject.ActiveSelf);
        var saved = FileManager.LoadUserData();
        Assert.Equal(0f, saved["MusicVolume"]);
        // The cast unboxes, so it also requires the saved value to be a float. Comparing to three
        // decimals allows for rounding in the step.
        Assert.Equal(0.9f, (float)saved["EffectVolume"], 3);
    }

    [Fact]
    public void The_home_menu_works_from_the_keyboard_alone()
    {
        using var run = new ContentRun(rethrow: true);
        run.Load("Home");
        run.Seconds(0.6f);

        run.Press(Key.Down); // the focus starts, unseen, on play: the first arrow already moves it
        Assert.Same(run.Object("Shop Button").GetComponent<Button>(), run.World.Service<UiFocus>().Focused);
        run.Press(Key.Up);
        Assert.Same(run.Object("Play Button").GetComponent<Button>(), run.World.Service<UiFocus>().Focused);
        run.Press(Key.Enter);
        run.Seconds(0.6f);

        Assert.Equal("Map", run.Scene);
    }

    [Fact]
    public void On_the_real_map_a_won_level_shows_its_dialog_and_play_starts_it()
    {
        using var run = new ContentRun(rethrow: true);
        UserDataManager.Instance.UpdateValueInt("CurrentLevel", 2, UpdateTypes.Equal);
        // Level1 is won and Level2 is open and current, so the map must show a medal on the first
        // spot and the pirate on the second.
        GameProgressManager.Instance.UpdateLevelStatus("Level1", new Level(true, 2, new Mission(3, 5, 9, 12)));
        GameProgressManager.Instance.UpdateLevelStatus("Level2", new Level(true, 0, new Mission()));
        int level1Loads = 0;
        // Registering this loader lets the test count starts of Level1 without running the real
        // level.
        run.World.Scenes.Register("Level1", (_, _) => level1Loads++);
        run.Load("Map");
        run.Seconds(0.6f);

        // ToDictionary throws on a repeated key, so two spots sharing a level number would fail
        // here before the count is checked.
        var spots = run.World.FindAll<LevelManager>().ToDictionary(s => s.levelNumber);
        Assert.Equal(10, spots.Count);
        Assert.True(spots[LevelIndex.Level1].completed!.SceneObject.ActiveSelf);
        Assert.True(spots[LevelIndex.Level2].playerGenerator!.ActiveSelf);
        Assert.NotNull(spots[LevelIndex.Level2].playerGenerator!.GetComponentInChildren<UiClipPlayer>()); // the pirate stands there
        Assert.Equal("2", run.Find<TotalStarsGetter>().displayTotalStar!.text);

        run.Click(spots[LevelIndex.Level1].GetComponent<Button>()!);
        run.Seconds(0.4f);
        var dialog = run.Find<OpenLevelPopup>();
        Assert.Equal(["3/4", "5/7", "9/10", "+12"], dialog.missions.Select(m => m!.text));
        Assert.Equal(Vector3.Zero, dialog.dialogImg!.Transform.LocalPosition);

        run.Press(Key.Enter); // the first Enter shows the focus: on the dialog's play button
        Assert.Same(run.Object("Play Button").GetComponent<Button>(), run.World.Service<UiFocus>().Focused);
        run.Press(Key.Enter);
        run.Seconds(0.6f);
        Assert.Equal(1, level1Loads);
        // The current level was 2 at the start. Playing the older Level1 again must move it back
        // to 1 in the saved file.
        Assert.Equal(1, FileManager.LoadUserData()["CurrentLevel"]);
    }

    [Fact]
    public void The_map_opens_on_the_page_of_the_current_level_and_the_island_lock_tells_why()
    {
        using var run = new ContentRun(rethrow: true);
        UserDataManager.Instance.UpdateValueInt("CurrentLevel", 5, UpdateTypes.Equal);
        run.Load("Map");
        run.Seconds(0.6f);
        var pager = run.Find<MapPager>();
        // Pages count from zero, so level 5 lies on the second page.
        Assert.Equal(1, pager.page);

        run.Click(run.World.FindAll<Button>().First(b => b.Name == "Island Lock"));
        run.Seconds(0.4f);
        var island = run.Find<LockedIslandPopup>();
        Assert.True(island.SceneObject.ActiveSelf);
        // Nothing opens levels 6 to 10: the dialog says they are to come and promises no stars.
        var words = string.Join(" ", island.SceneObject.GetComponentsInChildren<Label>().Select(l => l.text));
        Assert.Contains("MORE ISLANDS COMING", words);
        Assert.DoesNotContain("STAR", words);
        Assert.DoesNotMatch("[0-9]", words);

        run.Press(Key.Escape);
        run.Seconds(0.4f);
        // The search leaves out inactive objects, so finding nothing means that Escape has hidden
        // the dialog.
        Assert.Null(run.World.FindFirst<LockedIslandPopup>());
        run.Click(run.Object("Next Page").GetComponent<Button>()!);
        run.Seconds(0.5f);
        Assert.Equal(2, pager.page);
        // The content moves left by 640 for each page, so page 2 puts it at -1280.
        Assert.Equal(-2 * 640f, pager.content!.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Levels 2 and 5 are the edges of the range that winning can open, and 6 and 10 the edges of
    /// the range still to come, so a shifted boundary shows up here.
    /// </summary>
    [Theory]
    [InlineData(2, "WIN THE LEVEL BEFORE")]
    [InlineData(5, "WIN THE LEVEL BEFORE")]
    [InlineData(6, "MORE ISLANDS COMING")]
    [InlineData(10, "MORE ISLANDS COMING")]
    public void A_locked_level_says_what_opens_it_or_that_it_is_still_to_come(int level, string words)
    {
        using var run = new ContentRun(rethrow: true);
        run.Load("Map");
        run.Seconds(0.6f);
        run.Find<MapPopups>().ShowLevel(level);
        run.Seconds(0.4f);
        var popup = run.Find<LockedLevelPopup>();
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.StartsWith(words, popup.message!.text);
        // The star total is printed out of 15, three stars for each of the five levels that can
        // open. Single also fails if a second label starts with a slash.
        Assert.Equal("/15", run.World.FindAll<Label>().Single(l => l.text.StartsWith('/')).text);
        // Its spot shows its number on the padlock.
        var spot = run.World.FindAll<LevelManager>().Single(m => (int)m.levelNumber == level);
        Assert.True(spot.locked!.SceneObject.ActiveSelf);
        Assert.Equal(level.ToString(), spot.locked.SceneObject.GetComponentInChildren<Label>()!.text);
    }

    [Fact]
    public void The_statistics_screen_shows_what_the_saves_hold()
    {
        using var run = new ContentRun(rethrow: true);
        var users = UserDataManager.Instance;
        users.UpdateValueInt("GoldenCoin", 950, UpdateTypes.Equal);
        users.UpdateValueInt("SpeedPotion", 2, UpdateTypes.Equal);
        // The digits are the indexes of the unlocked pirates: "03" means the first and the fourth,
        // hence 2/4 and the true, false, false, true pattern below.
        users.UpdateValueString("PlayerUnlocks", "03");
        GameProgressManager.Instance.UpdateLevelStatus("Level1", new Level(true, 3, new Mission()));
        GameProgressManager.Instance.UpdateLevelStatus("Level2", new Level(true, 1, new Mission()));
        GameProgressManager.Instance.UpdateLevelStatus("Level3", new Level(true, 0, new Mission()));
        run.Load("Statistics");
        run.Frames(2);

        var view = run.Find<StatisticsView>();
        // Counted against the five levels that can open; the rest are said to be still to come.
        Assert.Equal("4/15", view.totalStars!.text);
        // A level counts as won when it has stars: Level1 with 3 and Level2 with 1 make two wins
        // and 4 stars. Level3 is open with none, so it raises just the open count to three.
        Assert.Equal("2/5", view.levelsWon!.text);
        Assert.Equal("3/5", view.levelsOpen!.text);
        // Three star images for each of the five levels that can open.
        Assert.Equal(15, view.levelStars.Length);
        Assert.Contains(run.World.FindAll<Label>(), l => l.text.Contains("STILL TO COME"));
        Assert.Equal("950", view.goldenCoins!.text);
        // The test sets no skulls, so this is the default amount from a new user file.
        Assert.Equal("250", view.goldenSkulls!.text);
        Assert.Equal("2", view.speedPotions!.text);
        Assert.Equal("2/4", view.piratesOwned!.text);
        Assert.Equal([true, false, false, true], view.pirateImages.Select(i => i!.color == Color.White));
        // Images run level by level: three white for Level1, then one white and two not for
        // Level2.
        Assert.Equal([true, true, true, true, false, false], view.levelStars.Take(6).Select(s => s!.color == Color.White));
    }

    [Fact]
    public void Dragging_the_sea_sideways_turns_the_page_and_a_short_drag_springs_back()
    {
        using var run = new ContentRun(rethrow: true);
        run.Load("Map");
        run.Seconds(0.6f);
        var pager = run.Find<MapPager>();
        var input = run.World.Input;
        // Sends press, halfway move and release in separate frames, so the pager sees a real drag
        // and not a tap, then waits half a second for the page to settle.
        void Drag(float fromX, float toX)
        {
            input.Queue(InputEvent.PointerEvent(new Vector2(fromX, 140), true));
            run.Frames(1);
            input.Queue(InputEvent.PointerMove(new Vector2((fromX + toX) / 2, 140)));
            run.Frames(1);
            input.Queue(InputEvent.PointerEvent(new Vector2(toX, 140), false));
            run.Frames(1);
            run.Seconds(0.5f);
        }

        // Moving 100 to the left is enough to turn to the next page, with one whoosh.
        Drag(200, 100);
        Assert.Equal(1, pager.page);
        Assert.Equal(1, run.Plays("sounds/whoosh"));
        Assert.Equal(-640f, pager.content!.Transform.LocalPosition.X);

        // A drag of 30 falls short of a page turn, so the content must return to exactly where
        // page 1 had it.
        Drag(0, -30);
        Assert.Equal(1, pager.page);
        Assert.Equal(-640f, pager.content.Transform.LocalPosition.X);

        // Dragging right goes back a page. On page 0 there is nothing before it, so the previous
        // button disappears while the next one stays.
        Drag(-200, 0);
        Assert.Equal(0, pager.page);
        Assert.False(run.Object("Previous Page").ActiveSelf);
        Assert.True(run.Object("Next Page").ActiveSelf);
    }

    [Fact]
    public void The_settings_work_from_the_keyboard_the_focus_following_into_the_dialog_and_back()
    {
        using var run = new ContentRun(rethrow: true);
        run.Load("Home");
        run.Seconds(0.6f);
        var focus = run.World.Service<UiFocus>();
        // This walk depends on where the buttons of the real Home scene stand, so moving them may
        // call for different keys.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Left, Key.Left }) run.Press(key);
        Assert.Equal("Settings Button", focus.Focused?.Name);

        run.Press(Key.Enter);
        run.Seconds(0.8f);
        // The dialog takes the focus by itself once it has opened, starting on its save button.
        Assert.Equal("Save Button", focus.Focused?.Name);
        run.Press(Key.Up);
        Assert.Equal("Effects Slider", focus.Focused?.Name);
        // On a slider, left changes the value and up or down still moves the focus. Two steps of
        // 0.1 bring the effects from 1 to 0.8, and Down then returns to Save.
        run.Press(Key.Left);
        run.Press(Key.Left);
        run.Press(Key.Down);
        run.Press(Key.Enter);
        run.Seconds(0.8f);

        Assert.Equal(0.8f, (float)FileManager.LoadUserData()["EffectVolume"], 3);
        Assert.True(run.Find<ZoomPopup>().SceneObject.ActiveSelf);
        Assert.NotNull(focus.Focused); // back on the menu
    }
}
