namespace Buccaneer.Game;

/// <summary>
/// Boxes for the small counts the player's data holds (coins, skulls, potions), made once: the
/// data is a dictionary of objects, and boxing each new count would make garbage on every pickup.
/// </summary>
internal static class BoxedInts
{
    private static readonly object[] Small = Enumerable.Range(0, 2048).Select(i => (object)i).ToArray();

    public static object Of(int value) => (uint)value < (uint)Small.Length ? Small[value] : value;
}
