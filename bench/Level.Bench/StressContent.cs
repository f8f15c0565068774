using System.Text.Json.Nodes;

namespace Buccaneer.Bench;

/// <summary>
/// A content folder that is the real one except for one level made <c>factor</c> times as long:
/// its map laid side by side that many times, each copy with its own enemies, coins, traps and
/// patrol points (one player start, in the first; one flag, in the last), and the camera allowed
/// over the whole length. So the level holds <c>factor</c> times its enemies, coins and traps at
/// the density it was designed with. Made in a temporary folder; nothing of it is committed.
/// </summary>
public static class StressContent
{
    public static string Make(string content, string level, int factor)
    {
        var dir = Directory.CreateTempSubdirectory($"bi-stress-{level}-x{factor}-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(content))
        {
            var name = Path.GetFileName(entry);
            if (name is "levels" or "scenes") continue;
            Directory.CreateSymbolicLink(Path.Combine(dir, name), entry);
        }
        foreach (var sub in new[] { "levels", "scenes" })
        {
            Directory.CreateDirectory(Path.Combine(dir, sub));
            foreach (var file in Directory.EnumerateFiles(Path.Combine(content, sub)))
                File.CreateSymbolicLink(Path.Combine(dir, sub, Path.GetFileName(file)), file);
        }

        var mapPath = Path.Combine(dir, "levels", level + ".tmj");
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "levels", level + ".tmj")))!.AsObject();
        int width = map["width"]!.GetValue<int>(), height = map["height"]!.GetValue<int>();
        float widthPx = width * map["tilewidth"]!.GetValue<int>();
        int idSpan = map["nextobjectid"]!.GetValue<int>();
        map["width"] = width * factor;
        foreach (var layer in map["layers"]!.AsArray())
        {
            switch (layer!["type"]!.GetValue<string>())
            {
                case "tilelayer":
                {
                    var data = layer["data"]!.AsArray().Select(n => n!.GetValue<long>()).ToArray();
                    var wide = new JsonArray();
                    for (int row = 0; row < height; row++)
                        for (int j = 0; j < factor; j++)
                            for (int x = 0; x < width; x++) wide.Add(data[row * width + x]);
                    layer["data"] = wide;
                    layer["width"] = width * factor;
                    break;
                }
                case "objectgroup":
                {
                    var objects = layer["objects"]!.AsArray();
                    var originals = objects.ToList();
                    objects.Clear();
                    for (int j = 0; j < factor; j++)
                        foreach (var o in originals)
                        {
                            var type = o!["type"]?.GetValue<string>() ?? "";
                            if (type == "Level/PlayerStart" && j > 0 || type == "Level/CheckPoint" && j < factor - 1) continue;
                            var copy = o.DeepClone().AsObject();
                            copy["id"] = o["id"]!.GetValue<int>() + j * idSpan;
                            copy["x"] = o["x"]!.GetValue<float>() + j * widthPx;
                            if (j > 0) copy["name"] = $"{o["name"]!.GetValue<string>()} #{j}";
                            // References to other map objects (patrol points) go to this copy's own.
                            foreach (var p in copy["properties"]?.AsArray() ?? new JsonArray())
                                if (p!["type"]?.GetValue<string>() == "object" && p["value"]!.GetValue<int>() != 0)
                                    p["value"] = p["value"]!.GetValue<int>() + j * idSpan;
                            objects.Add(copy);
                        }
                    break;
                }
            }
        }
        map["nextobjectid"] = idSpan * factor;
        File.Delete(mapPath);
        File.WriteAllText(mapPath, map.ToJsonString());

        // The camera may follow the player over the whole length.
        var scenePath = Path.Combine(dir, "scenes", level + ".scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "scenes", level + ".scene.json")))!.AsObject();
        foreach (var o in scene["objects"]!.AsArray())
            if (o!["overrides"]?.AsObject() is { } overrides)
                foreach (var key in overrides.Select(kv => kv.Key).Where(k => k.EndsWith("CameraManager.rightLimit", StringComparison.Ordinal)).ToList())
                    overrides[key] = overrides[key]!.GetValue<float>() + (factor - 1) * width;
        File.Delete(scenePath);
        File.WriteAllText(scenePath, scene.ToJsonString());
        return dir;
    }
}
