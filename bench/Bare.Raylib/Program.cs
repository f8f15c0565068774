// The reference for the windowed figures: a bare raylib program, no engine, drawing what the
// game's first view of Level1 draws: the backdrop, the terrain and decoration tiles in view, one
// quad per map object in view and a strip of interface quads, into a 640 x 360 picture scaled
// into a 1280 x 720 window. It loads every sprite sheet the game has.
// Run: xvfb-run -a -s "-screen 0 1280x720x24" /usr/bin/time -v dotnet run -c Release --project bench/Bare.Raylib -- [frames] [--unpaced]
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
bool paced = !args.Contains("--unpaced");
var content = FindContent();

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (paced ? ConfigFlags.VSyncHint : 0));
Raylib.InitWindow(1280, 720, "bare raylib");
Raylib.SetTargetFPS(paced ? 60 : 0);
var picture = Raylib.LoadRenderTexture(640, 360);

var sheets = Directory.GetFiles(Path.Combine(content, "sprites"), "*.png").Order()
    .ToDictionary(p => Path.GetFileNameWithoutExtension(p), p => Raylib.LoadTexture(p));
var terrain = Raylib.LoadTexture(Path.Combine(content, "levels", "terrain.png"));

// The map's first view: 20 x 12 tiles from the left edge, bottom row at the map's bottom.
using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "levels", "Level1.tmj")));
int width = map.RootElement.GetProperty("width").GetInt32(), height = map.RootElement.GetProperty("height").GetInt32();
var tiles = new List<(Rectangle Src, Vector2 At)>();
var things = new List<Vector2>();
int columns = terrain.Width / 32;
foreach (var layer in map.RootElement.GetProperty("layers").EnumerateArray())
{
    if (layer.GetProperty("type").GetString() == "tilelayer")
    {
        var data = layer.GetProperty("data").EnumerateArray().Select(e => e.GetInt64()).ToArray();
        for (int y = height - 12; y < height; y++)
            for (int x = 0; x < 21; x++)
            {
                long gid = data[y * width + x] & 0x0FFFFFFF;
                if (gid == 0) continue;
                int id = (int)gid - 1;
                tiles.Add((new Rectangle(id % columns * 32, id / columns * 32, 32, 32), new Vector2(x * 32, (y - (height - 12)) * 32 - 24)));
            }
    }
    else
        foreach (var o in layer.GetProperty("objects").EnumerateArray())
        {
            float x = o.GetProperty("x").GetSingle(), y = o.GetProperty("y").GetSingle() - (height - 12) * 32 - 24;
            if (x < 672) things.Add(new Vector2(x - 16, y - 32));
        }
}

var times = new List<double>();
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginTextureMode(picture);
    Raylib.ClearBackground(Color.SkyBlue);
    var bg = sheets["Background"];
    Raylib.DrawTexturePro(bg, new Rectangle(0, 0, bg.Width, bg.Height), new Rectangle(0, 0, 640, 360), Vector2.Zero, 0, Color.White);
    foreach (var (src, at) in tiles) Raylib.DrawTexturePro(terrain, src, new Rectangle(at.X, at.Y, 32, 32), Vector2.Zero, 0, Color.White);
    var items = sheets["Items"];
    foreach (var at in things) Raylib.DrawTexturePro(items, new Rectangle(i / 6 % 4 * 32, 0, 32, 32), new Rectangle(at.X, at.Y, 32, 32), Vector2.Zero, 0, Color.White);
    var ui = sheets["UI"];
    for (int k = 0; k < 12; k++) Raylib.DrawTexturePro(ui, new Rectangle(k * 16 % ui.Width, 0, 16, 16), new Rectangle(8 + k * 20, 8, 16, 16), Vector2.Zero, 0, Color.White);
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, 640, -360), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Color.White);
    Raylib.EndDrawing();
    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
}
times.Sort();
Console.WriteLine($"bare raylib: {tiles.Count + things.Count + 14} quads a frame, median {times[times.Count / 2]:F3} ms a frame over {times.Count} frames");
foreach (var t in sheets.Values) Raylib.UnloadTexture(t);
Raylib.UnloadTexture(terrain);
Raylib.UnloadRenderTexture(picture);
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
