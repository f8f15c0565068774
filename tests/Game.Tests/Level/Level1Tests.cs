/*
 * Plays the real Level1 through a GameRig and checks what a player would meet: the managers and
 * their displays, the chosen pirate, pausing, potions, drawing order, the camera and the scenery.
 * Tests queue input on the world, step it frame by frame and then read the singletons or the
 * objects found in the world. State changes only as frames run, so input has to be followed by at
 * least one frame before it is checked. Positions are in world units, and 32 pixels make one unit.
 */
using System.Numerics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.LevelTests;

/// <summary>The first level from the real content: the shared level set-up, its map and its scenery.</summary>
public sealed class Level1Tests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts from its
    /// own loaded level and Dispose ends it.
    /// </summary>
    private readonly GameRig _rig = GameRig.Level("Level1");
    private World _world => _rig.World;

    /// <summary>The level loaded again with another pirate chosen, as after a visit to the shop.</summary>
    private void Reload(int pirate)
    {
        // The choice has to be stored before the load, since the pirate is created as part of
        // loading the level.
        UserDataManager.Instance.UpdateValueInt("CurrentPlayer", pirate, UpdateTypes.Equal);
        _world.Scenes.LoadNow("Level1");
    }

    public void Dispose() => _rig.Dispose();

    internal static string ContentRoot() => TestContent.Root;

    private void Frames(int n) => _rig.Frames(n);

    [Fact]
    public void The_level_holds_every_manager_the_game_reaches_and_its_displays_start_at_zero()
    {
        Frames(2);
        var missions = MissionManager.Instance!;
        // The first three displays show progress against Level1's targets of 4 chests, 7 enemies
        // and 10 skulls. Coins have no target, so the fourth shows a bare number.
        Assert.Equal(new[] { "0/4", "0/7", "0/10", "0" }, missions.displays.Select(d => d!.Text));
        Assert.NotNull(LevelStatusManager.Instance);
        Assert.NotNull(SceneTransitionManager.Instance);
        Assert.NotNull(ScreenShakeManager.Instance);
        Assert.NotNull(SoundManager.Instance);
        Assert.IsType<CaptainHook>(Player.Instance);
        Assert.NotNull(_world.FindFirst<CheckPointVictory>());
        Assert.NotNull(_world.FindFirst<PlayerHealthbar>());

        var potions = PotionManager.Instance!;
        Assert.Equal(new[] { "5", "5", "5" }, potions.potionTexts.Select(t => t!.Text));
        // The order is speed, health, strength, the same order as the potions at index 0, 1 and 2.
        Assert.Equal(new[] { "7", "30/30", "8" }, potions.stats.Select(t => t!.Text));
        Assert.All(potions.countdownTimers, c => Assert.False(c!.SceneObject.ActiveSelf));
        Assert.NotNull(potions.FloatingTextTemplate);

        var camera = _world.FindWithTag("MainCamera")!;
        Assert.NotNull(camera.GetComponent<CameraManager>());
        Assert.True(camera.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(110, camera.GetComponent<CameraManager>()!.rightLimit);

        Assert.False(LevelStatusManager.Instance!.pausedPopup!.ActiveSelf);
        Assert.False(LevelStatusManager.Instance.gameOverPopup!.ActiveSelf);
        Assert.False(LevelStatusManager.Instance.victoryPopup!.ActiveSelf);
        // Not on a phone: the on-screen pads stay hidden.
        Assert.False(_world.FindFirst<PlayerControlManager>(includeInactive: true)!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, typeof(CaptainHook))]
    [InlineData(1, typeof(BaldPirate))]
    [InlineData(2, typeof(CaptainClown))]
    [InlineData(3, typeof(KingHuman))]
    public void The_chosen_pirate_starts_the_level_and_the_screen_follows_it(int pirate, Type kind)
    {
        // The rig has already loaded the level once, so this second load also shows that the new
        // pirate replaces the first.
        Reload(pirate);
        Frames(60);
        var p = Player.Instance!;
        Assert.IsType(kind, p);
        // Precision 0 compares whole units, so a start about half a unit either side of 4 still
        // passes.
        Assert.Equal(4f, p.Transform.Position.X, 0);
        // Built from the pirate's own maximum, so one check serves all four kinds whatever their
        // health.
        Assert.Equal(p.maxHealth + "/" + p.maxHealth, PotionManager.Instance!.stats[1]!.Text);
        Assert.Same(p.healthbar, _world.FindFirst<PlayerHealthbar>());
    }

    /// <summary>
    /// Each row fills in just one of key and pad. The pad branch is taken only when key is null,
    /// which is what lets it read pad without a check.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, null)]
    [InlineData(null, GamepadButton.Start)]
    public void Escape_or_start_pauses_and_the_same_key_resumes(Key? key, GamepadButton? pad)
    {
        Frames(40);
        // Holds the input for one frame and releases it for another, so a second call counts as a
        // new press and not as a key still held down.
        void Press()
        {
            if (key is { } k) { _world.Input.QueueKey(k, true); Frames(1); _world.Input.QueueKey(k, false); }
            else { _world.Input.Queue(InputEvent.ButtonEvent(pad!.Value, true)); Frames(1); _world.Input.Queue(InputEvent.ButtonEvent(pad.Value, false)); }
            Frames(1);
        }
        Press();
        Assert.Equal(0, _world.Time.TimeScale);
        Assert.True(LevelStatusManager.Instance!.pausedPopup!.ActiveSelf);
        // Frames still step while the time scale is 0, which is how the second press can be read
        // at all.
        Press();
        Assert.Equal(1, _world.Time.TimeScale);
        Assert.False(LevelStatusManager.Instance.pausedPopup.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Digit1, null, 0)]
    [InlineData(Key.Digit3, null, 2)]
    [InlineData(null, GamepadButton.LeftShoulder, 0)]
    [InlineData(null, GamepadButton.RightShoulder, 1)]
    [InlineData(null, GamepadButton.North, 2)]
    public void The_number_keys_and_the_pad_drink_the_potions(Key? key, GamepadButton? pad, int potion)
    {
        Frames(40);
        var p = Player.Instance!;
        // Lowered from 30 so that a health potion has room to raise it; at full health the number
        // would not move.
        p.currentHealth = 10;
        if (key is { } k) _world.Input.QueueKey(k, true);
        else _world.Input.Queue(InputEvent.ButtonEvent(pad!.Value, true));
        Frames(2);
        var (speed, health, strength) = (p.movingSpeed, p.currentHealth, p.strength);
        // Each line compares two booleans, so it fails both when the chosen stat stays put and
        // when another one changes. For potion 1 the speed must still be 7, the health above 10
        // and the strength 8, with the counts at 5, 4, 5.
        Assert.Equal(potion == 0, speed > 7);
        Assert.Equal(potion == 1, health > 10);
        Assert.Equal(potion == 2, strength > 8);
        var texts = PotionManager.Instance!.potionTexts.Select(t => t!.Text).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == potion ? "4" : "5"), texts);
    }

    [Fact]
    public void The_pirate_stays_readable_in_water_and_the_potion_buttons_keep_off_the_floor()
    {
        Frames(2);
        var layers = _world.Service<SortingLayers>().Names.ToList();
        var water = _world.FindAll<WaterManager>().ToList();
        // Without this the loop below would pass on a level that has no water.
        Assert.NotEmpty(water);
        // The position in the list of layers is the drawing order: a lower index is drawn first
        // and so lies beneath the later ones.
        foreach (var w in water)
            foreach (var sprite in w.SceneObject.GetComponentsInChildren<SpriteRenderer>())
                Assert.True(layers.IndexOf(sprite.sortingLayerName) < layers.IndexOf("Items"), $"{sprite.Name} is drawn over the pirate");

        // The three lowest rows of the screen (pit floors, the ground at the bottom limit) stay clear.
        var potions = PotionManager.Instance!;
        var hud = potions.potionBtns.Select(b => b!.GetComponent<RectTransform>()!).Concat(potions.countdownTimers.Select(c => c!.Rect)).ToList();
        // Zero is the middle of the 360-pixel screen, which puts its bottom at -180. Three rows of
        // 32 pixels make the lowest allowed edge -84.
        Assert.All(hud, r => Assert.True(r.Rect.Min.Y >= -180 + 3 * 32, $"{r.Name} sits at {r.Rect}"));
    }

    /// <summary>The ground's height on the 360-pixel screen, counted from the top.</summary>
    private static float ScreenY(Transform camera, float y) => 180 + (camera.Position.Y - y) * 32;

    [Theory]
    [InlineData(6, 3)]    // the beach at the start
    [InlineData(50, 4)]   // the long stretch past the pit
    [InlineData(33, 5)]   // the raised ground before the pit
    public void A_jump_on_flat_ground_barely_moves_the_ground_and_running_keeps_the_pirate_near_the_centre(float x, float ground)
    {
        Frames(2);
        var camera = _world.FindWithTag("MainCamera")!.Transform;
        var p = Player.Instance!;
        // Placed slightly above the floor so the pirate drops onto it instead of starting inside
        // it.
        p.Transform.Position = new Vector3(x, ground + 0.05f, 0);
        Frames(120);
        // Taken once the camera has had 120 frames to settle. With the camera 2 units above the
        // ground this gives 180 + 64 = 244.
        var rest = ScreenY(camera, ground);
        _world.Input.QueueKey(Key.Space, true);
        Frames(1);
        _world.Input.QueueKey(Key.Space, false);
        // Both start at the resting height, so high - low is the ground's whole travel on the
        // screen, whichever way it moves first.
        float low = rest, high = rest;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            low = MathF.Min(low, ScreenY(camera, ground));
            high = MathF.Max(high, ScreenY(camera, ground));
        }
        // Proves the jump ended within the 90 frames, so the range covers the way up and the way
        // down.
        Assert.True(p.Transform.Position.Y < ground + 0.1f, "landed again");
        Assert.InRange(high - low, 0, 36);         // was 108 pixels where the camera followed freely

        _world.Input.QueueKey(Key.Right, true);
        // The camera gets 30 frames to catch up with the run before its distance is held to half a
        // unit, or 16 pixels, on each frame.
        Frames(30);
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            Assert.InRange(p.Transform.Position.X - camera.Position.X, -0.5f, 0.5f);
        }
    }

    [Fact]
    public void The_scenery_moves_with_the_camera_and_the_clouds_drift()
    {
        Frames(2);
        var sky = _world.FindObject("Sky")!;
        var clouds = _world.FindObject("Clouds near")!.GetComponent<ScrollingClouds>()!;
        var x0 = clouds.Transform.Position.X;
        var camera = _world.FindWithTag("MainCamera")!.Transform;
        Frames(60);
        // The sky must match the camera's position, while the clouds are compared with their own
        // start and need only have moved left.
        Assert.Equal(camera.Position.X, sky.Transform.Position.X, 3);
        Assert.True(clouds.Transform.Position.X < x0);
        Assert.NotNull(_world.FindFirst<WaterManager>()!._animator);
    }
}
