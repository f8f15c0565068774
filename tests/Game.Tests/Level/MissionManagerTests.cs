/*
 * Checks how a MissionManager counts chests, enemies, skulls and coins, turns the counts into
 * stars and saves them to the GameProgressManager. Each test builds a tracker with
 * LevelRig.Missions, which stores the level number first because the tracker takes its targets
 * from it, then feeds it through UpdateMission. The arrays share one order: chests, enemies,
 * skulls, coins.
 */
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.LevelTests;

public sealed class MissionManagerTests
{
    /// <summary>
    /// Counts one at a time, so any limit is applied at each step and not to a total.
    /// </summary>
    private static void Count(MissionManager m, MissionTypes type, int times)
    {
        for (int i = 0; i < times; i++) m.UpdateMission(type);
    }

    [Fact]
    public void A_new_level_shows_zero_against_its_targets_and_a_bare_zero_for_coins()
    {
        using var rig = new LevelRig();
        var m = rig.Missions(level: 5);
        Assert.Equal("Level5", m.levelName);
        Assert.Equal(new[] { "0/8", "0/18", "0/25", "0" }, m.displays.Select(d => d!.Text));
        // 8 + 18 + 25; coins have no target and add nothing.
        Assert.Equal(51, m.totalPoints);
    }

    // Level1 has 4 chests, 7 enemies and 10 skulls: 21 points, half rounded down is 10.
    [Theory]
    [InlineData(4, 7, 10, 3)]
    [InlineData(4, 7, 9, 2)]
    [InlineData(0, 0, 10, 2)]
    [InlineData(0, 0, 9, 1)]
    [InlineData(0, 0, 0, 1)]
    public void Stars_follow_the_points_of_the_first_three_missions(int chests, int enemies, int skulls, int stars)
    {
        using var rig = new LevelRig();
        var m = rig.Missions();
        Count(m, MissionTypes.Chest, chests);
        Count(m, MissionTypes.Enemy, enemies);
        Count(m, MissionTypes.GoldenSkull, skulls);
        Count(m, MissionTypes.GoldenCoin, 40); // coins never count for stars
        // All 21 points earn three stars, 20 or 10 earn two, and 9 or 0 still earn one.
        Assert.Equal(stars, m.GetMissionStars());
        Assert.Equal(chests + enemies + skulls, m.currentPoints);
    }

    [Fact]
    public void An_eleventh_skull_stays_at_the_target()
    {
        using var rig = new LevelRig();
        var m = rig.Missions();
        Count(m, MissionTypes.GoldenSkull, 11);
        Assert.Equal(10, m.currentMissions[2]);
        Assert.Equal(10, m.currentMissionValue);
        Assert.Equal(10, m.targetMissionValue);
        Assert.Equal("10/10", m.displays[2]!.Text);
        Assert.Equal("10/10", m.GetMissionStatus()[2]);
    }

    [Fact]
    public void Coins_show_the_bare_count_with_no_limit()
    {
        using var rig = new LevelRig();
        var m = rig.Missions();
        Count(m, MissionTypes.GoldenCoin, 123);
        Assert.Equal("123", m.displays[3]!.Text);
        Assert.Equal(new[] { "0/4", "0/7", "0/10", "123" }, m.GetMissionStatus());
    }

    [Fact]
    public void Saving_replaces_the_level_entry_even_with_a_worse_run_and_writes_no_file()
    {
        using var rig = new LevelRig();
        var progress = GameProgressManager.Instance;
        // A full run is stored first, so that the poorer one saved below can be told apart from
        // it.
        var best = new Game.Level(true, 3, new Mission(4, 7, 10, 50));
        progress.UpdateLevelStatus("Level1", best);
        // Taken after the update above, so only a write made by the tracker's own save could
        // change it.
        var stamp = File.GetLastWriteTimeUtc(rig.DataDirectory + "/gameProgess.dat");

        var m = rig.Missions();
        Count(m, MissionTypes.GoldenCoin, 2);
        m.SaveMissionStatus();

        var saved = progress.GetLevelStatus("Level1");
        Assert.NotSame(best, saved);
        Assert.True(saved.LevelStatus);
        // Two coins give no points, so the saved run has the lowest rating although its level is
        // marked as done.
        Assert.Equal(1, saved.LevelStars);
        Assert.Equal((0, 0, 0, 2), (saved.LevelMission.Chest, saved.LevelMission.Enemy, saved.LevelMission.Skull, saved.LevelMission.Coin));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(rig.DataDirectory + "/gameProgess.dat"));
    }

    [Fact]
    public void A_level_without_targets_is_logged_and_records_nothing()
    {
        using var rig = new LevelRig();
        var m = rig.Missions(level: 11);
        Count(m, MissionTypes.Chest, 2);
        // The target is zero, so both chests are cut off at 0.
        Assert.Equal("0/0", m.displays[0]!.Text);
        m.SaveMissionStatus();
        // Still the ten known levels: saving added no entry for level 11.
        Assert.Equal(10, GameProgressManager.Instance.GetLevels().Count);
        Assert.Contains(rig.World.Log.Lines, l => l.Contains("level 11 has no mission targets"));
    }

    [Fact]
    public void The_latest_tracker_is_the_instance_and_a_new_world_forgets_it()
    {
        using (var rig = new LevelRig())
        {
            rig.Missions();
            var second = rig.Missions(level: 2);
            Assert.Same(second, MissionManager.Instance);
        }
        // The first rig is disposed by now and no tracker is made here, so an instance found below
        // could only be left over from the old world.
        using var fresh = new LevelRig();
        Assert.Null(MissionManager.Instance);
    }
}
