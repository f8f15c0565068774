using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// A save that cannot be written must not stop the game: the error goes to the log, the player
/// is told once in words, and play goes on with the progress in memory. Files already on disk
/// stay as they were (a save only ever replaces them by a rename at its very end).
/// </summary>
public static class SaveProblems
{
    /// <summary>Logs the failed save of <paramref name="file"/> and shows the notice, once per run.</summary>
    public static void Report(string file, Exception error)
    {
        World? world = World.Current;
        if (world is null) return;
        string reason = Describe(world.DataDirectory, error);
        world.Log.Error($"{file} could not be saved: {error.GetType().Name}: {error.Message}");
        SaveNotice.ShowOnce(world, $"Progress cannot be saved: {reason}");
    }

    /// <summary>Runs a save, reporting a write error instead of passing it on.</summary>
    public static void Guard(string file, Action save)
    {
        try { save(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report(file, ex);
        }
    }

    // errno values as .NET reports them on Unix, and the Windows error codes for the same causes.
    private const int ReadOnlyFileSystem = 30, NoSpace = 28, QuotaExceeded = 122;
    private const int WindowsDiskFull = 0x70, WindowsHandleDiskFull = 0x27, WindowsWriteProtect = 0x13;

    /// <summary>The cause in the player's words: the folder and what is wrong with it.</summary>
    public static string Describe(string folder, Exception error)
    {
        for (string? dir = folder; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return dir == folder ? $"{folder} is a file, not a folder" : $"{dir} is a file, so {folder} cannot be made";
            if (Directory.Exists(dir)) break;
        }
        int code = error.HResult & 0xFFFF;
        if (code is NoSpace or QuotaExceeded or WindowsDiskFull or WindowsHandleDiskFull)
            return $"the disk holding {folder} is full";
        if (code is ReadOnlyFileSystem or WindowsWriteProtect || IsReadOnly(folder))
            return $"{folder} is read-only";
        if (error is UnauthorizedAccessException)
            return $"a file in {folder} cannot be written";
        return $"{folder}: {error.Message}";
    }

    private static bool IsReadOnly(string folder)
    {
        try { return Directory.Exists(folder) && new DirectoryInfo(folder).Attributes.HasFlag(FileAttributes.ReadOnly); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }
}
