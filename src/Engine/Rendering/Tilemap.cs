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
    public Color color = Color.White;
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
