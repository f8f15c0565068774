namespace Buccaneer.Engine;

/// <summary>Another game process holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"another copy of the game is already running on {folder}; close it first, or give this one another --data-dir")
{
    public string Folder { get; } = folder;
}

/// <summary>
/// One game process per data folder: two writers of the same saves lose progress (the last
/// writer wins). The lock is the operating system's own on a file in the folder, so it goes
/// with the process however that ends, and a stale lock file never keeps the game out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    // How a lock held elsewhere is reported: errno EWOULDBLOCK on Linux and macOS,
    // sharing and lock violations on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, 32, 33];

    private FileStream? _file;

    private DataFolderLock(FileStream? file, string? problem)
    {
        _file = file;
        Problem = problem;
    }

    /// <summary>Why there is no lock (a folder that takes no files cannot be shared either); null when held.</summary>
    public string? Problem { get; }

    public bool Held => _file is not null;

    /// <summary>Takes the folder's lock; <see cref="DataFolderInUseException"/> when another process has it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock on the open file: flock on Unix, a share mode on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file, null);
        }
        catch (IOException ex) when (HeldElsewhere.Contains(ex.HResult & 0xFFFF) && File.Exists(path))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, $"no lock on {folder}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
