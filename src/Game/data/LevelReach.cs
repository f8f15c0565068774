namespace Buccaneer.Game;

/// <summary>
/// Which levels a player can reach: winning opens the next level only up to "Level5", so levels 6
/// to 10 stay locked. The map and the statistics count against these and say the rest are to come.
/// </summary>
public static class LevelReach
{
    public const LevelIndex LastOpenable = LevelIndex.Level5;

    public static int OpenableCount => (int)LastOpenable;

    public static bool CanOpen(LevelIndex level) => level <= LastOpenable;

    /// <summary>The stars that can be earned: three in each level that can open.</summary>
    public static int ReachableStars => OpenableCount * 3;
}
