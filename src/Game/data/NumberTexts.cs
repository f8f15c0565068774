using System.Globalization;

namespace Buccaneer.Game;

/// <summary>
/// The texts of the small counts the HUD shows, made once: a counter that goes up on a pickup
/// must not make a new string each time.
/// </summary>
public static class NumberTexts
{
    private static readonly string[] Small = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static readonly string[] Plus = Small.Select(s => "+" + s).ToArray();

    public static string Of(int value) => (uint)value < (uint)Small.Length ? Small[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The count with a plus sign ("+12"), as a gain is shown.</summary>
    public static string WithPlus(int value) => (uint)value < (uint)Plus.Length ? Plus[value] : "+" + value.ToString(CultureInfo.InvariantCulture);
}
