namespace Buccaneer.Game;

/// <summary>The character chosen in the user data ("CurrentPlayer"), as the generators read it.</summary>
internal static class PlayerChoice
{
    /// <summary>The stored <see cref="PlayerTypes"/> number; a key that is missing reads as 0.</summary>
    public static int Current() => UserDataManager.Instance.GetValue("CurrentPlayer") is int n ? n : -1;

    /// <summary>The entry for the chosen character, or null when the choice has none.</summary>
    public static T? Pick<T>(T?[] perCharacter) where T : class
    {
        var n = Current();
        return n >= 0 && n < perCharacter.Length ? perCharacter[n] : null;
    }
}
