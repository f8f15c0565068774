using System.Text.Json;

namespace Buccaneer.Engine;

/// <summary>
/// A scene: content/scenes/&lt;Name&gt;.scene.json, <c>{"map": "levels/Level1.tmj", "objects": [...]}</c>.
/// The map (optional) is built first, then the objects; references reach objects of the same file,
/// and the map's objects as "map:&lt;Tiled object id&gt;".
/// </summary>
internal static class SceneFile
{
    public static void Build(ContentLibrary lib, string name)
    {
        var file = $"scenes/{name}.scene.json";
        var json = ContentJson.Load(lib.Root, file);
        var p = new ContentPlace(file);
        ContentJson.ExpectObject(json, p, "map", "objects");
        using (lib.World.BeginConstruction())
        {
            var loader = new ObjectLoader(lib, file, asTemplate: false);
            if (ContentJson.OptStr(json, "map", p) is { } map)
            {
                try { TiledMap.Build(lib, map, (id, obj) => loader.AddId("map:" + id, obj, p)); }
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
}
