namespace UiArtGen;

/// <summary>
/// Writes every user-interface picture of the game: the UI* sprite sheets under content/sprites
/// and the single pictures under content/resources. Run from anywhere inside the repository:
///   dotnet run --project tools/UiArtGen [-- --preview DIR]
/// --preview also writes each sheet enlarged x4 on a checkerboard, for looking at the art.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? preview = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--preview" && i + 1 < args.Length) preview = args[++i];
            else { Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: UiArtGen [--preview DIR]"); return 2; }
        }

        var root = FindRoot();
        Pal.Load(Path.Combine(root, "tools", "palette.json"));
        var spritesDir = Path.Combine(root, "content", "sprites");
        var resourcesDir = Path.Combine(root, "content", "resources");
        Directory.CreateDirectory(spritesDir);

        var ui = new SheetBuilder("UI");
        Buttons.AddTo(ui);
        Panels.AddTo(ui);
        var sheets = new List<SheetBuilder>
        {
            ui,
            Icons.Build(),
            Map.Build(),
            Panels.BuildTitle(),
        };
        sheets.RemoveAll(s => s.Sprites.Count == 0);
        foreach (var s in sheets)
        {
            s.Write(spritesDir);
            Console.WriteLine($"{s.Name}: {s.Sprites.Count} sprites");
        }

        var resources = Resources.Build();
        foreach (var (path, img) in resources)
            Png.Write(Path.Combine(resourcesDir, path + ".png"), img);
        Console.WriteLine($"resources: {resources.Count} pictures");

        if (preview != null) Preview.Write(preview, spritesDir, sheets, resources);
        return 0;
    }

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Buccaneer.sln"))) return d.FullName;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Buccaneer.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("run UiArtGen inside the repository (no Buccaneer.sln found above it)");
    }
}

/// <summary>Enlarged copies of the art on a checkerboard, so small sprites can be judged by eye.</summary>
public static class Preview
{
    public static void Write(string dir, string spritesDir, List<SheetBuilder> sheets, List<(string Path, Canvas Image)> resources)
    {
        Directory.CreateDirectory(dir);
        sheets.RemoveAll(s => s.Sprites.Count == 0);
        foreach (var s in sheets)
        {
            // small sprites at x4, large ones (panels, islands, logo) at x2, each group in its own file
            Strip(dir, s.Name + "_small_x4", s.Sprites.Where(sp => sp.Image.W <= 64 && sp.Image.H <= 64), 4);
            Strip(dir, s.Name + "_large_x2", s.Sprites.Where(sp => sp.Image.W > 64 || sp.Image.H > 64), 2);
        }
        var defs = resources.Select(r => new SpriteDef(r.Path, r.Image)).ToList();
        Strip(dir, "resources_buttons_x4", defs.Where(d => d.Image.H <= 64), 4);
        Strip(dir, "resources_popups_x2", defs.Where(d => d.Image.H > 64), 2);
        Strip(dir, "resources_busts_x4", Resources.Busts(), 4);
    }

    static void Strip(string dir, string name, IEnumerable<SpriteDef> sprites, int n)
    {
        const int pad = 6, maxW = 1000;
        int x = pad, y = pad, rowH = 0, w = 0;
        var places = new List<(SpriteDef S, int X, int Y)>();
        foreach (var sp in sprites)
        {
            int sw = sp.Image.W * n, sh = sp.Image.H * n;
            if (x + sw + pad > maxW && x > pad) { x = pad; y += rowH + pad; rowH = 0; }
            places.Add((sp, x, y));
            x += sw + pad; rowH = Math.Max(rowH, sh); w = Math.Max(w, x);
        }
        if (places.Count == 0) return;
        var c = Checker(w, y + rowH + pad);
        foreach (var (sp, px, py) in places) c.Blit(sp.Image.Scaled(n), px, py);
        Png.Write(Path.Combine(dir, name + ".png"), c);
    }

    static Canvas Checker(int w, int h)
    {
        var c = new Canvas(w, h);
        var a = new Rgba(120, 120, 130, 255); var b = new Rgba(150, 150, 160, 255);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) c.Set(x, y, ((x / 8 + y / 8) & 1) == 0 ? a : b);
        return c;
    }
}
