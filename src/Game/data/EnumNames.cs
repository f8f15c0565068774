namespace Buccaneer.Game;

/// <summary>
/// Value-to-name and name-to-value conversions of the game's enumerations. Names carry meaning
/// (user data keys, scene names, progress keys, icons by item name), so only a value's exact
/// name converts: no numbers in text, no flag lists, no other letter case.
/// </summary>
public static class EnumNames
{
    /// <summary>The value's name, or null when no value of <typeparamref name="T"/> has that number.</summary>
    public static string? NameOf<T>(T value) where T : struct, Enum => Enum.GetName(value);

    /// <summary>The name of the value numbered <paramref name="number"/>; null for a number no value bears
    /// (so level 0 and level 11 have no name).</summary>
    public static string? NameOf<T>(int number) where T : struct, Enum =>
        Enum.GetName((T)Enum.ToObject(typeof(T), number));

    public static bool TryParse<T>(string? name, out T value) where T : struct, Enum
    {
        if (name is not null && Table<T>.ByName.TryGetValue(name, out value))
            return true;
        value = default;
        return false;
    }

    /// <summary>The value named <paramref name="name"/>; an unknown name is an <see cref="ArgumentException"/>.</summary>
    public static T Parse<T>(string name) where T : struct, Enum =>
        TryParse(name, out T value) ? value : throw new ArgumentException($"No {typeof(T).Name} value is named '{name}'.", nameof(name));

    private static class Table<T> where T : struct, Enum
    {
        public static readonly Dictionary<string, T> ByName =
            Enum.GetValues<T>().ToDictionary(v => Enum.GetName(v)!, StringComparer.Ordinal);
    }
}
