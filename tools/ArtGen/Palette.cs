/*
 * Keeps the colours that the drawings use, as opaque 0xFFrrggbb numbers found by name or by a
 * single letter. Load reads them from a JSON file, checks that the letters have their colours and
 * then builds the ramps; until it has run, the colour table is empty and C throws. Dark and Light
 * step along a ramp from its middle colour, and Check tests a finished canvas against the same
 * table.
 */
using System.Text.Json;

namespace ArtGen;

/// The one palette (tools/palette.json) and the letters the pixel rows use for its colours.
public static class Pal
{
    static Dictionary<string, uint> colors = new();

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

    /// <summary>
    /// Keyed by the middle colour's number, not its name, so a shade can be found from a pixel
    /// alone.
    /// </summary>
    static readonly Dictionary<uint, (uint dark, uint light)> ramps = new();

    public static void Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        colors = new();
        foreach (var p in doc.RootElement.GetProperty("colors").EnumerateObject())
        {
            var hex = p.Value.GetString()!.TrimStart('#');
            // Takes six hex digits with or without the leading #; the or makes the colour opaque,
            // so #102030 becomes 0xFF102030.
            colors[p.Name] = 0xFF000000u | Convert.ToUInt32(hex, 16);
        }
        // Stops here when a letter has no colour, rather than later in the middle of a drawing.
        foreach (var (name, _) in Legend.Select(kv => (kv.Value, kv.Key)))
            if (!colors.ContainsKey(name)) throw new InvalidDataException($"palette lacks colour '{name}'");
        ramps.Clear();
        // Needs colors filled, as C reads it. When two rows have the same middle colour the first
        // one wins, since TryAdd keeps what is there.
        foreach (var r in RampNames)
            ramps.TryAdd(C(r[1]), (C(r[0]), C(r[2])));
    }

    public static uint C(string name) =>
        colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no palette colour '{name}'");

    /// <summary>
    /// Blank letters give 0, the transparent pixel; an unknown letter throws, so a typing slip
    /// can't pass as a hole.
    /// </summary>
    public static uint L(char letter) =>
        letter is '.' or ' ' ? 0u : Legend.TryGetValue(letter, out var n) ? C(n) : throw new KeyNotFoundException($"no palette letter '{letter}'");

    public static bool HasRamp(uint c) => ramps.ContainsKey(c);
    /// <summary>
    /// A colour that is not the middle of a ramp comes back unchanged, so callers need not ask
    /// HasRamp first.
    /// </summary>
    public static uint Dark(uint c) => ramps.TryGetValue(c, out var r) ? r.dark : c;
    public static uint Light(uint c) => ramps.TryGetValue(c, out var r) ? r.light : c;

    public static IEnumerable<uint> All => colors.Values;

    /// Throws when a picture holds a colour outside the palette (or a half-transparent pixel).
    public static void Check(Canvas c, string what)
    {
        // 0 is added because Load makes the palette's colours opaque, and empty pixels must pass
        // too.
        var ok = new HashSet<uint>(colors.Values) { 0u };
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
                if (!ok.Contains(c[x, y]))
                    throw new InvalidOperationException($"{what}: pixel ({x}, {y}) is #{c[x, y]:x8}, not a palette colour");
    }

    // Shorthands used all over the generators.
    public static uint Outline => C("outline");
    public static uint White => C("white");
}
