/*
 * Checks the finished sheets and resource images against fixed lists of names and against the
 * palette. Check looks up the required sprites and paths first, then passes every image it was
 * given to CheckColours, also those the lists do not mention. Findings are gathered in one list,
 * and a single exception reports them together at the end.
 */
namespace UiArtGen;

/// <summary>
/// What the scenes and the shop code rely on: these sprite names and resource paths must exist,
/// and every pixel must use a palette colour. The run fails before writing anything otherwise.
/// </summary>
public static class Contract
{
    /// <summary>
    /// Also holds the potion, wide and touch buttons: what the names share is that each needs a
    /// "_pressed" twin, which Required derives from this list. It must stay above Required, because
    /// static fields are initialised in the order they are written and Required reads it while
    /// being built.
    /// </summary>
    static readonly string[] RoundButtons =
        ["play", "select", "pause", "home", "replay", "resume", "close", "settings", "shop", "map", "info",
         "quit", "back", "next", "prev", "statistics", "enemies",
         "potion_health", "potion_speed", "potion_attack", "btn_wide",
         "touch_left", "touch_right", "touch_jump", "touch_attack"];

    /// <summary>
    /// Maps each sheet name to the sprites it must hold. Extra sprites on a sheet are no problem,
    /// but a missing name is.
    /// </summary>
    static readonly Dictionary<string, string[]> Required = new()
    {
        ["UI"] =
        [
            .. RoundButtons, .. RoundButtons.Select(b => b + "_pressed"),
            "panel_wood", "panel_parchment", "zoom_panel",
            "banner_victory", "banner_gameover", "banner_paused", "banner_level", "banner_locked",
            "banner_island_locked", "banner_buy", "banner_notenough", "banner_settings",
            "star_on", "star_off", "star_on_small", "star_off_small", "lock", "completed",
            "healthbar_frame", "healthbar_fill", "enemy_bar_frame", "enemy_bar_fill", "countdown_ring", "countdown_fill",
            "name_CaptainHook", "name_BaldPirate", "name_CaptainClown", "name_KingHuman",
        ],
        ["UIIcons"] =
        [
            "icon_coin", "icon_skull", "icon_health_potion", "icon_speed_potion", "icon_attack_potion", "icon_speed",
            "icon_health", "icon_strength", "icon_chest", "icon_enemy", "icon_music", "icon_effect",
            "slider_track", "slider_fill", "slider_handle",
        ],
        ["UIMap"] =
        [
            "spot_open", "spot_locked", "spot_done", "island_0", "island_1", "island_2", "island_3", "island_4",
            "map_sea", "map_pirate_marker",
        ],
        ["UITitle"] = ["logo"],
    };

    /// <summary>The shop's resource paths, loaded by name at run time.</summary>
    static readonly string[] ResourcePaths =
    [
        "UI/Buttons/CommonButtons/Play_button", "UI/Buttons/CommonButtons/Select_btn",
        "UI/Buttons/PriceButtons/100_Skulls", "UI/Buttons/PriceButtons/300_Skulls",
        "UI/Buttons/PriceButtons/500_Skulls", "UI/Buttons/PriceButtons/1000_Skulls",
        "UI/Popup/NotEnoughCoin", "UI/Popup/NotEnoughSkull",
        "UI/Popup/BuyAttackPotion", "UI/Popup/BuyHealthPotion", "UI/Popup/BuySpeedPotion", "UI/Popup/BuySkull",
        "UI/Popup/BuyBaldPirate", "UI/Popup/BuyCaptainClown", "UI/Popup/BuyKingHuman",
    ];

    /// <summary>
    /// Returns quietly when all is well and otherwise throws InvalidOperationException with one
    /// line per problem. Names and paths are compared exactly, including upper and lower case.
    /// </summary>
    public static void Check(List<Sheet> sheets, List<(string Path, Canvas Image)> resources)
    {
        var problems = new List<string>();
        foreach (var (sheet, names) in Required)
        {
            var s = sheets.FirstOrDefault(x => x.Name == sheet);
            // A missing sheet is reported once, and the continue skips its names, which would
            // otherwise each add a line.
            if (s == null) { problems.Add($"sheet {sheet} is not built"); continue; }
            foreach (var n in names)
                if (s.Sprites.All(sp => sp.Name != n)) problems.Add($"sheet {sheet} has no sprite '{n}'");
        }
        foreach (var p in ResourcePaths)
            if (resources.All(r => r.Path != p)) problems.Add($"resource '{p}' is not built");

        foreach (var s in sheets)
            foreach (var sp in s.Sprites)
                CheckColours($"{s.Name}/{sp.Name}", sp.Image, problems);
        foreach (var (path, img) in resources) CheckColours(path, img, problems);

        // Thrown after all the checks, so one run shows the whole list of things to repair.
        if (problems.Count > 0)
            throw new InvalidOperationException("UI art does not meet its contract:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>
    /// Adds at most one problem per image, with the position of the offending pixel, so an image
    /// with several wrong colours may need several runs.
    /// </summary>
    static void CheckColours(string what, Canvas img, List<string> problems)
    {
        // The mask keeps the low 24 bits and x6 pads with zeros, so 0x9900FF80 is shown as
        // #00ff80.
        if (Pal.FirstOutside(img, allowAlpha: true) is { } p)
            problems.Add($"{what}: pixel ({p.x}, {p.y}) is #{img[p.x, p.y] & 0xFFFFFF:x6}, not a palette colour");
    }
}
