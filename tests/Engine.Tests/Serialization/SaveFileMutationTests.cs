/*
 * Damages valid save files at random and checks that the reader either returns sound data or
 * throws SaveFileFormatException. The test writes one valid file per theory row, then has Mutate
 * make a few small edits to a new copy for each round and reads the result. Results, failures and
 * the memory used are checked round by round, and the final counts show that both outcomes were
 * reached.
 */
using Buccaneer.Engine.Serialization;
using static Buccaneer.Engine.Tests.Serialization.SaveFileRoundTripTests;

namespace Buccaneer.Engine.Tests.Serialization;

/// <summary>
/// Seeded mutations of valid files: every mutant either reads as a well-formed dictionary or
/// fails with <see cref="SaveFileFormatException"/>; nothing else escapes, and no mutant makes
/// the reader allocate far beyond its size.
/// </summary>
public class SaveFileMutationTests
{
    private const int MutantsPerFile = 4000;
    private const long AllocationAllowance = 512 * 1024;

    public static TheoryData<string, int> Files() => new() { { "objects", 1 }, { "records", 2 } };

    [Theory]
    [MemberData(nameof(Files))]
    public void Mutants_read_or_fail_cleanly(string file, int seed)
    {
        byte[] valid = file == "objects"
            ? WriteObjects(("GoldenCoin", 1000), ("GoldenSkull", 250), ("MusicVolume", 1.0f), ("CurrentLevel", 1), ("PlayerUnlocks", "0"), ("EffectVolume", 0.25f))
            : WriteRecords(Outer, ("Level1", OuterOf(true, 0, 0, 0)), ("Level2", OuterOf(false, 3, 7, 10)), ("Level3", OuterOf(false, 0, 0, 0)));
        // One generator serves all rounds, so each mutant depends on every draw before it. Adding
        // or removing a draw in Mutate changes all later mutants; the hex dump in the failure
        // message allows one to be replayed alone.
        var random = new Random(seed);
        int read = 0, failed = 0;
        for (int n = 0; n < MutantsPerFile; n++)
        {
            byte[] mutant = Mutate(valid, random);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                if (file == "objects")
                {
                    var entries = SaveFileReader.ReadObjectDictionary(new MemoryStream(mutant));
                    // A failed assertion in the try block also lands in the general catch below,
                    // and is thus reported with the mutant's bytes.
                    Assert.All(entries, e => Assert.True(e.Value is int or float or string));
                    Assert.Equal(entries.Count, entries.Select(e => e.Key).Distinct().Count());
                }
                else
                {
                    var entries = SaveFileReader.ReadRecordDictionary(new MemoryStream(mutant), Outer);
                    // The nested record must carry the caller's own shape object, whatever the
                    // damaged file says about its type.
                    Assert.All(entries, e => Assert.Same(Inner, e.Value.GetRecord(2).Shape));
                }
                read++;
            }
            catch (SaveFileFormatException)
            {
                failed++;
            }
            catch (Exception ex)
            {
                Assert.Fail($"mutant {n} (seed {seed}): {ex.GetType().Name}: {ex.Message}\n{Convert.ToHexString(mutant)}");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < AllocationAllowance + 4L * mutant.Length, $"mutant {n} (seed {seed}) allocated {allocated} bytes");
        }
        // Both outcomes must occur, or the mutations are not reaching the interesting records.
        Assert.True(read > 0 && failed > 0, $"{read} read, {failed} failed");
    }

    private static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        int edits = 1 + random.Next(3);
        // An edit can remove the last bytes, and then there is no position left to pick, so the
        // loop also stops on an empty list.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x7F; break;
                // FF FF FF 7F is int.MaxValue in little-endian order. Near the end of the file
                // only the bytes that exist are overwritten.
                case 3: // a large little-endian count over whatever was there
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                        bytes[at + i] = i == 3 ? (byte)0x7F : (byte)0xFF;
                    break;
                case 4: bytes.RemoveRange(at, Math.Min(1 + random.Next(8), bytes.Count - at)); break;
                // Repeats a run of 1 to 16 bytes in place, cut short at the end of the file, which
                // shifts all that follows and can duplicate whole records and ids.
                case 5: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(1 + random.Next(16), bytes.Count - at))); break;
            }
        }
        return bytes.ToArray();
    }
}
