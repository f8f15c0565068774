/*
 * Holds a picture in memory and offers the drawing, compositing and copying steps that build
 * sprites. Most shapes go through FillWhere, which tests pixel centres and writes through Set; Set
 * and Get check the bounds, so drawing beyond an edge is clipped. Colours replace what was there
 * and are not blended, even when translucent. Outline, Bevel and DropShadow read from a clone
 * while writing here, so their own output does not feed back into the result. FlipX, Crop, Scaled
 * and Silhouette leave this canvas alone and return a new one.
 */
namespace UiArtGen;

/// <summary>An RGBA pixel grid with the few drawing operations the UI art needs.</summary>
public sealed class Canvas
{
    public int W { get; }
    public int H { get; }
    /// <summary>
    /// Row by row, with pixel (x, y) at index y * W + x.
    /// </summary>
    readonly Rgba[] px;

    public Canvas(int w, int h)
    {
        // Refuses empty sizes, which also catches Crop and Scaled calls that would give an empty
        // picture.
        if (w <= 0 || h <= 0) throw new ArgumentException($"canvas size {w}x{h}");
        W = w; H = h; px = new Rgba[w * h];
    }

    public bool In(int x, int y) => x >= 0 && y >= 0 && x < W && y < H;
    /// <summary>
    /// Outside the canvas reads as transparent, so the neighbour tests below need no special case
    /// at the borders.
    /// </summary>
    public Rgba Get(int x, int y) => In(x, y) ? px[y * W + x] : Rgba.None;
    /// <summary>
    /// Any alpha above zero counts, so translucent pixels are outlined and cast shadows like opaque
    /// ones.
    /// </summary>
    public bool Solid(int x, int y) => Get(x, y).A > 0;
    public void Set(int x, int y, Rgba c) { if (In(x, y)) px[y * W + x] = c; }

    public Canvas Clone()
    {
        var c = new Canvas(W, H);
        Array.Copy(px, c.px, px.Length);
        return c;
    }

