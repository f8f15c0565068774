using System.Text.Json;
using System.Text.Json.Nodes;

namespace Buccaneer.Bench;

/// <summary>
/// A content folder that is the real one except for one level map holding <c>factor</c> times its
/// enemies, coins and traps. Copies are spread evenly over the level's width at the original
/// heights (an enemy dropped over a gap falls, as one would), so density grows with the factor.
/// Made in a temporary folder; nothing of it is committed.
/// </summary>
public static class StressContent
{
    public static string Make(string content, string level, int factor)
    {
        var dir = Directory.CreateTempSubdirectory($"bi-stress-{level}-x{factor}-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(content))
        {
            var name = Path.GetFileName(entry);
            if (name == "levels") continue;
            Directory.CreateSymbolicLink(Path.Combine(dir, name), entry);
        }
        var levels = Directory.CreateDirectory(Path.Combine(dir, "levels")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "levels")))
            File.CreateSymbolicLink(Path.Combine(levels, Path.GetFileName(file)), file);

        var mapPath = Path.Combine(levels, level + ".tmj");
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "levels", level + ".tmj")))!.AsObject();
        float width = map["width"]!.GetValue<int>() * map["tilewidth"]!.GetValue<int>();
        int nextId = map["nextobjectid"]!.GetValue<int>();
        foreach (var layer in map["layers"]!.AsArray())
        {
            if (layer!["type"]!.GetValue<string>() != "objectgroup") continue;
            var objects = layer["objects"]!.AsArray();
            foreach (var o in objects.ToList())
            {
                var type = o!["type"]?.GetValue<string>() ?? "";
                if (!(type.StartsWith("Enemies/", StringComparison.Ordinal) || type.StartsWith("Traps/", StringComparison.Ordinal) || type == "Items/GoldenCoin")) continue;
                float x = o["x"]!.GetValue<float>();
                for (int j = 1; j < factor; j++)
                {
                    var copy = o.DeepClone().AsObject();
                    copy["id"] = nextId++;
                    copy["name"] = $"{o["name"]!.GetValue<string>()} x{j}";
                    copy["x"] = (x + j * width / factor) % width;
                    objects.Add(copy);
                }
            }
        }
        map["nextobjectid"] = nextId;
        File.Delete(mapPath);
        File.WriteAllText(mapPath, map.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        return dir;
    }
}
