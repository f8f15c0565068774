/*
 * Tests the level progress store through GameProgressManager.Instance: first start, save and
 * restart, overwriting, and names it does not hold. Each test opens a StoreWorld before it touches
 * the store. Restart stands for closing the game and starting it again, after which only what
 * SaveGameProgress wrote may be seen, and the tests fetch Instance anew instead of keeping the old
 * reference.
 */
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

public class GameProgressStoreTests
{
    [Fact]
    public void First_start_opens_Level1_only_and_writes_the_file()
    {
        using var run = new StoreWorld();
        var levels = GameProgressManager.Instance.GetLevels();

        Assert.True(File.Exists(run.ProgressPath));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"Level{n}"), levels.Keys);
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], levels.Values.Select(l => l.LevelStatus));
        Assert.Equal(0, levels.Values.Sum(l => l.LevelStars));
        Assert.All(levels.Values, l => Assert.Equal((0, 0, 0, 0), (l.LevelMission.Chest, l.LevelMission.Enemy, l.LevelMission.Skull, l.LevelMission.Coin)));
        // The ten missions all hold zeros, so a count of 10 shows that Distinct tells them apart
        // as objects: no two levels share one, and changing one level's mission leaves the others
        // alone.
        Assert.Equal(10, levels.Values.Select(l => l.LevelMission).Distinct().Count());
    }

    [Fact]
    public void A_saved_result_comes_back_after_a_restart()
    {
        using var run = new StoreWorld();
        GameProgressManager store = GameProgressManager.Instance;
        store.UpdateLevelStatus("Level3", new Level(true, 2, new Mission(7, 13, 18, 120)));
        store.UpdateLevelStatus("Level4", new Level(true, 0, new Mission()));
        store.SaveGameProgress();
        store.UpdateLevelStatus("Level5", new Level(true, 0, new Mission())); // not saved

        using var next = run.Restart();
        var levels = GameProgressManager.Instance.GetLevels();
        Level three = GameProgressManager.Instance.GetLevelStatus("Level3");
        Assert.Equal((true, 2, 7, 13, 18, 120), (three.LevelStatus, three.LevelStars, three.LevelMission.Chest, three.LevelMission.Enemy, three.LevelMission.Skull, three.LevelMission.Coin));
        Assert.True(levels["Level4"].LevelStatus);
        Assert.False(levels["Level5"].LevelStatus);
        // Updating Level3 and Level4 replaces entries that already exist, so the order from Level1
        // to Level10 survives the save.
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"Level{n}"), levels.Keys);
    }

    [Fact]
    public void A_lower_result_replaces_a_higher_one()
    {
        using var run = new StoreWorld();
        GameProgressManager.Instance.UpdateLevelStatus("Level1", new Level(true, 3, new Mission(4, 7, 10, 50)));
        GameProgressManager.Instance.UpdateLevelStatus("Level1", new Level(true, 1, new Mission(1, 2, 3, 4)));
        // The store keeps the latest result, not the best; a caller that wants the best has to
        // compare before updating.
        Assert.Equal(1, GameProgressManager.Instance.GetLevelStatus("Level1").LevelStars);
    }

    [Fact]
    public void A_shared_mission_in_memory_is_saved_and_read_back_as_two()
    {
        using var run = new StoreWorld();
        var shared = new Mission(1, 1, 1, 1);
        GameProgressManager.Instance.UpdateLevelStatus("Level1", new Level(true, 1, shared));
        GameProgressManager.Instance.UpdateLevelStatus("Level2", new Level(true, 1, shared));
        GameProgressManager.Instance.SaveGameProgress();

        using var next = run.Restart();
        var levels = GameProgressManager.Instance.GetLevels();
        // One Mission object went in for both levels, but each level gets its own on loading, so a
        // later change to one cannot reach the other.
        Assert.NotSame(levels["Level1"].LevelMission, levels["Level2"].LevelMission);
    }

    /// <summary>
    /// Level0 and Level11 lie just outside the ten levels, and level1 differs only in case, so the
    /// lookup has to be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Level0")]
    [InlineData("Level11")]
    [InlineData("level1")]
    public void An_absent_level_is_a_missing_key(string name)
    {
        using var run = new StoreWorld();
        Assert.Throws<KeyNotFoundException>(() => GameProgressManager.Instance.GetLevelStatus(name));
    }

    /// <summary>
    /// ThrowsAny accepts subclasses such as ArgumentNullException, but not the KeyNotFoundException
    /// of an absent level, so an empty name has to be refused as an argument. The final count of 10
    /// shows that the failed update added no entry.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_name_is_an_error_everywhere(string? name)
    {
        using var run = new StoreWorld();
        GameProgressManager store = GameProgressManager.Instance;
        Assert.ThrowsAny<ArgumentException>(() => store.GetLevelStatus(name!));
        Assert.ThrowsAny<ArgumentException>(() => store.UpdateLevelStatus(name!, new Level(true, 0, new Mission())));
        Assert.Equal(10, store.GetLevels().Count);
    }
}
