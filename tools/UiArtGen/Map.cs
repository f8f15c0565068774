using static UiArtGen.Draw;

namespace UiArtGen;

/// <summary>
/// The level map's pictures (sheet UIMap): five islands, a tiling sea, level spots and the marker.
/// Islands are shaped by code: a wobbly outline, shallows, a sand rim with a shaded cliff, grass,
/// then palms and rocks; each island has its own seed and features so the five differ.
/// </summary>
public static class Map
{
    public static Sheet Build()
    {
        var s = Program.UiSheet("UIMap");
        s.Add("island_0", Island(140, 92, 101, palms: [(0.3, 0.45, 30, -1), (0.62, 0.4, 26, 1)], rocks: [(0.78, 0.62)], hill: false, skullRock: false, hut: false));
        s.Add("island_1", Island(170, 100, 202, palms: [(0.22, 0.5, 28, -1), (0.4, 0.38, 34, 1), (0.8, 0.48, 26, 1)], rocks: [(0.62, 0.7), (0.15, 0.7)], hill: false, skullRock: false, hut: false));
        s.Add("island_2", Island(160, 104, 303, palms: [(0.78, 0.52, 28, 1)], rocks: [(0.25, 0.7)], hill: true, skullRock: false, hut: false));
        s.Add("island_3", Island(180, 100, 404, palms: [(0.18, 0.5, 30, -1), (0.84, 0.5, 26, 1)], rocks: [(0.7, 0.7), (0.3, 0.72)], hill: false, skullRock: false, hut: true));
        s.Add("island_4", Island(200, 116, 505, palms: [(0.15, 0.56, 28, -1), (0.86, 0.58, 30, 1)], rocks: [(0.3, 0.74), (0.7, 0.76)], hill: false, skullRock: true, hut: false));
        s.Add("map_sea", Sea());
        s.Add("spot_open", Spot(Gold, Tones.Of("sand", "sandlight", "white")));
        s.Add("spot_locked", Spot(Stone, Tones.Of("outline", "stonedark", "stone")));
        s.Add("spot_done", Spot(Gold, Green));
        s.Add("map_pirate_marker", Marker(), 0.5, 0.0);
        return s;
    }

