namespace Buccaneer.Game;

/// <summary>How a stored number changes by an amount: add, subtract, or set.</summary>
public enum UpdateTypes
{
    Increase = 0,
    Decrease = 1,
    Equal = 2,
}
