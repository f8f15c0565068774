using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Owns the user data: coins, skulls, potions, volumes, the chosen pirate, the current level and
/// the owned pirates. Values are boxed Int32, Single or String; a reader casts to the type it
/// expects, and the wrong type is an <see cref="InvalidCastException"/>. Nothing here saves
/// except <see cref="SaveUserData"/> and the first load of a missing file.
/// </summary>
public class UserDataManager : Behaviour
{
    // One manager and one dictionary per run (a world), kept across scene loads.
    private static readonly SingleInstance<UserDataManager> Single = new(InstancePolicy.SurvivesSceneLoads);
    private static readonly RunLocal<Dictionary<string, object>> Data = new(Defaults);

    public static Dictionary<string, object> UserData
    {
        get => Data.Value;
        private set => Data.Value = value;
    }

    /// <summary>The live manager; the first access creates it and loads "udata.dat".</summary>
    public static UserDataManager Instance
    {
        get
        {
            if (StoreHolder.FindOrCreate(Single, out var manager)) UserData = FileManager.LoadUserData();
            return manager;
        }
    }

    public static Dictionary<string, object> Defaults() => new()
    {
        ["GoldenCoin"] = 1000,
        ["GoldenSkull"] = 250,
        ["HealthPotion"] = 5,
        ["AttackPotion"] = 5,
        ["SpeedPotion"] = 5,
        ["MusicVolume"] = 1.0f,
        ["EffectVolume"] = 1.0f,
        ["CurrentPlayer"] = 0,
        ["CurrentLevel"] = 1,
        ["PlayerUnlocks"] = "0",
    };

    public override void Start()
    {
        if (Single.In(World) is not null)
        {
            World.Instances.Set(this);
            World.DontDestroyOnLoad(SceneObject);
        }
        else
        {
            World.Destroy(SceneObject);
        }
    }

    /// <summary>The stored value, or the integer 0 for an absent key (which is not added).</summary>
    public object GetValue(string itemType) => UserData.TryGetValue(itemType, out object? value) ? value : 0;

    /// <summary>Adds, subtracts or sets; an absent key is added with <paramref name="value"/> whatever the
    /// update type. No bounds: a count may go negative.</summary>
    public void UpdateValueInt(string itemType, int value, UpdateTypes updateType)
    {
        if (UserData.TryGetValue(itemType, out object? stored))
        {
            int old = (int)stored; // read first, whatever the update: a wrong type leaves the entry alone
            UserData[itemType] = BoxedInts.Of(updateType switch
            {
                UpdateTypes.Increase => old + value,
                UpdateTypes.Decrease => old - value,
                _ => value,
            });
        }
        else
        {
            UserData[itemType] = BoxedInts.Of(value);
        }
    }

    /// <summary>As <see cref="UpdateValueInt"/> for floats; an integer entry makes it fail and stay.</summary>
    public void UpdateValueFloat(string itemType, float value, UpdateTypes updateType)
    {
        if (UserData.TryGetValue(itemType, out object? stored))
        {
            float old = (float)stored; // read first, whatever the update: a wrong type leaves the entry alone
            UserData[itemType] = updateType switch
            {
                UpdateTypes.Increase => old + value,
                UpdateTypes.Decrease => old - value,
                _ => value,
            };
        }
        else
        {
            UserData[itemType] = value;
        }
    }

    public void UpdateValueString(string itemType, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        UserData[itemType] = value;
    }

    /// <summary>The live dictionary, not a copy.</summary>
    public Dictionary<string, object> GetUserData() => UserData;

    /// <summary>Makes <paramref name="newData"/> the dictionary; no copy, no save.</summary>
    public void UpdateUserData(Dictionary<string, object> newData) => UserData = newData ?? throw new ArgumentNullException(nameof(newData));

    /// <summary>Writes "udata.dat". A write that fails is logged and shown to the player, and the game
    /// goes on with the data in memory: a full disk or a read-only folder must not stop a level's end.</summary>
    public void SaveUserData() => SaveProblems.Guard("udata.dat", () => FileManager.SaveUserData(UserData));
}
