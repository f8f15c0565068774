using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// Owns the progress of the ten levels: open or locked, stars and the counts of the last win.
/// Entries are replaced, never removed; only <see cref="SaveGameProgress"/> and the first load of
/// a missing file write "gameProgess.dat".
/// </summary>
public class GameProgressManager : Behaviour
{
    // One manager and one dictionary per run (a world), kept across scene loads.
    private static readonly SingleInstance<GameProgressManager> Single = new(InstancePolicy.SurvivesSceneLoads);
    private static readonly RunLocal<Dictionary<string, Level>> Data = new(Defaults);

    public static Dictionary<string, Level> Levels
    {
        get => Data.Value;
        private set => Data.Value = value;
    }

    /// <summary>The live manager; the first access creates it and loads "gameProgess.dat".</summary>
    public static GameProgressManager Instance
    {
        get
        {
            if (StoreHolder.FindOrCreate(Single, out var manager)) Levels = FileManager.LoadGameProgress();
            return manager;
        }
    }

    /// <summary>"Level1" open, the nine others locked; no stars, every mission its own zeros.</summary>
    public static Dictionary<string, Level> Defaults()
    {
        var levels = new Dictionary<string, Level>();
        foreach (LevelIndex index in Enum.GetValues<LevelIndex>())
            levels.Add(EnumNames.NameOf(index)!, new Level(index == LevelIndex.Level1, 0, new Mission()));
        return levels;
    }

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

    /// <summary>The record under the name; an absent name is a <see cref="KeyNotFoundException"/>.</summary>
    public Level GetLevelStatus(string levelName)
    {
        RequireName(levelName);
        return Levels[levelName];
    }

    /// <summary>Replaces or adds the entry; no save.</summary>
    public void UpdateLevelStatus(string levelName, Level level)
    {
        RequireName(levelName);
        ArgumentNullException.ThrowIfNull(level);
        Levels[levelName] = level;
    }

    /// <summary>The live dictionary, not a copy.</summary>
    public Dictionary<string, Level> GetLevels() => Levels;

    /// <summary>Writes "gameProgess.dat"; a failed write is reported as for the user data, not thrown.</summary>
    public void SaveGameProgress() => SaveProblems.Guard("gameProgess.dat", () => FileManager.SaveGameProgress(Levels));

    private static void RequireName(string levelName)
    {
        if (string.IsNullOrEmpty(levelName))
            throw new ArgumentException("A level name is needed.", nameof(levelName));
    }
}
