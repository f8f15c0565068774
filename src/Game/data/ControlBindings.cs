using Buccaneer.Engine;

namespace Buccaneer.Game;

/// <summary>What the player can remap.</summary>
public enum ControlAction { MoveLeft, MoveRight, Jump, Attack, SpeedPotion, HealthPotion, AttackPotion, Pause }

/// <summary>
/// The keys and pad buttons of each action: the defaults, and the player's choices from the options
/// file in their place. The level's buttons name their default key in content (Digit1 drinks the
/// speed potion); a remapped key presses them through <see cref="ShortcutAliases"/>.
/// </summary>
public static class ControlBindings
{
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    public static IReadOnlyList<Key> DefaultKeys(ControlAction action) => action switch
    {
        ControlAction.MoveLeft => new[] { Key.Left, Key.A },
        ControlAction.MoveRight => new[] { Key.Right, Key.D },
        ControlAction.Jump => new[] { Key.Space, Key.Up, Key.K },
        ControlAction.Attack => new[] { Key.J },
        ControlAction.SpeedPotion => new[] { Key.Digit1 },
        ControlAction.HealthPotion => new[] { Key.Digit2 },
        ControlAction.AttackPotion => new[] { Key.Digit3 },
        _ => new[] { Key.Escape },
    };

    public static IReadOnlyList<GamepadButton> DefaultButtons(ControlAction action) => action switch
    {
        ControlAction.MoveLeft => new[] { GamepadButton.DpadLeft },
        ControlAction.MoveRight => new[] { GamepadButton.DpadRight },
        ControlAction.Jump => new[] { GamepadButton.South },
        ControlAction.Attack => new[] { GamepadButton.West, GamepadButton.East },
        ControlAction.SpeedPotion => new[] { GamepadButton.LeftShoulder },
        ControlAction.HealthPotion => new[] { GamepadButton.RightShoulder },
        ControlAction.AttackPotion => new[] { GamepadButton.North },
        _ => new[] { GamepadButton.Start },
    };

    /// <summary>The keys of an action now: the player's choice where it is valid, else the defaults.</summary>
    public static IReadOnlyList<Key> Keys(GameOptions options, ControlAction action) =>
        Chosen<Key>(options.Keyboard, action) is { Count: > 0 } keys ? keys : DefaultKeys(action);

    public static IReadOnlyList<GamepadButton> Buttons(GameOptions options, ControlAction action) =>
        Chosen<GamepadButton>(options.Gamepad, action) is { Count: > 0 } buttons ? buttons : DefaultButtons(action);

    /// <summary>Whether the player bound other keys (or pad buttons) to an action than it has by default.</summary>
    public static bool IsRemapped(GameOptions options, ControlAction action, bool gamepad)
    {
        // Nothing chosen for it: the defaults, known without building a list (a screen's lines ask as it opens).
        if (!(gamepad ? options.Gamepad : options.Keyboard).ContainsKey(action.ToString())) return false;
        return gamepad
            ? !Buttons(options, action).SequenceEqual(DefaultButtons(action))
            : !Keys(options, action).SequenceEqual(DefaultKeys(action));
    }

    /// <summary>The action's keys (or pad buttons) as the interface writes them, joined by <paramref name="separator"/>.</summary>
    public static string Captions(GameOptions options, ControlAction action, bool gamepad, string separator) =>
        string.Join(separator, gamepad ? Buttons(options, action).Select(Caption) : Keys(options, action).Select(Caption));

    private static List<T>? Chosen<T>(Dictionary<string, string[]> table, ControlAction action) where T : struct, Enum
    {
        if (!table.TryGetValue(action.ToString(), out var names)) return null;
        var list = new List<T>();
        foreach (var n in names)
            if (Enum.TryParse<T>(n, ignoreCase: false, out var v) && Enum.IsDefined(v) && !list.Contains(v)) list.Add(v);
        return list;
    }

    /// <summary>Gives an action one key of the player's choosing; refuses (and names the holder) when another action has it.</summary>
    public static ControlAction? BindKey(GameOptions options, ControlAction action, Key key)
    {
        foreach (var other in Actions)
            if (other != action && Keys(options, other).Contains(key)) return other;
        options.Keyboard[action.ToString()] = new[] { key.ToString() };
        return null;
    }

    public static ControlAction? BindButton(GameOptions options, ControlAction action, GamepadButton button)
    {
        foreach (var other in Actions)
            if (other != action && Buttons(options, other).Contains(button)) return other;
        options.Gamepad[action.ToString()] = new[] { button.ToString() };
        return null;
    }

    public static void ResetToDefaults(GameOptions options)
    {
        options.Keyboard.Clear();
        options.Gamepad.Clear();
    }

    /// <summary>
    /// Keys and buttons that press the content's shortcut of an action once it is remapped: the new
    /// key stands for the default one, and the default one stops counting. Escape always backs out
    /// of a dialog, so a new pause key is added beside it rather than replacing it.
    /// </summary>
    public static ShortcutAliases ShortcutAliasesFor(GameOptions options)
    {
        var aliases = new ShortcutAliases();
        foreach (var action in new[] { ControlAction.SpeedPotion, ControlAction.HealthPotion, ControlAction.AttackPotion, ControlAction.Pause })
        {
            var contentKey = DefaultKeys(action)[0];
            if (IsRemapped(options, action, gamepad: false))
            {
                if (action != ControlAction.Pause) aliases.Silence(contentKey);
                foreach (var k in Keys(options, action)) aliases.Alias(k, contentKey);
            }
            var contentButton = DefaultButtons(action)[0];
            if (IsRemapped(options, action, gamepad: true))
            {
                aliases.Silence(contentButton);
                foreach (var b in Buttons(options, action)) aliases.Alias(b, contentButton);
            }
        }
        return aliases;
    }

    /// <summary>How a key reads on the controls page ("SPACE", "1", "LEFT").</summary>
    public static string Caption(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(),
        Key.Escape => "ESC",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftCtrl => "L-CTRL",
        Key.RightCtrl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        _ => key.ToString().ToUpperInvariant(),
    };

    public static string Caption(GamepadButton button) => button switch
    {
        GamepadButton.DpadLeft => "D-PAD LEFT",
        GamepadButton.DpadRight => "D-PAD RIGHT",
        GamepadButton.DpadUp => "D-PAD UP",
        GamepadButton.DpadDown => "D-PAD DOWN",
        GamepadButton.LeftShoulder => "L-SHOULDER",
        GamepadButton.RightShoulder => "R-SHOULDER",
        _ => button.ToString().ToUpperInvariant(),
    };

    public static string Caption(ControlAction action) => action switch
    {
        ControlAction.MoveLeft => "MOVE LEFT",
        ControlAction.MoveRight => "MOVE RIGHT",
        ControlAction.SpeedPotion => "SPEED POTION",
        ControlAction.HealthPotion => "HEALTH POTION",
        ControlAction.AttackPotion => "ATTACK POTION",
        _ => action.ToString().ToUpperInvariant(),
    };
}
