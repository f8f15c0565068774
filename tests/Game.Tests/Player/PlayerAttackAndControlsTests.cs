/*
 * Drives the player's attack and its input wrapper with simulated keys and checks the results
 * frame by frame. The attack tests go through a rig holding a world, a floor and a player, count
 * plays of the swing clip and read the direction and body speed. The controls tests parse the JSON
 * description of the bindings, then build the wrapper on a bare world and follow queued keys
 * through a frame into the receiver's callbacks. The Expected table links the two halves: its
 * order is compared with both the JSON and the wrapper.
 */
using System.Text.Json;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.PlayerTests;

/// <summary>
/// Two rules meet here: an attack on the ground clears the running direction while one in the air
/// leaves it, and swings are at least half a second of game time apart.
/// </summary>
public class PlayerAttackTests
{
    [Fact]
    public void An_attack_on_the_ground_stops_the_run_until_the_next_move_report()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        // Right stays down from here until the explicit release below, so the zero direction after
        // the attack cannot come from letting go of the key.
        rig.Key(Key.Right, true, frames: 10);
        rig.Tap(Key.J);
        Assert.Equal(0f, p.dirX);
        // Sixty frames with the key held show that the direction is set by key reports and is not
        // polled: a per-frame read of the key would start the run again.
        rig.Frames(60);
        Assert.Equal(0f, rig.Velocity.X, 3);   // the key is still held, the player stands
        // Only a change of the key makes a new move report, hence the release before the second
        // press. The run then returns to its full speed of 7.
        rig.Key(Key.Right, false);
        rig.Key(Key.Right, true, frames: 3);
        Assert.Equal(7f, rig.Velocity.X, 3);
    }

    [Fact]
    public void An_attack_in_the_air_keeps_the_direction()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        var p = rig.SpawnStanding(0, 0);
        rig.Key(Key.Right, true);
        rig.Tap(Key.Space);
        // The feet must be well clear of the floor before the attack. Ground within one unit still
        // counts as near for landing, so 1.5 leaves no doubt that this is the airborne case.
        rig.Until(() => rig.PlayerBounds.Min.Y > 1.5f);
        rig.Tap(Key.J);
        Assert.Equal(1, rig.Plays(rig.Swing));
        Assert.Equal(1f, p.dirX);
        Assert.Equal(7f, rig.Velocity.X, 3);
    }

    [Fact]
    public void Attacks_are_spaced_by_the_attack_rate_and_the_first_is_always_allowed()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        // The player is spawned without the standing helper, so the first tap comes before half a
        // second of play has passed. A last-attack time that started at zero would refuse it.
        rig.Spawn(0, 0.02f);
        rig.Tap(Key.J);                 // at once, in the level's first frames
        Assert.Equal(1, rig.Plays(rig.Swing));
        rig.Frames(20);                 // about 0.37 s after it
        rig.Tap(Key.J);
        Assert.Equal(1, rig.Plays(rig.Swing));
        // The refused tap must not restart the interval. If it did, this third tap, only ten
        // frames later, would be refused as well and the count would stay at 1.
        rig.Frames(10);                 // past 0.5 s
        rig.Tap(Key.J);
        Assert.Equal(2, rig.Plays(rig.Swing));
        // The real animator takes the trigger in the frame it is set: the attack clip plays.
        Assert.Equal("Attack", rig.Player.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void Attack_spacing_stands_still_while_the_game_is_frozen()
    {
        using var rig = new PlayerRig();
        rig.Ground(-20, 20, 0);
        rig.SpawnStanding(0, 0);
        rig.Tap(Key.J);
        // At scale 0 the frames go on but game time does not. The 120 frames would far exceed the
        // half second if spacing were measured in frames or real time, and the second tap would
        // swing.
        rig.World.Time.TimeScale = 0;
        rig.Frames(120);
        // Time runs again before the tap, so the refusal is due to the spacing and not to the
        // freeze itself.
        rig.World.Time.TimeScale = 1;
        rig.Tap(Key.J);
        Assert.Equal(1, rig.Plays(rig.Swing));
    }
}

