/*
 * Checks input actions from their JSON description to the reports listeners receive. Keys, stick,
 * gamepad button and pointer events are queued on the world's input, and a frame then turns them
 * into performed calls on the actions bound to them. Most tests use a shared rig that records Move
 * values and counts Jump reports, so each assertion compares the full history and catches extra
 * reports as well as missing ones. The last tests cover a listener that throws and descriptions
 * that must be refused.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class InputActionTests
{
    /// <summary>
    /// Jump is a plain Press with two keys, while Move's behavior=2 makes it report on release as
    /// well. Move has two axis composites, and each negative or positive part belongs to the
    /// composite listed above it, so the order of the bindings matters.
    /// </summary>
    private const string Description = """
    {
      "name": "Test",
      "maps": [ {
        "name": "Player", "id": "m1",
        "actions": [
          { "name": "Move", "type": "Button", "id": "a1", "expectedControlType": "Button", "processors": "", "interactions": "Press(behavior=2)", "initialStateCheck": false },
          { "name": "Jump", "type": "Button", "id": "a2", "expectedControlType": "Button", "processors": "", "interactions": "Press", "initialStateCheck": false }
        ],
        "bindings": [
          { "name": "", "id": "b1", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
          { "name": "", "id": "b2", "path": "<Keyboard>/k", "interactions": "", "processors": "", "groups": "", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
          { "name": "Horizontal", "id": "b3", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
          { "name": "negative", "id": "b4", "path": "<Keyboard>/leftArrow", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
          { "name": "positive", "id": "b5", "path": "<Keyboard>/rightArrow", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
          { "name": "Horizontal AD", "id": "b6", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
          { "name": "negative", "id": "b7", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true },
          { "name": "positive", "id": "b8", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": false, "isPartOfComposite": true }
        ]
      } ],
      "controlSchemes": []
    }
    """;

    /// <summary>
    /// Loads the description into a new world and listens before enabling, so no report is missed.
    /// Disposing it disposes the world.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly World World = TestWorld.Make();
        public readonly InputActionAsset Asset;
        public readonly List<float> Moves = new();
        public int Jumps;

        public Rig()
        {
            Asset = InputActionAsset.FromJson(Description, World);
            Asset.FindAction("Move", true)!.performed += c => Moves.Add(c.ReadValue<float>());
            Asset.FindAction("Jump", true)!.performed += _ => Jumps++;
            Asset.Enable();
        }

        /// <summary>
        /// Queuing alone reports nothing; the frame run here handles the event, so its reports are
        /// recorded by the time this returns.
        /// </summary>
        public void Key(Key k, bool down)
        {
            World.Input.QueueKey(k, down);
            World.Frame(1f / 60f);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_first_press_of_each_key_makes_no_garbage()
    {
        using var rig = new Rig();
        // Room for all the reports to come, so that growth of the test's own list is not counted
        // as garbage.
        rig.Moves.Capacity = 64;
        // One press and release beforehand keeps one-time costs of the shared path out of the
        // measurement. The keys measured below are still pressed for the first time.
        rig.Key(Key.Space, true);
        rig.Key(Key.Space, false);
        var keys = new[] { Key.K, Key.A, Key.D, Key.Left, Key.Right };

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var k in keys)
        {
            rig.Key(k, true);
            rig.Key(k, false);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One jump from Space and one from K; the other four keys drive Move.
        Assert.Equal(2, rig.Jumps);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.D, 1f)]
    public void Move_reports_the_axis_value_on_press_and_zero_on_release(Key key, float expected)
    {
        using var rig = new Rig();
        rig.Key(key, true);
        // Holding the key for more frames must add no reports.
        rig.World.Frames(5);
        rig.Key(key, false);
        Assert.Equal(new[] { expected, 0f }, rig.Moves);
    }

    [Fact]
    public void Switching_direction_without_a_gap_reports_each_new_direction()
    {
        using var rig = new Rig();
        // Left gives -1, and D on top of it gives 1. Releasing D falls back to Left for -1, and
        // only releasing Left gives 0. There is no 0 in between, since some key is held
        // throughout.
        rig.Key(Key.Left, true);
        rig.Key(Key.D, true);   // the later press wins
        rig.Key(Key.D, false);  // back to the key still held
        rig.Key(Key.Left, false);
        Assert.Equal(new[] { -1f, 1f, -1f, 0f }, rig.Moves);
    }

    [Fact]
    public void Press_reports_once_per_press_and_not_while_another_bound_key_is_held()
    {
        using var rig = new Rig();
        rig.Key(Key.Space, true);
        rig.World.Frames(30);
        Assert.Equal(1, rig.Jumps);
        rig.Key(Key.K, true);      // the action is already pressed
        // K still holds the action down, so it is let go only with K below. Only after that can a
        // press count as a new one.
        rig.Key(Key.Space, false);
        rig.Key(Key.K, false);
        Assert.Equal(1, rig.Jumps);
        rig.Key(Key.K, true);
        Assert.Equal(2, rig.Jumps);
    }

    [Fact]
    public void Disabled_map_reports_nothing_and_reports_again_once_enabled()
    {
        using var rig = new Rig();
        var map = rig.Asset.FindActionMap("Player", true)!;
        map.Disable();
        Assert.False(map.Enabled);
        // Pressed and released while the map is off. This must be lost, not saved up: after
        // enabling, only the new press counts, giving 1 and not 2.
        rig.Key(Key.Space, true);
        rig.Key(Key.Space, false);
        Assert.Equal(0, rig.Jumps);
        map.Enable();
        rig.Key(Key.Space, true);
        Assert.Equal(1, rig.Jumps);
    }

    [Fact]
    public void Gamepad_bindings_added_in_code_drive_the_same_actions_with_a_stick_dead_zone()
    {
        using var rig = new Rig();
        var move = rig.Asset.FindAction("Move")!;
        // Added after the rig has enabled the asset, so bindings must take effect on an action
        // already in use.
        move.AddAxisComposite("Stick", InputControlPaths.StickLeft, InputControlPaths.StickRight);
        rig.Asset.FindAction("Jump")!.AddBinding("<Gamepad>/buttonSouth");

        rig.World.Input.Queue(InputEvent.StickEvent(0.1f)); // inside the dead zone
        rig.World.Frame(1f / 60f);
        // The axis reports direction, not strength: -0.7 comes out as -1, and -0.9 then changes
        // nothing.
        rig.World.Input.Queue(InputEvent.StickEvent(-0.7f));
        rig.World.Frame(1f / 60f);
        rig.World.Input.Queue(InputEvent.StickEvent(-0.9f)); // still the same direction
        rig.World.Frame(1f / 60f);
        rig.World.Input.Queue(InputEvent.StickEvent(0f));
        // Queued in the same frame as the stick's return to centre; both must be reported.
        rig.World.Input.Queue(InputEvent.ButtonEvent(GamepadButton.South, true));
        rig.World.Frame(1f / 60f);

        Assert.Equal(new[] { -1f, 0f }, rig.Moves);
        Assert.Equal(1, rig.Jumps);
    }

    [Fact]
    public void A_control_held_by_a_key_and_an_on_screen_button_stays_held_until_both_let_go()
    {
        using var rig = new Rig();
        using (rig.World.BeginConstruction())
        {
            var canvasObj = rig.World.CreateObject("Canvas");
            canvasObj.AddComponent<Canvas>();
            var buttonObj = rig.World.CreateObject("Right", canvasObj.Transform);
            // With its centre at (200, -120) and a side of 40, the right pad covers x 180 to 220
            // and y -140 to -100. The left pad, centred at 140, covers x 120 to 160, which leaves
            // a gap from 160 to 180.
            buttonObj.AddComponent<RectTransform>().sizeDelta = new Vector2(40, 40);
            buttonObj.Transform.LocalPosition = new Vector3(200, -120, 0);
            buttonObj.AddComponent<Image>();
            buttonObj.AddComponent<OnScreenButton>().controlPath = "<Keyboard>/rightArrow";
            var leftObj = rig.World.CreateObject("Left", canvasObj.Transform);
            leftObj.AddComponent<RectTransform>().sizeDelta = new Vector2(40, 40);
            leftObj.Transform.LocalPosition = new Vector3(140, -120, 0);
            leftObj.AddComponent<Image>();
            leftObj.AddComponent<OnScreenButton>().controlPath = "<Keyboard>/leftArrow";
        }
        rig.World.Frame(1f / 60f);

        rig.World.Input.Queue(InputEvent.PointerEvent(new Vector2(0, 0), true)); // misses the button
        rig.World.Input.Queue(InputEvent.PointerEvent(new Vector2(0, 0), false));
        rig.World.Frame(1f / 60f);
        Assert.Empty(rig.Moves);

        rig.World.Input.Queue(InputEvent.PointerEvent(new Vector2(205, -115), true));
        rig.World.Frame(1f / 60f);
        // The pad already holds the right arrow, so the real key adds no report. Lifting the
        // pointer then leaves the key holding it, and the 0 comes only when the key goes up too.
        rig.Key(Key.Right, true);
        rig.World.Input.Queue(InputEvent.PointerEvent(new Vector2(205, -115), false));
        rig.World.Frame(1f / 60f);
        Assert.Equal(new[] { 1f }, rig.Moves);
        rig.Key(Key.Right, false);
        Assert.Equal(new[] { 1f, 0f }, rig.Moves);

        // A thumb sliding from the right pad onto the left one turns about; lifting it stops.
        rig.Moves.Clear();
        // All three events fall in one frame and are handled in order: onto the right pad (1),
        // into the gap (0), onto the left pad (-1). Keeping only the frame's last state would lose
        // the first two reports.
        rig.World.Input.Queue(InputEvent.PointerEvent(new Vector2(205, -115), true));
        rig.World.Input.Queue(InputEvent.PointerMove(new Vector2(170, -115)));   // between the pads
        rig.World.Input.Queue(InputEvent.PointerMove(new Vector2(140, -115)));
        rig.World.Frame(1f / 60f);
        Assert.Equal(new[] { 1f, 0f, -1f }, rig.Moves);
        rig.World.Input.Queue(InputEvent.PointerEvent(new Vector2(140, -115), false));
        rig.World.Frame(1f / 60f);
        Assert.Equal(0f, rig.Moves[^1]);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_other_listeners_still_hear_the_report()
    {
        // With rethrowing on, the listener's exception would leave Frame and end the test before
        // the log could be read.
        using var world = new World(new WorldOptions { RethrowExceptions = false });
        var asset = InputActionAsset.FromJson(Description, world);
        int heard = 0;
        // Added before the counting listener, so that one is heard only if the failure does not
        // cut the round short.
        asset.FindAction("Jump")!.performed += _ => throw new InvalidOperationException("boom");
        asset.FindAction("Jump")!.performed += _ => heard++;
        asset.Enable();
        world.Input.QueueKey(Key.Space, true);
        world.Frame(1f / 60f);
        Assert.Equal(1, heard);
        Assert.Contains(world.Log.Lines, l => l.Contains("boom") && l.Contains("Player/Jump"));
    }

    /// <summary>
    /// In order: an unknown interaction, a Press behaviour out of range, a misspelt key, a binding
    /// to an action that does not exist, a composite part with no composite before it, and JSON cut
    /// off midway. The second string is a piece of the message that lets a reader find the fault.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"X\", \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"Jump\", \"interactions\": \"Hold\" } ] } ] }", "not supported")]
    [InlineData("{ \"name\": \"X\", \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"Jump\", \"interactions\": \"Press(behavior=7)\" } ] } ] }", "behavior")]
    [InlineData("{ \"name\": \"X\", \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"Jump\" } ], \"bindings\": [ { \"path\": \"<Keyboard>/spcae\", \"action\": \"Jump\" } ] } ] }", "spcae")]
    [InlineData("{ \"name\": \"X\", \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"Jump\" } ], \"bindings\": [ { \"path\": \"<Keyboard>/k\", \"action\": \"Jupm\" } ] } ] }", "Jupm")]
    [InlineData("{ \"name\": \"X\", \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"Move\" } ], \"bindings\": [ { \"name\": \"negative\", \"path\": \"<Keyboard>/a\", \"action\": \"Move\", \"isPartOfComposite\": true } ] } ] }", "no composite above")]
    [InlineData("{ \"name\": \"X\", \"maps\": [ ", "not valid JSON")]
    public void A_faulty_description_fails_naming_the_fault(string json, string expected)
    {
        // Loading itself must throw; no world is passed and nothing is enabled, so the fault
        // cannot wait until a key is pressed.
        var ex = Assert.Throws<InputActionsException>(() => InputActionAsset.FromJson(json));
        Assert.Contains(expected, ex.Message);
    }
}
