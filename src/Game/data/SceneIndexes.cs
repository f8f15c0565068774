namespace Buccaneer.Game;

/// <summary>Build numbers of the scenes that are not levels; scenes are loaded by these numbers as plain integers.</summary>
public enum SceneIndexes
{
    HomeScene = 0,
    MapScene = 1,
    CartScene = 2,
    InfoScene = 3,
    CongratulationScene = 4,
    EnemyScene = 5,
    StatisticScene = 6,
}
