/*
 * Builds the interface art and saves it as sheets and single pictures, with optional enlarged
 * previews. Main reads the arguments, loads the palette, lets the builders draw everything in
 * memory, passes the result to Contract.Check and only then saves it. Preview works on the same
 * in-memory sheets and resources: Strip lays sprites out in rows, and the mock methods place them
 * by name at fixed positions, later ones covering earlier ones. The palette has to be loaded
 * before a builder runs, because the drawing code takes its colours from Pal.
 */
namespace UiArtGen;

/// <summary>
/// Writes every user-interface picture of the game: the UI* sprite sheets under content/sprites
/// and the single pictures under content/resources. Run from anywhere inside the repository:
///   dotnet run --project tools/UiArtGen [-- --preview DIR] [--out DIR]
/// --preview also writes each sheet enlarged x4 on a checkerboard, for looking at the art;
/// --out writes DIR/content/... instead of the repository's content (the art test uses it).
/// </summary>
public static class Program
{
    /// The interface's sheets: packed on shelves, see-through pixels allowed.
    public static Sheet UiSheet(string name) => new(name, Packing.Shelves) { AllowSeeThrough = true };

    public static int Main(string[] args)
    {
        string? preview = null;
        var repo = Repo.FindRoot();
        var root = repo;
        for (int i = 0; i < args.Length; i++)
        {
            // ++i consumes the option's value. An option in last place without a value fails the
            // length test and is reported as unknown, with exit code 2 and before anything is
            // written.
            if (args[i] == "--preview" && i + 1 < args.Length) preview = args[++i];
            else if (args[i] == "--out" && i + 1 < args.Length) root = Path.GetFullPath(args[++i]);
            else { Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: UiArtGen [--preview DIR] [--out DIR]"); return 2; }
        }

        // Read from repo and not from root, so a folder given with --out needs no palette of its
        // own.
        Pal.Load(Repo.PalettePath(repo));
        var spritesDir = Path.Combine(root, "content", "sprites");
        var resourcesDir = Path.Combine(root, "content", "resources");
        Directory.CreateDirectory(spritesDir);

        // Buttons and Panels both add to this one sheet, while the builders in the list below
        // return sheets of their own.
        var ui = UiSheet("UI");
        Buttons.AddTo(ui);
        Panels.AddTo(ui);
        var sheets = new List<Sheet>
        {
            ui,
            Icons.Build(),
            Map.Build(),
            Panels.BuildTitle(),
        };
        var resources = Resources.Build();
        // Runs before the first picture is saved, so an exception here leaves the existing art as
        // it was.
        Contract.Check(sheets, resources);
        foreach (var s in sheets) s.Write(spritesDir);

        // A path can hold folders, as in UI/Popup/BuyKingHuman; Png.Write creates them.
        foreach (var (path, img) in resources)
            Png.Write(Path.Combine(resourcesDir, path + ".png"), img);
        Console.WriteLine($"resources: {resources.Count} pictures");

        if (preview != null) Preview.Write(preview, sheets, resources);
        return 0;
    }
}

/// <summary>Enlarged copies of the art on a checkerboard, so small sprites can be judged by eye.</summary>
public static class Preview
{
    public static void Write(string dir, List<Sheet> sheets, List<(string Path, Canvas Image)> resources)
    {
        Directory.CreateDirectory(dir);
        foreach (var s in sheets)
        {
            // small sprites at x4, large ones (panels, islands, logo) at x2, each group in its own file
            Strip(dir, s.Name + "_small_x4", s.Sprites.Where(sp => sp.Image.W <= 64 && sp.Image.H <= 64), 4);
            // The exact opposite of the test above, so a sprite lands in just one of the two
            // strips: 64 by 64 is small, 64 by 65 is large.
            Strip(dir, s.Name + "_large_x2", s.Sprites.Where(sp => sp.Image.W > 64 || sp.Image.H > 64), 2);
        }
        // the sea tile repeated, to see the seams
        var sea = sheets.SelectMany(s => s.Sprites).FirstOrDefault(sp => sp.Name == "map_sea");
        if (sea != null)
        {
            var t = new Canvas(sea.Image.W * 4, sea.Image.H * 3);
            for (int j = 0; j < 3; j++) for (int i = 0; i < 4; i++) t.Blit(sea.Image, i * sea.Image.W, j * sea.Image.H);
            Png.Write(Path.Combine(dir, "map_sea_tiled_x2.png"), t.Scaled(2));
        }
        MapMock(dir, sheets);
        LevelMock(dir, sheets);
        HomeMock(dir, sheets, resources);
        // Wrapped as SpriteDef so that Strip can lay resources out like sheet sprites. Height
        // alone decides the group here.
        var defs = resources.Select(r => new SpriteDef(r.Path, r.Image)).ToList();
        Strip(dir, "resources_buttons_x4", defs.Where(d => d.Image.H <= 64), 4);
        Strip(dir, "resources_popups_x2", defs.Where(d => d.Image.H > 64), 2);
        Strip(dir, "resources_busts_x4", Resources.Busts(), 4);
    }

