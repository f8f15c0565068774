namespace SoundGen;

/// <summary>The instruments of the two songs, rendered at the music rate.</summary>
static class Voices
{
    const int R = Music.Rate;

    /// <summary>
    /// Accordion: three reeds a few cents apart (the wet "musette" beating), each a narrow pulse
    /// with some saw, through a gentle low-pass. <paramref name="gate"/> is how much of the step is held.
    /// </summary>
    public static Voice Accordion(double gate) => (pitch, seconds, _) =>
    {
        double f = Music.Hz(pitch);
        double held = seconds * gate, rel = 0.06, total = held + rel;
        var env = Env.Adsr(0.012, 0.06, 0.85, held, rel);
        var y = Dsp.New(R, total);
        foreach (var (detune, ph) in new[] { (1.0, 0.0), (1.0035, 0.31), (0.9965, 0.67) })
        {
            var reed = Dsp.Osc(R, total, Wave.Square, _ => f * detune, env, Env.Const(0.32), ph);
            var edge = Dsp.Osc(R, total, Wave.Saw, _ => f * detune, env, phase0: ph);
            for (int i = 0; i < y.Length; i++) y[i] += reed[i] * 0.6 + edge[i] * 0.4;
        }
        return Dsp.Filter(y, R, Band.Low, Math.Min(f * 5, 4500), 0.8);
    };

    /// <summary>Plucked bass: triangle with a little square for bite, decaying to a low hold.</summary>
    public static Voice PluckBass => (pitch, seconds, _) =>
    {
        double f = Music.Hz(pitch);
        double held = seconds * 0.9, total = held + 0.05;
        var env = Env.Adsr(0.004, 0.15, 0.45, held, 0.05);
        var tri = Dsp.Osc(R, total, Wave.Triangle, _ => f, env);
        var sq = Dsp.Filter(Dsp.Osc(R, total, Wave.Square, _ => f, env), R, Band.Low, 700);
        return Dsp.Sum(tri.Length, tri, Dsp.Scale(sq, 0.35));
    };

    /// <summary>Chip lead: a 25% pulse whose vibrato creeps in on held notes.</summary>
    public static Voice ChipLead => (pitch, seconds, _) =>
    {
        double f = Music.Hz(pitch);
        double held = seconds * 0.92, total = held + 0.07;
        var env = Env.Adsr(0.006, 0.09, 0.7, held, 0.07);
        var vib = (double t) => f * (1 + 0.01 * Math.Sin(2 * Math.PI * 5.8 * t) * Math.Clamp((t - 0.18) / 0.2, 0, 1));
        var y = Dsp.Osc(R, total, Wave.Square, vib, env, Env.Const(0.25));
        return Dsp.Filter(y, R, Band.Low, 6000);
    };

    /// <summary>Chip bass: a square pulse, short and round.</summary>
    public static Voice ChipBass => (pitch, seconds, _) =>
    {
        double f = Music.Hz(pitch);
        double held = seconds * 0.75, total = held + 0.03;
        var env = Env.Adsr(0.003, 0.05, 0.65, held, 0.03);
        var y = Dsp.Osc(R, total, Wave.Square, _ => f, env, Env.Const(0.5));
        return Dsp.Filter(y, R, Band.Low, 1100, 0.9);
    };

    /// <summary>Soft triangle for arpeggios.</summary>
    public static Voice Arp => (pitch, seconds, _) =>
    {
        double f = Music.Hz(pitch) * 2;
        double total = seconds + 0.08;
        return Dsp.Osc(R, total, Wave.Triangle, _ => f, Env.Perc(0.003, 0.07));
    };

    /// <summary>
    /// Drums by name: K kick (k softer), S snare, H closed hat (h softer), O open hat,
    /// C crash, T tambourine (t softer).
    /// </summary>
    public static Voice Drums => (name, _, rng) => name switch
    {
        "K" => Kick(1.0),
        "k" => Kick(0.6),
        "S" => Snare(rng),
        "H" => Hat(rng, 0.035, 0.5),
        "h" => Hat(rng, 0.025, 0.3),
        "O" => Hat(rng, 0.16, 0.45),
        "C" => Crash(rng),
        "T" => Tambourine(rng, 1.0),
        "t" => Tambourine(rng, 0.5),
        _ => throw new FormatException($"unknown drum '{name}'"),
    };

    static double[] Kick(double gain)
    {
        var y = Dsp.Osc(R, 0.3, Wave.Sine, Env.Glide(160, 45, 0.08), Env.Perc(0.002, 0.09));
        return Dsp.Scale(y, gain);
    }

    static double[] Snare(Rng rng)
    {
        var tone = Dsp.Osc(R, 0.2, Wave.Triangle, Env.Glide(240, 180, 0.05), Env.Perc(0.001, 0.04));
        var rattle = Dsp.Filter(Dsp.Noise(R, 0.2, rng, Env.Perc(0.001, 0.05)), R, Band.Band, 3000, 0.7);
        return Dsp.Sum(tone.Length, Dsp.Scale(tone, 0.6), rattle);
    }

    static double[] Hat(Rng rng, double tau, double gain)
    {
        var n = Dsp.Noise(R, tau * 5, rng, Env.Perc(0.0005, tau / 2));
        return Dsp.Scale(Dsp.Filter(n, R, Band.High, 7000), gain);
    }

    static double[] Crash(Rng rng)
    {
        var n = Dsp.Noise(R, 1.5, rng, Env.Perc(0.002, 0.4));
        return Dsp.Scale(Dsp.Filter(n, R, Band.High, 4500), 0.45);
    }

    static double[] Tambourine(Rng rng, double gain)
    {
        var n = Dsp.Filter(Dsp.Noise(R, 0.12, rng, Env.Points((0, 0), (0.004, 1), (0.02, 0.35), (0.12, 0))), R, Band.Band, 7500, 1.5);
        return Dsp.Scale(n, 0.7 * gain);
    }
}
