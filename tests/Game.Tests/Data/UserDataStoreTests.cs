/*
 * Exercises the saved user data through UserDataManager.Instance against real files in the data
 * directory of a StoreWorld. Each test creates its own run before it touches Instance, so the
 * manager it gets belongs to that run. Updates change the dictionary in memory, and SaveUserData
 * puts it on disk. Restart disposes the world and opens a new one over the same folder, so only
 * what was saved carries over. The later tests cover the manager's own life: created on demand,
 * placed in a scene, left unused or destroyed.
 */
using Buccaneer.Engine;
using Buccaneer.Engine.Serialization;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

public class UserDataStoreTests
{
    /// <summary>
    /// The order matters as well as the names, since the first test compares this list with the
    /// saved file as a sequence.
    /// </summary>
    private static readonly string[] DefaultKeys =
        ["GoldenCoin", "GoldenSkull", "HealthPotion", "AttackPotion", "SpeedPotion", "MusicVolume", "EffectVolume", "CurrentPlayer", "CurrentLevel", "PlayerUnlocks"];

    [Fact]
    public void First_start_writes_the_defaults_and_reads_them()
    {
        using var run = new StoreWorld();
        // The file has to be missing here, or the defaults found later could have come from an
        // earlier save.
        Assert.False(File.Exists(run.UserDataPath));

        // The first read of Instance both creates the manager and writes the file; nothing below
        // calls SaveUserData.
        UserDataManager store = UserDataManager.Instance;

        // GetValue returns a boxed object, so these literals check the stored type along with the
        // number: int for coins, float for volumes.
        Assert.Equal(1000, store.GetValue("GoldenCoin"));
        Assert.Equal("0", store.GetValue("PlayerUnlocks").ToString());
        Assert.Equal(1.0f, store.GetValue("MusicVolume"));
        var onDisk = SaveFileReader.ReadObjectDictionary(File.OpenRead(run.UserDataPath));
        Assert.Equal(DefaultKeys, onDisk.Select(p => p.Key));
        Assert.Equal(UserDataManager.Defaults().Values, onDisk.Select(p => p.Value));
        Assert.Equal("UserDataManager", store.SceneObject.Name);
    }

    [Fact]
    public void An_absent_key_reads_as_integer_zero_and_is_not_added()
    {
        using var run = new StoreWorld();
        // The zero is made up for the reply only, and looking a key up must leave the dictionary
        // as it was.
        object value = UserDataManager.Instance.GetValue("MapPiece1st");
        Assert.Equal(0, Assert.IsType<int>(value));
        Assert.Equal("0", value.ToString());
        Assert.False(UserDataManager.Instance.GetUserData().ContainsKey("MapPiece1st"));
        // Unboxing needs the exact type, so the int 0 given for an absent key cannot be cast to
        // float. Reading an absent volume throws instead of giving silence.
        Assert.Throws<InvalidCastException>(() => (float)UserDataManager.Instance.GetValue("NoSuchVolume"));
    }

    /// <summary>
    /// Results are not clamped: 30 less 50 is stored as -20. With no stored value even Decrease
    /// keeps the amount positive, so 5 gives 5 and not -5.
    /// </summary>
    [Theory]
    [InlineData(1000, 50, UpdateTypes.Decrease, 950)]
    [InlineData(30, 50, UpdateTypes.Decrease, -20)]
    [InlineData(1000, 1, UpdateTypes.Increase, 1001)]
    [InlineData(1000, 7, UpdateTypes.Equal, 7)]
    [InlineData(-3, 0, UpdateTypes.Equal, 0)]
    [InlineData(5, 2, (UpdateTypes)9, 2)] // any other update type sets
    [InlineData(null, 5, UpdateTypes.Decrease, 5)] // an absent key takes the amount as it is
    [InlineData(null, 5, UpdateTypes.Increase, 5)]
    [InlineData(null, 5, UpdateTypes.Equal, 5)]
    public void Integer_updates(int? stored, int amount, UpdateTypes type, int expected)
    {
        using var run = new StoreWorld();
        UserDataManager store = UserDataManager.Instance;
        // The defaults already hold 1000 coins, so the starting state is forced first. Removing
        // the key relies on GetUserData handing out the live dictionary: with a copy, the row
        // (null, 5, Decrease) would end at 1000 - 5 = 995 instead of 5.
        if (stored is int s)
            store.UpdateValueInt("GoldenCoin", s, UpdateTypes.Equal);
        else
            store.GetUserData().Remove("GoldenCoin");

        store.UpdateValueInt("GoldenCoin", amount, type);

        Assert.Equal(expected, store.GetValue("GoldenCoin"));
    }

    [Theory]
    [InlineData(1.0f, 0.25f, UpdateTypes.Decrease, 0.75f)]
    [InlineData(0.5f, 0.25f, UpdateTypes.Increase, 0.75f)]
    [InlineData(1.0f, 0.3f, UpdateTypes.Equal, 0.3f)]
    [InlineData(null, 0.3f, UpdateTypes.Decrease, 0.3f)]
    public void Float_updates(float? stored, float amount, UpdateTypes type, float expected)
    {
        using var run = new StoreWorld();
        UserDataManager store = UserDataManager.Instance;
        if (stored is float s)
            store.UpdateValueFloat("MusicVolume", s, UpdateTypes.Equal);
        else
            store.GetUserData().Remove("MusicVolume");

        store.UpdateValueFloat("MusicVolume", amount, type);

        // Compared to six decimals, so float rounding in the sum does not matter.
        Assert.Equal(expected, (float)store.GetValue("MusicVolume"), 6);
    }