    public void Fill(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    public void Clear(int x, int y, int w, int h) => Fill(x, y, w, h, Rgba.None);

    /// <summary>
    /// Both ends are drawn, and they may come in either order.
    /// </summary>
    public void HLine(int x0, int x1, int y, Rgba c) { for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c); }
    public void VLine(int x, int y0, int y1, Rgba c) { for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) Set(x, y, c); }

    /// <summary>
    /// Bresenham's line with whole numbers and both ends included. err tracks the drift from the
    /// true line and decides whether x, y or both step. From (0, 0) to (3, 1) err starts at 3 - 1 =
    /// 2, and the pixels are (0, 0), (1, 0), (2, 1) and (3, 1).
    /// </summary>
    public void Line(int x0, int y0, int x1, int y1, Rgba c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Sets every pixel whose centre lies inside the shape; the colour may depend on the pixel.</summary>
    public void FillWhere(Func<double, double, bool> inside, Func<int, int, Rgba> color)
    {
        // Visits the whole canvas whatever the size of the shape. The test receives the centre (x
        // + 0.5, y + 0.5), while the colour function receives the pixel's indices.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (inside(x + 0.5, y + 0.5)) Set(x, y, color(x, y));
    }

    public void FillWhere(Func<double, double, bool> inside, Rgba c) => FillWhere(inside, (_, _) => c);

    public void Disc(double cx, double cy, double r, Rgba c) =>
        FillWhere((x, y) => Sq(x - cx) + Sq(y - cy) <= r * r, c);

    public void Ellipse(double cx, double cy, double rx, double ry, Rgba c) =>
        FillWhere((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1.0, c);

    /// <summary>
    /// The inner radius is excluded and the outer included, so a ring around a disc of radius r0
    /// shares no pixel with it.
    /// </summary>
    public void Ring(double cx, double cy, double r0, double r1, Rgba c) =>
        FillWhere((x, y) => { var d = Sq(x - cx) + Sq(y - cy); return d <= r1 * r1 && d > r0 * r0; }, c);

    /// <summary>Even-odd polygon fill at pixel centres.</summary>
    public void Polygon(Rgba c, params (double X, double Y)[] pts) => FillWhere((x, y) => InPolygon(pts, x, y), c);

    /// <summary>
    /// Counts the edges crossed by a ray going right from the point; an odd number means inside. j
    /// trails i and starts at the last point, which closes the shape. In the square from (0, 0) to
    /// (4, 4), the point (2, 2) crosses just the edge at x = 4 and is inside.
    /// </summary>
    public static bool InPolygon((double X, double Y)[] pts, double x, double y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // Comparing with > on both ends counts a corner shared by a rising or falling pair of
            // edges once. It also skips horizontal edges, so the division below never has a zero
            // divisor.
            if ((pts[i].Y > y) != (pts[j].Y > y) &&
                x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Draws pixel rows, one palette letter per pixel (see <see cref="Pal.Letters"/>).</summary>
    public void Rows(int x, int y, params string[] rows)
    {
        for (int j = 0; j < rows.Length; j++)
            for (int i = 0; i < rows[j].Length; i++)
            {
                // Letters with a clear colour are skipped and leave what is already there.
                var c = Pal.Letter(rows[j][i]);
                if (!c.IsClear) Set(x + i, y + j, c);
            }
    }

    /// <summary>Draws pixel rows where any character other than '.' or ' ' means one given colour.</summary>
    public void Mask(int x, int y, Rgba c, params string[] rows)
    {
        for (int j = 0; j < rows.Length; j++)
            for (int i = 0; i < rows[j].Length; i++)
                if (rows[j][i] != '.' && rows[j][i] != ' ') Set(x + i, y + j, c);
    }

    /// <summary>Copies the non-transparent pixels of src onto this canvas.</summary>
    public void Blit(Canvas src, int x, int y)
    {
        // The offset may be negative or run past the edge; what falls outside is dropped.
        for (int j = 0; j < src.H; j++)
            for (int i = 0; i < src.W; i++)
            {
                var c = src.Get(i, j);
                if (!c.IsClear) Set(x + i, y + j, c);
            }
    }

    /// <summary>
    /// Halves round to the even number: a width of 5 centred on 8 starts at 5.5, rounded to 6, but
    /// centred on 7 it starts at 4.5, rounded to 4.
    /// </summary>
    public void BlitCentered(Canvas src, double cx, double cy) =>
        Blit(src, (int)Math.Round(cx - src.W / 2.0), (int)Math.Round(cy - src.H / 2.0));

    /// <summary>Rings every shape with a 1-px line: transparent pixels next to solid ones get the colour.</summary>
    public void Outline(Rgba c, bool diagonals = false)
    {
        // Without the copy, each new outline pixel would count as solid for the next and the line
        // would spread. The line needs a free pixel around the shape; at the canvas edge it is cut
        // off.
        var src = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (src.Solid(x, y)) continue;
                bool near = src.Solid(x - 1, y) || src.Solid(x + 1, y) || src.Solid(x, y - 1) || src.Solid(x, y + 1);
                if (!near && diagonals)
                    near = src.Solid(x - 1, y - 1) || src.Solid(x + 1, y - 1) || src.Solid(x - 1, y + 1) || src.Solid(x + 1, y + 1);
                if (near) Set(x, y, c);
            }
    }

    /// <summary>
    /// Light from the top-left: pixels of the given colour whose upper or left neighbour is not that
    /// colour become light, those whose lower or right neighbour is not become dark.
    /// </summary>
    public void Bevel(Rgba of, Rgba light, Rgba dark)
    {
        var src = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (src.Get(x, y) != of) continue;
                bool top = src.Get(x, y - 1) != of || src.Get(x - 1, y) != of;
                bool bottom = src.Get(x, y + 1) != of || src.Get(x + 1, y) != of;
                // A pixel with edges on both sides, as in a line one pixel thick, keeps its
                // colour.
                if (bottom && !top) Set(x, y, dark);
                else if (top && !bottom) Set(x, y, light);
            }
    }

    /// <summary>Puts a shadow colour under and right of every solid pixel, where nothing is drawn yet.</summary>
    public void DropShadow(Rgba c, int dx = 1, int dy = 1)
    {
        // Reading from the copy keeps the shadow from casting a shadow of its own down the canvas.
        var src = Clone();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (src.Solid(x, y) && !src.Solid(x + dx, y + dy)) Set(x + dx, y + dy, c);
    }

    public void Replace(Rgba from, Rgba to)
    {
        for (int i = 0; i < px.Length; i++) if (px[i] == from) px[i] = to;
    }

    /// <summary>
    /// Each result is stored at once, so a function that reads neighbours from this same canvas
    /// would see changed and unchanged pixels mixed.
    /// </summary>
    public void Map(Func<int, int, Rgba, Rgba> f)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) px[y * W + x] = f(x, y, px[y * W + x]);
    }

    public Canvas FlipX()
    {
        var c = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) c.Set(W - 1 - x, y, Get(x, y));
        return c;
    }

    /// <summary>
    /// Parts of the rectangle beyond this canvas come out transparent.
    /// </summary>
    public Canvas Crop(int x, int y, int w, int h)
    {
        var c = new Canvas(w, h);
        for (int j = 0; j < h; j++) for (int i = 0; i < w; i++) c.Set(i, j, Get(x + i, y + j));
        return c;
    }

    public Canvas Scaled(int n)
    {
        var c = new Canvas(W * n, H * n);
        // Whole-number division repeats each source pixel n times: with n = 2, columns 0 and 1
        // both read column 0.
        for (int y = 0; y < c.H; y++) for (int x = 0; x < c.W; x++) c.Set(x, y, Get(x / n, y / n));
        return c;
    }

    /// <summary>Every solid pixel recoloured, for silhouettes and masks.</summary>
    public Canvas Silhouette(Rgba c)
    {
        var s = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) if (Solid(x, y)) s.Set(x, y, c);
        return s;
    }

    public static Canvas FromRows(params string[] rows)
    {
        // The longest row sets the width and shorter ones stay transparent at the right. At least
        // one row with a character is needed: Max throws on no rows, and the constructor on a
        // width of zero.
        var c = new Canvas(rows.Max(r => r.Length), rows.Length);
        c.Rows(0, 0, rows);
        return c;
    }

    public static Canvas FromMask(Rgba color, params string[] rows)
    {
        var c = new Canvas(rows.Max(r => r.Length), rows.Length);
        c.Mask(0, 0, color, rows);
        return c;
    }

    static double Sq(double v) => v * v;
}