    /// <summary>An island of w x h pixels (shallows included); features at fractions of the size.</summary>
    static Canvas Island(int w, int h, int seed, (double X, double Y, int H, int Lean)[] palms, (double X, double Y)[] rocks, bool hill, bool skullRock, bool hut)
    {
        // the island's water and ground go on the base; everything standing on it is outlined
        // separately so the shallows melt into the sea without a dark rim
        const int headroom = 16;
        var c = new Canvas(w, h + headroom);
        var rng = new Rng(seed);
        // outline radius wobble: a few sines with seeded phases
        double p1 = rng.NextDouble() * 6.28, p2 = rng.NextDouble() * 6.28, p3 = rng.NextDouble() * 6.28;
        double Wobble(double a) => 1 + 0.06 * Math.Sin(3 * a + p1) + 0.04 * Math.Sin(5 * a + p2) + 0.025 * Math.Sin(9 * a + p3);
        double cx = w / 2.0, cy = headroom + h * 0.52;
        double rx = w / 2.0 - 4, ry = h * 0.42 - 4;
        Func<double, double, double> shape = (x, y) =>
        {
            double dx = (x - cx) / rx, dy = (y - cy) / ry;
            double a = Math.Atan2(dy, dx);
            return Math.Sqrt(dx * dx + dy * dy) / Wobble(a);   // < 1 inside
        };

        // shallows and foam, then the sand cliff (island top moved up 3 px), then the sand top
        c.FillWhere((x, y) => shape(x, y) < 1.0, Pal.C("sealight"));
        c.FillWhere((x, y) => shape(x, y) < 1.0 && shape(x, y) > 0.97, Pal.C("skypale"));
        const int cliff = 3;
        double s0 = 0.86;
        c.FillWhere((x, y) => shape(x, y - cliff) < s0 || shape(x, y) < s0, Pal.C("sanddark"));
        c.FillWhere((x, y) => shape(x, y + cliff) < s0, (x, y) =>
        {
            double v = shape(x + 0.5, y + 0.5 + cliff);
            // light rim on the upper-left side of the beach
            bool upperLeft = (x - cx) / rx + (y - cy) / ry < -0.2;
            return v > s0 - 0.05 && upperLeft ? Pal.C("sandlight") : Pal.C("sand");
        });
        // wet sand line along the water on the cliff
        c.FillWhere((x, y) => shape(x, y - cliff) < s0 && shape(x, y - cliff) > s0 - 0.03 && shape(x, y + cliff) >= s0, Pal.C("wood"));
        // grass in the middle, lit like the sand
        double g0 = 0.55;
        c.FillWhere((x, y) => shape(x, y + cliff) < g0 && shape(x, y + cliff - 1) < g0 + 0.02, Pal.C("grassdark"));
        c.FillWhere((x, y) => shape(x, y + cliff + 1) < g0, (x, y) =>
        {
            double v = shape(x + 0.5, y + 0.5 + cliff + 1);
            bool upperLeft = (x - cx) / rx + (y - cy) / ry < -0.1;
            return v > g0 - 0.06 && upperLeft ? Pal.C("grasslight") : Pal.C("grass");
        });
        // tufts and shells for texture
        for (int k = 0; k < w / 6; k++)
        {
            int x = rng.Next(w), y = rng.Next(h);
            double v = shape(x + 0.5, y + 0.5 + cliff + 1);
            if (v < g0 - 0.08) { c[x, y] = Pal.C("grasslight"); c[x + 1, y - 1] = Pal.C("grasslight"); c[x + 2, y] = Pal.C("grasslight"); }
            else if (v > g0 + 0.05 && v < s0 - 0.06) c[x, y] = Pal.C("sandlight");
        }

        var ground = c;
        c = new Canvas(ground.W, ground.H);
        if (hill) Hill(c, (int)(cx - w * 0.12), (int)(cy + 4), (int)(w * 0.34), (int)(h * 0.34));
        if (skullRock) SkullRock(c, (int)cx, (int)(cy + 4), 44);
        if (hut) Hut(c, (int)(cx - 4), (int)(cy + 6));
        foreach (var (rxf, ryf) in rocks) Rock(c, (int)(w * rxf), headroom + (int)(h * ryf), 5 + rng.Next(3));
        // palms last, back to front, so trunks overlap correctly
        foreach (var (px, py, ph, lean) in palms.OrderBy(p => p.Y)) Palm(c, (int)(w * px), headroom + (int)(h * py), ph, lean);

        // outline the standing things, and the beach's edge against the shallows
        c.Outline(Pal.Outline);
        ground.Recolor((x, y, p) =>
        {
            bool beach = p == Pal.C("sanddark") || p == Pal.C("wood");
            bool nearWater = ground[x, y + 1] == Pal.C("sealight") || ground[x - 1, y] == Pal.C("sealight") || ground[x + 1, y] == Pal.C("sealight");
            return beach && nearWater && ground[x, y + 1] == Pal.C("sealight") ? Pal.C("wooddark") : p;
        });
        ground.Blit(c, 0, 0);
        return ground;
    }

