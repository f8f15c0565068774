namespace Buccaneer.Game;

/// <summary>Icon beside a floating text, as an index into its icon list. The first five share their names with item types, which is how a pickup finds its icon.</summary>
public enum IconTypes
{
    GoldenCoin = 0,
    GoldenSkull = 1,
    HealthPotion = 2,
    SpeedPotion = 3,
    AttackPotion = 4,
    SpeedIcon = 5,
    HealthIcon = 6,
    StrengthIcon = 7,
    NoIcon = 8,
}
