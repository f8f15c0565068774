/*
 * Serialises pixel glyphs into the bytes of a TrueType font. Build outlines each glyph once,
 * passes the results to one method per table, and Assemble puts the tables behind a directory and
 * patches the file checksum last. Be is the big-endian writer they share. A glyph's list position
 * is its id in glyf, loca, hmtx and cmap alike, so the list must not be reordered between tables.
 * At least one glyph needs pixels and one needs a code point, because several fields are a Min or
 * Max that throws on an empty list.
 */
using System.Buffers.Binary;
using System.Text;

namespace FontGen;

/// <summary>Big-endian byte builder for font tables.</summary>
sealed class Be
{
    readonly List<byte> _b = [];
    public int Length => _b.Count;
    public byte[] ToArray() => _b.ToArray();
    /// <summary>
    /// The writers keep only the low bits of a value, so callers must pass numbers that fit the
    /// field.
    /// </summary>
    public Be U8(int v) { _b.Add((byte)v); return this; }
    public Be I8(int v) { _b.Add((byte)(sbyte)v); return this; }
    public Be U16(int v) { _b.Add((byte)(v >> 8)); _b.Add((byte)v); return this; }
    /// <summary>
    /// Negative numbers go out as two's complement: -256 becomes the bytes FF 00.
    /// </summary>
    public Be I16(int v) => U16((ushort)(short)v);
    public Be U32(uint v) { U16((int)(v >> 16)); return U16((int)(v & 0xFFFF)); }
    public Be I64(long v) { U32((uint)(v >> 32)); return U32((uint)v); }
    /// <summary>
    /// Writes one byte per character and neither pads nor cuts, so a tag has to be exactly four
    /// ASCII characters.
    /// </summary>
    public Be Tag(string t) { foreach (var c in t) _b.Add((byte)c); return this; }
    public Be Bytes(byte[] b) { _b.AddRange(b); return this; }
    public Be Pad4() { while (_b.Count % 4 != 0) _b.Add(0); return this; }
}

/// <summary>The font's names and vertical metrics, in font units.</summary>
sealed record FontInfo(string Family, string Style, string Version, string Copyright, string License, string LicenseUrl,
    int UnitsPerEm, int Pixel, int Ascender, int Descender);

/// <summary>
/// Writes a TrueType font whose glyphs are unions of rectangles. Tables: OS/2 (version 4),
/// cmap (format 4), glyf, head, hhea, hmtx, loca (long), maxp, name, post (format 3).
/// </summary>
static class TrueType
{
    /// <summary>Fixed dates keep the output byte-for-byte the same on every run.</summary>
    static readonly long Created = SecondsSince1904(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// A glyph without pixels has empty Data, a zero box and zero Contours; the contour count is
    /// what Build tests to tell it apart.
    /// </summary>
    sealed record Built(Glyph Source, byte[] Data, int XMin, int YMin, int XMax, int YMax, int Advance, int Points, int Contours);

    public static byte[] Build(FontInfo info, IReadOnlyList<Glyph> glyphs)
    {
        var built = glyphs.Select(g => BuildGlyph(g, info.Pixel)).ToList();
        // Blank glyphs carry a zero box that is no real extent, so they are kept out of the
        // minimum and maximum bounds in head and hhea.
        var drawn = built.Where(b => b.Contours > 0).ToList();

        // The table directory must be sorted by tag in byte order; ordinal comparison puts "OS/2"
        // before the lower-case tags, which a cultural sort might not.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["OS/2"] = Os2(info, built),
            ["cmap"] = Cmap(glyphs),
            ["hhea"] = Hhea(info, built, drawn),
            ["hmtx"] = Hmtx(built),
            ["maxp"] = Maxp(built),
            ["name"] = Name(info),
            ["post"] = Post(info),
        };
        var glyf = new Be();
        var loca = new Be();
        foreach (var b in built)
        {
            // The offset is taken before the data is added. A blank glyph adds nothing, so its
            // offset equals the next one, which is how loca marks a glyph without an outline.
            loca.U32((uint)glyf.Length);
            glyf.Bytes(b.Data).Pad4();
        }
        // One entry more than there are glyphs: a glyph's length is the next offset minus its own,
        // and the last glyph needs an end too.
        loca.U32((uint)glyf.Length);
        tables["glyf"] = glyf.ToArray();
        tables["loca"] = loca.ToArray();
        tables["head"] = Head(info, drawn);

        return Assemble(tables);
    }

