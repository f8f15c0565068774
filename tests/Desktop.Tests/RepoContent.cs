/*
 * Finds the content folder by climbing from the test binaries towards the root until a "content"
 * folder holds the settings file, so the tests do not depend on the working directory.
 */
using Buccaneer.Engine;

namespace Buccaneer.Desktop.Tests;

/// <summary>The repository's own content folder, found above the test binaries.</summary>
internal static class RepoContent
{
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentScenes.SettingsFile))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above the test binaries");
    }
}
