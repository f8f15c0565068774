/*
 * Holds the recipes for the game's sounds and the table that lists them. Each recipe takes no
 * input and returns mono samples at Rate: it builds layers with Dsp.Osc and Dsp.Noise, shapes them
 * with Env curves and filters, then joins them with Sum when they start together or Mix when they
 * start at different times. Swish, Brass, Knock and Bell are voices shared by several recipes. A
 * recipe that needs noise creates its own Rng from a fixed seed, so it renders the same samples
 * whatever ran before it. Within a recipe the order of random draws matters: adding or moving one
 * changes the noise that follows.
 */
namespace SoundGen;

/// <summary>
/// One effect file: its name under content/sounds, what the game uses it for, how it is made, and
/// how far under the other effects it sits (dB; for sounds that play nearly all the time).
/// </summary>
record Effect(string Name, string Use, bool Loop, Func<double[]> Render, double OffsetDb = 0);

/// <summary>
/// The game's sound effects. Each one is a few layers of oscillators and filtered noise;
/// the numbers are the sound: change a frequency, a time or a breakpoint and regenerate.
/// </summary>
static class Effects
{
    /// <summary>
    /// Every recipe renders at this rate, and times in seconds become sample positions by
    /// multiplying with it.
    /// </summary>
    public const int Rate = 44100;
    const int R = Rate;

    /// <summary>
    /// The entries hold methods, not samples, so nothing is rendered until Render is called, and
    /// each call builds a new buffer.
    /// </summary>
    public static readonly Effect[] All =
    [
        new("jump", "player jumps (JumpSound)", false, Jump),
        new("land", "player lands after a jump (GroudedSound)", false, Land),
        new("attack", "attack swing (AttackSound)", false, Attack),
        new("attack_heavy", "heavy attack swing for the stronger pirates", false, AttackHeavy),
        new("coin", "any item picked up (CollectCoinSound)", false, Coin),
        new("skull", "skull picked up", false, Skull),
        new("potion", "potion drunk (DrinkPotionSound)", false, Potion),
        new("powerup", "potion boost starts", false, PowerUp),
        new("gameover", "player's death (GameOverSound)", false, GameOver),
        new("victory", "level won (VictorySound)", false, Victory),
        new("player_hit", "player is hit (PlayerHitSound)", false, PlayerHit),
        new("enemy_hit", "an attack hits something (EnemyHitSound)", false, EnemyHit),
        new("enemy_die", "an enemy dies", false, EnemyDie),
        new("explosion", "bomb / explosion", false, Explosion),
        new("box_hit", "breakable box is hit", false, BoxHit),
        new("box_break", "breakable box breaks", false, BoxBreak),
        new("chest_open", "treasure chest opens", false, ChestOpen),
        new("touch", "button touch (_touchBtn)", false, Touch),
        new("running", "running footsteps, looped while running", true, Running, OffsetDb: -8),
        new("fire", "fire trap bursts", false, Fire),
        new("saw", "saw trap, looped", true, Saw),
        new("spike", "spike trap springs", false, Spike),
        new("buy", "shop purchase", false, Buy),
        new("denied", "not enough coins / skulls", false, Denied),
        new("star", "a star lights up on the victory dialog", false, Star),
        new("whoosh", "dialog slides in or out", false, Whoosh),
    ];

    /// <summary>
    /// The pitch climbs from 280 to 760 Hz in 0.16 s and stays there for the last 0.06 s while the
    /// envelope falls to zero.
    /// </summary>
    static double[] Jump()
    {
        const double len = 0.22;
        var env = Env.Points((0, 0), (0.004, 1), (0.09, 0.75), (len, 0));
        var f = Env.Glide(280, 760, 0.16);
        var sq = Dsp.Osc(R, len, Wave.Square, f, env, Env.Const(0.25));
        // Halving the same glide keeps the triangle exactly an octave under the square all the way
        // up.
        var body = Dsp.Osc(R, len, Wave.Triangle, t => f(t) * 0.5, env);
        return Dsp.Filter(Dsp.Sum(sq.Length, sq, Dsp.Scale(body, 0.6)), R, Band.Low, 5000);
    }

    static double[] Land()
    {
        var rng = new Rng(11);
        const double len = 0.2;
        // The pitch drops from 150 to 45 Hz while the level dies with a 50 ms time constant, which
        // is heard as a thud more than a note.
        var thump = Dsp.Osc(R, len, Wave.Sine, Env.Glide(150, 45, 0.12), Env.Perc(0.002, 0.05));
        var grit = Dsp.Filter(Dsp.Noise(R, len, rng, Env.Perc(0.001, 0.025)), R, Band.Low, 1100);
        return Dsp.Sum(thump.Length, thump, Dsp.Scale(grit, 0.8));
    }