    static Built BuildGlyph(Glyph g, int pixel)
    {
        // The extra pixel is the gap to the next character: a glyph 5 pixels wide at 128 units
        // advances 6 * 128 = 768.
        int advance = (g.Width + 1) * pixel;
        var rects = Outline.Rectangles(g, pixel);
        if (rects.Count == 0) return new Built(g, [], 0, 0, 0, 0, advance, 0, 0);

        int xMin = rects.Min(r => r.X0), yMin = rects.Min(r => r.Y0);
        int xMax = rects.Max(r => r.X1), yMax = rects.Max(r => r.Y1);
        var d = new Be();
        d.I16(rects.Count).I16(xMin).I16(yMin).I16(xMax).I16(yMax);
        // Each contour is given by the index of its last point; with four points per rectangle
        // that is 3, 7, 11 and so on.
        for (int i = 0; i < rects.Count; i++) d.U16(i * 4 + 3);
        d.U16(0);   // no instructions

        // Clockwise (y up) for filled contours: up the left side, along the top, down the right.
        var pts = rects.SelectMany(r => new[] { (r.X0, r.Y0), (r.X0, r.Y1), (r.X1, r.Y1), (r.X1, r.Y0) }).ToList();
        var flags = new List<byte>();
        var xs = new Be();
        var ys = new Be();
        // Coordinates are stored as steps from the previous point, carried across contours;
        // starting from 0, 0 makes the first step the point itself.
        int px = 0, py = 0;
        foreach (var (x, y) in pts)
        {
            byte f = 0x01;   // on the curve
            f |= Delta(x - px, xs, 0x02, 0x10);
            f |= Delta(y - py, ys, 0x04, 0x20);
            flags.Add(f);
            (px, py) = (x, y);
        }
        // The format wants all flags, then all x steps, then all y steps, which is why the loop
        // gathers them in three separate buffers.
        foreach (var f in flags) d.U8(f);
        d.Bytes(xs.ToArray()).Bytes(ys.ToArray());
        return new Built(g, d.ToArray(), xMin, yMin, xMax, yMax, advance, pts.Count, rects.Count);
    }

    /// <summary>Encodes one coordinate delta the shortest way and returns its flag bits.</summary>
    static byte Delta(int delta, Be into, byte shortBit, byte sameOrPositiveBit)
    {
        if (delta == 0) return sameOrPositiveBit;   // repeats the previous coordinate, no bytes
        // In the short form the second bit holds the sign, since the byte holds only the size. For
        // x, +128 gives byte 0x80 with flags 0x12, and -128 the same byte with 0x02. A step of 256
        // no longer fits and takes two bytes with neither bit set.
        if (Math.Abs(delta) < 256)
        {
            into.U8(Math.Abs(delta));
            return (byte)(shortBit | (delta > 0 ? sameOrPositiveBit : 0));
        }
        into.I16(delta);
        return 0;
    }

    /// <summary>
    /// Assemble writes the checksum adjustment at byte 8 of this table, so the two four-byte fields
    /// in front of it must stay as they are.
    /// </summary>
    static byte[] Head(FontInfo info, List<Built> drawn) => new Be()
        .U32(0x00010000).U32(0x00010000)           // version, font revision 1.0
        .U32(0)                                    // checkSumAdjustment, filled in at the end
        .U32(0x5F0F3CF5)                           // magic number
        .U16(0b1011)                               // baseline at y=0, lsb at x=0, integer ppem
        .U16(info.UnitsPerEm)
        .I64(Created).I64(Created)
        .I16(drawn.Min(b => b.XMin)).I16(drawn.Min(b => b.YMin)).I16(drawn.Max(b => b.XMax)).I16(drawn.Max(b => b.YMax))
        .U16(0)                                    // mac style
        .U16(8)                                    // smallest readable size: one pixel per pixel
        .I16(2)                                    // font direction hint
        .I16(1)                                    // long loca offsets
        .I16(0)                                    // glyph data format
        .ToArray();

    /// <summary>
    /// The smallest right-hand gap is advance minus XMax over the drawn glyphs. The closing count
    /// says how many full entries hmtx has, here one per glyph, so it must change together with
    /// Hmtx.
    /// </summary>
    static byte[] Hhea(FontInfo info, List<Built> all, List<Built> drawn) => new Be()
        .U32(0x00010000)
        .I16(info.Ascender).I16(info.Descender).I16(0)
        .U16(all.Max(b => b.Advance))
        .I16(drawn.Min(b => b.XMin))
        .I16(drawn.Min(b => b.Advance - b.XMax))
        .I16(drawn.Max(b => b.XMax))
        .I16(1).I16(0).I16(0)                      // caret upright
        .I16(0).I16(0).I16(0).I16(0)
        .I16(0)                                    // metric data format
        .U16(all.Count)
        .ToArray();

