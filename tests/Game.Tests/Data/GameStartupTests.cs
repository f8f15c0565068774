/*
 * Checks what GameStartup.Prepare does to a world before its first scene loads. It reads both
 * saves there, so damaged files are replaced by defaults before any scene hook asks for them, and
 * the first scene's name decides the CurrentLevel value. Each test builds a World over a fresh
 * temporary folder, calls Prepare, then asks the manager singletons, which answer for the world
 * made last.
 */
using Buccaneer.Engine;

namespace Buccaneer.Game.Tests;

public class GameStartupTests
{
    [Fact]
    public void Damaged_saves_are_read_before_the_first_scene_so_its_menus_get_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("bi-startup-").FullName;
        // The pattern i * 37 wraps at 256 (i = 7 gives 259, stored as 3), so the damage is the
        // same on each run.
        File.WriteAllBytes(Path.Combine(dir, "udata.dat"), Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray());
        File.WriteAllText(Path.Combine(dir, "gameProgess.dat"), "garbage");
        using var world = new World(new WorldOptions { ContentRoot = TestContent.Root, DataDirectory = dir });
        ContentScenes.Install(world, typeof(World).Assembly, typeof(Player).Assembly);

        GameStartup.Prepare(world, "Map");
        world.Scenes.LoadNow("Map");
        for (int i = 0; i < 30; i++) world.Frame(1f / 60f);

        // Two lines in all: the thirty frames after Prepare must not report the damage again.
        Assert.Equal(2, world.Log.Lines.Count(l => l.StartsWith("Error: udata.dat") || l.StartsWith("Error: gameProgess.dat")));
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("in Awake of") || l.Contains("in Start of"));
        Assert.Equal(1000, (int)UserDataManager.Instance.GetValue("GoldenCoin"));
        Assert.True(GameProgressManager.Instance.GetLevelStatus("Level1").LevelStatus);
        Assert.Equal(2, Directory.GetFiles(dir, "*.damaged-*").Length); // both kept aside
        world.Dispose();
    }

    [Theory]
    [InlineData("Level4", 4)]
    [InlineData("Map", 1)]
    public void A_run_started_in_a_level_plays_that_level(string firstScene, int expected)
    {
        var dir = Directory.CreateTempSubdirectory("bi-startup-").FullName;
        using var world = new World(new WorldOptions { DataDirectory = dir });
        GameStartup.Prepare(world, firstScene);
        Assert.Equal(expected, (int)UserDataManager.Instance.GetValue("CurrentLevel"));
        world.Dispose();
    }
}
