/*
 * Pins down the names and tables that tie the game's data together. EnumNames turns enum members
 * into text and back, and that text serves as save key, icon name and scene name, so renaming a
 * member breaks those links. LevelDefinition supplies the mission targets of each level. The tests
 * call static methods only and need no world.
 */
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

public class VocabularyTests
{
    [Fact]
    public void Item_names_are_keys_and_lead_to_icons_by_name()
    {
        Assert.Equal("HealthPotion", EnumNames.NameOf(ItemTypes.HealthPotion));
        Assert.True(EnumNames.TryParse("HealthPotion", out IconTypes icon));
        Assert.Equal(IconTypes.HealthPotion, icon);
        // Item and icon are matched by name alone; the icon's number is fixed here separately.
        Assert.Equal(2, (int)icon);

        Assert.Equal("ChestKey", EnumNames.NameOf(ItemTypes.ChestKey));
        // An item need not have an icon. TryParse reports that with false, while Parse throws.
        Assert.False(EnumNames.TryParse("ChestKey", out IconTypes _));
        Assert.Throws<ArgumentException>(() => EnumNames.Parse<IconTypes>("ChestKey"));
    }

    /// <summary>
    /// Only 1 to 10 are levels. Other numbers give null, where the plain ToString of an enum would
    /// give the digits, such as "11".
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(11, null)]
    [InlineData(-1, null)]
    [InlineData(1, "Level1")]
    [InlineData(10, "Level10")]
    public void Level_numbers_name_their_scenes(int number, string? name)
    {
        Assert.Equal(name, EnumNames.NameOf<LevelIndex>(number));
    }

    /// <summary>
    /// The framework's Enum.TryParse would accept "5", the leading space and the comma list, so it
    /// cannot simply stand in for this method.
    /// </summary>
    [Theory]
    [InlineData("5")]          // a number in text is not a name
    [InlineData("healthpotion")]
    [InlineData(" HealthPotion")]
    [InlineData("HealthPotion, SpeedPotion")]
    [InlineData("")]
    [InlineData(null)]
    public void Only_exact_names_convert(string? text)
    {
        Assert.False(EnumNames.TryParse(text, out ItemTypes _));
    }

    [Fact]
    public void Every_name_converts_back_to_its_value()
    {
        AssertBothWays<ItemTypes>(14);
        AssertBothWays<MissionTypes>(4);
        AssertBothWays<IconTypes>(9);
        AssertBothWays<UpdateTypes>(3);
        AssertBothWays<UnitTypes>(2);
        AssertBothWays<LevelIndex>(10);
        AssertBothWays<SceneIndexes>(7);
        AssertBothWays<StatisticTypes>(8);
        AssertBothWays<PlayerTypes>(4);
        AssertBothWays<PlayerBuyingState>(3);
        AssertBothWays<SettingTypes>(5);
        AssertBothWays<BuyingTypes>(2);
        // Character numbers are the first four item types.
        for (int n = 0; n < 4; n++)
            Assert.Equal(EnumNames.NameOf<PlayerTypes>(n), EnumNames.NameOf<ItemTypes>(n));
    }

    /// <summary>
    /// The count catches a member added or removed, and the loop catches a name that does not lead
    /// back to its value.
    /// </summary>
    private static void AssertBothWays<T>(int count) where T : struct, Enum
    {
        T[] values = Enum.GetValues<T>();
        Assert.Equal(count, values.Length);
        foreach (T value in values)
        {
            Assert.True(EnumNames.TryParse(EnumNames.NameOf(value), out T back));
            Assert.Equal(value, back);
        }
    }

    [Theory]
    [InlineData(LevelIndex.Level1, 4, 7, 10)]
    [InlineData(LevelIndex.Level2, 5, 9, 14)]
    [InlineData(LevelIndex.Level3, 7, 14, 18)]
    [InlineData(LevelIndex.Level4, 7, 16, 22)]
    [InlineData(LevelIndex.Level5, 8, 18, 25)]
    [InlineData(LevelIndex.Level6, 5, 12, 18)]
    [InlineData(LevelIndex.Level7, 6, 12, 18)]
    [InlineData(LevelIndex.Level8, 6, 14, 20)]
    [InlineData(LevelIndex.Level9, 7, 14, 20)]
    [InlineData(LevelIndex.Level10, 7, 15, 25)]
    public void Mission_table_holds_each_levels_targets(LevelIndex level, int chest, int enemy, int skull)
    {
        Mission target = LevelDefinition.GetMissions(level);
        // Coin has no column in the rows above because its target is 0 in all ten levels.
        Assert.Equal((chest, enemy, skull, 0), (target.Chest, target.Enemy, target.Skull, target.Coin));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void Levels_outside_the_table_are_missing(int number)
    {
        // The cast lets an undefined level through, so the table lookup itself has to reject it.
        Assert.Throws<KeyNotFoundException>(() => LevelDefinition.GetMissions((LevelIndex)number));
    }

    [Fact]
    public void Changing_a_handed_out_target_leaves_the_table_alone()
    {
        // Each call must hand out a separate object. If the table's own were returned, the second
        // call would read 0 instead of 25.
        LevelDefinition.GetMissions(LevelIndex.Level5).Skull = 0;
        Assert.Equal(25, LevelDefinition.GetMissions(LevelIndex.Level5).Skull);
    }
}
