/*
 * Takes a CaptainHook built from its real template through winning a level, changing health, speed
 * and strength, and picking up items, then checks stores, dialogs, sounds and the health bar. Each
 * test builds its own VitalsRig and lays ground before spawning, so the settling frames end with
 * the character standing. Victory and GetHit are coroutines started through StartOnOther, while
 * the stat and item methods are plain calls whose effects are read without stepping a frame.
 */
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Vitals;

public class PlayerVictoryTests
{
    // Stored "CurrentLevel", what it becomes, the level that must be open afterwards (or null), the one that stays locked.
    public static TheoryData<int, int, string?, string> Wins => new()
    {
        { 3, 4, "Level4", "Level5" },
        { 4, 5, "Level5", "Level6" },
        { 5, 5, null, "Level6" },
        { 7, 7, null, "Level8" },
    };

    /// <summary>
    /// Row 3 to 4 opens Level4 and leaves Level5 shut. Rows 5 and 7 keep their number: five caps
    /// the advance without pulling a higher stored value down, and no level is expected to open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wins))]
    public void Victory_opens_the_next_level_up_to_five_and_writes_both_files_before_the_dialog_wait(int current, int after, string? opened, string locked)
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        UserDataManager.Instance.UpdateValueInt("CurrentLevel", current, UpdateTypes.Equal);
        // Touched before the deletes, so that a file written while the store is first set up
        // cannot pass for one written by Victory.
        _ = GameProgressManager.Instance;
        File.Delete(rig.DataDirectory + "/udata.dat");
        File.Delete(rig.DataDirectory + "/gameProgess.dat");
        // Music has to be playing here, or the later check that it stopped would prove nothing.
        rig.Sound._musicSource!.Play();
        var start = rig.Now;

        // No frame runs between this call and the checks of stores, files, flags and sounds, so
        // Victory must do all of that before its first wait.
        var checkpoint = rig.StartOnOther(p.Victory());

        Assert.Equal(after, (int)UserDataManager.Instance.GetValue("CurrentLevel"));
        if (opened is not null)
        {
            var level = GameProgressManager.Instance.GetLevelStatus(opened);
            Assert.True(level.LevelStatus);
            Assert.Equal(0, level.LevelStars);
            Assert.Equal(0, level.LevelMission.Chest + level.LevelMission.Enemy + level.LevelMission.Skull + level.LevelMission.Coin);
        }
        Assert.False(GameProgressManager.Instance.GetLevelStatus(locked).LevelStatus);
        Assert.True(File.Exists(rig.DataDirectory + "/udata.dat"));
        Assert.True(File.Exists(rig.DataDirectory + "/gameProgess.dat"));
        Assert.True(p.isVictory);
        Assert.False(p.inputEnable);
        Assert.Equal((int)Player.State.Running, rig.Anim.GetInteger("State"));
        Assert.Equal(1, rig.Plays(rig.VictoryClip));
        Assert.False(rig.Sound._musicSource.IsPlaying);

        // The dialog comes 1 s later, also when the checkpoint is gone by then.
        rig.World.Destroy(checkpoint.SceneObject);
        // At 1/60 s a frame RunUntil stops after 59 frames (0.983 s) here and after 62 (1.033 s)
        // below, one on each side of the dialog's 1 s.
        rig.RunUntil(start, 0.98f);
        Assert.False(rig.VictoryPopup.ActiveSelf);
        rig.RunUntil(start, 1.02f);
        Assert.True(rig.VictoryPopup.ActiveSelf);
    }

    /// <summary>
    /// The hit begins in the same frame as the win. Running on gives any delayed part of GetHit
    /// time to act; RunUntil returns before 3 s if the dialog freezes the game.
    /// </summary>
    [Fact]
    public void A_blow_after_the_flag_neither_hurts_nor_hands_control_back()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        rig.StartOnOther(p.Victory());
        var health = p.currentHealth;

        rig.StartOnOther(p.GetHit(p.maxHealth)); // would be lethal
        rig.RunUntil(rig.Now, 3f);

        Assert.Equal(health, p.currentHealth);
        Assert.False(p.isDead);
        Assert.False(p.inputEnable);
    }

    /// <summary>
    /// With CurrentLevel at 2 the win points at Level3, already open with three stars. Assert.Same
    /// demands the very same Level object. Had the second call run through, CurrentLevel would be 4
    /// and the clip would have played twice.
    /// </summary>
    [Fact]
    public void An_open_next_level_keeps_its_results_and_a_second_victory_does_nothing()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        UserDataManager.Instance.UpdateValueInt("CurrentLevel", 2, UpdateTypes.Equal);
        var won = new Level(true, 3, new Mission(1, 2, 3, 4));
        GameProgressManager.Instance.UpdateLevelStatus("Level3", won);

        rig.StartOnOther(p.Victory());
        rig.StartOnOther(p.Victory());

        Assert.Same(won, GameProgressManager.Instance.GetLevelStatus("Level3"));
        Assert.Equal(3, (int)UserDataManager.Instance.GetValue("CurrentLevel"));
        Assert.Equal(1, rig.Plays(rig.VictoryClip));
    }
}

