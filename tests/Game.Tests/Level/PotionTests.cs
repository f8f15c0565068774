/*
 * Drives a PotionManager over a real CaptainHook standing on flat ground. The constructor makes
 * the player, then each test calls Potions to store the counts and build the HUD, and clicks
 * buttons while the rig's clock runs. A click spends one potion, applies its effect, shows a
 * floating text and starts a countdown, and a further click is ignored until that countdown ends.
 * The speed and attack boosts are then taken back. The tests compare the player, the labels and
 * the stored user data, which do not always change together.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;
using Buccaneer.Game.Tests.Vitals;

namespace Buccaneer.Game.Tests.LevelTests;

/// <summary>The potion buttons, counts, stats and countdowns over a real player.</summary>
public sealed class PotionTests : IDisposable
{
    private readonly VitalsRig _rig = new();
    /// <summary>
    /// Null until Potions runs, as are the arrays below; a test has to call it before it touches
    /// any of them.
    /// </summary>
    private PotionManager _potions = null!;
    private Button[] _buttons = null!;
    private Label[] _counts = null!;
    private Label[] _stats = null!;
    private Image[] _countdowns = null!;

    public PotionTests()
    {
        _rig.Ground(-20, 20, 0);
        _rig.Spawn<CaptainHook>();
    }

    public void Dispose() => _rig.Dispose();

    private World World => _rig.World;
    private Player Player => _rig.Player;

    /// <summary>
    /// The counts go into the user data before the manager is built, because its labels take their
    /// first numbers from there. The frame at the end lets the new objects start before a test
    /// looks at them.
    /// </summary>
    private void Potions(int speed, int health, int attack)
    {
        var users = UserDataManager.Instance;
        users.UpdateValueInt("SpeedPotion", speed, UpdateTypes.Equal);
        users.UpdateValueInt("HealthPotion", health, UpdateTypes.Equal);
        users.UpdateValueInt("AttackPotion", attack, UpdateTypes.Equal);
        _potions = Build();
        _rig.Frames(1);
    }

    /// <summary>
    /// Makes a complete new HUD and points the button, label and image fields at it. A test that
    /// builds twice must keep its own references to the first set.
    /// </summary>
    private PotionManager Build()
    {
        // AddComponent has to make the manager before its arrays can be filled, so creation and
        // wiring share one construction scope.
        using (World.BeginConstruction())
        {
            var canvas = World.CreateObject("HUD");
            canvas.AddComponent<Canvas>();
            T Ui<T>(string name) where T : Component, new()
            {
                var o = World.CreateObject(name, canvas.Transform);
                o.AddComponent<RectTransform>();
                return o.AddComponent<T>();
            }
            // Speed, health, attack is the order of all four arrays, so one index picks the
            // button, count, stat and countdown of the same potion.
            _buttons = new[] { "Speed", "Health", "Attack" }.Select(n => { var b = Ui<Image>(n + "Potion").SceneObject.AddComponent<Button>(); return b; }).ToArray();
            _counts = Enumerable.Range(0, 3).Select(i => Ui<Label>("Count" + i)).ToArray();
            _stats = Enumerable.Range(0, 3).Select(i => Ui<Label>("Stat" + i)).ToArray();
            // The timer sits on the same object as its ring, so hiding that object hides both.
            _countdowns = Enumerable.Range(0, 3).Select(i =>
            {
                var img = Ui<Image>("Countdown" + i);
                img.fillMethod = FillMethod.Radial;
                img.SceneObject.AddComponent<CountdownTimer>();
                return img;
            }).ToArray();
            var m = World.CreateObject("Potions").AddComponent<PotionManager>();
            m.potionBtns = _buttons;
            m.potionTexts = _counts;
            m.stats = _stats;
            m.countdownTimers = _countdowns;
            m.FloatingTextTemplate = _rig.TextTemplate;
            return m;
        }
    }

    private string[] Texts() => _rig.Texts.Select(t => t.textValue!.GetComponent<TextMesh>()!.Text).ToArray();

    /// <summary>
    /// Reads the user data and not the label, because the two can differ: InscreaseQuantity raises
    /// only the label.
    /// </summary>
    private static int Stored(string key) => (int)UserDataManager.Instance.GetValue(key);

    [Fact]
    public void The_manager_shows_the_stored_counts_and_the_players_stats()
    {
        Potions(2, 3, 4);
        Assert.Equal(new[] { "2", "3", "4" }, _counts.Select(l => l.Text));
        Assert.Equal(new[] { "7", "30/30", "8" }, _stats.Select(l => l.Text));
        // In seconds for speed, health and attack; the timed tests below step to just before and
        // just after these ends.
        Assert.Equal((20, 5, 15), (_potions.speedCountdownTimer!.Duration, _potions.healthountdownTimer!.Duration, _potions.attackCountdownTimer!.Duration));
        Assert.All(_countdowns, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_speed_potion_runs_its_whole_twenty_seconds_once()
    {
        Potions(2, 0, 0);
        _buttons[0].Click();
        Assert.Equal(9, Player.movingSpeed);
        Assert.Equal("9", _stats[0].Text);
        Assert.Equal("1", _counts[0].Text);
        Assert.Equal(1, Stored("SpeedPotion"));
        Assert.Equal(new[] { "+2" }, Texts());
        var text = _rig.Texts.Single();
        Assert.Equal(Player.Transform.Position.X + 1.5f, text.Transform.Position.X, 4);
        Assert.Equal(new Color(50 / 255f, 50 / 255f, 200 / 255f, 1), text.textValue!.GetComponent<TextMesh>()!.Color);
        Assert.Equal(1, _rig.Plays(_rig.Potion));
        Assert.True(_countdowns[0].SceneObject.ActiveSelf);

        // RunUntil is given the present time and a span, so this moves on ten seconds from here.
        _rig.RunUntil(_rig.Now, 10f);
        _buttons[0].Click(); // a second press during the boost is ignored
        Assert.Equal(9, Player.movingSpeed);
        Assert.Equal("1", _counts[0].Text);

        // 10 + 9.9 leaves the boost 0.1 s short of its 20, and the next 0.2 s crosses the end. Had
        // the ignored press restarted it, the speed would still be 9 after that.
        _rig.RunUntil(_rig.Now, 9.9f);
        Assert.Equal(9, Player.movingSpeed);
        _rig.RunUntil(_rig.Now, 0.2f);
        Assert.Equal(7, Player.movingSpeed);
        Assert.Equal("7", _stats[0].Text);
        Assert.Contains("-2", Texts());
        Assert.False(_potions.isBoostSpeed);
        Assert.False(_countdowns[0].SceneObject.ActiveSelf);
        Assert.Equal(1, _rig.Plays(_rig.Potion)); // taking it back is silent

        // The button works again once the boost is over, and this spends the last potion.
        _buttons[0].Click();
        Assert.Equal(9, Player.movingSpeed);
        Assert.Equal("0", _counts[0].Text);
    }

    [Fact]
    public void Without_a_potion_of_a_kind_its_button_does_nothing()
    {
        Potions(0, 0, 0);
        foreach (var b in _buttons) b.Click();
        Assert.Equal((7, 30, 8), (Player.movingSpeed, Player.currentHealth, Player.strength));
        Assert.Empty(Texts());
        Assert.Equal(new[] { "0", "0", "0" }, _counts.Select(l => l.Text));
        Assert.Equal(0, Stored("HealthPotion"));
        Assert.Equal(0, _rig.Plays(_rig.Potion));
    }

    [Fact]
    public void A_health_potion_at_full_health_is_still_used_and_blocks_the_next_for_five_seconds()
    {
        Potions(0, 2, 0);
        _buttons[1].Click();
        // The health is capped at its maximum of 30, yet the floating text still shows the
        // potion's full 15.
        Assert.Equal(30, Player.currentHealth);
        Assert.Equal("30/30", _stats[1].Text);
        Assert.Equal(new[] { "+15" }, Texts());
        Assert.Equal("1", _counts[1].Text);
        Assert.Equal(1, Stored("HealthPotion"));
        Assert.Equal(1, _rig.Plays(_rig.Potion));
        Assert.Equal(2.35f, _rig.Bar.Transform.LocalScale.X, 4);

        // 4.9 s is just inside the five-second block, so this click must not spend a potion; 0.2 s
        // later the block has ended.
        _rig.RunUntil(_rig.Now, 4.9f);
        _buttons[1].Click();
        Assert.Equal("1", _counts[1].Text);
        Assert.True(_countdowns[1].SceneObject.ActiveSelf);
        _rig.RunUntil(_rig.Now, 0.2f);
        Assert.False(_countdowns[1].SceneObject.ActiveSelf);
        Assert.False(_potions.isBoostHealth);
        _buttons[1].Click();
        Assert.Equal("0", _counts[1].Text);
    }

    [Fact]
    public void Speed_and_attack_boosts_together_each_take_back_their_own()
    {
        Potions(1, 0, 1);
        _buttons[0].Click();
        _rig.RunUntil(_rig.Now, 1f);
        _buttons[2].Click();
        Assert.Equal((9, 11), (Player.movingSpeed, Player.strength));
        Assert.Equal("11", _stats[2].Text);
        // Sorted, so the test does not depend on the order in which the rig lists its texts.
        Assert.Equal(new[] { "+2", "+3" }, Texts().Order());

        _rig.RunUntil(_rig.Now, 15.1f); // attack ends at 16 s, speed still runs
        Assert.Equal((9, 8), (Player.movingSpeed, Player.strength));
        // The clock stands at 16.1 s, and four more seconds reach 20.1, just past the end of the
        // speed boost. Its end takes off 2 and leaves the strength at the 8 it had already
        // returned to.
        _rig.RunUntil(_rig.Now, 4f);
        Assert.Equal((7, 8), (Player.movingSpeed, Player.strength));
    }

    [Fact]
    public void A_paused_game_holds_the_boost_and_its_countdown()
    {
        Potions(1, 0, 0);
        _buttons[0].Click();
        _rig.RunUntil(_rig.Now, 2.5f);
        var fill = _countdowns[0].fillAmount;
        World.Time.TimeScale = 0;
        // 1800 frames are thirty seconds at sixty a second, longer than the whole boost, so a
        // timer that ignored the time scale would have run out here.
        _rig.Frames(60 * 30);
        Assert.Equal(9, Player.movingSpeed);
        Assert.Equal(fill, _countdowns[0].fillAmount);
        World.Time.TimeScale = 1;
        // 2.5 s before the pause and 17.6 s after it make 20.1 s of game time.
        _rig.RunUntil(_rig.Now, 17.6f);
        Assert.Equal(7, Player.movingSpeed);
    }

    [Fact]
    public void A_dead_player_drinks_nothing()
    {
        Potions(1, 1, 1);
        // Only the flag is set and the health stays full, so the refusal can come from nothing but
        // isDead.
        Player.isDead = true;
        foreach (var b in _buttons) b.Click();
        Assert.Equal(new[] { "1", "1", "1" }, _counts.Select(l => l.Text));
        Assert.Empty(Texts());
    }

    [Fact]
    public void A_picked_up_potion_raises_its_count_at_once_without_touching_the_user_data()
    {
        Potions(1, 1, 1);
        _potions.InscreaseQuantity(ItemTypes.AttackPotion);
        // A coin is not a potion, so this call must leave all three labels alone.
        _potions.InscreaseQuantity(ItemTypes.GoldenCoin);
        Assert.Equal(new[] { "1", "1", "2" }, _counts.Select(l => l.Text));
        Assert.Equal(1, Stored("AttackPotion"));
        // Likewise for taking away: a skull is no potion, and its stored amount has to stay at
        // 250.
        _potions.DescreaseQuantity(ItemTypes.GoldenSkull);
        Assert.Equal(250, Stored("GoldenSkull"));
    }

    [Fact]
    public void A_second_manager_stays_inert_and_wires_no_buttons()
    {
        Potions(3, 0, 0);
        // Kept because Build replaces the fields with the second HUD's objects.
        var first = _potions;
        var firstButton = _buttons[0];
        var second = Build();
        // The first manager stays the instance here, unlike MissionManager, where the latest one
        // takes over.
        Assert.Same(first, PotionManager.Instance);
        Assert.True(second.IsInert);
        _buttons[0].Click(); // the second manager's own speed button
        Assert.Equal(7, Player.movingSpeed);
        firstButton.Click();
        Assert.Equal(9, Player.movingSpeed);
    }

    [Fact]
    public void A_twenty_second_countdown_starts_full_steps_down_each_second_then_hides_and_the_next_starts_full_again()
    {
        Potions(2, 0, 0);
        var image = _countdowns[0];
        // A part-empty ring left from before, so the check for 1 below shows that the start
        // refills it.
        image.fillAmount = 0.3f;
        // The second round starts from the empty ring the first one left, with the second of the
        // two potions.
        for (int potion = 0; potion < 2; potion++)
        {
            _buttons[0].Click();
            _rig.RunUntil(_rig.Now, 0.5f);
            Assert.Equal(1f, image.fillAmount); // the first second shows a full ring, whatever was left
            // 1.05 s after the click one whole second has passed, so 19 of 20 parts remain.
            _rig.RunUntil(_rig.Now, 0.55f);
            Assert.Equal(19f / 20f, image.fillAmount, 5);
            // At 19.05 s one part is left, and the step to 20.05 s empties the ring and hides it.
            _rig.RunUntil(_rig.Now, 18f);
            Assert.Equal(1f / 20f, image.fillAmount, 5);
            Assert.True(image.SceneObject.ActiveSelf);
            _rig.RunUntil(_rig.Now, 1f);
            Assert.Equal(0f, image.fillAmount);
            Assert.False(image.SceneObject.ActiveSelf);
            // A margin past the end, since a click during the boost would be ignored and the next
            // round would never start.
            _rig.RunUntil(_rig.Now, 0.5f);     // the boost itself ends with the countdown
        }
        Assert.Equal("0", _counts[0].Text);
    }
}