    // A 640x360 mock of one map page: sea, islands, spots, stars and the marker together.
    static void MapMock(string dir, List<Sheet> sheets)
    {
        // One lookup spans all the sheets, so a sprite name used twice throws here.
        var all = sheets.SelectMany(s => s.Sprites).ToDictionary(sp => sp.Name, sp => sp.Image);
        // Without these two the mock is skipped. The other names are looked up directly and throw
        // when missing, so renaming a sprite means changing it here too.
        if (!all.ContainsKey("map_sea") || !all.ContainsKey("island_0")) return;
        var c = new Canvas(640, 360);
        // The step is fixed at 64, so a tile of another size would leave gaps or overlap. The last
        // row starts at 320 and reaches past the bottom edge.
        for (int y = 0; y < 360; y += 64) for (int x = 0; x < 640; x += 64) c.Blit(all["map_sea"], x, y);
        c.BlitCentered(all["island_0"], 120, 110);
        c.BlitCentered(all["island_1"], 330, 250);
        c.BlitCentered(all["island_4"], 530, 110);
        c.BlitCentered(all["spot_done"], 100, 120);
        c.BlitCentered(all["spot_open"], 150, 118);
        c.BlitCentered(all["spot_locked"], 310, 260);
        c.BlitCentered(all["lock"], 310, 259);
        c.BlitCentered(all["completed"], 100, 102);
        // Centres at 91, 100 and 109 put the row under the finished spot at x = 100, with two
        // stars lit and one unlit.
        for (int i = 0; i < 3; i++) c.BlitCentered(all[i < 2 ? "star_on_small" : "star_off_small"], 91 + i * 9, 137);
        c.Blit(all["map_pirate_marker"], 150 - 8, 118 - 14 - 22);
        c.BlitCentered(all["logo"], 320, 44);
        Png.Write(Path.Combine(dir, "mock_map_x2.png"), c.Scaled(2));
    }

    // A 640x360 mock of a level screen's UI: heads-up display, on-screen pads and the victory dialog.
    static void LevelMock(string dir, List<Sheet> sheets)
    {
        var all = sheets.SelectMany(s => s.Sprites).ToDictionary(sp => sp.Name, sp => sp.Image);
        if (!all.ContainsKey("panel_wood")) return;
        var c = new Canvas(640, 360);
        c.Fill(0, 0, 640, 360, Pal.C("sky"));
        c.Fill(0, 300, 640, 60, Pal.C("grass"));
        c.Blit(all["healthbar_frame"], 8, 8);
        var fill = all["healthbar_fill"];
        // The frame sits at 8 and its trough starts 4 pixels in, hence 12. The full fill is 92
        // wide, so cropping to 70 shows a bar about three quarters full that empties from the
        // right.
        c.Blit(fill.Crop(0, 0, 70, fill.H), 12, 12);
        c.Blit(all["icon_coin"], 8, 26); c.Blit(all["icon_skull"], 40, 26); c.Blit(all["icon_chest"], 72, 26); c.Blit(all["icon_enemy"], 104, 26);
        c.Blit(all["pause"], 600, 8);
        c.Blit(all["potion_speed"], 560, 50); c.Blit(all["potion_health_pressed"], 560, 82); c.Blit(all["potion_attack"], 560, 114);
        // Both canvases are 24 by 24 with the same centre, so one position lines them up.
        c.Blit(all["countdown_ring"], 532, 52); c.Blit(all["countdown_fill"], 532, 52);
        c.Blit(all["touch_left"], 10, 310); c.Blit(all["touch_right"], 56, 310);
        c.Blit(all["touch_jump"], 590, 310); c.Blit(all["touch_attack_pressed"], 544, 310);
        // This frame has a 1-pixel edge, so the fill goes one pixel in; 10 of its 18 columns are
        // shown.
        c.Blit(all["enemy_bar_frame"], 300, 280); c.Blit(all["enemy_bar_fill"].Crop(0, 0, 10, 2), 301, 281);
        c.BlitCentered(all["panel_wood"], 320, 185);
        c.BlitCentered(all["banner_victory"], 320, 100);
        c.BlitCentered(all["star_on"], 296, 130); c.BlitCentered(all["star_on"], 320, 124); c.BlitCentered(all["star_off"], 344, 130);
        // A crop stands in for nine-slice resizing, so this shows the panel's top-left part
        // without its right and bottom borders.
        c.BlitCentered(all["panel_parchment"].Crop(0, 0, 160, 80), 320, 190);
        c.BlitCentered(all["home"], 272, 262); c.BlitCentered(all["replay"], 320, 262); c.BlitCentered(all["next_pressed"], 368, 262);
        Png.Write(Path.Combine(dir, "mock_level_x2.png"), c.Scaled(2));
    }

