using System.Text.Json;

namespace ArtGen;

/// Every sprite of every sheet (also sheets other tools write) on one picture, scaled x2, for review.
public static class ContactSheet
{
    public static void Build()
    {
        var items = new List<Canvas>();
        var sheets = Directory.Exists(Program.SpritesDir)
            ? Directory.GetFiles(Program.SpritesDir, "*.sheet.json").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : [];
        var rows = new List<List<Canvas>>();
        foreach (var path in sheets)
        {
            var row = new List<Canvas>();
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var tex = doc.RootElement.GetProperty("texture").GetString()!;
            var img = Png.Read(Path.Combine(Path.GetDirectoryName(path)!, tex));
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateObject())
            {
                int x = s.Value.GetProperty("x").GetInt32(), y = s.Value.GetProperty("y").GetInt32();
                int w = s.Value.GetProperty("w").GetInt32(), h = s.Value.GetProperty("h").GetInt32();
                row.Add(img.Crop(x, y, w, h));
            }
            rows.Add(row);
        }
        var terrain = Path.Combine(Program.LevelsDir, "terrain.png");
        if (File.Exists(terrain)) rows.Add([Png.Read(terrain)]);

        // Lay each sheet's sprites out left to right, wrapping, with a gap; each sheet starts a new band.
        const int scale = 2, gap = 4, maxW = 1600;
        var placed = new List<(Canvas c, int x, int y)>();
        int cy = gap;
        foreach (var row in rows)
        {
            int cx = gap, rowH = 0;
            foreach (var c in row)
            {
                int w = c.W * scale, h = c.H * scale;
                if (cx + w > maxW && cx > gap) { cx = gap; cy += rowH + gap; rowH = 0; }
                placed.Add((c, cx, cy));
                cx += w + gap; rowH = Math.Max(rowH, h);
            }
            cy += rowH + gap * 4;
        }
        int W = Math.Max(64, placed.Count == 0 ? 64 : placed.Max(p => p.x + p.c.W * scale) + gap);
        var sheet = new Canvas(W, Math.Max(64, cy));
        sheet.Fill(Pal.C("stonelight"));
        // a checker behind each sprite makes its frame visible
        foreach (var (c, x, y) in placed)
        {
            for (int j = 0; j < c.H * scale; j++)
                for (int i = 0; i < c.W * scale; i++)
                    sheet[x + i, y + j] = ((i / 8 + j / 8) & 1) == 0 ? Pal.C("skypale") : Pal.White;
            sheet.Blit(c.Scaled(scale), x, y);
        }
        var outPath = Path.Combine(Program.Root, "content", "contact-sheet.png");
        Png.Write(outPath, sheet);
        Console.WriteLine($"Contact sheet: {sheets.Count} sheets, {placed.Count} sprites, {sheet.W}x{sheet.H} -> {outPath}");
    }

    /// The frames of the named clips side by side, large, for looking closely at one animation.
    public static void Strip(string outPath, string sheetName, string[] clipNames, int scale)
    {
        var json = Path.Combine(Program.SpritesDir, sheetName + ".sheet.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        var img = Png.Read(Path.Combine(Program.SpritesDir, doc.RootElement.GetProperty("texture").GetString()!));
        var sprites = doc.RootElement.GetProperty("sprites");
        var rows = new List<List<Canvas>>();
        foreach (var clip in clipNames)
        {
            var names = doc.RootElement.GetProperty("clips").TryGetProperty(clip, out var c)
                ? c.GetProperty("frames").EnumerateArray().Select(e => e.GetString()!).ToList()
                : [clip];
            rows.Add(names.Select(n =>
            {
                var s = sprites.GetProperty(n);
                return img.Crop(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
            }).ToList());
        }
        int W = rows.Max(r => r.Sum(c => c.W + 2)) * scale, H = rows.Sum(r => r.Max(c => c.H) + 2) * scale;
        var o = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) o[x, y] = ((x / (4 * scale) + y / (4 * scale)) & 1) == 0 ? Pal.C("skypale") : Pal.White;
        int yy = 0;
        foreach (var r in rows)
        {
            int xx = 0;
            foreach (var c in r) { o.Blit(c.Scaled(scale), xx, yy); xx += (c.W + 2) * scale; }
            yy += (r.Max(c => c.H) + 2) * scale;
        }
        Png.Write(outPath, o);
    }

    public static void Preview(string dir, int scale)
    {
        Directory.CreateDirectory(dir);
        foreach (var png in Directory.GetFiles(Program.SpritesDir, "*.png").Concat(Directory.Exists(Program.LevelsDir) ? Directory.GetFiles(Program.LevelsDir, "*.png") : []))
        {
            var img = Png.Read(png);
            var bg = new Canvas(img.W * scale, img.H * scale);
            for (int y = 0; y < bg.H; y++) for (int x = 0; x < bg.W; x++)
                    bg[x, y] = ((x / (4 * scale) + y / (4 * scale)) & 1) == 0 ? Pal.C("skypale") : Pal.White;
            bg.Blit(img.Scaled(scale), 0, 0);
            Png.Write(Path.Combine(dir, Path.GetFileName(png)), bg);
        }
    }
}