public class PlayerControlsTests
{
    // Name, id, path, action, composite, part of composite: the description's ten bindings.
    private static readonly (string Name, string Id, string Path, string Action, bool Composite, bool Part)[] Expected =
    {
        ("", "5bb725c9-1122-4c67-aa4e-ccdeb74265e0", "<Keyboard>/space", "Jump", false, false),
        ("", "30ba2a2c-5f16-474b-8c75-a7ce07de2f37", "<Keyboard>/upArrow", "Jump", false, false),
        ("", "30c53fc9-d594-4944-8cee-b8d05fca128c", "<Keyboard>/k", "Jump", false, false),
        ("", "875b7dc5-ca66-4bed-b7ef-a38905cd4e73", "<Keyboard>/j", "Attack", false, false),
        ("Horizontal", "bf943f9f-0f3b-44ec-bf33-2dcee6df7fb5", "1DAxis", "Move", true, false),
        ("negative", "975436d8-b9c7-4b4a-980a-554dfb6c3515", "<Keyboard>/leftArrow", "Move", false, true),
        ("positive", "9ea4b3b4-e473-494a-8b6b-d917b7d87485", "<Keyboard>/rightArrow", "Move", false, true),
        ("Horizontal AD", "f6a7d9fe-dc51-435a-8b4f-c16c6af06938", "1DAxis", "Move", true, false),
        ("negative", "e397b8d9-70dd-42dd-bfde-9d2a3b7b2b5a", "<Keyboard>/a", "Move", false, true),
        ("positive", "650acb5f-43a6-4c7e-9bd9-67fdb51819b5", "<Keyboard>/d", "Move", false, true),
    };

    /// <summary>
    /// Property names are compared as sequences in document order, so an added, missing or
    /// reordered property fails as surely as a changed value.
    /// </summary>
    [Fact]
    public void The_description_holds_the_map_the_three_actions_and_the_ten_bindings()
    {
        // The elements read below are views into this document and become unusable once it is
        // disposed, so it has to live until the last assertion.
        using var doc = JsonDocument.Parse(PlayerControls.Description);
        var root = doc.RootElement;
        Assert.Equal(new[] { "name", "maps", "controlSchemes" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("PlayerControls", root.GetProperty("name").GetString());
        Assert.Equal(0, root.GetProperty("controlSchemes").GetArrayLength());
        var map = root.GetProperty("maps")[0];
        Assert.Equal("Player", map.GetProperty("name").GetString());
        Assert.Equal("f7ff594c-7c3b-4f8f-976f-7fb7a64d431e", map.GetProperty("id").GetString());

        var actions = map.GetProperty("actions").EnumerateArray().ToList();
        Assert.Equal(new[] { "Move", "Jump", "Attack" }, actions.Select(a => a.GetProperty("name").GetString()));
        Assert.Equal(new[] { "18cab6a0-8cc8-4687-a797-d1f241a8e51b", "647bcaa1-a27a-43f6-8b8f-260727f77f80", "0c7e7754-ccef-4ed3-84ec-6abd34be026d" },
            actions.Select(a => a.GetProperty("id").GetString()));
        // Move alone has a parameter on its press. The callback test below shows Move performed a
        // second time, with value 0, when its key is released.
        Assert.Equal(new[] { "Press(behavior=2)", "Press", "Press" }, actions.Select(a => a.GetProperty("interactions").GetString()));
        foreach (var a in actions)
        {
            Assert.Equal(new[] { "name", "type", "id", "expectedControlType", "processors", "interactions", "initialStateCheck" }, a.EnumerateObject().Select(p => p.Name));
            Assert.Equal("Button", a.GetProperty("type").GetString());
            Assert.Equal("Button", a.GetProperty("expectedControlType").GetString());
            Assert.Equal("", a.GetProperty("processors").GetString());
            Assert.False(a.GetProperty("initialStateCheck").GetBoolean());
        }

        var bindings = map.GetProperty("bindings").EnumerateArray().ToList();
        // Checking the count first keeps Expected[i] in range in the loop and catches a surplus
        // binding.
        Assert.Equal(Expected.Length, bindings.Count);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            Assert.Equal(new[] { "name", "id", "path", "interactions", "processors", "groups", "action", "isComposite", "isPartOfComposite" }, b.EnumerateObject().Select(p => p.Name));
            var e = Expected[i];
            // Position matters: a composite row such as Horizontal is followed by its negative and
            // positive parts, so rows are matched by index and not looked up by id.
            Assert.Equal((e.Name, e.Id, e.Path, e.Action, e.Composite, e.Part),
                (b.GetProperty("name").GetString(), b.GetProperty("id").GetString(), b.GetProperty("path").GetString(), b.GetProperty("action").GetString(),
                 b.GetProperty("isComposite").GetBoolean(), b.GetProperty("isPartOfComposite").GetBoolean()));
            Assert.Equal("", b.GetProperty("interactions").GetString());
            Assert.Equal("", b.GetProperty("processors").GetString());
            Assert.Equal("", b.GetProperty("groups").GetString());
        }
    }

    [Fact]
    public void The_wrapper_finds_its_actions_and_keeps_the_description_bindings_first()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        using var controls = new PlayerControls(world);
        Assert.Equal("Move", controls.Player.Move.Name);
        Assert.Equal("Jump", controls.Player.Jump.Name);
        Assert.Equal("Attack", controls.Player.Attack.Name);
        // Same instance, not just an equal map: enabling through the wrapper and looking the map
        // up in the asset act on one object.
        Assert.Same(controls.Player.Get(), controls.asset.FindActionMap("Player"));
        // Bindings of the gamepad group are left out, and the remaining ids must equal the ten
        // expected ones in number and order.
        var described = controls.bindings.Where(b => b.Groups != PlayerControls.GamepadGroup).Select(b => b.Id);
        Assert.Equal(Expected.Select(e => e.Id), described);
        Assert.Equal(3, controls.Count());
        // A new wrapper starts disabled, so its owner has to call Enable before keys are reported.
        Assert.False(controls.Player.enabled);
        controls.Enable();
        Assert.True(controls.Player.enabled);
    }

