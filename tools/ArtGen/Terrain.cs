using System.Text;

namespace ArtGen;

/// The terrain tileset: content/levels/terrain.png (32x32 tiles, 8 columns) and terrain.tsj.
///
/// Tile ids (0-based, add the map's firstgid):
///   Ground (sand with a grass top; outlined where exposed)
///    0 top-left corner     1 top              2 top-right corner    3 single floating block
///    4 inner corner, top-left   5 inner corner, top-right (the notch where a ground top meets a wall)
///    8 left wall           9 fill            10 right wall         11 pillar (left and right walls)
///   12 inner corner, bottom-left  13 inner corner, bottom-right (under an overhang)
///   16 bottom-left corner 17 underside       18 bottom-right corner 19 pillar foot
///   20 ledge left (1 tile thick)  21 ledge middle  22 ledge right   23 pillar top
///   44 sand top-left      45 sand top        46 sand top-right      (beach without grass)
///   47 fill with buried shells
///   Wood (one-way platforms: planks at the top of the tile)
///   24 plank left         25 plank middle    26 plank right         27 plank single
///   Stone
///   28 brick wall         29 brick wall top  30 fill with rocks      31 fill with bones
///   Decoration (no collider: put them on a layer without colliders)
///    6 grass tuft          7 rock            14 flowers             15 shell and pebbles
///   32 palm trunk foot    33 palm trunk      34 palm trunk top (coconuts)
///   35 palm crown left    36 palm crown middle (above 34)  37 palm crown right
///   38 boulder left half  39 boulder right half
///   40 skull and bones    41 signpost        42 bush                43 starfish
public static class Terrain
{
    static uint C(string n) => Pal.C(n);
    const int T = 32, Cols = 8, Rows = 6;

    // Grass drips below the grass band, one length per column; the pattern repeats every tile.
    static readonly int[] Drip = [2, 3, 3, 1, 0, 1, 2, 4, 3, 1, 1, 2, 0, 1, 3, 2, 2, 1, 0, 0, 1, 3, 4, 2, 1, 1, 2, 0, 1, 2, 3, 2];

    [Flags]
    enum Edge { None = 0, Top = 1, Bottom = 2, Left = 4, Right = 8 }

    /// Speckled sand-earth: pebbles and light grains that stay inside the tile so fills repeat cleanly.
    static void Earth(Canvas c, uint seed, bool shells = false, bool rocks = false, bool bones = false)
    {
        c.Fill(0, 0, T, T, C("sand"));
        if (brickFill) MasonryFill(c);
        else
        {
            var rng = new Rand(seed);
            for (int k = 0; k < 14; k++)
            {
                int x = rng.Int(2, 29), y = rng.Int(2, 29);
                c[x, y] = C("sanddark");
                if (k % 3 == 0) c[x + 1, y] = C("sanddark");
                if (k % 2 == 0) c[x - 1, y - 1] = C("sandlight");
            }
            for (int k = 0; k < 8; k++) c[rng.Int(2, 30), rng.Int(2, 30)] = C("sandlight");
        }
        if (rocks)
            foreach (var (x, y, r) in new[] { (9, 10, 3.5), (22, 21, 4.5), (24, 7, 2.5) })
            {
                var s = new Canvas(T, T); s.Circle(x, y, r, C("stone"));
                c.Blit(s.Shaded().Outlined(C("sanddark")), 0, 0);
            }
        if (shells)
            foreach (var (x, y) in new[] { (8, 20), (21, 9) })
                c.Blit(Canvas.FromRows(".kk.", "kffk", "kfkk", ".kk.").Pad(1).Outlined(C("sanddark")), x, y);
        if (bones)
        {
            c.Blit(Canvas.FromRows("ww......ww", ".wwwwwwww.", "ww......ww").Pad(1).Outlined(C("sanddark")), 5, 20);
            c.Blit(Canvas.FromRows(".www.", "wwwww", "wxwxw", ".www.", ".w.w.").Pad(1).Outlined(C("sanddark")), 19, 6);
        }
    }

    // The fortress builds its ground of masonry instead of speckled earth.
    static bool brickFill;

