/*
 * Lays out text of one or more lines and draws it with raylib into whichever target is active, so
 * callers must already be drawing. DrawBlock splits only at line breaks and centres the block on a
 * point, while DrawInRect first runs Wrap to fit a rectangle's width. Both measure each line to
 * align it, round its position to whole pixels and hand it to DrawLine. No state is kept between
 * calls, so text is wrapped and measured again on each draw.
 */
using System.Numerics;
using Buccaneer.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Buccaneer.Desktop;

/// <summary>Lines of text with alignment, word wrapping and a one-pixel outline, in picture pixels.</summary>
public static class TextDrawing
{
    /// <summary>Letter spacing: the font's own advance already leaves a pixel column between letters.</summary>
    private const float Spacing = 0f;

    // raylib's own font needs a gap between letters; ours has it built in.
    private static float SpacingFor(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : Spacing;

    /// <summary>Text centred on a point (world text): lines stacked around it.</summary>
    public static void DrawBlock(Font font, string text, float size, Vector2 centre, TextAlign align, RColor color, RColor? outline)
    {
        var lines = text.Split('\n');
        float lineH = size;
        // Three lines of size 10 centred on y = 100 start at 85, 95 and 105.
        float top = centre.Y - lines.Length * lineH / 2;
        float spacing = SpacingFor(font, size);
        // Left and right alignment use the widest line's edges, so the block as a whole stays
        // centred on the point. Split returns at least one string, so Max has something to work on
        // even for empty text.
        float widest = lines.Max(l => Raylib.MeasureTextEx(font, l, size, spacing).X);
        for (int i = 0; i < lines.Length; i++)
        {
            float w = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            float x = align switch
            {
                TextAlign.Left => centre.X - widest / 2,
                TextAlign.Right => centre.X + widest / 2 - w,
                _ => centre.X - w / 2,
            };
            DrawLine(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineH)), size, spacing, color, outline);
        }
    }

    /// <summary>Text inside a rectangle (a UI label): wrapped to its width, centred vertically.</summary>
    public static void DrawInRect(Font font, string text, float size, Rectangle rect, TextAlign align, RColor color, RColor? outline)
    {
        float spacing = SpacingFor(font, size);
        var lines = Wrap(font, text, size, spacing, rect.Width);
        float lineH = size;
        // Text taller than the rectangle spills out equally above and below: three lines of 10 in
        // a height of 20 start 5 above it.
        float top = rect.Y + (rect.Height - lines.Count * lineH) / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Raylib.MeasureTextEx(font, lines[i], size, spacing).X;
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            DrawLine(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineH)), size, spacing, color, outline);
        }
    }

    /// <summary>
    /// Breaks only at spaces, so a word wider than the width stays whole and overruns. Empty
    /// paragraphs come back as empty lines and keep their height.
    /// </summary>
    public static List<string> Wrap(Font font, string text, float size, float spacing, float width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            // A width of zero or less turns wrapping off.
            if (width <= 0 || Raylib.MeasureTextEx(font, paragraph, size, spacing).X <= width) { result.Add(paragraph); continue; }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // The length check stops an over-wide first word from leaving an empty line before
                // it.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            result.Add(line);
        }
        return result;
    }

    private static void DrawLine(Font font, string line, Vector2 at, float size, float spacing, RColor color, RColor? outline)
    {
        if (line.Length == 0) return;
        if (outline is { } o && o.A > 0)
        {
            // One font pixel of outline all round.
            float d = MathF.Max(1, MathF.Round(size / 10f));
            // Eight shifted copies go down first, so the text drawn last covers their middle. Size
            // 8 shifts them by 1, size 20 by 2.
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, line, at + new Vector2(dx * d, dy * d), size, spacing, o);
        }
        Raylib.DrawTextEx(font, line, at, size, spacing, color);
    }
}