    /// <summary>Air rushing past the blade: noise through a band that sweeps up and back down.</summary>
    static double[] Swish(Rng rng, double len, double f0, double fPeak, double f1, double peakAt, double q)
    {
        // Loudness and filter centre share peakAt, so the swing is loudest at its brightest
        // moment. The breakpoints need 0 < peakAt < len to stay in time order.
        var n = Dsp.Noise(R, len, rng, Env.Points((0, 0), (peakAt, 1), (len, 0)));
        var centre = Env.Points((0, f0), (peakAt, fPeak), (len, f1));
        // Two band-passes in a row: one alone leaves too much hiss far from the centre.
        return Dsp.Filter(Dsp.Filter(n, R, Band.Band, centre, q), R, Band.Band, centre, q);
    }

    /// <summary>
    /// Both layers draw from one Rng, so they get different noise and do not simply reinforce each
    /// other; exchanging the two calls would change both.
    /// </summary>
    static double[] Attack()
    {
        var rng = new Rng(21);
        var low = Swish(rng, 0.28, 500, 2600, 700, 0.09, 1.4);
        var air = Swish(rng, 0.28, 2000, 6000, 2500, 0.08, 2.0);
        return Dsp.Sum(low.Length, low, Dsp.Scale(air, 0.35));
    }

    static double[] AttackHeavy()
    {
        var rng = new Rng(22);
        const double len = 0.42;
        var swish = Swish(rng, len, 260, 1500, 380, 0.13, 1.1);
        // An empty buffer as long as the swish lets the thump start 0.1 s in; it ends at 0.35 s,
        // inside the 0.42 s.
        var thump = Dsp.New(R, len);
        Dsp.Mix(thump, Dsp.Osc(R, 0.25, Wave.Sine, Env.Glide(110, 48, 0.2), Env.Perc(0.003, 0.07)), R, 0.1);
        return Dsp.Sum(swish.Length, swish, Dsp.Scale(thump, 0.7));
    }

    /// <summary>The classic pickup: a short note then a ringing fourth above.</summary>
    static double[] Coin()
    {
        const double len = 0.38;
        // The frequency jumps, but Osc carries its phase on from sample to sample, so the wave has
        // no break at 0.07 s. The ratio 1318.51 / 987.77 is about 1.335, a fourth.
        var f = (double t) => t < 0.07 ? 987.77 : 1318.51;   // B5 then E6
        // The quick dip to 0.85 just after 0.07 s marks the change of note before the long
        // ring-out.
        var env = Env.Points((0, 0), (0.003, 1), (0.07, 1), (0.08, 0.85), (0.2, 0.35), (len, 0));
        var sq = Dsp.Osc(R, len, Wave.Square, f, env, Env.Const(0.5));
        return Dsp.Filter(sq, R, Band.Low, 7000);
    }

    /// <summary>Two bony clacks and a wavering tritone: a little eerie, still a reward.</summary>
    static double[] Skull()
    {
        var rng = new Rng(31);
        const double len = 0.62;
        var y = Dsp.New(R, len);
        foreach (var at in new[] { 0.0, 0.055 })
            Dsp.Mix(y, Dsp.Filter(Dsp.Noise(R, 0.04, rng, Env.Perc(0.0005, 0.006)), R, Band.Band, 2600, 4), R, at, 1.6);
        // Multiplies a frequency: a 7 Hz wobble that grows from nothing to 1.8 percent over the
        // first 0.15 s, so each note starts in tune.
        var vib = (double t) => 1 + 0.018 * Math.Sin(2 * Math.PI * 7 * t) * Math.Min(1, t / 0.15);
        // The gate at 0.14 s plus the 0.05 s release ends at 0.19 s, just inside the 0.2 s buffer,
        // so the note closes by its own envelope.
        var e5 = Dsp.Osc(R, 0.2, Wave.Triangle, t => 659.26 * vib(t), Env.Adsr(0.005, 0.05, 0.7, 0.14, 0.05));
        var bb4 = Dsp.Osc(R, 0.5, Wave.Triangle, t => 466.16 * vib(t), Env.Adsr(0.01, 0.1, 0.6, 0.3, 0.18));
        Dsp.Mix(y, e5, R, 0.08, 0.8);
        Dsp.Mix(y, bb4, R, 0.22, 0.8);
        return y;
    }