    /// Courses of dressed stone in the earth's colours (the theme recolours them): mortar lines dark,
    /// the top edge of each block light; 8-pixel courses, 16-pixel blocks, so the fill tiles seamlessly.
    static void MasonryFill(Canvas c)
    {
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int off = y / 8 % 2 == 0 ? 0 : 8;
                int bx = (x + off) % 16, by = y % 8;
                if (by == 7 || bx == 15) c[x, y] = C("sanddark");
                else if (by == 0) c[x, y] = C("sandlight");
            }
    }

    /// A ground tile with the given sides exposed: outlined there, lit on the left, dark on the right and
    /// underneath, grass on an exposed top (or bare sand when grassy is false), corners rounded.
    static Canvas Ground(Edge e, bool grassy = true, uint seed = 5)
    {
        var c = new Canvas(T, T);
        Earth(c, seed);
        bool top = e.HasFlag(Edge.Top), bottom = e.HasFlag(Edge.Bottom), left = e.HasFlag(Edge.Left), right = e.HasFlag(Edge.Right);
        // side shading
        for (int y = 0; y < T; y++)
        {
            if (left) { c[1, y] = C("sandlight"); if (y % 5 != 0) c[2, y] = C("sandlight"); }
            if (right) { c[30, y] = C("sanddark"); if (y % 4 != 1) c[29, y] = C("sanddark"); }
        }
        if (bottom) for (int x = 0; x < T; x++) { c[x, 30] = C("sanddark"); if (x % 3 != 0) c[x, 29] = C("sanddark"); if (x % 7 == 3) c[x, 28] = C("sanddark"); }
        if (top)
        {
            if (grassy)
                for (int x = 0; x < T; x++)
                {
                    c[x, 1] = C("grasslight"); c[x, 2] = x % 3 == 0 ? C("grass") : C("grasslight");
                    for (int y = 3; y <= 6; y++) c[x, y] = C("grass");
                    int d = Drip[x];
                    for (int y = 7; y < 7 + d; y++) c[x, y] = y == 6 + d ? C("grassdark") : C("grass");
                    c[x, 7 + d] = C("grassdark");
                    c[x, 8 + d] = C("sanddark");
                    if (x % 5 == 2) c[x, 4] = C("grasslight");
                    if (x % 7 == 4) c[x, 5] = C("grassdark");
                }
            else
                for (int x = 0; x < T; x++)
                {
                    c[x, 1] = C("sandlight"); c[x, 2] = C("sandlight"); if (x % 4 != 1) c[x, 3] = C("sandlight");
                }
        }
        // cut the outline margin on exposed sides, then round exposed corners
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                bool cut = (top && y == 0) || (bottom && y == T - 1) || (left && x == 0) || (right && x == T - 1);
                int cx = left && x < 4 ? 3 - x : right && x > T - 5 ? x - (T - 4) : -1;
                int cy = top && y < 4 ? 3 - y : bottom && y > T - 5 ? y - (T - 4) : -1;
                if (cx >= 0 && cy >= 0 && cx * cx + cy * cy > 10) cut = true;
                if (cut) c[x, y] = 0;
            }
        // grass keeps its colour round a rounded corner
        var o = c.Outlined();
        if (top && grassy)
            for (int y = 0; y < 6; y++)
                for (int x = 0; x < T; x++)
                    if (o[x, y] != 0 && o[x, y] != Pal.Outline && (left && x < 4 || right && x > T - 5) && y < 4) o[x, y] = C("grasslight");
        return o;
    }

    /// A fill tile with the outline notch where two walls meet at one of its corners.
    static Canvas Inner(bool topSide, bool leftSide)
    {
        var c = Ground(Edge.None);
        int x = leftSide ? 0 : T - 1, y = topSide ? 0 : T - 1;
        int sx = leftSide ? 1 : -1;
        c[x, y] = Pal.Outline;
        if (topSide)
        {
            // the grass band turns the corner
            for (int yy = 1; yy <= 6; yy++) { c[x, yy] = C("grass"); c[x + sx, yy] = yy < 3 ? C("grasslight") : C("grass"); }
            c[x, 7] = C("grassdark"); c[x + sx, 7] = C("grassdark");
            c[x + sx, 0] = Pal.Outline; c[x, 1] = Pal.Outline;
        }
        else { c[x + sx, y] = Pal.Outline; c[x, y - 1] = Pal.Outline; c[x + sx, y - 1] = C("sanddark"); }
        return c;
    }

    static Canvas Planks(bool leftEnd, bool rightEnd)
    {
        var c = new Canvas(T, T);
        int x0 = leftEnd ? 1 : 0, x1 = rightEnd ? T - 2 : T - 1;
        for (int x = x0; x <= x1; x++)
        {
            c[x, 1] = C("woodlight");
            for (int y = 2; y <= 7; y++) c[x, y] = C("wood");
            c[x, 8] = C("wooddark");
            if (x % 16 == 15 || (leftEnd && x == x0) || (rightEnd && x == x1)) for (int y = 1; y <= 8; y++) c[x, y] = C("wooddark");
            if (x % 16 == 0) for (int y = 2; y <= 7; y++) c[x, y] = C("woodlight");
        }
        // grain and nails
        for (int x = x0 + 2; x < x1; x += 5) c[x, 4 + (x % 3)] = C("wooddark");
        foreach (var nx in new[] { 3, 19 }) if (nx >= x0 && nx <= x1) { c[nx, 3] = C("stonelight"); c[nx, 6] = C("stonelight"); }
        // a bracket under each end
        if (leftEnd) { for (int y = 9; y < 16; y++) { c[3, y] = C("wood"); c[4, y] = C("wooddark"); } for (int i = 0; i < 5; i++) { c[5 + i, 9 + i] = C("wood"); } }
        if (rightEnd) { for (int y = 9; y < 16; y++) { c[T - 5, y] = C("wood"); c[T - 4, y] = C("wooddark"); } for (int i = 0; i < 5; i++) { c[T - 6 - i, 9 + i] = C("wood"); } }
        var o = c.Outlined();
        // open ends join seamlessly: no outline across the tile boundary
        return o;
    }

    static Canvas Bricks(bool top)
    {
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                int row = y / 8, off = row % 2 == 0 ? 0 : 8;
                int bx = (x + off) % 16, by = y % 8;
                uint col = C("stone");
                if (by == 7 || bx == 15) col = C("stonedark");
                else if (by == 0 || bx == 0) col = C("stonelight");
                else if (by == 6 || bx == 14) col = C("stonedark");
                c[x, y] = col;
            }
        if (top) { for (int x = 0; x < T; x++) { c[x, 0] = Pal.Outline; c[x, 1] = C("stonelight"); c[x, 2] = C("stonelight"); } }
        return c;
    }

    static Canvas Deco(Action<Canvas> draw, bool shade = true)
    {
        var c = new Canvas(T, T);
        draw(c);
        return (shade ? c.Shaded() : c).Outlined();
    }

    static void Tuft(Canvas c, int x0, bool flowers)
    {
        int[] hs = [5, 8, 6, 10, 7, 9, 5];
        for (int i = 0; i < hs.Length; i++)
        {
            int x = x0 + i * 2;
            double lean = (i - 3) * 0.5;
            c.Stroke(x, 31, x + lean, 31 - hs[i], 1.5, i % 2 == 0 ? C("grass") : C("grasslight"));
        }
        if (flowers)
            foreach (var (fx, fy, col) in new[] { (x0 + 2, 21, "pink"), (x0 + 8, 19, "gold"), (x0 + 12, 23, "pink") })
            {
                c.Fill(fx - 1, fy, 3, 1, C(col)); c.Fill(fx, fy - 1, 1, 3, C(col)); c[fx, fy] = C("white");
            }
    }

    static Canvas Trunk(int part)
    {
        var c = new Canvas(T, T);
        for (int y = 0; y < T; y++)
        {
            double w = part == 0 ? 4 + Math.Max(0, (y - 22) * 0.5) : part == 2 ? 3 + y * 0.03 : 4;
            double cx = 16 + (part == 2 ? (T - y) * 0.06 : 0);
            for (int x = (int)Math.Round(cx - w); x < (int)Math.Round(cx + w); x++)
                c[x, y] = y % 8 == 0 ? C("wooddark") : y % 8 == 1 ? C("woodlight") : C("wood");
        }
        var o = c.Shaded().Outlined();
        if (part == 2)
            foreach (var (x, y) in new[] { (12, 3), (20, 4), (16, 6) })
            {
                var n = new Canvas(T, T); n.Circle(x, y, 2.6, C("wood"));
                o.Blit(n.Shaded().Outlined(), 0, 0);
            }
        // trunk pieces continue into the tiles above and below: remove the outline there
        for (int x = 0; x < T; x++)
        {
            if (part != 0 && o[x, T - 1] == Pal.Outline) o[x, T - 1] = 0;
            if (o[x, 0] == Pal.Outline && part != 2) o[x, 0] = 0;
        }
        return o;
    }

    static Canvas[] Crown()
    {
        var c = new Canvas(96, 32);
        for (int k = 0; k < 9; k++)
        {
            double a = Math.PI * (-0.08 + k / 8.0 * 1.16);
            double len = 28 + (k % 2) * 12;
            var f = new Canvas(96, 32);
            for (int i = 0; i <= 60; i++)
            {
                double t = i / 60.0;
                // each frond arches up out of the crown and droops towards its tip
                double px = 48 + Math.Cos(a) * len * t, py = 27 - Math.Sin(a) * len * t * 0.75 - t * 8 + t * t * 20;
                double r = 3 * Math.Sin(Math.PI * Math.Min(1, t * 0.9 + 0.1)) + 0.4;
                f.Ellipse(px, py, r, r * 0.8, C("grass"));
            }
            // the frond's midrib, lighter
            for (int i = 4; i <= 50; i++)
            {
                double t = i / 60.0;
                f.Plot((int)(48 + Math.Cos(a) * len * t), (int)(27 - Math.Sin(a) * len * t * 0.75 - t * 8 + t * t * 20), C("grasslight"));
            }
            c.Blit(f.Shaded().Outlined(), 0, 0);
        }
        return [c.Crop(0, 0, 32, 32), c.Crop(32, 0, 32, 32), c.Crop(64, 0, 32, 32)];
    }

    static Canvas[] Boulder()
    {
        var c = new Canvas(64, 32);
        c.Ellipse(30, 22, 26, 12, C("stone"));
        c.Ellipse(22, 16, 15, 10, C("stone"));
        c.Ellipse(42, 20, 14, 9, C("stone"));
        for (int x = 0; x < 64; x++) c[x, 31] = 0;
        var s = c.Shaded(2);
        s.Line(28, 12, 31, 17, C("stonedark")); s.Line(31, 17, 30, 22, C("stonedark"));
        s.Fill(14, 11, 4, 1, C("stonelight")); s.Fill(13, 12, 2, 1, C("stonelight"));
        // moss on top
        for (int x = 14; x < 30; x++) if (s.Has(x, 6 + Math.Abs(x - 22) / 3)) { int y = 6 + Math.Abs(x - 22) / 3; while (!s.Has(x, y) && y < 20) y++; }
        var o = s.Outlined();
        return [o.Crop(0, 0, 32, 32), o.Crop(32, 0, 32, 32)];
    }

    public static void Build()
    {
        foreach (var theme in Theme.All) Build(theme);
    }

    static void Build(Theme theme)
    {
        brickFill = theme.BrickFill;
        var tiles = new Canvas[Cols * Rows];
        tiles[0] = Ground(Edge.Top | Edge.Left);
        tiles[1] = Ground(Edge.Top);
        tiles[2] = Ground(Edge.Top | Edge.Right);
        tiles[3] = Ground(Edge.Top | Edge.Left | Edge.Right | Edge.Bottom);
        tiles[4] = Inner(true, true);
        tiles[5] = Inner(true, false);
        tiles[6] = Deco(c => Tuft(c, 9, false), false);
        tiles[7] = Deco(c => { c.Ellipse(16, 27, 9, 5, C("stone")); c.Ellipse(12, 25, 5, 4, C("stone")); for (int x = 0; x < T; x++) c[x, 31] = 0; });
        tiles[8] = Ground(Edge.Left);
        tiles[9] = Ground(Edge.None);
        tiles[10] = Ground(Edge.Right);
        tiles[11] = Ground(Edge.Left | Edge.Right);
        tiles[12] = Inner(false, true);
        tiles[13] = Inner(false, false);
        tiles[14] = Deco(c => Tuft(c, 9, true), false);
        tiles[15] = Deco(c =>
        {
            c.Blit(Canvas.FromRows("..kkk..", ".kfffk.", "kffkffk", "kfkkkfk", ".kkkkk."), 8, 25);
            c.Ellipse(22, 29, 3, 2, C("stone")); c.Ellipse(26, 30, 2, 1.5, C("stonelight"));
            for (int x = 0; x < T; x++) c[x, 31] = 0;
        }, false);
        tiles[16] = Ground(Edge.Bottom | Edge.Left);
        tiles[17] = Ground(Edge.Bottom);
        tiles[18] = Ground(Edge.Bottom | Edge.Right);
        tiles[19] = Ground(Edge.Bottom | Edge.Left | Edge.Right);
        tiles[20] = Ground(Edge.Top | Edge.Bottom | Edge.Left);
        tiles[21] = Ground(Edge.Top | Edge.Bottom);
        tiles[22] = Ground(Edge.Top | Edge.Bottom | Edge.Right);
        tiles[23] = Ground(Edge.Top | Edge.Left | Edge.Right);
        tiles[24] = Planks(true, false);
        tiles[25] = Planks(false, false);
        tiles[26] = Planks(false, true);
        tiles[27] = Planks(true, true);
        tiles[28] = Bricks(false);
        tiles[29] = Bricks(true);
        var rocky = new Canvas(T, T); Earth(rocky, 5, rocks: true); tiles[30] = rocky;
        var bony = new Canvas(T, T); Earth(bony, 5, bones: true); tiles[31] = bony;
        tiles[32] = Trunk(0);
        tiles[33] = Trunk(1);
        tiles[34] = Trunk(2);
        var crown = Crown();
        tiles[35] = crown[0]; tiles[36] = crown[1]; tiles[37] = crown[2];
        var boulder = Boulder();
        tiles[38] = boulder[0]; tiles[39] = boulder[1];
        tiles[40] = Deco(c =>
        {
            c.Blit(Canvas.FromRows("ww.........ww", ".wwwwwwwwwww.", "ww.........ww"), 9, 28);
            c.Blit(Canvas.FromRows(".wwww.", "wwwwww", "wxwwxw", "wwwwww", ".wxxw.", ".w.ww."), 13, 22);
        }, false);
        tiles[41] = Deco(c =>
        {
            c.Fill(15, 12, 3, 19, C("wood"));
            c.Poly(C("woodlight"), 6, 6, 24, 6, 28, 10, 24, 14, 6, 14);
        });
        tiles[42] = Deco(c => { c.Ellipse(16, 25, 11, 7, C("grass")); c.Ellipse(10, 22, 6, 5, C("grass")); c.Ellipse(21, 21, 6, 6, C("grass")); for (int x = 0; x < T; x++) c[x, 31] = 0; });
        tiles[43] = Deco(c =>
        {
            for (int k = 0; k < 5; k++)
            {
                double a = -Math.PI / 2 + k * Math.PI * 2 / 5;
                c.Stroke(16, 26, 16 + Math.Cos(a) * 5, 26 + Math.Sin(a) * 4, 2.2, C("orange"));
            }
            for (int x = 0; x < T; x++) c[x, 31] = 0;
        });
        tiles[44] = Ground(Edge.Top | Edge.Left, grassy: false);
        tiles[45] = Ground(Edge.Top, grassy: false);
        tiles[46] = Ground(Edge.Top | Edge.Right, grassy: false);
        var shelly = new Canvas(T, T); Earth(shelly, 5, shells: true); tiles[47] = shelly;

        var sheet = new Canvas(Cols * T, Rows * T);
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) sheet.Blit(tiles[i], i % Cols * T, i / Cols * T);
        sheet = Theme.Recolor(sheet, theme.Ground);
        var name = theme.TerrainName;
        Directory.CreateDirectory(Program.LevelsDir);
        Pal.Check(sheet, name);
        Png.Write(Path.Combine(Program.LevelsDir, name + ".png"), sheet);
        var tsj = new StringBuilder();
        tsj.Append("{\n");
        tsj.Append("  \"columns\": ").Append(Cols).Append(",\n");
        tsj.Append("  \"image\": \"").Append(name).Append(".png\",\n");
        tsj.Append("  \"imageheight\": ").Append(Rows * T).Append(",\n");
        tsj.Append("  \"imagewidth\": ").Append(Cols * T).Append(",\n");
        tsj.Append("  \"margin\": 0,\n");
        // every theme's tileset is named "terrain": it stands in for the beach's, tile for tile
        tsj.Append("  \"name\": \"terrain\",\n");
        tsj.Append("  \"spacing\": 0,\n");
        tsj.Append("  \"tilecount\": ").Append(Cols * Rows).Append(",\n");
        tsj.Append("  \"tiledversion\": \"1.10.2\",\n");
        tsj.Append("  \"tileheight\": ").Append(T).Append(",\n");
        tsj.Append("  \"tilewidth\": ").Append(T).Append(",\n");
        tsj.Append("  \"type\": \"tileset\",\n");
        tsj.Append("  \"version\": \"1.10\"\n");
        tsj.Append("}\n");
        File.WriteAllText(Path.Combine(Program.LevelsDir, name + ".tsj"), tsj.ToString());
        Console.WriteLine($"  {name}: {Cols * Rows} tiles, {Cols * T}x{Rows * T}");
    }
}
