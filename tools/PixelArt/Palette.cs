using System.Text.Json;

namespace PixelArt;

/// The one palette (tools/palette.json) and the one legend of letters the pixel rows use for its colours.
/// Pixels are ARGB in a uint; 0 is transparent.
public static class Pal
{
    static Dictionary<string, uint> colors = new();
    static HashSet<uint> opaque = new();

    /// One letter per palette colour; '.' (or ' ') is transparent.
    /// Upper case is usually the dark shade of a material, lower case its middle, the third letter its light.
    public static readonly Dictionary<char, string> Legend = new()
    {
        ['o'] = "outline", ['x'] = "black", ['w'] = "white", ['#'] = "shade",
        ['D'] = "deepsea", ['S'] = "sea", ['s'] = "sealight", ['c'] = "sky", ['C'] = "skypale",
        ['A'] = "sanddark", ['a'] = "sand", ['b'] = "sandlight",
        ['N'] = "wooddark", ['n'] = "wood", ['m'] = "woodlight",
        ['G'] = "grassdark", ['g'] = "grass", ['h'] = "grasslight",
        ['T'] = "stonedark", ['t'] = "stone", ['u'] = "stonelight",
        ['R'] = "reddark", ['r'] = "red", ['q'] = "redlight",
        ['Y'] = "golddark", ['y'] = "gold", ['z'] = "goldlight",
        ['E'] = "skindark", ['e'] = "skin", ['f'] = "skinlight",
        ['P'] = "purple", ['p'] = "purplelight",
        ['V'] = "potiongreen", ['k'] = "pink", ['O'] = "orange", ['i'] = "cyan",
        ['U'] = "bluedark", ['B'] = "blue",
    };

    /// Dark, middle and light shade of each material, for shading drawn shapes.
    static readonly string[][] RampNames =
    [
        ["reddark", "red", "redlight"],
        ["wooddark", "wood", "woodlight"],
        ["sanddark", "sand", "sandlight"],
        ["grassdark", "grass", "grasslight"],
        ["stonedark", "stone", "stonelight"],
        ["golddark", "gold", "goldlight"],
        ["skindark", "skin", "skinlight"],
        ["deepsea", "sea", "sealight"],
        ["shade", "purple", "purplelight"],
        ["bluedark", "blue", "cyan"],
        ["stonelight", "white", "white"],
        ["redlight", "pink", "skinlight"],
        ["redlight", "orange", "goldlight"],
        ["grass", "potiongreen", "grasslight"],
        ["outline", "shade", "stonedark"],
        ["purple", "purplelight", "skypale"],
        ["sea", "sealight", "sky"],
    ];

    static readonly Dictionary<uint, (uint dark, uint light)> ramps = new();

    public static void Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var dict = new Dictionary<string, uint>();
        foreach (var p in doc.RootElement.GetProperty("colors").EnumerateObject())
        {
            var hex = p.Value.GetString() ?? throw new InvalidDataException($"{path}: colour '{p.Name}' is not a string");
            if (hex.Length != 7 || hex[0] != '#')
                throw new InvalidDataException($"{path}: colour '{p.Name}' must look like #rrggbb, got '{hex}'");
            dict[p.Name] = 0xFF000000u | Convert.ToUInt32(hex[1..], 16);
        }
        foreach (var name in Legend.Values)
            if (!dict.ContainsKey(name)) throw new InvalidDataException($"{path}: the palette has no colour '{name}'");
        colors = dict;
        opaque = new HashSet<uint>(dict.Values);
        ramps.Clear();
        foreach (var r in RampNames)
            ramps.TryAdd(C(r[1]), (C(r[0]), C(r[2])));
    }

    public static uint C(string name) =>
        colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no palette colour '{name}'");

    /// A palette colour with reduced opacity (0..1), for the interface's see-through pieces.
    public static uint C(string name, double alpha) => WithAlpha(C(name), alpha);

    public static uint WithAlpha(uint c, double alpha) => (c & 0x00FFFFFFu) | ((uint)Math.Round(alpha * 255) << 24);

    public static uint L(char letter) =>
        letter is '.' or ' ' ? 0u : Legend.TryGetValue(letter, out var n) ? C(n) : throw new KeyNotFoundException($"no palette letter '{letter}'");

    public static bool HasRamp(uint c) => ramps.ContainsKey(c);
    public static uint Dark(uint c) => ramps.TryGetValue(c, out var r) ? r.dark : c;
    public static uint Light(uint c) => ramps.TryGetValue(c, out var r) ? r.light : c;

    public static IEnumerable<uint> All => colors.Values;

    /// True when the pixel is transparent or a palette colour; see-through pixels pass only when their colour (alpha aside) is one.
    public static bool InPalette(uint c, bool allowAlpha) =>
        c >> 24 == 0 || opaque.Contains(allowAlpha ? c | 0xFF000000u : c);

    /// Throws when a picture holds a colour outside the palette (or a half-transparent pixel, unless allowed).
    public static void Check(Canvas c, string what, bool allowAlpha = false)
    {
        if (FirstOutside(c, allowAlpha) is { } bad)
            throw new InvalidOperationException($"{what}: pixel ({bad.x}, {bad.y}) is #{c[bad.x, bad.y]:x8}, not a palette colour");
    }

    public static (int x, int y)? FirstOutside(Canvas c, bool allowAlpha)
    {
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
                if (!InPalette(c[x, y], allowAlpha)) return (x, y);
        return null;
    }

    // Shorthands used all over the generators.
    public static uint Outline => C("outline");
    public static uint White => C("white");
}
