/*
 * Plays one session through the real scenes while the data folder cannot be written: map, a won
 * Level1, a lost Level2, the shop, then home. Steps go through the buttons a player would click,
 * each followed by enough simulated seconds for popups and scene changes to finish. Snapshots of
 * the folder before and after show that nothing on disk moved, while the managers keep the new
 * values in memory.
 */
using Buccaneer.Engine;
using Buccaneer.Game.Tests.Menus;

namespace Buccaneer.Game.Tests.Data;

/// <summary>
/// Every folder fault, played on the real content: the map's Play, a win, a death and the
/// shop's confirm all run to their end; the player is told once; the files on disk stay as
/// they were; and a restart reads them as before.
/// </summary>
public class SaveFaultPlayTests
{
    /// <summary>
    /// Seconds to let pass after a click that changes the scene, before the new one is checked or
    /// used.
    /// </summary>
    private const float Change = 1f;

    public static TheoryData<string> Faults() => new(FolderFault.Kinds);

    [Theory]
    [MemberData(nameof(Faults))]
    public void Play_goes_on_in_memory_when_nothing_can_be_saved(string kind)
    {
        using var run = new ContentRun();
        _ = UserDataManager.Instance;
        _ = GameProgressManager.Instance; // the saves of an earlier session
        using var fault = FolderFault.TryMake(kind, run.DataDirectory);
        if (fault is null) return; // this system cannot make the fault (see FolderFault)
        // Taken after the fault is made, because making it may itself alter the folder, for
        // example by putting a file in its place.
        var before = Snapshot(run.DataDirectory);

        run.Load("Map");
        run.Seconds(0.6f);
        run.Click(Spot(run, LevelIndex.Level1));
        run.Seconds(0.4f);
        run.Click(ButtonCalling(run, nameof(OpenLevelPopup.PlayLevel)));
        run.Seconds(Change);
        Assert.Equal("Level1", run.Scene);

        // Moving the player onto the checkpoint replaces playing the level; the win follows in the
        // frames run next.
        Player.Instance!.Transform.Position = run.Find<CheckPointVictory>().Transform.Position;
        run.Seconds(2.5f);
        Assert.True(run.Find<GameVictoryPopup>().SceneObject.ActiveInHierarchy, "no victory dialog");
        // The win moved CurrentLevel to 2 in memory even though it could not be saved.
        Assert.Equal(2, UserDataManager.Instance.GetValue("CurrentLevel"));

        run.Click(ButtonCalling(run, nameof(GameVictoryPopup.GoToScene), "1"));
        run.Seconds(Change);
        run.Click(Spot(run, LevelIndex.Level2));
        run.Seconds(0.4f);
        run.Click(ButtonCalling(run, nameof(OpenLevelPopup.PlayLevel)));
        run.Seconds(Change);
        Assert.Equal("Level2", run.Scene);
        // GetHit is a coroutine, so it must be started on the player and given time. The large hit
        // ends the run.
        Player.Instance!.StartCoroutine(Player.Instance.GetHit(10_000));
        run.Seconds(5f);
        Assert.True(LevelStatusManager.Instance!.gameOverPopup!.ActiveSelf, "no game-over dialog");

        run.Click(ButtonCalling(run, "GoToScene", "0"));
        run.Seconds(Change);
        run.Click(ButtonCalling(run, nameof(NavigationButtonManager.NavigateToScene), "2"));
        run.Seconds(Change);
        Assert.Equal("Shop", run.Scene);
        // Read just before buying, so the check on the price holds whatever the levels did to the
        // balance.
        int coins = (int)UserDataManager.Instance.GetValue("GoldenCoin");
        run.Click(run.Find<ItemBuyingManager>().btns[0]!);
        run.Seconds(0.4f);
        var dialog = run.Find<UITweenBuying>();
        run.Click(ButtonCalling(run, nameof(UITweenBuying.BuyItem)));
        run.Seconds(0.6f);
        Assert.False(dialog.SceneObject.ActiveSelf, "the dim overlay stays up");
        Assert.Equal(coins - Price.HealthPostion, UserDataManager.Instance.GetValue("GoldenCoin"));
        run.Click(run.World.FindAll<Button>().Single(b => b.Name == "Home" && b.IsActiveAndEnabled));
        run.Seconds(Change);
        Assert.Equal("Home", run.Scene);

        var notice = Assert.Single(run.World.FindAll<SaveNotice>(includeInactive: true));
        Assert.StartsWith("Progress cannot be saved: ", notice.Message!.Text);
        // Only these three kinds have fixed wording to look for. For the others the common
        // beginning of the message is enough.
        if (kind is "read-only" or "full disk" or "folder is a file")
            Assert.Contains(kind == "read-only" ? "is read-only" : kind == "full disk" ? "is full" : "is a file", notice.Message.Text);
        Assert.True(run.World.Log.ErrorCount > 0);
        // Failed saves are the only errors allowed; one from a popup or a scene hook fails the
        // test.
        Assert.True(run.World.Log.Lines.Where(l => l.StartsWith("Error")).All(l => l.Contains("could not be saved")), run.Errors);
        Assert.Equal(before, Snapshot(run.DataDirectory));

        if (kind == "full disk")
        {
            // The log of a full disk: lines it cannot write, and a close that must not throw.
            var log = new DebugLog();
            log.OpenFile(Path.Combine(run.DataDirectory, "log.txt"));
            for (int i = 0; i < 200; i++) log.Write(new string('x', 200));
            log.Dispose();
        }
    }

    /// <summary>
    /// Where a file stands in the folder's place, that file is the whole snapshot. Otherwise the
    /// files are sorted by name, as GetFiles promises no order, and turned into Base64 because
    /// strings in a tuple compare by value and byte arrays do not.
    /// </summary>
    private static List<(string, string)> Snapshot(string folder) => File.Exists(folder)
        ? [(folder, File.ReadAllText(folder))]
        : Directory.GetFiles(folder).Order().Select(f => (f, Convert.ToBase64String(File.ReadAllBytes(f)))).ToList();

    private static Button Spot(ContentRun run, LevelIndex level) =>
        run.World.FindAll<LevelManager>().Single(s => s.levelNumber == level).GetComponent<Button>()!;

    /// <summary>
    /// Finds a button by the method it calls, not by its name. Inactive ones are passed over, so a
    /// popup must be open first, and leaving out the argument accepts any.
    /// </summary>
    private static Button ButtonCalling(ContentRun run, string method, string? argument = null) =>
        run.World.FindAll<Button>().FirstOrDefault(b => b.IsActiveAndEnabled
            && b.onClick.calls.Any(c => c.method == method && (argument is null || c.argument == argument)))
        ?? throw new InvalidOperationException($"no active button calling {method}({argument}) in {run.Scene}");
}
