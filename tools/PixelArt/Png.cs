/*
 * Converts between a Canvas of ARGB pixels and PNG data. Write saves what Encode builds: raw rows,
 * compressed, then wrapped by Chunk with a length and a CRC. Read first walks the chunks,
 * collecting header, palette, transparency and compressed data, and only then inflates the rows,
 * undoes their filters and turns samples into pixels. The only shared state is the CRC table,
 * filled once at type initialisation and only read afterwards.
 */
using System.IO.Compression;

namespace PixelArt;

/// Minimal PNG writer (always RGBA8, filter 0, one IDAT) and reader (8-bit or less, any colour type, no interlace).
public static class Png
{
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the CRC remainder of the single byte n, worked out low bit first. For n = 128,
    /// seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running value without the final inversion; Chunk applies that before storing it.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static void Write(string path, Canvas c)
    {
        // The full path comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(c));
    }

    /// <summary>
    /// Each raw row is one filter byte plus four bytes per pixel, so a canvas 2 wide and 3 high
    /// needs 3 * 9 = 27 bytes.
    /// </summary>
    public static byte[] Encode(Canvas c)
    {
        // Filter type 0 on every row keeps the output byte-identical across runs and machines.
        var raw = new byte[c.H * (c.W * 4 + 1)];
        int p = 0;
        for (int y = 0; y < c.H; y++)
        {
            raw[p++] = 0;
            for (int x = 0; x < c.W; x++)
            {
                uint v = c[x, y];
                // A fully transparent pixel is stored as zero, whatever colour it had, so equal art gives equal bytes.
                if (v >> 24 == 0) { p += 4; continue; }
                // Alpha moves from the top byte to the end: 0xFF102030 is stored as 10 20 30 FF.
                raw[p++] = (byte)(v >> 16); raw[p++] = (byte)(v >> 8); raw[p++] = (byte)v; raw[p++] = (byte)(v >> 24);
            }
        }
        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // Disposing the compressor writes the end of its stream, so it must happen before
            // ToArray; the last argument keeps the memory stream open for that.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, true)) z.Write(raw);
            idat = ms.ToArray();
        }
        using var o = new MemoryStream();
        o.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)c.W); BE(ihdr, 4, (uint)c.H);
        // Bit depth 8 and colour type 6 (RGBA); the zeros are compression, filter method and no
        // interlace.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", idat);
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    static void BE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The length counts only the data, but the CRC covers type and data, hence the joined buffer.
    /// </summary>
    static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length);
        o.Write(len);
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        data.CopyTo(td, 4);
        o.Write(td);
        var crc = new byte[4]; BE(crc, 0, Crc(td) ^ 0xFFFFFFFFu);
        o.Write(crc);
    }

    public static Canvas Read(string path)
    {
        var b = File.ReadAllBytes(path);
        byte[] sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 8 || !b.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException($"{path}: not a PNG file");
        int pos = 8, w = 0, h = 0, depth = 0, type = 0, interlace = 0;
        byte[] plte = [];
        byte[] trns = [];
        using var idat = new MemoryStream();
        while (pos + 8 <= b.Length)
        {
            int len = (b[pos] << 24) | (b[pos + 1] << 16) | (b[pos + 2] << 8) | b[pos + 3];
            string t = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
            // The 12 is length, type and CRC at four bytes each. A length with its top bit set has
            // turned negative and is refused here too.
            if (len < 0 || pos + 12 + len > b.Length) throw new InvalidDataException($"{path}: truncated chunk {t}");
            var data = b.AsSpan(pos + 8, len);
            switch (t)
            {
                case "IHDR":
                    w = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                    h = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                    depth = data[8]; type = data[9]; interlace = data[12];
                    break;
                case "PLTE": plte = data.ToArray(); break;
                case "tRNS": trns = data.ToArray(); break;
                // Several IDAT chunks form one compressed stream, so they are joined before
                // inflating.
                case "IDAT": idat.Write(data); break;
            }
            pos += 12 + len;
            if (t == "IEND") break;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{path}: missing IHDR");
        if (interlace != 0) throw new InvalidDataException($"{path}: interlaced PNGs are not supported");
        if (depth is not (1 or 2 or 4 or 8 or 16)) throw new InvalidDataException($"{path}: bit depth {depth}");
        int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {type}") };
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take 2 bytes.
        int stride = (w * bitsPerPixel + 7) / 8;
        // Filters look back by whole bytes, so pixels smaller than a byte still use a distance of
        // 1.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        idat.Position = 0;
        var raw = new byte[h * (stride + 1)];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var cur = new byte[stride];
        // Stays zero for the first row, which is what the filters expect above the picture.
        var prev = new byte[stride];
        var img = new Canvas(w, h);
        for (int y = 0; y < h; y++)
        {
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Decoding runs left to right in place, so the left neighbour is already
                // unfiltered, as is the row above.
                int a = i >= bpp ? cur[i - bpp] : 0, up = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + up),
                    3 => (byte)(cur[i] + ((a + up) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, up, c)),
                    _ => throw new InvalidDataException($"{path}: bad filter {f}"),
                };
            }
            for (int x = 0; x < w; x++)
            {
                // Below 8 bits the leftmost pixel sits in the highest bits: at depth 2, x = 1
                // shifts by 4 and masks with 3. At depth 16 the high byte is taken.
                int Sample(int ch)
                {
                    if (depth == 8) return cur[x * channels + ch];
                    if (depth == 16) return cur[(x * channels + ch) * 2];
                    int bit = (x * channels + ch) * depth;
                    return (cur[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
                }
                // Stretches small grey samples to 0..255: the factor is 255, 85 or 17 for depth 1,
                // 2 or 4.
                int scale = depth >= 8 ? 1 : 255 / ((1 << depth) - 1);
                uint r, g, bl, al = 255;
                switch (type)
                {
                    case 0:
                        r = g = bl = (uint)(Sample(0) * scale);
                        // The transparent grey is compared before scaling, because tRNS stores it
                        // in the file's own depth.
                        if (trns.Length >= 2 && depth < 16 && Sample(0) == ((trns[0] << 8) | trns[1])) al = 0;
                        break;
                    case 2:
                        r = (uint)Sample(0); g = (uint)Sample(1); bl = (uint)Sample(2);
                        if (trns.Length >= 6 && depth == 8 && r == trns[1] && g == trns[3] && bl == trns[5]) al = 0;
                        break;
                    case 3:
                        int idx = Sample(0);
                        if (idx * 3 + 2 >= plte.Length) throw new InvalidDataException($"{path}: palette index out of range");
                        r = plte[idx * 3]; g = plte[idx * 3 + 1]; bl = plte[idx * 3 + 2];
                        // tRNS may be shorter than the palette; entries beyond it are opaque.
                        al = idx < trns.Length ? trns[idx] : 255u;
                        break;
                    case 4:
                        r = g = bl = (uint)Sample(0); al = (uint)Sample(1);
                        break;
                    default:
                        r = (uint)Sample(0); g = (uint)Sample(1); bl = (uint)Sample(2); al = (uint)Sample(3);
                        break;
                }
                img[x, y] = (al << 24) | (r << 16) | (g << 8) | bl;
            }
            (prev, cur) = (cur, prev);
        }
        return img;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With 10, 20, 12 the
    /// estimate is 18, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
