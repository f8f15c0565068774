/*
 * Feeds broken save files to SaveFileReader and expects SaveFileFormatException rather than some
 * other error, a wrong result or a huge allocation. The payloads come from valid files that are
 * cut or reused, from Craft, and from local builders for records Craft has no helper for. Two
 * theories go through named bad files for the object and the record reader, while other tests cut
 * valid files at each length and fill a file up to the size limit. One test goes the other way and
 * shows that an odd but harmless number is accepted.
 */
using Buccaneer.Engine.Serialization;
using static Buccaneer.Engine.Tests.Serialization.SaveFileRoundTripTests;

namespace Buccaneer.Engine.Tests.Serialization;

public class SaveFileBadInputTests
{
    // A hostile count would need gigabytes; an honest decode of these small payloads needs well under this.
    private const long AllocationAllowance = 512 * 1024;

    /// <summary>
    /// Smallest useful valid files of both kinds. They are the source for truncation, and each also
    /// serves as bad input for the other kind's reader.
    /// </summary>
    private static readonly byte[] ValidObjects = WriteObjects(("GoldenCoin", 1000), ("MusicVolume", 1.0f), ("PlayerUnlocks", "0"));
    private static readonly byte[] ValidRecords = WriteRecords(Outer, ("One", OuterOf(true, 1, 2, 3)), ("Two", OuterOf(false, 0, 0, 0)));

    /// <summary>
    /// Each row pairs a name, used in failure messages, with a payload. References rely on the ids
    /// Craft gives out: 1 is the dictionary, 2 the comparer and 10 the first pair, so Reference(2)
    /// makes the value a class and Reference(10) makes the pair contain itself. The rows with near
    /// 2^31 counts supply only a few bytes behind the claim, so a reader that allocates from the
    /// count fails the allocation check. The last row is one byte over the size limit.
    /// </summary>
    public static TheoryData<string, byte[]> BadObjectFiles() => new()
    {
        { "empty", [] },
        { "random bytes", RandomBytes(7, 300) },
        { "header only", Craft.Build((w, _) => w.Header(1)) },
        { "no end record", ValidObjects[..^1] },
        { "root is a string", Craft.Build((w, _) => { w.Header(1); w.ObjectString(1, "GoldenCoin"); w.MessageEnd(); }) },
        { "root is another class", Craft.Build((w, _) => { w.Header(1); w.SystemClassWithMembersAndTypes(1, "System.Collections.Generic.List`1[[System.String, " + Craft.Core + "]]", ["_size"], [NrbfMemberType.Of(NrbfPrimitiveType.Int32)]); w.Primitive(0); w.MessageEnd(); }) },
        { "record file read as objects", ValidRecords },
        { "boolean value", Craft.OneValue(w => w.MemberPrimitiveTyped(true)) },
        { "null value", Craft.OneValue(w => w.Null()) },
        { "double value", DoubleValue() },
        { "class value", Craft.OneValue(w => w.Reference(2)) },
        { "null key", Craft.ObjectDictionary(null, [null!], (w, _) => w.MemberPrimitiveTyped(1)) },
        { "key twice", Craft.ObjectDictionary(null, ["GoldenCoin", "GoldenCoin"], (w, _) => w.MemberPrimitiveTyped(1)) },
        { "pairs point nowhere", Craft.ObjectDictionary(null, ["A"], (w, _) => w.MemberPrimitiveTyped(1), pairsRef: 99) },
        { "pairs point at the dictionary", Craft.ObjectDictionary(null, ["A"], (w, _) => w.MemberPrimitiveTyped(1), pairsRef: 1) },
        { "value points nowhere", Craft.OneValue(w => w.Reference(77)) },
        { "value points at its own pair", Craft.OneValue(w => w.Reference(10)) },
        { "array claims 2^31-1 pairs, one given", Craft.ObjectDictionary(int.MaxValue, ["A"], (w, _) => w.MemberPrimitiveTyped(1)) },
        { "array of 2^31-1 pairs, filled with nulls", NullFilledPairs(int.MaxValue) },
        { "array of 2^24 pairs, filled with nulls", NullFilledPairs(1 << 24) },
        { "array rank near 2^31", ArrayRank(int.MaxValue - 1) },
        { "string length near 2^31", Craft.Build((w, raw) => { w.Header(1); raw.Write((byte)NrbfRecordType.BinaryObjectString); raw.Write(1); Craft.Length(raw, int.MaxValue - 7); raw.Write(new byte[64]); }) },
        { "member count near 2^31", Craft.Build((w, raw) => { w.Header(1); raw.Write((byte)NrbfRecordType.SystemClassWithMembersAndTypes); raw.Write(1); raw.Write("X"); raw.Write(int.MaxValue); raw.Write("a"); raw.Write("b"); }) },
        { "hash size without pairs", Craft.Build((w, _) => { w.Header(1); w.SystemClassWithMembersAndTypes(1, Craft.DictionaryType, ["Version", "Comparer", "HashSize"], [NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.SystemClass(Craft.ComparerType), NrbfMemberType.Of(NrbfPrimitiveType.Int32)]); w.Primitive(1); w.Reference(2); w.Primitive(3); w.SystemClassWithMembersAndTypes(2, Craft.ComparerType, [], []); w.MessageEnd(); }) },
        { "larger than any save", new byte[SaveFileReader.MaxFileBytes + 1] },
    };

