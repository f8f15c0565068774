/*
 * Parses a text file of pixel drawings into glyph records. Read goes through the lines once: a
 * header line opens a glyph, row lines collect under it, and Finish checks and stores the pending
 * glyph at the next header and at the end of the file. Source order is kept because a glyph's
 * place in the list becomes its id in TrueType.Build, hence the demand that .notdef come first.
 */
using System.Globalization;

namespace FontGen;

/// <summary>One glyph as drawn in glyphs.txt: rows[0] is the top row, true is a pixel.</summary>
sealed record Glyph(string Name, int CodePoint, bool[][] Rows)
{
    public int Width => Rows[0].Length;
}

static class GlyphFile
{
    public const int RowsAboveBaseline = 7;
    public const int RowsWithDescender = 9;

    /// <summary>Reads the glyph source; mistakes are reported with their line number.</summary>
    public static List<Glyph> Read(string path)
    {
        var glyphs = new List<Glyph>();
        string? name = null;
        int code = -1, headerLine = 0;
        var rows = new List<bool[]>();
        var lines = File.ReadAllLines(path);

        void Finish()
        {
            if (name == null) return;
            if (rows.Count != RowsAboveBaseline && rows.Count != RowsWithDescender)
                throw Error(headerLine, $"glyph '{name}' has {rows.Count} rows; it needs {RowsAboveBaseline}, or {RowsWithDescender} with a descender");
            while (rows.Count < RowsWithDescender) rows.Add(new bool[rows[0].Length]);
            // Catches a second .notdef: its code is -1, which the code check at the header skips.
            // Coded glyphs are compared there, before their rows are read.
            if (glyphs.Any(g => g.CodePoint == code && g.Name == name))
                throw Error(headerLine, $"glyph '{name}' is drawn twice");
            glyphs.Add(new Glyph(name, code, rows.ToArray()));
            rows = [];
            name = null;
        }

        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd();
            // Blank lines are skipped even inside a glyph, so an empty pixel row has to be written
            // out in dots.
            if (line.StartsWith("//") || line.Length == 0) continue;
            if (line.StartsWith("glyph "))
            {
                // Stores the previous glyph while name, code and headerLine still describe it; the
                // lines below overwrite all three.
                Finish();
                string id = line[6..];
                headerLine = i + 1;
                (name, code) = id switch
                {
                    ".notdef" => (id, -1),
                    _ when id.StartsWith("U+") && id.Length > 2 => (id, int.Parse(id[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture)),
                    _ when id.Length == 1 => (id, (int)id[0]),
                    _ => throw Error(i + 1, $"'{id}' is neither one character, U+XXXX nor .notdef"),
                };
                if (code >= 0 && glyphs.Any(g => g.CodePoint == code))
                    throw Error(i + 1, $"U+{code:X4} is drawn twice");
                continue;
            }
            if (name == null) throw Error(i + 1, "pixel row before the first 'glyph' line");
            if (line.Any(c => c != '#' && c != '.')) throw Error(i + 1, "a row holds only '#' and '.'");
            if (rows.Count > 0 && line.Length != rows[0].Length)
                throw Error(i + 1, $"row is {line.Length} wide, the glyph's first row is {rows[0].Length}");
            rows.Add(line.Select(c => c == '#').ToArray());
        }
        // No header follows the last glyph, so it is stored here.
        Finish();
        if (glyphs.Count == 0 || glyphs[0].Name != ".notdef")
            throw new FormatException($"{path}: the first glyph must be .notdef");
        return glyphs;

        FormatException Error(int lineNo, string msg) => new($"{path}:{lineNo}: {msg}");
    }
}
