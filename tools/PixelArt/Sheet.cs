using System.Globalization;
using System.Text;

namespace PixelArt;

/// One named picture of a sheet, with where it turns and what nine-slice keeps (left, top, right, bottom).
public sealed record SpriteDef(string Name, Canvas Image, double PivotX = 0.5, double PivotY = 0.5, int[]? Border = null);

/// How a sheet lays out its sprites.
public enum Packing
{
    /// In the order added, left to right, a new row at each clip (1 px apart, at least 512 wide):
    /// an animation's frames stay side by side for a person reading the sheet.
    Rows,
    /// Shelves, tallest first, then by name, in a square power-of-two width (2 px apart):
    /// the layout never depends on add order, and a stretched edge never picks up a neighbour.
    Shelves,
}

/// Collects sprites and clips, packs them into one PNG and writes the .sheet.json beside it.
public sealed class Sheet(string name, Packing packing = Packing.Rows)
{
    sealed record ClipDef(string Name, string[] Frames, double Fps, bool Loop);

    readonly List<SpriteDef> sprites = [];
    readonly List<ClipDef> clips = [];
    readonly List<int> rowBreaks = [];

    public string Name { get; } = name;
    public IReadOnlyList<SpriteDef> Sprites => sprites;

    /// See-through pixels are allowed (the interface's glass and shadows); a game sprite is opaque or clear.
    public bool AllowSeeThrough { get; init; }

    public void Add(string sprite, Canvas image, double pivotX = 0.5, double pivotY = 0.5, int[]? border = null)
    {
        if (sprites.Any(s => s.Name == sprite)) throw new InvalidOperationException($"sheet {Name}: sprite '{sprite}' added twice");
        if (border is { Length: not 4 })
            throw new ArgumentException($"sheet {Name}: border of '{sprite}' needs 4 numbers");
        if (border != null && (border[0] + border[2] >= image.W || border[1] + border[3] >= image.H))
            throw new ArgumentException($"sheet {Name}: border of '{sprite}' leaves no middle to stretch");
        sprites.Add(new SpriteDef(sprite, image, pivotX, pivotY, border));
    }

    /// A clip whose frames become the sprites <clip>_0, <clip>_1, ... ; each clip starts a new row in the sheet.
    public void Clip(string clip, IReadOnlyList<Canvas> frames, double fps, bool loop, double pivotX = 0.5, double pivotY = 0.5)
    {
        rowBreaks.Add(sprites.Count);
        var names = new string[frames.Count];
        for (int i = 0; i < frames.Count; i++)
        {
            names[i] = $"{clip}_{i}";
            Add(names[i], frames[i], pivotX, pivotY);
        }
        clips.Add(new ClipDef(clip, names, fps, loop));
    }

    /// A clip over sprites that already exist (e.g. a one-frame clip named like its sprite).
    public void ClipOf(string clip, double fps, bool loop, params string[] frames) =>
        clips.Add(new ClipDef(clip, frames, fps, loop));

    public void NewRow() => rowBreaks.Add(sprites.Count);

    /// Packs, checks the colours against the palette and writes NAME.png and NAME.sheet.json into dir.
    public void Write(string dir)
    {
        foreach (var c in clips)
            foreach (var f in c.Frames)
                if (!sprites.Any(s => s.Name == f)) throw new InvalidOperationException($"{Name}: clip '{c.Name}' names missing sprite '{f}'");
        var (pos, w, h) = packing == Packing.Rows ? PackRows() : PackShelves();
        var sheet = new Canvas(w, h);
        for (int i = 0; i < sprites.Count; i++) sheet.Blit(sprites[i].Image, pos[i].x, pos[i].y);
        Pal.Check(sheet, Name, AllowSeeThrough);
        Png.Write(Path.Combine(dir, Name + ".png"), sheet);
        File.WriteAllText(Path.Combine(dir, Name + ".sheet.json"), Json(pos));
        Console.WriteLine($"  {Name}: {sprites.Count} sprites, {clips.Count} clips, {w}x{h}");
    }

    public (int W, int H) Size { get; private set; }

    ((int x, int y)[] pos, int w, int h) PackRows()
    {
        const int pad = 1;
        int maxW = Math.Max(512, sprites.Max(s => s.Image.W) + pad);
        var pos = new (int x, int y)[sprites.Count];
        int cx = 0, cy = 0, rowH = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            bool brk = rowBreaks.Contains(i) && cx > 0;
            if (brk || cx + img.W > maxW) { cx = 0; cy += rowH + pad; rowH = 0; }
            pos[i] = (cx, cy);
            cx += img.W + pad;
            rowH = Math.Max(rowH, img.H);
        }
        int w = 0, h = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            w = Math.Max(w, pos[i].x + sprites[i].Image.W);
            h = Math.Max(h, pos[i].y + sprites[i].Image.H);
        }
        Size = (w, h);
        return (pos, w, h);
    }

    ((int x, int y)[] pos, int w, int h) PackShelves()
    {
        const int gap = 2;
        int widest = sprites.Max(s => s.Image.W) + 2 * gap;
        int area = sprites.Sum(s => (s.Image.W + gap) * (s.Image.H + gap));
        int sheetW = 64;
        while (sheetW < widest || sheetW * sheetW < area * 1.3) sheetW *= 2;
        var order = Enumerable.Range(0, sprites.Count)
            .OrderByDescending(i => sprites[i].Image.H).ThenBy(i => sprites[i].Name, StringComparer.Ordinal);
        var pos = new (int x, int y)[sprites.Count];
        int x = gap, y = gap, shelfH = 0;
        foreach (var i in order)
        {
            var img = sprites[i].Image;
            if (x + img.W + gap > sheetW) { x = gap; y += shelfH + gap; shelfH = 0; }
            pos[i] = (x, y);
            x += img.W + gap;
            shelfH = Math.Max(shelfH, img.H);
        }
        Size = (sheetW, y + shelfH + gap);
        return (pos, sheetW, y + shelfH + gap);
    }

    /// One line per sprite and per clip, so a change to one sprite is a one-line change in a diff.
    string Json((int x, int y)[] pos)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"texture\": \"{Name}.png\",\n");
        sb.Append("  \"pixelsPerUnit\": 32,\n");
        sb.Append("  \"sprites\": {\n");
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            sb.Append($"    \"{s.Name}\": {{ \"x\": {pos[i].x}, \"y\": {pos[i].y}, \"w\": {s.Image.W}, \"h\": {s.Image.H}, ");
            sb.Append($"\"pivotX\": {F(s.PivotX)}, \"pivotY\": {F(s.PivotY)}");
            if (s.Border != null) sb.Append($", \"border\": [{string.Join(", ", s.Border)}]");
            sb.Append(i < sprites.Count - 1 ? " },\n" : " }\n");
        }
        sb.Append("  },\n");
        if (clips.Count == 0) sb.Append("  \"clips\": {}\n");
        else
        {
            sb.Append("  \"clips\": {\n");
            for (int i = 0; i < clips.Count; i++)
            {
                var c = clips[i];
                sb.Append($"    \"{c.Name}\": {{ \"frames\": [{string.Join(", ", c.Frames.Select(f => $"\"{f}\""))}], ");
                sb.Append($"\"fps\": {F(c.Fps)}, \"loop\": {(c.Loop ? "true" : "false")}");
                sb.Append(i < clips.Count - 1 ? " },\n" : " }\n");
            }
            sb.Append("  }\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    // The shortest text that reads back as the same number.
    static string F(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
