namespace PixelArt;

/// Where the art tools find their sources (tools/palette.json) and where they write.
public static class Repo
{
    /// The repository root: the nearest folder above the working directory (or the program) holding tools/palette.json.
    public static string FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "tools", "palette.json"))) return d.FullName;
        throw new DirectoryNotFoundException("run inside the repository: tools/palette.json not found");
    }

    public static string PalettePath(string root) => Path.Combine(root, "tools", "palette.json");
}
