using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace Buccaneer.Bench;

/// <summary>
/// What the game's first view of Level1 draws, drawn with raylib alone: the backdrop, the terrain
/// and decoration tiles in view, one quad per map object in view and a strip of interface quads,
/// into a 640 x 360 picture scaled into the window. Loads every sprite sheet the game has. The
/// reference the windowed figures are measured against.
/// </summary>
public sealed class BareScene : IDisposable
{
    private readonly Dictionary<string, Texture2D> _sheets;
    private readonly Texture2D _terrain;
    private readonly RenderTexture2D _picture;
    private readonly List<(Rectangle Src, Vector2 At)> _tiles = new();
    private readonly List<Vector2> _things = new();

    public BareScene(string content)
    {
        _picture = Raylib.LoadRenderTexture(640, 360);
        _sheets = Directory.GetFiles(Path.Combine(content, "sprites"), "*.png").Order()
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), p => Raylib.LoadTexture(p));
        _terrain = Raylib.LoadTexture(Path.Combine(content, "levels", "terrain.png"));
        // The map's first view: 21 x 12 tiles from the left edge, bottom row at the map's bottom.
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "levels", "Level1.tmj")));
        int width = map.RootElement.GetProperty("width").GetInt32(), height = map.RootElement.GetProperty("height").GetInt32();
        int columns = _terrain.Width / 32;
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
                        _tiles.Add((new Rectangle(id % columns * 32, id / columns * 32, 32, 32), new Vector2(x * 32, (y - (height - 12)) * 32 - 24)));
                    }
            }
            else
                foreach (var o in layer.GetProperty("objects").EnumerateArray())
                {
                    float x = o.GetProperty("x").GetSingle(), y = o.GetProperty("y").GetSingle() - (height - 12) * 32 - 24;
                    if (x < 672) _things.Add(new Vector2(x - 16, y - 32));
                }
        }
    }

    public int Quads => _tiles.Count + _things.Count + 14;

    public void Draw(int frame)
    {
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(Color.SkyBlue);
        var bg = _sheets["Background"];
        Raylib.DrawTexturePro(bg, new Rectangle(0, 0, bg.Width, bg.Height), new Rectangle(0, 0, 640, 360), Vector2.Zero, 0, Color.White);
        foreach (var (src, at) in _tiles) Raylib.DrawTexturePro(_terrain, src, new Rectangle(at.X, at.Y, 32, 32), Vector2.Zero, 0, Color.White);
        var items = _sheets["Items"];
        foreach (var at in _things) Raylib.DrawTexturePro(items, new Rectangle(frame / 6 % 4 * 32, 0, 32, 32), new Rectangle(at.X, at.Y, 32, 32), Vector2.Zero, 0, Color.White);
        var ui = _sheets["UI"];
        for (int k = 0; k < 12; k++) Raylib.DrawTexturePro(ui, new Rectangle(k * 16 % ui.Width, 0, 16, 16), new Rectangle(8 + k * 20, 8, 16, 16), Vector2.Zero, 0, Color.White);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, 640, -360), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var t in _sheets.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(_terrain);
        Raylib.UnloadRenderTexture(_picture);
    }
}
