using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

/// <summary>Each world is a run of its own: stores and single instances never carry over.</summary>
public class RunStateTests
{
    [Fact]
    public void A_second_world_starts_from_the_defaults_and_no_managers_even_over_the_same_folder()
    {
        using var first = new StoreWorld();
        UserDataManager.Instance.UpdateValueInt("GoldenCoin", 5, UpdateTypes.Increase);
        GameProgressManager.Instance.UpdateLevelStatus("Level2", new Level(true, 2, new Mission()));
        var sound = first.World.CreateObject("Sound").AddComponent<SoundManager>();
        Assert.Same(sound, SoundManager.Instance);

        // Nothing was saved, so the next run reads the files as the first run wrote them.
        using var second = new StoreWorld(first.Directory);
        Assert.Null(SoundManager.Instance);
        Assert.Equal(1000, (int)UserDataManager.Instance.GetValue("GoldenCoin"));
        Assert.False(GameProgressManager.Instance.GetLevelStatus("Level2").LevelStatus);
        Assert.NotSame(first.World, UserDataManager.Instance.World);

        first.World.Frame(1f / 60f);
        Assert.Same(sound, SoundManager.Instance);
        Assert.Equal(1005, (int)UserDataManager.Instance.GetValue("GoldenCoin"));
    }
}
