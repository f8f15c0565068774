using Buccaneer.Engine;
using Buccaneer.Game;
using Xunit.Abstractions;

namespace Buccaneer.Desktop.Tests;

/// <summary>The soak measures the process's managed heap, so no other test runs beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone in the process";
}

/// <summary>
/// Random input across the menus and levels of the real game, run by the host as the executable
/// runs it. In CI a few minutes of game time; the full hour with
/// <c>BUCCANEER_SOAK_MINUTES=60 dotnet test tests/Desktop.Tests --filter Soak --logger "console;verbosity=detailed"</c>
/// (<c>BUCCANEER_SOAK_SEED</c> picks another run; the figures also go to the temp folder's buccaneer-soak.txt).
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Game minutes of a CI run: every screen visited, a few deaths and pauses.</summary>
    private const int CiMinutes = 4;

    /// <summary>Growth of the managed heap over a run beyond which memory is not flat.</summary>
    private const long MemoryGrowthLimit = 48L << 20;

    private readonly string _dir = Directory.CreateTempSubdirectory("bi-soak-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    private (SoakPlatform Platform, GameHost Host) Run(int frames, int seed, Action<World>? setup = null, params string[] extra)
    {
        var args = new[] { "--headless", "--frames", frames.ToString(), "--data-dir", _dir, "--seed", seed.ToString() }.Concat(extra).ToArray();
        var platform = new SoakPlatform(seed);
        var host = new GameHost(CommandLine.Parse(args)) { Setup = setup };
        Assert.Equal(0, host.Run(platform));
        return (platform, host);
    }

    /// <summary>A player some way into the game: the first five levels open, coins and skulls for the shop.</summary>
    private static void SomeWayIn(World world)
    {
        var progress = GameProgressManager.Instance;
        for (int n = 2; n <= 5; n++)
            progress.UpdateLevelStatus($"Level{n}", new Level { LevelStatus = true, LevelStars = 0, LevelMission = new Mission() });
        progress.SaveGameProgress();
        var users = UserDataManager.Instance;
        users.UpdateValueInt("GoldenCoin", 50000, UpdateTypes.Equal);
        users.UpdateValueInt("GoldenSkull", 500, UpdateTypes.Equal);
        users.SaveUserData();
    }

    [Fact]
    public void Random_input_across_menus_and_levels_never_sticks_grows_or_logs_an_error()
    {
        int minutes = Env("BUCCANEER_SOAK_MINUTES", CiMinutes);
        int seed = Env("BUCCANEER_SOAK_SEED", 7);
        var (platform, host) = Run(minutes * 3600, seed, SomeWayIn);
        using (host)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long end = GC.GetTotalMemory(forceFullCollection: true);
            var report = platform.Report(host.World, end);
            output.WriteLine(report);
            File.WriteAllText(Path.Combine(Path.GetTempPath(), "buccaneer-soak.txt"), report);

            Assert.True(platform.StuckScreens.Count == 0, report);
            Assert.True(host.World.Log.ErrorCount == 0, report);
            Assert.True(end - platform.ManagedBytesAtStart < MemoryGrowthLimit, report);
            // The monkey got around: into levels and out of them again.
            Assert.True(platform.SceneLoads.Keys.Count(k => k.StartsWith("Level", StringComparison.Ordinal)) >= 1, report);
            Assert.True(platform.SceneLoads.Count >= 3, report);
        }
    }

    [Fact]
    public void The_detector_finds_a_frozen_dialog_that_no_input_closes()
    {
        var (platform, host) = Run((int)((SoakPlatform.StuckSeconds + 10) * 60), 3,
            world => world.Scenes.Register("Trap", (w, _) =>
            {
                var canvas = w.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                var panel = w.CreateObject("Dead dialog", canvas.Transform);
                panel.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(300, 200);
                panel.AddComponent<Image>();
                var button = w.CreateObject("Dead button", panel.Transform);
                button.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(60, 30);
                button.AddComponent<Image>();
                button.AddComponent<Button>().interactable = false;
                w.Time.TimeScale = 0;
            }), "--scene", "Trap");
        using (host)
        {
            var stuck = Assert.Single(platform.StuckScreens);
            Assert.Contains("Trap unchanged for 60 s", stuck);
            Assert.Contains("Dead dialog", stuck);
        }
    }
}
