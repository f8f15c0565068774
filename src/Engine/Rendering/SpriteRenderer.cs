using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>Draws a sprite at its object's transform. Sorted by sorting layer, then order.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public string sortingLayerName = "Default";
    public int sortingOrder;

    /// <summary>Stretched size in world units for tiled/sliced drawing; zero draws the sprite at its own size.</summary>
    public Vector2 drawSize;

    [NonCopied] internal bool WasVisible;
    /// <summary>On the visibility system's list.</summary>
    [NonCopied] internal bool Tracked;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public bool FlipX { get => flipX; set => flipX = value; }
    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>True while the camera sees it (kept by the drawing backend, or the headless visibility pass).</summary>
    public bool IsVisible => WasVisible;

    /// <summary>World-space bounds of the drawn sprite (empty at the position when there is none).</summary>
    public Bounds Bounds
    {
        get
        {
            // Kept while nothing it depends on changed: the visibility pass reads it every frame.
            var t = Transform;
            if (t.Version == _boundsVersion && ReferenceEquals(sprite, _boundsSprite) && drawSize == _boundsDrawSize
                && flipX == _boundsFlipX && flipY == _boundsFlipY) return _bounds;
            _bounds = ComputeBounds();
            (_boundsVersion, _boundsSprite, _boundsDrawSize, _boundsFlipX, _boundsFlipY) = (t.Version, sprite, drawSize, flipX, flipY);
            return _bounds;
        }
    }

    [NonCopied] private int _boundsVersion = -1;
    [NonCopied] private Sprite? _boundsSprite;
    [NonCopied] private Vector2 _boundsDrawSize;
    [NonCopied] private bool _boundsFlipX, _boundsFlipY;
    [NonCopied] private Bounds _bounds;

    private Bounds ComputeBounds()
    {
        var p = Transform.Position;
        if (sprite is null) return new Bounds(new Vector2(p.X, p.Y), Vector2.Zero);
        var s = Transform.LossyScale;
        var size = drawSize != Vector2.Zero ? drawSize : sprite.WorldSize;
        var w = size.X * MathF.Abs(s.X);
        var h = size.Y * MathF.Abs(s.Y);
        // Pivot offset, mirrored when the object faces left.
        var px = (s.X < 0) != flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        var py = (s.Y < 0) != flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;
        var min = new Vector2(p.X - w * px, p.Y - h * py);
        return Bounds.FromMinMax(min, min + new Vector2(w, h));
    }

    public override void OnEnable() => World.TryService<VisibilitySystem>()?.Track(this);

    /// <summary>Tells the renderer's behaviours that the camera now sees it or no longer does.</summary>
    public void SetVisible(bool visible)
    {
        if (visible == WasVisible) return;
        WasVisible = visible;
        BehaviourHooks.CallAll(SceneObject, visible ? "OnBecameVisible" : "OnBecameInvisible",
            visible ? static x => x.OnBecameVisible() : static x => x.OnBecameInvisible());
    }
}
