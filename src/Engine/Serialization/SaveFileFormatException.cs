namespace Buccaneer.Engine.Serialization;

/// <summary>
/// A save file that is not the object graph the game expects: truncated, damaged, of another
/// shape, or larger than any save the game writes. The message says what was wrong.
/// </summary>
public sealed class SaveFileFormatException : Exception
{
    public SaveFileFormatException(string message) : base(message) { }

    public SaveFileFormatException(string message, Exception inner) : base(message, inner) { }
}
