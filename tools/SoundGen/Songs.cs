/*
 * Builds the menu and level songs as plain data: each method returns a new Song whose tracks pair
 * a voice with note text. Nothing is parsed or played here; Music.Render later hands each track to
 * Music.Parse, which throws if a bar or the total step count is wrong. Tracks of one song share
 * its bar length but may divide it into different step counts.
 */
namespace SoundGen;

/// <summary>The two music loops, written out as note lists (see <see cref="Track"/>).</summary>
static class Songs
{
    /// <summary>A jaunty shanty in G major, 6/8, six eighth-note steps to the bar, 24 bars.</summary>
    public static Song Menu()
    {
        const double dottedQuarterBpm = 104;
        // Two dotted-quarter beats make a 6/8 bar: 120 / 104 is about 1.154 s, so 24 bars last
        // about 27.7 s.
        double bar = 2 * 60 / dottedQuarterBpm;

        const string melody = """
            G4.2 B4 D5.2 B4 | C5.2 E5 D5 C5 B4 | B4.2 G4 D4.2 G4 | A4 B4 A4 F#4.2 D4 |
            G4.2 B4 D5.2 G5 | E5.2 C5 D5 C5 A4 | B4 D5 B4 A4 G4 F#4 | G4.3 D4 G4 B4 |
            G4.2 B4 D5.2 B4 | C5.2 E5 G5 E5 C5 | D5.2 B4 G4.2 B4 | A4.2 F#4 D4.2 F#4 |
            G4 A4 B4 C5 D5 E5 | F#5.2 D5 A4.2 D5 | B4.2 A4 G4 F#4 A4 | G4.3 G4.2 D5 |
            E5.2 B4 E5 F#5 G5 | F#5.2 D5 A4.2 D5 | E5.2 C5 G4.2 C5 | D5 E5 D5 C5 B4 A4 |
            B4.2 E5 G5.2 E5 | G5 F#5 E5 D5.2 C5 | B4.2 A4 F#4 A4 D5 | G4.3 - D4.2
            """;
        // One symbol per bar, 24 in all; FromChords skips the bar lines here, so a missing chord
        // only shows up as a wrong step total in Parse.
        const string chords = """
            G C G D | G C D G |
            G C G D | G D D G |
            Em D C D | Em C D G
            """;

        return new Song("menu", "home, map and shop screens", bar, 24,
        [
            new Track("menu lead", Voices.Accordion(0.9), 6, 0.5, melody),
            new Track("menu bass", Voices.PluckBass, 6, 0.75, Music.FromChords(chords, "R.2 - F.2 -")),
            new Track("menu chords", Voices.Accordion(0.6), 6, 0.2, Music.FromChords(chords, "-.2 C -.2 C")),
            new Track("menu drums", Voices.Drums, 6, 0.55, Music.Repeat("K+T t t k+T t t", 24)),
        ]);
    }

    /// <summary>An adventurous chip tune in A minor, 4/4 at 132 bpm, 16 bars.</summary>
    public static Song Level()
    {
        const double bpm = 132;
        double bar = 4 * 60 / bpm;

        const string melody = """
            A4.3 E4 A4 B4 C5 D5 | E5.4 D5.2 C5 B4 | C5.3 A4 F4.2 A4 C5 | B4.3 G4 D5.4 |
            A4.3 E4 A4 B4 C5 E5 | A5.4 G5 E5 C5 E5 | F5.3 E5 D5.2 C5 A4 | B4.4 G#4.2 E4.2 |
            A4.2 C5.2 F5.3 E5 | D5.2 B4.2 G5.3 F5 | E5.3 D5 C5.2 B4 C5 | A4.4 -.2 E5 D5 |
            D5.3 F5 A5.2 F5 D5 | E5.3 G#5 B5.2 G#5 E5 | C6.2 B5 A5 E5.2 C5 A4 | B4.2 E5.2 G#4.2 B4.2
            """;
        const string chords = """
            Am Am F G | Am Am F E |
            F G Am Am | Dm E Am E
            """;

        const string beat = "K+H - H - S+H - H K K+H - H - S+H - H h";
        const string fill = "K+H - H - S+H - H K K - S - S S S S";
        var drums = new List<string>();
        // Bars 1 and 9 open with a crash, joined by "+" to the first kick and hat; bars 4, 8, 12
        // and 16 take the fill.
        for (int b = 0; b < 16; b++)
            drums.Add(b % 8 == 0 ? "C+" + beat : b % 4 == 3 ? fill : beat);

        // The arpeggio only plays in the second half, which gives the loop a lift before it comes round.
        string arp = Music.FromChords(chords, "1 3 5 8 5 3 1 3 1 3 5 8 5 3 5 3");
        var arpBars = arp.Split(" | ");
        // One 16-step rest replaces each of the first eight bars, so the bar and total checks
        // still pass.
        for (int b = 0; b < 8; b++) arpBars[b] = "-.16";

        return new Song("level", "every level", bar, 16,
        [
            new Track("level lead", Voices.ChipLead, 8, 0.38, melody, EchoSeconds: 3 * bar / 16, EchoGain: 0.3),
            new Track("level bass", Voices.ChipBass, 8, 0.6, Music.FromChords(chords, "R r R r R r F r")),
            new Track("level arp", Voices.Arp, 16, 0.15, string.Join(" | ", arpBars)),
            new Track("level drums", Voices.Drums, 16, 0.6, string.Join(" | ", drums)),
        ]);
    }
}
