namespace PixelArt;

/// An ARGB pixel buffer with the drawing operations pixel art needs. Colour 0 is transparent.
/// Shapes write their colour as it is (a see-through colour replaces what was there, it does
/// not blend); Plot, Rows and Blit skip transparent pixels so layers can be stamped over each other.
/// Shapes sample at pixel centres: a pixel is inside when its centre (x + 0.5, y + 0.5) is.
public sealed class Canvas
{
    public int W { get; }
    public int H { get; }
    readonly uint[] px;

    public Canvas(int w, int h)
    {
        if (w <= 0 || h <= 0) throw new ArgumentException($"canvas size {w}x{h}");
        W = w; H = h; px = new uint[w * h];
    }

    public bool In(int x, int y) => x >= 0 && y >= 0 && x < W && y < H;

    /// Reads 0 outside the canvas; writes outside it are dropped.
    public uint this[int x, int y]
    {
        get => In(x, y) ? px[y * W + x] : 0u;
        set { if (In(x, y)) px[y * W + x] = value; }
    }

    public bool Has(int x, int y) => this[x, y] >> 24 != 0;

    public void Plot(int x, int y, uint c) { if (c >> 24 != 0) this[x, y] = c; }

    public Canvas Clone()
    {
        var c = new Canvas(W, H);
        Array.Copy(px, c.px, px.Length);
        return c;
    }

    public void Fill(uint c) => Array.Fill(px, c);

