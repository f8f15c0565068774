/*
 * Turns the JSON description, the user's options and a set of gamepad bindings into one input
 * asset holding the Move, Jump and Attack actions. The constructor does the work in order: it
 * drops the default keys of remapped actions from the description, parses the rest, looks up the
 * map and its actions, then adds the chosen keys and the pad bindings to them. After that the
 * class mostly forwards to the asset, which holds the enabled state, mask and devices. Callers
 * reach the actions through the Player view, either subscribing to them directly or handing a
 * whole callback object to SetCallbacks.
 */
using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>
/// The player's input actions: the map "Player" with "Move", "Jump" and "Attack", built from the
/// description below. The keyboard bindings are the description's; the gamepad bindings are added
/// beside them in code (group "Gamepad") so the description stays the one the keys are read from.
/// </summary>
public class PlayerControls : IEnumerable<InputAction>, IDisposable
{
    /// <summary>The action description. Move reports on press and release; Jump and Attack once per press.</summary>
    public const string Description = """
    {
        "name": "PlayerControls",
        "maps": [
            {
                "name": "Player",
                "id": "f7ff594c-7c3b-4f8f-976f-7fb7a64d431e",
                "actions": [
                    {
                        "name": "Move",
                        "type": "Button",
                        "id": "18cab6a0-8cc8-4687-a797-d1f241a8e51b",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": "Press(behavior=2)",
                        "initialStateCheck": false
                    },
                    {
                        "name": "Jump",
                        "type": "Button",
                        "id": "647bcaa1-a27a-43f6-8b8f-260727f77f80",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": "Press",
                        "initialStateCheck": false
                    },
                    {
                        "name": "Attack",
                        "type": "Button",
                        "id": "0c7e7754-ccef-4ed3-84ec-6abd34be026d",
                        "expectedControlType": "Button",
                        "processors": "",
                        "interactions": "Press",
                        "initialStateCheck": false
                    }
                ],
                "bindings": [
                    {
                        "name": "",
                        "id": "5bb725c9-1122-4c67-aa4e-ccdeb74265e0",
                        "path": "<Keyboard>/space",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Jump",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "30ba2a2c-5f16-474b-8c75-a7ce07de2f37",
                        "path": "<Keyboard>/upArrow",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Jump",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "30c53fc9-d594-4944-8cee-b8d05fca128c",
                        "path": "<Keyboard>/k",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Jump",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "",
                        "id": "875b7dc5-ca66-4bed-b7ef-a38905cd4e73",
                        "path": "<Keyboard>/j",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Attack",
                        "isComposite": false,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "Horizontal",
                        "id": "bf943f9f-0f3b-44ec-bf33-2dcee6df7fb5",
                        "path": "1DAxis",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move",
                        "isComposite": true,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "negative",
                        "id": "975436d8-b9c7-4b4a-980a-554dfb6c3515",
                        "path": "<Keyboard>/leftArrow",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move",
                        "isComposite": false,
                        "isPartOfComposite": true
                    },
                    {
                        "name": "positive",
                        "id": "9ea4b3b4-e473-494a-8b6b-d917b7d87485",
                        "path": "<Keyboard>/rightArrow",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move",
                        "isComposite": false,
                        "isPartOfComposite": true
                    },
                    {
                        "name": "Horizontal AD",
                        "id": "f6a7d9fe-dc51-435a-8b4f-c16c6af06938",
                        "path": "1DAxis",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move",
                        "isComposite": true,
                        "isPartOfComposite": false
                    },
                    {
                        "name": "negative",
                        "id": "e397b8d9-70dd-42dd-bfde-9d2a3b7b2b5a",
                        "path": "<Keyboard>/a",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move",
                        "isComposite": false,
                        "isPartOfComposite": true
                    },
                    {
                        "name": "positive",
                        "id": "650acb5f-43a6-4c7e-9bd9-67fdb51819b5",
                        "path": "<Keyboard>/d",
                        "interactions": "",
                        "processors": "",
                        "groups": "",
                        "action": "Move",
                        "isComposite": false,
                        "isPartOfComposite": true
                    }
                ]
            }
        ],
        "controlSchemes": []
    }
    """;

    /// <summary>
    /// Marks the pad bindings only. Keys from the description have an empty group and remapped keys
    /// are added without this one, so the group tells pad from keyboard.
    /// </summary>
    public const string GamepadGroup = "Gamepad";

    private readonly InputActionMap m_Player;
    /// <summary>
    /// The object last given to SetCallbacks, or null. It lives here and not in PlayerActions
    /// because the Player property makes a new struct on each read, and a value kept in that struct
    /// would be lost before the next call could unsubscribe it.
    /// </summary>
    private IPlayerActions? m_PlayerActionsCallbackInterface;
    private readonly InputAction m_Player_Move;
    private readonly InputAction m_Player_Jump;
    private readonly InputAction m_Player_Attack;

    /// <summary>Builds the actions; they report through the running world once enabled.</summary>
    public PlayerControls() : this(null) { }