    // The home screen's menu and the shop's character row, with the dialog pictures beside.
    static void HomeMock(string dir, List<Sheet> sheets, List<(string Path, Canvas Image)> resources)
    {
        var all = sheets.SelectMany(s => s.Sprites).ToDictionary(sp => sp.Name, sp => sp.Image);
        var res = resources.ToDictionary(r => r.Path, r => r.Image);
        if (!all.ContainsKey("zoom_panel")) return;
        var c = new Canvas(640, 360);
        for (int y = 0; y < 360; y += 64) for (int x = 0; x < 640; x += 64) c.Blit(all["map_sea"], x, y);
        c.BlitCentered(all["logo"], 160, 50);
        c.BlitCentered(all["zoom_panel"], 160, 200);
        c.BlitCentered(all["btn_wide"], 160, 170);
        c.BlitCentered(all["btn_wide_pressed"], 160, 202);
        string[] row = ["shop", "map", "settings", "info", "quit"];
        // Centres run from 96 to 224 in steps of 32, which puts the middle icon at 160, in line
        // with the panel.
        for (int i = 0; i < row.Length; i++) c.BlitCentered(all[row[i]], 96 + i * 32, 240);
        c.BlitCentered(all["name_BaldPirate"], 480, 30);
        // Resource keys are the paths from Resources.Build, without the .png that Main appends.
        c.BlitCentered(res["UI/Buttons/PriceButtons/300_Skulls"], 400, 62);
        c.BlitCentered(res["UI/Buttons/CommonButtons/Play_button"], 540, 62);
        c.BlitCentered(res["UI/Popup/BuyKingHuman"], 470, 230);
        c.BlitCentered(all["select"], 420, 302); c.BlitCentered(all["close"], 520, 302);
        Png.Write(Path.Combine(dir, "mock_home_x2.png"), c.Scaled(2));
    }

    static void Strip(string dir, string name, IEnumerable<SpriteDef> sprites, int n)
    {
        // Places the sprites first and draws them afterwards, because the canvas size is known
        // only once the rows are laid out. w and the final height both include the padding on the
        // far side.
        const int pad = 6, maxW = 1000;
        int x = pad, y = pad, rowH = 0, w = 0;
        var places = new List<(SpriteDef S, int X, int Y)>();
        foreach (var sp in sprites)
        {
            int sw = sp.Image.W * n, sh = sp.Image.H * n;
            // Two panels 240 wide at x2 end at 978 with padding and fit; a third starts a new row.
            // The x > pad test keeps a sprite wider than maxW from leaving an empty row before it;
            // it gets a row to itself and widens the canvas.
            if (x + sw + pad > maxW && x > pad) { x = pad; y += rowH + pad; rowH = 0; }
            places.Add((sp, x, y));
            x += sw + pad; rowH = Math.Max(rowH, sh); w = Math.Max(w, x);
        }
        // An empty group writes no file.
        if (places.Count == 0) return;
        var c = Checker(w, y + rowH + pad);
        foreach (var (sp, px, py) in places) c.Blit(sp.Image.Scaled(n), px, py);
        Png.Write(Path.Combine(dir, name + ".png"), c);
    }

    static Canvas Checker(int w, int h)
    {
        var c = new Canvas(w, h);
        uint a = 0xFF787882u, b = 0xFF9696A0u;
        // Squares are 8 pixels wide and the parity of column plus row picks the shade: (0, 0) and
        // (8, 8) get a, (8, 0) gets b.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) c[x, y] = ((x / 8 + y / 8) & 1) == 0 ? a : b;
        return c;
    }
}
