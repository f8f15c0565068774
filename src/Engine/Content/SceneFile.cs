using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// A scene: content/scenes/&lt;Name&gt;.scene.json, <c>{"map": "levels/Level1.tmj", "objects": [...]}</c>.
/// The map (optional) is built first, then the objects; references reach objects of the same file,
/// and the map's objects as "map:&lt;Tiled object id&gt;".
/// <para>"tilesets" (optional) draws the map with other tilesets in place of the ones it names,
/// <c>{"terrain.tsj": "terrain-jungle.tsj"}</c> (paths beside the map): one map, many looks. A
/// replacement must have the same tiles with the same colliders, so the level plays the same.</para>
/// </summary>
internal static class SceneFile
{
    public static void Build(ContentLibrary lib, string name)
    {
        var file = $"scenes/{name}.scene.json";
        var json = ContentJson.Load(lib.Root, file);
        var p = new ContentPlace(file);
        ContentJson.ExpectObject(json, p, "map", "objects", "tilesets");
        var swaps = TilesetSwaps(json, p);
        using (lib.World.BeginConstruction())
        {
            var loader = new ObjectLoader(lib, file, asTemplate: false);
            if (ContentJson.OptStr(json, "map", p) is { } map)
            {
                try { TiledMap.Build(lib, map, (id, obj) => loader.AddId("map:" + id, obj, p), swaps); }
                catch (ContentException ex) when (ex.File != map) { throw p.Sub("map").Error(ex.Message, ex); }
            }
            if (ContentJson.Opt(json, "objects") is { } objects)
            {
                if (objects.ValueKind != JsonValueKind.Array) throw ContentJson.WrongKind(p.Sub("objects"), objects, "an array of objects");
                foreach (var o in objects.EnumerateArray()) loader.BuildRoot(o, null);
            }
            loader.Finish();
        }
    }

    private static Dictionary<string, string>? TilesetSwaps(JsonElement json, ContentPlace p)
    {
        if (ContentJson.Opt(json, "tilesets") is not { } sets) return null;
        if (sets.ValueKind != JsonValueKind.Object) throw ContentJson.WrongKind(p.Sub("tilesets"), sets, "an object of tileset file to tileset file");
        var swaps = new Dictionary<string, string>();
        foreach (var e in sets.EnumerateObject()) swaps[e.Name] = ContentJson.Str(e.Value, p.Sub("tilesets." + e.Name));
        return swaps;
    }
}