    /// <summary>
    /// The left side bearing is XMin, so the outline sits where its columns were drawn, including
    /// empty columns on the left.
    /// </summary>
    static byte[] Hmtx(List<Built> all)
    {
        var t = new Be();
        foreach (var b in all) t.U16(b.Advance).I16(b.XMin);
        return t.ToArray();
    }

    /// <summary>
    /// The limits for points and contours are the largest found in any single glyph, not totals.
    /// </summary>
    static byte[] Maxp(List<Built> all) => new Be()
        .U32(0x00010000).U16(all.Count)
        .U16(all.Max(b => b.Points)).U16(all.Max(b => b.Contours))
        .U16(0).U16(0)                             // no composite glyphs
        .U16(2)                                    // zones
        .U16(0).U16(0).U16(0).U16(0).U16(0).U16(0).U16(0).U16(0)
        .ToArray();

    /// <summary>Format 4 for the Windows and Unicode platforms; glyph ids follow code order, so deltas suffice.</summary>
    static byte[] Cmap(IReadOnlyList<Glyph> glyphs)
    {
        // Ids are attached before filtering and sorting, so each code keeps its place in the glyph
        // list. The unmapped .notdef, with code -1, drops out here.
        var mapped = glyphs.Select((g, id) => (g.CodePoint, Id: id)).Where(m => m.CodePoint >= 0).OrderBy(m => m.CodePoint).ToList();
        var segs = new List<(int Start, int End, int Delta)>();
        foreach (var (cp, id) in mapped)
        {
            // A segment grows only while codes are consecutive and the same delta still yields the
            // id. Codes 65 and 66 with ids 1 and 2 share delta 65472, as (66 + 65472) % 65536 = 2;
            // were 66 given id 5, it would open a new segment.
            if (segs.Count > 0 && segs[^1].End == cp - 1 && (cp + segs[^1].Delta) % 65536 == id)
                segs[^1] = (segs[^1].Start, cp, segs[^1].Delta);
            else
                segs.Add((cp, cp, (id - cp + 65536) % 65536));
        }
        // The format requires a closing segment at 0xFFFF; delta 1 wraps it to glyph 0, .notdef.
        segs.Add((0xFFFF, 0xFFFF, 1));

        int segCount = segs.Count;
        // Binary search hints built on the largest power of two within the count: 5 segments give
        // a range of 8, a selector of 2 and a shift of 10 - 8 = 2.
        int searchRange = 2 * (1 << (int)Math.Floor(Math.Log2(segCount)));
        var sub = new Be();
        sub.U16(4).U16(16 + 8 * segCount).U16(0)
           .U16(segCount * 2).U16(searchRange).U16((int)Math.Log2(searchRange / 2)).U16(segCount * 2 - searchRange);
        foreach (var s in segs) sub.U16(s.End);
        sub.U16(0);
        foreach (var s in segs) sub.U16(s.Start);
        foreach (var s in segs) sub.U16(s.Delta);
        foreach (var _ in segs) sub.U16(0);

        // Both platform records point at offset 20, just past the 4-byte header and two 8-byte
        // records, so they share one subtable.
        return new Be().U16(0).U16(2)
            .U16(0).U16(3).U32(20)                 // Unicode, BMP
            .U16(3).U16(1).U32(20)                 // Windows, Unicode BMP
            .Bytes(sub.ToArray()).ToArray();
    }

    static byte[] Name(FontInfo info)
    {
        string full = info.Style == "Regular" ? info.Family : $"{info.Family} {info.Style}";
        // A PostScript name may not contain spaces, so they are removed from the family.
        string ps = info.Family.Replace(" ", "") + "-" + info.Style;
        (int Id, string Text)[] names =
        [
            (0, info.Copyright), (1, info.Family), (2, info.Style), (3, $"{info.Version};{ps}"),
            (4, full), (5, $"Version {info.Version}"), (6, ps), (13, info.License), (14, info.LicenseUrl),
        ];
        var strings = new Be();
        var records = new Be();
        // Name records must be in ascending id order, which the array above already follows.
        foreach (var (id, text) in names)
        {
            var bytes = Encoding.BigEndianUnicode.GetBytes(text);
            // The string offset is read before the text is appended, so it marks where this string
            // starts within the storage area.
            records.U16(3).U16(1).U16(0x0409).U16(id).U16(bytes.Length).U16(strings.Length);
            strings.Bytes(bytes);
        }
        // Storage begins after the 6-byte header and the 12-byte records: 6 + 12 * 9 = 114.
        return new Be().U16(0).U16(names.Length).U16(6 + 12 * names.Length)
            .Bytes(records.ToArray()).Bytes(strings.ToArray()).ToArray();
    }

