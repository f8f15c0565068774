/*
 * Checks the table of layer names and the matrix of colliding pairs: lookup both ways, masks,
 * replacement through Configure and its errors. Most of it runs on a bare LayerSettings without a
 * world; the last test shows that a world and its physics share one instance, so settings changed
 * through the service are the ones physics reads.
 */
namespace Buccaneer.Engine.Tests.Physics;

public class LayerSettingsTests
{
    /// <summary>
    /// An unknown name gives -1 here instead of an exception, unlike Mask, which throws.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Ground", 6)]
    [InlineData("Player", 7)]
    [InlineData("Piece", 14)]
    [InlineData("Nowhere", -1)]
    [InlineData("", -1)]
    public void Default_layers_by_name(string name, int layer)
    {
        var layers = new LayerSettings();
        Assert.Equal(layer, layers.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, layers.LayerToName(layer));
    }

    [Fact]
    public void Masks_are_built_from_names_and_an_unknown_name_is_named_in_the_error()
    {
        var layers = new LayerSettings();
        var mask = layers.Mask("Ground", "Platform");
        // One bit per layer: Ground is 6 and Platform 12, so the value is 64 + 4096 = 4160.
        Assert.Equal((1 << 6) | (1 << 12), mask.Value);
        Assert.True(mask.Contains(12));
        Assert.False(mask.Contains(7));
        var ex = Assert.Throws<ArgumentException>(() => layers.Mask("Ground", "Grund"));
        Assert.Contains("\"Grund\"", ex.Message);
    }

    [Fact]
    public void Configure_replaces_names_and_matrix_and_rejects_bad_settings()
    {
        var layers = new LayerSettings();
        int changes = 0;
        layers.Changed += () => changes++;
        layers.Configure(new[] { "Default", null, "Land", "Hero" }, new[] { ("Land", "Hero") });
        Assert.Equal(2, layers.NameToLayer("Land"));
        Assert.Equal(-1, layers.NameToLayer("Ground"));
        Assert.Equal("", layers.LayerToName(1));
        // A number beyond the last layer gives an empty name and does not throw.
        Assert.Equal("", layers.LayerToName(40));
        // One listed pair must switch off both directions, while a layer still collides with
        // itself.
        Assert.False(layers.Collides(2, 3));
        Assert.False(layers.Collides(3, 2));
        Assert.True(layers.Collides(2, 2));
        Assert.Equal(1, changes);

        Assert.Contains("\"Sky\"", Assert.Throws<ArgumentException>(() => layers.Configure(new[] { "Default" }, new[] { ("Default", "Sky") })).Message);
        Assert.Contains("twice", Assert.Throws<ArgumentException>(() => layers.Configure(new[] { "A", "A" }, [])).Message);
        // A mask is a 32-bit value, so a 33rd layer would have no bit.
        Assert.Throws<ArgumentException>(() => layers.Configure(new string[33], []));
        // A failed call changes nothing.
        Assert.Equal(2, layers.NameToLayer("Land"));
        Assert.False(layers.Collides(2, 3));
    }

    [Fact]
    public void The_world_service_is_shared_by_physics()
    {
        using var world = TestWorld.Make();
        Assert.Same(world.Service<LayerSettings>(), world.Physics2D().Layers);
        Assert.Same(world.Physics2D(), world.Physics);
    }
}
