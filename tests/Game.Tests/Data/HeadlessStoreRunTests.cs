/*
 * Runs a small scene over a data folder and compares the files left behind, byte for byte, with
 * what BinaryFormatter writes for the same dictionaries. Each test prepares the folder, calls
 * RunScene1, then checks the log, the file names and the contents. The two behaviours reach the
 * stores from their Start hooks, so a read error surfaces inside the frame loop, and rethrow:
 * false lets the loop log it and carry on.
 */
#pragma warning disable SYSLIB0011 // BinaryFormatter writes the "file from elsewhere"
using System.Runtime.Serialization.Formatters.Binary;
using Buccaneer.Engine;
using Buccaneer.Game;

namespace Buccaneer.Game.Tests.Data;

/// <summary>
/// A headless run over a data folder: a stand-in scene 1 whose behaviours touch both stores as the
/// map does, thirty frames with the frame loop catching hook errors as in the game.
/// </summary>
public class HeadlessStoreRunTests
{
    private sealed class TouchesUserData : Behaviour
    {
        /// <summary>
        /// The first use of Instance in a world reads the file, so damage throws here, inside a
        /// hook.
        /// </summary>
        public override void Start() => _ = UserDataManager.Instance.GetValue("CurrentLevel");
    }

    private sealed class TouchesProgress : Behaviour
    {
        public override void Start() => _ = GameProgressManager.Instance.GetLevelStatus("Level1");
    }

    private static void RunScene1(StoreWorld run)
    {
        World world = run.World;
        // Scenes load by index below: Map has to be second for LoadNow(1) to find it, and Home
        // only fills index 0.
        world.Scenes.SetBuildList(["Home", "Map"]);
        world.Scenes.Register("Map", (w, _) =>
        {
            w.CreateObject("Coins").AddComponent<TouchesUserData>();
            w.CreateObject("Spots").AddComponent<TouchesProgress>();
        });
        world.Scenes.LoadNow(1);
        for (int frame = 0; frame < 30; frame++)
            world.Frame(1 / 60f);
    }

    [Fact]
    public void An_empty_folder_ends_with_both_files_holding_the_defaults()
    {
        using var run = new StoreWorld(rethrow: false);
        RunScene1(run);

        Assert.Equal(0, run.World.Log.ErrorCount);
        Assert.Equal(["gameProgess.dat", "udata.dat"], run.FilesBeside().Where(f => f.EndsWith(".dat")));
        Assert.Equal(Serialized(UserDataManager.Defaults()), File.ReadAllBytes(run.UserDataPath));
        Assert.Equal(Serialized(GameProgressManager.Defaults()), File.ReadAllBytes(run.ProgressPath));
    }

    [Fact]
    public void Valid_files_from_elsewhere_are_left_as_they_were()
    {
        using var run = new StoreWorld(rethrow: false);
        var levels = GameProgressManager.Defaults();
        levels["Level2"] = new Level(true, 1, new Mission(2, 3, 4, 5));
        // Just three keys are stored. As the bytes must come out unchanged, a default supplied for
        // a missing key may not cause the file to be rewritten.
        byte[] userData = Serialized(new Dictionary<string, object> { ["GoldenCoin"] = 3, ["CurrentLevel"] = 2, ["EffectVolume"] = 0.1f });
        byte[] progress = Serialized(levels);
        File.WriteAllBytes(run.UserDataPath, userData);
        File.WriteAllBytes(run.ProgressPath, progress);

        RunScene1(run);

        Assert.Equal(0, run.World.Log.ErrorCount);
        Assert.Equal(userData, File.ReadAllBytes(run.UserDataPath));
        Assert.Equal(progress, File.ReadAllBytes(run.ProgressPath));
        // The whole listing is compared, so a backup, a temporary or a kept-aside copy would fail
        // the test.
        Assert.Equal(["gameProgess.dat", "udata.dat"], run.FilesBeside());
        Assert.Equal(2, UserDataManager.Instance.GetValue("CurrentLevel"));
    }

    [Fact]
    public void Damaged_files_are_kept_aside_and_the_defaults_written_while_the_run_goes_on()
    {
        using var run = new StoreWorld(rethrow: false);
        // A valid stream cut after 300 bytes, used for both stores. The range itself throws if the
        // defaults ever serialize to fewer.
        byte[] damaged = Serialized(UserDataManager.Defaults())[..300];
        File.WriteAllBytes(run.UserDataPath, damaged);
        File.WriteAllBytes(run.ProgressPath, damaged);

        RunScene1(run);

        // All thirty frames were counted, so the exceptions from the two Start hooks did not end
        // the loop.
        Assert.Equal(30, run.World.Time.FrameCount);
        Assert.Equal(2, run.World.Log.ErrorCount); // each read error reaches the hook that asked, and the log
        foreach (string file in new[] { "udata.dat", "gameProgess.dat" })
        {
            string aside = Assert.Single(Directory.GetFiles(run.Directory, file + ".damaged-*"));
            Assert.Equal(damaged, File.ReadAllBytes(aside));
        }
        Assert.Equal(Serialized(UserDataManager.Defaults()), File.ReadAllBytes(run.UserDataPath));
        Assert.Equal(Serialized(GameProgressManager.Defaults()), File.ReadAllBytes(run.ProgressPath));
    }

    /// <summary>
    /// Gives the reference bytes. Comparing with them holds the game's own writer to the same
    /// format, down to the order of the dictionary entries.
    /// </summary>
    private static byte[] Serialized(object graph)
    {
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }
}