    /// <summary>Gulps and rising bubbles.</summary>
    static double[] Potion()
    {
        var rng = new Rng(41);
        const double len = 0.72;
        var y = Dsp.New(R, len);
        foreach (var at in new[] { 0.0, 0.26 })
            Dsp.Mix(y, Dsp.Osc(R, 0.12, Wave.Sine, Env.Glide(170, 330, 0.1), Env.Perc(0.006, 0.04)), R, at, 0.9);
        foreach (var at in new[] { 0.05, 0.12, 0.19, 0.31, 0.38, 0.47, 0.55, 0.62 })
        {
            // Drawn once per bubble and captured by the frequency curve, so the start pitch stays
            // fixed while that bubble is rendered.
            double f0 = rng.Range(380, 720);
            // The pitch rises in a straight line and is 3.2 times f0 after 0.05 s: a bubble
            // starting at 500 Hz has then reached 1600 Hz, though by that time it has nearly died
            // away.
            var bubble = Dsp.Osc(R, 0.07, Wave.Sine, t => f0 * (1 + 2.2 * t / 0.05), Env.Perc(0.002, 0.018));
            Dsp.Mix(y, bubble, R, at, rng.Range(0.45, 0.8));
        }
        return Dsp.Filter(y, R, Band.Low, 4000);
    }

    /// <summary>A quick climbing arpeggio that ends on a shimmering high note.</summary>
    static double[] PowerUp()
    {
        double[] midi = [72, 76, 79, 84, 88, 91];   // C5 E5 G5 C6 E6 G6
        const double step = 0.055, len = 0.8;
        var y = Dsp.New(R, len);
        for (int i = 0; i < midi.Length; i++)
        {
            bool last = i == midi.Length - 1;
            // The last note fills what remains, 0.8 - 5 * 0.055 = 0.525 s. The others last 0.088 s
            // against a step of 0.055 s, so neighbours overlap slightly.
            double dur = last ? len - i * step : step * 1.6;
            double f = Dsp.MidiToHz(midi[i]);
            // A short note is released at the moment the next one starts and is silent 0.03 s
            // later, at 0.085 s of its 0.088 s.
            var env = last ? Env.Points((0, 0), (0.004, 1), (0.1, 0.7), (dur, 0)) : Env.Adsr(0.003, 0.03, 0.6, step, 0.03);
            var vib = last ? (Func<double, double>)(t => f * (1 + 0.012 * Math.Sin(2 * Math.PI * 9 * t))) : _ => f;
            // Alternating pulse widths give neighbouring notes a different tone colour; the last
            // one, at index 5, gets the thinner 0.25.
            var n = Dsp.Osc(R, dur, Wave.Square, vib, env, Env.Const(i % 2 == 0 ? 0.5 : 0.25));
            Dsp.Mix(y, n, R, i * step, 0.7);
            // A quiet triangle an octave higher adds brightness and follows the same vibrato, so
            // the two stay locked together.
            Dsp.Mix(y, Dsp.Osc(R, dur, Wave.Triangle, t => vib(t) * 2, env), R, i * step, 0.25);
        }
        return Dsp.Filter(y, R, Band.Low, 8000);
    }

