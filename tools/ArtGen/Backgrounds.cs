namespace ArtGen;

/// The sky, the far sea with its islands, the near shore silhouettes, the clouds and the water tiles.
/// Every strip is 640 wide and wraps: whatever is drawn near one end is drawn again past the other.
public static class Backgrounds
{
    static uint C(string n) => Pal.C(n);
    const int W = 640;

    /// Plots with horizontal wrap so a strip tiles without a seam.
    static void WPlot(Canvas c, int x, int y, uint col) => c.Plot(((x % c.W) + c.W) % c.W, y, col);

    static void WEllipse(Canvas c, double cx, double cy, double rx, double ry, uint col)
    {
        foreach (var off in new[] { -c.W, 0, c.W }) c.Ellipse(cx + off, cy, rx, ry, col);
    }

    static void WPoly(Canvas c, uint col, params double[] pts)
    {
        foreach (var off in new[] { -c.W, 0, c.W })
        {
            var p = (double[])pts.Clone();
            for (int i = 0; i < p.Length; i += 2) p[i] += off;
            c.Poly(col, p);
        }
    }

    static readonly int[,] Bayer = { { 0, 8, 2, 10 }, { 12, 4, 14, 6 }, { 3, 11, 1, 9 }, { 15, 7, 13, 5 } };

