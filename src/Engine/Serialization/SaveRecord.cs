namespace Buccaneer.Engine.Serialization;

/// <summary>What a member of a saved class record holds.</summary>
public enum SaveValueKind
{
    Boolean,
    Int32,
    Single,
    String,
    Record,
}

/// <summary>One member of a saved class: its name as written, its kind, and for records their shape.</summary>
public sealed record SaveMemberShape(string Name, SaveValueKind Kind, SaveRecordShape? Record = null);

/// <summary>
/// The layout of a saved class: the type and library names the writer puts in the file and the
/// members in their order. The reader matches a record against a shape by the order and kinds
/// of its members only, so files from builds that named things differently still load.
/// </summary>
public sealed class SaveRecordShape
{
    public SaveRecordShape(string typeName, string libraryName, params SaveMemberShape[] members)
    {
        foreach (SaveMemberShape member in members)
        {
            if ((member.Kind == SaveValueKind.Record) != (member.Record is not null))
                throw new ArgumentException($"Member '{member.Name}' needs a record shape exactly when it is a record.");
        }
        TypeName = typeName;
        LibraryName = libraryName;
        Members = members;
    }

    /// <summary>Full type name inside its library, e.g. "Game.Level".</summary>
    public string TypeName { get; }

    /// <summary>Assembly display name, e.g. "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null".</summary>
    public string LibraryName { get; }

    public IReadOnlyList<SaveMemberShape> Members { get; }

    /// <summary>"Type, Library", as generic arguments in type names spell it.</summary>
    public string AssemblyQualifiedName => $"{TypeName}, {LibraryName}";
}

/// <summary>
/// A class record's values in member order: bool, int, float, string (possibly null) or a nested
/// <see cref="SaveRecord"/> (never null: the game's records always hold their nested records).
/// </summary>
public sealed class SaveRecord
{
    private readonly object?[] _values;

    public SaveRecord(SaveRecordShape shape, params object?[] values)
    {
        if (values.Length != shape.Members.Count)
            throw new ArgumentException($"{shape.TypeName} has {shape.Members.Count} members, got {values.Length} values.");
        for (int i = 0; i < values.Length; i++)
        {
            SaveMemberShape member = shape.Members[i];
            bool fits = member.Kind switch
            {
                SaveValueKind.Boolean => values[i] is bool,
                SaveValueKind.Int32 => values[i] is int,
                SaveValueKind.Single => values[i] is float,
                SaveValueKind.String => values[i] is null or string,
                SaveValueKind.Record => values[i] is SaveRecord r && r.Shape == member.Record,
                _ => false,
            };
            if (!fits)
                throw new ArgumentException($"Value {i} of {shape.TypeName} ('{member.Name}') is not a {member.Kind}.");
        }
        Shape = shape;
        _values = values;
    }

    public SaveRecordShape Shape { get; }

    public int Count => _values.Length;

    public object? this[int index] => _values[index];

    public bool GetBoolean(int index) => (bool)_values[index]!;
    public int GetInt32(int index) => (int)_values[index]!;
    public float GetSingle(int index) => (float)_values[index]!;
    public string? GetString(int index) => (string?)_values[index];
    public SaveRecord GetRecord(int index) => (SaveRecord)_values[index]!;
}
