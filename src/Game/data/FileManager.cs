using Buccaneer.Engine;
using Buccaneer.Engine.Serialization;

namespace Buccaneer.Game;

/// <summary>
/// Reads and writes the two save files in the per-user data directory. A save never destroys
/// the last good file (<see cref="SaveFiles.Write"/>): X is replaced by a rename, and X.bak
/// keeps the one before. A file that cannot be read, or that reads but does not hold the
/// layout's keys and types, is moved aside unchanged (the log says where); X.bak is used in
/// its place if it reads, and written back as X; only when both fail do the defaults take over.
/// The read error still goes to the caller, with the restored data already in memory.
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
        SaveFiles.Write(UserDataPath, stream => SaveFileWriter.WriteObjectDictionary(stream, userData));
    }

    public static Dictionary<string, object> LoadUserData() => Load(new Store<Dictionary<string, object>>(
        UserDataPath,
        ReadUserData,
        SaveUserData,
        // The manager that asked is already registered, so its defaults are the ones to use.
        () => UserDataManager.UserData,
        restored => UserDataManager.Instance.UpdateUserData(restored)));

    public static void SaveGameProgress(Dictionary<string, Level> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        // Converted before the file is touched, so a bad entry leaves the old file as it was.
        var records = levels.Select(p => KeyValuePair.Create(p.Key, SaveLayouts.ToRecord(p.Value))).ToList();
        SaveFiles.Write(GameProgressPath, stream => SaveFileWriter.WriteRecordDictionary(stream, SaveLayouts.LevelShape, records));
    }

    public static Dictionary<string, Level> LoadGameProgress() => Load(new Store<Dictionary<string, Level>>(
        GameProgressPath,
        ReadGameProgress,
        SaveGameProgress,
        () => GameProgressManager.Levels,
        restored =>
        {
            var store = GameProgressManager.Instance;
            foreach (var (name, level) in restored) store.UpdateLevelStatus(name, level);
        }));

    /// <summary>Reads one "udata.dat" as the game would, layout check included; for tools and tests.</summary>
    public static Dictionary<string, object> ReadUserData(string path)
    {
        using FileStream stream = SaveFiles.OpenRead(path);
        var data = SaveFileReader.ReadObjectDictionary(stream).ToDictionary(p => p.Key, p => p.Value);
        SaveLayouts.CheckUserData(data);
        return data;
    }

    /// <summary>Reads one "gameProgess.dat" as the game would, layout check included; for tools and tests.</summary>
    public static Dictionary<string, Level> ReadGameProgress(string path)
    {
        using FileStream stream = SaveFiles.OpenRead(path);
        var levels = SaveFileReader.ReadRecordDictionary(stream, SaveLayouts.LevelShape)
            .ToDictionary(p => p.Key, p => SaveLayouts.ToLevel(p.Value));
        SaveLayouts.CheckProgress(levels);
        return levels;
    }

    private sealed record Store<T>(string Path, Func<string, T> Read, Action<T> Save, Func<T> Defaults, Action<T> PutInMemory);

    private static T Load<T>(Store<T> store) where T : class
    {
        string path = store.Path;
        string file = System.IO.Path.GetFileName(path);
        foreach (string stale in SaveFiles.RemoveStaleTemporaries(path))
            World.Current?.Log.Write($"removed {stale}, left by a save that did not finish");

        if (SaveFiles.KindOf(path) == SaveFileKind.Missing)
        {
            // Only a hand can remove X while X.bak stays; the backup is still the player's progress.
            if (TryReadBackup(store, out T? kept))
            {
                World.Current?.Log.Warning($"{file} is missing; restored from {file}{SaveFiles.BackupSuffix}");
                TrySave(store, kept);
                return kept;
            }
            T defaults = store.Defaults();
            TrySave(store, defaults);
            return defaults;
        }

        try
        {
            return store.Read(path);
        }
        catch (Exception ex) when (ex is SaveFileFormatException or IOException or UnauthorizedAccessException)
        {
            // A damaged file goes aside; one that could not be opened stays where it is.
            bool movedAside = ex is SaveFileFormatException && KeepAside(path, ex);
            string what = movedAside ? "" : " (left in place)";
            if (TryReadBackup(store, out T? restored))
            {
                World.Current?.Log.Warning($"{file} cannot be read{what}: restored from {file}{SaveFiles.BackupSuffix}");
                store.PutInMemory(restored);
                if (movedAside) TrySave(store, restored);
            }
            else
            {
                World.Current?.Log.Warning($"{file} cannot be read{what} and has no readable backup: starting from the defaults");
                if (movedAside) TrySave(store, store.Defaults());
            }
            throw;
        }
    }

    private static bool TryReadBackup<T>(Store<T> store, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? data) where T : class
    {
        data = null;
        string backup = SaveFiles.BackupOf(store.Path);
        if (SaveFiles.KindOf(backup) != SaveFileKind.Regular) return false;
        try
        {
            data = store.Read(backup);
            return true;
        }
        catch (Exception ex) when (ex is SaveFileFormatException or IOException or UnauthorizedAccessException)
        {
            World.Current?.Log.Warning($"{System.IO.Path.GetFileName(backup)} cannot be read either: {ex.Message}");
            return false;
        }
    }

    // Writes made while loading: a folder that takes no writes must not stop the start.
    private static void TrySave<T>(Store<T> store, T data)
    {
        try { store.Save(data); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveProblems.Report(System.IO.Path.GetFileName(store.Path), ex);
        }
    }

    /// <summary>Renames the unreadable file to a free name beside it; false if it could not be moved.</summary>
    private static bool KeepAside(string path, Exception error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Current?.Log.Error($"{System.IO.Path.GetFileName(path)} cannot be read ({error.Message}) and could not be moved aside: {ex.Message}");
            return false;
        }
        World.Current?.Log.Warning($"{System.IO.Path.GetFileName(path)} cannot be read ({error.Message}); kept as {aside}");
        return true;
    }
}
