using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>
/// A grid of tiles drawn as one piece (terrain from a level map). Cell (0, 0) is the top-left;
/// its top-left corner sits at the object's position; rows go down, one unit per tile.
/// </summary>
public sealed class Tilemap : Behaviour
{
    public int width;
    public int height;
    /// <summary>Tile number per cell, row by row from the top; 0 is empty.</summary>
    public int[] cells = Array.Empty<int>();
    /// <summary>Sprite of each tile number (index = number); null entries are not drawn.</summary>
    public Sprite?[] tiles = Array.Empty<Sprite?>();
    /// <summary>Per cell, as Tiled stores them: <see cref="FlipHorizontal"/>, <see cref="FlipVertical"/>, <see cref="FlipDiagonal"/>. Empty: nothing is flipped.</summary>
    public byte[] flips = Array.Empty<byte>();
    /// <summary>Per tile number, the frames it cycles through (null: a still tile).</summary>
    public TileAnimation?[] animations = Array.Empty<TileAnimation?>();
    public Color color = Color.White;

    public const byte FlipHorizontal = 1, FlipVertical = 2, FlipDiagonal = 4;

    public byte FlipsAt(int index) => index < flips.Length ? flips[index] : (byte)0;

    /// <summary>The tile a cell shows at a moment of game time (its animation's frame, or itself).</summary>
    public int TileShown(int tile, float time) =>
        tile > 0 && tile < animations.Length && animations[tile] is { } a ? a.TileAt(time) : tile;
    public string sortingLayerName = "Default";
    public int sortingOrder;

    public int CellAt(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? 0 : cells[y * width + x];

    /// <summary>World position of the bottom-left corner of a cell.</summary>
    public Vector2 CellMin(int x, int y)
    {
        var p = Transform.Position;
        return new Vector2(p.X + x, p.Y - y - 1);
    }

    public Bounds Bounds
    {
        get
        {
            var p = Transform.Position;
            return Bounds.FromMinMax(new Vector2(p.X, p.Y - height), new Vector2(p.X + width, p.Y));
        }
    }
}

/// <summary>A tile that cycles through other tiles of its tileset, each for its own time (Tiled's tile animation).</summary>
public sealed class TileAnimation
{
    public int[] tiles = Array.Empty<int>();
    public float[] seconds = Array.Empty<float>();

    public float Length => seconds.Sum();

    public int TileAt(float time)
    {
        float length = Length;
        if (tiles.Length == 0 || length <= 0) return tiles.FirstOrDefault();
        float t = time % length;
        if (t < 0) t += length;
        for (int i = 0; i < tiles.Length; i++)
        {
            if (t < seconds[i]) return tiles[i];
            t -= seconds[i];
        }
        return tiles[^1];
    }
}
