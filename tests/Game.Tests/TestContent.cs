/*
 * Finds the repository's content folder and gives tests throwaway copies of it. The folder is
 * searched for once, when the static Root is initialised, and a copy takes its files from there.
 * Tests that damage a file write through the copy, so the found folder keeps its contents.
 */
using Buccaneer.Engine;

namespace Buccaneer.Game.Tests;

/// <summary>The repository's real content folder, found above the test binaries.</summary>
internal static class TestContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        // Climbs from the test binaries until Parent is null at the top of the drive; a folder
        // named content counts only if it holds the settings file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentScenes.SettingsFile))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}

/// <summary>A copy of the real content in a temporary folder, for tests that damage a file of it.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "buccaneer-content-copy-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(TestContent.Root, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(TestContent.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text);

    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(PathOf(relative), bytes);

    public void Dispose()
    {
        // An IOException, such as one for a file still open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
