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
        Add("front", "UI", -5);
        Add("d2", "Default", 2);
        Add("back", "Background", 10);
        Add("d1a", "Default", 1);
        Add("unknown", "Mystery", -100);
        Add("d1b", "Default", 1);
        var hidden = Add("hidden", "Default", 0);
        hidden.SceneObject.SetActive(false);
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
