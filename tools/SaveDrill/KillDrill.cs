using System.Diagnostics;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.SaveDrill;

/// <summary>
/// Kills a process in the middle of its saves, again and again, over one data folder. After
/// every kill both files and both backups must read (layout included), the coin count on disk
/// never goes back, the backup holds the save before (or the same, when the kill fell between
/// the two renames), and the temporaries a kill leaves are gone once the next process started.
/// </summary>
public static class KillDrill
{
    public const string ChildCommand = "child";

    public sealed record Report(int Kills, int SavesSeen, int StaleTemporaries, int BackupsEqualToFile, List<string> Failures)
    {
        public override string ToString() =>
            $"kill drill: {Kills} kills, coins saved up to {SavesSeen}, {StaleTemporaries} temporaries left by kills (all removed at the next start), " +
            $"{BackupsEqualToFile} kills between the two renames, {Failures.Count} failures" +
            (Failures.Count > 0 ? ":\n  " + string.Join("\n  ", Failures.Take(20)) : "");
    }

    public static Report Run(int kills, int seed, TextWriter? progress = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "buccaneer-kills-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var failures = new List<string>();
        int last = 0, stale = 0, equal = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                using var child = StartChild(folder);
                string? ready = child.StandardOutput.ReadLine();
                if (ready is null || !ready.StartsWith("ready", StringComparison.Ordinal))
                {
                    failures.Add($"kill {k}: the child did not start: {ready} {child.StandardError.ReadToEnd()}");
                    break;
                }
                // The child has loaded by now, so no other process's temporary may remain.
                foreach (string t in Directory.GetFiles(folder, "*.tmp"))
                {
                    if (!t.Contains($".{child.Id}.", StringComparison.Ordinal)) failures.Add($"kill {k}: {Path.GetFileName(t)} survived the start");
                }
                Thread.Sleep(random.Next(0, 25));
                child.Kill();
                child.WaitForExit();
                stale += Directory.GetFiles(folder, "*.tmp").Length;

                try
                {
                    int coins = (int)FileManager.ReadUserData(Path.Combine(folder, "udata.dat"))["GoldenCoin"];
                    int backup = (int)FileManager.ReadUserData(Path.Combine(folder, "udata.dat.bak"))["GoldenCoin"];
                    int levelCoins = FileManager.ReadGameProgress(Path.Combine(folder, "gameProgess.dat"))["Level2"].LevelMission.Coin;
                    int levelBackup = FileManager.ReadGameProgress(Path.Combine(folder, "gameProgess.dat.bak"))["Level2"].LevelMission.Coin;
                    if (coins < last) failures.Add($"kill {k}: coins went back from {last} to {coins}");
                    if (backup != coins - 1 && backup != coins) failures.Add($"kill {k}: udata.dat holds {coins}, its backup {backup}");
                    if (levelBackup != levelCoins - 1 && levelBackup != levelCoins) failures.Add($"kill {k}: gameProgess.dat holds {levelCoins}, its backup {levelBackup}");
                    if (backup == coins) equal++;
                    last = coins;
                }
                catch (Exception ex)
                {
                    failures.Add($"kill {k}: {ex.GetType().Name}: {ex.Message}");
                }
                foreach (string aside in Directory.GetFiles(folder, "*.damaged-*"))
                    failures.Add($"kill {k}: {Path.GetFileName(aside)} was put aside");
                if (progress is not null && (k + 1) % 100 == 0) progress.WriteLine($"  {k + 1} kills, coins {last}");
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return new Report(kills, last, stale, equal, failures);
    }

    private static Process StartChild(string folder)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(KillDrill).Assembly.Location);
        psi.ArgumentList.Add(ChildCommand);
        psi.ArgumentList.Add(folder);
        return Process.Start(psi)!;
    }

    /// <summary>The process that gets killed: loads the saves as the game does, then saves both for ever.</summary>
    public static int RunChild(string folder)
    {
        using var world = new World(new WorldOptions { DataDirectory = folder, RethrowExceptions = true });
        var users = UserDataManager.Instance;
        var progress = GameProgressManager.Instance;
        void SaveBoth()
        {
            users.UpdateValueInt("GoldenCoin", 1, UpdateTypes.Increase);
            users.SaveUserData();
            var level = progress.GetLevelStatus("Level2");
            progress.UpdateLevelStatus("Level2", new Level(level.LevelStatus, level.LevelStars, new Mission(0, 0, 0, level.LevelMission.Coin + 1)));
            progress.SaveGameProgress();
            if (world.Log.ErrorCount > 0) throw new IOException(string.Join("\n", world.Log.Lines));
        }
        // Two saves first, so that both backups exist before the first kill can come.
        SaveBoth();
        SaveBoth();
        Console.WriteLine($"ready {users.GetValue("GoldenCoin")}");
        Console.Out.Flush();
        while (true) SaveBoth();
    }
}
