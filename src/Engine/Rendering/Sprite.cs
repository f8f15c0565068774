using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>A picture file; the window backend keeps its GPU copy in <see cref="Handle"/>.</summary>
[Shared]
public sealed class Texture
{
    public Texture(string path, int width, int height) { Path = path; Width = width; Height = height; }

    /// <summary>Full path of the PNG.</summary>
    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Backend data (a GPU texture); never touched by the engine.</summary>
    public object? Handle { get; set; }

    public override string ToString() => System.IO.Path.GetFileName(Path);
}

/// <summary>A region of a texture with a pivot, drawn at a fixed number of pixels per world unit.</summary>
[Shared]
public sealed class Sprite
{
    public Sprite(string name, Texture texture, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit = 32f)
    {
        Name = name; Texture = texture; X = x; Y = y; Width = width; Height = height; Pivot = pivot; PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>"sheet/sprite" or a resource path.</summary>
    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Region in the texture, pixels from its top-left corner.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Fraction of the region; (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, top, right, bottom.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new Vector2(Width, Height) / PixelsPerUnit;

    public override string ToString() => Name;
}
