namespace SoundGen;

/// <summary>Xorshift noise source: the same seed gives the same noise on every machine and runtime.</summary>
sealed class Rng(uint seed)
{
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 8) / 16777216.0;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bi() => Unit() * 2 - 1;

    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();
}

enum Wave { Sine, Triangle, Square, Saw }

enum Band { Low, Band, High }

/// <summary>Envelopes and curves as functions of time in seconds.</summary>
static class Env
{
    /// <summary>Piecewise-linear breakpoints (time, value); flat after the last point.</summary>
    public static Func<double, double> Points(params (double T, double V)[] pts) => t =>
    {
        if (t <= pts[0].T) return pts[0].V;
        for (int i = 1; i < pts.Length; i++)
        {
            if (t <= pts[i].T)
            {
                var (t0, v0) = pts[i - 1];
                var (t1, v1) = pts[i];
                return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        }
        return pts[^1].V;
    };

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static Func<double, double> Perc(double attack, double tau) => t =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>Attack, decay to sustain, hold until <paramref name="gate"/>, then linear release.</summary>
    public static Func<double, double> Adsr(double a, double d, double s, double gate, double r) => t =>
    {
        if (t < 0) return 0;
        double lvl = t < a ? t / a : t < a + d ? 1 - (1 - s) * (t - a) / d : s;
        if (t <= gate) return lvl;
        double atGate = gate < a ? gate / a : gate < a + d ? 1 - (1 - s) * (gate - a) / d : s;
        return t < gate + r ? atGate * (1 - (t - gate) / r) : 0;
    };

    /// <summary>Exponential glide from f0 to f1 over dur seconds, then held.</summary>
    public static Func<double, double> Glide(double f0, double f1, double dur) => t =>
        f0 * Math.Pow(f1 / f0, Math.Clamp(t / dur, 0, 1));

    public static Func<double, double> Const(double v) => _ => v;
}

/// <summary>Oscillators, noise, filters and buffer helpers shared by effects and music.</summary>
static class Dsp
{
    public static double[] New(int rate, double seconds) => new double[(int)Math.Round(seconds * rate)];

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Band-limited step correction for square and saw (polyBLEP).</summary>
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>One oscillator with time-varying frequency and amplitude (and pulse width for squares).</summary>
    public static double[] Osc(int rate, double seconds, Wave wave, Func<double, double> freq,
        Func<double, double> amp, Func<double, double>? duty = null, double phase0 = 0)
    {
        var buf = New(rate, seconds);
        double ph = phase0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / rate;
            double dt = Math.Min(freq(t) / rate, 0.49);
            double v;
            switch (wave)
            {
                case Wave.Sine: v = Math.Sin(2 * Math.PI * ph); break;
                case Wave.Triangle: v = 1 - 4 * Math.Abs(ph - 0.5); break;
                case Wave.Saw: v = 2 * ph - 1 - Blep(ph, dt); break;
                default:
                    double d = duty?.Invoke(t) ?? 0.5;
                    v = (ph < d ? 1 : -1) + Blep(ph, dt) - Blep((ph - d + 1) % 1, dt);
                    break;
            }
            buf[i] = v * amp(t);
            ph += dt;
            if (ph >= 1) ph -= 1;
        }
        return EndFade(buf, rate);
    }

    /// <summary>A layer cut off while still ringing would click; every layer ends with a 3 ms fade.</summary>
    static double[] EndFade(double[] buf, int rate)
    {
        int n = Math.Min(buf.Length / 4, rate * 3 / 1000);
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= (double)i / n;
        return buf;
    }

    public static double[] Noise(int rate, double seconds, Rng rng, Func<double, double> amp)
    {
        var buf = New(rate, seconds);
        for (int i = 0; i < buf.Length; i++) buf[i] = rng.Bi() * amp((double)i / rate);
        return EndFade(buf, rate);
    }

    /// <summary>State-variable filter (trapezoidal form, stable for sweeps) with a time-varying cutoff.</summary>
    public static double[] Filter(double[] x, int rate, Band mode, Func<double, double> cutoff, double q = 0.707)
    {
        var y = new double[x.Length];
        double ic1 = 0, ic2 = 0, k = 1 / q;
        for (int i = 0; i < x.Length; i++)
        {
            double fc = Math.Clamp(cutoff((double)i / rate), 10, rate * 0.45);
            double g = Math.Tan(Math.PI * fc / rate);
            double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
            double v3 = x[i] - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            y[i] = mode switch { Band.Low => v2, Band.Band => v1, _ => x[i] - k * v1 - v2 };
        }
        return y;
    }

    public static double[] Filter(double[] x, int rate, Band mode, double cutoff, double q = 0.707) =>
        Filter(x, rate, mode, _ => cutoff, q);

    /// <summary>Adds src into dst starting at a time, growing nothing: whatever runs past the end is dropped.</summary>
    public static void Mix(double[] dst, double[] src, int rate, double atSeconds, double gain = 1)
    {
        int off = (int)Math.Round(atSeconds * rate);
        for (int i = 0; i < src.Length && off + i < dst.Length; i++)
            if (off + i >= 0) dst[off + i] += src[i] * gain;
    }

    /// <summary>Adds src into a loop buffer, wrapping the tail round to the start so the loop joins seamlessly.</summary>
    public static void MixWrapped(double[] loop, double[] src, int offset, double gain = 1)
    {
        int n = loop.Length;
        for (int i = 0; i < src.Length; i++)
            loop[((offset + i) % n + n) % n] += src[i] * gain;
    }

    /// <summary>
    /// Turns a rendering that is longer than the loop into a loop: the overhang is crossfaded
    /// into the start, so the last sample runs straight on into the first.
    /// </summary>
    public static double[] CrossfadeLoop(double[] rendered, int loopLength)
    {
        int x = rendered.Length - loopLength;
        if (x <= 0) throw new ArgumentException("rendering must be longer than the loop");
        var loop = rendered[..loopLength];
        for (int i = 0; i < x; i++)
        {
            double f = (double)i / x;   // 0 at the start: the start equals the overhang's first sample
            loop[i] = rendered[i] * f + rendered[loopLength + i] * (1 - f);
        }
        return loop;
    }

    public static double[] Sum(int length, params double[][] parts)
    {
        var y = new double[length];
        foreach (var p in parts)
            for (int i = 0; i < Math.Min(length, p.Length); i++) y[i] += p[i];
        return y;
    }

    public static double[] Scale(double[] x, double g)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (var s in x) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public static double Rms(double[] x)
    {
        double sum = 0;
        foreach (var s in x) sum += s * s;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    public static double Db(double lin) => lin <= 0 ? -200 : 20 * Math.Log10(lin);

    public static double FromDb(double db) => Math.Pow(10, db / 20);
}
