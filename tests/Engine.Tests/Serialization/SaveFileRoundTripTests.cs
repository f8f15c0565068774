/*
 * Checks that what SaveFileWriter writes comes back unchanged through SaveFileReader, and that the
 * bytes have the expected layout. For the layout the tests decode the file with the platform's
 * NrbfDecoder instead, so a mistake shared by writer and reader cannot hide. The shapes Inner and
 * Outer and the write helpers are also used by the bad-input and mutation tests, so changing them
 * changes the payloads there too.
 */
using System.Formats.Nrbf;
using Buccaneer.Engine.Serialization;

namespace Buccaneer.Engine.Tests.Serialization;

public class SaveFileRoundTripTests
{
    /// <summary>
    /// Must stay above Outer, which takes it as its nested shape while the static fields are
    /// initialised from top to bottom.
    /// </summary>
    internal static readonly SaveRecordShape Inner = new("Test.Inner", "Test, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
        new SaveMemberShape("A", SaveValueKind.Int32),
        new SaveMemberShape("B", SaveValueKind.Int32));

    internal static readonly SaveRecordShape Outer = new("Test.Outer", "Test, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null",
        new SaveMemberShape("Flag", SaveValueKind.Boolean),
        new SaveMemberShape("Count", SaveValueKind.Int32),
        new SaveMemberShape("Inner", SaveValueKind.Record, Inner));

    /// <summary>
    /// Takes an array of pairs rather than a dictionary, so the order is fixed and a test could
    /// pass the same key twice.
    /// </summary>
    internal static byte[] WriteObjects(params (string Key, object Value)[] entries)
    {
        var stream = new MemoryStream();
        SaveFileWriter.WriteObjectDictionary(stream, entries.Select(e => KeyValuePair.Create(e.Key, e.Value)).ToList());
        return stream.ToArray();
    }

    internal static byte[] WriteRecords(SaveRecordShape shape, params (string Key, SaveRecord Value)[] entries)
    {
        var stream = new MemoryStream();
        SaveFileWriter.WriteRecordDictionary(stream, shape, entries.Select(e => KeyValuePair.Create(e.Key, e.Value)).ToList());
        return stream.ToArray();
    }

    /// <summary>
    /// Arguments follow the member order of the shapes, since a record's values are matched to
    /// members by position: flag, count, then the nested a and b.
    /// </summary>
    internal static SaveRecord OuterOf(bool flag, int count, int a, int b) => new(Outer, flag, count, new SaveRecord(Inner, a, b));

    /// <summary>
    /// Compares the runtime type before the value, so that an int returned as a float is reported
    /// as such. The entries include extremes, an empty string and characters outside ASCII, whose
    /// encoded length differs from their character count.
    /// </summary>
    [Fact]
    public void Object_values_come_back_in_order_with_their_types()
    {
        (string, object)[] entries =
        [
            ("GoldenCoin", 1000), ("Negative", -20), ("Max", int.MaxValue),
            ("MusicVolume", 1.0f), ("Half", 0.5f), ("Tiny", float.Epsilon), ("NaN", float.NaN),
            ("PlayerUnlocks", "0"), ("Empty", ""), ("Unicode", "Käpt'n ☠ 01"),
        ];
        var read = SaveFileReader.ReadObjectDictionary(new MemoryStream(WriteObjects(entries)));
        Assert.Equal(entries.Select(e => e.Item1), read.Select(p => p.Key));
        for (int i = 0; i < entries.Length; i++)
        {
            Assert.Equal(entries[i].Item2.GetType(), read[i].Value.GetType());
            // The values are boxed, so NaN is compared through Equals, which holds for two NaNs
            // where the == operator does not.
            Assert.Equal(entries[i].Item2, read[i].Value);
        }
    }

    /// <summary>
    /// With no entries the file leaves out KeyValuePairs altogether and stores a hash size of 0.
    /// The reader must take that as an empty dictionary, not as a missing member.
    /// </summary>
    [Fact]
    public void An_empty_dictionary_has_no_pairs_member_and_reads_back_empty()
    {
        byte[] bytes = WriteObjects();
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(["Version", "Comparer", "HashSize"], root.MemberNames);
        Assert.Equal(0, root.GetInt32("HashSize"));
        Assert.Empty(SaveFileReader.ReadObjectDictionary(new MemoryStream(bytes)));
    }

    [Fact]
    public void Records_nest_and_keep_their_values()
    {
        // The second record uses zero, a negative number and int.MinValue, so that sign and full
        // width of the stored integers are covered.
        byte[] bytes = WriteRecords(Outer, ("One", OuterOf(true, 3, 4, 5)), ("Two", OuterOf(false, 0, -1, int.MinValue)));
        var read = SaveFileReader.ReadRecordDictionary(new MemoryStream(bytes), Outer);
        Assert.Equal(["One", "Two"], read.Select(p => p.Key));
        Assert.Equal((true, 3, 4, 5), Flatten(read[0].Value));
        Assert.Equal((false, 0, -1, int.MinValue), Flatten(read[1].Value));
    }

