namespace Buccaneer.Game.Tests.ContentTests;

/// <summary>
/// The balance of the mix at default volumes, read from the committed files: the music carries a
/// level, effects sit under it, and the running loop, heard for most of a level, well under both.
/// </summary>
public class AudioBalanceTests
{
    private static (double PeakDb, double RmsDb) Measure(string relative)
    {
        var bytes = File.ReadAllBytes(Path.Combine(TestContent.Root, relative));
        // 16-bit PCM: walk the chunks to "data".
        int at = 12;
        while (at + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, at, 4) != "data")
            at += 8 + BitConverter.ToInt32(bytes, at + 4);
        int size = Math.Min(BitConverter.ToInt32(bytes, at + 4), bytes.Length - at - 8);
        double sum = 0, peak = 0;
        int n = size / 2;
        for (int i = 0; i < n; i++)
        {
            double v = BitConverter.ToInt16(bytes, at + 8 + i * 2) / 32768.0;
            sum += v * v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        return (20 * Math.Log10(peak), 10 * Math.Log10(sum / n));
    }

    private static IEnumerable<string> Effects() =>
        Directory.GetFiles(Path.Combine(TestContent.Root, "sounds"), "*.wav").Select(f => "sounds/" + Path.GetFileName(f)).Order();

    [Fact]
    public void Effects_sit_under_the_music_and_the_running_loop_well_under_both()
    {
        var music = new[] { "music/level.wav", "music/menu.wav" }.Select(Measure).ToList();
        double musicRms = music.Min(m => m.RmsDb);
        Assert.All(music, m => Assert.InRange(m.PeakDb, -12, -1));

        var effects = Effects().Where(f => f != "sounds/running.wav").ToDictionary(f => f, Measure);
        Assert.NotEmpty(effects);
        foreach (var (file, (peak, rms)) in effects)
        {
            // A one-shot is loud only while it sounds; over a level's play that averages out a few dB
            // under the music (measured from the window: about 5 dB).
            Assert.True(rms <= musicRms - 1.5, $"{file}: {rms:0.0} dB RMS against the music's {musicRms:0.0}");
            // Two effects at their peaks over the music still stay under full scale.
            Assert.True(peak <= -8.5, $"{file} peaks at {peak:0.0} dBFS");
        }

        var running = Measure("sounds/running.wav");
        Assert.True(running.RmsDb <= musicRms - 12, $"running loop {running.RmsDb:0.0} dB against the music's {musicRms:0.0}");
        Assert.True(running.RmsDb <= effects.Values.Min(e => e.RmsDb) - 6, $"running loop {running.RmsDb:0.0} dB");
    }
}
