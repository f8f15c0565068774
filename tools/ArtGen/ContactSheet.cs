/*
 * Turns sprite sheets and level art already on disk into pictures for judging by eye. ContactSheet
 * reads a sheet's JSON for its texture and sprite rectangles, crops the sprites and lays them over
 * checkers: Build covers the whole collection, Strip chosen clips of one sheet, and Preview whole
 * images. Mock instead composes one scene from named sprites and a tile map, then a second picture
 * of the background joins. No state is kept between calls; the files are read again each time, so
 * a sheet must be written before it can be drawn here.
 */
using System.Text.Json;

namespace ArtGen;

/// Every sprite of every sheet (also sheets other tools write) on one picture, scaled x2, for review.
public static class ContactSheet
{
    /// <summary>
    /// Works in three passes: gather the crops, place them, then paint. The canvas has to wait for
    /// the placing, because its size comes from where the sprites ended up.
    /// </summary>
    public static void Build()
    {
        var items = new List<Canvas>();
        // GetFiles promises no order, so the ordinal sort keeps the bands in the same sequence
        // from run to run. A missing folder counts as no sheets.
        var sheets = Directory.Exists(Program.SpritesDir)
            ? Directory.GetFiles(Program.SpritesDir, "*.sheet.json").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : [];
        var rows = new List<List<Canvas>>();
        var labels = new List<string>();
        foreach (var path in sheets)
        {
            var row = new List<Canvas>();
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var tex = doc.RootElement.GetProperty("texture").GetString()!;
                var img = Png.Read(Path.Combine(Path.GetDirectoryName(path)!, tex));
                foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateObject())
                {
                    int x = s.Value.GetProperty("x").GetInt32(), y = s.Value.GetProperty("y").GetInt32();
                    int w = s.Value.GetProperty("w").GetInt32(), h = s.Value.GetProperty("h").GetInt32();
                    row.Add(img.Crop(x, y, w, h));
                }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // a sheet another tool wrote badly should not stop the review picture of all the others
                Console.Error.WriteLine($"contact sheet: skipping {Path.GetFileName(path)}: {e.Message}");
                continue;
            }
            // Reached only when the whole sheet was read, so a failure halfway also drops the
            // sprites already cropped from it. rows and labels must grow together, because the
            // layout pairs them by index.
            rows.Add(row);
            labels.Add(Path.GetFileName(path)[..^".sheet.json".Length]);
        }
        foreach (var theme in Theme.All)
        {
            var terrain = Path.Combine(Program.LevelsDir, theme.TerrainName + ".png");
            if (File.Exists(terrain)) { rows.Add([Png.Read(terrain)]); labels.Add("levels/" + theme.TerrainName); }
        }

        // Lay each sheet's sprites out left to right, wrapping, with a gap; each sheet starts a new band.
        const int scale = 2, gap = 4, maxW = 1600;
        var placed = new List<(Canvas c, int x, int y)>();
        var labelAt = new List<(string text, int y)>();
        int cy = gap;
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            labelAt.Add((labels[r], cy));
            cy += 14;
            int cx = gap, rowH = 0;
            foreach (var c in row)
            {
                int w = c.W * scale, h = c.H * scale;
                // The second test stops a sprite wider than the limit from wrapping when it
                // already stands first in its row. One 900 pixels wide becomes 1800, stays at x =
                // 4, and the canvas below widens to 1808 to hold it.
                if (cx + w > maxW && cx > gap) { cx = gap; cy += rowH + gap; rowH = 0; }
                placed.Add((c, cx, cy));
                cx += w + gap; rowH = Math.Max(rowH, h);
            }
            // A sheet without sprites still takes a band of 14 + 16 = 30 pixels, so its label does
            // not collide with the next one.
            cy += rowH + gap * 4;
        }
        // Max throws on an empty list, hence the check on the count. The floor of 64 gives a valid
        // canvas even when nothing was found.
        int W = Math.Max(64, placed.Count == 0 ? 64 : placed.Max(p => p.x + p.c.W * scale) + gap);
        var sheet = new Canvas(W, Math.Max(64, cy));
        sheet.Fill(Pal.C("stonelight"));
        // a checker behind each sprite makes its frame visible
        foreach (var (c, x, y) in placed)
        {
            // i and j count scaled pixels from the sprite's own corner, so each checker starts on
            // the same colour and a cell of 8 covers 4 sprite pixels.
            for (int j = 0; j < c.H * scale; j++)
                for (int i = 0; i < c.W * scale; i++)
                    sheet[x + i, y + j] = ((i / 8 + j / 8) & 1) == 0 ? Pal.C("skypale") : Pal.White;
            sheet.Blit(c.Scaled(scale), x, y);
        }
        foreach (var (text, y) in labelAt) Font.Draw(sheet, text, gap, y, Pal.C("outline"));
        var outPath = Path.Combine(Program.Root, "content", "contact-sheet.png");
        Png.Write(outPath, sheet);
        // The first number is the sheet files found, skipped ones included; the second also counts
        // the terrain pictures.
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
            // A name that is not a clip is taken as the name of a single sprite, so both kinds can
            // be mixed in one call. If no such sprite exists either, GetProperty throws below.
            var names = doc.RootElement.GetProperty("clips").TryGetProperty(clip, out var c)
                ? c.GetProperty("frames").EnumerateArray().Select(e => e.GetString()!).ToList()
                : [clip];
            rows.Add(names.Select(n =>
            {
                var s = sprites.GetProperty(n);
                return img.Crop(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
            }).ToList());
        }
        // The 2 is a gap in sprite pixels after each frame and row, scaled with them: three
        // 32-wide frames at scale 4 need 3 * 34 * 4 = 408. Max needs at least one clip name, and
        // at least one frame in each clip.
        int W = rows.Max(r => r.Sum(c => c.W + 2)) * scale, H = rows.Sum(r => r.Max(c => c.H) + 2) * scale;
        var o = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) o[x, y] = ((x / (4 * scale) + y / (4 * scale)) & 1) == 0 ? Pal.C("skypale") : Pal.White;
        int yy = 0;
        foreach (var r in rows)
        {
            int xx = 0;
            foreach (var c in r) { o.Blit(c.Scaled(scale), xx, yy); xx += (c.W + 2) * scale; }
            // Must advance by the same amount that H summed for this row, or the last rows would
            // run past the canvas.
            yy += (r.Max(c => c.H) + 2) * scale;
        }
        Png.Write(outPath, o);
    }

    /// <summary>
    /// Outputs keep the file names of their sources, so dir must not be the sprites or levels
    /// folder. The sprites folder has to exist, while a missing levels folder is simply left out.
    /// </summary>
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