    [Fact]
    public void Layout_is_the_framework_dictionary_with_every_record_its_own_object()
    {
        byte[] bytes = WriteRecords(Outer, ("One", OuterOf(true, 1, 2, 3)), ("Two", OuterOf(false, 4, 5, 6)));
        // The map holds every decoded record by id, including those that cannot be reached from
        // the root, such as the library record checked at the end.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes), out var map);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], root.MemberNames);
        Assert.StartsWith("System.Collections.Generic.Dictionary`2[[System.String, mscorlib", root.TypeName.AssemblyQualifiedName);
        Assert.Equal("System.Collections.Generic.GenericEqualityComparer`1", root.GetClassRecord("Comparer")!.TypeName.GetGenericTypeDefinition().FullName);
        // Only a lower bound is checked: the hash size must be big enough for both pairs, while
        // its exact value is left open.
        Assert.True(root.GetInt32("HashSize") >= 2);

        var pairs = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!).GetArray();
        var pair = (ClassRecord)pairs[0]!;
        Assert.Equal(["key", "value"], pair.MemberNames);
        Assert.Equal("System.Collections.Generic.KeyValuePair`2", pair.TypeName.GetGenericTypeDefinition().FullName);

        var outers = pairs.Select(p => ((ClassRecord)p!).GetClassRecord("value")!).ToList();
        var inners = outers.Select(o => o.GetClassRecord("Inner")!).ToList();
        Assert.All(outers, o => Assert.Equal("Test.Outer", o.TypeName.FullName));
        Assert.Equal(["Flag", "Count", "Inner"], outers[0].MemberNames);
        // Two outer and two nested records must give four different ids. If the writer shared an
        // object between entries or reused an id, the count would drop below four.
        Assert.Equal(4, outers.Concat(inners).Select(r => r.Id).Distinct().Count());
        // Inner and Outer name the same assembly, so one library record has to serve both.
        Assert.Single(map.Values, r => r.RecordType == SerializationRecordType.BinaryLibrary);
    }

    /// <summary>
    /// Looks at the record type behind each value: int and float are stored in place with a type
    /// tag, while a string becomes an object with its own id.
    /// </summary>
    [Fact]
    public void Object_values_are_tagged_primitives_and_string_objects()
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(WriteObjects(("I", 7), ("F", 2.5f), ("S", "x"))));
        var pairs = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!).GetArray();
        var kinds = pairs.Select(p => ((ClassRecord)p!).GetSerializationRecord("value")!.RecordType).ToList();
        Assert.Equal([SerializationRecordType.MemberPrimitiveTyped, SerializationRecordType.MemberPrimitiveTyped, SerializationRecordType.BinaryObjectString], kinds);
    }

    [Fact]
    public void Records_of_another_build_are_matched_by_member_order_and_kinds()
    {
        // Another assembly, no namespace, members named like compiler backing fields.
        var otherInner = new SaveRecordShape("Inner", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
            new SaveMemberShape("<A>k__BackingField", SaveValueKind.Int32),
            new SaveMemberShape("<B>k__BackingField", SaveValueKind.Int32));
        var otherOuter = new SaveRecordShape("Outer", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
            new SaveMemberShape("<Flag>k__BackingField", SaveValueKind.Boolean),
            new SaveMemberShape("<Count>k__BackingField", SaveValueKind.Int32),
            new SaveMemberShape("<Inner>k__BackingField", SaveValueKind.Record, otherInner));
        // Written with the other shapes but read with Outer, so type names, assembly and member
        // names all differ. What still agrees is the order and the kinds: Boolean, Int32, then a
        // record of two Int32.
        byte[] bytes = WriteRecords(otherOuter, ("Level1", new SaveRecord(otherOuter, true, 2, new SaveRecord(otherInner, 8, 9))));

        var read = SaveFileReader.ReadRecordDictionary(new MemoryStream(bytes), Outer);
        // The result carries the shape that was asked for, not one rebuilt from the names in the
        // file.
        Assert.Same(Outer, read[0].Value.Shape);
        Assert.Equal((true, 2, 8, 9), Flatten(read[0].Value));
    }

    /// <summary>
    /// The object dictionary refuses double and bool when it is written. A SaveRecord refuses bad
    /// values as soon as it is constructed: first a null nested record, then an int where Flag
    /// needs a bool.
    /// </summary>
    [Fact]
    public void Writer_refuses_values_it_cannot_save()
    {
        Assert.Throws<ArgumentException>(() => WriteObjects(("D", 1.0)));
        Assert.Throws<ArgumentException>(() => WriteObjects(("B", true)));
        Assert.Throws<ArgumentException>(() => new SaveRecord(Outer, true, 1, null));
        Assert.Throws<ArgumentException>(() => new SaveRecord(Outer, 1, 1, new SaveRecord(Inner, 1, 2)));
    }

    /// <summary>
    /// Reads members by position, as the records do, and returns a tuple so that one assertion
    /// compares all four values.
    /// </summary>
    private static (bool, int, int, int) Flatten(SaveRecord r) =>
        (r.GetBoolean(0), r.GetInt32(1), r.GetRecord(2).GetInt32(0), r.GetRecord(2).GetInt32(1));
}
