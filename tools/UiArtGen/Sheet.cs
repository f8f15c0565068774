/*
 * Collects named canvases, lays them out on one sheet and writes a PNG with a matching JSON that
 * says where each one landed. Add checks a sprite and stores it; Write then does the packing and
 * both files in one go, so sprites must be added before it. Unique names matter throughout, since
 * Write looks up each position by name. The layout follows height and name, while the JSON entries
 * keep the order of adding.
 */
using System.Globalization;
using System.Text;

namespace UiArtGen;

/// <summary>One named picture of a sheet, with where it turns and what nine-slice keeps.</summary>
public sealed record SpriteDef(string Name, Canvas Image, double PivotX = 0.5, double PivotY = 0.5, int[]? Border = null);

/// <summary>
/// Packs sprites into one PNG (shelves, tallest first) and writes the sheet JSON beside it.
/// Sprites are kept 2 px apart so filtering or a stretched edge never picks up a neighbour.
/// </summary>
public sealed class SheetBuilder(string name)
{
    const int Gap = 2;
    readonly List<SpriteDef> sprites = [];

    public string Name { get; } = name;
    public IReadOnlyList<SpriteDef> Sprites => sprites;

    public void Add(string spriteName, Canvas image, double pivotX = 0.5, double pivotY = 0.5, int[]? border = null)
    {
        if (sprites.Any(s => s.Name == spriteName))
            throw new InvalidOperationException($"sheet {Name}: sprite '{spriteName}' added twice");
        if (border is { Length: not 4 })
            throw new ArgumentException($"sheet {Name}: border of '{spriteName}' needs 4 numbers");
        // Opposite borders are paired: 0 with 2 across, 1 with 3 down. On a 32 px wide image 16 +
        // 16 is refused, while 15 + 16 passes with one column left to stretch.
        if (border != null && (border[0] + border[2] >= image.W || border[1] + border[3] >= image.H))
            throw new ArgumentException($"sheet {Name}: border of '{spriteName}' leaves no middle to stretch");
        sprites.Add(new SpriteDef(spriteName, image, pivotX, pivotY, border));
    }

    public void Write(string spritesDir)
    {
        // Needs at least one sprite, because Max throws on an empty list. The width doubles from
        // 64 until the widest sprite fits and the square holds the area plus 30% for packing
        // waste: area 10000 asks for 13000, so 64 (4096) grows to 128 (16384).
        int widest = sprites.Max(s => s.Image.W) + 2 * Gap;
        int area = sprites.Sum(s => (s.Image.W + Gap) * (s.Image.H + Gap));
        int sheetW = 64;
        while (sheetW < widest || sheetW * sheetW < area * 1.3) sheetW *= 2;

        // Shelf packing: tallest first, then by name, so the layout never depends on add order.
        var order = sprites.OrderByDescending(s => s.Image.H).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var placed = new Dictionary<string, (int X, int Y)>();
        int x = Gap, y = Gap, shelfH = 0;
        foreach (var s in order)
        {
            // A sprite may end exactly Gap before the edge; one pixel more opens a new shelf. As
            // the sheet is at least as wide as the widest sprite plus both gaps, a fresh shelf has
            // room for whichever sprite comes next.
            if (x + s.Image.W + Gap > sheetW) { x = Gap; y += shelfH + Gap; shelfH = 0; }
            placed[s.Name] = (x, y);
            x += s.Image.W + Gap;
            shelfH = Math.Max(shelfH, s.Image.H);
        }
        // The height is just what the shelves used, so unlike the width it need not be a power of
        // two.
        int sheetH = y + shelfH + Gap;

        var sheet = new Canvas(sheetW, sheetH);
        foreach (var s in sprites) sheet.Blit(s.Image, placed[s.Name].X, placed[s.Name].Y);
        Png.Write(Path.Combine(spritesDir, Name + ".png"), sheet);

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"texture\": \"{Name}.png\",\n");
        sb.Append("  \"pixelsPerUnit\": 32,\n");
        sb.Append("  \"sprites\": {\n");
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var p = placed[s.Name];
            sb.Append($"    \"{s.Name}\": {{ \"x\": {p.X}, \"y\": {p.Y}, \"w\": {s.Image.W}, \"h\": {s.Image.H}, ");
            sb.Append($"\"pivotX\": {F(s.PivotX)}, \"pivotY\": {F(s.PivotY)}");
            if (s.Border != null) sb.Append($", \"border\": [{string.Join(", ", s.Border)}]");
            sb.Append(i < sprites.Count - 1 ? " },\n" : " }\n");
        }
        sb.Append("  },\n");
        sb.Append("  \"clips\": {}\n");
        sb.Append("}\n");
        File.WriteAllText(Path.Combine(spritesDir, Name + ".sheet.json"), sb.ToString());
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma from the machine's locale
    /// would break the JSON. 0.5 stays 0.5, and 1/3 becomes 0.333.
    /// </summary>
    static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
