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

    // Every level gets its own new Mission, whatever the file shared.
    public static Level ToLevel(SaveRecord record)
    {
        SaveRecord m = record.GetRecord(2);
        return new Level(record.GetBoolean(0), record.GetInt32(1),
            new Mission(m.GetInt32(0), m.GetInt32(1), m.GetInt32(2), m.GetInt32(3)));
    }
}
