using PixelArt;

namespace Buccaneer.Tools.Tests;

/// The pictures in docs/levels show the maps as they are: each level is drawn again in memory
/// and must give the committed picture's pixels (compared as pixels, not compressed bytes, which
/// is also quicker than compressing ten long pictures again).
public sealed class LevelPictureTests
{
    [Fact]
    public void Every_level_has_a_picture_that_matches_its_map()
    {
        var repo = Repo.FindRoot();
        Pal.Load(Repo.PalettePath(repo));
        var levels = LevelPictures.Program.Levels(repo).ToList();
        Assert.Contains("Level10", levels);
        var stale = new List<string>();
        foreach (var level in levels)
        {
            var committed = Path.Combine(repo, "docs", "levels", level + ".png");
            var drawn = LevelPictures.LevelPicture.Render(Path.Combine(repo, "content"), level);
            if (!File.Exists(committed) || !SamePixels(Png.Read(committed), drawn)) stale.Add(level);
        }
        var extra = Directory.GetFiles(Path.Combine(repo, "docs", "levels"), "*.png")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Except(levels).ToList();
        Assert.True(stale.Count == 0 && extra.Count == 0,
            $"redraw the level pictures (dotnet run --project tools/LevelPictures) and commit docs/levels; out of date: {string.Join(", ", stale)}; without a level: {string.Join(", ", extra)}");
    }

    static bool SamePixels(Canvas a, Canvas b)
    {
        if (a.W != b.W || a.H != b.H) return false;
        for (int y = 0; y < a.H; y++)
            for (int x = 0; x < a.W; x++)
                if (a[x, y] != b[x, y]) return false;
        return true;
    }
}
