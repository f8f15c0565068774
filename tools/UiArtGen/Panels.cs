using static UiArtGen.Draw;

namespace UiArtGen;

/// <summary>
/// Panels, title ribbons, stars, lock and medal, health bars, countdown and the character name
/// ribbons of the UI sheet; the home screen logo goes to its own sheet, UITitle.
/// Nine-slice panels keep every ornament inside their corners, so stretched edges stay clean.
/// </summary>
public static class Panels
{
    public static void AddTo(Sheet s)
    {
        s.Add("panel_wood", WoodPanel(240, 180), border: [18, 18, 18, 18]);
        s.Add("panel_parchment", ParchmentPanel(240, 180), border: [14, 14, 14, 14]);
        s.Add("zoom_panel", ZoomPanel(200, 140), border: [20, 20, 20, 20]);

        var red = Red; var sea = Sea; var green = Green;
        var dark = Tones.Of("outline", "stonedark", "stone");
        s.Add("banner_victory", Ribbon("VICTORY!", red, 2, 160), 0.5, 0.5);
        s.Add("banner_gameover", Ribbon("GAME OVER", dark, 2, 160));
        s.Add("banner_paused", Ribbon("PAUSED", sea, 2, 160));
        s.Add("banner_level", Ribbon("LEVEL", red, 2, 160));
        s.Add("banner_locked", Ribbon("LOCKED", dark, 2, 160));
        s.Add("banner_island_locked", Ribbon("ISLAND LOCKED", dark, 2, 160));
        s.Add("banner_buy", Ribbon("BUY", green, 2, 160));
        s.Add("banner_notenough", Ribbon("NOT ENOUGH", red, 2, 160));
        s.Add("banner_settings", Ribbon("SETTINGS", sea, 2, 160));

        s.Add("name_CaptainHook", Ribbon("CAPTAIN HOOK", red, 1, 100));
        s.Add("name_BaldPirate", Ribbon("BALD PIRATE", sea, 1, 100));
        s.Add("name_CaptainClown", Ribbon("CAPTAIN CLOWN", Purple, 1, 100));
        s.Add("name_KingHuman", Ribbon("KING HUMAN", Gold, 1, 100));

        s.Add("star_on", Icons.Star(20, true));
        s.Add("star_off", Icons.Star(20, false));
        s.Add("star_on_large", Icons.Star(30, true));
        s.Add("star_off_large", Icons.Star(30, false));
        s.Add("star_on_small", Icons.Star(10, true));
        s.Add("star_off_small", Icons.Star(10, false));
        s.Add("lock", Lock());
        s.Add("completed", Medal());

        s.Add("healthbar_frame", BarFrame(100, 14, 2), 0.5, 0.5, [5, 4, 5, 4]);
        s.Add("healthbar_fill", Rows(92, 6, "redlight", "red", "red", "red", "reddark", "reddark"), 0, 0.5);
        s.Add("enemy_bar_frame", BarFrame(20, 4, 0), 0.5, 0.5, [1, 1, 1, 1]);
        s.Add("enemy_bar_fill", Rows(18, 2, "redlight", "red"), 0, 0.5);
        s.Add("countdown_ring", CountdownRing());
        s.Add("countdown_fill", CountdownFill());
    }

