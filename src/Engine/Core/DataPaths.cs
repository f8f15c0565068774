namespace Buccaneer.Engine;

/// <summary>No per-user data folder can be worked out; the message tells the player what to give instead.</summary>
public sealed class DataDirectoryException(string message) : Exception(message);

/// <summary>Where the per-user data lives on each platform.</summary>
public static class DataPaths
{
    public const string GameFolder = "BuccaneerIsles";

    /// <summary>
    /// XDG data home on Linux, LocalAppData on Windows, Application Support on macOS. Throws
    /// <see cref="DataDirectoryException"/> when the home folder is unknown or missing: the saves
    /// must never end up under whatever the current folder happens to be.
    /// </summary>
    public static string DefaultDataDirectory()
    {
        if (OperatingSystem.IsWindows())
            return Under(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "the local application data folder");
        var home = Environment.GetEnvironmentVariable("HOME");
        // Without HOME the account's own home folder, as the system records it.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
            return Under(Home(home) is { } h ? Path.Combine(h, "Library", "Application Support") : null, "the home folder");
        return ForLinux(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>The Linux rule: an absolute XDG_DATA_HOME, else ~/.local/share, with the home folder checked.</summary>
    public static string ForLinux(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, GameFolder);
        var h = Home(home);
        return Path.Combine(h!, ".local", "share", GameFolder);
    }

    private static string? Home(string? home)
    {
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new DataDirectoryException("no home folder is known (HOME is not set) to keep the saves in; give one with --data-dir DIR");
        if (!Directory.Exists(home))
            throw new DataDirectoryException($"the home folder {home} does not exist, so the saves have nowhere to go; give a folder with --data-dir DIR");
        return home;
    }

    private static string Under(string? root, string what)
    {
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            throw new DataDirectoryException($"{what} is not known, so the saves have nowhere to go; give a folder with --data-dir DIR");
        return Path.Combine(root, GameFolder);
    }
}