    /// <summary>A palm: a curved, ringed trunk and drooping fronds, lit from the left.</summary>
    static void Palm(Canvas c, int baseX, int baseY, int height, int lean)
    {
        // shadow on the ground
        c.Ellipse(baseX + 4 * lean, baseY + 1, 6, 2, Pal.C("sanddark"));
        double topX = baseX + lean * height * 0.35, topY = baseY - height;
        for (int i = 0; i <= height; i++)
        {
            double t = i / (double)height;
            double x = baseX + (topX - baseX) * t * t, y = baseY - i;
            int xi = (int)Math.Round(x);
            bool ring = i % 3 == 0;
            c[xi - 1, (int)y] = ring ? Pal.C("wooddark") : Pal.C("woodlight");
            c[xi, (int)y] = ring ? Pal.C("wooddark") : Pal.C("wood");
            c[xi + 1, (int)y] = Pal.C("wooddark");
        }
        int tx = (int)Math.Round(topX), ty = (int)Math.Round(topY);
        // fronds: arcs leaving the crown and drooping at the tips
        var fronds = new (double Dir, double Len)[] { (-1, 15), (1, 15), (-0.55, 12), (0.55, 12), (-1.15, 10), (1.15, 10), (0.05, 8) };
        foreach (var (dir, len) in fronds)
        {
            for (int i = 0; i <= len; i++)
            {
                double t = i / len;
                double x = tx + dir * i;
                double y = ty - (dir is > -0.2 and < 0.2 ? i * 0.8 : 4 * Math.Sin(t * Math.PI * 0.8)) + (Math.Abs(dir) > 0.2 ? t * t * 9 : 0) - (Math.Abs(dir) < 0.7 && Math.Abs(dir) > 0.2 ? 3 * (1 - t) : 0);
                int xi = (int)Math.Round(x), yi = (int)Math.Round(y);
                c[xi, yi] = Pal.C("grass");
                c[xi, yi - 1] = t < 0.75 ? Pal.C("grasslight") : Pal.C("grass");
                c[xi, yi + 1] = Pal.C("grassdark");
                // leaflets hanging under the frond
                if (i % 2 == 0 && i > 2) c[xi, yi + 2] = Pal.C("grassdark");
            }
        }
        c.Circle(tx - 1, ty + 2, 1.6, Pal.C("wooddark"));
        c.Circle(tx + 2, ty + 2, 1.6, Pal.C("wood"));
    }

    static void Rock(Canvas c, int x, int y, int r)
    {
        LitDisc(c, x, y - r * 0.4, r, Stone, 1.5);
        c.Fill(x - r, y, 2 * r, 1, Pal.C("stonedark"));
        c[x - r / 2, y - r] = Pal.C("stonelight");
    }

    static void Hill(Canvas c, int x, int y, int w, int h)
    {
        // a round grassy knoll: light crescent on the left, shade on the right
        double rx = w / 2.0, ry = h;
        Func<double, double, bool> ell = (px, py) => D2((px - x) / rx, (py - y) / ry) <= 1;
        Func<double, double, bool> inHill = (px, py) => py <= y + 0.5 && ell(px, py);
        c.FillWhere(inHill, (px, py) =>
        {
            double qx = px + 0.5, qy = py + 0.5;
            if (!ell(qx + 4, qy + 4)) return Pal.C("grasslight");
            if (!ell(qx - 6, qy)) return Pal.C("grassdark");
            return Pal.C("grass");
        });
        c.HLine(x - (int)rx + 1, x + (int)rx - 1, y, Pal.C("grassdark"));
        // a little flag on top
        int fx = x - 1, fy = y - h + 1;
        c.VLine(fx, fy - 10, fy, Pal.C("wooddark"));
        c.Polygon(Pal.C("red"), (fx + 1, fy - 10), (fx + 8, fy - 8), (fx + 1, fy - 5));
        c[fx + 3, fy - 8] = Pal.White;
    }

    static void SkullRock(Canvas c, int x, int y, int size)
    {
        // a grey crag carved like a skull: the pirates' last island
        var s = Icons.Skull(size, Stone, Pal.C("outline"));
        c.Ellipse(x, y + 1, size * 0.55, 4, Pal.C("sanddark"));
        c.Blit(s, x - s.W / 2, y - s.H + 2);
    }

