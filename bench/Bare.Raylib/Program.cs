// The reference for the windowed figures: a bare raylib program, no engine, drawing what the
// game's first view of Level1 draws (see BareScene) in a 1280 x 720 window.
// Run: xvfb-run -a -s "-screen 0 1280x720x24" /usr/bin/time -v dotnet run -c Release --project bench/Bare.Raylib -- [frames] [--unpaced]
using System.Diagnostics;
using Buccaneer.Bench;
using Raylib_cs;

int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
bool paced = !args.Contains("--unpaced");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (paced ? ConfigFlags.VSyncHint : 0));
Raylib.InitWindow(1280, 720, "bare raylib");
Raylib.SetTargetFPS(paced ? 60 : 0);
var scene = new BareScene(FindContent());
var times = new List<double>();
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    long start = Stopwatch.GetTimestamp();
    scene.Draw(i);
    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}
times.Sort();
Console.WriteLine($"bare raylib: {scene.Quads} quads a frame, median {times[times.Count / 2]:F3} ms a frame over {times.Count} frames");
scene.Dispose();
Raylib.CloseWindow();

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "settings", "project.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("no content folder above the program");
}
