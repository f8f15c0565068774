/*
 * Puts the user data and the level progress through damaged, missing and unwritable files, and
 * checks what remains on disk, in memory and in the log. A StoreWorld supplies the folder, the
 * first use of a manager's Instance reads its file, and Restart plays the next start over the same
 * folder. On a damaged file that first use throws but leaves the manager filled, so tests catch
 * the error first and look at the data afterwards. The private helpers take a Store value, which
 * lets one theory cover both managers.
 */
using Buccaneer.Engine.Serialization;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

/// <summary>Damaged files and failed writes, alike for both stores.</summary>
public class SaveFailureTests
{
    public enum Store { UserData, Progress }

    /// <summary>
    /// Yields four kinds of damage for each of the two stores, eight rows in all. Both valid files
    /// are made up front because each store is also given the other's.
    /// </summary>
    public static TheoryData<Store, string, byte[]> DamagedFiles()
    {
        var data = new TheoryData<Store, string, byte[]>();
        byte[] random = new byte[700];
        // The fixed seed gives the same 700 bytes on each run, so a failing row can be repeated.
        new Random(3).NextBytes(random);
        byte[] validUser = WriteValid(Store.UserData);
        byte[] validProgress = WriteValid(Store.Progress);
        foreach (Store store in Enum.GetValues<Store>())
        {
            byte[] valid = store == Store.UserData ? validUser : validProgress;
            data.Add(store, "random bytes", random);
            data.Add(store, "cut in half", valid[..(valid.Length / 2)]);
            data.Add(store, "empty", []);
            // This one is a well-formed file with the wrong content, so a reader that only checks
            // that the stream can be parsed would let it through.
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

        // Only the first access reports the damage. The plain Touch calls further down would fail
        // the test if the error came a second time.
        var error = Record.Exception(() => Touch(store));

        Assert.True(error is SaveFileFormatException, $"{damage}: {error?.GetType().Name}");
        string aside = Assert.Single(Directory.GetFiles(run.Directory, Path.GetFileName(path) + ".damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(run.World.Log.Lines, l => l.Contains(aside));
        // Later accesses find the manager with the defaults, which are on disk as well.
        Touch(store);
        Assert.Equal(1000, UserDataManager.UserData["GoldenCoin"]);
        Assert.True(GameProgressManager.Levels["Level1"].LevelStatus);
        // A new start reads from disk again, which shows that the defaults written there are
        // themselves a readable file.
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
        // The second damaged file has the same name as the first, so its kept copy needs a name of
        // its own or the first copy would be lost.
        File.WriteAllBytes(run.UserDataPath, [2]);
        Assert.Throws<SaveFileFormatException>(() => UserDataManager.Instance);

        // GetFiles promises no order, hence the sort by the single byte that tells the two copies
        // apart.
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
        // In an empty folder Touch has just written the defaults. These bytes are the last good
        // file that the save below must move to the backup.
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
    public void A_failed_write_reaches_the_file_managers_caller_and_leaves_file_and_memory_as_they_were(Store store)
    {
        using var run = new StoreWorld();
        string path = store == Store.UserData ? run.UserDataPath : run.ProgressPath;
        Touch(store);
        byte[] before = File.ReadAllBytes(path);
        Change(store);
        // A directory under the temporary's name makes the open fail whatever rights the user
        // running the tests has.
        Directory.CreateDirectory(SaveFiles.TemporaryOf(path)); // the temporary file cannot be made

        var error = Record.Exception(() =>
        {
            if (store == Store.UserData) FileManager.SaveUserData(UserDataManager.UserData);
            else FileManager.SaveGameProgress(GameProgressManager.Levels);
        });

        // FileManager passes the error on to its caller, while the managers' own save methods log
        // it, as the next test shows. The exception's type may be either of the two.
        Assert.True(error is IOException or UnauthorizedAccessException, error?.GetType().Name ?? "no error");
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bak"));
        // The values set by Change are still in memory, so a later save could write them.
        if (store == Store.UserData)
            Assert.Equal(2, UserDataManager.UserData["GoldenSkull"]);
        else
            Assert.Equal(3, GameProgressManager.Levels["Level2"].LevelStars);
    }

    [Fact]
    public void A_store_whose_save_fails_logs_it_tells_the_player_once_and_goes_on()
    {
        using var run = new StoreWorld(rethrow: false);
        Touch(Store.UserData);
        Touch(Store.Progress);
        byte[] before = File.ReadAllBytes(run.UserDataPath);
        Directory.CreateDirectory(SaveFiles.TemporaryOf(run.UserDataPath));
        Directory.CreateDirectory(SaveFiles.TemporaryOf(run.ProgressPath));

        Change(Store.UserData);
        Save(Store.UserData);
        Save(Store.Progress);
        Save(Store.UserData);

        // User data is saved twice and progress once, and each failure logs its own line: 2 + 1 =
        // 3. The notice, in contrast, is shared by both stores and exists once.
        Assert.Equal(3, run.World.Log.Lines.Count(l => l.StartsWith("Error: ") && l.Contains("could not be saved")));
        var notice = Assert.Single(run.World.FindAll<SaveNotice>(includeInactive: true));
        Assert.StartsWith("Progress cannot be saved: ", notice.Message!.Text);
        Assert.Equal(before, File.ReadAllBytes(run.UserDataPath));
        Assert.Equal(2, UserDataManager.UserData["GoldenSkull"]);
        // Frozen or not, the band goes after its time, and it never takes a click.
        run.World.Time.TimeScale = 0;
        // With TimeScale at 0 the notice has to count unscaled time. These frames add up to
        // ShowSeconds - 1 seconds and the next 120 add two more, so it is checked one second
        // before and one second after its end.
        for (int i = 0; i < 60 * (SaveNotice.ShowSeconds - 1); i++) run.World.Frame(1 / 60f);
        Assert.True(notice.Showing);
        for (int i = 0; i < 120; i++) run.World.Frame(1 / 60f);
        Assert.False(notice.Showing);
    }

    public static TheoryData<string, string> Causes() => new()
    {
        { "read-only file system", "is read-only" },
        { "disk full", "is full" },
        { "folder is a file", "is a file, not a folder" },
        { "access denied", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void The_notice_names_the_cause_in_words(string cause, string words)
    {
        string folder = Directory.CreateTempSubdirectory("bi-cause-").FullName;
        // Only this cause changes the disk: an empty file takes the folder's path. The others are
        // told by the exception alone.
        if (cause == "folder is a file") { Directory.Delete(folder); File.WriteAllText(folder, ""); }
        // The second IOException argument sets HResult, where .NET on Unix keeps the system's
        // error number, so these look like errors from a real failed write.
        Exception error = cause switch
        {
            "read-only file system" => new IOException("Read-only file system", 30),
            "disk full" => new IOException("No space left on device", 28),
            "access denied" => new UnauthorizedAccessException("Access denied"),
            _ => new IOException("Not a directory", 20),
        };

        string text = SaveProblems.Describe(folder, error);

        Assert.Contains(folder, text);
        Assert.EndsWith(words, text);
        // The path may be a file or a folder by now, and each needs its own delete call.
        if (File.Exists(folder)) File.Delete(folder); else Directory.Delete(folder);
    }

    [Theory]
    [InlineData(Store.UserData, false)]
    [InlineData(Store.Progress, false)]
    [InlineData(Store.UserData, true)]
    [InlineData(Store.Progress, true)]
    public void A_damaged_file_falls_back_to_its_backup_which_the_next_save_keeps(Store store, bool backupDamagedToo)
    {
        using var run = new StoreWorld();
        string path = store == Store.UserData ? run.UserDataPath : run.ProgressPath;
        Touch(store);
        SetHoard(store, 12345);
        // After one save the backup still holds the defaults. The second save moves the hoard
        // there too, so 12345 after the restart can be told from a fall back to the defaults.
        Save(store);
        Save(store); // X and X.bak both hold the hoard now
        byte[] good = File.ReadAllBytes(path);
        File.WriteAllBytes(path, good[..(good.Length / 2)]);
        if (backupDamagedToo) File.WriteAllBytes(path + ".bak", [7, 7, 7]);
        using var next = run.Restart();

        var error = Record.Exception(() => Touch(store));

        Assert.IsType<SaveFileFormatException>(error); // the first caller still hears of it
        Assert.Single(Directory.GetFiles(run.Directory, Path.GetFileName(path) + ".damaged-*"));
        Assert.Equal(backupDamagedToo ? DefaultHoard(store) : 12345, Hoard(store));
        Assert.Contains(next.World.Log.Lines, l => l.Contains(backupDamagedToo ? "starting from the defaults" : "restored from " + Path.GetFileName(path) + ".bak"));
        if (!backupDamagedToo) Assert.Equal(good, File.ReadAllBytes(path));
        // The restored file, not the damaged half, must be what this save turns into the backup.
        // Otherwise one more failure would leave no good copy.
        Save(store);
        if (!backupDamagedToo) Assert.Equal(good, File.ReadAllBytes(path + ".bak"));
        // Reads everything from disk once more, so the value cannot come from the memory of the
        // run before.
        using var third = next.Restart();
        Assert.Equal(backupDamagedToo ? DefaultHoard(store) : 12345, Hoard(store));
    }

    [Theory]
    [InlineData(Store.UserData)]
    [InlineData(Store.Progress)]
    public void A_missing_file_beside_its_backup_is_restored_from_it(Store store)
    {
        using var run = new StoreWorld();
        string path = store == Store.UserData ? run.UserDataPath : run.ProgressPath;
        Touch(store);
        SetHoard(store, 777);
        Save(store);
        Save(store);
        File.Delete(path);
        using var next = run.Restart();

        // Hoard makes the first access of this run without catching anything: a missing file with
        // a good backup is restored without an exception, unlike a damaged one.
        Assert.Equal(777, Hoard(store));
        Assert.Equal(File.ReadAllBytes(path + ".bak"), File.ReadAllBytes(path));
    }

    /// <summary>
    /// Each entry can be written and parsed, but breaks the layout in one place: a string for a
    /// volume, a float for a whole number, or GoldenCoim in place of GoldenCoin.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>> WrongUserData() => new()
    {
        { "a volume stored as a string", With(d => d["MusicVolume"] = "1") },
        { "coins stored as a float", With(d => d["GoldenCoin"] = 5f) },
        { "a key with one letter changed", With(d => { d.Remove("GoldenCoin"); d["GoldenCoim"] = 5; }) },
    };

    [Theory]
    [MemberData(nameof(WrongUserData))]
    public void User_data_of_the_wrong_layout_is_treated_as_damaged(string damage, Dictionary<string, object> data)
    {
        using var run = new StoreWorld();
        WriteUserData(run.UserDataPath, data);

        var error = Record.Exception(() => UserDataManager.Instance);

        Assert.True(error is SaveFileFormatException, damage);
        Assert.Single(Directory.GetFiles(run.Directory, "udata.dat.damaged-*"));
        // The whole dictionary is compared, so no wrong value or misspelt key may linger beside
        // the defaults.
        Assert.Equal(UserDataManager.Defaults(), UserDataManager.UserData);
    }

    [Fact]
    public void Progress_with_a_level_name_changed_by_one_bit_is_treated_as_damaged()
    {
        using var run = new StoreWorld();
        var levels = GameProgressManager.Defaults();
        levels.Remove("Level10");
        // The letters l (0x6C) and L (0x4C) differ only in bit 0x20, so a single flipped bit gives
        // this name.
        levels["LeveL10"] = new Level(false, 0, new Mission());
        // Saving does not check the names, so the altered one reaches the disk and is refused only
        // by the read after the restart.
        FileManager.SaveGameProgress(levels);
        using var next = run.Restart();

        Assert.Throws<SaveFileFormatException>(() => GameProgressManager.Instance);
        Assert.Contains("Level10", GameProgressManager.Levels.Keys);
    }

    /// <summary>
    /// Marks the limit of the layout check. ChestKey is unknown and EffectVolume is missing, yet
    /// the file is accepted, while a key one letter away from a missing one counts as damage. A
    /// stricter check that refused unknown keys would fail here.
    /// </summary>
    [Fact]
    public void Missing_keys_get_their_defaults_and_unknown_keys_are_kept()
    {
        using var run = new StoreWorld();
        var data = UserDataManager.Defaults();
        data.Remove("EffectVolume");
        data["GoldenCoin"] = 3;
        data["ChestKey"] = 2;
        WriteUserData(run.UserDataPath, data);
        var levels = GameProgressManager.Defaults();
        levels.Remove("Level7");
        levels["Bonus"] = new Level(true, 1, new Mission());
        FileManager.SaveGameProgress(levels);
        using var next = run.Restart();

        Assert.Equal(1.0f, UserDataManager.Instance.GetValue("EffectVolume"));
        Assert.Equal(3, UserDataManager.Instance.GetValue("GoldenCoin"));
        Assert.Equal(2, UserDataManager.Instance.GetValue("ChestKey"));
        Assert.False(GameProgressManager.Instance.GetLevelStatus("Level7").LevelStatus);
        Assert.True(GameProgressManager.Instance.GetLevelStatus("Bonus").LevelStatus);
        Assert.Empty(Directory.GetFiles(run.Directory, "*.damaged-*"));
        UserDataManager.Instance.SaveUserData();
        // Reads the file directly, since the unknown key has to survive a save as well as a load.
        Assert.Equal(2, FileManager.ReadUserData(run.UserDataPath)["ChestKey"]);
    }

    [Fact]
    public void A_save_file_that_is_a_fifo_does_not_hang_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new StoreWorld();
        // Opening a FIFO for reading normally blocks until a writer opens it, and none does here.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", run.UserDataPath)) mkfifo.WaitForExit();

        // Should the start block on the FIFO, a writer comes after ten seconds to end the test.
        bool done = false;
        // Opening the write end releases a blocked reader. That happens after ten seconds and the
        // limit below is nine, so a start that had to be released still fails. As a background
        // thread it cannot keep the process alive.
        var rescue = new Thread(() =>
        {
            Thread.Sleep(10_000);
            if (!Volatile.Read(ref done)) File.OpenWrite(run.UserDataPath).Dispose();
        }) { IsBackground = true };
        rescue.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var error = Record.Exception(() => UserDataManager.Instance);
        // Set right after the access, so the thread finds it when it wakes and leaves the path
        // alone. Volatile makes the write visible to that thread.
        Volatile.Write(ref done, true);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(9), "the start waited on the FIFO");
        Assert.IsType<SaveFileFormatException>(error);
        Assert.Equal(1000, UserDataManager.UserData["GoldenCoin"]);
        // The FIFO is moved aside like a damaged file, which frees its name for the defaults.
        Assert.Single(Directory.GetFiles(run.Directory, "udata.dat.damaged-*"));
    }

    [Theory]
    [InlineData(Store.UserData)]
    [InlineData(Store.Progress)]
    public void Temporaries_of_a_killed_save_go_at_the_next_start_those_of_a_running_process_stay(Store store)
    {
        using var run = new StoreWorld();
        string path = store == Store.UserData ? run.UserDataPath : run.ProgressPath;
        Touch(store);
        int dead = DeadProcessId();
        // The number in the name is the id of the process that was saving. Cleaning up depends on
        // whether that process still runs, and covers the temporary of the backup as well as that
        // of the file.
        File.WriteAllText($"{path}.{dead}.tmp", "half");
        File.WriteAllText($"{path}.bak.{dead}.tmp", "half");
        File.WriteAllText($"{path}.1.tmp", "pid 1 is running"); // init never exits
        using var next = run.Restart();

        Touch(store);

        Assert.False(File.Exists($"{path}.{dead}.tmp"));
        Assert.False(File.Exists($"{path}.bak.{dead}.tmp"));
        Assert.True(File.Exists($"{path}.1.tmp"));
    }

    [Fact]
    public void A_value_that_cannot_be_saved_fails_before_the_file_is_touched()
    {
        using var run = new StoreWorld();
        UserDataManager store = UserDataManager.Instance;
        byte[] before = File.ReadAllBytes(run.UserDataPath);
        // GetUserData returns the live dictionary, so this entry gets past the update methods and
        // is first met by the save.
        store.GetUserData()["Odd"] = 2.5; // a double: not a value the file can hold

        // Unlike a failed write, which the store logs, a value of an unsupported type reaches the
        // caller.
        Assert.Throws<ArgumentException>(() => store.SaveUserData());

        Assert.Equal(before, File.ReadAllBytes(run.UserDataPath));
        // No temporary and no backup either: the value is refused before the save creates
        // anything.
        Assert.Equal(["udata.dat"], run.FilesBeside().Where(f => f.StartsWith("udata")));
    }

    /// <summary>
    /// Starts the command true, waits for it to exit and returns the id it had, as an example of a
    /// process that is gone.
    /// </summary>
    private static int DeadProcessId()
    {
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        child.WaitForExit();
        return child.Id;
    }

    /// <summary>
    /// Writes straight to the path, around FileManager, so no backup appears beside it. With one
    /// there, a damaged file would be restored instead of giving way to the defaults.
    /// </summary>
    private static void WriteUserData(string path, Dictionary<string, object> data)
    {
        using var file = File.Create(path);
        SaveFileWriter.WriteObjectDictionary(file, data);
    }

    /// <summary>
    /// Starts from a new set of defaults for each case, so one change does not leak into the next.
    /// </summary>
    private static Dictionary<string, object> With(Action<Dictionary<string, object>> change)
    {
        var data = UserDataManager.Defaults();
        change(data);
        return data;
    }

    // A number that shows whether the player's own data survived: coins, or Level3's coin count.
    private static void SetHoard(Store store, int n)
    {
        // UpdateTypes.Equal sets the number instead of adding it to the 1000 coins of the
        // defaults.
        if (store == Store.UserData) UserDataManager.Instance.UpdateValueInt("GoldenCoin", n, UpdateTypes.Equal);
        else GameProgressManager.Instance.UpdateLevelStatus("Level3", new Level(true, 2, new Mission(0, 0, 0, n)));
    }

    private static int Hoard(Store store) => store == Store.UserData
        ? (int)UserDataManager.Instance.GetValue("GoldenCoin")
        : GameProgressManager.Instance.GetLevelStatus("Level3").LevelMission.Coin;

    /// <summary>
    /// Has to follow the managers' defaults: 1000 coins, and no coins counted for Level3.
    /// </summary>
    private static int DefaultHoard(Store store) => store == Store.UserData ? 1000 : 0;

    /// <summary>
    /// Reading Instance is what loads the store. In an empty folder it also writes the defaults,
    /// and on a damaged file the first call in a world throws.
    /// </summary>
    private static void Touch(Store store)
    {
        if (store == Store.UserData) _ = UserDataManager.Instance;
        else _ = GameProgressManager.Instance;
    }

    /// <summary>
    /// Alters memory only, and the file stays as it was until Save. Tests compare against the 2
    /// skulls and 3 stars set here, so change them together.
    /// </summary>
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

    /// <summary>
    /// Returns the defaults as the game itself writes them. It makes a world of its own, which the
    /// managers then answer for, so call it before a test creates its StoreWorld.
    /// </summary>
    private static byte[] WriteValid(Store store)
    {
        using var run = new StoreWorld();
        Touch(store);
        return File.ReadAllBytes(store == Store.UserData ? run.UserDataPath : run.ProgressPath);
    }
}
