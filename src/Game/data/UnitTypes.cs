namespace Buccaneer.Game;

/// <summary>Which side owns an attack zone.</summary>
public enum UnitTypes
{
    Player = 0,
    Enemey = 1,
}
