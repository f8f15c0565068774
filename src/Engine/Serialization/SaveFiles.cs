using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Buccaneer.Engine.Serialization;

/// <summary>What stands at a save file's path.</summary>
public enum SaveFileKind { Missing, Regular, NotRegular }

/// <summary>
/// The file-system side of a save. A save of X goes: the new bytes to a temporary file of this
/// process, flushed to disk; the current X hard-linked (or copied) to a second temporary and
/// renamed over X.bak; the first temporary renamed over X; the folder flushed. Every step that
/// changes a name is one rename over an existing name, so at every instant X is a complete
/// file (the old or the new one), and after a finished save X.bak holds the one before.
/// (File.Replace is not used: on Linux it removes the old backup before it links the new one.)
/// </summary>
public static class SaveFiles
{
    public const string BackupSuffix = ".bak";

    private static readonly int ProcessId = Environment.ProcessId;

    public static string BackupOf(string path) => path + BackupSuffix;

    /// <summary>This process's temporary beside <paramref name="path"/>; another process never uses the same name.</summary>
    public static string TemporaryOf(string path) => $"{path}.{ProcessId}.tmp";

    private static long _writes;

    /// <summary>Saves begun in this process: a frame that saves is an event, not steady play (the level bench tells them apart).</summary>
    public static long Writes => Interlocked.Read(ref _writes);

    /// <summary>Writes <paramref name="path"/> through a temporary file; on any failure the old files are as they were.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        Interlocked.Increment(ref _writes);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temp = TemporaryOf(full);
        string backupTemp = TemporaryOf(BackupOf(full));
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(full))
            {
                LinkOrCopy(full, backupTemp);
                File.Move(backupTemp, BackupOf(full), overwrite: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            TryDelete(backupTemp);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>
    /// Whether the path is a regular file. A FIFO or a device must never be opened: opening a
    /// FIFO blocks until someone writes to it, and a device may never end.
    /// </summary>
    public static SaveFileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return SaveFileKind.NotRegular;
        if (!File.Exists(path)) return SaveFileKind.Missing;
        return Native.IsRegularFile(path) switch
        {
            true => SaveFileKind.Regular,
            false => SaveFileKind.NotRegular,
            null => SaveFileKind.Regular, // no way to ask on this system: a plain file is the only kind there
        };
    }

    /// <summary>Opens a save file for reading, refusing anything but a regular file.</summary>
    public static FileStream OpenRead(string path)
    {
        if (KindOf(path) == SaveFileKind.NotRegular)
            throw new SaveFileFormatException($"{Path.GetFileName(path)} is not a regular file.");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// Removes the temporaries that a killed save left beside <paramref name="path"/> (its own and
    /// its backup's), except those of a process still running. Returns the names removed.
    /// </summary>
    public static List<string> RemoveStaleTemporaries(string path)
    {
        var removed = new List<string>();
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return removed;
        string name = Path.GetFileName(full);
        IEnumerable<string> candidates;
        try { candidates = Directory.GetFiles(folder, name + ".*.tmp"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return removed; }
        foreach (string candidate in candidates)
        {
            string middle = Path.GetFileName(candidate)[(name.Length + 1)..^".tmp".Length];
            if (middle.StartsWith(BackupSuffix[1..] + ".", StringComparison.Ordinal)) middle = middle[(BackupSuffix.Length)..];
            if (!int.TryParse(middle, out int pid)) continue; // not one of ours
            if (pid != ProcessId && IsRunning(pid)) continue;
            if (TryDelete(candidate)) removed.Add(Path.GetFileName(candidate));
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // A hard link writes no data, so it still works on a full disk; a copy is the fallback.
    private static void LinkOrCopy(string from, string to)
    {
        TryDelete(to);
        if (Native.TryLink(from, to)) return;
        File.Copy(from, to, overwrite: true);
        using var copy = new FileStream(to, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        copy.Flush(flushToDisk: true);
    }

    private static void SyncFolder(string folder)
    {
        // The renames are atomic already; this makes them survive a power cut as well.
        Native.TrySyncFolder(folder);
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private static class Native
    {
        private const int AtCurrentFolder = -100;
        private const uint StatxType = 0x1;
        private const int ModeOffset = 28; // stx_mode in struct statx, the same on every Linux architecture
        private const ushort TypeMask = 0xF000, RegularType = 0x8000;

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "link")]
        private static extern int Link(string from, string to);

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int Open(string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
        private static extern int Fsync(int fd);

        [DllImport("libc", SetLastError = true, EntryPoint = "close")]
        private static extern int Close(int fd);

        /// <summary>True or false on Linux; null where the question cannot be asked.</summary>
        public static bool? IsRegularFile(string path)
        {
            if (!OperatingSystem.IsLinux()) return OperatingSystem.IsWindows() ? true : null;
            try
            {
                byte[] buffer = new byte[256];
                if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0) return null;
                return (BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask) == RegularType;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        public static bool TryLink(string from, string to)
        {
            if (OperatingSystem.IsWindows()) return false;
            try { return Link(from, to) == 0; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static void TrySyncFolder(string folder)
        {
            if (OperatingSystem.IsWindows()) return; // NTFS journals the rename itself
            try
            {
                int fd = Open(folder, 0);
                if (fd < 0) return;
                Fsync(fd);
                Close(fd);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }
}
