/*
 * Plays one session in a single ContentRun, so each stage relies on the state left by the one
 * before: the win moves the pirate to the next map spot, and the pirate bought in the shop must
 * turn up in Level2. Each click is followed by enough simulated time for its dialog or scene
 * change before anything is asserted. Hook errors are logged rather than rethrown here, so the
 * error count has to be checked explicitly.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Menus;

/// <summary>
/// The whole loop on the real content, headless: home, map, a level won, the map again, the shop,
/// a new pirate, and the next level played with it.
/// </summary>
public class GameLoopTests
{
    /// <summary>A scene change: the fade out, the load and the new scene's fade in.</summary>
    private const float Change = 1f;

    /// <summary>
    /// Finds a button by the method its click calls, not by its label. A null argument accepts any
    /// call to that method, while a given one tells apart buttons that share it. Inactive buttons
    /// are skipped, and having no match throws with the current scene's name.
    /// </summary>
    private static Button ButtonCalling(ContentRun run, string method, string? argument = null) =>
        run.World.FindAll<Button>().FirstOrDefault(b => b.IsActiveAndEnabled
            && b.onClick.calls.Any(c => c.method == method && (argument is null || c.argument == argument)))
        ?? throw new InvalidOperationException($"no active button calling {method}({argument}) in {run.Scene}");

    [Fact]
    public void Home_map_level_victory_map_shop_new_pirate_map_and_the_next_level_with_that_pirate()
    {
        using var run = new ContentRun();
        run.Load("Home");
        run.Seconds(0.6f);

        run.Click(run.Object("Play Button").GetComponent<Button>()!);
        run.Seconds(Change);
        Assert.Equal("Map", run.Scene);

        run.Click(Spot(run, LevelIndex.Level1).GetComponent<Button>()!);
        run.Seconds(0.4f);
        run.Click(ButtonCalling(run, nameof(OpenLevelPopup.PlayLevel)));
        run.Seconds(Change);
        Assert.Equal("Level1", run.Scene);
        Assert.IsType<CaptainHook>(Player.Instance);

        // Straight to the flag: the checkpoint records the run and the player wins.
        Player.Instance!.Transform.Position = run.Find<CheckPointVictory>().Transform.Position;
        run.Seconds(2.5f);
        Assert.True(run.Find<GameVictoryPopup>().SceneObject.ActiveInHierarchy);
        Assert.Equal(2, UserDataManager.Instance.GetValue("CurrentLevel"));
        int stars = GameProgressManager.Instance.GetLevelStatus("Level1").LevelStars;
        Assert.InRange(stars, 1, 3);

        run.Click(ButtonCalling(run, nameof(GameVictoryPopup.GoToScene), "1"));
        run.Seconds(Change);
        Assert.Equal("Map", run.Scene);
        var level1 = Spot(run, LevelIndex.Level1);
        Assert.True(level1.completed!.SceneObject.ActiveSelf);
        // A star counts as earned only when it is both active and tinted white, and the total must
        // match the stars recorded at the win.
        Assert.Equal(stars, level1.stars.Count(s => s!.color == Color.White && s.SceneObject.ActiveSelf));
        Assert.True(Spot(run, LevelIndex.Level2).playerGenerator!.ActiveSelf);
        Assert.False(level1.playerGenerator!.ActiveSelf);

        run.Click(ButtonCalling(run, nameof(NavigationButtonManager.NavigateToScene), "2"));
        run.Seconds(Change);
        Assert.Equal("Shop", run.Scene);
        int coins = (int)UserDataManager.Instance.GetValue("GoldenCoin");
        run.Click(run.Find<ItemBuyingManager>().btns[0]!); // a health potion
        run.Seconds(0.4f);
        run.Click(ButtonCalling(run, nameof(UITweenBuying.BuyItem)));
        run.Seconds(0.4f);
        // Read back through FileManager instead of UserDataManager, so the purchase must have been
        // saved and not merely held by the manager.
        Assert.Equal(coins - Price.HealthPostion, FileManager.LoadUserData()["GoldenCoin"]);
        Assert.Equal(6, FileManager.LoadUserData()["HealthPotion"]);

        // Skulls gathered over a few levels: enough for the bald pirate.
        UserDataManager.Instance.UpdateValueInt("GoldenSkull", Price.BaldPirate, UpdateTypes.Equal);
        // The skulls were written straight to the user data while the shop was already open, so
        // its manager has to pick up the new count before the pirate's button is clicked.
        run.Find<PlayerBuyingManager>().GetCurrentSkulls();
        run.Click(run.Find<PlayerBuyingManager>().btns[(int)PlayerTypes.BaldPirate]!);
        run.Seconds(0.4f);
        run.Click(ButtonCalling(run, nameof(UITweenBuying.BuyItem)));
        run.Seconds(Change + 0.5f); // the buying dialog slides away first
        Assert.Equal("Congratulation", run.Scene);
        Assert.Equal((int)PlayerTypes.BaldPirate, FileManager.LoadUserData()["CurrentPlayer"]);
        Assert.Equal("UI/name_BaldPirate", run.Object("Name Ribbon").GetComponent<Image>()!.sprite!.Name);

        run.Click(run.Object("Next Button").GetComponent<Button>()!);
        run.Seconds(Change);
        Assert.Equal("Map", run.Scene);
        var level2 = Spot(run, LevelIndex.Level2);
        Assert.Contains("BaldPirate", level2.playerGenerator!.GetComponentInChildren<UiClipPlayer>()!.clip!.Name);

        run.Click(level2.GetComponent<Button>()!);
        run.Seconds(0.4f);
        run.Click(ButtonCalling(run, nameof(OpenLevelPopup.PlayLevel)));
        run.Seconds(Change);
        Assert.Equal("Level2", run.Scene);
        Assert.True(run.World.Log.ErrorCount == 0, run.Errors);
        Assert.IsType<BaldPirate>(Player.Instance);
        run.Frames(60);

        // Repeats the check after sixty more frames, one second of play at 60 Hz, to catch errors
        // raised by the new pirate's updates as well as those from loading.
        Assert.True(run.World.Log.ErrorCount == 0, run.Errors);
    }

    private static LevelManager Spot(ContentRun run, LevelIndex level) =>
        run.World.FindAll<LevelManager>().Single(s => s.levelNumber == level);
}
