using System.Globalization;

namespace Buccaneer.Game;

/// <summary>
/// The texts of the small counts the HUD shows, made once: a counter that goes up on a pickup
/// must not make a new string each time.
/// </summary>
public static class NumberTexts
{
    private static readonly string[] Small = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int value) => (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);
}
