using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Covers its rectangle with copies of one sprite (the menus' sea), drifting slowly so the water
/// never stands still. The tiles take no presses.
/// </summary>
public class UiTiler : Behaviour
{
    public Sprite? sprite;
    /// <summary>Size of one tile in canvas units; the sprite's own size when zero.</summary>
    public Vector2 tileSize;
    /// <summary>Canvas units per second.</summary>
    public Vector2 drift = new(-6, 0);
    public Color tint = Color.White;

    private readonly List<Transform> _tiles = new();
    private Vector2 _offset;
    private Vector2 _size;
    private int _columns;

    public override void Start()
    {
        var rt = GetComponent<RectTransform>();
        if (sprite is null || rt is null) return;
        _size = tileSize == Vector2.Zero ? new Vector2(sprite.Width, sprite.Height) : tileSize;
        if (_size.X <= 0 || _size.Y <= 0) return;
        var area = rt.Size;
        // One spare row and column so drifting never shows a gap.
        _columns = (int)MathF.Ceiling(area.X / _size.X) + 1;
        int rows = (int)MathF.Ceiling(area.Y / _size.Y) + 1;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < _columns; x++)
            {
                var tile = World.CreateObject("Tile", Transform);
                var trt = tile.AddComponent<RectTransform>();
                trt.sizeDelta = _size;
                trt.anchorMin = trt.anchorMax = new Vector2(0, 1);
                trt.pivot = new Vector2(0, 1);
                var image = tile.AddComponent<Image>();
                image.sprite = sprite;
                image.color = tint;
                image.raycastTarget = false;
                image.sliced = false;
                _tiles.Add(tile.Transform);
            }
        Place();
    }

    public override void Update()
    {
        if (_tiles.Count == 0 || drift == Vector2.Zero) return;
        _offset += drift * Time.UnscaledDeltaTime;
        _offset = new Vector2(WrapDown(_offset.X, _size.X), WrapUp(_offset.Y, _size.Y));
        Place();
    }

    private void Place()
    {
        // Whole canvas pixels, so the pixel art never shimmers between two columns.
        var shift = new Vector2(MathF.Floor(_offset.X), MathF.Floor(_offset.Y));
        for (int i = 0; i < _tiles.Count; i++)
        {
            int x = i % _columns, y = i / _columns;
            _tiles[i].LocalPosition = new Vector3(x * _size.X + shift.X, -y * _size.Y + shift.Y, 0);
        }
    }

    // The spare column sits on the right and the spare row at the bottom, so x stays in
    // [-size, 0) and y in [0, size).
    private static float WrapDown(float v, float size)
    {
        v %= size;
        return v > 0 ? v - size : v;
    }

    private static float WrapUp(float v, float size)
    {
        v %= size;
        return v < 0 ? v + size : v;
    }
}