    [Theory]
    [MemberData(nameof(BadObjectFiles))]
    public void Bad_object_files_fail_cleanly_without_large_allocations(string name, byte[] bytes)
    {
        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it. The payload itself was allocated earlier and does not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Record.Exception(() => SaveFileReader.ReadObjectDictionary(new MemoryStream(bytes)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ex is SaveFileFormatException, $"{name}: {ex?.GetType().Name ?? "no error"} {ex?.Message}");
        // The allowance has a fixed part plus four times the file size, so larger payloads may use
        // more. A 300-byte file gets 524,288 + 1,200 bytes.
        Assert.True(allocated < AllocationAllowance + 4L * bytes.Length, $"{name}: allocated {allocated} bytes for a {bytes.Length}-byte file");
    }

    /// <summary>
    /// Each file differs from what Outer asks for: too few members, Flag and Count exchanged, or a
    /// nested record that is of the wrong kind, null or a reference to something else. In the last
    /// rows, id 20 is the Outer record itself and id 10 the pair that holds it.
    /// </summary>
    public static TheoryData<string, byte[]> BadRecordFiles() => new()
    {
        { "object file read as records", ValidObjects },
        { "too few members", WriteRecords(Inner, ("One", new SaveRecord(Inner, 1, 2))) },
        { "members in another order", WriteRecords(Swapped, ("One", new SaveRecord(Swapped, 1, true, new SaveRecord(Inner, 1, 2)))) },
        { "nested record of another shape", WriteRecords(WrongNested, ("One", new SaveRecord(WrongNested, true, 1, new SaveRecord(Single, 2.5f, 1)))) },
        { "nested record missing", NestedReference(w => w.Null()) },
        { "nested record points at itself", NestedReference(w => w.Reference(20)) },
        { "nested record points at its parent's pair", NestedReference(w => w.Reference(10)) },
    };

    [Theory]
    [MemberData(nameof(BadRecordFiles))]
    public void Bad_record_files_fail_cleanly(string name, byte[] bytes)
    {
        var ex = Record.Exception(() => SaveFileReader.ReadRecordDictionary(new MemoryStream(bytes), Outer));
        Assert.True(ex is SaveFileFormatException, $"{name}: {ex?.GetType().Name ?? "no error"} {ex?.Message}");
    }

    /// <summary>
    /// Cuts both valid files at each length from zero to one byte short of complete, so the end
    /// falls inside every sort of record they contain, including in the middle of lengths and ids.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_valid_file_fails_cleanly()
    {
        foreach ((byte[] file, bool records) in new[] { (ValidObjects, false), (ValidRecords, true) })
        {
            for (int length = 0; length < file.Length; length++)
            {
                // Shows the reader only the first bytes of the shared array without copying it.
                var cut = new MemoryStream(file, 0, length);
                var ex = Record.Exception(() =>
                {
                    if (records) SaveFileReader.ReadRecordDictionary(cut, Outer);
                    else SaveFileReader.ReadObjectDictionary(cut);
                });
                // The last byte is the end record; the decoder does not insist on it being there.
                Assert.True(ex is SaveFileFormatException || length == file.Length - 1,
                    $"cut at {length} of {file.Length}: {ex?.GetType().Name ?? "no error"}");
            }
        }
    }

    [Theory]
    [InlineData("class records")]
    [InlineData("strings")]
    [InlineData("references")]
    public void A_file_at_the_size_limit_full_of_small_records_stays_within_a_few_megabytes(string records)
    {
        byte[] bytes = Craft.Build((w, _) =>
        {
            w.Header(1);
            // The array claims as many elements as the file may have bytes. Each element takes
            // several bytes, so the file ends long before the array is full.
            w.ArraySingleObject(1, SaveFileReader.MaxFileBytes);
            for (int i = 2; ; i++)
            {
                // Each defined record needs an id of its own, hence the running number from 2; the
                // references all point back at the array, which is object 1.
                if (records == "class records") w.SystemClassWithMembersAndTypes(i, "A", [], []);
                else if (records == "strings") w.ObjectString(i, "");
                else w.Reference(1);
                // Flushed before the length is read, so that the check counts what has just been
                // written.
                w.Flush();
                // Stopping within 16 bytes of the limit leaves room for the last record and the
                // end byte. The longest record here takes 11 bytes, so the finished file stays at
                // or below MaxFileBytes and is not simply one that is too large.
                if (w.BaseStreamLength > SaveFileReader.MaxFileBytes - 16) break;
            }
            w.MessageEnd();
        });

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<SaveFileFormatException>(() => SaveFileReader.ReadObjectDictionary(new MemoryStream(bytes)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // 8 << 20 is 8,388,608 bytes, a fixed ceiling that does not depend on which kind of record
        // fills the file.
        Assert.True(allocated < 8 << 20, $"allocated {allocated} bytes for a {bytes.Length}-byte file");
    }

    /// <summary>
    /// The hash size does not have to agree with the number of pairs. The file claims int.MaxValue
    /// but holds one pair, and that pair must still come back with its value 5.
    /// </summary>
    [Fact]
    public void A_huge_hash_size_is_only_a_number()
    {
        byte[] bytes = Craft.ObjectDictionary(null, ["A"], (w, _) => w.MemberPrimitiveTyped(5), hashSize: int.MaxValue);
        Assert.Equal(5, SaveFileReader.ReadObjectDictionary(new MemoryStream(bytes)).Single().Value);
    }

    /// <summary>
    /// Count and Flag have changed places compared with Outer, so the kinds no longer line up by
    /// position although the names are the same.
    /// </summary>
    private static readonly SaveRecordShape Swapped = new("Test.Outer", "Test", new SaveMemberShape("Count", SaveValueKind.Int32),
        new SaveMemberShape("Flag", SaveValueKind.Boolean), new SaveMemberShape("Inner", SaveValueKind.Record, Inner));

    /// <summary>
    /// Has the two member names of Inner, but A is a float instead of an int. It must stay above
    /// WrongNested, because static fields are initialised in textual order and WrongNested would
    /// otherwise capture null.
    /// </summary>
    private static readonly SaveRecordShape Single = new("Test.Inner", "Test", new SaveMemberShape("A", SaveValueKind.Single),
        new SaveMemberShape("B", SaveValueKind.Int32));

    /// <summary>
    /// Its own members match Outer in order and kind, so the mismatch can be found only by looking
    /// into the nested record.
    /// </summary>
    private static readonly SaveRecordShape WrongNested = new("Test.Outer", "Test", new SaveMemberShape("Flag", SaveValueKind.Boolean),
        new SaveMemberShape("Count", SaveValueKind.Int32), new SaveMemberShape("Inner", SaveValueKind.Record, Single));

    private static byte[] RandomBytes(int seed, int count)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] DoubleValue() => Craft.Build((w, raw) =>
    {
        // MemberPrimitiveTyped Double: the writer has no overload for it, the format does.
        byte[] file = Craft.OneValue(v => v.MemberPrimitiveTyped(0));
        // Counts back over the one-byte end record and the six-byte value: record type, primitive
        // type and four bytes of Int32. All before that is copied unchanged, and the Double record
        // takes the value's place.
        int at = file.Length - 1 - 6; // the Int32 value record before the end record
        raw.Write(file.AsSpan(0, at));
        raw.Write((byte)NrbfRecordType.MemberPrimitiveTyped);
        raw.Write((byte)NrbfPrimitiveType.Double);
        raw.Write(1.5);
        raw.Write((byte)NrbfRecordType.MessageEnd);
    });

    // ObjectNullMultiple: one five-byte record stands for any number of null elements.
    private static byte[] NullFilledPairs(int length)
    {
        // With no keys the array claims its length but holds no elements. The head's end record is
        // then dropped so that the null record can follow as the array's content.
        byte[] head = Craft.ObjectDictionary(length, [], (_, _) => { });
        var stream = new MemoryStream();
        stream.Write(head, 0, head.Length - 1);
        using var raw = new BinaryWriter(stream);
        raw.Write((byte)14);
        raw.Write(length);
        raw.Write((byte)NrbfRecordType.MessageEnd);
        // The writer is still open when the array is taken, so its output is flushed first.
        raw.Flush();
        return stream.ToArray();
    }

    private static byte[] ArrayRank(int rank) => Craft.Build((w, raw) =>
    {
        w.Header(1);
        raw.Write((byte)NrbfRecordType.BinaryArray);
        raw.Write(1);
        raw.Write((byte)2); // rectangular
        raw.Write(rank);
        // Supplies only four lengths for a rank of over two billion, so the claim must be refused
        // without setting aside room for that many.
        for (int i = 0; i < 4; i++)
            raw.Write(int.MaxValue);
    });

    /// <summary>One Outer record (id 20) whose nested member is written by <paramref name="nested"/>.</summary>
    private static byte[] NestedReference(Action<NrbfWriter> nested) => Craft.Build((w, _) =>
    {
        const string Lib = "Test, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
        string pair = $"System.Collections.Generic.KeyValuePair`2[[System.String, {Craft.Core}],[Test.Outer, {Lib}]]";
        w.Header(1);
        w.Library(5, Lib);
        w.SystemClassWithMembersAndTypes(1, $"System.Collections.Generic.Dictionary`2[[System.String, {Craft.Core}],[Test.Outer, {Lib}]]",
            ["Version", "Comparer", "HashSize", "KeyValuePairs"],
            [NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.SystemClass(Craft.ComparerType),
             NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.SystemClass(pair + "[]")]);
        // Values follow the order of the member names above: version, comparer, hash size, pairs.
        // The comparer and the pairs array are references to records written further down.
        w.Primitive(1); w.Reference(2); w.Primitive(3); w.Reference(3);
        w.SystemClassWithMembersAndTypes(2, Craft.ComparerType, [], []);
        w.SingleArray(3, 1, NrbfMemberType.SystemClass(pair));
        w.SystemClassWithMembersAndTypes(10, pair, ["key", "value"], [NrbfMemberType.String, NrbfMemberType.Class("Test.Outer", 5)]);
        w.ObjectString(11, "One");
        // Points forward to the Outer record, which comes only after the array is complete. Having
        // an id of its own is what lets the nested member refer back to it.
        w.Reference(20);
        w.ClassWithMembersAndTypes(20, "Test.Outer", ["Flag", "Count", "Inner"],
            [NrbfMemberType.Of(NrbfPrimitiveType.Boolean), NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.Class("Test.Inner", 5)], 5);
        w.Primitive(true); w.Primitive(1);
        // Inner is the last member, so the callback must write exactly one record here, before the
        // end record.
        nested(w);
        w.MessageEnd();
    });
}
