namespace Buccaneer.Game;

/// <summary>A level's four mission counters; the value indexes the counter and display arrays.</summary>
public enum MissionTypes
{
    Chest = 0,
    Enemy = 1,
    GoldenSkull = 2,
    GoldenCoin = 3,
}