    static byte[] Os2(FontInfo info, List<Built> all)
    {
        var widths = all.Where(b => b.Advance > 0).Select(b => b.Advance).ToList();
        int px = info.Pixel;
        var codes = all.Select(b => b.Source.CodePoint).Where(c => c >= 0).ToList();
        // The Windows descent is a positive distance, so the negative Descender is negated there
        // but written as it is in the typographic field.
        return new Be()
            .U16(4)
            .I16((int)Math.Round(widths.Average()))
            .U16(400).U16(5)                       // regular weight, normal width
            .U16(0)                                // installable embedding
            .I16(4 * px).I16(4 * px).I16(0).I16(px)         // subscript size and offset
            .I16(4 * px).I16(4 * px).I16(0).I16(3 * px)     // superscript
            .I16(px).I16(3 * px)                   // strikeout thickness and position
            .I16(0)                                // family class
            .Bytes(new byte[10])                   // PANOSE: any
            .U32(codes.Any(c => c > 0x7F) ? 0b11u : 0b1u).U32(0).U32(0).U32(0)   // Basic Latin (+ Latin-1)
            .Tag("NONE")
            .U16(0x40 | 0x80)                      // regular, use typographic metrics
            .U16(codes.Min()).U16(codes.Max())
            .I16(info.Ascender).I16(info.Descender).I16(0)
            .U16(info.Ascender).U16(-info.Descender)
            .U32(1).U32(0)                         // code page Latin 1
            .I16(5 * px).I16(7 * px)               // x-height, cap height
            .U16(0).U16(32).U16(1)                 // default char .notdef, break char space, context
            .ToArray();
    }

    /// <summary>
    /// Format 3 stores no glyph names, so the table ends after its fixed fields.
    /// </summary>
    static byte[] Post(FontInfo info) => new Be()
        .U32(0x00030000).U32(0)                    // format 3, upright
        .I16(-info.Pixel).I16(info.Pixel)          // underline one pixel below the baseline
        .U32(0)                                    // proportional
        .U32(0).U32(0).U32(0).U32(0)
        .ToArray();

    static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count;
        // The same search hints as in Cmap, in units of 16-byte directory entries: 10 tables give
        // 8, so 128, 3 and 160 - 128 = 32.
        int pow = 1 << (int)Math.Floor(Math.Log2(n));
        var font = new Be();
        font.U32(0x00010000).U16(n).U16(pow * 16).U16((int)Math.Log2(pow)).U16(n * 16 - pow * 16);
        int offset = 12 + 16 * n;
        int headOffset = 0;
        foreach (var (tag, data) in tables)
        {
            if (tag == "head") headOffset = offset;
            // The directory records the true length while the offset advances by the padded one:
            // the 54 bytes of head take up 56. The loop that writes the data must keep this order
            // and padding.
            font.Tag(tag).U32(Checksum(data)).U32((uint)offset).U32((uint)data.Length);
            offset += (data.Length + 3) & ~3;
        }
        foreach (var data in tables.Values) font.Bytes(data).Pad4();

        var bytes = font.ToArray();
        // Computed while the adjustment field is still zero, as the format asks. The subtraction
        // may wrap; once the value is stored, the words of the whole file sum to 0xB1B0AFBA.
        uint adjust = 0xB1B0AFBA - Checksum(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(headOffset + 8), adjust);
        return bytes;
    }

    /// <summary>Sum of the big-endian 32-bit words, the last one padded with zeros.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint w = 0;
            // Bytes past the end count as zero, so a lone 0x01 sums as 0x01000000 and a table has
            // the same checksum with or without its padding.
            for (int k = 0; k < 4; k++) w = (w << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum += w;
        }
        return sum;
    }

    /// <summary>
    /// Font dates count seconds from the start of 1904.
    /// </summary>
    static long SecondsSince1904(DateTime t) => (long)(t - new DateTime(1904, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
}
