/*
 * Run is the only entry. It has GoodFiles write two sets of valid saves with different hoards,
 * then for each mutant empties one scratch folder, plants the damaged file there, lets Start open
 * a store over it, and has Check compare the result with what is on disk. The hoard number, kept
 * as coins in both save files, is the fingerprint that tells whose data ended up in memory. Start
 * reduces each run to an Outcome, and Run tallies these into a Report. The steps share the folder
 * and the stores' static data, so mutants run strictly one after another.
 */
using System.Diagnostics;
using Buccaneer.Engine;
using Buccaneer.Engine.Serialization;
using Buccaneer.Game;

namespace Buccaneer.SaveDrill;

/// <summary>
/// Starts the stores over mutants of real saves (bits flipped, bytes changed, counts made huge,
/// bytes cut or repeated), half of them with a good backup beside. Whatever the mutant, the start
/// ends with a read error or without one, never another exception; the data in memory holds every
/// key of the layout with its type; it is the mutant's own data, or the backup's, or the
/// defaults; and the file left on disk reads cleanly at the next start.
/// </summary>
public static class MutantDrill
{
    /// <summary>
    /// Read, Restored and Defaults add up to Mutants only when no start threw, since a throwing
    /// start is listed in Failures and counted nowhere else.
    /// </summary>
    public sealed record Report(int Mutants, int Read, int Restored, int Defaults, double SlowestMs, List<string> Failures)
    {
        /// <summary>
        /// At most 20 failures are printed, because each carries its whole mutant as hex; the count
        /// before them is the full one.
        /// </summary>
        public override string ToString() =>
            $"mutant drill: {Mutants} mutants, {Read} read as they were, {Restored} restored from the backup, {Defaults} started from the defaults; " +
            $"slowest start {SlowestMs:0.0} ms; {Failures.Count} failures" +
            (Failures.Count > 0 ? ":\n  " + string.Join("\n  ", Failures.Take(20)) : "");
    }

