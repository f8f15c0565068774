namespace Buccaneer.Engine;

/// <summary>
/// Remapped shortcuts: a key or pad button that presses the buttons whose content names another
/// one, and the content's own keys that no longer do. Empty by default: content keys press as named.
/// </summary>
public sealed class ShortcutAliases
{
    private readonly Dictionary<Key, List<Key>> _keys = new();
    private readonly Dictionary<GamepadButton, List<GamepadButton>> _buttons = new();
    private readonly HashSet<Key> _silentKeys = new();
    private readonly HashSet<GamepadButton> _silentButtons = new();

    public void Alias(Key pressed, Key named) => Add(_keys, pressed, named);

    public void Alias(GamepadButton pressed, GamepadButton named) => Add(_buttons, pressed, named);

    public void Silence(Key named) => _silentKeys.Add(named);

    public void Silence(GamepadButton named) => _silentButtons.Add(named);

    /// <summary>Whether pressing <paramref name="pressed"/> presses a button that names <paramref name="named"/>.</summary>
    public bool Presses(Key pressed, Key named) =>
        (pressed == named && !_silentKeys.Contains(named)) || (_keys.TryGetValue(pressed, out var l) && l.Contains(named));

    public bool Presses(GamepadButton pressed, GamepadButton named) =>
        (pressed == named && !_silentButtons.Contains(named)) || (_buttons.TryGetValue(pressed, out var l) && l.Contains(named));

    /// <summary>Takes another set's aliases in place of these (the options changed).</summary>
    public void ReplaceWith(ShortcutAliases other)
    {
        _keys.Clear(); _buttons.Clear(); _silentKeys.Clear(); _silentButtons.Clear();
        foreach (var (k, v) in other._keys) _keys[k] = new List<Key>(v);
        foreach (var (k, v) in other._buttons) _buttons[k] = new List<GamepadButton>(v);
        _silentKeys.UnionWith(other._silentKeys);
        _silentButtons.UnionWith(other._silentButtons);
    }

    private static void Add<T>(Dictionary<T, List<T>> table, T pressed, T named) where T : notnull
    {
        if (!table.TryGetValue(pressed, out var list)) table[pressed] = list = new List<T>();
        if (!list.Contains(named)) list.Add(named);
    }
}
