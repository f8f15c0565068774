using System.Text.Json;

namespace Buccaneer.Game.Tests.Levels;

/// <summary>
/// A level's look is two entries of its scene that must agree: the terrain tileset it swaps in
/// and the backdrop template (sky, layers, light). A level that took the caves' tiles under the
/// beach's sky would load without complaint, so the pairing is checked here; at least four looks
/// are in use, and every theme has its tileset and backdrop.
/// </summary>
public sealed class LevelThemeTests
{
    private static readonly Dictionary<string, string> BackdropOf = new()
    {
        ["beach"] = "Level/Backdrop",
        ["jungle"] = "Level/BackdropJungle",
        ["caves"] = "Level/BackdropCaves",
        ["fortress"] = "Level/BackdropFortress",
    };

    [Fact]
    public void Every_level_pairs_its_terrain_with_the_same_themes_backdrop()
    {
        var used = new HashSet<string>();
        for (int n = 1; n <= 10; n++)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestContent.Root, "scenes", $"Level{n}.scene.json")));
            var root = doc.RootElement;
            string theme = root.TryGetProperty("tilesets", out var sets)
                ? sets.GetProperty("terrain.tsj").GetString()!["terrain-".Length..^".tsj".Length]
                : "beach";
            Assert.True(BackdropOf.ContainsKey(theme), $"Level{n}: unknown theme '{theme}'");
            var backdrop = root.GetProperty("objects").EnumerateArray()
                .Single(o => o.GetProperty("name").GetString() == "Backdrop").GetProperty("template").GetString();
            Assert.True(BackdropOf[theme] == backdrop, $"Level{n}: {theme} terrain under the backdrop {backdrop}");
            used.Add(theme);
        }
        Assert.True(used.Count >= 4, "levels use only " + string.Join(", ", used));
        foreach (var (theme, backdrop) in BackdropOf)
        {
            var tiles = theme == "beach" ? "terrain" : "terrain-" + theme;
            Assert.True(File.Exists(Path.Combine(TestContent.Root, "levels", tiles + ".tsj")), tiles);
            Assert.True(File.Exists(Path.Combine(TestContent.Root, "templates", backdrop + ".json")), backdrop);
        }
    }
}