public class PlayerStatTests
{
    // Start health, update type, amount: health afterwards, bar length afterwards in points of 30, drink sound.
    public static TheoryData<int, UpdateTypes, int, int, float, bool> Healths => new()
    {
        { 30, UpdateTypes.Increase, 10, 30, 30, true },     // a potion at full health: sound, nothing else
        { 25, UpdateTypes.Increase, 15, 30, 30, true },     // the bar is told 15 and stops at full
        { 5, UpdateTypes.Decrease, 10, 0, 0, false },       // the bar is told 10 and stops at empty
        { 30, UpdateTypes.Equal, 12, 12, 30, false },       // set outright, bar untouched
    };

    /// <summary>
    /// Health begins at 30 and is brought to the start value by a decrease, which plays no drink
    /// sound. In the second row 30 - 5 = 25, then 25 + 15 = 40 is cut to 30.
    /// </summary>
    [Theory]
    [MemberData(nameof(Healths))]
    public void Health_updates_clamp_and_tell_the_bar_the_amount_asked_for(int start, UpdateTypes ut, int amount, int health, float barPoints, bool sound)
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        if (start < 30) p.UpdateHealth(30 - start, UpdateTypes.Decrease);

        p.UpdateHealth(amount, ut);

        Assert.Equal(health, p.GetHealth());
        Assert.Equal(2.35f * barPoints / 30, rig.Bar.Transform.LocalScale.X, 4);
        Assert.Equal(sound ? 1 : 0, rig.Plays(rig.Potion));
    }

    /// <summary>
    /// From 7 and 8, the rises give 7 + 3 = 10 and 8 + 4 = 12, and taking 20 off gives -10 and -8.
    /// </summary>
    [Fact]
    public void Speed_and_strength_are_not_clamped_and_only_a_rise_plays_the_drink_sound()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();

        p.UpdateSpeed(3, UpdateTypes.Increase);
        p.UpdateStrength(4, UpdateTypes.Increase);
        Assert.Equal((10, 12), (p.GetSpeed(), p.GetStrength()));
        p.UpdateSpeed(20, UpdateTypes.Decrease);
        p.UpdateStrength(20, UpdateTypes.Decrease);
        Assert.Equal((-10, -8), (p.GetSpeed(), p.GetStrength()));
        p.UpdateSpeed(7, UpdateTypes.Equal);
        p.UpdateStrength(8, UpdateTypes.Equal);
        Assert.Equal((7, 8), (p.GetSpeed(), p.GetStrength()));
        Assert.Equal(2, rig.Plays(rig.Potion));
    }

    /// <summary>
    /// The expected totals follow from a fresh store of 1000 coins, 5 potions and no key. Equal
    /// file bytes before and after show that collecting saves nothing to disk.
    /// </summary>
    [Fact]
    public void Collecting_credits_the_user_data_in_memory_only_with_the_coin_sound_for_every_kind()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        var file = rig.DataDirectory + "/udata.dat";
        var saved = File.ReadAllBytes(file);

        p.CollectItem(ItemTypes.GoldenCoin, 1);
        p.CollectItem(ItemTypes.HealthPotion, 1);
        p.CollectItem(ItemTypes.ChestKey, 1);

        Assert.Equal(1001, (int)UserDataManager.Instance.GetValue("GoldenCoin"));
        Assert.Equal(6, (int)UserDataManager.Instance.GetValue("HealthPotion"));
        Assert.Equal(1, (int)UserDataManager.Instance.GetValue("ChestKey"));
        Assert.Equal(3, rig.Plays(rig.Coin));
        Assert.Equal(saved, File.ReadAllBytes(file));
    }

    /// <summary>
    /// Both asserts compare references, so a copy with the same entries would fail.
    /// </summary>
    [Fact]
    public void The_user_data_noted_at_creation_is_the_stores_own_dictionary()
    {
        using var rig = new VitalsRig();
        rig.Ground(-20, 20, 0);
        var p = rig.Spawn<CaptainHook>();
        Assert.Same(UserDataManager.UserData, p.GetTempUserData());

        UserDataManager.Instance.UpdateUserData(new Dictionary<string, object>());
        p.ResetUserData();
        Assert.Same(p.GetTempUserData(), UserDataManager.UserData);
    }
}
