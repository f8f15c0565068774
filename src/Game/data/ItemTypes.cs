namespace Buccaneer.Game;

/// <summary>Everything that can be collected, bought or counted. A value's name is the user data key that holds its count.</summary>
public enum ItemTypes
{
    CaptainHook = 0,
    BaldPirate = 1,
    CaptainClown = 2,
    KingHuman = 3,
    GoldenSkull = 4,
    HealthPotion = 5,
    SpeedPotion = 6,
    AttackPotion = 7,
    GoldenCoin = 8,
    ChestKey = 9,
    MapPiece1st = 10,
    MapPiece2nd = 11,
    MapPiece3rd = 12,
    MapPiece4th = 13,
}