    /// <summary>
    /// A brass-like voice: detuned saws through a low-pass that opens at the attack,
    /// with vibrato that grows on long notes.
    /// </summary>
    static double[] Brass(double hz, double dur, double release, double bright, double vibDepth)
    {
        // The gate falls at dur and the release fills the rest, so the envelope reaches zero just
        // as the buffer ends. Callers must allow for dur + release when they size their mix.
        double total = dur + release;
        var env = Env.Adsr(0.02, 0.08, 0.8, dur, release);
        // The vibrato waits 0.12 s and is at full depth by 0.37 s. Victory's 0.2 s notes therefore
        // reach only about a third of it.
        var vib = (double t) => hz * (1 + vibDepth * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, Math.Max(0, t - 0.12) / 0.25));
        var a = Dsp.Osc(R, total, Wave.Saw, vib, env);
        // The second saw is 0.6 percent sharp, so the pair beats slowly, about 2.6 times a second
        // at 440 Hz. The phase offset keeps the two from starting in step.
        var b = Dsp.Osc(R, total, Wave.Saw, t => vib(t) * 1.006, env, phase0: 0.3);
        // Breakpoints are multiples of the note's pitch, so high and low notes are equally bright.
        // When total is under 0.3 s the last point is never reached: a 0.2 s note ends on the way
        // to the third, at 0.76 of the bright cutoff.
        var cut = Env.Points((0, hz * 1.5), (0.05, hz * bright), (0.3, hz * bright * 0.6), (total, hz * 2));
        return Dsp.Filter(Dsp.Sum(a.Length, a, b), R, Band.Low, cut, 1.2);
    }

    static double[] GameOver()
    {
        // Sinking chromatic steps, the last one long and wobbling.
        (double Midi, double At, double Dur)[] notes = [(67, 0, 0.28), (66, 0.32, 0.28), (65, 0.64, 0.28), (64, 0.96, 0.9)];
        // The longest layer, the low root, ends at 0.96 + 0.9 + 0.15 = 2.01 s, so 2.1 s holds
        // everything; lengthening a note means checking this number again.
        var y = Dsp.New(R, 2.1);
        // Only a note longer than 0.5 s gets the deep 2.5 percent vibrato, which here picks out
        // the final one.
        foreach (var (m, at, dur) in notes)
            Dsp.Mix(y, Brass(Dsp.MidiToHz(m), dur, 0.12, 4, dur > 0.5 ? 0.025 : 0.004), R, at, 0.6);
        // A low root under the last note.
        Dsp.Mix(y, Brass(Dsp.MidiToHz(48), 0.9, 0.15, 3, 0.0), R, 0.96, 0.45);
        return y;
    }

    static double[] Victory()
    {
        // G4 C5 E5 G5 . E5 G5 ---, with a third below and a C major chord at the end.
        (double Midi, double At, double Dur)[] lead =
            [(67, 0, 0.1), (72, 0.12, 0.1), (76, 0.24, 0.1), (79, 0.36, 0.3), (76, 0.7, 0.1), (79, 0.82, 1.0)];
        (double Midi, double At, double Dur)[] harmony =
            [(64, 0, 0.1), (67, 0.12, 0.1), (72, 0.24, 0.1), (76, 0.36, 0.3), (72, 0.7, 0.1), (76, 0.82, 1.0)];
        // The final chord and the cymbal both end at 2.02 s, which leaves a short silence before
        // the buffer ends.
        var y = Dsp.New(R, 2.25);
        foreach (var (m, at, dur) in lead) Dsp.Mix(y, Brass(Dsp.MidiToHz(m), dur, 0.1, 6, 0.01), R, at, 0.55);
        // The harmony repeats the lead's times and lengths, so a change to the rhythm must be made
        // in both arrays. It is darker and quieter, which keeps the lead in front.
        foreach (var (m, at, dur) in harmony) Dsp.Mix(y, Brass(Dsp.MidiToHz(m), dur, 0.1, 5, 0.006), R, at, 0.35);
        foreach (var m in new double[] { 48, 55, 60 })
            Dsp.Mix(y, Brass(Dsp.MidiToHz(m), 1.0, 0.2, 3, 0), R, 0.82, 0.3);
        var rng = new Rng(51);
        // High-passed noise with a slow 0.35 s decay gives the splash. It is mixed in at only
        // 0.05, since it starts together with the eight voices of the chord.
        var cymbal = Dsp.Filter(Dsp.Noise(R, 1.2, rng, Env.Perc(0.002, 0.35)), R, Band.High, 6000);
        Dsp.Mix(y, cymbal, R, 0.82, 0.05);
        return y;
    }

    static double[] PlayerHit()
    {
        var rng = new Rng(61);
        const double len = 0.3;
        // Sign turns the sine into a switch, so the pitch jumps between 6 percent above and 6
        // percent below 45 times a second, which sounds rough instead of like vibrato.
        var grit = (double t) => 1 + 0.06 * Math.Sign(Math.Sin(2 * Math.PI * 45 * t));
        // The glide is rebuilt for each sample; it keeps no state, so the curve is the same as one
        // built once.
        var sq = Dsp.Osc(R, len, Wave.Square, t => Env.Glide(520, 130, 0.25)(t) * grit(t),
            Env.Points((0, 0), (0.003, 1), (0.12, 0.6), (len, 0)));
        var smack = Dsp.Filter(Dsp.Noise(R, len, rng, Env.Perc(0.001, 0.04)), R, Band.Band, 1500, 1);
        return Dsp.Sum(sq.Length, Dsp.Filter(sq, R, Band.Low, 3500), Dsp.Scale(smack, 1.2));
    }

    static double[] EnemyHit()
    {
        var rng = new Rng(71);
        const double len = 0.2;
        var body = Dsp.Osc(R, len, Wave.Triangle, Env.Glide(280, 110, 0.1), Env.Perc(0.001, 0.05));
        var smack = Dsp.Filter(Dsp.Noise(R, len, rng, Env.Perc(0.0008, 0.028)), R, Band.Low, 3200);
        // The click has a buffer of only 10 ms, because its 2 ms decay leaves nothing to hear
        // after that.
        var click = Dsp.Filter(Dsp.Noise(R, 0.01, rng, Env.Perc(0.0002, 0.002)), R, Band.High, 4000);
        var y = Dsp.Sum(body.Length, body, Dsp.Scale(smack, 1.1));
        Dsp.Mix(y, click, R, 0, 0.6);
        return y;
    }

    static double[] EnemyDie()
    {
        var rng = new Rng(81);
        const double len = 0.62;
        // The fall from 720 to 85 Hz carries an 8 percent wobble at 18 Hz, so the voice trembles
        // as it sinks.
        var f = (double t) => Env.Glide(720, 85, 0.5)(t) * (1 + 0.08 * Math.Sin(2 * Math.PI * 18 * t));
        var y = Dsp.Osc(R, len, Wave.Square, f, Env.Points((0, 0), (0.005, 1), (0.4, 0.55), (len, 0)), Env.Const(0.4));
        y = Dsp.Filter(y, R, Band.Low, 3000);
        // The puff starts at 0.3 s and lasts 0.32 s, so it ends exactly with the 0.62 s buffer;
        // Mix would drop the end of a longer one.
        var poof = Dsp.Filter(Dsp.Noise(R, 0.32, rng, Env.Points((0, 0), (0.04, 1), (0.32, 0))), R, Band.Low, 1300);
        Dsp.Mix(y, poof, R, 0.3, 0.8);
        return y;
    }

    static double[] Explosion()
    {
        var rng = new Rng(91);
        const double len = 1.35;
        var roar = Dsp.Noise(R, len, rng, Env.Points((0, 0), (0.004, 1), (0.12, 0.75), (0.5, 0.3), (len, 0)));
        // The cutoff closes from 5000 to 180 Hz, so the bright crack at the start turns into a
        // distant rumble.
        roar = Dsp.Filter(roar, R, Band.Low, Env.Points((0, 5000), (0.1, 1800), (0.6, 500), (len, 180)), 0.9);
        var boom = Dsp.Osc(R, len, Wave.Sine, Env.Glide(75, 28, 0.6), Env.Perc(0.003, 0.28));
        var y = Dsp.Sum(roar.Length, roar, Dsp.Scale(boom, 0.9));
        // Debris crackling as it falls.
        for (int i = 0; i < 30; i++)
        {
            // The start time also sets the level below: a pop at 0.05 s has a gain of 0.475, one
            // at 0.8 s only 0.1, so the debris thins out.
            double at = rng.Range(0.05, 0.8);
            var pop = Dsp.Filter(Dsp.Noise(R, 0.015, rng, Env.Perc(0.0003, 0.003)), R, Band.Band, rng.Range(1500, 4000), 2);
            Dsp.Mix(y, pop, R, at, 0.5 * (1 - at));
        }
        return y;
    }

    /// <summary>A struck plank: a few inharmonic modes that die quickly, plus the contact click.</summary>
    static double[] Knock(Rng rng, double pitch, double len)
    {
        (double F, double A, double Tau)[] modes = [(180, 1, 0.05), (410, 0.7, 0.035), (660, 0.5, 0.025), (1030, 0.3, 0.015)];
        var y = Dsp.New(R, len);
        // Each mode starts at a random phase, so knocks drawn from one Rng differ even at the same
        // pitch. Higher modes die sooner, as in real wood, and pitch scales the modes but not the
        // contact click.
        foreach (var (f, a, tau) in modes)
            Dsp.Mix(y, Dsp.Osc(R, len, Wave.Sine, Env.Const(f * pitch), Env.Perc(0.0005, tau), phase0: rng.Unit()), R, 0, a);
        Dsp.Mix(y, Dsp.Filter(Dsp.Noise(R, 0.01, rng, Env.Perc(0.0002, 0.0015)), R, Band.High, 2500), R, 0, 0.8);
        return y;
    }

    /// <summary>
    /// A new Rng on each call keeps every rendering of this sound identical.
    /// </summary>
    static double[] BoxHit() => Knock(new Rng(101), 1.0, 0.22);

    static double[] BoxBreak()
    {
        var rng = new Rng(111);
        const double len = 0.65;
        var y = Dsp.New(R, len);
        Dsp.Mix(y, Dsp.Filter(Dsp.Noise(R, 0.3, rng, Env.Perc(0.001, 0.07)), R, Band.Low, 1600), R, 0, 0.9);
        // Pieces land at widening intervals and grow quieter, from a gain of 1 down to 0.445 at
        // 0.37 s. With * 1.5 the gain would turn negative for times beyond 0.67 s.
        foreach (var at in new[] { 0.0, 0.045, 0.1, 0.17, 0.26, 0.37 })
            Dsp.Mix(y, Knock(rng, rng.Range(0.8, 1.5), 0.2), R, at, 1 - at * 1.5);
        // Splinters.
        for (int i = 0; i < 14; i++)
        {
            double at = rng.Range(0, 0.35);
            var s = Dsp.Filter(Dsp.Noise(R, 0.03, rng, Env.Perc(0.0005, 0.006)), R, Band.Band, rng.Range(2000, 4500), 3);
            Dsp.Mix(y, s, R, at, 0.8);
        }
        return y;
    }

    static double[] ChestOpen()
    {
        var rng = new Rng(121);
        const double len = 1.0;
        var y = Dsp.New(R, len);
        // Creaking hinge: stick-slip impulses whose rate rises and falls, ringing a wooden body.
        var pulses = Dsp.New(R, 0.5);
        // Here the curve is in pulses per second, not a frequency for an oscillator.
        var rate = Env.Points((0, 55), (0.2, 140), (0.5, 80));
        // Each gap is one over the current rate, varied by up to 15 percent so the creak does not
        // turn into a steady tone; the first is about 18 ms. Stopping at 0.48 s keeps the index
        // within the 0.5 s buffer.
        for (double t = 0; t < 0.48; t += 1 / (rate(t) * rng.Range(0.85, 1.15)))
            pulses[(int)(t * R)] = rng.Range(0.6, 1);
        // The pulses alone are only clicks. Narrow bands at 850 Hz, and at 1900 Hz below, ring at
        // each one and give the hinge its body.
        var creak = Dsp.Filter(pulses, R, Band.Band, 850, 6);
        creak = Dsp.Sum(creak.Length, creak, Dsp.Scale(Dsp.Filter(pulses, R, Band.Band, 1900, 5), 0.5));
        creak = Dsp.Filter(creak, R, Band.Low, 3000);
        // The pulse buffer did not come from Osc or Noise and so has no end fade; this envelope
        // brings the creak to zero at 0.5 s.
        for (int i = 0; i < creak.Length; i++) creak[i] *= Env.Points((0, 0), (0.03, 1), (0.42, 1), (0.5, 0))((double)i / R);
        Dsp.Mix(y, creak, R, 0);
        // Then the glitter of what is inside.
        double[] midi = [88, 92, 95, 100];   // E6 G#6 B6 E7
        for (int i = 0; i < midi.Length; i++)
            Dsp.Mix(y, Bell(Dsp.MidiToHz(midi[i]), 0.45), R, 0.45 + i * 0.06, 0.3);
        return y;
    }

    /// <summary>A small bell: a sine with a quieter inharmonic partial.</summary>
    static double[] Bell(double hz, double len)
    {
        // The decay times follow len, so a longer bell also rings longer: at 0.45 s they are 0.135
        // s for the tone and 0.054 s for the partial, which leaves a pure tone at the end.
        var a = Dsp.Osc(R, len, Wave.Sine, Env.Const(hz), Env.Perc(0.001, len * 0.3));
        var b = Dsp.Osc(R, len, Wave.Sine, Env.Const(hz * 2.76), Env.Perc(0.001, len * 0.12));
        return Dsp.Sum(a.Length, a, Dsp.Scale(b, 0.35));
    }

    /// <summary>
    /// A tick, a body and a breath of noise all start at once, and the slowest decays in 14 ms, so
    /// 0.06 s is enough for the whole sound.
    /// </summary>
    static double[] Touch()
    {
        var rng = new Rng(131);
        const double len = 0.06;
        var tick = Dsp.Osc(R, len, Wave.Sine, Env.Const(1900), Env.Perc(0.0004, 0.006));
        var body = Dsp.Osc(R, len, Wave.Triangle, Env.Glide(700, 500, 0.03), Env.Perc(0.0008, 0.014));
        var n = Dsp.Filter(Dsp.Noise(R, len, rng, Env.Perc(0.0002, 0.002)), R, Band.High, 3000);
        return Dsp.Sum(tick.Length, tick, Dsp.Scale(body, 0.8), Dsp.Scale(n, 0.4));
    }

    /// <summary>Two footfalls on sand and planks; the loop wraps them so it plays on without a seam.</summary>
    static double[] Running()
    {
        var rng = new Rng(141);
        const double loopLen = 0.6;
        var loop = Dsp.New(R, loopLen);
        (double At, double Pitch, double Gain)[] steps = [(0.02, 1.0, 1.0), (0.32, 0.92, 0.85)];
        // The steps are 0.3 s apart, half the 0.6 s loop, so the gap across the seam equals the
        // gap inside it and the pace stays even.
        foreach (var (at, pitch, gain) in steps)
        {
            var thud = Dsp.Osc(R, 0.12, Wave.Sine, Env.Glide(120 * pitch, 60 * pitch, 0.05), Env.Perc(0.002, 0.025));
            var scuff = Dsp.Filter(Dsp.Noise(R, 0.12, rng, Env.Points((0, 0), (0.003, 1), (0.02, 0.4), (0.08, 0))),
                R, Band.Band, 1400 * pitch, 0.9);
            var step = Dsp.Sum(thud.Length, thud, Dsp.Scale(scuff, 1.1));
            // With these times both steps end inside the loop, the second at 0.44 s. A step moved
            // later than 0.48 s would have its tail carried round to the start.
            Dsp.MixWrapped(loop, step, (int)(at * R), gain);
        }
        return loop;
    }

    static double[] Fire()
    {
        var rng = new Rng(151);
        const double len = 0.9;
        // The band opens from 300 to 1500 Hz as the flame bursts out, then sinks to 450 Hz as it
        // dies down.
        var roar = Dsp.Filter(Dsp.Noise(R, len, rng, Env.Points((0, 0), (0.12, 1), (0.45, 0.7), (len, 0))),
            R, Band.Band, Env.Points((0, 300), (0.2, 1500), (len, 450)), 0.7);
        // This noise is drawn after the roar's, so the two are independent; below 260 Hz it
        // supplies the weight that the band-pass takes out of the roar.
        var rumble = Dsp.Filter(Dsp.Noise(R, len, rng, Env.Points((0, 0), (0.1, 1), (len, 0))), R, Band.Low, 260);
        roar = Dsp.Filter(roar, R, Band.Low, 4000);
        var y = Dsp.Sum(roar.Length, roar, Dsp.Scale(rumble, 1.5));
        for (int i = 0; i < 28; i++)
        {
            // Sparks fall at random over the burst. The latest starts at 0.8 s and lasts 12 ms,
            // well inside the 0.9 s.
            double at = rng.Range(0.05, 0.8);
            var pop = Dsp.Filter(Dsp.Noise(R, 0.012, rng, Env.Perc(0.0002, 0.002)), R, Band.Band, rng.Range(2500, 5000), 2);
            Dsp.Mix(y, pop, R, at, rng.Range(0.3, 0.8));
        }
        return y;
    }

    /// <summary>
    /// A spinning blade: a buzzing saw tone with the teeth beating at 30 Hz, metallic ringing and hiss.
    /// Every frequency is a whole multiple of 2 Hz so it repeats exactly in the 0.5 s loop.
    /// </summary>
    static double[] Saw()
    {
        var rng = new Rng(161);
        const double loopLen = 0.5, over = 0.06;
        // The extra 0.06 s is the overhang that CrossfadeLoop blends into the start. It must stay
        // above zero, or that call throws.
        double total = loopLen + over;
        // The level swings between 0.3 and 1.0, and sharing this curve makes all the layers pulse
        // together.
        var teeth = (double t) => 0.65 + 0.35 * Math.Sin(2 * Math.PI * 30 * t);
        // In 0.5 s the 178 Hz tone makes 89 whole cycles, the rings 607 and 1231, and the 30 Hz
        // beat 15. A frequency such as 179 Hz would end half a cycle off.
        var buzz = Dsp.Filter(Dsp.Osc(R, total, Wave.Saw, Env.Const(178), teeth), R, Band.Low, 2200);
        var ring1 = Dsp.Osc(R, total, Wave.Sine, Env.Const(1214), t => 0.25 * teeth(t));
        var ring2 = Dsp.Osc(R, total, Wave.Sine, Env.Const(2462), t => 0.15 * teeth(t));
        // Noise never repeats, so for the hiss only the crossfade hides the seam.
        var hiss = Dsp.Filter(Dsp.Noise(R, total, rng, t => 0.5 * teeth(t)), R, Band.Band, 4200, 1.5);
        var y = Dsp.Sum(buzz.Length, buzz, ring1, ring2, hiss);
        // 0.5 s is 22050 samples, so the result is shorter than y by the overhang.
        return Dsp.CrossfadeLoop(y, (int)Math.Round(loopLen * R));
    }

    static double[] Spike()
    {
        var rng = new Rng(171);
        const double len = 0.5;
        var y = Dsp.New(R, len);
        // The hiss sweeps upwards and is loudest at 0.04 s, just before the metal rings out at
        // 0.05 s.
        var schwing = Dsp.Filter(Dsp.Noise(R, 0.07, rng, Env.Points((0, 0), (0.04, 1), (0.07, 0))),
            R, Band.Band, Env.Points((0, 2500), (0.07, 6500)), 2);
        Dsp.Mix(y, schwing, R, 0, 0.8);
        (double F, double A, double Tau)[] partials = [(2100, 1, 0.12), (3370, 0.7, 0.09), (4730, 0.5, 0.07), (5910, 0.35, 0.05)];
        // The partials are not multiples of one another, which makes the ring metallic. Each lasts
        // len - 0.05 s from a start at 0.05 s, so its end fade finishes on the buffer's last
        // sample.
        foreach (var (f, a, tau) in partials)
            Dsp.Mix(y, Dsp.Osc(R, len - 0.05, Wave.Sine, Env.Const(f), Env.Perc(0.001, tau)), R, 0.05, a * 0.45);
        Dsp.Mix(y, Dsp.Osc(R, 0.15, Wave.Sine, Env.Glide(170, 80, 0.08), Env.Perc(0.001, 0.03)), R, 0.05, 0.9);
        return y;
    }

    static double[] Buy()
    {
        var rng = new Rng(181);
        const double len = 0.75;
        var y = Dsp.New(R, len);
        var ka = Dsp.Filter(Dsp.Noise(R, 0.05, rng, Env.Perc(0.0005, 0.01)), R, Band.Band, 2200, 1.5);
        Dsp.Mix(y, ka, R, 0, 1.0);
        // At 1.6 times the normal pitch the knock is small and sharp, more like a till drawer than
        // a crate.
        Dsp.Mix(y, Knock(rng, 1.6, 0.12), R, 0, 0.5);
        Dsp.Mix(y, Bell(Dsp.MidiToHz(88), 0.5), R, 0.06, 0.5);   // E6
        Dsp.Mix(y, Bell(Dsp.MidiToHz(95), 0.5), R, 0.06, 0.35);  // B6
        // This is an octave above the first bell and comes 0.09 s later. It ends at 0.15 + 0.6 =
        // 0.75 s, exactly the buffer's length.
        Dsp.Mix(y, Bell(Dsp.MidiToHz(100), 0.6), R, 0.15, 0.5);  // E7
        return y;
    }

    static double[] Denied()
    {
        var y = Dsp.New(R, 0.45);
        foreach (var (at, dur) in new[] { (0.0, 0.14), (0.19, 0.24) })
        {
            // The gate is set 0.02 s before the end and the release takes 0.02 s, so both buzzes
            // close fully whatever their length.
            var env = Env.Adsr(0.005, 0.02, 0.85, dur - 0.02, 0.02);
            var a = Dsp.Osc(R, dur, Wave.Square, Env.Const(140), env, Env.Const(0.5));
            // The 148 Hz saw against the 140 Hz square beats 8 times a second, and that harshness
            // makes the sound a refusal.
            var b = Dsp.Osc(R, dur, Wave.Saw, Env.Const(148), env);
            Dsp.Mix(y, Dsp.Filter(Dsp.Sum(a.Length, a, Dsp.Scale(b, 0.7)), R, Band.Low, 2200), R, at);
        }
        return y;
    }

    static double[] Star()
    {
        const double len = 0.85;
        var y = Dsp.New(R, len);
        double[] midi = [88, 95, 100];   // E6 B6 E7
        // Each later bell is shorter by its own delay, so all three end together at 0.8 s, inside
        // the 0.85 s buffer.
        for (int i = 0; i < midi.Length; i++)
            Dsp.Mix(y, Bell(Dsp.MidiToHz(midi[i]), len - 0.08 * i - 0.05), R, 0.08 * i, 0.5);
        // Shimmer on the tail.
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / R;
            // The tremolo deepens over the first 0.4 s, which leaves the attacks clear; after that
            // the gain swings between 0.7 and 1 at 18 Hz.
            y[i] *= 1 - 0.3 * Math.Min(1, t / 0.4) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 18 * t));
        }
        return y;
    }

    /// <summary>
    /// Built like Attack but lower and with wider bands (q of 0.8 and 1.2), so it sounds softer and
    /// does not pass for a blade.
    /// </summary>
    static double[] Whoosh()
    {
        var rng = new Rng(191);
        var s = Swish(rng, 0.34, 380, 1800, 900, 0.16, 0.8);
        var air = Swish(rng, 0.34, 1500, 4000, 2000, 0.15, 1.2);
        return Dsp.Sum(s.Length, s, Dsp.Scale(air, 0.3));
    }
}
