using System.Numerics;
using Buccaneer.Engine;
using Raylib_cs;
using Camera = Buccaneer.Engine.Camera;
using EColor = Buccaneer.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Buccaneer.Desktop;

/// <summary>
/// Draws the world through the main camera into the game picture: sprites, tile maps, world text
/// and particles, back to front by sorting layer, then sorting order, then creation order.
/// World y goes up; the picture's y goes down, so world (x, y) is picture pixel (32x, -32y)
/// before the camera moves it.
/// </summary>
public sealed class WorldRenderer
{
    public const float PixelsPerUnit = 32f;

    private readonly GraphicsCache _cache;
    private readonly List<Drawable> _drawables = new();
    private SortingLayerOrder _layers;

    private enum Kind : byte { Sprite, Tilemap, Text, Particles }

    private readonly record struct Drawable(int Rank, int Order, int Index, Kind Kind, Component Component);

    private static readonly Comparison<Drawable> BackToFront = static (a, b) =>
        a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    public WorldRenderer(GraphicsCache cache, SortingLayerOrder layers)
    {
        _cache = cache;
        _layers = layers;
    }

    public SortingLayerOrder Layers { get => _layers; set => _layers = value; }

    /// <summary>How many things the last frame drew (for the benchmark).</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The sorting layer drawn over the screen's interface.</summary>
    public const string InterfaceLayer = "UI";

    /// <summary>
    /// Draws the world through the camera. World things on the "UI" sorting layer (floating texts
    /// and their icons) are drawn in a second pass over the screen's interface, so a purchase or a
    /// pickup label is never hidden behind a panel.
    /// </summary>
    public void Draw(World world, bool overInterface = false)
    {
        var cam = Camera.Main(world);
        if (cam is null)
        {
            if (!overInterface) Raylib.ClearBackground(RColor.Black);
            DrawnLastFrame = 0;
            return;
        }
        if (!overInterface) Raylib.ClearBackground(GraphicsCache.ToRaylib(cam.backgroundColor with { A = 1 }));
        int uiRank = _layers.RankOf(InterfaceLayer);
        var camPos = cam.Transform.Position;
        float zoom = cam.orthographicSize > 0 ? (Letterbox.GameHeight / 2f) / (cam.orthographicSize * PixelsPerUnit) : 1f;
        var rc = new Camera2D
        {
            // Whole picture pixels, so layers never shimmer against each other.
            Target = new Vector2(MathF.Round(camPos.X * PixelsPerUnit), MathF.Round(-camPos.Y * PixelsPerUnit)),
            Offset = new Vector2(Letterbox.GameWidth / 2f, Letterbox.GameHeight / 2f),
            Rotation = cam.Transform.Rotation,
            Zoom = zoom,
        };
        var view = cam.ViewRect;
        if (cam.Transform.Rotation != 0)
        {
            // A turned camera sees within the circle around its view.
            float d = view.Size.Length();
            view = view with { Size = new Vector2(d, d) };
        }

        _anyBodies = world.ComponentsOfExactType(typeof(RigidBody)).Count > 0;
        _light = overInterface ? EColor.White : AmbientLight.Of(world);
        Collect(world);
        Raylib.BeginMode2D(rc);
        int drawn = 0;
        foreach (var d in _drawables)
        {
            if ((d.Rank == uiRank) != overInterface) continue;
            switch (d.Kind)
            {
                case Kind.Sprite: if (DrawSprite((SpriteRenderer)d.Component, view)) drawn++; break;
                case Kind.Tilemap: drawn += DrawTilemap((Tilemap)d.Component, view); break;
                case Kind.Text: DrawText((TextMesh)d.Component); drawn++; break;
                case Kind.Particles: drawn += DrawParticles((ParticleEmitter)d.Component, view); break;
            }
        }
        Raylib.EndMode2D();
        if (overInterface) DrawnLastFrame += drawn; else DrawnLastFrame = drawn;
        _drawables.Clear();
    }

    /// <summary>What the next frame would draw, back to front (drawing order without drawing).</summary>
    public List<Component> DrawOrder(World world)
    {
        Collect(world);
        var list = _drawables.Select(d => d.Component).ToList();
        _drawables.Clear();
        return list;
    }

