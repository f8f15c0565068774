/*
 * Checks the order in which the world is drawn and the way flipped tiles are turned into a source
 * rectangle and a rotation. The order tests go from the rank of a layer name to the full sorted
 * list of a small world. The tile test computes each cell twice, through a model of the drawing
 * library and a model of the map editor, and compares the two.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Desktop.Tests;

public class DrawOrderTests
{
    [Fact]
    public void Layers_rank_in_the_settings_order_and_unknown_ones_sit_just_after_Default()
    {
        var warnings = new List<string>();
        var order = new SortingLayerOrder(new[] { "Background", "Default", "Player", "UI" }, warnings.Add);
        Assert.True(order.RankOf("Background") < order.RankOf("Default"));
        Assert.True(order.RankOf("Default") < order.RankOf("Mystery"));
        Assert.True(order.RankOf("Mystery") < order.RankOf("Player"));
        Assert.Equal(order.RankOf("Mystery"), order.RankOf("Other"));
        // Asking again for a known stranger adds no warning: two unknown names give two warnings,
        // however often they are looked up.
        order.RankOf("Mystery");
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'Mystery'", warnings[0]);
    }

    [Fact]
    public void The_world_is_drawn_by_layer_then_order_then_creation()
    {
        using var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        var texture = new Texture("none.png", 32, 32);
        var sprite = new Sprite("t/a", texture, 0, 0, 32, 32, new Vector2(0.5f, 0.5f));
        SpriteRenderer Add(string name, string layer, int order)
        {
            var r = world.CreateObject(name).AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayerName = layer;
            r.sortingOrder = order;
            return r;
        }
        // The order numbers run against the layers on purpose: -5 in UI still comes last and 10 in
        // Background first, so the layer must outweigh the order.
        Add("front", "UI", -5);
        Add("d2", "Default", 2);
        Add("back", "Background", 10);
        Add("d1a", "Default", 1);
        Add("unknown", "Mystery", -100);
        Add("d1b", "Default", 1);
        var hidden = Add("hidden", "Default", 0);
        hidden.SceneObject.SetActive(false);
        // Ties with d1a and d1b on layer and order but is created later, so it must follow them
        // although it is another kind of component.
        var text = world.CreateObject("text").AddComponent<TextMesh>();
        text.text = "12";
        text.sortingLayerName = "Default";
        text.sortingOrder = 1;

        var renderer = new WorldRenderer(new GraphicsCache(null, _ => { }),
            new SortingLayerOrder(new[] { "Background", "Default", "Foreground", "UI" }));
        var names = renderer.DrawOrder(world).Select(c => c.Name).ToList();
        Assert.Equal(new[] { "back", "d1a", "d1b", "text", "d2", "unknown", "front" }, names);
    }
}

public class TileFlipTests
{
    private const int N = 3;

    /// <summary>What raylib draws: the source mirrored by the signs of its size, then turned clockwise (y down) about its centre.</summary>
    private static int Drawn(int[,] s, Raylib_cs.Rectangle source, float rotation, int x, int y)
    {
        // Works backwards from a drawn cell to its source cell, so the turn, drawn last, is undone
        // first. With a turn of 90, the top right cell (2, 0) reads (0, 0).
        if (rotation == 90) (x, y) = (y, N - 1 - x);
        if (source.Width < 0) x = N - 1 - x;
        if (source.Height < 0) y = N - 1 - y;
        return s[x, y];
    }

    /// <summary>What Tiled draws: the diagonal flip (x and y swapped) first, then the horizontal and the vertical one.</summary>
    private static int Tiled(int[,] s, bool h, bool v, bool d, int x, int y)
    {
        // Also works backwards, hence the diagonal swap comes last here. With h and d set, cell
        // (0, 0) becomes (2, 0) and then reads (0, 2).
        if (v) y = N - 1 - y;
        if (h) x = N - 1 - x;
        if (d) (x, y) = (y, x);
        return s[x, y];
    }

    [Fact]
    public void Every_combination_of_flips_draws_as_Tiled_draws_it()
    {
        var s = new int[N, N];
        // Each cell holds a different number, such as 12 at (1, 2), so equal values prove that
        // both models read the same cell.
        for (int x = 0; x < N; x++) for (int y = 0; y < N; y++) s[x, y] = x * 10 + y;
        for (byte flips = 0; flips < 8; flips++)
        {
            var (source, rotation) = Buccaneer.Desktop.WorldRenderer.Flipped(new Raylib_cs.Rectangle(0, 0, N, N), flips);
            bool h = (flips & 1) != 0, v = (flips & 2) != 0, d = (flips & 4) != 0;
            for (int x = 0; x < N; x++)
                for (int y = 0; y < N; y++)
                    Assert.True(Tiled(s, h, v, d, x, y) == Drawn(s, source, rotation, x, y), $"flips {flips} at ({x}, {y})");
        }
    }
}
