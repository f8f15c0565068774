using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Buccaneer.Engine.Serialization;

/// <summary>
/// Reads the string-keyed dictionaries that <see cref="SaveFileWriter"/> (or .NET's formatter)
/// writes. Decoding goes through System.Formats.Nrbf, which only builds records and never creates
/// a type named by the file. Every fault of the input, from a cut-off file to a count near 2^31,
/// ends in a <see cref="SaveFileFormatException"/>; nothing is allocated by a count the file
/// claims before the records behind it have been read.
/// </summary>
public static class SaveFileReader
{
    /// <summary>
    /// The game's saves are two or three kilobytes; anything past this is not one of them. The
    /// decoder spends up to some fifty times a file's size on its records, so this also bounds memory.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;

    // Nested class values (a level's mission) go two deep; this bounds a hostile shape too.
    private const int MaxDepth = 8;

    // The smallest pair a file can hold (a ClassWithId, a key by reference, a one-byte value)
    // takes more than this many bytes, so no honest file claims more pairs than size / this.
    private const int MinBytesPerPair = 8;

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 32 },
    };

    /// <summary>A dictionary of string to object whose values are Int32, Single or String.</summary>
    public static List<KeyValuePair<string, object>> ReadObjectDictionary(Stream stream)
    {
        return Read(stream, pair =>
        {
            object? value = pair.GetRawValue("value");
            return value switch
            {
                int or float or string => value,
                null => throw new SaveFileFormatException("A value is null."),
                _ => throw new SaveFileFormatException($"A value is {Describe(value)}, neither an integer, a float nor a string."),
            };
        });
    }

    /// <summary>A dictionary of string to class records laid out as <paramref name="shape"/>.</summary>
    public static List<KeyValuePair<string, SaveRecord>> ReadRecordDictionary(Stream stream, SaveRecordShape shape)
    {
        return Read(stream, pair =>
        {
            ClassRecord record = pair.GetRawValue("value") as ClassRecord
                ?? throw new SaveFileFormatException($"A value is not a {shape.TypeName} record.");
            return ReadRecord(record, shape, 1);
        });
    }

    private static List<KeyValuePair<string, T>> Read<T>(Stream stream, Func<ClassRecord, T> readValue)
    {
        byte[] bytes = ReadBounded(stream);
        try
        {
            return ReadDictionary(bytes, readValue);
        }
        catch (SaveFileFormatException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports bad input through several exception types; to the game they are one.
            throw new SaveFileFormatException($"Not a readable save file: {ex.Message}", ex);
        }
    }

    private static byte[] ReadBounded(Stream stream)
    {
        if (stream.CanSeek && stream.Length - stream.Position > MaxFileBytes)
            throw new SaveFileFormatException($"The file is larger than {MaxFileBytes} bytes.");
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxFileBytes)
                throw new SaveFileFormatException($"The file is larger than {MaxFileBytes} bytes.");
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0)
            throw new SaveFileFormatException("The file is empty.");
        return buffer.ToArray();
    }

    private static List<KeyValuePair<string, T>> ReadDictionary<T>(byte[] bytes, Func<ClassRecord, T> readValue)
    {
        SerializationRecord root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), Options, leaveOpen: false);
        if (root is not ClassRecord dictionary || !IsStringKeyedDictionary(dictionary.TypeName))
            throw new SaveFileFormatException($"The root object is {DescribeRecord(root)}, not a string-keyed dictionary.");
        foreach (string member in new[] { "Version", "Comparer", "HashSize" })
        {
            if (!dictionary.HasMember(member))
                throw new SaveFileFormatException($"The dictionary has no '{member}' member.");
        }

        var result = new List<KeyValuePair<string, T>>();
        // As in the framework's own reader: a hash size of 0 means an empty dictionary, pairs or not.
        if (dictionary.GetInt32("HashSize") == 0)
            return result;
        if (!dictionary.HasMember("KeyValuePairs"))
            throw new SaveFileFormatException("The dictionary has a hash size but no 'KeyValuePairs' member.");
        if (dictionary.GetRawValue("KeyValuePairs") is not SZArrayRecord<SerializationRecord> array)
            throw new SaveFileFormatException("'KeyValuePairs' is not a one-dimensional array of pair records.");
        if (array.Length > bytes.Length / MinBytesPerPair)
            throw new SaveFileFormatException($"The file claims {array.Length} pairs, more than its {bytes.Length} bytes can hold.");

        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (SerializationRecord? element in array.GetArray(allowNulls: true))
        {
            if (element is not ClassRecord pair || !pair.HasMember("key") || !pair.HasMember("value"))
                throw new SaveFileFormatException("A pair record has no 'key' and 'value' members.");
            string key = pair.GetString("key") ?? throw new SaveFileFormatException("A key is null.");
            if (!keys.Add(key))
                throw new SaveFileFormatException($"The key '{key}' occurs twice.");
            result.Add(new KeyValuePair<string, T>(key, readValue(pair)));
        }
        return result;
    }

    // Matched by member order and kinds, not by names: other builds called things differently.
    private static SaveRecord ReadRecord(ClassRecord record, SaveRecordShape shape, int depth)
    {
        if (depth > MaxDepth)
            throw new SaveFileFormatException("Class records nest too deep.");
        string[] names = record.MemberNames.ToArray();
        if (names.Length != shape.Members.Count)
            throw new SaveFileFormatException($"A {shape.TypeName} record has {names.Length} members, expected {shape.Members.Count}.");
        object?[] values = new object?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            SaveMemberShape expected = shape.Members[i];
            object? raw = record.GetRawValue(names[i]);
            values[i] = expected.Kind switch
            {
                SaveValueKind.Boolean when raw is bool => raw,
                SaveValueKind.Int32 when raw is int => raw,
                SaveValueKind.Single when raw is float => raw,
                SaveValueKind.String when raw is null or string => raw,
                SaveValueKind.Record when raw is ClassRecord nested => ReadRecord(nested, expected.Record!, depth + 1),
                _ => throw new SaveFileFormatException(
                    $"Member {i} ('{names[i]}') of a {shape.TypeName} record is {Describe(raw)}, expected {expected.Kind}."),
            };
        }
        return new SaveRecord(shape, values);
    }

    private static bool IsStringKeyedDictionary(TypeName type)
    {
        if (!type.IsConstructedGenericType)
            return false;
        var args = type.GetGenericArguments();
        return type.GetGenericTypeDefinition().FullName == "System.Collections.Generic.Dictionary`2"
            && args.Length == 2
            && args[0].FullName == "System.String";
    }

    private static string DescribeRecord(SerializationRecord record) => record switch
    {
        ClassRecord c => $"a {c.TypeName.FullName}",
        ArrayRecord => "an array",
        _ => $"a {record.RecordType} record",
    };

    private static string Describe(object? value) => value switch
    {
        null => "null",
        SerializationRecord record => DescribeRecord(record),
        _ => $"a {value.GetType().Name}",
    };
}
