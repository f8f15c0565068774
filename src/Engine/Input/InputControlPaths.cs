/*
 * Maps keys, gamepad buttons and the left stick to path strings, and answers whether a path is
 * known and which device it belongs to. Two name tables are the source: Of builds a readable path
 * from them, and the normalized tables and the known set are derived from Of through Normalize.
 * Lookups depend on that one spelling, so paths from outside must be normalized before they are
 * compared. Static fields are initialized in the order written, so the name tables must stay above
 * the fields built from them.
 */
namespace Buccaneer.Engine;

/// <summary>
/// Names of the controls a binding path can point at: "&lt;Keyboard&gt;/space",
/// "&lt;Gamepad&gt;/buttonSouth", "&lt;Gamepad&gt;/leftStick/left". Paths compare without case.
/// </summary>
public static class InputControlPaths
{
    private static readonly Dictionary<Key, string> KeyNames = BuildKeyNames();
    /// <summary>
    /// A button missing from this table has no path: Of throws for it and NormalizedOf returns
    /// null. Adding an entry also makes its path known and delivered.
    /// </summary>
    private static readonly Dictionary<GamepadButton, string> ButtonNames = new()
    {
        [GamepadButton.South] = "buttonSouth",
        [GamepadButton.East] = "buttonEast",
        [GamepadButton.West] = "buttonWest",
        [GamepadButton.North] = "buttonNorth",
        [GamepadButton.DpadLeft] = "dpad/left",
        [GamepadButton.DpadRight] = "dpad/right",
        [GamepadButton.DpadUp] = "dpad/up",
        [GamepadButton.DpadDown] = "dpad/down",
        [GamepadButton.Start] = "start",
        [GamepadButton.Select] = "select",
        [GamepadButton.LeftShoulder] = "leftShoulder",
        [GamepadButton.RightShoulder] = "rightShoulder",
    };

    public const string StickX = "<Gamepad>/leftStick/x";
    public const string StickLeft = "<Gamepad>/leftStick/left";
    public const string StickRight = "<Gamepad>/leftStick/right";

    /// <summary>
    /// BuildKnown reads KeyNames and ButtonNames, so moving this above either would find a null
    /// table and fail type initialization.
    /// </summary>
    private static readonly HashSet<string> Known = BuildKnown();

    // The normalized paths the devices deliver to, made once: a key press must make no garbage.
    private static readonly Dictionary<Key, string> NormalizedKeys = KeyNames.ToDictionary(kv => kv.Key, kv => Normalize(Of(kv.Key)));
    private static readonly Dictionary<GamepadButton, string> NormalizedButtons = ButtonNames.ToDictionary(kv => kv.Key, kv => Normalize(Of(kv.Key)));
    internal static readonly string NormalizedStickX = Normalize(StickX), NormalizedStickLeft = Normalize(StickLeft), NormalizedStickRight = Normalize(StickRight);

    /// <summary>Every control the devices deliver to, normalized.</summary>
    internal static IEnumerable<string> AllDelivered =>
        NormalizedKeys.Values.Concat(NormalizedButtons.Values).Append(NormalizedStickX).Append(NormalizedStickLeft).Append(NormalizedStickRight);

    /// <summary><see cref="Normalize"/> of <see cref="Of(Key)"/>, or null for a key with no control.</summary>
    internal static string? NormalizedOf(Key key) => NormalizedKeys.GetValueOrDefault(key);

    internal static string? NormalizedOf(GamepadButton button) => NormalizedButtons.GetValueOrDefault(button);

    /// <summary>
    /// Throws for Key.None, which the name table leaves out; NormalizedOf returns null for it
    /// instead.
    /// </summary>
    public static string Of(Key key) =>
        KeyNames.TryGetValue(key, out var n) ? "<Keyboard>/" + n : throw new ArgumentOutOfRangeException(nameof(key), key, "no control for this key");

    public static string Of(GamepadButton button) =>
        ButtonNames.TryGetValue(button, out var n) ? "<Gamepad>/" + n : throw new ArgumentOutOfRangeException(nameof(button), button, "no control for this button");

    /// <summary>The path in the one spelling used as a dictionary key.</summary>
    public static string Normalize(string path) => path.Trim().ToLowerInvariant();

    /// <summary>
    /// Trimming and lowercasing come first, so " &lt;Keyboard&gt;/Space " counts as known.
    /// </summary>
    public static bool IsKnown(string path) => Known.Contains(Normalize(path));

    /// <summary>
    /// Judges by the prefix alone: "&lt;Keyboard&gt;/nosuch" still gives Keyboard, while "1DAxis"
    /// gives null. Use IsKnown to test the control itself.
    /// </summary>
    public static InputDeviceKind? DeviceOf(string path)
    {
        var p = Normalize(path);
        if (p.StartsWith("<keyboard>/", StringComparison.Ordinal)) return InputDeviceKind.Keyboard;
        if (p.StartsWith("<gamepad>/", StringComparison.Ordinal)) return InputDeviceKind.Gamepad;
        return null;
    }

    private static Dictionary<Key, string> BuildKeyNames()
    {
        var d = new Dictionary<Key, string>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            var s = k.ToString();
            // Arms are tried in order, so the special cases must precede the general one. Digit7
            // loses its 5-letter prefix and becomes "7", and Left becomes "leftArrow"; the last
            // arm, which just lowers the first letter, would have given "digit7" and "left".
            d[k] = k switch
            {
                >= Key.A and <= Key.Z => s.ToLowerInvariant(),
                >= Key.Digit0 and <= Key.Digit9 => s["Digit".Length..],
                Key.Left or Key.Right or Key.Up or Key.Down => char.ToLowerInvariant(s[0]) + s[1..] + "Arrow",
                _ => char.ToLowerInvariant(s[0]) + s[1..],
            };
        }
        return d;
    }

    private static HashSet<string> BuildKnown()
    {
        // The set compares exactly, so entries must go in normalized to match what IsKnown looks
        // up.
        var set = new HashSet<string>();
        foreach (var k in KeyNames.Keys) set.Add(Normalize(Of(k)));
        foreach (var b in ButtonNames.Keys) set.Add(Normalize(Of(b)));
        // The stick's paths are in neither name table, so they are added by hand; without them
        // bindings to the stick would be refused as unknown.
        set.Add(Normalize(StickX));
        set.Add(Normalize(StickLeft));
        set.Add(Normalize(StickRight));
        return set;
    }
}
