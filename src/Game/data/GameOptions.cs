using System.Text.Json.Serialization;

namespace Buccaneer.Game;

public enum ShakeStrength { Off, Half, Full }

/// <summary>When the on-screen controls show: on a touch screen, always, or never.</summary>
public enum TouchControls { Auto, On, Off }

/// <summary>
/// The player's options, kept in options.json beside the saves (the two save files keep their
/// own format). Every field has the default a new player gets; a file that lacks one keeps it.
/// </summary>
public sealed class GameOptions
{
    public const string FileName = "options.json";

    public bool Fullscreen { get; set; }

    /// <summary>Whole-number scaling keeps pixels square, with black bars; off fills the window.</summary>
    public bool WholeNumberScaling { get; set; } = true;

    public ShakeStrength Shake { get; set; } = ShakeStrength.Full;

    public bool PauseOnFocusLoss { get; set; } = true;

    public TouchControls TouchControls { get; set; } = TouchControls.Auto;

    /// <summary>Keyboard controls by action name (see <see cref="ControlBindings"/>); missing actions keep their defaults.</summary>
    public Dictionary<string, string[]> Keyboard { get; set; } = new();

    /// <summary>Gamepad controls by action name.</summary>
    public Dictionary<string, string[]> Gamepad { get; set; } = new();

    /// <summary>Set by the window: the system has a touch screen.</summary>
    [JsonIgnore]
    public bool TouchScreenPresent { get; set; }

    /// <summary>A recording or replay runs with the default controls, so it plays back the same anywhere; nothing is saved.</summary>
    [JsonIgnore]
    public bool ForRecording { get; set; }

    [JsonIgnore]
    public bool ShowsTouchControls => TouchControls == TouchControls.On || (TouchControls == TouchControls.Auto && TouchScreenPresent);

    /// <summary>How much of a shake's force reaches the camera.</summary>
    [JsonIgnore]
    public float ShakeScale => Shake switch { ShakeStrength.Off => 0f, ShakeStrength.Half => 0.5f, _ => 1f };

    public GameOptions Clone() => new()
    {
        Fullscreen = Fullscreen,
        WholeNumberScaling = WholeNumberScaling,
        Shake = Shake,
        PauseOnFocusLoss = PauseOnFocusLoss,
        TouchControls = TouchControls,
        Keyboard = Keyboard.ToDictionary(p => p.Key, p => (string[])p.Value.Clone()),
        Gamepad = Gamepad.ToDictionary(p => p.Key, p => (string[])p.Value.Clone()),
    };
}

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameOptions))]
internal sealed partial class GameOptionsJson : JsonSerializerContext;
