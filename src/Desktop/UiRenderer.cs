using System.Numerics;
using Buccaneer.Engine;
using Raylib_cs;
using EColor = Buccaneer.Engine.Color;
using Image = Buccaneer.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Buccaneer.Desktop;

/// <summary>
/// Draws every canvas over the world in the UI's drawing order: images (nine-sliced, filled,
/// tinted), labels, and the looks of buttons being hovered, pressed or focused. Canvas units are
/// picture pixels with (0, 0) at the centre and y up.
/// </summary>
public sealed class UiRenderer
{
    private static readonly EColor DisabledTint = new(0.6f, 0.6f, 0.6f, 0.8f);
    private static readonly RColor FocusColor = new((byte)255, (byte)226, (byte)120, (byte)255);
    private static readonly RColor FocusEdge = new((byte)59, (byte)38, (byte)22, (byte)255);
    /// <summary>One breath of the focus ring, out and back, in real seconds (it breathes in a paused game too).</summary>
    private const float FocusPulseSeconds = 0.9f;
    private readonly GraphicsCache _cache;
    private float _time;

    public UiRenderer(GraphicsCache cache) => _cache = cache;

    public void Draw(World world)
    {
        _time = world.Time.UnscaledTime;
        foreach (var o in UiEvents.DrawOrder(world))
        {
            var rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            var image = o.GetComponent<Image>();
            if (image is { Enabled: true }) DrawImage(image, rt, o.GetComponent<Button>());
            var label = o.GetComponent<Label>();
            if (label is { Enabled: true } && label.text.Length > 0) DrawLabel(label, rt);
        }
    }

    public static Rectangle ToPicture(Bounds canvasRect) =>
        new(canvasRect.Min.X + Letterbox.GameWidth / 2f, Letterbox.GameHeight / 2f - canvasRect.Max.Y, canvasRect.Size.X, canvasRect.Size.Y);

