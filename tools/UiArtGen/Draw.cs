namespace UiArtGen;

/// <summary>The shapes every family shares: lit discs, bevelled boxes, glyphs, planks.</summary>
public static class Draw
{
    /// <summary>Three tones of one hue, dark to light.</summary>
    public readonly record struct Tones(uint Dark, uint Mid, uint Light)
    {
        public static Tones Of(string dark, string mid, string light) => new(Pal.C(dark), Pal.C(mid), Pal.C(light));
    }

    public static Tones Wood => Tones.Of("wooddark", "wood", "woodlight");
    public static Tones Gold => Tones.Of("golddark", "gold", "goldlight");
    public static Tones Red => Tones.Of("reddark", "red", "redlight");
    public static Tones Green => Tones.Of("grassdark", "grass", "grasslight");
    public static Tones Sea => Tones.Of("deepsea", "sea", "sealight");
    public static Tones Stone => Tones.Of("stonedark", "stone", "stonelight");
    public static Tones Sand => Tones.Of("sanddark", "sand", "sandlight");
    public static Tones Purple => Tones.Of("purple", "purple", "purplelight");

    /// <summary>
    /// A disc lit from the top-left: a light crescent where the disc moved down-right would not
    /// reach and a dark one on the far side.
    /// </summary>
    public static void LitDisc(Canvas c, double cx, double cy, double r, Tones t, double shift = 1.5)
    {
        c.FillWhere((x, y) => D2(x - cx, y - cy) <= r * r, (x, y) =>
        {
            double px = x + 0.5, py = y + 0.5;
            if (D2(px - cx - shift, py - cy - shift) > r * r) return t.Light;
            if (D2(px - cx + shift, py - cy + shift) > r * r) return t.Dark;
            return t.Mid;
        });
    }

    /// <summary>A ring lit by the angle of each pixel: top-left light, bottom-right dark.</summary>
    public static void LitRing(Canvas c, double cx, double cy, double r0, double r1, Tones t)
    {
        c.FillWhere((x, y) => { var d = D2(x - cx, y - cy); return d <= r1 * r1 && d > r0 * r0; }, (x, y) =>
        {
            double dx = x + 0.5 - cx, dy = y + 0.5 - cy, len = Math.Sqrt(dx * dx + dy * dy);
            double lit = -(dx + dy) / (len * Math.Sqrt(2));
            return lit > 0.35 ? t.Light : lit < -0.35 ? t.Dark : t.Mid;
        });
    }

    /// <summary>A rounded box: inside test for a rectangle with corner radius r, pixel-centre coordinates.</summary>
    public static Func<double, double, bool> RoundRect(double x0, double y0, double x1, double y1, double r) => (x, y) =>
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        double cx = Math.Clamp(x, x0 + r, x1 - r), cy = Math.Clamp(y, y0 + r, y1 - r);
        return D2(x - cx, y - cy) <= r * r + 0.01;
    };

    /// <summary>Fills a shape with a top-left light edge and a bottom-right dark edge, mid tone inside.</summary>
    public static void LitShape(Canvas c, Func<double, double, bool> inside, Tones t, int edge = 1)
    {
        c.FillWhere(inside, (px, py) =>
        {
            double x = px + 0.5, y = py + 0.5;
            bool tl = !inside(x - edge, y) || !inside(x, y - edge);
            bool br = !inside(x + edge, y) || !inside(x, y + edge);
            if (br && !tl) return t.Dark;
            if (tl && !br) return t.Light;
            if (tl && br) return t.Mid;
            return t.Mid;
        });
    }

    /// <summary>A rounded box lit from the top-left.</summary>
    public static void LitBox(Canvas c, int x, int y, int w, int h, Tones t, double radius = 0, int edge = 1) =>
        LitShape(c, RoundRect(x, y, x + w, y + h, radius), t, edge);

    /// <summary>
    /// A glyph from pixel rows: '#' is the ink colour, palette letters keep their colour.
    /// It comes back outlined, with a 1-px shadow under it when a shadow colour is given.
    /// </summary>
    public static Canvas Glyph(uint ink, uint? shadow, params string[] rows)
    {
        int w = rows.Max(r => r.Length), h = rows.Length;
        var g = new Canvas(w + 2, h + 3);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < rows[j].Length; i++)
            {
                char ch = rows[j][i];
                if (ch == '.' || ch == ' ') continue;
                g[i + 1, j + 1] = ch == '#' ? ink : Pal.L(ch);
            }
        g.Outline(Pal.Outline);
        if (shadow.HasValue) g.DropShadow(shadow.Value, 0, 1);
        return g;
    }

    /// <summary>Wooden boards running across: grain lines, dark seams, a few knots at fixed spots.</summary>
    public static void Planks(Canvas c, int x, int y, int w, int h, int boardH, Tones t, int seed, int grainEvery = 10)
    {
        var rng = new Rng(seed);
        for (int j = 0; j < h; j++)
        {
            int row = j % boardH;
            for (int i = 0; i < w; i++)
            {
                uint col = row == boardH - 1 ? t.Dark : row == 0 ? t.Light : t.Mid;
                c[x + i, y + j] = col;
            }
        }
        // Grain: short dark dashes inside each board.
        for (int b = 0; b * boardH < h; b++)
        {
            int top = y + b * boardH;
            for (int k = 0; k < w / grainEvery; k++)
            {
                int gx = x + rng.Next(w - 8), gy = top + 2 + rng.Next(Math.Max(1, boardH - 4));
                int len = 3 + rng.Next(6);
                if (gy >= y + h - 1) continue;
                for (int i = 0; i < len && gx + i < x + w; i++) c[gx + i, gy] = t.Dark;
            }
        }
    }

    public static double D2(double dx, double dy) => dx * dx + dy * dy;
}

/// <summary>Small fixed random source (xorshift) so the art is the same on every machine and runtime.</summary>
public sealed class Rng(int seed)
{
    uint s = (uint)seed * 2654435761u ^ 0x9E3779B9u;

    public int Next(int max)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return max <= 0 ? 0 : (int)(s % (uint)max);
    }

    public double NextDouble() => Next(1 << 24) / (double)(1 << 24);
}
