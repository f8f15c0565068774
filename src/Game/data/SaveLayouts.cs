using Buccaneer.Engine.Serialization;

namespace Buccaneer.Game;

/// <summary>
/// How <see cref="Level"/> and <see cref="Mission"/> look in "gameProgess.dat": under the game's own
/// type and assembly names, with the member names .NET gives auto-property fields, so the file is
/// what .NET's formatter would write for these types. Reading matches by member order and kinds.
/// </summary>
internal static class SaveLayouts
{
    private static readonly string Library = typeof(Level).Assembly.FullName!;

    public static readonly SaveRecordShape MissionShape = new(typeof(Mission).FullName!, Library,
        new SaveMemberShape(Field(nameof(Mission.Chest)), SaveValueKind.Int32),
        new SaveMemberShape(Field(nameof(Mission.Enemy)), SaveValueKind.Int32),
        new SaveMemberShape(Field(nameof(Mission.Skull)), SaveValueKind.Int32),
        new SaveMemberShape(Field(nameof(Mission.Coin)), SaveValueKind.Int32));

    public static readonly SaveRecordShape LevelShape = new(typeof(Level).FullName!, Library,
        new SaveMemberShape(Field(nameof(Level.LevelStatus)), SaveValueKind.Boolean),
        new SaveMemberShape(Field(nameof(Level.LevelStars)), SaveValueKind.Int32),
        new SaveMemberShape(Field(nameof(Level.LevelMission)), SaveValueKind.Record, MissionShape));

    private static string Field(string property) => $"<{property}>k__BackingField";

    public static SaveRecord ToRecord(Level level)
    {
        Mission m = level.LevelMission ?? throw new ArgumentException("A level without a mission record cannot be saved.");
        return new SaveRecord(LevelShape, level.LevelStatus, level.LevelStars,
            new SaveRecord(MissionShape, m.Chest, m.Enemy, m.Skull, m.Coin));
    }

    /// <summary>
    /// A "udata.dat" that read is still damaged when a known key holds another type than its
    /// default (a volume stored as a string) or has lost its name to a damaged spelling
    /// (<see cref="Misspells"/>). A key that is simply missing gets its default; keys the game
    /// does not know are kept, since counted items add keys of their own.
    /// </summary>
    public static void CheckUserData(Dictionary<string, object> data)
    {
        var defaults = UserDataManager.Defaults();
        foreach (var (key, value) in defaults)
        {
            if (data.TryGetValue(key, out object? stored))
            {
                if (stored.GetType() != value.GetType())
                    throw new SaveFileFormatException($"'{key}' holds a {stored.GetType().Name}, not a {value.GetType().Name}.");
            }
            else
            {
                RefuseMisspelling(data.Keys, defaults.Keys, key);
                data[key] = value;
            }
        }
    }

    /// <summary>The same for "gameProgess.dat", whose values the reader has already checked: the ten level names.</summary>
    public static void CheckProgress(Dictionary<string, Level> levels)
    {
        var defaults = GameProgressManager.Defaults();
        foreach (var (name, level) in defaults)
        {
            if (levels.ContainsKey(name)) continue;
            RefuseMisspelling(levels.Keys, defaults.Keys, name);
            levels[name] = level;
        }
    }

    private static void RefuseMisspelling(IEnumerable<string> keys, ICollection<string> known, string missing)
    {
        string? damaged = keys.FirstOrDefault(k => !known.Contains(k) && Misspells(k, missing));
        if (damaged is not null)
            throw new SaveFileFormatException($"'{missing}' is missing and '{damaged}' stands in its place.");
    }

    /// <summary>
    /// Same length and one character off: what a flipped bit or a changed byte does to a key
    /// ("Level10" to "LeveL10"). Another key the file could legitimately carry is never that close
    /// to one of the game's keys.
    /// </summary>
    internal static bool Misspells(string key, string known)
    {
        if (key.Length != known.Length) return false;
        int differences = 0;
        for (int i = 0; i < key.Length && differences < 2; i++)
            if (key[i] != known[i]) differences++;
        return differences == 1;
    }

    // Every level gets its own new Mission, whatever the file shared.
    public static Level ToLevel(SaveRecord record)
    {
        SaveRecord m = record.GetRecord(2);
        return new Level(record.GetBoolean(0), record.GetInt32(1),
            new Mission(m.GetInt32(0), m.GetInt32(1), m.GetInt32(2), m.GetInt32(3)));
    }
}
