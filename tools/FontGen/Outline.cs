namespace FontGen;

/// <summary>A rectangle of pixels in font units, y up.</summary>
readonly record struct Rect(int X0, int Y0, int X1, int Y1);

static class Outline
{
    /// <summary>
    /// Covers the glyph's pixels with rectangles: each horizontal run is one rectangle,
    /// stretched down over the rows below that have exactly the same run.
    /// </summary>
    public static List<Rect> Rectangles(Glyph g, int pixel)
    {
        int h = g.Rows.Length, w = g.Width;
        var used = new bool[h, w];
        var rects = new List<Rect>();
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                if (!g.Rows[r][c] || used[r, c]) continue;
                int end = c;
                while (end < w && g.Rows[r][end] && !used[r, end]) end++;
                int bottom = r + 1;
                while (bottom < h && SameRun(g.Rows[bottom], c, end) && !used[bottom, c]) bottom++;
                for (int rr = r; rr < bottom; rr++)
                    for (int cc = c; cc < end; cc++) used[rr, cc] = true;
                // Row 0 is the top; the row just above the baseline is RowsAboveBaseline - 1.
                int top = (GlyphFile.RowsAboveBaseline - r) * pixel;
                int low = (GlyphFile.RowsAboveBaseline - bottom) * pixel;
                rects.Add(new Rect(c * pixel, low, end * pixel, top));
                c = end - 1;
            }
        }
        return rects;
    }

    /// <summary>True if the row has pixels exactly from start to end (exclusive) and none just outside.</summary>
    static bool SameRun(bool[] row, int start, int end)
    {
        for (int i = start; i < end; i++) if (!row[i]) return false;
        if (start > 0 && row[start - 1]) return false;
        if (end < row.Length && row[end]) return false;
        return true;
    }
}
