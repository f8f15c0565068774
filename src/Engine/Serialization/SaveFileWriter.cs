namespace Buccaneer.Engine.Serialization;

/// <summary>
/// Writes a string-keyed dictionary as one object graph in the .NET binary serialisation format,
/// record for record as .NET's own formatter lays out a <c>Dictionary&lt;string, TValue&gt;</c>:
/// the dictionary's "Version", "Comparer", "HashSize" and "KeyValuePairs" members, an array of
/// "key"/"value" pair records, then every class value as its own object. Files written here load
/// in that formatter and in <see cref="SaveFileReader"/>.
/// </summary>
public static class SaveFileWriter
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string StringType = "System.String, " + CoreLibrary;
    private const string ObjectType = "System.Object, " + CoreLibrary;
    private const string ComparerType = "System.Collections.Generic.GenericEqualityComparer`1[[" + StringType + "]]";

    /// <summary>Values must be <see cref="int"/>, <see cref="float"/> or <see cref="string"/>.</summary>
    public static void WriteObjectDictionary(Stream stream, IReadOnlyCollection<KeyValuePair<string, object>> entries)
    {
        foreach (KeyValuePair<string, object> entry in entries)
        {
            if (entry.Value is not (int or float or string))
                throw new ArgumentException($"Value of '{entry.Key}' is {entry.Value?.GetType().Name ?? "null"}; only Int32, Single and String are saved.");
        }
        new GraphWriter(stream).Write(ObjectType, null, entries.Select(e => new KeyValuePair<string, object?>(e.Key, e.Value)).ToList());
    }

    /// <summary>Every value is a class record of <paramref name="shape"/>; each becomes its own object.</summary>
    public static void WriteRecordDictionary(Stream stream, SaveRecordShape shape, IReadOnlyCollection<KeyValuePair<string, SaveRecord>> entries)
    {
        foreach (KeyValuePair<string, SaveRecord> entry in entries)
        {
            if (entry.Value is null || entry.Value.Shape != shape)
                throw new ArgumentException($"Value of '{entry.Key}' is not a {shape.TypeName} record.");
        }
        new GraphWriter(stream).Write(shape.AssemblyQualifiedName, shape, entries.Select(e => new KeyValuePair<string, object?>(e.Key, e.Value)).ToList());
    }

    // The first sizes a .NET dictionary's hash table takes as it grows.
    private static readonly int[] TableSizes = [3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919, 1103];

    /// <summary>
    /// The hash table size of a dictionary that had <paramref name="count"/> entries added one by
    /// one: 3 at the first, then the next size at least twice as large each time it fills up.
    /// The number carries no game data; matching it keeps the file what the formatter writes.
    /// </summary>
    internal static int HashSizeFor(int count)
    {
        int size = 0;
        for (int added = 1; added <= count; added++)
        {
            if (size == 0)
                size = SizeAtLeast(0);
            else if (added > size)
                size = SizeAtLeast(2 * size);
        }
        return size;
    }

    private static int SizeAtLeast(int min)
    {
        foreach (int size in TableSizes)
        {
            if (size >= min)
                return size;
        }
        for (int n = min | 1; ; n += 2)
        {
            bool prime = true;
            for (int d = 3; (long)d * d <= n; d += 2)
            {
                if (n % d == 0) { prime = false; break; }
            }
            if (prime)
                return n;
        }
    }

    private sealed class GraphWriter
    {
        private readonly Stream _stream;
        private readonly Dictionary<string, int> _libraries = new();
        private readonly Dictionary<SaveRecordShape, int> _metadataIds = new();
        private readonly Queue<(int Id, SaveRecord Record)> _pending = new();
        private NrbfWriter _w = null!;
        private int _nextId = 1;

        public GraphWriter(Stream stream) => _stream = stream;

        private int NewId() => _nextId++;

        public void Write(string valueType, SaveRecordShape? shape, List<KeyValuePair<string, object?>> entries)
        {
            using NrbfWriter writer = new(_stream);
            _w = writer;
            int dictionaryId = NewId();
            _w.Header(dictionaryId);

            string pairType = $"System.Collections.Generic.KeyValuePair`2[[{StringType}],[{valueType}]]";
            bool empty = entries.Count == 0;
            var names = new List<string> { "Version", "Comparer", "HashSize" };
            var types = new List<NrbfMemberType>
            {
                NrbfMemberType.Of(NrbfPrimitiveType.Int32),
                NrbfMemberType.SystemClass(ComparerType),
                NrbfMemberType.Of(NrbfPrimitiveType.Int32),
            };
            if (!empty)
            {
                names.Add("KeyValuePairs");
                types.Add(NrbfMemberType.SystemClass(pairType + "[]"));
            }
            _w.SystemClassWithMembersAndTypes(dictionaryId, $"System.Collections.Generic.Dictionary`2[[{StringType}],[{valueType}]]", names, types);
            int comparerId = NewId();
            int arrayId = empty ? 0 : NewId();
            _w.Primitive(entries.Count); // Version: one modification per entry added
            _w.Reference(comparerId);
            _w.Primitive(HashSizeFor(entries.Count));
            if (!empty)
                _w.Reference(arrayId);

            _w.SystemClassWithMembersAndTypes(comparerId, ComparerType, [], []);

            if (!empty)
            {
                _w.SingleArray(arrayId, entries.Count, NrbfMemberType.SystemClass(pairType));
                int firstPairId = 0;
                foreach (KeyValuePair<string, object?> entry in entries)
                {
                    // Pairs are value types that nothing refers to; the formatter numbers them negative.
                    int pairId = -NewId();
                    if (firstPairId == 0)
                    {
                        firstPairId = pairId;
                        NrbfMemberType valueMemberType = shape is null
                            ? NrbfMemberType.Object
                            : NrbfMemberType.Class(shape.TypeName, Library(shape.LibraryName));
                        _w.SystemClassWithMembersAndTypes(pairId, pairType, ["key", "value"], [NrbfMemberType.String, valueMemberType]);
                    }
                    else
                    {
                        _w.ClassWithId(pairId, firstPairId);
                    }
                    _w.ObjectString(NewId(), entry.Key);
                    WriteObjectValue(entry.Value);
                }
            }

            while (_pending.Count > 0)
            {
                (int id, SaveRecord record) = _pending.Dequeue();
                WriteRecord(id, record);
            }
            _w.MessageEnd();
            _w.Flush();
        }

        // A library record comes just before the first record that names it, as the formatter does.
        private int Library(string name)
        {
            if (!_libraries.TryGetValue(name, out int id))
            {
                id = NewId();
                _libraries.Add(name, id);
                _w.Library(id, name);
            }
            return id;
        }

        private void WriteObjectValue(object? value)
        {
            switch (value)
            {
                case int i: _w.MemberPrimitiveTyped(i); break;
                case float f: _w.MemberPrimitiveTyped(f); break;
                case string s: _w.ObjectString(NewId(), s); break;
                case SaveRecord r: Enqueue(r); break;
                default: _w.Null(); break;
            }
        }

        // Class values go by reference and follow later, one object each, as the formatter does.
        private void Enqueue(SaveRecord record)
        {
            int id = NewId();
            _pending.Enqueue((id, record));
            _w.Reference(id);
        }

        private void WriteRecord(int id, SaveRecord record)
        {
            SaveRecordShape shape = record.Shape;
            if (_metadataIds.TryGetValue(shape, out int metadataId))
            {
                _w.ClassWithId(id, metadataId);
            }
            else
            {
                _metadataIds.Add(shape, id);
                int libraryId = Library(shape.LibraryName);
                var names = shape.Members.Select(m => m.Name).ToList();
                var types = shape.Members.Select(m => m.Kind switch
                {
                    SaveValueKind.Boolean => NrbfMemberType.Of(NrbfPrimitiveType.Boolean),
                    SaveValueKind.Int32 => NrbfMemberType.Of(NrbfPrimitiveType.Int32),
                    SaveValueKind.Single => NrbfMemberType.Of(NrbfPrimitiveType.Single),
                    SaveValueKind.String => NrbfMemberType.String,
                    _ => NrbfMemberType.Class(m.Record!.TypeName, Library(m.Record.LibraryName)),
                }).ToList();
                _w.ClassWithMembersAndTypes(id, shape.TypeName, names, types, libraryId);
            }

            for (int i = 0; i < record.Count; i++)
            {
                switch (record[i])
                {
                    case bool b: _w.Primitive(b); break;
                    case int n: _w.Primitive(n); break;
                    case float f: _w.Primitive(f); break;
                    case string s: _w.ObjectString(NewId(), s); break;
                    case SaveRecord nested: Enqueue(nested); break;
                    default: _w.Null(); break;
                }
            }
        }
    }
}
