namespace SoundGen;

/// <summary>What the levels stage did to one file, for the printed table.</summary>
record LevelReport(double PeakDb, double RmsDb, double Drive, double Seconds);

/// <summary>
/// Evens out the loudness of everything we write and sets the balance of the mix: music at about
/// -16 dBFS RMS carries a level, effects peak at -9 dBFS with their RMS kept between -24 and
/// -18 dBFS, so that over a level's play they sit a few dB under the music; a sound that plays
/// for most of a level (the running loop) is turned down further by its own offset.
/// </summary>
static class Levels
{
    public const double EffectPeakDb = -9;
    public const double EffectRmsMaxDb = -18;
    public const double EffectRmsMinDb = -24;
    const double SaturateBelowDb = -23;
    public const double MusicRmsDb = -16;
    public const double MusicPeakMaxDb = -3;

    /// <param name="offsetDb">Added after levelling: below 0 for sounds heard nearly all the time.</param>
    public static (double[] Samples, LevelReport Report) Effect(double[] x, int rate, bool loop, double offsetDb = 0)
    {
        x = loop ? LoopHighPass(x, rate) : HighPass(x, rate);
        if (!loop)
        {
            x = TrimTail(x, rate);
            Fade(x, rate, 0.0015, 0.010);
        }

        double drive = 0;
        var y = PeakTo(x, EffectPeakDb);
        // Short clicks and long tails read quiet next to sustained sounds; a gentle saturation
        // brings their body up without raising the peak.
        for (double k = 1; Dsp.Db(Dsp.Rms(y)) < SaturateBelowDb && k <= 8; k += 0.5)
        {
            drive = k;
            y = PeakTo(Saturate(x, k), EffectPeakDb);
        }
        double rms = Dsp.Db(Dsp.Rms(y));
        if (rms > EffectRmsMaxDb) Dsp.Scale(y, Dsp.FromDb(EffectRmsMaxDb - rms));
        if (offsetDb != 0) Dsp.Scale(y, Dsp.FromDb(offsetDb));
        if (loop) y = QuietStart(y, rate);
        return (y, Report(y, rate, drive));
    }

    public static (double[] Samples, LevelReport Report) Music(double[] x, int rate)
    {
        x = QuietStart(LoopHighPass(x, rate), rate);
        double g = Dsp.FromDb(MusicRmsDb) / Dsp.Rms(x);
        g = Math.Min(g, Dsp.FromDb(MusicPeakMaxDb) / Dsp.Peak(x));
        Dsp.Scale(x, g);
        return (x, Report(x, rate, 0));
    }

    static LevelReport Report(double[] y, int rate, double drive) =>
        new(Dsp.Db(Dsp.Peak(y)), Dsp.Db(Dsp.Rms(y)), drive, (double)y.Length / rate);

    static double[] PeakTo(double[] x, double db) => Dsp.Scale((double[])x.Clone(), Dsp.FromDb(db) / Dsp.Peak(x));

    static double[] Saturate(double[] x, double k)
    {
        double p = Dsp.Peak(x);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = Math.Tanh(k * x[i] / p);
        return y;
    }

    /// <summary>The high-pass run round the loop until it settles, so the filtered loop still joins.</summary>
    static double[] LoopHighPass(double[] x, int rate)
    {
        var three = new double[x.Length * 3];
        for (int i = 0; i < three.Length; i++) three[i] = x[i % x.Length];
        return HighPass(three, rate)[(2 * x.Length)..];
    }

    /// <summary>
    /// Turns a loop round so that it starts on the quietest zero crossing of its first 15 ms:
    /// the first play then starts without a click, and the join is untouched.
    /// </summary>
    static double[] QuietStart(double[] x, int rate)
    {
        int best = 0;
        double bestV = double.MaxValue;
        for (int i = 1; i < Math.Min(x.Length, rate * 15 / 1000); i++)
        {
            if (Math.Sign(x[i]) == Math.Sign(x[i - 1]) && x[i] != 0) continue;
            double v = Math.Abs(x[i]) + Math.Abs(x[i - 1]);
            if (v < bestV) { bestV = v; best = Math.Abs(x[i]) <= Math.Abs(x[i - 1]) ? i : i - 1; }
        }
        return x[best..].Concat(x[..best]).ToArray();
    }

    /// <summary>One-pole high-pass at 25 Hz: takes out any offset left by sweeps and thumps.</summary>
    static double[] HighPass(double[] x, int rate)
    {
        double a = Math.Exp(-2 * Math.PI * 25 / rate);
        var y = new double[x.Length];
        double prevX = 0, prevY = 0;
        for (int i = 0; i < x.Length; i++)
        {
            prevY = a * (prevY + x[i] - prevX);
            prevX = x[i];
            y[i] = prevY;
        }
        return y;
    }

    /// <summary>Cuts the silent end (below -66 dB of the peak) so it does not count as quiet sound.</summary>
    static double[] TrimTail(double[] x, int rate)
    {
        double floor = Dsp.Peak(x) * Dsp.FromDb(-66);
        int end = x.Length;
        while (end > 1 && Math.Abs(x[end - 1]) < floor) end--;
        end = Math.Min(x.Length, end + rate / 200);
        return x[..end];
    }

    static void Fade(double[] x, int rate, double inSec, double outSec)
    {
        int fi = Math.Min(x.Length / 4, (int)(inSec * rate));
        int fo = Math.Min(x.Length / 4, (int)(outSec * rate));
        for (int i = 0; i < fi; i++) x[i] *= (double)i / fi;
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= (double)i / fo;
    }
}
