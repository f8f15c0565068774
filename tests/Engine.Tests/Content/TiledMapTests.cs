/*
 * Builds scenes from Tiled maps and checks the tilemap, colliders and objects that come out, or
 * the error when a map cannot be used. Map puts together the map JSON from tile data, an object
 * list and layer properties, and Data writes the shared Terrain grid in one of Tiled's encodings.
 * A test writes the map and a scene that points to it into a ContentFixture, then builds the
 * scene. Expected positions follow one rule: 32 pixels are one unit, and Tiled's y runs down from
 * the top while the world's runs up, so world y is 6 minus pixel y / 32.
 */
using System.IO.Compression;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class TiledMapTests
{
    /// <summary>
    /// The grid is 10 by 6, so a layer needs 60 cells. A change here has to be matched in Terrain,
    /// whose rows are read from the top down.
    /// </summary>
    private const int W = 10, H = 6;
    /// <summary>
    /// Tiled keeps the flips in the highest bits of a tile number; this one is the horizontal flip.
    /// </summary>
    private const uint FlipH = 0x80000000;

    // 1 and 2 are solid ground, 4 is a decoration the tileset marks "collider": false.
    private static readonly uint[] Terrain =
    {
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 2, 2, 0, 0, 0, 0, 0, 0, 0,
        0, 2, 2, 0, 0, 0, 0, 0, 1, 0,
        0, 0, 0, 4, 0, 0, 0, 0, 1, 0,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
    };

    /// <summary>
    /// Returns a piece of JSON with no braces around it, which Map places inside the layer object.
    /// The CSV form is a plain array of numbers; the others are a base64 string with its encoding
    /// named.
    /// </summary>
    private static string Data(string encoding)
    {
        if (encoding == "csv") return $"\"data\": [{string.Join(",", Terrain)}]";
        // Four bytes per tile, 240 in all. Tiled stores them little-endian, and BitConverter uses
        // the machine's own order.
        var bytes = Terrain.SelectMany(BitConverter.GetBytes).ToArray();
        // "base64-zlib" yields "zlib". Plain "base64" has no second part, so the compression is
        // empty and the bytes go out as they are.
        string compression = encoding.Split('-').ElementAtOrDefault(1) ?? "";
        if (compression.Length > 0)
        {
            var ms = new MemoryStream();
            // The compressor writes its last block when it is disposed, so the using has to end
            // before ms is read.
            using (Stream z = compression == "zlib" ? new ZLibStream(ms, CompressionLevel.Optimal, true) : new GZipStream(ms, CompressionLevel.Optimal, true))
                z.Write(bytes);
            bytes = ms.ToArray();
        }
        return $"\"encoding\": \"base64\", \"compression\": \"{compression}\", \"data\": \"{Convert.ToBase64String(bytes)}\"";
    }

    /// <summary>
    /// By default the terrain is a collider layer on "Ground" and there are no objects. Callers
    /// that need a feature with no parameter of its own edit the returned text with Replace.
    /// </summary>
    private static string Map(string terrainData, string objects = "[]", string terrainProps = """[{"name": "collider", "type": "bool", "value": true}, {"name": "layer", "type": "string", "value": "Ground"}]""") => $$"""
        {"type": "map", "orientation": "orthogonal", "infinite": false, "width": {{W}}, "height": {{H}}, "tilewidth": 32, "tileheight": 32,
         "tilesets": [{"firstgid": 1, "source": "tiles.tsj"}],
         "layers": [
           {"type": "tilelayer", "name": "Terrain", "width": {{W}}, "height": {{H}}, "x": 0, "y": 0, "visible": true, "opacity": 1,
            "properties": {{terrainProps}}, {{terrainData}}},
           {"type": "objectgroup", "name": "Things", "visible": true, "objects": {{objects}}}
         ]}
        """;

    [Theory]
    [InlineData("csv")]
    [InlineData("base64")]
    [InlineData("base64-zlib")]
    [InlineData("base64-gzip")]
    public void Terrain_tiles_merge_into_a_few_colliders(string encoding)
    {
        using var fx = new ContentFixture();
        // The encoding is the one thing that differs between runs, so all four must give the same
        // map and the same boxes.
        fx.Write("levels/Test.tmj", Map(Data(encoding)));
        fx.Write("scenes/Level.scene.json", """{"map": "levels/Test.tmj"}""");
        fx.BuildScene("Level");

        var terrain = fx.World.FindObject("Terrain")!;
        // The layer's parent is the map's root object, which takes its name from the file
        // Test.tmj.
        Assert.Equal("Test", terrain.Transform.Parent!.Name);
        var map = terrain.GetComponent<Tilemap>()!;
        Assert.Equal((W, H), (map.width, map.height));
        // Cells are stored row by row from the top, so row 5, column 9 is index 59, the bottom
        // right corner.
        Assert.Equal(1, map.cells[5 * W + 9]);
        Assert.Equal(4, map.CellAt(3, 3));
        Assert.Equal("Ground", map.sortingLayerName);
        // The layer's origin is the map's top left corner, which lies 6 units up in the world.
        Assert.Equal(new Vector2(0, H), new Vector2(terrain.Transform.Position.X, terrain.Transform.Position.Y));
        // The tiles array is indexed by the map's tile number, while sprite names use the
        // tileset's own number. With firstgid 1, tile 2 is "tiles/1", the second one across the
        // picture.
        Assert.Equal("tiles/1", map.tiles[2]!.Name);
        Assert.Equal((32, 0, 32, 32), (map.tiles[2]!.X, map.tiles[2]!.Y, map.tiles[2]!.Width, map.tiles[2]!.Height));
        Assert.Equal(fx.World.Service<LayerSettings>().NameToLayer("Ground"), terrain.Layer);

        // 26 solid tiles, three rectangles: the 2 x 2 ledge, the 1 x 2 post and the 10 x 2 floor.
        var boxes = terrain.GetComponents<BoxCollider>().Select(b => b.Bounds).OrderBy(b => b.Min.X).ThenBy(b => b.Min.Y).ToList();
        Assert.Equal(3, boxes.Count);
        // The floor fills rows 4 and 5, so it reaches from y 6 - 6 = 0 up to 6 - 4 = 2.
        Assert.Equal((new Vector2(0, 0), new Vector2(10, 2)), (boxes[0].Min, boxes[0].Max));
        // The ledge covers columns 1 and 2 and rows 1 and 2, giving x 1 to 3 and y 3 to 5.
        Assert.Equal((new Vector2(1, 3), new Vector2(3, 5)), (boxes[1].Min, boxes[1].Max));
        // The post is column 8, rows 2 and 3, giving y 2 to 4. It stands on the floor but is not
        // merged with it, as the two differ in width.
        Assert.Equal((new Vector2(8, 2), new Vector2(9, 4)), (boxes[2].Min, boxes[2].Max));
    }

    [Fact]
    public void Object_layer_instances_take_position_overrides_and_patrol_points_by_id()
    {
        using var fx = new ContentFixture();
        // "body" refers to the template's own id, "self". In a copy it has to point to the copy's
        // renderer and not to the template's.
        fx.Write("templates/Test/Walker.json", """
            {"object": {"name": "Walker", "tag": "Enemy", "components": [
              {"type": "SpriteRenderer", "sprite": "Test/idle_0", "sortingLayerName": "Enemies"},
              {"type": "Walker", "speed": 1.5, "body": {"ref": "self"}}], "id": "self"}}
            """);
        // A walker standing on a 32 x 32 rectangle at pixels (64, 96), two point objects and a
        // bare rectangle with no class.
        var objects = """
            [{"id": 3, "name": "Crab", "type": "Test/Walker", "x": 64, "y": 96, "width": 32, "height": 32,
              "properties": [
                {"name": "speed", "type": "float", "value": 2.5},
                {"name": "Walker.hp", "type": "int", "value": 7},
                {"name": "points[0]", "type": "object", "value": 5},
                {"name": "points[1]", "type": "object", "value": 6},
                {"name": "target", "type": "object", "value": 0},
                {"name": "tints", "type": "string", "value": "[\"#ff000080\"]"},
                {"name": "SpriteRenderer.flipX", "type": "bool", "value": true},
                {"name": "SpriteRenderer.color", "type": "color", "value": "#80ff0000"}]},
             {"id": 5, "name": "Left", "point": true, "x": 32, "y": 128},
             {"id": 6, "name": "", "point": true, "x": 256, "y": 128},
             {"id": 7, "name": "Zone", "x": 0, "y": 0, "width": 64, "height": 32}]
            """;
        fx.Write("levels/Test.tmj", Map(Data("csv"), objects));
        // The prefix "map:" followed by a Tiled object id lets a scene object refer to something
        // placed in the map.
        fx.Write("scenes/Level.scene.json", """{"map": "levels/Test.tmj", "objects": [{"name": "Cam", "components": [{"type": "Walker", "target": {"ref": "map:3"}}]}]}""");
        fx.BuildScene("Level");

        Assert.Equal("Crab", fx.World.FindObject("Cam")!.GetComponent<Walker>()!.target!.Name); // the scene reaches the map's objects
        var crab = fx.World.FindObject("Crab")!;
        Assert.Equal("Things", crab.Transform.Parent!.Name);
        // The rectangle's middle is at pixel 64 + 16 = 80, so x is 2.5. Its lower edge is at 96 +
        // 32 = 128, so y is 6 - 4 = 2.
        Assert.Equal(new Vector3(2.5f, 2f, 0), crab.Transform.Position); // bottom centre of the rectangle
        var walker = crab.GetComponent<Walker>()!;
        // "speed" was given without a component and "Walker.hp" with one; both must reach the
        // Walker.
        Assert.Equal((2.5f, 7), (walker.speed, walker.hp));
        Assert.Equal(2.5f, walker.speedAtAwake); // overrides are in place before the creation hooks
        Assert.Equal(2, walker.points.Length);
        Assert.Equal("Left", walker.points[0].Name);
        // The point has an empty name in the map, so its name is made from its id.
        Assert.Equal("Point 6", walker.points[1].Name);
        // A point has no size, so pixel (32, 128) goes straight to x 1 and y 6 - 4 = 2.
        Assert.Equal(new Vector3(1, 2, 0), walker.points[0].Position);
        Assert.Equal(new Vector3(8, 2, 0), walker.points[1].Position);
        // Tiled writes 0 for an object property that is not set. That must become null and not an
        // error about an unknown id.
        Assert.Null(walker.target);
        Assert.Same(crab.GetComponent<SpriteRenderer>(), walker.body); // a reference inside the template maps to the copy
        // A list has no Tiled property type, so it is written as JSON inside a string. Colours in
        // it follow the content files' form with alpha last, so the final 80 gives 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), walker.tints.Single());
        var sr = crab.GetComponent<SpriteRenderer>()!;
        Assert.True(sr.flipX);
        // A Tiled colour property puts alpha first, so "#80ff0000" is the same half-transparent
        // red as "#ff000080" above.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), sr.color);
        // The rectangle is 64 by 32 pixels at the top left corner, so its bottom centre is x 1, y
        // 6 - 1 = 5. An object without a class still becomes a scene object.
        Assert.Equal(new Vector3(1, 5, 0), fx.World.FindObject("Zone")!.Transform.Position);

        var template = fx.Content.LoadTemplate("Test/Walker");
        Assert.Equal(1.5f, template.GetComponent<Walker>()!.speed); // the template itself is untouched
    }

    /// <summary>
    /// A row changes the objects or the terrain's properties and leaves the other harmless. The
    /// expected paths also show how an object is named in errors: by its name, else by its class,
    /// else as 'object', followed by its Tiled id.
    /// </summary>
    public static TheoryData<string, string, string> BadMaps => new()
    {
        // objects JSON, terrain layer properties, message
        { """[{"id": 1, "type": "Test/Nope", "x": 0, "y": 0}]""", DefaultProps, "levels/Test.tmj, object 'Test/Things/Test/Nope (id 1)', field 'class': no template 'Test/Nope'" },
        { """[{"id": 1, "type": "Test/Walker", "properties": [{"name": "speeed", "type": "float", "value": 1}]}]""", DefaultProps, "field 'speeed': no component of 'Walker' has a field 'speeed'" },
        { """[{"id": 1, "type": "Test/Walker", "properties": [{"name": "target", "type": "object", "value": 99}]}]""", DefaultProps, "field 'target': no object with id '99'" },
        { """[{"id": 1, "name": "P", "properties": [{"name": "speed", "type": "float", "value": 1}]}]""", DefaultProps, "object 'Test/Things/P (id 1)', field 'properties': an object without a class" },
        { """[{"id": 2, "gid": 7, "x": 0, "y": 32, "width": 32, "height": 32}]""", DefaultProps, "object 'Test/Things/object (id 2)', field 'gid': a tile object needs the class of a template" },
        { "[]", """[{"name": "collider", "type": "bool", "value": true}]""", "object 'Test/Terrain', field 'layer': a collider layer needs the property \"layer\"" },
        { "[]", """[{"name": "collider", "type": "bool", "value": true}, {"name": "layer", "type": "string", "value": "Lava"}]""", "field 'layer': unknown physics layer 'Lava'" },
        { "[]", """[{"name": "sortingLayer", "type": "string", "value": "Sky"}]""", "field 'sortingLayer': unknown sorting layer 'Sky'" },
        { "[]", """[{"name": "colider", "type": "bool", "value": true}]""", "field 'colider': unknown layer property" },
    };

    /// <summary>
    /// With no properties the terrain asks for no colliders, so in rows that use this the error has
    /// to come from the object layer.
    /// </summary>
    private const string DefaultProps = "[]";

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Bad_maps_name_the_file_the_object_and_the_property(string objects, string terrainProps, string message)
    {
        using var fx = new ContentFixture();
        // The template has a Walker and nothing more, so a property such as 'speeed' has no other
        // component whose field it could match.
        fx.Write("templates/Test/Walker.json", """{"object": {"name": "Walker", "components": [{"type": "Walker"}]}}""");
        fx.Write("levels/Test.tmj", Map(Data("csv"), objects, terrainProps));
        fx.Write("scenes/Level.scene.json", """{"map": "levels/Test.tmj"}""");
        var ex = Assert.Throws<ContentException>(() => fx.BuildScene("Level"));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Tile_data_of_the_wrong_size_or_an_unknown_tile_is_refused()
    {
        using var fx = new ContentFixture();
        fx.Write("levels/Short.tmj", Map("\"data\": [1, 2, 3]"));
        // Index 12 is row 1, column 2 in a grid 10 wide, the cell the message must name. The other
        // 59 cells keep their valid numbers, so the count is right and the unknown tile is what
        // fails.
        fx.Write("levels/Unknown.tmj", Map($"\"data\": [{string.Join(",", Terrain.Select((t, i) => i == 12 ? 9u : t))}]"));
        Assert.Contains("field 'data': has 3 tiles, the layer needs 60", Assert.Throws<ContentException>(() => Build(fx, "levels/Short.tmj")).Message);
        Assert.Contains("tile 9 at column 2, row 1 belongs to no tileset", Assert.Throws<ContentException>(() => Build(fx, "levels/Unknown.tmj")).Message);
    }

    [Fact]
    public void Flipped_and_animated_tiles_are_read_as_Tiled_stores_them()
    {
        using var fx = new ContentFixture();
        // The vertical and diagonal flips are the two bits below the horizontal one.
        const uint FlipV = 0x40000000, FlipD = 0x20000000;
        // The last two cells of the floor get flip bits on top of tile 1, and cell 57 next to them
        // stays plain for comparison.
        fx.Write("levels/Flipped.tmj", Map($"\"data\": [{string.Join(",", Terrain.Select((t, i) => i == 59 ? t | FlipH | FlipD : i == 58 ? t | FlipV : t))}]"));
        // Points the map to a changed copy of the tileset, so tiles.tsj itself stays as the
        // fixture has it.
        fx.Write("levels/Flipped.tmj", File.ReadAllText(Path.Combine(fx.Root, "levels/Flipped.tmj")).Replace("\"source\": \"tiles.tsj\"", "\"source\": \"animated.tsj\""));
        // Inserts an animation for the tileset's tile 0, which is tile 1 in the map. Durations are
        // in milliseconds, so a round takes 0.4 s, and 0.45 s is 0.05 s into the second round.
        fx.Write("levels/animated.tsj", File.ReadAllText(Path.Combine(fx.Root, "levels/tiles.tsj"))
            .Replace("\"tiles\": [", "\"tiles\": [{\"id\": 0, \"animation\": [{\"tileid\": 0, \"duration\": 100}, {\"tileid\": 1, \"duration\": 300}]},"));
        Build(fx, "levels/Flipped.tmj");
        var map = fx.World.FindObject("Terrain")!.GetComponent<Tilemap>()!;
        // The flip bits are taken off the stored tile number and kept apart; left in, the number
        // could not be used as an index into the tiles.
        Assert.Equal(1, map.cells[59]);
        Assert.Equal(Tilemap.FlipHorizontal | Tilemap.FlipDiagonal, map.FlipsAt(59));
        Assert.Equal(Tilemap.FlipVertical, map.FlipsAt(58));
        Assert.Equal(0, map.FlipsAt(57));
        // Tile 1 shows itself for 0.1 s, then tile 2 for 0.3 s, round and round.
        Assert.Equal(new[] { 1, 2, 2, 1 }, new[] { 0.05f, 0.15f, 0.35f, 0.45f }.Select(t => map.TileShown(1, t)));
        // Tile 4 has no animation, so it shows itself at any time.
        Assert.Equal(4, map.TileShown(4, 0.2f));
    }

    [Fact]
    public void What_the_game_does_not_draw_as_Tiled_does_is_refused_by_file_layer_and_feature()
    {
        using var fx = new ContentFixture();
        // Only the tile layer in this map has an "opacity" entry, so the extra key ends up there
        // and the error must name Terrain.
        fx.Write("levels/Parallax.tmj", Map(Data("csv")).Replace("\"opacity\": 1,", "\"opacity\": 1, \"parallaxx\": 0.5,"));
        // Bit 0x10000000 lies just below the three flip bits, and Tiled uses it to rotate
        // hexagonal tiles. Index 3 is column 3 of row 0.
        fx.Write("levels/Hex.tmj", Map($"\"data\": [{string.Join(",", Terrain.Select((t, i) => i == 3 ? 0x10000000u | 1 : t))}]"));
        fx.Write("levels/Map.tmx", "<map/>");
        Assert.Contains("object 'Parallax/Terrain', field 'parallaxx': layer parallax is not supported",
            Assert.Throws<ContentException>(() => Build(fx, "levels/Parallax.tmj")).Message);
        Assert.Contains("levels/Hex.tmj, object 'Hex/Terrain', field 'data': the tile at column 3, row 0 carries a hexagonal rotation",
            Assert.Throws<ContentException>(() => Build(fx, "levels/Hex.tmj")).Message);
        // The XML format is turned down with advice on how to save the map, so the message has to
        // carry both the file and the remedy.
        var tmx = Assert.Throws<ContentException>(() => Build(fx, "levels/Map.tmx")).Message;
        Assert.Contains("levels/Map.tmx", tmx);
        Assert.Contains("save the map as JSON (.tmj)", tmx);
    }

    [Fact]
    public void A_scene_can_draw_its_map_with_another_tileset_of_the_same_tiles_and_colliders()
    {
        using var fx = new ContentFixture();
        var tiles = File.ReadAllText(Path.Combine(fx.Root, "levels", "tiles.tsj"));
        fx.Write("levels/Test.tmj", Map(Data("csv")));
        // Only the tileset's name changes. Tiles and collider marks stay equal, which is the
        // condition for a swap.
        fx.Write("levels/night.tsj", tiles.Replace("\"name\": \"tiles\"", "\"name\": \"night\""));
        // The key is the tileset's source as written in the map, and the value is the file to use
        // in its place.
        fx.Write("scenes/Night.scene.json", """{"map": "levels/Test.tmj", "tilesets": {"tiles.tsj": "night.tsj"}}""");
        fx.BuildScene("Night");
        var terrain = fx.World.FindObject("Terrain")!;
        // The sprite name starts with the tileset's name, so "night/1" shows that the swap took
        // effect, while the three boxes below show that the colliders did not change.
        Assert.Equal("night/1", terrain.GetComponent<Tilemap>()!.tiles[2]!.Name);
        Assert.Equal(3, terrain.GetComponents<BoxCollider>().Count);

        // A stand-in that would change what is solid, or a swap of a tileset the map does not use, is refused.
        fx.Write("levels/open.tsj", tiles.Replace("\"value\": false", "\"value\": true"));
        // open.tsj marks the decoration as solid, where the map's own tileset does not. Accepting
        // it would change where a player can walk.
        fx.Write("scenes/Open.scene.json", """{"map": "levels/Test.tmj", "tilesets": {"tiles.tsj": "open.tsj"}}""");
        Assert.Contains("its tiles or their colliders differ", Assert.Throws<ContentException>(() => fx.BuildScene("Open")).Message);
        // The key lacks an "s", so it matches no tileset of the map. It must be reported, or the
        // misspelt swap would go unnoticed.
        fx.Write("scenes/Typo.scene.json", """{"map": "levels/Test.tmj", "tilesets": {"tile.tsj": "night.tsj"}}""");
        Assert.Contains("swaps tileset 'tile.tsj', which the map does not use", Assert.Throws<ContentException>(() => fx.BuildScene("Typo")).Message);
    }

    /// <summary>
    /// Wraps a map in the smallest scene that loads it. The scene file is overwritten on each call,
    /// so one fixture can try several maps in turn. The map must have been written first, and a
    /// ContentException passes through to the caller.
    /// </summary>
    private static void Build(ContentFixture fx, string map)
    {
        fx.Write("scenes/M.scene.json", $$"""{"map": "{{map}}"}""");
        fx.BuildScene("M");
    }
}
