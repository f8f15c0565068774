/*
 * Holds the named colours of the UI art and hands them out by name or by pixel-row letter. Load
 * fills the shared table from a JSON file and must run before any colour is asked for, since the
 * table starts empty and C throws on a missing name. Letter and the short properties all go
 * through C.
 */
using System.Text.Json;

namespace UiArtGen;

public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    /// <summary>
    /// IsClear looks at alpha alone, while record equality compares all four bytes, so a clear
    /// pixel need not equal None.
    /// </summary>
    public static readonly Rgba None = new(0, 0, 0, 0);
    public bool IsClear => A == 0;
    /// <summary>
    /// Expects 0 to 1, as the cast does not clamp; 0.5 gives 127.5, rounded to 128.
    /// </summary>
    public Rgba WithAlpha(double a) => new(R, G, B, (byte)Math.Round(a * 255));
}

/// <summary>
/// The game's one palette, read from tools/palette.json, plus the letters that pixel rows use.
/// Every colour in the UI art comes from here (sometimes with reduced alpha).
/// </summary>
public static class Pal
{
    static Dictionary<string, Rgba> colors = new();

    /// <summary>One letter per palette colour for pixel rows; '.' and ' ' are transparent.</summary>
    public static readonly Dictionary<char, string> Letters = new()
    {
        ['O'] = "outline", ['K'] = "black", ['W'] = "white", ['H'] = "shade",
        ['d'] = "deepsea", ['s'] = "sea", ['l'] = "sealight", ['y'] = "sky", ['Z'] = "skypale",
        ['n'] = "sanddark", ['N'] = "sand", ['P'] = "sandlight",
        ['1'] = "wooddark", ['2'] = "wood", ['3'] = "woodlight",
        ['q'] = "grassdark", ['Q'] = "grass", ['u'] = "grasslight",
        ['e'] = "stonedark", ['E'] = "stone", ['I'] = "stonelight",
        ['r'] = "reddark", ['R'] = "red", ['L'] = "redlight",
        ['g'] = "golddark", ['G'] = "gold", ['Y'] = "goldlight",
        ['x'] = "skindark", ['X'] = "skin", ['z'] = "skinlight",
        ['p'] = "purple", ['v'] = "purplelight",
        ['m'] = "potiongreen", ['i'] = "pink", ['a'] = "orange", ['c'] = "cyan",
        ['b'] = "bluedark", ['B'] = "blue",
    };

    public static void Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Filled separately and swapped in at the end, so a failed load leaves the earlier table
        // in use.
        var dict = new Dictionary<string, Rgba>();
        foreach (var p in doc.RootElement.GetProperty("colors").EnumerateObject())
        {
            var hex = p.Value.GetString() ?? throw new InvalidDataException($"{path}: colour '{p.Name}' is not a string");
            if (hex.Length != 7 || hex[0] != '#')
                throw new InvalidDataException($"{path}: colour '{p.Name}' must look like #rrggbb, got '{hex}'");
            // "#ff8000" becomes 255, 128, 0 with full alpha. A repeated name keeps its last value.
            dict[p.Name] = new Rgba(Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16), 255);
        }
        // Checks the letters up front, so a missing colour stops the load instead of a later
        // drawing.
        foreach (var name in Letters.Values)
            if (!dict.ContainsKey(name))
                throw new InvalidDataException($"{path}: the palette has no colour '{name}'");
        colors = dict;
    }

    /// <summary>True when the pixel's colour (alpha aside) is one of the palette's.</summary>
    public static bool InPalette(Rgba c) => c.A == 0 || colors.Values.Any(p => p.R == c.R && p.G == c.G && p.B == c.B);

    public static Rgba C(string name) =>
        colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"palette has no colour '{name}'");

    public static Rgba C(string name, double alpha) => C(name).WithAlpha(alpha);

    public static Rgba Letter(char ch)
    {
        // Blank cells return before the lookup, as they have no entry in Letters.
        if (ch == '.' || ch == ' ') return Rgba.None;
        if (!Letters.TryGetValue(ch, out var name)) throw new ArgumentException($"unknown palette letter '{ch}'");
        return C(name);
    }

    // Short names for the colours used most.
    public static Rgba Outline => C("outline");
    /// <summary>
    /// Looked up on each read, so it follows a later Load.
    /// </summary>
    public static Rgba White => C("white");
}
