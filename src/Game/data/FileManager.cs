using Buccaneer.Engine;
using Buccaneer.Engine.Serialization;

namespace Buccaneer.Game;

/// <summary>
/// Reads and writes the two save files in the per-user data directory. A save never destroys
/// the last good file: it goes to a temporary file beside it, is flushed to disk, and then
/// replaces the old file, which stays as a backup. A file that cannot be read is moved aside
/// unchanged (the log says where), the defaults are written in its place, and the read error
/// still goes to the caller.
/// </summary>
public static class FileManager
{
    public const string UserDataFile = "/udata.dat";
    public const string GameProgressFile = "/gameProgess.dat";

    public static string UserDataPath => DataDirectory + UserDataFile;
    public static string GameProgressPath => DataDirectory + GameProgressFile;

    private static string DataDirectory =>
        (World.Current ?? throw new InvalidOperationException("The save files need a running world for the data directory.")).DataDirectory;

    public static void SaveUserData(Dictionary<string, object> userData)
    {
        ArgumentNullException.ThrowIfNull(userData);
        WriteReplacing(UserDataPath, stream => SaveFileWriter.WriteObjectDictionary(stream, userData));
    }

    public static Dictionary<string, object> LoadUserData()
    {
        string path = UserDataPath;
        if (!File.Exists(path))
        {
            // The manager that asked is already registered, so its defaults are the ones to write.
            Dictionary<string, object> defaults = UserDataManager.UserData;
            SaveUserData(defaults);
            return defaults;
        }
        try
        {
            using FileStream stream = File.OpenRead(path);
            return SaveFileReader.ReadObjectDictionary(stream).ToDictionary(p => p.Key, p => p.Value);
        }
        catch (SaveFileFormatException ex)
        {
            if (KeepAside(path, ex))
                TryWriteDefaults(path, () => SaveUserData(UserDataManager.UserData));
            throw;
        }
    }

    public static void SaveGameProgress(Dictionary<string, Level> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        // Converted before the file is touched, so a bad entry leaves the old file as it was.
        var records = levels.Select(p => KeyValuePair.Create(p.Key, SaveLayouts.ToRecord(p.Value))).ToList();
        WriteReplacing(GameProgressPath, stream => SaveFileWriter.WriteRecordDictionary(stream, SaveLayouts.LevelShape, records));
    }

    public static Dictionary<string, Level> LoadGameProgress()
    {
        string path = GameProgressPath;
        if (!File.Exists(path))
        {
            Dictionary<string, Level> defaults = GameProgressManager.Levels;
            SaveGameProgress(defaults);
            return defaults;
        }
        try
        {
            using FileStream stream = File.OpenRead(path);
            return SaveFileReader.ReadRecordDictionary(stream, SaveLayouts.LevelShape)
                .ToDictionary(p => p.Key, p => SaveLayouts.ToLevel(p.Value));
        }
        catch (SaveFileFormatException ex)
        {
            if (KeepAside(path, ex))
                TryWriteDefaults(path, () => SaveGameProgress(GameProgressManager.Levels));
            throw;
        }
    }

    private static void WriteReplacing(string path, Action<Stream> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
                File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
            else
                File.Move(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames the unreadable file to a free name beside it; false if it could not be moved.</summary>
    private static bool KeepAside(string path, Exception error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Current?.Log.Error($"{Path.GetFileName(path)} cannot be read ({error.Message}) and could not be moved aside: {ex.Message}");
            return false;
        }
        World.Current?.Log.Warning($"{Path.GetFileName(path)} cannot be read ({error.Message}); kept as {aside}, starting from the defaults");
        return true;
    }

    private static void TryWriteDefaults(string path, Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Current?.Log.Error($"could not write the defaults to {path}: {ex.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