    static void Hut(Canvas c, int x, int y)
    {
        c.Ellipse(x + 2, y + 1, 14, 3, Pal.C("grassdark"));
        LitBox(c, x - 9, y - 10, 18, 11, Wood);
        for (int i = x - 8; i < x + 9; i += 3) c.VLine(i, y - 9, y, Pal.C("wooddark"));
        c.Fill(x - 2, y - 6, 4, 7, Pal.C("outline"));
        c.Polygon(Pal.C("sand"), (x - 13, y - 9), (x, y - 20), (x + 13, y - 9));
        c.Polygon(Pal.C("sandlight"), (x - 13, y - 9), (x, y - 20), (x - 2, y - 9));
        for (int i = x - 10; i < x + 12; i += 3) c[i, y - 10] = Pal.C("sanddark");
    }

    /// <summary>64x64 sea that tiles: marks that cross an edge wrap round to the opposite one.</summary>
    static Canvas Sea()
    {
        const int n = 64;
        var c = new Canvas(n, n);
        c.Fill(0, 0, n, n, Pal.C("sea"));
        void Put(int x, int y, uint col) => c[((x % n) + n) % n, ((y % n) + n) % n] = col;
        void Stamp(int x, int y, string[] rows)
        {
            for (int j = 0; j < rows.Length; j++)
                for (int i = 0; i < rows[j].Length; i++)
                    if (rows[j][i] != '.') Put(x + i, y + j, Pal.L(rows[j][i]));
        }
        // a few troughs in the deep colour and crests in the light one, placed by hand so the
        // tile has no visible grid; marks crossing an edge wrap round
        string[] trough = ["DD....DD", "..DDDD.."];
        string[] crest = [".sss..", "s...ss"];
        string[] small = [".s.", "s.s"];
        foreach (var (x, y) in new[] { (3, 4), (37, 9), (18, 22), (52, 27), (6, 40), (33, 47), (57, 57), (22, 60) })
            Stamp(x, y, trough);
        foreach (var (x, y) in new[] { (24, 2), (50, 15), (4, 17), (36, 32), (14, 50), (47, 43), (28, 55) })
            Stamp(x, y, crest);
        foreach (var (x, y) in new[] { (12, 9), (60, 5), (44, 23), (2, 30), (24, 38), (56, 50) })
            Stamp(x, y, small);
        foreach (var (x, y) in new[] { (26, 2), (52, 15), (38, 32), (16, 50) }) Put(x, y, Pal.C("skypale"));
        return c;
    }

    /// <summary>A round level spot, 28x28: a rim and a face with room for the level number.</summary>
    static Canvas Spot(Tones rim, Tones face)
    {
        var c = new Canvas(28, 28);
        double cx = 14, r = 12.45;
        c.Circle(cx, 15.5, r, rim.Dark);             // the spot's thickness
        LitRing(c, cx, 13.5, 9.45, r, rim);
        LitDisc(c, cx, 13.5, 9.5, new Tones(face.Dark, face.Mid, face.Light), 1.2);
        c.Ring(cx, 13.5, 8.8, 9.5, rim.Dark);
        // four studs on the rim
        foreach (var (x, y) in new[] { (13, 2), (24, 13), (13, 24), (2, 13) })
        {
            c[x, y] = rim.Light; c[x + 1, y] = rim.Mid;
            c[x, y + 1] = rim.Mid; c[x + 1, y + 1] = rim.Dark;
        }
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>A red map pin with a white skull dot; its pivot is the point at the bottom.</summary>
    static Canvas Marker()
    {
        var c = new Canvas(16, 22);
        Func<double, double, bool> pin = (x, y) =>
            D2(x - 8, y - 7.5) <= 6.5 * 6.5 ||
            Canvas.InPolygon([(2.2, 10), (13.8, 10), (8, 21)], x, y);
        LitShape(c, pin, Red);
        c.Circle(8, 7.5, 3.5, Pal.C("white"));
        c[6, 7] = Pal.Outline; c[9, 7] = Pal.Outline;
        c[7, 9] = Pal.C("stonelight"); c[8, 9] = Pal.C("stonelight");
        c[4, 4] = Pal.C("redlight"); c[5, 3] = Pal.C("redlight");
        c.Outline(Pal.Outline);
        return c;
    }
}
