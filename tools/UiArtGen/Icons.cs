/*
 * Draws the icons, slider parts and larger item pictures in code. Build takes a sheet from
 * Program.UiSheet, draws each icon, centres it on a 16x16 canvas through Fit16 and adds it by
 * name; slider parts keep their own sizes. The drawing methods share no changing state: each
 * paints a canvas of its own and returns it, so other code can call them directly, as Map does
 * with Skull. Shapes mostly stay one pixel inside the canvas, which leaves room for the outline
 * drawn after them. The palette must be loaded first, because Pal.C throws on an unknown name.
 */
using static UiArtGen.Draw;

namespace UiArtGen;

public enum PotionKind { Health, Speed, Attack }

/// <summary>
/// The 16x16 icons (sheet UIIcons) and the item pictures they share with buttons and popups:
/// coin, golden skull, potions, heart, star, chest. Items are drawn by code at any size so the
/// popups can show them large at the same pixel density.
/// </summary>
public static class Icons
{
    public static Sheet Build()
    {
        var s = Program.UiSheet("UIIcons");
        s.Add("icon_coin", Fit16(Coin(14)));
        s.Add("icon_skull", Fit16(Skull(14, Gold, Pal.C("wooddark"))));
        s.Add("icon_health_potion", Fit16(Potion(PotionKind.Health, 16)));
        s.Add("icon_speed_potion", Fit16(Potion(PotionKind.Speed, 16)));
        s.Add("icon_attack_potion", Fit16(Potion(PotionKind.Attack, 16)));
        s.Add("icon_speed", Fit16(Bolt()));
        s.Add("icon_health", Fit16(Heart(14)));
        s.Add("icon_strength", Fit16(Sword()));
        s.Add("icon_chest", Fit16(Chest(16, 14)));
        s.Add("icon_enemy", Fit16(CrossedSwords()));
        s.Add("icon_music", Fit16(Note()));
        s.Add("icon_effect", Fit16(Speaker()));

        s.Add("slider_track", SliderTrack(), border: [5, 4, 5, 4]);
        // The pivot is the middle of the left edge, so a widened fill grows to the right from a
        // fixed start.
        s.Add("slider_fill", SliderFill(), 0, 0.5, border: [3, 2, 3, 2]);
        s.Add("slider_handle", SliderHandle());
        return s;
    }

    /// <summary>
    /// Sources differ in size, for example 15x13 for the small heart and 14x16 for the bolt;
    /// centring them on (8, 8) gives each icon the same cell. A source larger than 16x16 would not
    /// fit.
    /// </summary>
    static Canvas Fit16(Canvas src)
    {
        var c = new Canvas(16, 16);
        c.BlitCentered(src, 8, 8);
        return c;
    }

