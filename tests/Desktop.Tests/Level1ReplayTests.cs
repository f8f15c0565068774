using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Desktop.Tests;

/// <summary>Runs only when BUCCANEER_RECORD_REPLAYS is set: it rewrites the recordings under content/replays.</summary>
public sealed class RecordingFactAttribute : FactAttribute
{
    public RecordingFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BUCCANEER_RECORD_REPLAYS") is not { Length: > 0 })
            Skip = "set BUCCANEER_RECORD_REPLAYS=1 to record content/replays again";
    }
}

/// <summary>
/// The recorded win of Level1, played back headless exactly as
/// <c>--headless --data-dir DIR --scene Level1 --replay content/replays/Level1.replay</c> would.
/// A recording holds key presses, not positions, so a change to the level, its templates or the
/// player's tuning can make the replay miss: record it again with
/// <c>BUCCANEER_RECORD_REPLAYS=1 dotnet test tests/Desktop.Tests --filter Record_Level1</c>
/// (the bot in <see cref="Level1Bot"/> plays the level; set the variable to "verbose" for its trace
/// in the temp folder's level1-bot.txt).
/// </summary>
public sealed class Level1ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bi-level1-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static string Content() => RepoContent.Folder();

    private static string ReplayFile => Path.Combine(Content(), "replays", "Level1.replay");

    /// <summary>Runs the host as the command line would, each run starting like a fresh program.</summary>
    private GameHost Run(IPlatform platform, params string[] args)
    {
        var options = CommandLine.Parse(args.Concat(new[] { "--headless", "--data-dir", _dir, "--content", Content() }).ToArray());
        var host = new GameHost(options);
        Assert.Equal(0, host.Run(platform));
        return host;
    }

    [Fact]
    public void The_recorded_run_wins_Level1_with_three_stars_and_opens_Level2()
    {
        using (var host = Run(new HeadlessPlatform(), "--scene", "Level1", "--replay", ReplayFile))
        {
            var status = LevelStatusManager.Instance!;
            Assert.True(status.victoryPopup!.ActiveSelf,
                $"the replay no longer wins (player at {Player.Instance?.Transform.Position}, missions {string.Join(" ", MissionManager.Instance!.GetMissionStatus())}); " +
                "if the level or its templates changed, record it again (see this class's summary)");
            Assert.False(status.gameOverPopup!.ActiveSelf);
            Assert.Equal(0, host.World.Time.TimeScale);
            var stars = status.victoryPopup.GetComponent<GameVictoryPopup>()!.stars;
            Assert.All(stars, s => Assert.Equal(Color.White, s!.color));
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Contains("Exception"));
        }

        // What a fresh start of the game finds in the files.
        using var world = new World(new WorldOptions { DataDirectory = _dir, RethrowExceptions = true });
        var level1 = GameProgressManager.Instance.GetLevelStatus("Level1");
        Assert.True(level1.LevelStatus);
        Assert.Equal(3, level1.LevelStars);
        Assert.Equal((4, 7, 10), (level1.LevelMission.Chest, level1.LevelMission.Enemy, level1.LevelMission.Skull));
        Assert.True(level1.LevelMission.Coin > 0);
        var level2 = GameProgressManager.Instance.GetLevelStatus("Level2");
        Assert.True(level2.LevelStatus);
        Assert.Equal(0, level2.LevelStars);
        Assert.False(GameProgressManager.Instance.GetLevelStatus("Level3").LevelStatus);
        Assert.Equal(2, (int)UserDataManager.Instance.GetValue("CurrentLevel"));
    }

    [RecordingFact]
    public void Record_Level1()
    {
        var bot = new Level1Bot { Verbose = Environment.GetEnvironmentVariable("BUCCANEER_RECORD_REPLAYS") == "verbose" };
        var file = Path.Combine(_dir, "Level1.replay");
        using (var host = Run(bot, "--scene", "Level1", "--seed", "1", "--frames", "9000", "--record", file))
        {
            File.WriteAllLines(Path.Combine(Path.GetTempPath(), "level1-bot.txt"), bot.Trace);
            Assert.True(bot.FinishedAt is not null, "the bot did not finish the level");
            var m = MissionManager.Instance!;
            Assert.True(LevelStatusManager.Instance!.victoryPopup!.ActiveSelf,
                $"no victory; player at {Player.Instance?.Transform.Position}, missions {string.Join(" ", m.GetMissionStatus())}");
            Assert.Equal(3, m.GetMissionStars());
        }
        // Keep the frames up to the dialog and a short tail, no more.
        var lines = File.ReadAllLines(file).ToList();
        int end = bot.FinishedAt!.Value + 30;
        var kept = lines.TakeWhile(l => !l.StartsWith($"frame {end + 1} ", StringComparison.Ordinal)).ToList();
        Directory.CreateDirectory(Path.GetDirectoryName(ReplayFile)!);
        File.WriteAllLines(ReplayFile, kept);
    }
}
