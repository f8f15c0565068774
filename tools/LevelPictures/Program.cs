namespace LevelPictures;

/// Draws every level as the game builds it, to docs/levels/LevelN.png. Run from inside the repository:
///   dotnet run --project tools/LevelPictures              every level
///   dotnet run --project tools/LevelPictures -- Level4    one level
///   --out DIR   writes DIR/LevelN.png instead (the level picture test compares against docs/levels)
public static class Program
{
    public static int Main(string[] args)
    {
        var repo = Repo.FindRoot();
        var outDir = Path.Combine(repo, "docs", "levels");
        var levels = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = Path.GetFullPath(args[++i]);
            else if (args[i].StartsWith("Level", StringComparison.Ordinal)) levels.Add(args[i]);
            else { Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: LevelPictures [LevelN...] [--out DIR]"); return 2; }
        }
        if (levels.Count == 0) levels.AddRange(Levels(repo));
        Pal.Load(Repo.PalettePath(repo));
        Directory.CreateDirectory(outDir);
        foreach (var level in levels)
        {
            var picture = LevelPicture.Render(Path.Combine(repo, "content"), level);
            var path = Path.Combine(outDir, level + ".png");
            Png.Write(path, picture);
            Console.WriteLine($"  {level}: {picture.W}x{picture.H} -> {path}");
        }
        return 0;
    }

    /// Level1 ... LevelN, every level scene there is, in number order.
    public static IEnumerable<string> Levels(string repo) =>
        Directory.GetFiles(Path.Combine(repo, "content", "scenes"), "Level*.scene.json")
            .Select(f => Path.GetFileName(f)[..^".scene.json".Length])
            .Where(n => int.TryParse(n["Level".Length..], out _))
            .OrderBy(n => int.Parse(n["Level".Length..]));
}