    public void Fill(int x, int y, int w, int h, uint c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) this[i, j] = c;
    }

    public void Clear(int x, int y, int w, int h) => Fill(x, y, w, h, 0u);

    public void HLine(int x0, int x1, int y, uint c) { for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) this[x, y] = c; }
    public void VLine(int x, int y0, int y1, uint c) { for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) this[x, y] = c; }

    public void Line(int x0, int y0, int x1, int y1, uint c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1, dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            this[x0, y0] = c;
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// Sets every pixel whose centre lies inside the shape; the colour may depend on the pixel.
    public void FillWhere(Func<double, double, bool> inside, Func<int, int, uint> color)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (inside(x + 0.5, y + 0.5)) this[x, y] = color(x, y);
    }

    public void FillWhere(Func<double, double, bool> inside, uint c) => FillWhere(inside, (_, _) => c);

    public void Ellipse(double cx, double cy, double rx, double ry, uint c)
    {
        for (int y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            for (int x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                double dx = (x + 0.5 - cx) / rx, dy = (y + 0.5 - cy) / ry;
                if (dx * dx + dy * dy <= 1.0) this[x, y] = c;
            }
    }

    public void Circle(double cx, double cy, double r, uint c) => Ellipse(cx, cy, r, r, c);

    /// Ring between radius r0 (not included) and r1.
    public void Ring(double cx, double cy, double r0, double r1, uint c) =>
        FillWhere((x, y) => { var d = Sq(x - cx) + Sq(y - cy); return d <= r1 * r1 && d > r0 * r0; }, c);

    /// Ring between radius r0 and r1 (both included), limited to an angle range in degrees (0 = right, counter-clockwise on screen).
    public void Arc(double cx, double cy, double r0, double r1, double a0, double a1, uint c)
    {
        for (int y = (int)Math.Floor(cy - r1); y <= (int)Math.Ceiling(cy + r1); y++)
            for (int x = (int)Math.Floor(cx - r1); x <= (int)Math.Ceiling(cx + r1); x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy, d = Math.Sqrt(dx * dx + dy * dy);
                if (d < r0 || d > r1) continue;
                double a = Math.Atan2(-dy, dx) * 180 / Math.PI;
                if (InRange(a, a0, a1)) this[x, y] = c;
            }
    }

    static bool InRange(double a, double a0, double a1)
    {
        if (a1 - a0 >= 360) return true;
        double span = ((a1 - a0) % 360 + 360) % 360;
        double d = ((a - a0) % 360 + 360) % 360;
        return d <= span;
    }

    /// A round-capped stroke of the given width between two points.
    public void Stroke(double x0, double y0, double x1, double y1, double width, uint c)
    {
        double len = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        int steps = Math.Max(1, (int)Math.Ceiling(len * 3));
        double r = width / 2.0;
        for (int i = 0; i <= steps; i++)
        {
            double t = (double)i / steps;
            Circle(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, r, c);
        }
    }

    /// Scanline fill of a polygon given as x,y pairs. (Polygon below tests each pixel centre instead;
    /// the two differ by a pixel on some edges, and the committed art depends on which one drew it.)
    public void Poly(uint c, params double[] pts)
    {
        int n = pts.Length / 2;
        double minY = double.MaxValue, maxY = double.MinValue;
        for (int i = 0; i < n; i++) { minY = Math.Min(minY, pts[i * 2 + 1]); maxY = Math.Max(maxY, pts[i * 2 + 1]); }
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            double sy = y + 0.5;
            var xs = new List<double>();
            for (int i = 0; i < n; i++)
            {
                double ax = pts[i * 2], ay = pts[i * 2 + 1], bx = pts[(i + 1) % n * 2], by = pts[(i + 1) % n * 2 + 1];
                if ((ay <= sy && by > sy) || (by <= sy && ay > sy))
                    xs.Add(ax + (sy - ay) / (by - ay) * (bx - ax));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)Math.Ceiling(xs[k] - 0.5); x <= (int)Math.Floor(xs[k + 1] - 0.5); x++) this[x, y] = c;
        }
    }

    /// Even-odd polygon fill, the corners given as points.
    public void Polygon(uint c, params (double X, double Y)[] pts) => FillWhere((x, y) => InPolygon(pts, x, y), c);

    public static bool InPolygon((double X, double Y)[] pts, double x, double y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > y) != (pts[j].Y > y) &&
                x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// Stamps pixel rows (one letter of the palette legend per pixel) with their top-left at (dx, dy).
    public void Rows(string[] rows, int dx, int dy, bool flipX = false)
    {
        for (int y = 0; y < rows.Length; y++)
        {
            var r = rows[y];
            for (int x = 0; x < r.Length; x++)
            {
                int tx = flipX ? dx + r.Length - 1 - x : dx + x;
                Plot(tx, dy + y, Pal.L(r[x]));
            }
        }
    }

    /// Pixel rows where any character other than '.' or ' ' means one given colour.
    public void Mask(int x, int y, uint c, params string[] rows)
    {
        for (int j = 0; j < rows.Length; j++)
            for (int i = 0; i < rows[j].Length; i++)
                if (rows[j][i] != '.' && rows[j][i] != ' ') this[x + i, y + j] = c;
    }

    public static Canvas FromRows(params string[] rows)
    {
        var c = new Canvas(rows.Max(r => r.Length), rows.Length);
        c.Rows(rows, 0, 0);
        return c;
    }

    public static Canvas FromMask(uint color, params string[] rows)
    {
        var c = new Canvas(rows.Max(r => r.Length), rows.Length);
        c.Mask(0, 0, color, rows);
        return c;
    }

    /// Draws src over this canvas; shear shifts each row of src by round(shear * rowsAboveBottom / src.H).
    public void Blit(Canvas src, int dx, int dy, bool flipX = false, double shear = 0)
    {
        for (int y = 0; y < src.H; y++)
        {
            int shift = shear == 0 ? 0 : (int)Math.Round(shear * (src.H - 1 - y) / Math.Max(1, src.H - 1));
            for (int x = 0; x < src.W; x++)
                Plot(dx + x + shift, dy + y, src[flipX ? src.W - 1 - x : x, y]);
        }
    }

    public void BlitCentered(Canvas src, double cx, double cy) =>
        Blit(src, (int)Math.Round(cx - src.W / 2.0), (int)Math.Round(cy - src.H / 2.0));

    /// Rings every shape with a 1-pixel line: transparent pixels next to drawn ones get the colour
    /// (4-neighbour, so corners stay round, unless diagonals are asked for).
    public void Outline(uint c, bool diagonals = false)
    {
        var src = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (src.Has(x, y)) continue;
                bool near = src.Has(x - 1, y) || src.Has(x + 1, y) || src.Has(x, y - 1) || src.Has(x, y + 1);
                if (!near && diagonals)
                    near = src.Has(x - 1, y - 1) || src.Has(x + 1, y - 1) || src.Has(x - 1, y + 1) || src.Has(x + 1, y + 1);
                if (near) this[x, y] = c;
            }
    }

    /// An outlined copy (the palette's outline colour unless another is given).
    public Canvas Outlined(uint? color = null, bool corners = false)
    {
        var r = Clone();
        r.Outline(color ?? Pal.Outline, corners);
        return r;
    }

    /// Light from the top-left: middle shades on a top/left edge turn light, on a bottom/right edge dark.
    public Canvas Shaded(int darkDepth = 1)
    {
        var r = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                uint c = this[x, y];
                if (c == 0 || !Pal.HasRamp(c)) continue;
                bool dark = false;
                for (int d = 1; d <= darkDepth && !dark; d++) dark = !Has(x + d, y) || !Has(x, y + d);
                bool light = !Has(x - 1, y) || !Has(x, y - 1);
                if (dark) r[x, y] = Pal.Dark(c);
                else if (light) r[x, y] = Pal.Light(c);
            }
        return r;
    }

    /// Light from the top-left on one colour: pixels of it whose upper or left neighbour is not
    /// that colour become light, those whose lower or right neighbour is not become dark.
    public void Bevel(uint of, uint light, uint dark)
    {
        var src = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (src[x, y] != of) continue;
                bool top = src[x, y - 1] != of || src[x - 1, y] != of;
                bool bottom = src[x, y + 1] != of || src[x + 1, y] != of;
                if (bottom && !top) this[x, y] = dark;
                else if (top && !bottom) this[x, y] = light;
            }
    }

    /// Puts a shadow colour under and right of every drawn pixel, where nothing is drawn yet.
    public void DropShadow(uint c, int dx = 1, int dy = 1)
    {
        var src = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (src.Has(x, y) && !src.Has(x + dx, y + dy)) this[x + dx, y + dy] = c;
    }

    public void Replace(uint from, uint to)
    {
        for (int i = 0; i < px.Length; i++) if (px[i] == from) px[i] = to;
    }

    /// A copy with every drawn pixel passed through f.
    public Canvas Map(Func<uint, uint> f)
    {
        var r = new Canvas(W, H);
        for (int i = 0; i < px.Length; i++) r.px[i] = px[i] == 0 ? 0 : f(px[i]);
        return r;
    }

    /// Every pixel, drawn or not, replaced in place by f(x, y, pixel).
    public void Recolor(Func<int, int, uint, uint> f)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) px[y * W + x] = f(x, y, px[y * W + x]);
    }

    /// Every drawn pixel in one colour, for silhouettes and masks.
    public Canvas Silhouette(uint c) => Map(_ => c);

    public Canvas FlipX()
    {
        var r = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) r[W - 1 - x, y] = this[x, y];
        return r;
    }

    /// Quarter turn counter-clockwise: the top goes to the left.
    public Canvas RotCCW()
    {
        var r = new Canvas(H, W);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) r[y, W - 1 - x] = this[x, y];
        return r;
    }

    /// The same picture with n empty pixels added on every side (room for an outline).
    public Canvas Pad(int n)
    {
        var r = new Canvas(W + 2 * n, H + 2 * n);
        r.Blit(this, n, n);
        return r;
    }

    public Canvas Crop(int x0, int y0, int w, int h)
    {
        var r = new Canvas(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) r[x, y] = this[x0 + x, y0 + y];
        return r;
    }

    /// Bounding box of the drawn pixels, or an empty box.
    public (int x, int y, int w, int h) Bounds()
    {
        int x0 = W, y0 = H, x1 = -1, y1 = -1;
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++)
                if (Has(x, y)) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return x1 < 0 ? (0, 0, 0, 0) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    public Canvas Scaled(int k)
    {
        var r = new Canvas(W * k, H * k);
        for (int y = 0; y < r.H; y++) for (int x = 0; x < r.W; x++) r[x, y] = this[x / k, y / k];
        return r;
    }

    /// Rotation by any angle with nearest-neighbour sampling around (cx, cy); degrees, clockwise on screen.
    public Canvas Rotated(double deg, double cx, double cy)
    {
        var r = new Canvas(W, H);
        double a = -deg * Math.PI / 180, cs = Math.Cos(a), sn = Math.Sin(a);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                double sx = cx + dx * cs - dy * sn, sy = cy + dx * sn + dy * cs;
                r[x, y] = this[(int)Math.Floor(sx), (int)Math.Floor(sy)];
            }
        return r;
    }

    static double Sq(double v) => v * v;
}

/// A small fixed-seed generator so scattered details land in the same place on every run.
public sealed class Rand(uint seed)
{
    uint s = seed == 0 ? 0x9E3779B9u : seed;
    public uint Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s; }
    public double D() => Next() / 4294967296.0;
    public double Range(double a, double b) => a + (b - a) * D();
    public int Int(int a, int bExclusive) => a + (int)(Next() % (uint)(bExclusive - a));
}
