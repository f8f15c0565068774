/*
 * Checks the two save files, user data and level progress, against BinaryFormatter in both
 * directions. The writing tests save through the managers, then compare bytes or deserialise the
 * file. The reading tests put a file in place and then ask the managers for their data; that order
 * matters, because the file has to be there before Instance is first used. The last test builds
 * its file with SaveFileWriter, which lets it choose type and member names freely.
 */
#pragma warning disable SYSLIB0011 // BinaryFormatter: used here only to prove the files interoperate with it
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Buccaneer.Engine.Serialization;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

/// <summary>
/// The save files are .NET's own dictionary layout: .NET's formatter reads what the game writes,
/// the game reads what the formatter writes, and the game reads files of builds that named
/// their types and members otherwise.
/// </summary>
public class FormatterInteropTests
{
    [Fact]
    public void The_games_files_are_byte_for_byte_what_the_formatter_writes()
    {
        using var run = new StoreWorld();
        UserDataManager.Instance.UpdateValueString("PlayerUnlocks", "013");
        GameProgressManager.Instance.UpdateLevelStatus("Level1", new Level(true, 3, new Mission(4, 7, 10, 93)));
        UserDataManager.Instance.SaveUserData();
        GameProgressManager.Instance.SaveGameProgress();

        // The live dictionaries are serialised after the save, so both sides describe the same
        // content. Equal bytes also demand the same entry order and the same type and member
        // names.
        var userData = new MemoryStream();
        Formatter().Serialize(userData, UserDataManager.UserData);
        var progress = new MemoryStream();
        Formatter().Serialize(progress, GameProgressManager.Levels);

        Assert.Equal(userData.ToArray(), File.ReadAllBytes(run.UserDataPath));
        Assert.Equal(progress.ToArray(), File.ReadAllBytes(run.ProgressPath));
    }

    [Fact]
    public void The_formatter_reads_the_games_user_data_as_string_to_object()
    {
        using var run = new StoreWorld();
        UserDataManager.Instance.UpdateValueInt("ChestKey", -4, UpdateTypes.Equal);
        UserDataManager.Instance.UpdateValueString("PlayerUnlocks", "0132");
        UserDataManager.Instance.SaveUserData();

        var read = (Dictionary<string, object>)Formatter().Deserialize(File.OpenRead(run.UserDataPath));

        Assert.Equal(UserDataManager.UserData.Keys, read.Keys);
        foreach ((string key, object value) in UserDataManager.UserData)
        {
            // The type is checked on its own, so an int that comes back as another number type is
            // reported as that and not as a wrong value.
            Assert.Equal(value.GetType(), read[key].GetType());
            Assert.Equal(value, read[key]);
        }
    }

    [Fact]
    public void The_formatter_reads_the_games_progress_as_string_to_Level()
    {
        using var run = new StoreWorld();
        GameProgressManager.Instance.UpdateLevelStatus("Level2", new Level(true, 3, new Mission(5, 9, 14, 77)));
        GameProgressManager.Instance.SaveGameProgress();

        var read = (Dictionary<string, Level>)Formatter().Deserialize(File.OpenRead(run.ProgressPath));

        Assert.Equal(GameProgressManager.Levels.Keys, read.Keys);
        Assert.Equal(Describe(GameProgressManager.Levels), Describe(read));
    }

    [Fact]
    public void The_game_reads_what_the_formatter_writes()
    {
        using var run = new StoreWorld();
        var userData = new Dictionary<string, object> { ["GoldenCoin"] = 12, ["MusicVolume"] = 0.4f, ["PlayerUnlocks"] = "01", ["CurrentLevel"] = 3 };
        var levels = GameProgressManager.Defaults();
        levels["Level1"] = new Level(true, 2, new Mission(4, 6, 9, 31));
        levels["Level2"].LevelStatus = true;
        using (var file = File.Create(run.UserDataPath)) Formatter().Serialize(file, userData);
        using (var file = File.Create(run.ProgressPath)) Formatter().Serialize(file, levels);

        // The keys the file lacks come in with their defaults.
        var expected = UserDataManager.Defaults();
        // Lays the file's four values over the defaults: GoldenCoin has to read 12 whatever its
        // default is, and a key the file lacks keeps its default.
        foreach (var (key, value) in userData) expected[key] = value;
        Assert.Equal(expected, UserDataManager.Instance.GetUserData());
        Assert.Equal(Describe(levels), Describe(GameProgressManager.Instance.GetLevels()));
    }

