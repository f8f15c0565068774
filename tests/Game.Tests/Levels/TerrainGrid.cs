using System.Text.Json;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>The solid cells of a level's collider layer, by column and by height above the map's foot.</summary>
internal sealed class TerrainGrid
{
    private readonly bool[] _solid;
    public readonly int Width, Height;

    private TerrainGrid(bool[] solid, int width, int height)
    {
        _solid = solid;
        Width = width;
        Height = height;
    }

    /// <summary>Cell (column, y) is the unit square from y to y + 1; outside the map counts as solid at the sides and below.</summary>
    public bool Solid(int col, int y)
    {
        if (y < 0 || col < 0 || col >= Width) return true;
        if (y >= Height) return false;
        return _solid[(Height - 1 - y) * Width + col];
    }

    public static TerrainGrid Load(string contentRoot, int level) => FromFile(Path.Combine(contentRoot, "levels", $"Level{level}.tmj"));

    public static TerrainGrid FromFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
        foreach (var layer in root.GetProperty("layers").EnumerateArray())
        {
            if (layer.GetProperty("type").GetString() != "tilelayer" || !layer.TryGetProperty("properties", out var props)) continue;
            if (!props.EnumerateArray().Any(p => p.GetProperty("name").GetString() == "collider" && p.GetProperty("value").GetBoolean())) continue;
            var solid = layer.GetProperty("data").EnumerateArray().Select(v => v.GetInt32() != 0).ToArray();
            return new TerrainGrid(solid, w, h);
        }
        throw new InvalidOperationException($"{path} has no collider layer");
    }
}
