/*
 * Checks the options store and the control bindings without loading a scene: what is written and
 * read back, what a damaged or partial file turns into, which bindings are refused, and how a
 * remap or the shake setting acts on a running world. NewWorld points a world at the test's own
 * temporary folder, so two worlds made in turn share one options file. xUnit creates a new
 * instance for each test case, which gives each case a fresh folder that Dispose tries to remove.
 */
using Buccaneer.Engine;

namespace Buccaneer.Game.Tests;

public sealed class OptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bi-options-").FullName;

    public void Dispose()
    {
        // A file still held open can make the delete throw IOException; the folder is then left
        // behind so that cleaning up doesn't fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string OptionsFile => Path.Combine(_dir, GameOptions.FileName);

    private World NewWorld() => new(new WorldOptions { RethrowExceptions = true, DataDirectory = _dir });

    [Fact]
    public void Options_survive_a_save_and_a_file_that_lacks_a_field_keeps_its_default()
    {
        using (var world = NewWorld())
        {
            var o = OptionsStore.Current(world);
            o.Shake = ShakeStrength.Half;
            o.WholeNumberScaling = false;
            Assert.Null(ControlBindings.BindKey(o, ControlAction.Jump, Key.L));
            OptionsStore.Save(world);
        }
        // A second world on the same folder has to get Half, false and Key.L back from the file.
        // PauseOnFocusLoss was not touched and must still be true.
        using (var world = NewWorld())
        {
            var o = OptionsStore.Current(world);
            Assert.Equal(ShakeStrength.Half, o.Shake);
            Assert.False(o.WholeNumberScaling);
            Assert.Equal(new[] { Key.L }, ControlBindings.Keys(o, ControlAction.Jump));
            Assert.True(o.PauseOnFocusLoss);
        }
        // The file names one field. The others, bindings included, have to take their defaults and
        // not false or empty.
        File.WriteAllText(OptionsFile, """{ "shake": "Off" }""");
        var partial = OptionsStore.Load(_dir, new DebugLog());
        Assert.Equal(ShakeStrength.Off, partial.Shake);
        Assert.True(partial.WholeNumberScaling);
        Assert.Equal(ControlBindings.DefaultKeys(ControlAction.Jump), ControlBindings.Keys(partial, ControlAction.Jump));
    }

    /// <summary>
    /// The cases are broken JSON, an enum name that does not exist, a number where a name belongs,
    /// a JSON null, and a number where a list of keys belongs. Any one of them rejects the whole
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "shake": "Sideways" }""")]
    [InlineData("""{ "shake": 7 }""")]
    [InlineData("null")]
    [InlineData("""{ "keyboard": { "Jump": 3 } }""")]
    public void A_damaged_options_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        File.WriteAllText(OptionsFile, text);
        var log = new DebugLog();
        var o = OptionsStore.Load(_dir, log);
        Assert.Equal(ShakeStrength.Full, o.Shake);
        Assert.False(File.Exists(OptionsFile));
        // The damaged text survives under a new name, in exactly one copy and unchanged, so its
        // contents can still be recovered.
        var aside = Assert.Single(Directory.GetFiles(_dir, GameOptions.FileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("kept as"));
    }

    [Fact]
    public void Unknown_keys_in_a_binding_fall_back_to_the_defaults()
    {
        // An unknown key name is milder than a wrong type: the file is accepted, Jump goes back to
        // its defaults and Attack keeps F.
        File.WriteAllText(OptionsFile, """{ "keyboard": { "Jump": ["NoSuchKey"], "Attack": ["F"] } }""");
        var o = OptionsStore.Load(_dir, new DebugLog());
        Assert.Equal(ControlBindings.DefaultKeys(ControlAction.Jump), ControlBindings.Keys(o, ControlAction.Jump));
        Assert.Equal(new[] { Key.F }, ControlBindings.Keys(o, ControlAction.Attack));
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_and_named()
    {
        var o = new GameOptions();
        // BindKey answers with the action that already holds the key and leaves the bindings as
        // they were, or with null when the key was bound. BindButton reports a clash in the same
        // way, here South held by Jump.
        Assert.Equal(ControlAction.Attack, ControlBindings.BindKey(o, ControlAction.Jump, Key.J));
        Assert.Equal(ControlBindings.DefaultKeys(ControlAction.Jump), ControlBindings.Keys(o, ControlAction.Jump));
        Assert.Equal(ControlAction.Jump, ControlBindings.BindButton(o, ControlAction.Pause, GamepadButton.South));
        Assert.Null(ControlBindings.BindKey(o, ControlAction.Jump, Key.L));
        ControlBindings.ResetToDefaults(o);
        Assert.Equal(ControlBindings.DefaultKeys(ControlAction.Jump), ControlBindings.Keys(o, ControlAction.Jump));
    }

    private sealed class Calls : PlayerControls.IPlayerActions
    {
        public readonly List<string> Seen = new();
        public void OnMove(CallbackContext c) { if (c.performed) Seen.Add($"Move {c.ReadValue<float>()}"); }
        public void OnJump(CallbackContext c) { if (c.performed) Seen.Add("Jump"); }
        public void OnAttack(CallbackContext c) { if (c.performed) Seen.Add("Attack"); }
    }

    [Fact]
    public void Remapped_keys_drive_the_player_and_the_old_ones_stop()
    {
        using var world = NewWorld();
        var o = OptionsStore.Current(world);
        ControlBindings.BindKey(o, ControlAction.Jump, Key.L);
        ControlBindings.BindKey(o, ControlAction.MoveLeft, Key.Q);
        ControlBindings.BindButton(o, ControlAction.Jump, GamepadButton.North);
        using var controls = new PlayerControls(world);
        var calls = new Calls();
        controls.Player.SetCallbacks(calls);
        controls.Enable();
        // Space and A have lost their actions and add nothing. L gives Jump, Q gives Move -1 when
        // pressed and Move 0 when released, and J gives Attack. In the last frame South is no
        // longer bound to Jump, so North alone adds the closing entry.
        foreach (var key in new[] { Key.Space, Key.L, Key.A, Key.Q, Key.J })
        {
            world.Input.QueueKey(key, true);
            world.Frame(1f / 60f);
            world.Input.QueueKey(key, false);
            world.Frame(1f / 60f);
        }
        world.Input.Queue(InputEvent.ButtonEvent(GamepadButton.South, true));
        world.Input.Queue(InputEvent.ButtonEvent(GamepadButton.North, true));
        world.Frame(1f / 60f);
        Assert.Equal(new[] { "Jump", "Move -1", "Move 0", "Attack", "Jump" }, calls.Seen);
    }

    [Fact]
    public void A_remapped_potion_key_presses_the_potion_button_and_the_old_key_does_not()
    {
        using var world = NewWorld();
        ControlBindings.BindKey(OptionsStore.Current(world), ControlAction.SpeedPotion, Key.Q);
        OptionsStore.Apply(world);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var potion = world.CreateObject("Speed");
        potion.Transform.SetParent(canvas.Transform, false);
        var button = potion.AddComponent<Button>();
        // The button's own list stays at Digit1; the applied options make Q stand for it and stop
        // Digit1 from pressing it.
        button.shortcutKeys = new[] { Key.Digit1 };
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        world.Frame(1f / 60f);
        world.Input.QueueKey(Key.Digit1, true);
        world.Frame(1f / 60f);
        Assert.Equal(0, clicks);
        world.Input.QueueKey(Key.Q, true);
        world.Frame(1f / 60f);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(ShakeStrength.Off, 0f)]
    [InlineData(ShakeStrength.Half, 0.5f)]
    [InlineData(ShakeStrength.Full, 1f)]
    public void The_shake_option_scales_every_shake(ShakeStrength strength, float scale)
    {
        using var world = NewWorld();
        OptionsStore.Current(world).Shake = strength;
        var cam = world.CreateObject("Camera");
        var shake = cam.AddComponent<ScreenShakeManager>();
        shake.StartShake(0.5f, 0.2f);
        // Half turns the requested force of 0.2 into 0.1, and Off turns it into 0.
        Assert.Equal(0.2f * scale, shake.shakeForce, 5);
    }
}