    [Theory]
    [InlineData("GoldenCoin", true, UpdateTypes.Increase)]   // float update of an integer
    [InlineData("GoldenCoin", true, UpdateTypes.Equal)]
    [InlineData("MusicVolume", false, UpdateTypes.Decrease)] // integer update of a float
    [InlineData("PlayerUnlocks", false, UpdateTypes.Equal)]  // integer update of a string
    public void An_update_of_the_wrong_type_fails_and_leaves_the_entry(string key, bool asFloat, UpdateTypes type)
    {
        using var run = new StoreWorld();
        UserDataManager store = UserDataManager.Instance;
        object before = store.GetValue(key);

        // The asFloat flag picks the update that does not match the entry's type. Even Equal,
        // which has no need of the old number, must refuse to change the type.
        Assert.Throws<InvalidCastException>(() =>
        {
            if (asFloat) store.UpdateValueFloat(key, 1f, type);
            else store.UpdateValueInt(key, 1, type);
        });

        // Value and type are both compared, which would expose an update that overwrites the entry
        // before it throws.
        Assert.Equal(before, store.GetValue(key));
        Assert.Equal(before.GetType(), store.GetValue(key).GetType());
    }

    [Fact]
    public void Counting_an_item_adds_its_name_as_a_key()
    {
        using var run = new StoreWorld();
        // ChestKey is not among the defaults, so this increase meets an absent key and stores the
        // amount, 1.
        UserDataManager.Instance.UpdateValueInt(EnumNames.NameOf(ItemTypes.ChestKey)!, 1, UpdateTypes.Increase);
        UserDataManager.Instance.UpdateValueString("PlayerUnlocks", "02");
        UserDataManager.Instance.SaveUserData();

        using var next = run.Restart();
        Assert.Equal(1, UserDataManager.Instance.GetValue("ChestKey"));
        Assert.Equal("02", UserDataManager.Instance.GetValue("PlayerUnlocks"));
        // The file keeps insertion order, so a key added after the ten defaults is still last when
        // read back.
        Assert.Equal("ChestKey", UserDataManager.Instance.GetUserData().Keys.Last());
    }

    [Fact]
    public void Changes_without_a_save_are_lost_at_restart()
    {
        using var run = new StoreWorld();
        UserDataManager.Instance.UpdateValueInt("GoldenCoin", 5, UpdateTypes.Increase);
        UserDataManager.Instance.SaveUserData();
        // Memory now holds 1105 while the file still holds 1005, and the restart must come back
        // with the file's number.
        UserDataManager.Instance.UpdateValueInt("GoldenCoin", 100, UpdateTypes.Increase);

        using var next = run.Restart();
        Assert.Equal(1005, UserDataManager.Instance.GetValue("GoldenCoin"));
    }

    [Fact]
    public void A_scene_change_neither_reloads_the_file_nor_resets_the_dictionary()
    {
        using var run = new StoreWorld();
        run.World.Scenes.Register("Other", (_, _) => { });
        UserDataManager store = UserDataManager.Instance;
        store.UpdateValueInt("GoldenSkull", 1, UpdateTypes.Increase);
        File.WriteAllBytes(run.UserDataPath, [1, 2, 3]); // a reload would fail on this

        run.World.Frame(1 / 60f);
        run.World.Scenes.LoadNow("Other");
        run.World.Frame(1 / 60f);

        Assert.Same(store, UserDataManager.Instance);
        Assert.True(store.IsAlive);
        // The default is 250, so 251 shows that the increase survived. Going back to the defaults
        // would give 250.
        Assert.Equal(251, UserDataManager.Instance.GetValue("GoldenSkull"));
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_used_without_reading_the_file()
    {
        using var run = new StoreWorld();
        File.WriteAllBytes(run.UserDataPath, [1, 2, 3]);
        var placed = run.World.CreateObject("Placed").AddComponent<UserDataManager>();

        Assert.Same(placed, UserDataManager.Instance);
        // The 1000 coins come from the component's own defaults, as the three bytes on disk hold
        // no such entry.
        Assert.Equal(1000, UserDataManager.Instance.GetValue("GoldenCoin"));
        // Unchanged bytes show that adopting a placed manager does not write the defaults either.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(run.UserDataPath));
    }

    [Fact]
    public void A_manager_nobody_asked_for_removes_itself_before_its_first_frame()
    {
        using var run = new StoreWorld();
        // Instance is deliberately not read here, because that would adopt this component as in
        // the test above.
        var stray = run.World.CreateObject("Stray").AddComponent<UserDataManager>();
        run.World.Frame(1 / 60f);
        Assert.False(stray.IsAlive);
        Assert.False(File.Exists(run.UserDataPath));
    }

    [Fact]
    public void The_created_manager_stays_for_the_whole_run()
    {
        using var run = new StoreWorld();
        run.World.Scenes.Register("Other", (_, _) => { });
        UserDataManager store = UserDataManager.Instance;
        // These frames give the self-removal seen with the stray manager its chance to happen;
        // being created through Instance must prevent it.
        for (int i = 0; i < 3; i++)
            run.World.Frame(1 / 60f);
        run.World.Scenes.LoadNow("Other");
        Assert.True(store.IsAlive);
        Assert.Same(store, UserDataManager.Instance);
    }

    [Fact]
    public void A_destroyed_manager_counts_as_absent()
    {
        using var run = new StoreWorld();
        UserDataManager first = UserDataManager.Instance;
        // A saved value other than the default tells the two sources apart: the second manager
        // must read 1 from the file, not start again at 1000.
        first.UpdateValueInt("GoldenCoin", 1, UpdateTypes.Equal);
        first.SaveUserData();
        run.World.Destroy(first.SceneObject);
        run.World.Frame(1 / 60f);

        UserDataManager second = UserDataManager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        Assert.Equal(1, second.GetValue("GoldenCoin"));
    }
}
