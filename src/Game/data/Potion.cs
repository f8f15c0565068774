namespace Buccaneer.Game;

/// <summary>Potion effects: boosts in the player's own units, countdowns in whole seconds.</summary>
public static class Potion
{
    public const int BoostSpeed = 2;
    public const int BoostHealth = 15;
    public const int BoostAttack = 3;
    public const int SpeedCountdown = 20;
    public const int AttackCountdown = 15;
    public const int HealthCountdown = 5;
}