    /// <summary>
    /// The options are read once, here, and turned into bindings; a key remapped later reaches the
    /// game only through a new instance. Without a world the default options are used.
    /// </summary>
    public PlayerControls(World? world)
    {
        var options = world is null ? new GameOptions() : OptionsStore.Current(world);
        // The lookups below ask to throw, so a map or action renamed in the description but not
        // here fails at construction and not at the first key press.
        asset = InputActionAsset.FromJson(RemappedDescription(options), world);
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Move = m_Player.FindAction("Move", throwIfNotFound: true)!;
        m_Player_Jump = m_Player.FindAction("Jump", throwIfNotFound: true)!;
        m_Player_Attack = m_Player.FindAction("Attack", throwIfNotFound: true)!;
        // Both calls add to the action fields, so they have to follow the lookups above.
        AddRemappedKeys(options);
        AddGamepadBindings(options);
    }

    public InputActionAsset asset { get; }

    /// <summary>
    /// Ties each action name to the controls whose remapping replaces its keys. The names must
    /// equal the "action" values in the description exactly, because RemappedDescription compares
    /// them as strings. Move lists two controls because its left and right keys sit in shared axes
    /// and are dropped together. AddRemappedKeys repeats these pairings by hand, so an action added
    /// here needs a branch there too, or its keys would be removed and not put back.
    /// </summary>
    private static readonly (string Action, ControlAction[] Controls)[] Remappable =
    {
        ("Move", new[] { ControlAction.MoveLeft, ControlAction.MoveRight }),
        ("Jump", new[] { ControlAction.Jump }),
        ("Attack", new[] { ControlAction.Attack }),
    };

    /// <summary>
    /// One changed control is enough to count the whole action as remapped. Only keyboard changes
    /// are asked about, so a new pad button leaves the default keys in place.
    /// </summary>
    private static bool IsRemapped(GameOptions options, ControlAction[] controls) =>
        controls.Any(c => ControlBindings.IsRemapped(options, c, gamepad: false));

    /// <summary>The description without the keyboard bindings of the actions the player remapped (added back from the options).</summary>
    private static string RemappedDescription(GameOptions options)
    {
        var remapped = Remappable.Where(r => IsRemapped(options, r.Controls)).Select(r => r.Action).ToHashSet();
        // With nothing remapped the constant goes out as it is, with no parse and rewrite.
        if (remapped.Count == 0) return Description;
        var root = System.Text.Json.Nodes.JsonNode.Parse(Description)!;
        // This array is part of the parsed tree, so removing entries from it changes what root
        // writes out below. Only the first map is searched, and the description has just that one.
        var bindings = root["maps"]![0]!["bindings"]!.AsArray();
        // Runs backwards so that a removal does not shift entries still to be checked. With Jump
        // remapped, entries 2, 1 and 0 (k, up arrow, space) go and 7 of the 10 remain. With Move
        // remapped, six go: both axis headers and their four parts all name "Move", so no part is
        // left without its header.
        for (int i = bindings.Count - 1; i >= 0; i--)
            if (remapped.Contains((string)bindings[i]!["action"]!)) bindings.RemoveAt(i);
        return root.ToJsonString();
    }

    /// <summary>
    /// The counterpart of RemappedDescription: each test here must agree with the one that removed
    /// the keys. Adding without the test would bind default keys twice; skipping it for a remapped
    /// action would leave that action without keys.
    /// </summary>
    private void AddRemappedKeys(GameOptions options)
    {
        if (IsRemapped(options, new[] { ControlAction.Jump }))
            foreach (var k in ControlBindings.Keys(options, ControlAction.Jump)) m_Player_Jump.AddBinding(InputControlPaths.Of(k));
        if (IsRemapped(options, new[] { ControlAction.Attack }))
            foreach (var k in ControlBindings.Keys(options, ControlAction.Attack)) m_Player_Attack.AddBinding(InputControlPaths.Of(k));
        // Both directions come back from the options even if just one was changed, since the
        // removal took the left and right keys together.
        if (IsRemapped(options, new[] { ControlAction.MoveLeft, ControlAction.MoveRight }))
            AddAxes(m_Player_Move, "Keys", ControlBindings.Keys(options, ControlAction.MoveLeft).Select(InputControlPaths.Of).ToList(),
                ControlBindings.Keys(options, ControlAction.MoveRight).Select(InputControlPaths.Of).ToList(), "");
    }

