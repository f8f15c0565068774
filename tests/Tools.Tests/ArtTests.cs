using PixelArt;

namespace Buccaneer.Tools.Tests;

/// The committed art is what the generators make: regenerating it into a scratch folder gives
/// the same bytes, so nobody paints a PNG by hand and no generator change slips by unnoticed.
public sealed class ArtTests : IDisposable
{
    readonly string scratch = Path.Combine(Path.GetTempPath(), "buccaneer-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    [Fact]
    public void Regenerated_art_matches_the_committed_content_byte_for_byte()
    {
        var repo = Repo.FindRoot();
        // The interface sheets first: the contact sheet of ArtGen shows them too.
        Assert.Equal(0, UiArtGen.Program.Main(["--out", scratch]));
        Assert.Equal(0, ArtGen.Program.Main(["--out", scratch, "all"]));

        var made = Directory.GetFiles(Path.Combine(scratch, "content"), "*", SearchOption.AllDirectories);
        Assert.NotEmpty(made);
        var differ = new List<string>();
        foreach (var file in made)
        {
            var rel = Path.GetRelativePath(scratch, file);
            var committed = Path.Combine(repo, rel);
            if (!File.Exists(committed)) differ.Add(rel + " (not committed)");
            else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(file))) differ.Add(rel);
        }
        Assert.True(differ.Count == 0,
            "regenerate the art (dotnet run --project tools/UiArtGen, then tools/ArtGen) and commit it; these differ:\n  " + string.Join("\n  ", differ));
    }
}