    /// Bands of colour from top to bottom, each fading into the next through an ordered dither.
    static Canvas Sky((string col, int at)[] stops)
    {
        const int H = 360;
        var c = new Canvas(W, H);
        const int fade = 36;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int band = 0;
                while (band + 1 < stops.Length && y >= stops[band + 1].at - fade / 2) band++;
                uint col = C(stops[band].col);
                if (band + 1 < stops.Length)
                {
                    double t = (y - (stops[band + 1].at - fade / 2 - fade)) / (double)fade;
                    if (t > 0 && t * 16 > Bayer[y & 3, x & 3] + 0.5) col = C(stops[band + 1].col);
                }
                c[x, y] = col;
            }
        return c;
    }

    /// Far islands over the horizon, then open sea with glints down to the strip's foot.
    static Canvas FarSea()
    {
        const int H = 140, horizon = 70;
        var c = new Canvas(W, H);
        var isl = new Canvas(W, H);
        // islands: soft humps in a pale sea blue, one with a tiny palm
        (double x, double w, double h)[] humps = [(60, 70, 22), (110, 40, 12), (300, 110, 30), (370, 50, 16), (520, 60, 18), (600, 45, 26)];
        foreach (var (x, w, h) in humps) WEllipse(isl, x, horizon, w / 2, h, C("sealight"));
        // tops lit from the left
        var lit = new Canvas(W, H);
        for (int y = 1; y < H; y++) for (int x = 0; x < W; x++)
                if (isl.Has(x, y) && (!isl.Has(x, y - 1) || !isl.Has(x, y - 2)) && !isl.Has(((x + 2) % W), y - 3)) lit[x, y] = C("sky");
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) if (isl.Has(x, y)) c[x, y] = lit.Has(x, y) ? C("sky") : C("sealight");
        // a distant palm on the big island
        for (int y = 0; y < 14; y++) WPlot(c, 300 + y / 4, horizon - 30 - y, C("sea"));
        foreach (var (dx, dy) in new[] { (-6, 2), (-4, 1), (-2, 0), (2, 0), (4, 1), (6, 2), (-5, 3), (5, 3), (0, -1) })
            WPlot(c, 303 + dx, horizon - 44 + dy, C("sea"));
        // the sea: from a bright horizon line to deeper blue
        for (int y = horizon; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                uint col = y == horizon ? C("skypale") : y < horizon + 14 ? C("sealight") : y < horizon + 36 ? C("sea") : C("sea");
                if (y >= horizon + 12 && y < horizon + 16 && ((x + y) & 1) == 0) col = C("sea");
                c[x, y] = col;
            }
        // glints: short horizontal dashes, sparser and longer lower down
        var rng = new Rand(21);
        for (int k = 0; k < 90; k++)
        {
            int y = horizon + 3 + (int)(Math.Pow(rng.D(), 1.3) * (H - horizon - 5));
            int x = rng.Int(0, W), len = 2 + (y - horizon) / 12;
            uint col = y < horizon + 14 ? C("skypale") : C("sealight");
            for (int i = 0; i < len; i++) WPlot(c, x + i, y, col);
        }
        return c;
    }

    /// Land along the strip's foot, depth under the bottom edge rising and falling by two waves
    /// that both repeat across the strip's width, so the strip still wraps.
    static void RollingGround(Canvas c, int depth, double a1, int f1, double a2, int f2, double phase, uint col)
    {
        for (int x = 0; x < W; x++)
        {
            double t = x * Math.PI * 2 / W;
            int top = (int)(c.H - depth + a1 * Math.Sin(t * f1) + a2 * Math.Sin(t * f2 + phase));
            for (int y = top; y < c.H; y++) c[x, y] = col;
        }
    }

    /// The near shore: rocks and palms as dark silhouettes standing on a low strip of land.
    static Canvas Near()
    {
        const int H = 160;
        var c = new Canvas(W, H);
        uint dark = C("deepsea"), mid = C("sea");
        RollingGround(c, 26, 6, 2, 3, 5, 1, dark);
        // rocks
        foreach (var (x, w, h) in new (double, double, double)[] { (40, 40, 34), (70, 24, 20), (250, 50, 28), (455, 36, 40), (490, 22, 18), (620, 30, 26) })
        {
            WEllipse(c, x, H - 24, w / 2, h * 0.7, dark);
            WEllipse(c, x - w * 0.15, H - 24 - h * 0.3, w * 0.3, h * 0.6, dark);
            WEllipse(c, x + w * 0.2, H - 24 - h * 0.15, w * 0.28, h * 0.5, dark);
        }
        // a lighter rim along the top of the land and rocks, as if lit by the sky behind
        var land = c.Clone();
        for (int y = 1; y < H; y++) for (int x = 0; x < W; x++)
                if (land.Has(x, y) && !land.Has(x, y - 1)) c[x, y] = mid;
        // palms: curved trunks with drooping fronds
        foreach (var (x, hgt, lean) in new (double, double, double)[] { (120, 100, 18), (170, 76, -12), (360, 112, -20), (560, 90, 14) })
        {
            double bx = x, by = H - 24;
            double tx = bx + lean, ty = by - hgt;
            for (int i = 0; i <= 200; i++)
            {
                double t = i / 200.0;
                double px = bx + lean * t * t, py = by - hgt * t;
                double w = 3.5 - t * 1.5;
                for (int dx = (int)-w; dx <= (int)w; dx++) WPlot(c, (int)(px + dx), (int)py, dark);
            }
            for (int k = 0; k < 8; k++)
            {
                // fronds fan out and droop under their own weight
                double a = Math.PI * (-0.05 + k / 7.0 * 1.1) + (lean > 0 ? -0.1 : 0.1);
                double len = 26 + (k % 3) * 6;
                for (int i = 0; i <= 60; i++)
                {
                    double t = i / 60.0;
                    double px = tx + Math.Cos(a) * len * t, py = ty - Math.Sin(a) * len * t * 0.6 + t * t * 18;
                    double r = 2.4 * Math.Sin(Math.PI * Math.Min(1, t * 0.9 + 0.1)) + 0.5;
                    WEllipse(c, px, py, r, r * 0.8, dark);
                }
            }
            WEllipse(c, tx, ty + 2, 4.5, 3.5, dark);
        }
        return c;
    }

    /// The jungle's edge: a wall of broad-leaved trees, crowns of overlapping round clumps, with
    /// hanging vines and a few palms standing out above them.
    static Canvas Canopy()
    {
        const int H = 160;
        var c = new Canvas(W, H);
        uint dark = C("deepsea"), mid = C("sea");
        RollingGround(c, 30, 4, 3, 2, 8, 0.5, dark);
        var rng = new Rand(77);
        for (int k = 0; k < 16; k++)
        {
            double x = k * W / 16.0 + rng.Range(-10, 10), top = H - 104 - rng.Range(0, 36), r = rng.Range(16, 26);
            for (int y = (int)top; y < H - 24; y++) for (int dx = -2; dx <= 2; dx++) WPlot(c, (int)x + dx, y, dark);
            WEllipse(c, x, top, r, r * 0.7, dark);
            WEllipse(c, x - r * 0.7, top + r * 0.35, r * 0.7, r * 0.5, dark);
            WEllipse(c, x + r * 0.75, top + r * 0.3, r * 0.65, r * 0.5, dark);
            // vines hang from the lower side of the crown
            for (int v = 0; v < 3; v++)
            {
                int vx = (int)(x - r * 0.6 + v * r * 0.6), len = rng.Int(8, 26);
                for (int y = 0; y < len; y++) WPlot(c, vx + (y / 9 % 2), (int)(top + r * 0.5) + y, dark);
            }
        }
        var leaf = c.Clone();
        for (int y = 1; y < H; y++) for (int x = 0; x < W; x++)
                if (leaf.Has(x, y) && !leaf.Has(x, y - 1)) { c[x, y] = mid; if (y + 1 < H) c[x, y + 1] = mid; }
        return c;
    }

    /// The cave floor: rolling rock with stalagmites rising from it, dark against the dim cavern.
    static Canvas Stalagmites()
    {
        const int H = 160;
        var c = new Canvas(W, H);
        uint dark = C("deepsea"), mid = C("sea");
        RollingGround(c, 24, 5, 3, 3, 7, 2, dark);
        foreach (var (x, w, h) in new (double, double, double)[] { (30, 22, 70), (62, 14, 40), (150, 26, 96), (182, 12, 34), (270, 18, 58), (350, 30, 110), (388, 14, 46), (470, 20, 64), (540, 28, 88), (600, 12, 38) })
        {
            WPoly(c, dark, x - w / 2, H - 20, x - w * 0.12, H - 20 - h, x + w * 0.1, H - 20 - h * 0.96, x + w / 2, H - 20);
            // a shoulder halfway up makes them look dripped, not cut
            WEllipse(c, x, H - 20 - h * 0.35, w * 0.38, h * 0.12, dark);
        }
        var rock = c.Clone();
        for (int y = 1; y < H; y++) for (int x = 0; x < W; x++)
                if (rock.Has(x, y) && !rock.Has(((x - 1) % W + W) % W, y)) c[x, y] = mid;
        return c;
    }

    /// The fortress walls: a curtain wall with crenels, towers with pointed roofs, lit windows.
    static Canvas Ramparts()
    {
        const int H = 160;
        var c = new Canvas(W, H);
        uint dark = C("deepsea"), mid = C("sea");
        int wallTop = H - 56;
        for (int x = 0; x < W; x++)
        {
            int top = x % 16 < 8 ? wallTop - 6 : wallTop;
            for (int y = top; y < H; y++) c[x, y] = dark;
        }
        foreach (var (x, w, h) in new (int, int, int)[] { (60, 36, 110), (250, 28, 86), (420, 44, 128), (575, 30, 96) })
        {
            c.Fill(x - w / 2, H - h, w, h, dark);
            for (int k = 0; k < w; k += 8) c.Fill(x - w / 2 + k, H - h - 6, 5, 6, dark);
            WPoly(c, dark, x - w / 2 - 4, H - h - 6, x, H - h - 6 - w * 0.9, x + w / 2 + 4, H - h - 6);
            // lit windows
            for (int j = 0; j < h / 30; j++) c.Fill(x - 2, H - h + 14 + j * 26, 4, 7, C("skypale"));
        }
        var stone = c.Clone();
        for (int y = 1; y < H; y++) for (int x = 0; x < W; x++)
                if (stone.Has(x, y) && stone[x, y] == dark && !stone.Has(x, y - 1)) c[x, y] = mid;
        return c;
    }

    static Canvas Cloud(int k)
    {
        (int w, (double x, double y, double r)[] puffs)[] shapes =
        [
            (64, [(14, 20, 9), (26, 14, 11), (40, 17, 10), (52, 22, 7), (30, 23, 10)]),
            (80, [(14, 24, 9), (28, 16, 12), (45, 13, 13), (62, 21, 10), (38, 25, 10)]),
            (56, [(10, 18, 7), (22, 13, 9), (34, 15, 8), (44, 20, 6), (26, 20, 8)]),
            (96, [(14, 26, 9), (30, 18, 12), (50, 12, 14), (70, 18, 11), (84, 26, 8), (50, 27, 10), (30, 27, 8)]),
        ];
        var (w, puffs) = shapes[k];
        var c = new Canvas(w, 40);
        foreach (var (x, y, r) in puffs) c.Circle(x, y, r, C("white"));
        // flat bottom, shaded underside
        for (int y = 0; y < c.H; y++) for (int x = 0; x < w; x++) if (y > 32) c[x, y] = 0;
        var (bx, by, bw, bh) = c.Bounds();
        var s = c.Clone();
        for (int y = 0; y < c.H; y++) for (int x = 0; x < w; x++)
                if (c.Has(x, y) && (!c.Has(x, y + 3) || y > by + bh - 5)) s[x, y] = C("skypale");
        return s.Crop(bx, by, bw, bh).Pad(1).Outlined(C("sky"));
    }

    // ---------------- water tiles ----------------

    /// The water's top tile: a foam crest rolling right, the sea under it. Period 32 keeps tiles seamless.
    static Canvas Surface(int frame, int frames)
    {
        var c = new Canvas(32, 32);
        double ph = frame * Math.PI * 2 / frames;
        for (int x = 0; x < 32; x++)
        {
            double t = x * Math.PI * 2 / 32;
            int top = (int)Math.Round(5 + 2 * Math.Sin(t - ph) + Math.Sin(2 * t - ph * 2 + 1) * 0.8);
            for (int y = top; y < 32; y++)
            {
                uint col = y == top ? C("white") : y <= top + 1 ? C("skypale") : y <= top + 3 ? C("sealight") : C("sea");
                c[x, y] = col;
            }
        }
        Body(c, 10, frame);
        return c;
    }

    static Canvas BodyTile()
    {
        var c = new Canvas(32, 32);
        c.Fill(0, 0, 32, 32, C("sea"));
        Body(c, 0, 0);
        return c;
    }

    /// Sparse light ripples and deeper patches, placed on a 32-pixel repeat.
    static void Body(Canvas c, int from, int frame)
    {
        (int x, int y, int len)[] ripples = [(3, 14, 4), (19, 20, 5), (10, 27, 3), (26, 9, 3), (14, 5, 3)];
        foreach (var (x, y, len) in ripples)
        {
            if (y < from) continue;
            for (int i = 0; i < len; i++) c[(x + i) % 32, y] = C("sealight");
        }
        (int x, int y)[] deep = [(7, 22), (24, 28), (29, 16), (1, 30)];
        foreach (var (x, y) in deep) if (y >= from) { c[x, y] = C("deepsea"); c[(x + 1) % 32, y] = C("deepsea"); }
    }

    public static void Build()
    {
        // One sheet per theme with the same sprite names, so a theme's backdrop is the beach's with another sheet.
        foreach (var theme in Theme.All)
        {
            var s = new Sheet(theme.BackgroundSheet);
            s.Add("sky", Sky(theme.Sky));
            s.Add("farsea", Theme.Recolor(FarSea(), theme.Far));
            var near = theme.NearShape switch
            {
                Theme.Shore.Stalagmites => Stalagmites(),
                Theme.Shore.Ramparts => Ramparts(),
                Theme.Shore.Canopy => Canopy(),
                _ => Near(),
            };
            s.Add("near", Theme.Recolor(near, theme.Near));
            for (int k = 0; k < 4; k++) s.Add($"cloud_{k}", Theme.Recolor(Cloud(k), theme.Clouds));
            foreach (var n in new[] { "sky", "farsea", "near", "cloud_0", "cloud_1", "cloud_2", "cloud_3" }) s.ClipOf(n, 1, false, n);
            s.Write(Program.SpritesDir);
        }

        var w = new Sheet("Water");
        const int frames = 4;
        w.Clip("surface", Enumerable.Range(0, frames).Select(i => Surface(i, frames)).ToList(), 6, true);
        w.Add("body", BodyTile());
        w.ClipOf("body", 1, false, "body");
        w.Write(Program.SpritesDir);
    }
}
