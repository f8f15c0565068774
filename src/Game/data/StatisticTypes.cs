namespace Buccaneer.Game;

/// <summary>Kinds of statistics; part of the vocabulary, read by no code yet.</summary>
public enum StatisticTypes
{
    MapCompletion = 0,
    EnemyKill = 1,
    GoldenCoin = 2,
    GoldenSkull = 3,
    PlayTime = 4,
    AttackPotion = 5,
    HealthPotion = 6,
    SpeedPotion = 7,
}
