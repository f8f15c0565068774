/*
 * Encodes a Canvas as a PNG in memory and saves it. Encode lays the pixels out row by row,
 * compresses them and puts the result between the header and end chunks. Chunk frames each part
 * with its length and checksum, using WriteBE for the byte order and a CRC table built once.
 */
using System.IO.Compression;

namespace UiArtGen;

/// <summary>Minimal PNG writer: 8-bit RGBA, no filtering, one IDAT chunk.</summary>
public static class Png
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(string path, Canvas c)
    {
        // GetFullPath comes first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Encode(c));
    }

    public static byte[] Encode(Canvas c)
    {
        // A row is one filter byte plus four bytes per pixel, so 2 by 3 pixels take 3 * 9 = 27
        // bytes. The skip for transparent pixels relies on the array starting out zeroed.
        var raw = new byte[c.H * (1 + c.W * 4)];
        int i = 0;
        for (int y = 0; y < c.H; y++)
        {
            raw[i++] = 0; // filter: none
            for (int x = 0; x < c.W; x++)
            {
                var p = c.Get(x, y);
                // Fully transparent pixels are stored as zero so identical art gives identical bytes.
                if (p.A == 0) { i += 4; continue; }
                raw[i++] = p.R; raw[i++] = p.G; raw[i++] = p.B; raw[i++] = p.A;
            }
        }

        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // Must be closed before ToArray, since closing writes the last compressed data and the
            // checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(raw, 0, raw.Length);
            idat = ms.ToArray();
        }

        using var outp = new MemoryStream();
        outp.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)c.W);
        WriteBE(ihdr, 4, (uint)c.H);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(outp, "IHDR", ihdr);
        Chunk(outp, "IDAT", idat);
        Chunk(outp, "IEND", []);
        return outp.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int k = 0; k < 4; k++) head[4 + k] = (byte)type[k];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, hence the start at head[4].
        uint crc = 0xFFFFFFFF;
        for (int k = 4; k < 8; k++) crc = CrcTable[(crc ^ head[k]) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var tail = new byte[4];
        WriteBE(tail, 0, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }

    /// <summary>
    /// PNG stores integers high byte first: 300 becomes 00 00 01 2C.
    /// </summary>
    static void WriteBE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Eight shift steps of the reflected CRC-32, one for each bit of the index byte.
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
