namespace Buccaneer.Engine;

/// <summary>Where the per-user data lives on each platform.</summary>
public static class DataPaths
{
    public const string GameFolder = "BuccaneerIsles";

    /// <summary>XDG data home on Linux, LocalAppData on Windows, Application Support on macOS.</summary>
    public static string DefaultDataDirectory()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, GameFolder);
    }
}