    /// <summary>
    /// The seed fixes the sequence of mutants and backup choices, so a failure can be replayed with
    /// the same seed and at least as many mutants.
    /// </summary>
    public static Report Run(int mutants, int seed)
    {
        // On Linux /dev/shm is held in memory, which spares the disk the many small writes and
        // keeps its delays out of the slowest time.
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        string folder = Path.Combine(root, "buccaneer-mutants-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var failures = new List<string>();
        int read = 0, restored = 0, defaults = 0;
        double slowest = 0;
        try
        {
            (byte[] user, byte[] progress) = GoodFiles(folder, 2718);
            (byte[] userBackup, byte[] progressBackup) = GoodFiles(folder, 4321);

            for (int n = 0; n < mutants; n++)
            {
                // Even numbers damage the user data and odd ones the level progress, so both
                // formats get an equal share.
                bool isUser = n % 2 == 0;
                bool withBackup = random.Next(2) == 0;
                byte[] mutant = Mutate(isUser ? user : progress, random);
                string name = isUser ? "udata.dat" : "gameProgess.dat";
                // A start may leave a repaired file or a backup behind, and either would change
                // the result of the next mutant.
                foreach (string f in Directory.GetFiles(folder)) File.Delete(f);
                File.WriteAllBytes(Path.Combine(folder, name), mutant);
                if (withBackup) File.WriteAllBytes(Path.Combine(folder, name + ".bak"), isUser ? userBackup : progressBackup);

                var clock = Stopwatch.StartNew();
                Outcome outcome;
                try { outcome = Start(folder, isUser); }
                catch (Exception ex)
                {
                    // The hex dump is the exact input, so the failing file can be rebuilt without
                    // running the drill again.
                    failures.Add($"mutant {n} ({name}): {ex.GetType().Name}: {ex.Message} [{Convert.ToHexString(mutant)}]");
                    continue;
                }
                slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
                switch (outcome.Kind)
                {
                    case "read": read++; break;
                    case "restored": restored++; break;
                    default: defaults++; break;
                }
                // Check runs only when the layout is whole, so each mutant adds at most one
                // failure.
                string? wrong = outcome.Problem ?? Check(folder, isUser, outcome, withBackup);
                if (wrong is not null) failures.Add($"mutant {n} ({name}): {wrong} [{Convert.ToHexString(mutant)}]");
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return new Report(mutants, read, restored, defaults, slowest, failures);
    }

    private sealed record Outcome(string Kind, int Hoard, string? Problem);

    // The stores as at a program start over the folder; the frame loop would log the read error.
    private static Outcome Start(string folder, bool isUser)
    {
        // The data is static, so it is read below while this world is still open.
        using var world = new World(new WorldOptions { DataDirectory = folder }); // a world is a fresh run: its stores start empty
        bool failed = false;
        try
        {
            // Reading Instance is enough to make the store load its file, and its value is not
            // needed.
            if (isUser) _ = UserDataManager.Instance;
            else _ = GameProgressManager.Instance;
        }
        catch (SaveFileFormatException) { failed = true; }
        catch (IOException) { failed = true; }

        string? problem = isUser ? LayoutProblem(UserDataManager.UserData) : LayoutProblem(GameProgressManager.Levels);
        int hoard = isUser ? (int)UserDataManager.UserData["GoldenCoin"] : GameProgressManager.Levels["Level3"].LevelMission.Coin;
        // The log is consulted only after a read error, and the match depends on the words
        // "restored from" in the engine's message; changing that text would turn restored starts
        // into defaults here.
        string kind = !failed ? "read" : world.Log.Contains("restored from") ? "restored" : "defaults";
        return new Outcome(kind, hoard, problem);
    }

    private static string? Check(string folder, bool isUser, Outcome outcome, bool withBackup)
    {
        // 4321 is the hoard Run gives the backups, while the files it mutates hold 2718, so the
        // two cannot be confused.
        if (outcome.Kind == "restored" && outcome.Hoard != 4321) return $"restored {outcome.Hoard}, not the backup's 4321";
        if (outcome.Kind == "restored" && !withBackup) return "restored without a backup";
        if (outcome.Kind == "defaults" && outcome.Hoard != (isUser ? 1000 : 0)) return $"defaults hold {outcome.Hoard}";
        if (outcome.Kind == "defaults" && withBackup) return "the defaults were used beside a good backup";
        // What the start left on disk must read at the next start.
        try
        {
            string path = Path.Combine(folder, isUser ? "udata.dat" : "gameProgess.dat");
            // Reading through FileManager instead of the stores tests the file itself, with memory
            // playing no part in the answer.
            int again = isUser ? (int)FileManager.ReadUserData(path)["GoldenCoin"] : FileManager.ReadGameProgress(path)["Level3"].LevelMission.Coin;
            if (again != outcome.Hoard) return $"memory holds {outcome.Hoard}, the file {again}";
        }
        catch (Exception ex) { return $"the file left on disk does not read: {ex.Message}"; }
        return null;
    }

    private static string? LayoutProblem(Dictionary<string, object> data)
    {
        foreach (var (key, value) in UserDataManager.Defaults())
        {
            if (!data.TryGetValue(key, out object? held)) return $"'{key}' missing in memory";
            // The types must match exactly: a long where the defaults hold an int is reported, as
            // unboxing it with an int cast would throw.
            if (held.GetType() != value.GetType()) return $"'{key}' holds a {held.GetType().Name} in memory";
        }
        return null;
    }

    private static string? LayoutProblem(Dictionary<string, Level> levels)
    {
        foreach (LevelIndex index in Enum.GetValues<LevelIndex>())
        {
            string name = index.ToString();
            if (!levels.TryGetValue(name, out Level? level) || level?.LevelMission is null) return $"'{name}' missing in memory";
        }
        return null;
    }

    /// <summary>
    /// Both files carry the same hoard, as GoldenCoin and as the Level3 mission's coins, so Start
    /// and Check can identify either by one number.
    /// </summary>
    private static (byte[] User, byte[] Progress) GoodFiles(string folder, int hoard)
    {
        using var world = new World(new WorldOptions { DataDirectory = folder });
        UserDataManager.Instance.UpdateValueInt("GoldenCoin", hoard, UpdateTypes.Equal);
        UserDataManager.Instance.UpdateValueInt("ChestKey", 2, UpdateTypes.Equal);
        UserDataManager.Instance.SaveUserData();
        GameProgressManager.Instance.UpdateLevelStatus("Level3", new Level(true, 3, new Mission(4, 5, 6, hoard)));
        GameProgressManager.Instance.SaveGameProgress();
        return (File.ReadAllBytes(FileManager.UserDataPath), File.ReadAllBytes(FileManager.GameProgressPath));
    }

    /// <summary>
    /// Makes one to three edits on a copy. The result may be empty, or equal to the input when an
    /// edit writes the byte already there.
    /// </summary>
    internal static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        int edits = 1 + random.Next(3);
        // A cut can empty the list, and there would then be no valid position left to edit.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)0x7F; break;
                // Writes FF FF FF 7F, which as a little-endian int is 2,147,483,647, the largest
                // count a reader could meet; near the end only the bytes that fit are written.
                case 3:
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                        bytes[at + i] = i == 3 ? (byte)0x7F : (byte)0xFF;
                    break;
                case 4: bytes.RemoveRange(at, Math.Min(1 + random.Next(8), bytes.Count - at)); break;
                // GetRange returns a separate list, so the 1 to 16 repeated bytes are fixed before
                // the insertion shifts the rest.
                case 5: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(1 + random.Next(16), bytes.Count - at))); break;
            }
        }
        return bytes.ToArray();
    }
}
