using Buccaneer.Engine.Serialization;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

/// <summary>Damaged files and failed writes, alike for both stores.</summary>
public class SaveFailureTests
{
    public enum Store { UserData, Progress }

    public static TheoryData<Store, string, byte[]> DamagedFiles()
    {
        var data = new TheoryData<Store, string, byte[]>();
        byte[] random = new byte[700];
        new Random(3).NextBytes(random);
        byte[] validUser = WriteValid(Store.UserData);
        byte[] validProgress = WriteValid(Store.Progress);
        foreach (Store store in Enum.GetValues<Store>())
        {
            byte[] valid = store == Store.UserData ? validUser : validProgress;
            data.Add(store, "random bytes", random);
            data.Add(store, "cut in half", valid[..(valid.Length / 2)]);
            data.Add(store, "empty", []);
            data.Add(store, "the other store's file", store == Store.UserData ? validProgress : validUser);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_defaults_take_its_place(Store store, string damage, byte[] bytes)
    {
        using var run = new StoreWorld();
        string path = store == Store.UserData ? run.UserDataPath : run.ProgressPath;
        File.WriteAllBytes(path, bytes);

        var error = Record.Exception(() => Touch(store));

        Assert.True(error is SaveFileFormatException, $"{damage}: {error?.GetType().Name}");
        string aside = Assert.Single(Directory.GetFiles(run.Directory, Path.GetFileName(path) + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(run.World.Log.Lines, l => l.Contains(aside));
        // Later accesses find the manager with the defaults, which are on disk as well.
        Touch(store);
        Assert.Equal(1000, UserDataManager.UserData["GoldenCoin"]);
        Assert.True(GameProgressManager.Levels["Level1"].LevelStatus);
        using var next = run.Restart();
        Touch(store);
        Assert.Equal(1000, UserDataManager.UserData["GoldenCoin"]);
        Assert.False(GameProgressManager.Levels["Level2"].LevelStatus);
    }

    [Fact]
    public void Two_damaged_files_in_a_row_are_both_kept()
    {
        using var run = new StoreWorld();
        File.WriteAllBytes(run.UserDataPath, [1]);
        Assert.Throws<SaveFileFormatException>(() => UserDataManager.Instance);
        using var next = run.Restart();
        File.WriteAllBytes(run.UserDataPath, [2]);
        Assert.Throws<SaveFileFormatException>(() => UserDataManager.Instance);

        var kept = Directory.GetFiles(run.Directory, "udata.dat.damaged-*").Select(File.ReadAllBytes).OrderBy(b => b[0]).ToList();
        Assert.Equal([[1], [2]], kept);
    }

    [Theory]
    [InlineData(Store.UserData)]
    [InlineData(Store.Progress)]
    public void A_save_keeps_the_last_good_file_as_a_backup_and_leaves_no_temporary(Store store)
    {
        using var run = new StoreWorld();
        string path = store == Store.UserData ? run.UserDataPath : run.ProgressPath;
        Touch(store);
        byte[] first = File.ReadAllBytes(path);
        Change(store);
        Save(store);

        Assert.Equal(first, File.ReadAllBytes(path + ".bak"));
        Assert.NotEqual(first, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData(Store.UserData)]
    [InlineData(Store.Progress)]
    public void A_failed_write_reaches_the_caller_and_leaves_file_and_memory_as_they_were(Store store)
    {
        using var run = new StoreWorld();
        string path = store == Store.UserData ? run.UserDataPath : run.ProgressPath;
        Touch(store);
        byte[] before = File.ReadAllBytes(path);
        Change(store);
        Directory.CreateDirectory(path + ".tmp"); // the temporary file cannot be made

        var error = Record.Exception(() => Save(store));

        Assert.True(error is IOException or UnauthorizedAccessException, error?.GetType().Name ?? "no error");
        Assert.Equal(before, File.ReadAllBytes(path));
        if (store == Store.UserData)
            Assert.Equal(2, UserDataManager.UserData["GoldenSkull"]);
        else
            Assert.Equal(3, GameProgressManager.Levels["Level2"].LevelStars);
    }

    [Fact]
    public void A_value_that_cannot_be_saved_fails_before_the_file_is_touched()
    {
        using var run = new StoreWorld();
        UserDataManager store = UserDataManager.Instance;
        byte[] before = File.ReadAllBytes(run.UserDataPath);
        store.GetUserData()["Odd"] = 2.5; // a double: not a value the file can hold

        Assert.Throws<ArgumentException>(() => store.SaveUserData());

        Assert.Equal(before, File.ReadAllBytes(run.UserDataPath));
        Assert.Equal(["udata.dat"], run.FilesBeside().Where(f => f.StartsWith("udata")));
    }

    private static void Touch(Store store)
    {
        if (store == Store.UserData) _ = UserDataManager.Instance;
        else _ = GameProgressManager.Instance;
    }

    private static void Change(Store store)
    {
        if (store == Store.UserData) UserDataManager.Instance.UpdateValueInt("GoldenSkull", 2, UpdateTypes.Equal);
        else GameProgressManager.Instance.UpdateLevelStatus("Level2", new Level(true, 3, new Mission(1, 2, 3, 4)));
    }

    private static void Save(Store store)
    {
        if (store == Store.UserData) UserDataManager.Instance.SaveUserData();
        else GameProgressManager.Instance.SaveGameProgress();
    }

    private static byte[] WriteValid(Store store)
    {
        using var run = new StoreWorld();
        Touch(store);
        return File.ReadAllBytes(store == Store.UserData ? run.UserDataPath : run.ProgressPath);
    }
}
