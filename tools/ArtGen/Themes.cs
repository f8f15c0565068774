namespace ArtGen;

/// The islands' looks. Every theme draws the same terrain tiles (same ids, same shapes where they
/// collide) and the same backdrop layers in its own colours; the level's scene picks one (see
/// content/FORMATS.md, "Themes"). Beach is the original look and keeps its file names.
public sealed record Theme(
    string Name,
    // palette name -> palette name, applied to the finished tiles, far layer, near layer and clouds
    Dictionary<string, string> Ground,
    (string col, int at)[] Sky,
    Dictionary<string, string> Far,
    Dictionary<string, string> Near,
    Dictionary<string, string> Clouds,
    Theme.Shore NearShape,
    bool BrickFill)
{
    public enum Shore { Palms, Canopy, Stalagmites, Ramparts }

    /// "terrain" for the beach, "terrain-jungle" ... for the others.
    public string TerrainName => Name == "beach" ? "terrain" : "terrain-" + Name;
    /// "Background" for the beach, "BackgroundJungle" ... for the others.
    public string BackgroundSheet => Name == "beach" ? "Background" : "Background" + char.ToUpperInvariant(Name[0]) + Name[1..];

    public static readonly Theme[] All =
    [
        new("beach", [], [("sealight", 40), ("sky", 150), ("skypale", 290)], [], [], [], Shore.Palms, false),
        new("jungle",
            new() { ["sanddark"] = "soildark", ["sand"] = "soil", ["sandlight"] = "soillight", ["grassdark"] = "jungledark", ["grass"] = "grassdark", ["grasslight"] = "grass" },
            [("grasslight", 40), ("mist", 150), ("skypale", 290)],
            new() { ["sealight"] = "grass", ["sky"] = "grasslight", ["sea"] = "grassdark", ["skypale"] = "mist" },
            new() { ["deepsea"] = "jungledark", ["sea"] = "grassdark" },
            new() { ["sky"] = "mist" },
            Shore.Canopy, false),
        new("caves",
            new() { ["sanddark"] = "shade", ["sand"] = "stonedark", ["sandlight"] = "stone", ["grassdark"] = "shade", ["grass"] = "purple", ["grasslight"] = "purplelight" },
            [("outline", 40), ("bluedark", 150), ("shade", 290)],
            new() { ["sealight"] = "shade", ["sky"] = "stonedark", ["sea"] = "bluedark", ["skypale"] = "purple" },
            new() { ["deepsea"] = "outline", ["sea"] = "shade" },
            new() { ["white"] = "shade", ["skypale"] = "stonedark", ["sky"] = "bluedark" },
            Shore.Stalagmites, false),
        new("fortress",
            new() { ["sanddark"] = "stonedark", ["sand"] = "stone", ["sandlight"] = "stonelight", ["grassdark"] = "wooddark", ["grass"] = "wood", ["grasslight"] = "woodlight" },
            [("purple", 40), ("redlight", 150), ("orange", 290)],
            new() { ["sealight"] = "purple", ["sky"] = "purplelight", ["sea"] = "deepsea", ["skypale"] = "goldlight" },
            new() { ["deepsea"] = "shade", ["sea"] = "purple" },
            new() { ["white"] = "skinlight", ["skypale"] = "pink", ["sky"] = "purplelight" },
            Shore.Ramparts, true),
    ];

    /// The picture with its colours swapped by a name -> name table.
    public static Canvas Recolor(Canvas c, Dictionary<string, string> swap)
    {
        if (swap.Count == 0) return c;
        var by = swap.ToDictionary(kv => Pal.C(kv.Key), kv => Pal.C(kv.Value));
        return c.Map(p => by.TryGetValue(p, out var q) ? q : p);
    }
}