    /// <summary>Planks inside a dark beam frame, gold brackets on the corners.</summary>
    public static Canvas WoodPanel(int w, int h)
    {
        var c = new Canvas(w, h);
        var frame = Tones.Of("wooddark", "wooddark", "wood");
        // beam frame: 7 px with a light top-left edge
        LitBox(c, 1, 1, w - 2, h - 2, new Tones(Pal.C("outline"), Pal.C("wooddark"), Pal.C("wood")), 3);
        c.Fill(8, 8, w - 16, h - 16, Pal.C("outline"));
        Planks(c, 9, 9, w - 18, h - 18, 12, Wood, 11);
        // the frame throws a shadow on the boards
        c.HLine(9, w - 10, 9, Pal.C("wooddark"));
        c.VLine(9, 9, h - 10, Pal.C("wooddark"));
        c.HLine(3, w - 4, 2, Pal.C("woodlight"));
        c.VLine(2, 3, h - 4, Pal.C("woodlight"));
        foreach (var (x, y, fx, fy) in new[] { (0, 0, false, false), (w - 17, 0, true, false), (0, h - 17, false, true), (w - 17, h - 17, true, true) })
            c.Blit(Bracket(fx, fy), x, y);
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>An L-shaped gold corner bracket with two rivets, 17x17, drawn for the top-left corner.</summary>
    static Canvas Bracket(bool flipX, bool flipY)
    {
        var b = new Canvas(17, 17);
        string[] rows =
        [
            "ooooooooooooooo..",
            "ozzzzzzzzzzzzzYo.",
            "ozyyyyyyyyyyyyYo.",
            "ozywyyyyyyyywyYo.",
            "ozyyyYYYYYYYYYYo.",
            "ozyyYooooooooooo.",
            "ozyyYo...........",
            "ozyyYo...........",
            "ozyyYo...........",
            "ozyyYo...........",
            "ozyyYo...........",
            "ozyyYo...........",
            "ozwyYo...........",
            "ozyyYo...........",
            "oYYYYo...........",
            "oooooo...........",
            ".................",
        ];
        b.Rows(rows, 1, 1);
        if (flipX) b = b.FlipX();
        if (flipY) b = FlipY(b);
        return b;
    }

    static Canvas FlipY(Canvas src)
    {
        var c = new Canvas(src.W, src.H);
        for (int y = 0; y < src.H; y++) for (int x = 0; x < src.W; x++) c[x, src.H - 1 - y] = src[x, y];
        return c;
    }

    /// <summary>Parchment: light centre, sand then dark sand towards the edges, gold corner marks.</summary>
    public static Canvas ParchmentPanel(int w, int h)
    {
        var c = new Canvas(w, h);
        var inside = RoundRect(1, 1, w - 1, h - 1, 5);
        c.FillWhere(inside, (x, y) =>
        {
            int d = Math.Min(Math.Min(x - 1, w - 2 - x), Math.Min(y - 1, h - 2 - y));
            return d < 2 ? Pal.C("sanddark") : d < 5 ? Pal.C("sand") : Pal.C("sandlight");
        });
        // soft stains in the corners only (the middle stretches)
        foreach (var (cx, cy) in new[] { (8, 8), (w - 9, 8), (8, h - 9), (w - 9, h - 9) })
            c.Circle(cx, cy, 2.2, Pal.C("sand"));
        foreach (var (x, y) in new[] { (6, 6), (w - 7, 6), (6, h - 7), (w - 7, h - 7) })
        {
            c[x, y] = Pal.C("golddark"); c[x + 1, y] = Pal.C("gold"); c[x, y + 1] = Pal.C("gold");
        }
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>The home screen's menu board: dark boards in a gold-lined wooden frame.</summary>
    static Canvas ZoomPanel(int w, int h)
    {
        var c = new Canvas(w, h);
        LitBox(c, 1, 1, w - 2, h - 2, Wood, 6, 2);
        LitBox(c, 6, 6, w - 12, h - 12, Gold, 3);
        c.Fill(9, 9, w - 18, h - 18, Pal.C("outline"));
        Planks(c, 10, 10, w - 20, h - 20, 10, Tones.Of("outline", "wooddark", "wood"), 23, 40);
        foreach (var (x, y) in new[] { (3, 3), (w - 5, 3), (3, h - 5), (w - 5, h - 5) })
        {
            c.Fill(x, y, 2, 2, Pal.C("gold"));
            c[x, y] = Pal.C("goldlight");
            c[x + 1, y + 1] = Pal.C("golddark");
        }
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// A ribbon with folded tails and the title lettered on it. Scale 2 for dialog titles
    /// (14 px letters), 1 for name ribbons. The ribbon grows to fit long titles.
    /// </summary>
    public static Canvas Ribbon(string text, Tones cloth, int scale, int minW)
    {
        var textImg = PixelFont.Render(text, scale, Pal.C("goldlight"), scale == 1 ? Pal.White : Pal.C("gold"), Pal.Outline, cloth.Dark == Pal.C("outline") ? Pal.C("shade") : cloth.Dark);
        if (scale == 1) textImg = PixelFont.Render(text, 1, Pal.White, Pal.White, Pal.Outline, Pal.Outline);
        int tail = scale == 2 ? 14 : 9;
        int bandH = textImg.H + (scale == 2 ? 8 : 5);
        int drop = scale == 2 ? 4 : 4;
        int w = Math.Max(minW, textImg.W + 2 * tail + 2 * (scale == 2 ? 14 : 8));
        int h = bandH + drop + 2;
        var c = new Canvas(w, h);
        // tails behind the band: lower, darker, notched
        foreach (bool right in new[] { false, true })
        {
            int x0 = right ? w - 1 - tail - 6 : 1, x1 = right ? w - 1 : tail + 7;
            double notch = tail * 0.45;
            var tailShape = new (double, double)[]
            {
                right ? (x0, drop + 1) : (x0, drop + 1),
                right ? (x1, drop + 1) : (x1, drop + 1),
                right ? (x1 - notch, drop + 1 + bandH / 2.0) : (x1, drop + 1 + bandH),
                right ? (x1, drop + 1 + bandH) : (x0, drop + 1 + bandH),
                right ? (x0, drop + 1 + bandH) : (x0 + notch, drop + 1 + bandH / 2.0),
            };
            c.Polygon(cloth.Mid, tailShape);
            c.Bevel(cloth.Mid, cloth.Mid, cloth.Dark);
        }
        // the fold where band and tail meet
        int bx0 = tail, bx1 = w - 1 - tail;
        c.Polygon(cloth.Dark, (bx0, bandH), (bx0 + 7, bandH), (bx0 + 7, bandH + drop + 1));
        c.Polygon(cloth.Dark, (bx1, bandH), (bx1 - 7, bandH), (bx1 - 7, bandH + drop + 1));
        // band
        c.Fill(bx0, 1, bx1 - bx0, bandH, cloth.Mid);
        c.HLine(bx0, bx1 - 1, 1, cloth.Light);
        c.HLine(bx0, bx1 - 1, 2, cloth.Light);
        c.HLine(bx0, bx1 - 1, bandH, cloth.Dark);
        var trim = scale == 2 ? Pal.C("gold") : Pal.C("goldlight");
        c.HLine(bx0 + 1, bx1 - 2, 3, trim);
        c.HLine(bx0 + 1, bx1 - 2, bandH - 2, trim);
        c.Outline(Pal.Outline);
        c.Blit(textImg, (w - textImg.W) / 2, 1 + (bandH - textImg.H) / 2 + 1);
        return c;
    }

    static Canvas Lock()
    {
        var c = new Canvas(16, 20);
        var steel = Tones.Of("stonedark", "stone", "stonelight");
        // shackle
        c.FillWhere((x, y) => y < 10 && Math.Abs(Math.Sqrt(D2(x - 8, y - 7)) - 4.3) <= 1.4, steel.Mid);
        c.Fill(2, 7, 3, 3, steel.Mid); c.Fill(11, 7, 3, 3, steel.Mid);
        c.Bevel(steel.Mid, steel.Light, steel.Dark);
        LitBox(c, 1, 9, 14, 10, Gold, 2);
        // keyhole
        c.Fill(7, 12, 2, 2, Pal.Outline);
        c[7, 14] = Pal.Outline; c[8, 14] = Pal.Outline; c[7, 15] = Pal.Outline; c[8, 15] = Pal.Outline;
        c[3, 11] = Pal.White;
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>A gold medal with a red ribbon and a check mark: a finished level.</summary>
    static Canvas Medal()
    {
        var c = new Canvas(18, 20);
        c.Polygon(Pal.C("red"), (3, 10), (8, 10), (6, 19), (4.5, 17), (2, 18));
        c.Polygon(Pal.C("red"), (10, 10), (15, 10), (16, 18), (13.5, 17), (12, 19));
        c.Bevel(Pal.C("red"), Pal.C("redlight"), Pal.C("reddark"));
        LitDisc(c, 9, 8, 7, Gold, 1.2);
        c.Ring(9, 8, 4.8, 5.6, Pal.C("golddark"));
        var tick = Canvas.FromMask(Pal.C("grass"),
            ".....##",
            "....##.",
            "##.##..",
            ".###...",
            "..#....");
        var t = new Canvas(tick.W + 2, tick.H + 2);
        t.Blit(tick, 1, 1);
        t.Outline(Pal.C("grassdark"));
        c.Blit(t, 9 - t.W / 2, 8 - t.H / 2);
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>A bar frame: outline, gold edge (when trim &gt; 0), dark trough inside.</summary>
    static Canvas BarFrame(int w, int h, int trim)
    {
        var c = new Canvas(w, h);
        if (trim > 0)
        {
            LitBox(c, 1, 1, w - 2, h - 2, Gold, 2, trim);
            c.Fill(1 + trim, 1 + trim, w - 2 - 2 * trim, h - 2 - 2 * trim, Pal.Outline);
            c.Fill(2 + trim, 2 + trim, w - 4 - 2 * trim, h - 4 - 2 * trim, Pal.C("shade"));
            c.HLine(2 + trim, w - 3 - trim, h - 3 - trim, Pal.C("stonedark"));
        }
        else
        {
            c.Fill(1, 1, w - 2, h - 2, Pal.C("shade"));
        }
        c.Outline(Pal.Outline);
        if (trim == 0)
        {
            // the frame is the outline itself
            c.Fill(0, 0, w, 1, Pal.Outline); c.Fill(0, h - 1, w, 1, Pal.Outline);
            c.Fill(0, 0, 1, h, Pal.Outline); c.Fill(w - 1, 0, 1, h, Pal.Outline);
        }
        return c;
    }

    /// <summary>A fill of one colour per row, so it stretches along x without smearing.</summary>
    static Canvas Rows(int w, int h, params string[] colors)
    {
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++) c.HLine(0, w - 1, y, Pal.C(colors[y]));
        return c;
    }

    static Canvas CountdownRing()
    {
        var c = new Canvas(24, 24);
        LitRing(c, 12, 12, 9, 11, Gold);
        c.Ring(12, 12, 8.2, 9, Pal.C("golddark"));
        // ticks at the quarter hours
        c.Fill(11, 1, 2, 2, Pal.C("goldlight")); c.Fill(11, 21, 2, 2, Pal.C("golddark"));
        c.Fill(1, 11, 2, 2, Pal.C("goldlight")); c.Fill(21, 11, 2, 2, Pal.C("golddark"));
        c.Outline(Pal.Outline);
        return c;
    }

    static Canvas CountdownFill()
    {
        // sits inside the ring; drawn see-through so the button under it still shows
        var c = new Canvas(24, 24);
        c.FillWhere((x, y) => D2(x - 12, y - 12) <= 8.5 * 8.5, (x, y) => D2(x + 0.5 - 14, y + 0.5 - 14) > 8.5 * 8.5 ? Pal.C("skypale", 0.75) : Pal.C("sealight", 0.7));
        return c;
    }

    /// <summary>The UITitle sheet: the game's name for the home screen.</summary>
    public static Sheet BuildTitle()
    {
        var s = Program.UiSheet("UITitle");
        s.Add("logo", Logo());
        return s;
    }

    static Canvas Logo()
    {
        const int w = 300, h = 84;
        var c = new Canvas(w, h);
        // "BUCCANEER": big gold letters with a deep wooden side, then "ISLES" on a ribbon
        var word = PixelFont.InkMask("BUCCANEER", 4);
        int ww = word.GetLength(0), wh = word.GetLength(1);
        int ox = (w - ww) / 2, oy = 4;
        const int depth = 4;
        for (int d = depth; d >= 1; d--)
            for (int y = 0; y < wh; y++)
                for (int x = 0; x < ww; x++)
                    if (word[x, y]) c[ox + x + d / 2, oy + y + d] = d == depth ? Pal.C("wooddark") : Pal.C("wood");
        for (int y = 0; y < wh; y++)
            for (int x = 0; x < ww; x++)
                if (word[x, y])
                {
                    var col = y < 6 ? Pal.C("goldlight") : y < wh - 8 ? Pal.C("gold") : Pal.C("golddark");
                    c[ox + x, oy + y] = col;
                }
        // a glint line across the top of each letter
        for (int y = 0; y < wh; y++)
            for (int x = 0; x < ww; x++)
                if (word[x, y] && (y == 0 || !word[x, y - 1]) && (x == 0 || !word[x - 1, y] || y < 2)) c[ox + x, oy + y] = Pal.White;
        c.Outline(Pal.Outline);
        c.Outline(Pal.C("outline"));

        var ribbon = Ribbon("ISLES", Red, 2, 150);
        int rx = (w - ribbon.W) / 2, ry = h - ribbon.H - 1;
        // crossed cutlasses behind the ribbon: hilts out below, blades up to the word
        var swords = new Canvas(w, h);
        Cutlass(swords, rx - 16, h - 6, rx + ribbon.W / 2 + 44, ry - 12);
        Cutlass(swords, rx + ribbon.W + 15, h - 6, rx + ribbon.W / 2 - 45, ry - 12);
        swords.Outline(Pal.Outline);
        var front = c;
        c = new Canvas(w, h);
        c.Blit(swords, 0, 0);
        c.Blit(ribbon, rx, ry);
        c.Blit(front, 0, 0);
        return c;
    }

    /// <summary>A cutlass from its pommel (x0, y0) to its tip, the blade bowed a little.</summary>
    static void Cutlass(Canvas c, int x0, int y0, int x1, int y1)
    {
        double len = Math.Sqrt(D2(x1 - x0, y1 - y0));
        double ux = (x1 - x0) / len, uy = (y1 - y0) / len, nx = -uy, ny = ux;
        if (ny > 0) { nx = -nx; ny = -ny; }     // bow upwards
        for (int i = 0; i <= (int)len; i++)
        {
            double t = i / len;
            double bow = Math.Sin(t * Math.PI) * 3;
            double x = x0 + ux * i + nx * bow, y = y0 + uy * i + ny * bow;
            if (i < 8)
            {
                // grip, then pommel
                var grip = i < 2 ? Pal.C("gold") : i % 2 == 0 ? Pal.C("wooddark") : Pal.C("wood");
                c.Circle(x, y, 1.6, grip);
            }
            else if (i < 10)
            {
                // cross guard
                for (int k = -4; k <= 4; k++) c[(int)Math.Round(x + nx * k), (int)Math.Round(y + ny * k)] = k < 0 ? Pal.C("goldlight") : Pal.C("gold");
            }
            else
            {
                double wdt = t > 0.92 ? 1 : 2.2;
                for (double k = -wdt; k <= wdt; k += 0.5)
                {
                    var col = k > 1.2 ? Pal.White : k < -1.2 ? Pal.C("stone") : Pal.C("stonelight");
                    c[(int)Math.Round(x + nx * k), (int)Math.Round(y + ny * k)] = col;
                }
            }
        }
    }
}
