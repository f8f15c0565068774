// Sprite-drawing benchmark: how many 32 x 32 animated sprites the window draws while keeping a
// frame (update + draw + present) under 16.7 ms. Run it under a virtual screen:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Sprites.Bench
// There the GL is Mesa's software rasteriser, so the figure is a floor, not a GPU's.
using System.Diagnostics;
using System.Numerics;
using Buccaneer.Desktop;
using Buccaneer.Engine;
using Raylib_cs;
using Texture = Buccaneer.Engine.Texture;

const double BudgetMs = 1000.0 / 60;
const int Warmup = 30, Measured = 120;

var dir = Directory.CreateTempSubdirectory("bi-sprites-").FullName;
using var platform = new RaylibPlatform(paced: false);

// Four 32 x 32 frames of different colours: a made-up animation, so no content is needed.
var sheet = Raylib.GenImageColor(128, 32, Raylib_cs.Color.Blank);
Raylib_cs.Color[] colours = { Raylib_cs.Color.Red, Raylib_cs.Color.Gold, Raylib_cs.Color.Lime, Raylib_cs.Color.SkyBlue };
for (int f = 0; f < 4; f++)
{
    Raylib.ImageDrawRectangle(ref sheet, f * 32 + 4, 4 + f * 2, 24, 24 - f * 2, colours[f]);
    Raylib.ImageDrawRectangle(ref sheet, f * 32 + 10, 10, 4, 4, Raylib_cs.Color.Black);
}
var png = Path.Combine(dir, "frames.png");
Raylib.ExportImage(sheet, png);
Raylib.UnloadImage(sheet);
var texture = new Texture(png, 128, 32);
var frames = Enumerable.Range(0, 4).Select(i => new Sprite($"bench/{i}", texture, i * 32, 0, 32, 32, new Vector2(0.5f, 0.5f))).ToList();
var clip = new AnimationClip("bench/spin", frames, 12, loop: true);
var controller = new AnimatorController("bench", "spin", new Dictionary<string, AnimationClip?> { ["spin"] = clip },
    new Dictionary<string, AnimatorParameterType>(), Array.Empty<AnimatorTransition>());

double lastUpdate = 0;

// The machine is shared (builds and tests run beside it): the best of three runs is the figure.
double Measure(int count)
{
    double best = double.MaxValue, bestUpdate = 0;
    for (int run = 0; run < 3; run++)
    {
        var ms = MeasureOnce(count);
        if (ms < best) { best = ms; bestUpdate = lastUpdate; }
    }
    lastUpdate = bestUpdate;
    return best;
}

double MeasureOnce(int count)
{
    using var world = new World(new WorldOptions { DataDirectory = dir, Seed = 1 });
    platform.Attach(world);
    world.CreateObject("Camera").AddComponent<Camera>();
    var r = world.Random;
    for (int i = 0; i < count; i++)
    {
        var o = world.CreateObject("S" + i);
        // Spread over the view so nothing is culled.
        o.Transform.Position = new Vector3(r.Range(-9.5f, 9.5f), r.Range(-5f, 5f), 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = frames[0];
        sr.sortingOrder = i % 7;
        sr.flipX = i % 2 == 0;
        var a = o.AddComponent<Animator>();
        a.controller = controller;
        a.speed = 0.5f + (i % 5) * 0.25f;
    }
    var times = new double[Measured];
    var updates = new double[Measured];
    var sw = new Stopwatch();
    for (int i = 0; i < Warmup + Measured; i++)
    {
        sw.Restart();
        world.Frame(1f / 60);
        var update = sw.Elapsed.TotalMilliseconds;
        platform.Present(world);
        if (i >= Warmup) { times[i - Warmup] = sw.Elapsed.TotalMilliseconds; updates[i - Warmup] = update; }
    }
    Array.Sort(times);
    Array.Sort(updates);
    lastUpdate = updates[Measured / 2];
    // The median frame: one slow frame from the OS should not decide the figure.
    return times[Measured / 2];
}

Console.WriteLine("sprites   median frame (ms)   of which engine update (ms)");
int good = 0, bad = -1;
for (int n = 500; ; n *= 2)
{
    var ms = Measure(n);
    Console.WriteLine($"{n,7}   {ms,8:F2}            {lastUpdate,8:F2}");
    if (ms < BudgetMs) good = n; else { bad = n; break; }
    if (n >= 256_000) break;
}
// Narrow it down between the last count that fit and the first that did not.
while (bad > 0 && bad - good > Math.Max(100, good / 20))
{
    int mid = (good + bad) / 2;
    var ms = Measure(mid);
    Console.WriteLine($"{mid,7}   {ms,8:F2}            {lastUpdate,8:F2}");
    if (ms < BudgetMs) good = mid; else bad = mid;
}
Console.WriteLine($"Result: about {good} animated 32x32 sprites keep the median frame under {BudgetMs:F1} ms (software GL under xvfb).");
Directory.Delete(dir, recursive: true);
