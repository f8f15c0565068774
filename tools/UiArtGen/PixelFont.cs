/*
 * Turns a string into a Canvas of coloured lettering. InkMask looks up each character through
 * Glyph, marks the inked cells in a boolean grid and enlarges that grid with Scale2x or ScaleN;
 * Render then colours it and adds shadow and outline. Measure and InkMask must agree on letter
 * widths, since one sizes the grid that the other fills. The glyph table is the only stored data
 * and is read but not changed, so calls don't depend on each other.
 */
namespace UiArtGen;

/// <summary>
/// The game's own chunky lettering: 5x7 capitals and digits ('#' = ink). Titles draw it doubled
/// with Scale2x so diagonals stay smooth, then ring it with the outline colour.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// InkMask reads this many rows from each glyph, so a glyph with fewer rows would throw and
    /// extra rows would be ignored.
    /// </summary>
    public const int GlyphH = 7;

    /// <summary>
    /// Rows run top to bottom. Widths differ between letters ('I' is 3, '!' is 1), but the rows of
    /// one glyph must be equally long: Measure takes the width from the first row, and a longer row
    /// below it could run into the next letter or past the grid.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["###", ".#.", ".#.", ".#.", ".#.", ".#.", "###"],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "#..#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", ".#.#.", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = [".#.", "##.", ".#.", ".#.", ".#.", ".#.", "###"],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        [' '] = ["...", "...", "...", "...", "...", "...", "..."],
        ['!'] = ["#", "#", "#", "#", "#", ".", "#"],
        ['?'] = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."],
        ['.'] = [".", ".", ".", ".", ".", ".", "#"],
        [','] = ["..", "..", "..", "..", "..", ".#", "#."],
        [':'] = [".", ".", "#", ".", ".", "#", "."],
        ['\''] = ["#", "#", ".", ".", ".", ".", "."],
        ['-'] = ["....", "....", "....", "####", "....", "....", "...."],
        ['+'] = [".....", "..#..", "..#..", "#####", "..#..", "..#..", "....."],
        ['/'] = ["....#", "...#.", "...#.", "..#..", ".#...", ".#...", "#...."],
        ['x'] = [".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#"],
    };

    /// <summary>
    /// Tries the upper-case form first, so 'a' gets the shape of 'A'. A character without a glyph
    /// throws instead of leaving a gap; InkMask measures its text first, so this happens before a
    /// grid is made.
    /// </summary>
    static string[] Glyph(char ch) =>
        Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g) || Glyphs.TryGetValue(ch, out g)
            ? g : throw new ArgumentException($"the pixel font has no letter '{ch}'");

    /// <summary>Width in font pixels at scale 1, one blank column between letters.</summary>
    public static int Measure(string text) =>
        text.Length == 0 ? 0 : text.Sum(ch => Glyph(ch)[0].Length) + text.Length - 1;

    /// <summary>The text as an ink mask (1 font pixel = scale canvas pixels, smoothed by Scale2x when doubled).</summary>
    public static bool[,] InkMask(string text, int scale)
    {
        // "BUCCANEER" has nine letters 5 wide and eight gaps, 9 * 5 + 8 = 53 columns, which scale
        // 4 turns into 212 by 28. Empty text gives a grid with no columns.
        int w = Measure(text);
        var m = new bool[w, GlyphH];
        int x = 0;
        foreach (var ch in text)
        {
            var g = Glyph(ch);
            for (int j = 0; j < GlyphH; j++)
                for (int i = 0; i < g[j].Length; i++)
                    if (g[j][i] == '#') m[x + i, j] = true;
            // Steps over the letter and its blank column. After the last letter x lies past the
            // grid, but nothing more is drawn.
            x += g[0].Length + 1;
        }
        // Takes out factors of two with Scale2x and hands a remaining odd factor to ScaleN: 4
        // doubles twice, 6 doubles once and then triples. Doubling goes first so the smoothing
        // sees the real diagonals and not blocks already enlarged. A scale of 1 or less leaves the
        // grid as it is.
        while (scale > 1)
        {
            if (scale % 2 == 0) { m = Scale2x(m); scale /= 2; }
            else { m = ScaleN(m, scale); scale = 1; }
        }
        return m;
    }

    /// <summary>
    /// Lettering with a fill that runs from top to bottom colour, a 1-px outline and, if given,
    /// a shadow one pixel further down. Returned with the outline included.
    /// </summary>
    public static Canvas Render(string text, int scale, uint top, uint bottom, uint? outline = null, uint? shadow = null, int shadowDepth = 1)
    {
        var m = InkMask(text, scale);
        int w = m.GetLength(0), h = m.GetLength(1);
        // The outline needs a free pixel on all four sides, the shadow needs shadowDepth more rows
        // at the bottom. Doubled text with both is 14 + 2 + 1 = 17 rows high.
        int pad = outline.HasValue ? 1 : 0;
        int extra = shadow.HasValue ? shadowDepth : 0;
        var c = new Canvas(w + 2 * pad, h + 2 * pad + extra);
        // h / 2 rounds down: of 7 rows, 0 to 2 get the top colour and 3 to 6 the bottom one.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (m[x, y]) c[x + pad, y + pad] = y < h / 2 ? top : bottom;
        if (shadow.HasValue)
        {
            // The shadow is cast from a copy of the bare letters. Reading c itself would let each
            // new shadow pixel cast another below it, and the shadow would run down to the canvas
            // edge. Filled pixels keep their colour, so the shadow stays behind the letters.
            var ink = c.Clone();
            for (int d = 1; d <= shadowDepth; d++)
                for (int y = 0; y < c.H; y++)
                    for (int x = 0; x < c.W; x++)
                        if (ink.Has(x, y - d) && !c.Has(x, y)) c[x, y] = shadow.Value;
        }
        // Comes last so that the ring encloses letters and shadow together; drawn earlier, it
        // would occupy pixels the shadow needs.
        if (outline.HasValue) c.Outline(outline.Value);
        return c;
    }

    /// <summary>Plain one-colour lettering without outline (for small labels on parchment).</summary>
    public static Canvas Plain(string text, uint color, int scale = 1) => Render(text, scale, color, color);

    /// <summary>
    /// Plain enlargement with square corners: integer division maps each n by n block back to one
    /// source cell, so for n = 3 columns 0 to 2 read column 0.
    /// </summary>
    static bool[,] ScaleN(bool[,] m, int n)
    {
        int w = m.GetLength(0), h = m.GetLength(1);
        var r = new bool[w * n, h * n];
        for (int y = 0; y < h * n; y++) for (int x = 0; x < w * n; x++) r[x, y] = m[x / n, y / n];
        return r;
    }

    // Scale2x (EPX): doubles a bitmap and fills the inner corners of diagonal steps.
    static bool[,] Scale2x(bool[,] m)
    {
        int w = m.GetLength(0), h = m.GetLength(1);
        // Cells beyond the grid count as blank, so letters touching its edge need no special case.
        bool P(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && m[x, y];
        var r = new bool[w * 2, h * 2];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // e is the cell itself; a, b, c and d are its neighbours above, right, left and
                // below.
                bool e = P(x, y), a = P(x, y - 1), b = P(x + 1, y), c = P(x - 1, y), d = P(x, y + 1);
                bool e0 = e, e1 = e, e2 = e, e3 = e;
                // A quarter takes the value of its two adjoining neighbours when they agree and
                // the other two both differ from them. A blank cell with ink only left and above
                // gets its top-left quarter inked; an inked cell with blanks only there loses it.
                // A lone dot or the end of a stroke passes none of the tests and stays square.
                if (c == a && c != d && a != b) e0 = a;
                if (a == b && a != c && b != d) e1 = b;
                if (d == c && d != b && c != a) e2 = c;
                if (b == d && b != a && d != c) e3 = d;
                r[2 * x, 2 * y] = e0; r[2 * x + 1, 2 * y] = e1; r[2 * x, 2 * y + 1] = e2; r[2 * x + 1, 2 * y + 1] = e3;
            }
        return r;
    }
}