    /// <summary>
    /// Writes every callback into one list, so a test can compare the order across actions. Move
    /// also records its value, which tells a press (1) from a release (0).
    /// </summary>
    private sealed class Receiver : PlayerControls.IPlayerActions
    {
        public readonly List<string> Calls = new();
        public void OnMove(CallbackContext c) => Calls.Add($"Move {c.phase} {c.ReadValue<float>()}");
        public void OnJump(CallbackContext c) => Calls.Add($"Jump {c.phase}");
        public void OnAttack(CallbackContext c) => Calls.Add($"Attack {c.phase}");
    }

    [Fact]
    public void Set_callbacks_moves_every_report_to_the_new_receiver()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        var controls = new PlayerControls(world);
        controls.Enable();
        var first = new Receiver();
        var second = new Receiver();
        controls.Player.SetCallbacks(first);
        // The second call replaces the first receiver instead of adding to it; otherwise the first
        // list would fill too.
        controls.Player.SetCallbacks(second);
        world.Input.QueueKey(Key.D, true);
        world.Input.QueueKey(Key.J, true);
        // Queued keys are handled when a frame runs. D and J go down in this one and are reported
        // in the order they were queued.
        world.Frame(1f / 60f);
        world.Input.QueueKey(Key.D, false);
        world.Frame(1f / 60f);
        Assert.Empty(first.Calls);
        Assert.Equal(new[] { "Move Started 1", "Move Performed 1", "Attack Started", "Attack Performed", "Move Performed 0" }, second.Calls);
        // Null detaches the receiver without putting another in its place, so the release of J
        // leaves the list at its five entries.
        controls.Player.SetCallbacks(null);
        world.Input.QueueKey(Key.J, false);
        world.Frame(1f / 60f);
        Assert.Equal(5, second.Calls.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_on_screen_panel_shows_only_where_touch_is_used(bool touch, bool shown)
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        // The touch flag is set before the panel's component exists, and one frame then runs so
        // the component can decide whether its own object stays active.
        world.Input.TouchUsed = touch;
        var panel = world.CreateObject("Controls");
        panel.AddComponent<EnablePlayerControls>();
        world.Frame(1f / 60f);
        Assert.Equal(shown, panel.ActiveSelf);
    }
}
