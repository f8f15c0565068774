using System.Diagnostics;

namespace Buccaneer.Game.Tests.Data;

/// <summary>
/// A data folder that takes no saves, made for real: the folder replaced by a file, the folder
/// read-only, the disk full (a 64 KiB tmpfs filled up), or the save's own temporary file
/// blocked. Read-only and full need a mount, or for read-only a user that permissions bind; where
/// the system allows neither, <see cref="TryMake"/> says so and the case is left out.
/// </summary>
internal sealed class FolderFault : IDisposable
{
    public static readonly string[] Kinds = ["folder is a file", "read-only", "full disk", "temporary blocked"];

    private readonly Action _undo;

    private FolderFault(string kind, Action undo)
    {
        Kind = kind;
        _undo = undo;
    }

    public string Kind { get; }

    /// <summary>Turns <paramref name="folder"/> (which may already hold saves) into the fault; null where it cannot be made.</summary>
    public static FolderFault? TryMake(string kind, string folder)
    {
        switch (kind)
        {
            case "folder is a file":
                Directory.Delete(folder, recursive: true);
                File.WriteAllText(folder, "a file where the data folder should be");
                return new FolderFault(kind, () => { File.Delete(folder); Directory.CreateDirectory(folder); });
            case "temporary blocked":
                foreach (string file in new[] { "udata.dat", "gameProgess.dat" })
                    Directory.CreateDirectory(Buccaneer.Engine.Serialization.SaveFiles.TemporaryOf(Path.Combine(folder, file)));
                return new FolderFault(kind, () => { });
            case "read-only":
                if (OperatingSystem.IsWindows()) return null;
                if (!IsRoot())
                {
                    File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                    return new FolderFault(kind, () => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); });
                }
                if (!Run("mount", "--bind", folder, folder)) return null;
                if (!Run("mount", "-o", "remount,bind,ro", folder)) { Run("umount", folder); return null; }
                return new FolderFault(kind, () => Run("umount", folder));
            case "full disk":
                if (!IsRoot()) return null;
                string keep = folder + ".kept";
                Directory.Move(folder, keep);
                Directory.CreateDirectory(folder);
                if (!Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder))
                {
                    Directory.Delete(folder);
                    Directory.Move(keep, folder);
                    return null;
                }
                foreach (string file in Directory.GetFiles(keep)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
                Fill(folder);
                return new FolderFault(kind, () =>
                {
                    Run("umount", folder);
                    Directory.Delete(folder);
                    Directory.Move(keep, folder);
                });
            default:
                throw new ArgumentException(kind);
        }
    }

    private static void Fill(string folder)
    {
        try
        {
            using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
            var block = new byte[1024];
            while (true) { filler.Write(block); filler.Flush(flushToDisk: true); }
        }
        catch (IOException) { } // full
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && Environment.UserName == "root";

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose() => _undo();
}
