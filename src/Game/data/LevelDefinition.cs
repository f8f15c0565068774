namespace Buccaneer.Game;

/// <summary>The mission targets of the ten levels, built into the game.</summary>
public class LevelDefinition
{
    // Chests to open, enemies to kill, skulls to collect; the coin mission has no target.
    private static readonly Dictionary<LevelIndex, Mission> missions = new()
    {
        [LevelIndex.Level1] = new Mission(4, 7, 10, 0),
        [LevelIndex.Level2] = new Mission(5, 9, 14, 0),
        [LevelIndex.Level3] = new Mission(7, 14, 18, 0),
        [LevelIndex.Level4] = new Mission(7, 16, 22, 0),
        [LevelIndex.Level5] = new Mission(8, 18, 25, 0),
        [LevelIndex.Level6] = new Mission(5, 12, 18, 0),
        [LevelIndex.Level7] = new Mission(6, 12, 18, 0),
        [LevelIndex.Level8] = new Mission(6, 14, 20, 0),
        [LevelIndex.Level9] = new Mission(7, 14, 20, 0),
        [LevelIndex.Level10] = new Mission(7, 15, 25, 0),
    };

    /// <summary>
    /// The targets of a level, as a copy so that no caller can change the table. A number
    /// outside 1 to 10 throws <see cref="KeyNotFoundException"/>.
    /// </summary>
    public static Mission GetMissions(LevelIndex index)
    {
        if (!missions.TryGetValue(index, out Mission? target))
            throw new KeyNotFoundException($"There is no level {(int)index} in the mission table.");
        return new Mission(target.Chest, target.Enemy, target.Skull, target.Coin);
    }
}