    // The pad plays like the keys: the south button jumps, west or east attacks, the d-pad and the
    // left stick steer (the stick past its dead zone counts as a full -1 or +1).
    private void AddGamepadBindings(GameOptions options)
    {
        // No remap test is needed for the pad: the description holds no pad bindings, so default
        // and chosen buttons alike come from the options and nothing can be doubled.
        foreach (var b in ControlBindings.Buttons(options, ControlAction.Jump)) m_Player_Jump.AddBinding(InputControlPaths.Of(b), GamepadGroup);
        foreach (var b in ControlBindings.Buttons(options, ControlAction.Attack)) m_Player_Attack.AddBinding(InputControlPaths.Of(b), GamepadGroup);
        AddAxes(m_Player_Move, "D-pad", ControlBindings.Buttons(options, ControlAction.MoveLeft).Select(InputControlPaths.Of).ToList(),
            ControlBindings.Buttons(options, ControlAction.MoveRight).Select(InputControlPaths.Of).ToList(), GamepadGroup);
        // The stick does not come from the options, so it goes on steering whatever the left and
        // right buttons are set to.
        m_Player_Move.AddAxisComposite("Left stick", InputControlPaths.StickLeft, InputControlPaths.StickRight, GamepadGroup);
    }

    /// <summary>One axis per pair of controls: the n-th left with the n-th right (the shorter list repeats).</summary>
    private static void AddAxes(InputAction move, string name, List<string> left, List<string> right, string group)
    {
        // Left keys A and Left arrow with the single right key D give two axes: "Keys" with A and
        // D, then "Keys 2" with Left arrow and D, as 1 % 1 is 0 for the right list. Two empty
        // lists add nothing.
        for (int i = 0; i < Math.Max(left.Count, right.Count); i++)
            move.AddAxisComposite(i == 0 ? name : $"{name} {i + 1}", left[i % left.Count], right[i % right.Count], group);
    }

    public void Dispose() => asset.Dispose();

    public InputBinding? bindingMask
    {
        get => asset.BindingMask;
        set => asset.BindingMask = value;
    }

    public IReadOnlyList<InputDeviceKind>? devices
    {
        get => asset.Devices;
        set => asset.Devices = value;
    }

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    public bool Contains(InputAction action) => asset.Contains(action);

    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Enables the whole asset, while PlayerActions.Enable goes through the map. The description
    /// has a single map, so both reach the same three actions.
    /// </summary>
    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public IEnumerable<InputBinding> bindings => asset.Bindings;

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>
    /// The parameter hides the property of the same name: what is searched for is the caller's
    /// argument, not the mask set on the asset.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    /// <summary>
    /// A fresh struct on each read, but it holds just a reference to this object, so handlers added
    /// through one copy are seen through every other.
    /// </summary>
    public PlayerActions Player => new(this);

    /// <summary>A view of the map "Player".</summary>
    public struct PlayerActions
    {
        /// <summary>
        /// The view's only state. A default PlayerActions has null here and its members throw, so
        /// take the view from the Player property.
        /// </summary>
        private PlayerControls m_Wrapper;

        public PlayerActions(PlayerControls wrapper) { m_Wrapper = wrapper; }

        public InputAction Move => m_Wrapper.m_Player_Move;
        public InputAction Jump => m_Wrapper.m_Player_Jump;
        public InputAction Attack => m_Wrapper.m_Player_Attack;

        public InputActionMap Get() => m_Wrapper.m_Player;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;

        /// <summary>
        /// Lets the view be passed where an InputActionMap is expected.
        /// </summary>
        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>
        /// Replaces the current callback object; it does not add a second one. Null just detaches
        /// the old one. Handlers attached to the actions directly, as Player.Awake does, are left
        /// alone.
        /// </summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            // Detaching comes first, so giving the same object twice still leaves each handler
            // attached once. These removals must mirror the additions below: an action added to
            // one list only would keep calling a replaced object or never call the new one.
            if (m_Wrapper.m_PlayerActionsCallbackInterface is { } old)
            {
                // Removal works although old.OnMove makes a new delegate here, because delegates
                // are equal when target and method are.
                Move.started -= old.OnMove;
                Move.performed -= old.OnMove;
                Move.canceled -= old.OnMove;
                Jump.started -= old.OnJump;
                Jump.performed -= old.OnJump;
                Jump.canceled -= old.OnJump;
                Attack.started -= old.OnAttack;
                Attack.performed -= old.OnAttack;
                Attack.canceled -= old.OnAttack;
            }
            // Stored even when null, so the next call does not detach the same object again.
            m_Wrapper.m_PlayerActionsCallbackInterface = instance;
            if (instance is not null)
            {
                Move.started += instance.OnMove;
                Move.performed += instance.OnMove;
                Move.canceled += instance.OnMove;
                Jump.started += instance.OnJump;
                Jump.performed += instance.OnJump;
                Jump.canceled += instance.OnJump;
                Attack.started += instance.OnAttack;
                Attack.performed += instance.OnAttack;
                Attack.canceled += instance.OnAttack;
            }
        }
    }

    /// <summary>
    /// What SetCallbacks attaches. Each method is hooked to started, performed and canceled of its
    /// action, so a single press can call it more than once and the implementation has to tell the
    /// phases apart from the context.
    /// </summary>
    public interface IPlayerActions
    {
        void OnMove(CallbackContext context);
        void OnJump(CallbackContext context);
        void OnAttack(CallbackContext context);
    }
}