    private void Collect(World world)
    {
        int index = 0;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (int j = 0; j < components.Count; j++)
            {
                var c = components[j];
                switch (c)
                {
                    case SpriteRenderer r when r.Enabled && r.sprite is not null:
                        _drawables.Add(new Drawable(_layers.RankOf(r.sortingLayerName), r.sortingOrder, index++, Kind.Sprite, r));
                        break;
                    case Tilemap t when t.Enabled:
                        _drawables.Add(new Drawable(_layers.RankOf(t.sortingLayerName), t.sortingOrder, index++, Kind.Tilemap, t));
                        break;
                    case TextMesh m when m.Enabled && m.text.Length > 0:
                        _drawables.Add(new Drawable(_layers.RankOf(m.sortingLayerName), m.sortingOrder, index++, Kind.Text, m));
                        break;
                    case ParticleEmitter e when e.Enabled && e.Particles.Count > 0:
                        _drawables.Add(new Drawable(_layers.RankOf(e.sortingLayerName), e.sortingOrder, index++, Kind.Particles, e));
                        break;
                }
            }
        }
        // Index breaks ties, so the sort is stable.
        _drawables.Sort(BackToFront);
    }

    private bool _anyBodies;
    private EColor _light = EColor.White;

    /// <summary>
    /// Where a renderer is drawn: its transform, moved by the interpolation offset of the body it
    /// rides on (its own or an ancestor's), so bodies stepped at 50 Hz glide at 60.
    /// </summary>
    private Vector3 DrawPosition(Component c)
    {
        var p = c.Transform.Position;
        if (!_anyBodies) return p;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body is null) continue;
            var offset = body.InterpolationOffset;
            return new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
        }
        return p;
    }

    private bool DrawSprite(SpriteRenderer r, Bounds view)
    {
        var s = r.sprite!;
        var p = DrawPosition(r);
        var bounds = r.Bounds;
        var shift = new Vector2(p.X, p.Y) - new Vector2(r.Transform.Position.X, r.Transform.Position.Y);
        if (!(bounds with { Center = bounds.Center + shift }).Overlaps(view)) return false;
        if (!_cache.TryGet(s.Texture, out var tex)) return false;
        var t = r.Transform;
        var scale = t.LossyScale;
        bool fx = r.flipX != (scale.X < 0), fy = r.flipY != (scale.Y < 0);
        var size = r.drawSize != Vector2.Zero ? r.drawSize : s.WorldSize;
        float w = size.X * MathF.Abs(scale.X) * PixelsPerUnit, h = size.Y * MathF.Abs(scale.Y) * PixelsPerUnit;
        float px = fx ? 1 - s.Pivot.X : s.Pivot.X, py = fy ? 1 - s.Pivot.Y : s.Pivot.Y;
        var origin = new Vector2(px * w, (1 - py) * h);
        var at = new Vector2(p.X * PixelsPerUnit, -p.Y * PixelsPerUnit);
        var tint = GraphicsCache.ToRaylib(AmbientLight.Lit(r.color, _light));
        float rotation = -t.Rotation;
        if (r.drawSize == Vector2.Zero)
        {
            var src = new Rectangle(s.X, s.Y, fx ? -s.Width : s.Width, fy ? -s.Height : s.Height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(at.X, at.Y, w, h), origin, rotation, tint);
        }
        else if (s.Border != Vector4.Zero)
        {
            float k = PixelsPerUnit / s.PixelsPerUnit;
            var patch = new NPatchInfo
            {
                Source = new Rectangle(s.X, s.Y, s.Width, s.Height),
                Left = (int)s.Border.X, Top = (int)s.Border.Y, Right = (int)s.Border.Z, Bottom = (int)s.Border.W,
                Layout = NPatchLayout.NinePatch,
            };
            if (k == 1) Raylib.DrawTextureNPatch(tex, patch, new Rectangle(at.X, at.Y, w, h), origin, rotation, tint);
            else Raylib.DrawTexturePro(tex, patch.Source, new Rectangle(at.X, at.Y, w, h), origin, rotation, tint);
        }
        else DrawTiled(tex, s, at, origin, w, h, rotation, fx, fy, tint);
        return true;
    }

    /// <summary>Repeats the sprite over a stretched size (water, long planks), cutting the last row and column.</summary>
    private static void DrawTiled(Texture2D tex, Sprite s, Vector2 at, Vector2 origin, float w, float h, float rotation, bool fx, bool fy, RColor tint)
    {
        float tw = s.Width * PixelsPerUnit / s.PixelsPerUnit, th = s.Height * PixelsPerUnit / s.PixelsPerUnit;
        if (tw <= 0 || th <= 0) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0);
        if (rotation != 0) Rlgl.Rotatef(rotation, 0, 0, 1);
        for (float y = 0; y < h - 0.01f; y += th)
        {
            float ch = MathF.Min(th, h - y);
            for (float x = 0; x < w - 0.01f; x += tw)
            {
                float cw = MathF.Min(tw, w - x);
                float sw = s.Width * cw / tw, sh = s.Height * ch / th;
                var src = new Rectangle(s.X, s.Y, fx ? -sw : sw, fy ? -sh : sh);
                Raylib.DrawTexturePro(tex, src, new Rectangle(x - origin.X, y - origin.Y, cw, ch), Vector2.Zero, 0, tint);
            }
        }
        Rlgl.PopMatrix();
    }

    private int DrawTilemap(Tilemap map, Bounds view)
    {
        if (map.width <= 0 || map.height <= 0 || map.cells.Length < map.width * map.height) return 0;
        var b = map.Bounds;
        if (!b.Overlaps(view)) return 0;
        var p = DrawPosition(map);
        // Only the cells inside the view.
        int x0 = Math.Max(0, (int)MathF.Floor(view.Min.X - p.X) - 1), x1 = Math.Min(map.width - 1, (int)MathF.Ceiling(view.Max.X - p.X) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(p.Y - view.Max.Y) - 1), y1 = Math.Min(map.height - 1, (int)MathF.Ceiling(p.Y - view.Min.Y) + 1);
        var tint = GraphicsCache.ToRaylib(AmbientLight.Lit(map.color, _light));
        float time = map.World.Time.Time;
        int drawn = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int index = y * map.width + x;
                int n = map.TileShown(map.cells[index], time);
                if (n <= 0 || n >= map.tiles.Length) continue;
                var s = map.tiles[n];
                if (s is null || !_cache.TryGet(s.Texture, out var tex)) continue;
                float w = s.Width * PixelsPerUnit / s.PixelsPerUnit, h = s.Height * PixelsPerUnit / s.PixelsPerUnit;
                // Anchored at the cell's bottom-left corner.
                float left = (p.X + x) * PixelsPerUnit, bottom = -(p.Y - y - 1) * PixelsPerUnit;
                var (source, rotation) = Flipped(new Rectangle(s.X, s.Y, s.Width, s.Height), map.FlipsAt(index));
                Raylib.DrawTexturePro(tex, source, new Rectangle(left + w / 2, bottom - h / 2, w, h), new Vector2(w / 2, h / 2), rotation, tint);
                drawn++;
            }
        return drawn;
    }

    /// <summary>
    /// Tiled's flips as a source rectangle and a turn: the diagonal flip swaps x and y, which is a
    /// quarter turn clockwise of the picture flipped top to bottom; the other two flips then swap
    /// roles under that turn. A negative source size mirrors it.
    /// </summary>
    public static (Rectangle Source, float Rotation) Flipped(Rectangle source, byte flips)
    {
        bool h = (flips & Tilemap.FlipHorizontal) != 0, v = (flips & Tilemap.FlipVertical) != 0;
        bool mirrorX = h, mirrorY = v;
        float rotation = 0;
        if ((flips & Tilemap.FlipDiagonal) != 0) { mirrorX = v; mirrorY = !h; rotation = 90; }
        return (new Rectangle(source.X, source.Y, mirrorX ? -source.Width : source.Width, mirrorY ? -source.Height : source.Height), rotation);
    }

    private void DrawText(TextMesh m)
    {
        var p = DrawPosition(m);
        var scale = m.Transform.LossyScale;
        float k = MathF.Abs(scale.Y);
        var font = _cache.FontFor(m.characterSize * PixelsPerUnit, out var size);
        // Text being scaled (a pop of damage numbers) follows the scale; at rest it is crisp.
        if (MathF.Abs(k - 1) > 0.02f) size = MathF.Round(size * k);
        if (size < 2) return;
        var centre = new Vector2(p.X * PixelsPerUnit, -p.Y * PixelsPerUnit);
        TextDrawing.DrawBlock(font, m.text, size, centre, m.alignment, GraphicsCache.ToRaylib(m.color),
            outline: new RColor((byte)26, (byte)20, (byte)36, GraphicsCache.ToRaylib(m.color).A));
    }

    private int DrawParticles(ParticleEmitter e, Bounds view)
    {
        int drawn = 0;
        Texture2D tex = default;
        var baseSprite = e.sprite ?? e.clip?.Frames[0];
        bool textured = baseSprite is not null && _cache.TryGet(baseSprite.Texture, out tex);
        foreach (var q in e.Particles)
        {
            float f = q.Life > 0 ? Math.Clamp(q.Age / q.Life, 0, 1) : 1;
            float size = e.startSize + (e.endSize - e.startSize) * f;
            var col = GraphicsCache.ToRaylib(EColor.Lerp(e.startColor, e.endColor, f));
            var at = new Vector2(q.Position.X * PixelsPerUnit, -q.Position.Y * PixelsPerUnit);
            if (!view.Contains(q.Position)) continue;
            if (textured)
            {
                var s = e.clip is not null ? e.clip.FrameAt(q.Age) : e.sprite!;
                // A sprite particle starts at the sprite's own size and scales with the size curve.
                float k = e.startSize > 0 ? size / e.startSize : 1;
                float w = s.Width * PixelsPerUnit / s.PixelsPerUnit * k, h = s.Height * PixelsPerUnit / s.PixelsPerUnit * k;
                Raylib.DrawTexturePro(tex, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(at.X, at.Y, w, h),
                    new Vector2(w * s.Pivot.X, h * (1 - s.Pivot.Y)), 0, col);
            }
            else
            {
                float side = MathF.Max(1, size * PixelsPerUnit);
                Raylib.DrawRectangleRec(new Rectangle(at.X - side / 2, at.Y - side / 2, side, side), col);
            }
            drawn++;
        }
        return drawn;
    }
}
