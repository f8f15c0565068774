namespace ArtGen;

/// Regenerates the game's art from the sources in this folder.
///   dotnet run --project tools/ArtGen              every sheet, the tileset, then the contact sheet
///   dotnet run --project tools/ArtGen -- contact   only the contact sheet
///   dotnet run --project tools/ArtGen -- preview DIR [scale]   x4 copies of every sheet for close inspection
///   --out DIR (first)  writes DIR/content/... instead of the repository's content (the art test uses it)
public static class Program
{
    /// Where content/ is written (and the contact sheet reads the sheets back from).
    public static string Root = "";
    public static string SpritesDir => Path.Combine(Root, "content", "sprites");
    public static string LevelsDir => Path.Combine(Root, "content", "levels");

    public static int Main(string[] args)
    {
        var repo = Repo.FindRoot();
        Root = repo;
        if (args.Length >= 2 && args[0] == "--out") { Root = Path.GetFullPath(args[1]); args = args[2..]; }
        Pal.Load(Repo.PalettePath(repo));
        string cmd = args.Length > 0 ? args[0] : "all";
        switch (cmd)
        {
            case "all":
                Directory.CreateDirectory(SpritesDir);
                Directory.CreateDirectory(LevelsDir);
                Console.WriteLine("Writing sheets to " + SpritesDir);
                Characters.Build();
                Enemies.Build();
                Effects.Build();
                Traps.Build();
                Items.Build();
                Backgrounds.Build();
                Terrain.Build();
                ContactSheet.Build();
                return 0;
            case "contact":
                ContactSheet.Build();
                return 0;
            case "preview":
                if (args.Length < 2) { Console.Error.WriteLine("usage: preview DIR [scale]"); return 2; }
                ContactSheet.Preview(args[1], args.Length > 2 ? int.Parse(args[2]) : 4);
                return 0;
            case "decode":
                // decode FILE.png...: checks that the reader handles pictures made elsewhere
                foreach (var f in args.Skip(1))
                {
                    var img = Png.Read(f);
                    Console.WriteLine($"{f}: {img.W}x{img.H}");
                }
                return 0;
            case "mock":
                // mock OUT.png [scale]: a made-up level view for judging the art together
                Mock.Build(args[1], args.Length > 2 ? int.Parse(args[2]) : 2);
                return 0;
            case "strip":
                // strip OUT.png SHEET clip[,clip...] [scale]
                ContactSheet.Strip(args[1], args[2], args[3].Split(','), args.Length > 4 ? int.Parse(args[4]) : 8);
                return 0;
            default:
                Console.Error.WriteLine($"unknown command '{cmd}' (all, contact, preview DIR)");
                return 2;
        }
    }
}
