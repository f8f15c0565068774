// Synthesises every sound effect and music loop of the game into content/sounds and content/music.
//   dotnet run --project tools/SoundGen                 everything
//   dotnet run --project tools/SoundGen -- coin menu    only the named files
//   dotnet run --project tools/SoundGen -- --list       names and uses
// Output is deterministic: the noise comes from fixed seeds.
using System.Globalization;
using SoundGen;

var names = args.Where(a => !a.StartsWith("--")).ToHashSet(StringComparer.OrdinalIgnoreCase);
if (args.Contains("--list"))
{
    foreach (var e in Effects.All) Console.WriteLine($"sounds/{e.Name}.wav  {e.Use}");
    foreach (var s in new[] { Songs.Menu(), Songs.Level() }) Console.WriteLine($"music/{s.Name}.wav  {s.Use}");
    return 0;
}

string root = FindRepoRoot();
string soundDir = Path.Combine(root, "content", "sounds");
string musicDir = Path.Combine(root, "content", "music");
Directory.CreateDirectory(soundDir);
Directory.CreateDirectory(musicDir);

// The two song names are spelled out here and must match the Name values set in Songs; a song
// added there also needs an entry here and in both song arrays. Checking before any rendering
// means a mistyped name stops the run with exit code 1 and no sound written.
var known = Effects.All.Select(e => e.Name).Concat(["menu", "level"]).ToHashSet(StringComparer.OrdinalIgnoreCase);
var unknown = names.Where(n => !known.Contains(n)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown sound(s): {string.Join(", ", unknown)}; try --list");
    return 1;
}
// An empty set means no names were given, so everything is rendered.
bool Wanted(string n) => names.Count == 0 || names.Contains(n);

Console.WriteLine($"{"file",-24} {"sec",6} {"peak dB",8} {"rms dB",7} {"drive",5}");
foreach (var e in Effects.All.Where(e => Wanted(e.Name)))
{
    var (samples, rep) = Levels.Effect(e.Render(), Effects.Rate, e.Loop, e.OffsetDb);
    Write(Path.Combine(soundDir, e.Name + ".wav"), $"sounds/{e.Name}.wav", samples, Effects.Rate, rep);
}

uint seed = 1000;
foreach (var song in new[] { Songs.Menu(), Songs.Level() })
{
    // Counts up before the skip, so "level" gets seed 1002 whether or not "menu" (1001) is
    // rendered too. Moving this below the check, or reordering the songs, would change their drum
    // noise.
    seed++;
    if (!Wanted(song.Name)) continue;
    var (samples, rep) = Levels.Music(Music.Render(song, seed), Music.Rate);
    Write(Path.Combine(musicDir, song.Name + ".wav"), $"music/{song.Name}.wav", samples, Music.Rate, rep);
}
return 0;

static void Write(string path, string label, double[] samples, int rate, LevelReport rep)
{
    Wav.Write(path, samples, rate);
    // Keeps the decimal point a dot whatever the machine's locale.
    var ci = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Create(ci, $"{label,-24} {rep.Seconds,6:0.000} {rep.PeakDb,8:0.0} {rep.RmsDb,7:0.0} {rep.Drive,5:0.0}"));
}

// Walks up from the current directory to the drive root, then does the same from the program's own
// folder; the nearest folder holding the solution file wins. Throws if neither walk finds it.
static string FindRepoRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Buccaneer.sln"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("run from inside the repository (no Buccaneer.sln found above here)");
}