    [Fact]
    public void An_empty_dictionary_from_the_formatter_reads_as_the_defaults()
    {
        using var run = new StoreWorld();
        // The file exists and is well formed but holds no entries, which is a different case from
        // a missing file.
        using (var file = File.Create(run.UserDataPath)) Formatter().Serialize(file, new Dictionary<string, object>());
        Assert.Equal(UserDataManager.Defaults(), UserDataManager.Instance.GetUserData());
    }

    [Fact]
    public void The_game_reads_progress_written_by_another_build()
    {
        // Another build: its own assembly, types outside any namespace, backing-field member names.
        const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
        // The compiler names an auto-property's storage in this form, and the formatter stores
        // field names. The reader therefore has to match these members to Chest, Enemy, Skull and
        // Coin, and to accept a type name without a namespace.
        var mission = new SaveRecordShape("Mission", Lib,
            new SaveMemberShape("<Chest>k__BackingField", SaveValueKind.Int32), new SaveMemberShape("<Enemy>k__BackingField", SaveValueKind.Int32),
            new SaveMemberShape("<Skull>k__BackingField", SaveValueKind.Int32), new SaveMemberShape("<Coin>k__BackingField", SaveValueKind.Int32));
        var level = new SaveRecordShape("Level", Lib,
            new SaveMemberShape("<LevelStatus>k__BackingField", SaveValueKind.Boolean), new SaveMemberShape("<LevelStars>k__BackingField", SaveValueKind.Int32),
            new SaveMemberShape("<LevelMission>k__BackingField", SaveValueKind.Record, mission));
        using var run = new StoreWorld();
        // Each mission number is a different multiple of n, so swapped members would show: Level2
        // is open with 0 stars and holds 2, 4, 6 and 8. Levels 1 and 2 are open, and Level1 alone
        // has stars, 3 of them.
        var entries = Enumerable.Range(1, 10).Select(n => KeyValuePair.Create($"Level{n}",
            new SaveRecord(level, n <= 2, n == 1 ? 3 : 0, new SaveRecord(mission, n, n * 2, n * 3, n * 4)))).ToList();
        using (var file = File.Create(run.ProgressPath)) SaveFileWriter.WriteRecordDictionary(file, level, entries);
        byte[] before = File.ReadAllBytes(run.ProgressPath);

        var levels = GameProgressManager.Instance.GetLevels();

        Level two = levels["Level2"];
        Assert.Equal((true, 0, 2, 4, 6, 8), (two.LevelStatus, two.LevelStars, two.LevelMission.Chest, two.LevelMission.Enemy, two.LevelMission.Skull, two.LevelMission.Coin));
        Assert.Equal(3, levels["Level1"].LevelStars);
        Assert.False(levels["Level3"].LevelStatus);
        Assert.Equal(before, File.ReadAllBytes(run.ProgressPath)); // loading writes nothing
    }

    /// <summary>
    /// Where the platform does not support the formatter, the tests fail with a readable message
    /// instead of being skipped. Assert.Fail already throws; the throw after it satisfies the
    /// compiler, which wants each path to return or throw.
    /// </summary>
    private static BinaryFormatter Formatter()
    {
        try
        {
            return new BinaryFormatter();
        }
        catch (PlatformNotSupportedException ex)
        {
            Assert.Fail("BinaryFormatter is unavailable: " + ex.Message);
            throw;
        }
    }

    /// <summary>
    /// Flattens each level to text, such as Level2:True/0/2,4,6,8, because Level and Mission are
    /// classes and the tests compare content, not identity. The array keeps the dictionary's order,
    /// so levels in another order fail the comparison too.
    /// </summary>
    private static string[] Describe(Dictionary<string, Level> levels) =>
        levels.Select(p => $"{p.Key}:{p.Value.LevelStatus}/{p.Value.LevelStars}/{p.Value.LevelMission.Chest},{p.Value.LevelMission.Enemy},{p.Value.LevelMission.Skull},{p.Value.LevelMission.Coin}").ToArray();
}
