/*
 * Builds save payloads record by record, so that tests can produce files the normal writer would
 * not. Build supplies a record writer and a raw byte writer over one memory stream and returns the
 * bytes. ObjectDictionary uses it to lay out a whole dictionary with fixed object ids, which
 * callers rely on when they aim references at chosen records, and OneValue narrows that to a
 * single pair.
 */
using System.Text;
using Buccaneer.Engine.Serialization;

namespace Buccaneer.Engine.Tests.Serialization;

/// <summary>Hand-built payloads for the reader's bad-input cases.</summary>
internal static class Craft
{
    public const string Core = SaveFileWriter.CoreLibrary;
    public const string PairType = "System.Collections.Generic.KeyValuePair`2[[System.String, " + Core + "],[System.Object, " + Core + "]]";
    public const string DictionaryType = "System.Collections.Generic.Dictionary`2[[System.String, " + Core + "],[System.Object, " + Core + "]]";
    public const string ComparerType = "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + Core + "]]";

    public static byte[] Build(Action<NrbfWriter, BinaryWriter> body)
    {
        var stream = new MemoryStream();
        using (var w = new NrbfWriter(stream))
        using (var raw = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            body(w, raw);
            w.Flush();
        }
        // ToArray still works on a closed MemoryStream, so it does not matter whether disposing
        // the writer closed it.
        return stream.ToArray();
    }

    /// <summary>
    /// A string-to-object dictionary (root 1, comparer 2, pairs array 3, pairs from 10) whose pair
    /// values are written by <paramref name="values"/>; the array may claim another length.
    /// </summary>
    public static byte[] ObjectDictionary(int? claimedLength, string[] keys, Action<NrbfWriter, int> value,
        int hashSize = 7, int pairsRef = 3, Action<NrbfWriter>? afterPairs = null)
    {
        return Build((w, _) =>
        {
            w.Header(1);
            w.SystemClassWithMembersAndTypes(1, DictionaryType, ["Version", "Comparer", "HashSize", "KeyValuePairs"],
                [NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.SystemClass(ComparerType),
                 NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.SystemClass(PairType + "[]")]);
            w.Primitive(keys.Length);
            w.Reference(2);
            w.Primitive(hashSize);
            w.Reference(pairsRef);
            w.SystemClassWithMembersAndTypes(2, ComparerType, [], []);
            w.SingleArray(3, claimedLength ?? keys.Length, NrbfMemberType.SystemClass(PairType));
            for (int i = 0; i < keys.Length; i++)
            {
                // The first pair spells out the class layout under id 10, and later pairs only
                // name that id. Pair i has id 10 + i and its key string 100 + i, so a 91st pair
                // would take id 100, already used by the first key.
                if (i == 0)
                    w.SystemClassWithMembersAndTypes(10, PairType, ["key", "value"], [NrbfMemberType.String, NrbfMemberType.Object]);
                else
                    w.ClassWithId(10 + i, 10);
                if (keys[i] is null)
                    w.Null();
                else
                    w.ObjectString(100 + i, keys[i]);
                // The callback has to write exactly one record, since whatever follows is read as
                // the next pair.
                value(w, i);
            }
            afterPairs?.Invoke(w);
            w.MessageEnd();
        });
    }

    public static byte[] OneValue(Action<NrbfWriter> value, Action<NrbfWriter>? after = null) =>
        ObjectDictionary(null, ["Key"], (w, _) => value(w), afterPairs: after);

    /// <summary>Writes a LengthPrefixedString length as the format's 7-bit groups.</summary>
    public static void Length(BinaryWriter raw, int length) => raw.Write7BitEncodedInt(length);
}
