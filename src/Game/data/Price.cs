namespace Buccaneer.Game;

/// <summary>Shop prices: characters in golden skulls, items in golden coins.</summary>
public static class Price
{
    public const int CaptainHook = 0;
    public const int BaldPirate = 300;
    public const int CaptainClown = 500;
    public const int KingHuman = 1000;
    public const int HealthPostion = 50;
    public const int SpeedPotion = 100;
    public const int AttackPotion = 150;
    public const int GoldenSkull = 200;
}
