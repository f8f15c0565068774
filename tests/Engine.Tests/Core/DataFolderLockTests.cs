/*
 * Exercises DataFolderLock on real temporary paths: a second Acquire is refused until the first
 * holder is disposed, and a path that can't contain a file yields a lock object that isn't held.
 */
namespace Buccaneer.Engine.Tests.Core;

public class DataFolderLockTests
{
    [Fact]
    public void One_holder_per_folder_until_it_lets_go()
    {
        string folder = Directory.CreateTempSubdirectory("bi-lock-").FullName;
        using (var first = DataFolderLock.Acquire(folder))
        {
            Assert.True(first.Held);
            // Both calls come from the same process, so the lock must also shut out a second
            // holder within one program.
            var error = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
            Assert.Contains(folder, error.Message);
        }
        // A lock file left behind keeps nobody out: the lock is on the open file, not its existence.
        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
        using var again = DataFolderLock.Acquire(folder);
        Assert.True(again.Held);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_folder_that_takes_no_files_goes_without_a_lock_and_says_why()
    {
        // A plain file stands where the folder should be, so no lock file can be created beneath
        // it.
        string file = Path.Combine(Path.GetTempPath(), "bi-lock-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");

        using var none = DataFolderLock.Acquire(file);

        Assert.False(none.Held);
        Assert.Contains(file, none.Problem);
        // The failed attempt must leave the user's file untouched.
        Assert.Equal("not a folder", File.ReadAllText(file));
        File.Delete(file);
    }
}
