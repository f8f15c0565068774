using System.Buffers.Binary;
using System.Text.Json;

namespace Package;

/// <summary>The program's icon for Windows (.ico) and macOS (.icns): the golden skull of the UI, scaled up by whole pixels.</summary>
internal static class Icons
{
    public sealed record Files(string Ico, string Icns);

    public static Files Make(string repo, string into)
    {
        Directory.CreateDirectory(into);
        var sprites = Path.Combine(repo, "content", "sprites");
        using var sheetJson = JsonDocument.Parse(File.ReadAllText(Path.Combine(sprites, "UIIcons.sheet.json")));
        var s = sheetJson.RootElement.GetProperty("sprites").GetProperty("icon_skull");
        var sheet = Png.Read(Path.Combine(sprites, "UIIcons.png"));
        int x0 = s.GetProperty("x").GetInt32(), y0 = s.GetProperty("y").GetInt32();
        int w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
        byte[] Scaled(int size)
        {
            var c = new Canvas(size, size);
            int scale = Math.Max(1, size / Math.Max(w, h));
            int ox = (size - w * scale) / 2, oy = (size - h * scale) / 2;
            for (int y = 0; y < h * scale; y++)
                for (int x = 0; x < w * scale; x++)
                    c[ox + x, oy + y] = sheet[x0 + x / scale, y0 + y / scale];
            return Png.Encode(c);
        }
        var ico = Path.Combine(into, "icon.ico");
        File.WriteAllBytes(ico, Ico(new[] { (16, Scaled(16)), (32, Scaled(32)), (48, Scaled(48)), (256, Scaled(256)) }));
        var icns = Path.Combine(into, "icon.icns");
        File.WriteAllBytes(icns, Icns(new[] { ("ic07", Scaled(128)), ("ic08", Scaled(256)), ("ic09", Scaled(512)) }));
        return new Files(ico, icns);
    }

    /// <summary>An icon directory whose images are PNGs (read by Windows Vista and later).</summary>
    private static byte[] Ico((int Size, byte[] Png)[] images)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>Apple's icon family: big-endian lengths, one PNG per size type.</summary>
    private static byte[] Icns((string Type, byte[] Png)[] images)
    {
        int total = 8 + images.Sum(i => 8 + i.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int pos = 8;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, pos);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(pos + 4), 8 + png.Length);
            png.CopyTo(bytes, pos + 8);
            pos += 8 + png.Length;
        }
        return bytes;
    }
}