/// A made-up level view at game size, to judge how the pieces look together.
public static class Mock
{
    /// <summary>
    /// Takes the picture from the sheet's own name, not from the JSON's texture entry as Strip
    /// does, so the two files must share a base name. An unknown sprite name throws.
    /// </summary>
    static Canvas Sprite(string sheet, string name)
    {
        var json = Path.Combine(Program.SpritesDir, sheet + ".sheet.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(json));
        var img = Png.Read(Path.Combine(Program.SpritesDir, sheet + ".png"));
        var s = doc.RootElement.GetProperty("sprites").GetProperty(name);
        return img.Crop(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
    }

    public static void Build(string outPath, int scale)
    {
        var v = new Canvas(640, 360);
        v.Blit(Sprite("Background", "sky"), 0, 0);
        foreach (var (n, x, y) in new[] { ("cloud_1", 60, 40), ("cloud_3", 380, 70), ("cloud_2", 560, 30) }) v.Blit(Sprite("Background", n), x, y);
        v.Blit(Sprite("Background", "farsea"), 0, 150);
        v.Blit(Sprite("Background", "near"), 0, 190);
        var tiles = Png.Read(Path.Combine(Program.LevelsDir, "terrain.png"));
        // The terrain picture holds 8 tiles of 32 pixels per row: id 37 is column 5, row 4,
        // cropped at (160, 128).
        Canvas Tile(int id) => tiles.Crop(id % 8 * 32, id / 8 * 32, 32, 32);
        // rows of tile ids, -1 empty; 20 x 12 tiles
        int[][] map =
        [
            [-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1],
            [-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1],
            [-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1],
            [-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,35,36,37,-1,-1],
            [-1,-1,-1,-1,-1,-1,-1,-1,20,21,22,-1,-1,-1,-1,-1,34,-1,-1,-1],
            [-1,-1,-1, 3,-1,-1,-1,-1,-1,-1,-1,-1,24,25,26,-1,33,-1,-1,-1],
            [-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1, 7,32,14,-1,-1],
            [ 1, 1, 2,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1,-1, 0, 1, 1, 1, 1, 1],
            [ 9, 9,10,-1,-1, 6,-1,38,39,-1,-1,-1,-1,-1, 8, 9, 9, 9, 9, 9],
            [ 9, 9, 5, 1, 1, 1, 1, 1, 1, 1, 2,-1,-1,-1, 8, 9,30, 9, 9, 9],
            [ 9, 9, 9, 9, 9,47, 9, 9, 9, 9,10,-1,-1,-1, 8, 9, 9, 9,31, 9],
            [ 9, 9, 9, 9, 9, 9, 9, 9, 9, 9,10,-1,-1,-1, 8, 9, 9, 9, 9, 9],
        ];
        // Twelve rows make 384 pixels for a view of 360, so moving up by 24 puts the last row
        // exactly on the bottom edge. Each row needs 20 entries.
        for (int r = 0; r < map.Length; r++)
            for (int c = 0; c < 20; c++)
                if (map[r][c] >= 0) v.Blit(Tile(map[r][c]), c * 32, r * 32 - 24);
        // water in the gap
        for (int c = 11; c < 14; c++) { v.Blit(Sprite("Water", "surface_0"), c * 32, 9 * 32 - 24); v.Blit(Sprite("Water", "body"), c * 32, 10 * 32 - 24); v.Blit(Sprite("Water", "body"), c * 32, 11 * 32 - 24); }
        // Places a sprite by the middle of its bottom edge, so figures of different heights stand
        // on the same ground line. Later calls paint over earlier ones.
        void At(string sheet, string n, int footX, int footY)
        {
            var s = Sprite(sheet, n);
            v.Blit(s, footX - s.W / 2, footY - s.H);
        }
        // Top edges of map rows 7 and 9, at y = 200 and 264, where the figures stand. Changing the
        // map or its offset of 24 means changing these and the heights below too.
        int g1 = 7 * 32 - 24, g2 = 9 * 32 - 24;
        At("CaptainHook", "idle_0", 40, g1);
        At("BaldPirate", "run_1", 160, g2);
        At("CaptainClown", "attack2_3", 230, g2);
        At("KingHuman", "attack_2", 300, g2);
        At("RunningEnemy", "run_0", 270, g2);
        At("JumpingEnemy", "idle_0", 540, g1);
        At("Items", "barrel_idle_0", 500, g1);
        At("Items", "chest_idle_0", 600, g1);
        At("Items", "flag_idle_0", 620, g1);
        At("Traps", "spike_large", 100, g2);
        At("Traps", "firetrap_flame_2", 80, g2);
        // Coins hang 20 pixels above the ledge in map row 4, whose top is at 4 * 32 - 24 = 104;
        // the potions hang 12 above theirs in row 5.
        At("Items", "coin_spin_0", 290, 4 * 32 - 44);
        At("Items", "coin_spin_2", 310, 4 * 32 - 44);
        At("Items", "skull_idle_0", 130, 5 * 32 - 44);
        At("Items", "potion_health_idle_0", 420, 5 * 32 - 36);
        At("Items", "potion_speed_idle_0", 440, 5 * 32 - 36);
        At("Items", "potion_attack_idle_0", 460, 5 * 32 - 36);
        var saw = Sprite("Traps", "saw_0"); v.Blit(saw, 360 - 16, 60);
        for (int i = 0; i < 3; i++) v.Blit(Sprite("Traps", "saw_track"), 312 + i * 32, 72);
        // Drawn after the track pieces so that the saw lies on top of them.
        v.Blit(saw, 360 - 16, 60);
        At("Traps", "platform", 380, 240);
        Png.Write(outPath, v.Scaled(scale));
        // the strips' joins, shown twice side by side around the wrap point
        var seams = new Canvas(320, 140 + 160 + 4);
        foreach (var (n, y) in new[] { ("farsea", 0), ("near", 144) })
        {
            var s = Sprite("Background", n);
            // One copy ends at x = 160 and the next begins there, which puts the join in the
            // middle of the 320-wide picture whatever the strip's width.
            seams.Blit(s, 160 - s.W, y); seams.Blit(s, 160, y);
        }
        // Removing the extension first turns mock.png into mock-seams.png beside it.
        Png.Write(Path.ChangeExtension(outPath, null) + "-seams.png", seams.Scaled(scale * 2));
    }
}