    /// <summary>A gold coin of diameter d (outline included) with a raised rim and a skull-and-bones stamp.</summary>
    public static Canvas Coin(int d)
    {
        var c = new Canvas(d, d);
        double r = d / 2.0, cx = r, cy = r;
        // Radius r - 1 keeps the disc off the canvas edge, so the outline still fits inside
        // diameter d.
        LitDisc(c, cx, cy, r - 1, Gold, Math.Max(1, d / 12.0));
        // inner rim: a darker ring, then the face
        c.Ring(cx, cy, r - 1 - Math.Max(1.5, d / 7.0), r - 1 - Math.Max(1, d / 10.0), Pal.C("golddark"));
        // Width of the stamp's highlights: one pixel up to d = 27, two from 28.
        int m = Math.Max(1, d / 14);
        if (d >= 12)
        {
            // stamp: a plain bar mark reading as an engraved letter at small sizes
            int h = (int)Math.Round(d * 0.36), w = Math.Max(2, d / 7);
            // For d = 14 the bar is 2 wide and 5 high at (6, 4): the top is 7 - 2.5 = 4.5, and
            // Math.Round takes halves to the even number.
            int x0 = (int)Math.Round(cx - w / 2.0), y0 = (int)Math.Round(cy - h / 2.0);
            c.Fill(x0, y0, w, h, Pal.C("golddark"));
            // One-pixel ticks at the top left and bottom right, with a light column along the
            // right side, make the bar look cut into the metal.
            c.Fill(x0 - m, y0 - 1, m, 1, Pal.C("goldlight"));
            c.Fill(x0 + w, y0 + h, m, 1, Pal.C("goldlight"));
            c.Fill(x0 + w, y0, m, h, Pal.C("goldlight"));
        }
        // glint
        c[(int)(cx - r * 0.45), (int)(cy - r * 0.45)] = Pal.White;
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// Hand-drawn 12x12 skull for small sizes, where the computed shape has too few pixels to read.
    /// The letters stand for tones of the bone argument, not palette colours, so one drawing serves
    /// gold and stone alike.
    /// </summary>
    static readonly string[] SmallSkullRows =
    [
        "...YYYYYY...",
        ".YYYGGGGGGg.",
        "YYGGGGGGGGGg",
        "YGGGGGGGGGGg",
        "YG111GG111Gg",
        "YG111GG111Gg",
        "YGG1GGGG1GGg",
        ".GGGG11GGGg.",
        "..gGGGGGGg..",
        "..GGGGGGGg..",
        "..GG1GG1Gg..",
        "...gggggg...",
    ];

    /// <summary>A skull of about size x size: round cranium, jaw with teeth, dark eye holes.</summary>
    public static Canvas Skull(int size, Tones bone, uint holes)
    {
        // Any size up to 14 returns the same 14x14 canvas; above that the canvas is size + 2
        // square. Callers should place the result by its W and H, as Map does, not by the size
        // they asked for.
        if (size <= 14)
        {
            var small = new Canvas(14, 14);
            for (int j = 0; j < SmallSkullRows.Length; j++)
                for (int i = 0; i < SmallSkullRows[j].Length; i++)
                {
                    var col = SmallSkullRows[j][i] switch
                    {
                        'Y' => bone.Light, 'G' => bone.Mid, 'g' => bone.Dark, '1' => holes, _ => 0u,
                    };
                    // The offset of 1 centres the 12x12 rows in the 14x14 canvas and leaves the
                    // border free for the outline; zero means a transparent cell and is skipped.
                    if (col != 0) small[i + 1, j + 1] = col;
                }
            small.Outline(Pal.Outline);
            return small;
        }
        var c = new Canvas(size + 2, size + 2);
        double s = size, cx = (size + 2) / 2.0, top = 1;
        // The cranium's radius is 0.46 of the size and its top touches row 1. For size 44 that
        // gives radius 20.24 and centre y 21.24; the jaw starts inside the circle, so the two
        // merge into one lit shape.
        double cr = s * 0.46, ccy = top + cr;
        Func<double, double, bool> cranium = (x, y) => D2(x - cx, y - ccy) <= cr * cr;
        Func<double, double, bool> jaw = RoundRect(cx - s * 0.27, ccy + cr * 0.45, cx + s * 0.27, top + s - 0.2, Math.Max(1, s * 0.08));
        LitShape(c, (x, y) => cranium(x, y) || jaw(x, y), bone, Math.Max(1, size / 14));
        double er = Math.Max(1.3, s * 0.13), ey = ccy + cr * 0.12, ex = s * 0.19;
        c.Circle(cx - ex, ey, er, holes);
        c.Circle(cx + ex, ey, er, holes);
        // nose
        int nx = (int)Math.Floor(cx - 0.5), ny = (int)Math.Round(ey + er + 0.3);
        c[nx, ny] = holes; c[nx + 1, ny] = holes;
        if (size >= 20) { c[nx, ny - 1] = holes; c[nx + 1, ny - 1] = holes; c[nx - 1, ny] = holes; c[nx + 2, ny] = holes; }
        // teeth: dark gaps across the jaw's lower half
        int jy0 = (int)Math.Round(top + s - s * 0.16), jy1 = (int)Math.Round(top + s - 1);
        // Wider spacing from size 20 keeps the teeth apart. At size 44 the gaps fall at x = 14,
        // 17, 20, 23, 26 and 29.
        int step = size >= 20 ? 3 : 2;
        for (int x = (int)Math.Round(cx - s * 0.2); x <= cx + s * 0.2; x += step)
            c.VLine(x, jy0, jy1, bone.Dark);
        // eye shine makes the skull read as gold rather than a blob
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// Attack has no case of its own and takes the default arm, so a new kind would also come out
    /// green until it gets a case here.
    /// </summary>
    public static Tones Liquid(PotionKind k) => k switch
    {
        PotionKind.Health => Tones.Of("reddark", "red", "redlight"),
        PotionKind.Speed => Tones.Of("bluedark", "blue", "cyan"),
        _ => Tones.Of("grassdark", "potiongreen", "grasslight"),
    };

    /// <summary>A round flask with cork, about h pixels tall; the liquid colour tells the kind.</summary>
    public static Canvas Potion(PotionKind kind, int h)
    {
        int w = (int)Math.Round(h * 0.8);
        var c = new Canvas(w, h);
        double cx = w / 2.0;
        // For h = 16 the canvas is 13 wide, so r = 5.5 and cy = 9.5. The body then ends at y = 15,
        // leaving the last row for the outline.
        double r = w / 2.0 - 1;                       // body radius
        double cy = h - 1 - r;                        // body centre
        double neckW = Math.Max(2, Math.Round(w * 0.3)), neckTop = Math.Max(1, h * 0.14) + Math.Max(2, h * 0.14);
        double corkTop = 1, corkH = Math.Max(2, Math.Round(h * 0.16));
        var glass = Tones.Of("sky", "skypale", "white");
        var liquid = Liquid(kind);
        // The liquid's surface lies a quarter radius above the body's centre: 9.5 - 1.375 = 8.125
        // for h = 16.
        double level = cy - r * 0.25;
        Func<double, double, bool> body = (x, y) => D2(x - cx, y - cy) <= r * r;
        // The neck starts half a pixel above the cork's lower edge and runs down to the body's
        // centre, so no gap opens at either joint.
        Func<double, double, bool> neck = (x, y) => Math.Abs(x - cx) <= neckW / 2 && y >= corkTop + corkH - 0.5 && y <= cy;
        c.FillWhere((x, y) => body(x, y) || neck(x, y), (x, y) =>
        {
            // The colour is judged at the pixel's centre, hence the added half.
            double px = x + 0.5, py = y + 0.5;
            if (body(px, py) && py > level)
            {
                // A pixel is dark if a step of 1.5 right and down leaves the circle, which shades
                // a crescent at the lower right. This test comes before the surface test, so the
                // shade also wins at the surface's right end.
                if (D2(px - cx + 1.5, py - cy + 1.5) > r * r) return liquid.Dark;
                // A band 1.2 high marks the surface; for h = 16 it catches row 8 only, whose
                // centre is 8.5.
                if (py < level + 1.2) return liquid.Light;
                return liquid.Mid;
            }
            return py < level && Math.Abs(px - cx) < r * 0.5 ? glass.Mid : glass.Dark;
        });
        // bubbles and shine
        c[(int)(cx + r * 0.25), (int)(cy + r * 0.3)] = liquid.Light;
        if (h >= 24) c[(int)(cx - r * 0.1), (int)(cy + r * 0.55)] = liquid.Light;
        int sx = (int)Math.Round(cx - r * 0.55), sy = (int)Math.Round(cy - r * 0.1);
        c[sx, sy] = Pal.White; c[sx, sy + 1] = Pal.White;
        if (h >= 24) { c[sx, sy + 2] = Pal.White; c[sx + 1, sy - 1] = Pal.White; }
        // cork
        int cw = (int)neckW + 2;
        // Drawn after the glass so that it covers the top of the neck, two pixels wider than the
        // neck.
        LitBox(c, (int)Math.Round(cx - cw / 2.0), (int)corkTop, cw, (int)corkH, Wood);
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// 13x11 rows, placed at (1, 1) on a 15x13 canvas so that one free pixel remains on each side
    /// for the outline.
    /// </summary>
    static readonly string[] SmallHeartRows =
    [
        "..rrr...rrr..",
        ".rqqrr.rrrrr.",
        "rqwqrrrrrrrrR",
        "rqqrrrrrrrrrR",
        "rrrrrrrrrrrrR",
        ".rrrrrrrrrrR.",
        "..rrrrrrrrR..",
        "...rrrrrrR...",
        "....rrrrR....",
        ".....rrR.....",
        "......R......",
    ];

    /// <summary>A heart of about size x size, lit from the top-left with a white glint.</summary>
    public static Canvas Heart(int size, Tones? tones = null)
    {
        // The fixed drawing has its own reds, so a caller that passes tones gets the computed
        // heart even at small sizes.
        if (size <= 15 && tones == null)
        {
            var small = new Canvas(15, 13);
            small.Rows(SmallHeartRows, 1, 1);
            small.Outline(Pal.Outline);
            return small;
        }
        var c = new Canvas(size, size);
        double s = size - 2, o = 1;
        double r = s * 0.255;
        // Two circles form the lobes and a triangle the point. They overlap, so the union has no
        // seam: for size 32, circles of radius 7.65 sit at y = 9.4 and the triangle starts at y =
        // 11.8.
        Func<double, double, bool> heart = (x, y) =>
            D2(x - (o + s * 0.26), y - (o + s * 0.28)) <= r * r ||
            D2(x - (o + s * 0.74), y - (o + s * 0.28)) <= r * r ||
            Canvas.InPolygon([(o + s * 0.01, o + s * 0.36), (o + s * 0.99, o + s * 0.36), (o + s * 0.5, o + s * 0.97)], x, y);
        LitShape(c, heart, tones ?? Red);
        c[(int)(o + s * 0.22), (int)(o + s * 0.25)] = Pal.White;
        c[(int)(o + s * 0.22) + 1, (int)(o + s * 0.25)] = Pal.White;
        c[(int)(o + s * 0.22), (int)(o + s * 0.25) + 1] = Pal.White;
        c.Outline(Pal.Outline);
        return c;
    }

    static readonly string[] SmallStarRows =
    [
        "...YG...",
        "...YG...",
        "YYYYGGGg",
        ".YGGGGg.",
        "..GGGg..",
        "..GGGg..",
        ".GG..Gg.",
        ".G....g.",
    ];

    /// <summary>A five-pointed star, size x size with its outline; unlit stars are grey stone.</summary>
    public static Canvas Star(int size, bool on)
    {
        // Sizes up to 12 all give a 10x10 canvas: the 8x8 rows plus a one-pixel margin.
        if (size <= 12)
        {
            var small = new Canvas(10, 10);
            var t0 = on ? Gold : Stone;
            for (int j = 0; j < 8; j++)
                for (int i = 0; i < 8; i++)
                {
                    var col = SmallStarRows[j][i] switch { 'Y' => t0.Light, 'G' => t0.Mid, 'g' => t0.Dark, _ => 0u };
                    if (col != 0) small[i + 1, j + 1] = col;
                }
            small.Outline(Pal.Outline);
            return small;
        }
        var c = new Canvas(size, size);
        // The centre is lowered by 4% because the top arm reaches a full R upwards while the lower
        // arms reach only about 0.81 R down.
        double cx = size / 2.0, cy = size / 2.0 + size * 0.04, R = size / 2.0 - 1, ri = R * 0.45;
        var pts = new (double, double)[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, with even indexes on the outer radius and
            // odd ones on the inner, so the ten points trace the edge in order.
            double a = -Math.PI / 2 + i * Math.PI / 5, rr = i % 2 == 0 ? R : ri;
            pts[i] = (cx + rr * Math.Cos(a), cy + rr * Math.Sin(a));
        }
        var t = on ? Gold : Stone;
        c.FillWhere((x, y) => Canvas.InPolygon(pts, x, y), (x, y) =>
        {
            // facets: the half of each arm turned to the light is lighter
            double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
            // Positive towards the upper left. For size 32, above 3.84 is light, below -4.48 is
            // dark, and the band between is mid.
            double lit = -(dx + dy);
            return lit > size * 0.12 ? t.Light : lit < -size * 0.14 ? t.Dark : t.Mid;
        });
        if (on && size >= 14)
        {
            c[(int)(cx - 1), (int)(cy - R * 0.45)] = Pal.White;
            c[(int)(cx - 1), (int)(cy - R * 0.45) + 1] = Pal.White;
        }
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>A treasure chest w x h: rounded lid, gold bands and lock.</summary>
    public static Canvas Chest(int w, int h)
    {
        var c = new Canvas(w, h);
        int lidH = (int)Math.Round(h * 0.42);
        LitShape(c, RoundRect(1, 1, w - 1, 1 + lidH, Math.Max(1, w * 0.18)), Wood);
        // The body starts on the row below the lid and stops one short of the canvas edge: for
        // 16x14, lidH = 6 and the body fills rows 7 to 12.
        LitBox(c, 1, lidH + 1, w - 2, h - lidH - 2, Wood);
        var gold = Pal.C("gold");
        c.HLine(1, w - 2, lidH, Pal.C("wooddark"));
        int band = Math.Max(1, w / 8);
        for (int b = 0; b < band; b++)
        {
            // The bands mirror each other: at w = 16 they cover columns 4-5 and 10-11. Column 4 is
            // the light edge and column 10 the dark one.
            c.VLine(2 + b + band, 1, h - 2, b == 0 ? Pal.C("goldlight") : gold);
            c.VLine(w - 3 - b - band, 1, h - 2, b == band - 1 ? Pal.C("golddark") : gold);
        }
        // lock plate
        int lw = Math.Max(2, w / 5), lx = w / 2 - lw / 2, ly = lidH - 1;
        LitBox(c, lx, ly, lw, Math.Max(3, h / 4), Gold);
        c[lx + lw / 2, ly + 2] = Pal.Outline;
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>A lightning bolt for speed.</summary>
    public static Canvas Bolt()
    {
        var c = new Canvas(14, 16);
        // Bevel gets this same blue as its first argument, so change the two together.
        c.Polygon(Pal.C("blue"), (8.5, 1), (2.5, 9), (6.5, 9), (4.5, 15), (11.5, 6.5), (7.5, 6.5), (10.5, 1));
        c.Bevel(Pal.C("blue"), Pal.C("cyan"), Pal.C("bluedark"));
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>
    /// 13x13 rows shared by Sword and CrossedSwords; an edit here changes both icons.
    /// </summary>
    static readonly string[] SwordRows =
    [
        "...........uw",
        "..........uwu",
        ".........uwu.",
        "........uwu..",
        ".......uwu...",
        "......uwu....",
        ".....uwu.....",
        "..Y.uwu......",
        "..Yywu.......",
        "...Yy........",
        "..N.yyY......",
        ".Nn...Y......",
        "Nn...........",
    ];

    /// <summary>A straight sword, blade up-right: strength.</summary>
    public static Canvas Sword()
    {
        var c = new Canvas(15, 15);
        c.Rows(SwordRows, 1, 1);
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>Two crossed swords: enemies.</summary>
    public static Canvas CrossedSwords()
    {
        var a = new Canvas(16, 16);
        a.Rows(SwordRows, 1, 1);
        var b = a.FlipX();
        var c = new Canvas(16, 16);
        c.Blit(a, 0, 0);
        c.Blit(b, 0, 0);
        // the hilts cross over the blades
        for (int y = 8; y < 16; y++) for (int x = 0; x < 16; x++) if (a.Has(x, y) && y > 9) c[x, y] = a[x, y];
        c.Outline(Pal.Outline);
        return c;
    }

    /// <summary>Two beamed notes: music.</summary>
    public static Canvas Note()
    {
        var c = Glyph(Pal.C("gold"), null,
            "...#########",
            "...#########",
            "...##.....##",
            "...##.....##",
            "...##.....##",
            "...##.....##",
            "...##.....##",
            ".####...####",
            "#####..#####",
            "#####..#####",
            ".###....###.");
        c.Bevel(Pal.C("gold"), Pal.C("goldlight"), Pal.C("golddark"));
        return c;
    }

    /// <summary>A speaker with two sound waves: effects.</summary>
    public static Canvas Speaker()
    {
        var c = new Canvas(16, 15);
        var gold = Pal.C("gold");
        c.Fill(1, 5, 3, 5, gold);
        c.Polygon(gold, (3.5, 5), (8, 1), (8, 14), (3.5, 10));
        // Each wave is the part right of a limit of a ring around (8, 7.5). The rings span
        // distances 2.5 to 3.9 and 5.1 to 6.5, which leaves a gap between them and ends at x =
        // 14.5, inside the 16-pixel canvas.
        c.FillWhere((x, y) => x > 9.5 && Math.Abs(Math.Sqrt(D2(x - 8, y - 7.5)) - 3.2) < 0.7, gold);
        c.FillWhere((x, y) => x > 10.5 && Math.Abs(Math.Sqrt(D2(x - 8, y - 7.5)) - 5.8) < 0.7, gold);
        c.Bevel(gold, Pal.C("goldlight"), Pal.C("golddark"));
        c.Outline(Pal.Outline);
        return c;
    }

    static Canvas SliderTrack()
    {
        var c = new Canvas(64, 10);
        c.Fill(1, 1, 62, 8, Pal.C("wooddark"));
        // The groove covers columns 2-61 and rows 2-7, which is 60x6, the size of SliderFill's
        // canvas.
        c.Fill(2, 2, 60, 2, Pal.C("shade"));
        c.Fill(2, 4, 60, 3, Pal.C("outline"));
        c.HLine(2, 61, 7, Pal.C("wood"));
        c.Outline(Pal.Outline);
        // round the ends a little
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 9), (63, 9), (1, 1), (62, 1), (1, 8), (62, 8) })
            c[x, y] = x is 0 or 63 || y is 0 or 9 ? 0u : Pal.Outline;
        return c;
    }

    static Canvas SliderFill()
    {
        // rows of one colour each, so it stretches cleanly along x
        var c = new Canvas(60, 6);
        string[] rows = ["goldlight", "gold", "gold", "gold", "golddark", "golddark"];
        for (int y = 0; y < 6; y++) c.HLine(0, 59, y, Pal.C(rows[y]));
        return c;
    }

    static Canvas SliderHandle()
    {
        var c = new Canvas(14, 16);
        LitBox(c, 1, 1, 12, 14, Gold, 3);
        // Each dark column has a light one to its right, which reads as two engraved grip lines.
        c.VLine(5, 4, 11, Pal.C("golddark"));
        c.VLine(8, 4, 11, Pal.C("golddark"));
        c.VLine(6, 4, 11, Pal.C("goldlight"));
        c.VLine(9, 4, 11, Pal.C("goldlight"));
        c.Outline(Pal.Outline);
        return c;
    }
}
