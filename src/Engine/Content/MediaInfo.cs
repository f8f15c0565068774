using System.Buffers.Binary;

namespace Buccaneer.Engine;

/// <summary>
/// Reads just enough of picture and sound files to know their size and length, without decoding
/// them: the engine stays headless, the window decodes them later.
/// </summary>
internal static class MediaInfo
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from the PNG's IHDR chunk (always the first chunk).</summary>
    public static (int Width, int Height) PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = System.IO.File.OpenRead(path))
        {
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException("too short to be a PNG");
        }
        if (!head[..8].SequenceEqual(PngSignature)) throw new InvalidDataException("not a PNG file");
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') throw new InvalidDataException("PNG without an IHDR chunk first");
        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (w <= 0 || h <= 0) throw new InvalidDataException($"PNG of size {w} x {h}");
        return (w, h);
    }

    /// <summary>
    /// Seconds of sound in a WAV (RIFF) file, from its fmt and data chunks. Only the chunk headers
    /// are read: reading every sample of every sound made most of a level load's garbage.
    /// </summary>
    public static float WavLength(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        long length = f.Length;
        Span<byte> head = stackalloc byte[16];
        if (length < 12 || Read(f, 0, head[..12]) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int blockAlign = 0, rate = 0;
        long dataBytes = -1;
        // Positions are longs: a chunk size near 4 GiB must step past the end, not wrap round.
        for (long pos = 12; pos + 8 <= length;)
        {
            Read(f, pos, head[..8]);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(head[4..]);
            long body = pos + 8;
            if (head[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > length) throw new InvalidDataException("short fmt chunk");
                Read(f, body, head);
                rate = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(head[12..]);
            }
            else if (head[..4].SequenceEqual("data"u8))
            {
                // A writer that streamed the file may leave the size too large; trust the file's end.
                dataBytes = Math.Min(size, length - body);
            }
            pos = body + size + (size & 1);
        }
        if (rate <= 0 || blockAlign <= 0) throw new InvalidDataException("WAV without a usable fmt chunk");
        if (dataBytes < 0) throw new InvalidDataException("WAV without a data chunk");
        return (float)(dataBytes / blockAlign / (double)rate);

        static int Read(FileStream f, long at, Span<byte> into)
        {
            f.Position = at;
            return f.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
        }
    }

    /// <summary>Seconds of sound in an Ogg Vorbis or Opus file: the last page's granule position over the sample rate.</summary>
    public static float OggLength(string path)
    {
        var bytes = System.IO.File.ReadAllBytes(path);
        var s = bytes.AsSpan();
        if (s.Length < 28 || !s[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");
        // First packet starts after the first page's segment table.
        int segments = s[26];
        int packet = 27 + segments;
        if (packet + 16 > s.Length) throw new InvalidDataException("Ogg first page is cut short");
        double rate;
        long preSkip = 0;
        if (s[packet] == 1 && s.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            rate = BinaryPrimitives.ReadUInt32LittleEndian(s[(packet + 12)..]);
        else if (s.Slice(packet, 8).SequenceEqual("OpusHead"u8))
        {
            rate = 48000; // Opus granules always count 48 kHz samples
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(s[(packet + 10)..]);
        }
        else throw new InvalidDataException("Ogg stream is neither Vorbis nor Opus");
        if (rate <= 0) throw new InvalidDataException("Ogg stream with no sample rate");
        for (int i = s.Length - 27; i >= 0; i--)
        {
            if (s[i] != 'O' || !s.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(s[(i + 6)..]);
            if (granule < 0) continue; // a page with no packet end
            return (float)(Math.Max(0, granule - preSkip) / rate);
        }
        throw new InvalidDataException("Ogg file without a final page");
    }
}
