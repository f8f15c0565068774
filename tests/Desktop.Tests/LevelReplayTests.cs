using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Desktop.Tests;

/// <summary>
/// The recorded wins of Level2 to Level10, each played back headless from a fresh data folder
/// exactly as <c>--headless --data-dir DIR --scene LevelN --replay content/replays/LevelN.replay</c>
/// would. When a change to a level, its templates or the pirate's tuning makes one miss, record
/// it again with <c>BUCCANEER_RECORD_REPLAYS=1 dotnet test tests/Desktop.Tests --filter Record_Level</c>
/// (the <see cref="LevelBot"/> plays; "verbose" writes its trace to the temp folder's levelN-bot.txt).
/// </summary>
public sealed class LevelReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bi-levels-").FullName;

    /// <summary>The levels with a recorded win.</summary>
    public static TheoryData<int> Recorded => new() { 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    public static TheoryData<int> ToRecord => new() { 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    internal static string Content() => RepoContent.Folder();

    private static string ReplayFile(int level) => Path.Combine(Content(), "replays", $"Level{level}.replay");

    private GameHost Run(IPlatform platform, params string[] args)
    {
        var options = CommandLine.Parse(args.Concat(new[] { "--headless", "--data-dir", _dir, "--content", Content() }).ToArray());
        var host = new GameHost(options);
        Assert.Equal(0, host.Run(platform));
        return host;
    }

    [Theory]
    [MemberData(nameof(Recorded))]
    public void The_recorded_run_wins_the_level_with_three_stars_without_a_fall(int level)
    {
        var file = ReplayFile(level);
        Assert.True(File.Exists(file), $"no recording {file}");
        var target = LevelDefinition.GetMissions((LevelIndex)level);
        using (var host = Run(new HeadlessPlatform(), "--scene", $"Level{level}", "--replay", file))
        {
            var status = LevelStatusManager.Instance!;
            Assert.True(status.victoryPopup!.ActiveSelf,
                $"the replay of Level{level} no longer wins (player at {Player.Instance?.Transform.Position}, missions {string.Join(" ", MissionManager.Instance!.GetMissionStatus())}); record it again (see this class's summary)");
            Assert.False(status.gameOverPopup!.ActiveSelf);
            Assert.False(Player.Instance!.isDead);
            Assert.All(status.victoryPopup.GetComponent<GameVictoryPopup>()!.stars, s => Assert.Equal(Color.White, s!.color));
            Assert.DoesNotContain(host.World.Log.Lines, l => l.Contains("Exception"));
        }

        // What a fresh start of the game finds in the files.
        using var world = new World(new WorldOptions { DataDirectory = _dir, RethrowExceptions = true });
        var won = GameProgressManager.Instance.GetLevelStatus($"Level{level}");
        Assert.True(won.LevelStatus);
        Assert.Equal(3, won.LevelStars);
        Assert.True(won.LevelMission.Chest >= target.Chest && won.LevelMission.Enemy >= target.Enemy && won.LevelMission.Skull >= target.Skull,
            $"saved results {won.LevelMission.Chest}/{won.LevelMission.Enemy}/{won.LevelMission.Skull} below the targets {target.Chest}/{target.Enemy}/{target.Skull}");
        Assert.True(won.LevelMission.Coin > 0);
        // Winning opens the next level up to Level5; levels 6 to 10 stay locked.
        if (level < 10)
        {
            var next = GameProgressManager.Instance.GetLevelStatus($"Level{level + 1}");
            Assert.Equal(level < 5, next.LevelStatus);
            Assert.Equal(0, next.LevelStars);
        }
        Assert.Equal(level < 5 ? level + 1 : level, (int)UserDataManager.Instance.GetValue("CurrentLevel"));
    }

    [RecordingTheory]
    [MemberData(nameof(ToRecord))]
    public void Record_Level(int level)
    {
        var verbose = Environment.GetEnvironmentVariable("BUCCANEER_RECORD_REPLAYS") == "verbose";
        var bot = new LevelBot(Path.Combine(Content(), "levels", $"Level{level}.tmj")) { Verbose = verbose };
        var file = Path.Combine(_dir, $"Level{level}.replay");
        using (var host = Run(bot, "--scene", $"Level{level}", "--seed", "1", "--frames", "20000", "--record", file))
        {
            var m = MissionManager.Instance!;
            bot.Trace.Add($"missions {string.Join(" ", m.GetMissionStatus())} at {Player.Instance?.Transform.Position}");
            File.WriteAllLines(Path.Combine(Path.GetTempPath(), $"level{level}-bot.txt"), bot.Trace);
            Assert.True(bot.FinishedAt is not null, "the bot did not finish the level");
            Assert.True(LevelStatusManager.Instance!.victoryPopup!.ActiveSelf, $"no victory; missions {string.Join(" ", m.GetMissionStatus())}");
            Assert.Equal(3, m.GetMissionStars());
        }
        var lines = File.ReadAllLines(file).ToList();
        int end = bot.FinishedAt!.Value + 30;
        var kept = lines.TakeWhile(l => !l.StartsWith($"frame {end + 1} ", StringComparison.Ordinal)).ToList();
        File.WriteAllLines(ReplayFile(level), kept);
    }
}

/// <summary>Runs only when BUCCANEER_RECORD_REPLAYS is set, once per case.</summary>
public sealed class RecordingTheoryAttribute : TheoryAttribute
{
    public RecordingTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("BUCCANEER_RECORD_REPLAYS") is not { Length: > 0 })
            Skip = "set BUCCANEER_RECORD_REPLAYS=1 to record content/replays again";
    }
}
