namespace SoundGen;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files.</summary>
static class Wav
{
    public static void Write(string path, double[] samples, int rate)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(rate);
        w.Write(rate * 2);          // bytes per second
        w.Write((short)2);          // block align
        w.Write((short)16);         // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
            w.Write(ToPcm(s));
    }

    /// <summary>Rounds to 16 bits; the levels stage keeps us well below full scale, the clamp is a guard.</summary>
    public static short ToPcm(double s) => (short)Math.Clamp(Math.Round(s * 32767.0), -32767, 32767);
}
