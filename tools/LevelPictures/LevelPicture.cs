using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Canvas = PixelArt.Canvas;
using Color = Buccaneer.Engine.Color;

namespace LevelPictures;

/// One level drawn whole, the way the game builds it: the level is loaded headless by the engine
/// (map, templates, overrides, the pirate spawned at the start), and every sprite and tile of the
/// play layers is copied from the content's own sheets. Ferries get their track drawn over them.
public static class LevelPicture
{
    const int Ppu = 32;
    /// The picture is drawn at the game's 32 px per unit and halved, so a long level stays readable in the README.
    const int Shrink = 2;

    // Scenery behind the level and the interface in front of it are left out: the picture is about the layout.
    static readonly HashSet<string> LeftOutLayers = ["Background", "UI"];

    public static Canvas Render(string contentRoot, string level)
    {
        var data = Path.Combine(Path.GetTempPath(), "buccaneer-levelpicture-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { RethrowExceptions = true, ContentRoot = contentRoot, DataDirectory = data });
            ContentScenes.Install(world, typeof(Player).Assembly, typeof(World).Assembly);
            world.Scenes.LoadNow(level);
            return Shrunk(Draw(world, level));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    sealed record Item(int Rank, int Order, int Index, Component What);

    static Canvas Draw(World world, string level)
    {
        var maps = world.Objects.SelectMany(o => o.Components.OfType<Tilemap>()).ToList();
        if (maps.Count == 0) throw new InvalidDataException($"{level}: the scene has no tile map");
        int w = maps.Max(m => m.width), h = maps.Max(m => m.height);
        var c = new Canvas(w * Ppu, h * Ppu);
        c.Fill(SkyColour(world));
        var light = AmbientLight.Of(world);

        var layers = world.Service<SortingLayers>();
        // An enemy or barrel sleeps until its switch is on screen; the picture shows it awake.
        var sleepers = world.Objects.SelectMany(o => o.Components.OfType<PerfomanceOptimizer>())
            .Select(p => p.target).OfType<SceneObject>().ToHashSet();
        var items = new List<Item>();
        int index = 0;
        foreach (var o in world.Objects)
        {
            if (!o.IsAlive || !Shown(o, sleepers)) continue;
            foreach (var comp in o.Components)
                switch (comp)
                {
                    case Tilemap t when t.Enabled && !LeftOutLayers.Contains(t.sortingLayerName):
                        items.Add(new Item(layers.IndexOf(t.sortingLayerName), t.sortingOrder, index++, t));
                        break;
                    case SpriteRenderer r when r.Enabled && r.sprite is not null && r.color.A > 0
                                               && !LeftOutLayers.Contains(r.sortingLayerName)
                                               && !r.sprite.Name.StartsWith("UI/", StringComparison.Ordinal):
                        items.Add(new Item(layers.IndexOf(r.sortingLayerName), r.sortingOrder, index++, r));
                        break;
                }
        }
        items.Sort((a, b) => a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));

        var pictures = new Dictionary<string, Canvas>();
        Canvas Picture(Texture t) => pictures.TryGetValue(t.Path, out var p) ? p : pictures[t.Path] = Png.Read(t.Path);
        foreach (var item in items)
        {
            if (item.What is Tilemap t) DrawTiles(c, t, h, Picture, light);
            else DrawSprite(c, (SpriteRenderer)item.What, h, Picture, light);
        }
        foreach (var ferry in world.Objects.SelectMany(o => o.Components.OfType<PlatformBehavior>()))
            if (ferry.points is [{ } a, { } b]) DrawTrack(c, a.Position, b.Position, h);
        return c;
    }

    /// Active, or asleep only because a visibility switch put it (or an ancestor) to sleep.
    static bool Shown(SceneObject o, HashSet<SceneObject> sleepers)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf && !sleepers.Contains(t.SceneObject)) return false;
        return true;
    }

    /// The colour of the level's sky a little above the horizon (the theme's), else the camera's clear colour.
    static uint SkyColour(World world)
    {
        foreach (var o in world.Objects)
            if (o.GetComponent<SpriteRenderer>() is { sprite: { } s } && s.Name.EndsWith("/sky", StringComparison.Ordinal))
                return Png.Read(s.Texture.Path)[s.X + s.Width / 2, s.Y + s.Height / 2] | 0xFF000000u;
        return Argb((Camera.Main(world)?.backgroundColor ?? Color.Black) with { A = 1 });
    }

    static void DrawTiles(Canvas c, Tilemap map, int mapH, Func<Texture, Canvas> picture, Color light)
    {
        var p = map.Transform.Position;
        for (int y = 0; y < map.height; y++)
            for (int x = 0; x < map.width; x++)
            {
                int index = y * map.width + x;
                // an animated tile shows its first frame
                int n = map.TileShown(map.CellAt(x, y), 0);
                if (n <= 0 || n >= map.tiles.Length || map.tiles[n] is not { } s) continue;
                // A cell is anchored at its bottom-left corner, one unit under the row's top.
                int left = (int)MathF.Round((p.X + x) * Ppu), bottom = (int)MathF.Round((mapH - (p.Y - y - 1)) * Ppu);
                StampTile(c, picture(s.Texture), s, left, bottom - s.Height, map.FlipsAt(index), AmbientLight.Lit(map.color, light));
            }
    }

    /// A tile with Tiled's flips: the picture is turned over its diagonal first, then mirrored
    /// left-right and top-bottom, so each pixel is found by undoing those in reverse order.
    static void StampTile(Canvas c, Canvas src, Sprite s, int dx, int dy, byte flips, Color tint)
    {
        int w = s.Width, h = s.Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int u = x, v = y;
                if ((flips & Tilemap.FlipVertical) != 0) v = h - 1 - v;
                if ((flips & Tilemap.FlipHorizontal) != 0) u = w - 1 - u;
                if ((flips & Tilemap.FlipDiagonal) != 0) (u, v) = (v, u);
                uint px = src[s.X + u, s.Y + v];
                if (px >> 24 != 0) c[dx + x, dy + y] = Over(c[dx + x, dy + y], px, tint);
            }
    }

    static void DrawSprite(Canvas c, SpriteRenderer r, int mapH, Func<Texture, Canvas> picture, Color light)
    {
        var tint = AmbientLight.Lit(r.color, light);
        var s = r.sprite!;
        var t = r.Transform;
        var scale = t.LossyScale;
        bool fx = r.flipX != (scale.X < 0), fy = r.flipY != (scale.Y < 0);
        var size = (r.drawSize != Vector2.Zero ? r.drawSize : s.WorldSize) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float px = fx ? 1 - s.Pivot.X : s.Pivot.X, py = fy ? 1 - s.Pivot.Y : s.Pivot.Y;
        var pos = t.Position;
        int left = (int)MathF.Round((pos.X - px * size.X) * Ppu), top = (int)MathF.Round((mapH - pos.Y - (1 - py) * size.Y) * Ppu);
        int w = (int)MathF.Round(size.X * Ppu), h = (int)MathF.Round(size.Y * Ppu);
        var src = picture(s.Texture);
        if (r.drawSize == Vector2.Zero && w == s.Width && h == s.Height)
        {
            Stamp(c, src, s.X, s.Y, s.Width, s.Height, left, top, fx, fy, tint);
            return;
        }
        // A stretched size repeats the sprite (water, tracks), cutting the last row and column.
        for (int y = 0; y < h; y += s.Height)
            for (int x = 0; x < w; x += s.Width)
                Stamp(c, src, s.X, s.Y, Math.Min(s.Width, w - x), Math.Min(s.Height, h - y), left + x, top + y, fx, fy, tint);
    }

    /// Copies a region of a sheet, tinted and blended over what is there.
    static void Stamp(Canvas c, Canvas src, int sx, int sy, int w, int h, int dx, int dy, bool fx, bool fy, Color tint)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint p = src[sx + (fx ? w - 1 - x : x), sy + (fy ? h - 1 - y : y)];
                if (p >> 24 == 0) continue;
                c[dx + x, dy + y] = Over(c[dx + x, dy + y], p, tint);
            }
    }

    /// A ferry's way: a dashed line between its two points with a ring at each end.
    static void DrawTrack(Canvas c, Vector3 a, Vector3 b, int mapH)
    {
        var ink = Pal.C("goldlight");
        var edge = Pal.Outline;
        float ax = a.X * Ppu, ay = (mapH - a.Y) * Ppu, bx = b.X * Ppu, by = (mapH - b.Y) * Ppu;
        float len = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        int steps = Math.Max(1, (int)len);
        for (int i = 0; i <= steps; i++)
        {
            if (i % 12 >= 7) continue;
            float t = (float)i / steps;
            int x = (int)MathF.Round(ax + (bx - ax) * t), y = (int)MathF.Round(ay + (by - ay) * t);
            c.Fill(x - 2, y - 2, 5, 5, edge);
        }
        for (int i = 0; i <= steps; i++)
        {
            if (i % 12 >= 7) continue;
            float t = (float)i / steps;
            int x = (int)MathF.Round(ax + (bx - ax) * t), y = (int)MathF.Round(ay + (by - ay) * t);
            c.Fill(x - 1, y - 1, 3, 3, ink);
        }
        foreach (var (x, y) in new[] { (ax, ay), (bx, by) })
        {
            c.Ring(x, y, 4, 8, edge);
            c.Ring(x, y, 5, 7, ink);
        }
    }

    static uint Over(uint dst, uint src, Color tint)
    {
        float a = (src >> 24) / 255f * tint.A;
        float r = ((src >> 16) & 255) * tint.R, g = ((src >> 8) & 255) * tint.G, b = (src & 255) * tint.B;
        float dr = (dst >> 16) & 255, dg = (dst >> 8) & 255, db = dst & 255;
        return Pack(dr + (r - dr) * a, dg + (g - dg) * a, db + (b - db) * a);
    }

    static uint Pack(float r, float g, float b) =>
        0xFF000000u | (uint)Math.Clamp(MathF.Round(r), 0, 255) << 16 | (uint)Math.Clamp(MathF.Round(g), 0, 255) << 8 | (uint)Math.Clamp(MathF.Round(b), 0, 255);

    static uint Argb(Color c) => Pack(c.R * 255, c.G * 255, c.B * 255);

    /// Each 2x2 block becomes its average: smoother than dropping pixels at half size.
    static Canvas Shrunk(Canvas c)
    {
        var r = new Canvas(c.W / Shrink, c.H / Shrink);
        for (int y = 0; y < r.H; y++)
            for (int x = 0; x < r.W; x++)
            {
                float sr = 0, sg = 0, sb = 0;
                for (int j = 0; j < Shrink; j++)
                    for (int i = 0; i < Shrink; i++)
                    {
                        uint p = c[x * Shrink + i, y * Shrink + j];
                        sr += (p >> 16) & 255; sg += (p >> 8) & 255; sb += p & 255;
                    }
                const float n = Shrink * Shrink;
                r[x, y] = Pack(sr / n, sg / n, sb / n);
            }
        return r;
    }
}
