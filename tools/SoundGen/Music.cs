using System.Globalization;
using System.Text.RegularExpressions;

namespace SoundGen;

/// <summary>Renders one note (or drum hit) of the given length; the result may ring on past it.</summary>
delegate double[] Voice(string pitch, double seconds, Rng rng);

/// <summary>
/// One part of a song, written as a note list. Tokens are separated by spaces:
/// <c>D5</c> one step, <c>D5.3</c> three steps, <c>-</c> or <c>-.2</c> rests,
/// <c>D4+F#4+A4.2</c> notes sounding together. <c>|</c> marks bar lines, and every bar must
/// add up to <see cref="StepsPerBar"/> steps, which catches typing slips.
/// </summary>
record Track(string Name, Voice Voice, int StepsPerBar, double Gain, string Notes, double EchoSeconds = 0, double EchoGain = 0);

record Song(string Name, string Use, double BarSeconds, int Bars, Track[] Tracks);

static partial class Music
{
    public const int Rate = 22050;

    [GeneratedRegex(@"^([A-G])(#|b)?(-?\d)$")]
    private static partial Regex NoteName();

    public static double Hz(string name)
    {
        var m = NoteName().Match(name);
        if (!m.Success) throw new FormatException($"not a note name: '{name}'");
        int pc = "C D EF G A B".IndexOf(m.Groups[1].Value[0]);
        if (m.Groups[2].Value == "#") pc++;
        if (m.Groups[2].Value == "b") pc--;
        int octave = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        return Dsp.MidiToHz(12 * (octave + 1) + pc);
    }

    /// <summary>Parsed events: (start step, length in steps, pitches).</summary>
    public static List<(int Step, int Len, string[] Pitches)> Parse(Track track, int bars)
    {
        var events = new List<(int, int, string[])>();
        int step = 0, barStart = 0, bar = 1;
        foreach (var tok in track.Notes.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|")
            {
                if (step - barStart != track.StepsPerBar)
                    throw new FormatException($"{track.Name}: bar {bar} has {step - barStart} steps, expected {track.StepsPerBar}");
                barStart = step;
                bar++;
                continue;
            }
            int dot = tok.LastIndexOf('.');
            string body = dot < 0 ? tok : tok[..dot];
            int len = dot < 0 ? 1 : int.Parse(tok[(dot + 1)..], CultureInfo.InvariantCulture);
            if (body != "-") events.Add((step, len, body.Split('+')));
            step += len;
        }
        if (step != bars * track.StepsPerBar)
            throw new FormatException($"{track.Name}: {step} steps in all, expected {bars * track.StepsPerBar} ({bars} bars)");
        return events;
    }

    /// <summary>
    /// Renders the song as an exact loop: every note that rings past the end is wrapped
    /// round onto the start, so the loop's end flows straight into its beginning.
    /// </summary>
    public static double[] Render(Song song, uint seed)
    {
        int length = (int)Math.Round(song.BarSeconds * song.Bars * Rate);
        var mix = new double[length];
        var rng = new Rng(seed);
        foreach (var track in song.Tracks)
        {
            var part = new double[length];
            double stepSec = song.BarSeconds / track.StepsPerBar;
            foreach (var (step, len, pitches) in Parse(track, song.Bars))
                foreach (var p in pitches)
                    Dsp.MixWrapped(part, track.Voice(p, len * stepSec, rng), (int)Math.Round(step * stepSec * Rate));
            if (track.EchoGain > 0)
            {
                // Two feed-forward taps taken round the loop, so the echo wraps like the notes do.
                int d = (int)Math.Round(track.EchoSeconds * Rate);
                var dry = (double[])part.Clone();
                for (int i = 0; i < length; i++)
                    part[i] += track.EchoGain * dry[(i - d + length) % length]
                             + track.EchoGain * track.EchoGain * dry[(i - 2 * d + 2 * length) % length];
            }
            for (int i = 0; i < length; i++) mix[i] += part[i] * track.Gain;
        }
        return mix;
    }

    /// <summary>
    /// Writes an accompaniment from one chord symbol per bar ("G", "Em", "D7") and a one-bar
    /// pattern whose tokens name chord parts instead of pitches: <c>R</c> bass root (E2..D#3),
    /// <c>r</c> the root an octave up, <c>F</c> the bass fifth, <c>C</c> the whole triad
    /// (voiced G3..F#4), <c>1 3 5 8</c> single chord tones from A3 up; lengths and rests as in note lists.
    /// </summary>
    public static string FromChords(string chordsPerBar, string pattern)
    {
        var bars = new List<string>();
        foreach (var sym in chordsPerBar.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (sym == "|") continue;
            var (root, tones) = ChordTones(sym);
            int bassRoot = 40 + (root - 4 + 12) % 12;
            int arpRoot = 57 + (root - 9 + 12) % 12;
            string Map(string part) => part switch
            {
                "R" => NameOf(bassRoot),
                "r" => NameOf(bassRoot + 12),
                "F" => NameOf(bassRoot + 7),
                "C" => string.Join("+", tones.Select(t => NameOf(55 + ((t - 55) % 12 + 12) % 12))),
                "1" => NameOf(arpRoot),
                "3" => NameOf(arpRoot + tones[1] - tones[0]),
                "5" => NameOf(arpRoot + 7),
                "8" => NameOf(arpRoot + 12),
                "-" => "-",
                _ => throw new FormatException($"unknown chord part '{part}'"),
            };
            var toks = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(tok =>
            {
                int dot = tok.LastIndexOf('.');
                return dot < 0 ? Map(tok) : Map(tok[..dot]) + tok[dot..];
            });
            bars.Add(string.Join(' ', toks));
        }
        return string.Join(" | ", bars);
    }

    /// <summary>Repeats a one-bar pattern with bar lines between.</summary>
    public static string Repeat(string bar, int times) => string.Join(" | ", Enumerable.Repeat(bar, times));

    static (int Root, int[] Tones) ChordTones(string sym)
    {
        int pc = "C D EF G A B".IndexOf(sym[0]);
        if (pc < 0) throw new FormatException($"not a chord: '{sym}'");
        int i = 1;
        if (i < sym.Length && sym[i] == '#') { pc++; i++; }
        else if (i < sym.Length && sym[i] == 'b') { pc--; i++; }
        string kind = sym[i..];
        int third = kind.StartsWith('m') ? 3 : 4;
        var tones = new List<int> { pc, pc + third, pc + 7 };
        if (kind.EndsWith('7')) tones.Add(pc + 10);
        return (pc, tones.ToArray());
    }

    static string NameOf(int midi)
    {
        string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
        return names[midi % 12] + (midi / 12 - 1).ToString(CultureInfo.InvariantCulture);
    }
}