    private void DrawImage(Image image, RectTransform rt, Button? button)
    {
        var rect = ToPicture(rt.Rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = image.color;
        var sprite = image.sprite;
        float brighten = 0;
        if (button is { Enabled: true })
        {
            if (!button.interactable) color = GraphicsCache.Multiply(color, DisabledTint);
            else if (button.IsPressed)
            {
                if (button.pressedSprite is not null) sprite = button.pressedSprite;
                else color = GraphicsCache.Multiply(color, button.pressedTint);
            }
            else if (button.IsHovered || button.IsFocused)
            {
                var tinted = GraphicsCache.Multiply(color, button.hoverTint);
                brighten = MathF.Max(0, MathF.Max(tinted.R, MathF.Max(tinted.G, tinted.B)) - 1);
                color = tinted with { R = MathF.Min(1, tinted.R), G = MathF.Min(1, tinted.G), B = MathF.Min(1, tinted.B) };
            }
        }
        if (color.A <= 0) return;
        if (sprite is not null && image.preserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float k = MathF.Min(rect.Width / sprite.Width, rect.Height / sprite.Height);
            float w = sprite.Width * k, h = sprite.Height * k;
            rect = new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        var tint = GraphicsCache.ToRaylib(color);
        float fill = Math.Clamp(image.fillAmount, 0, 1);
        var method = image.fillMethod;
        if (method != FillMethod.None && fill <= 0) return;
        if (method == FillMethod.Radial && fill < 1)
        {
            DrawRadial(sprite, rect, fill, tint);
            return;
        }
        bool clip = method is FillMethod.Horizontal or FillMethod.Vertical && fill < 1;
        if (clip)
        {
            // Cut the drawn picture rather than squeeze it, so a sliced bar keeps its ends.
            var r = method == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height)
                : new Rectangle(rect.X, rect.Y + rect.Height * (1 - fill), rect.Width, rect.Height * fill);
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
        DrawSprite(sprite, rect, image.sliced, tint);
        if (brighten > 0 && sprite is not null)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            byte b = (byte)Math.Clamp((int)(brighten * 255 * 1.5f), 0, 255);
            DrawSprite(sprite, rect, image.sliced, new RColor(b, b, b, tint.A));
            Raylib.EndBlendMode();
        }
        if (clip) Raylib.EndScissorMode();
        if (button is { IsFocused: true, interactable: true }) DrawFocusRing(rect);
    }

    /// <summary>
    /// A thick gold ring with a dark edge, breathing one pixel out and back and brightening as it
    /// goes, so the focus reads at a glance on sea, wood and parchment alike.
    /// </summary>
    private void DrawFocusRing(Rectangle rect)
    {
        float wave = 0.5f - 0.5f * MathF.Cos(_time / FocusPulseSeconds * MathF.Tau);
        float grow = 2 + MathF.Round(wave * 2);
        var gold = new Rectangle(rect.X - grow - 2, rect.Y - grow - 2, rect.Width + 2 * (grow + 2), rect.Height + 2 * (grow + 2));
        var edge = new Rectangle(gold.X - 1, gold.Y - 1, gold.Width + 2, gold.Height + 2);
        byte lift(byte c) => (byte)(c + (255 - c) * wave * 0.8f);
        Raylib.DrawRectangleLinesEx(edge, 1, FocusEdge);
        Raylib.DrawRectangleLinesEx(gold, 2, new RColor(lift(FocusColor.R), lift(FocusColor.G), lift(FocusColor.B), (byte)255));
        Raylib.DrawRectangleLinesEx(new Rectangle(gold.X + 2, gold.Y + 2, gold.Width - 4, gold.Height - 4), 1, FocusEdge);
    }

    private void DrawSprite(Sprite? sprite, Rectangle rect, bool sliced, RColor tint)
    {
        if (sprite is null || !_cache.TryGet(sprite.Texture, out var tex))
        {
            Raylib.DrawRectangleRec(rect, tint);
            return;
        }
        var src = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        if (sliced && sprite.Border != Vector4.Zero)
        {
            var patch = new NPatchInfo
            {
                Source = src,
                Left = (int)sprite.Border.X, Top = (int)sprite.Border.Y, Right = (int)sprite.Border.Z, Bottom = (int)sprite.Border.W,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, patch, rect, Vector2.Zero, 0, tint);
        }
        else Raylib.DrawTexturePro(tex, src, rect, Vector2.Zero, 0, tint);
    }

    /// <summary>A clock-hand fill: from twelve o'clock, clockwise, <paramref name="fill"/> of the full turn.</summary>
    private void DrawRadial(Sprite? sprite, Rectangle rect, float fill, RColor tint)
    {
        Texture2D tex = _cache.White;
        Rectangle src = new(0, 0, 1, 1);
        if (sprite is not null && _cache.TryGet(sprite.Texture, out var t)) { tex = t; src = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height); }
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        int segments = Math.Max(2, (int)MathF.Ceiling(48 * fill));
        float end = fill * MathF.Tau;
        // Finish what is queued, then draw the fan without face culling: its winding is the
        // picture's, which render textures turn over.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Triangles);
        // After Begin: a change of primitive resets the texture of the draw call.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 prev = EdgePoint(0);
        for (int i = 1; i <= segments; i++)
        {
            var next = EdgePoint(end * i / segments);
            // Counter-clockwise on screen: centre, next, previous.
            Vertex(centre); Vertex(next); Vertex(prev);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Vector2 EdgePoint(float angle)
        {
            // A ray from the centre out to the rectangle's edge.
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float kx = dir.X == 0 ? float.MaxValue : rect.Width / 2 / MathF.Abs(dir.X);
            float ky = dir.Y == 0 ? float.MaxValue : rect.Height / 2 / MathF.Abs(dir.Y);
            return centre + dir * MathF.Min(kx, ky);
        }

        void Vertex(Vector2 p)
        {
            float u = (src.X + (p.X - rect.X) / rect.Width * src.Width) / tex.Width;
            float v = (src.Y + (p.Y - rect.Y) / rect.Height * src.Height) / tex.Height;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawLabel(Label label, RectTransform rt)
    {
        var rect = ToPicture(rt.Rect);
        var scale = MathF.Abs(label.Transform.LossyScale.Y);
        var font = _cache.FontFor(label.fontSize, out var size);
        // A label being scaled (a popup growing in) shrinks with its box; at rest it is crisp.
        if (MathF.Abs(scale - 1) > 0.02f) size = MathF.Round(size * scale);
        if (size < 2) return;
        var color = GraphicsCache.ToRaylib(label.color);
        if (color.A == 0) return;
        RColor? outline = label.outline ? GraphicsCache.ToRaylib(label.outlineColor with { A = label.outlineColor.A * label.color.A }) : null;
        TextDrawing.DrawInRect(font, label.text, size, rect, label.alignment, color, outline);
    }
}
