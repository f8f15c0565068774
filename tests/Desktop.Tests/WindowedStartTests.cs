/*
 * Checks that a host may load its first scene on a worker thread without changing the outcome, and
 * tests two helpers on their own: decoding pictures ahead and muting raylib's log for one thread.
 * The host tests share one path: Host builds a headless host, StartLoading begins the load with
 * one callback before the scene is built and one after it, and Run then plays on from that load.
 * StartLoading therefore comes before Run or Dispose, and values captured in the callbacks are
 * read only after one of those has returned.
 */
using Buccaneer.Engine;
using Raylib_cs;
using ETexture = Buccaneer.Engine.Texture;

namespace Buccaneer.Desktop.Tests;

/// <summary>
/// The windowed start builds the first scene on a worker while the window opens: the run that
/// follows must be the one a start on a single thread gives, and a failed or abandoned start
/// must end as it did.
/// </summary>
public class WindowedStartTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so every test gets its own folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("bi-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The data name picks a subfolder, so two hosts in one test do not see each other's saves.
    /// </summary>
    private GameHost Host(string data, params string[] args) =>
        new(CommandLine.Parse(args.Concat(new[] { "--headless", "--data-dir", Path.Combine(_dir, data) }).ToArray()));

    [Fact]
    public void A_level_loaded_on_a_worker_plays_as_one_loaded_on_the_running_thread()
    {
        string[] args = { "--scene", "Level1", "--seed", "5", "--frames", "120" };
        ulong single;
        // The hash is taken inside the block, while the host and its world are still alive.
        using (var host = Host("single", args))
        {
            Assert.Equal(0, host.Run(new HeadlessPlatform()));
            single = WorldHash.Compute(host.World);
        }

        using var overlapped = Host("overlapped", args);
        int caller = Environment.CurrentManagedThreadId;
        // These starting values fail the asserts below if a callback never runs: loader would
        // equal caller, and -1 is neither 0 nor above 0.
        int loader = caller, objectsBefore = -1, objectsAfter = -1;
        World? currentBefore = null;
        overlapped.StartLoading(
            w => { loader = Environment.CurrentManagedThreadId; currentBefore = World.Current; objectsBefore = w.Objects.Count; },
            w => objectsAfter = w.Objects.Count);
        Assert.Equal(0, overlapped.Run(new HeadlessPlatform()));

        Assert.NotEqual(caller, loader);
        // The save stores and other static game code reach the world from the loading thread.
        Assert.Same(overlapped.World, currentBefore);
        Assert.Equal(0, objectsBefore);
        Assert.True(objectsAfter > 0, "the scene was built before the after-load step");
        Assert.Equal(single, WorldHash.Compute(overlapped.World));
    }

    [Fact]
    public void A_load_that_fails_on_the_worker_fails_the_run_as_it_would_on_one_thread()
    {
        using var host = Host("bad", "--scene", "NoSuchScene", "--frames", "1");
        host.StartLoading(_ => { }, _ => { });
        // StartLoading itself returns normally; the worker's exception comes out of Run.
        // Assert.Throws wants this exact type, so an AggregateException around it would fail the
        // test.
        var ex = Assert.Throws<CommandLineException>(() => host.Run(new HeadlessPlatform()));
        Assert.Contains("no scene named 'NoSuchScene'", ex.Message);
    }

    [Fact]
    public void Closing_the_host_while_the_first_scene_loads_waits_for_the_load()
    {
        bool loaded = false;
        var host = Host("abandoned", "--scene", "Level1", "--frames", "1");
        // The sleep keeps the load unfinished when Dispose is called, and only the after-load
        // callback sets the flag, so it is true only if Dispose waited.
        host.StartLoading(_ => Thread.Sleep(200), w => loaded = w.Objects.Count > 0);
        // As when the window fails to open: the world is not pulled from under the loader.
        host.Dispose();
        Assert.True(loaded);
    }

    [Fact]
    public void What_the_first_scene_shows_is_decoded_ahead_and_pictures_it_may_never_show_are_not()
    {
        using var host = Host("shown", "--scene", "Level1", "--frames", "1");
        HashSet<ETexture>? shown = null;
        host.StartLoading(_ => { }, w => shown = WindowedStart.Shown(w));
        Assert.Equal(0, host.Run(new HeadlessPlatform()));
        var names = shown!.Select(t => t.ToString()).ToHashSet();
        foreach (var drawn in new[] { "CaptainHook.png", "terrain.png", "Background.png", "Items.png", "UI.png" })
            Assert.Contains(drawn, names);
        // Templates of the pirates not chosen are loaded with the level but never placed.
        foreach (var unused in new[] { "BaldPirate.png", "CaptainClown.png", "KingHuman.png" })
            Assert.DoesNotContain(unused, names);
    }

    [Fact]
    public void Pictures_decode_ahead_once_each_and_a_broken_file_is_left_to_the_normal_load()
    {
        var content = GameHost.ResolveContentDirectory(null)!;
        var sheet = new ETexture(Path.Combine(content, "sprites", "Items.png"), 197, 487);
        var tiles = new ETexture(Path.Combine(content, "levels", "terrain.png"), 256, 192);
        var brokenPath = Path.Combine(_dir, "broken.png");
        // The file begins like a PNG signature and then breaks off, so it exists but cannot be
        // decoded.
        File.WriteAllBytes(brokenPath, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
        var broken = new ETexture(brokenPath, 4, 4);
        var missing = new ETexture(Path.Combine(_dir, "missing.png"), 4, 4);

        using var pictures = new DecodedPictures();
        // Five entries give two pictures: the repeated sheet is decoded once, and the broken and
        // missing files add nothing and throw nothing.
        pictures.Decode(new[] { sheet, tiles, broken, missing, sheet });
        Assert.Equal(2, pictures.Count);
        foreach (var t in new[] { sheet, tiles })
        {
            // Taking a picture removes it, so a second take fails, and the taker must unload the
            // native image.
            Assert.True(pictures.TryTake(t, out var image));
            Assert.Equal((t.Width, t.Height), (image.Width, image.Height));
            Raylib.UnloadImage(image);
            Assert.False(pictures.TryTake(t, out _));
        }
        Assert.False(pictures.TryTake(broken, out _));
        Assert.False(pictures.TryTake(missing, out _));
    }

    [Fact]
    public void A_quiet_thread_hides_its_own_raylib_warnings_only()
    {
        RaylibLog.Install();
        var printed = new StringWriter();
        var console = Console.Out;
        Console.SetOut(TextWriter.Synchronized(printed));
        // No such file exists, so each load logs a warning with its path; the GUID ties a match to
        // this test.
        string Missing(string name) => Path.Combine(_dir, $"{name}-{Guid.NewGuid():N}.png");
        string loud = Missing("loud"), hidden = Missing("hidden"), other = Missing("other"), after = Missing("after");
        try
        {
            Raylib.UnloadImage(Raylib.LoadImage(loud));
            using (RaylibLog.QuietOnThisThread())
            {
                Raylib.UnloadImage(Raylib.LoadImage(hidden));
                // Joined inside the quiet scope, so this load surely runs while the first thread
                // is muted and must still print.
                var t = new Thread(() => Raylib.UnloadImage(Raylib.LoadImage(other)));
                t.Start();
                t.Join();
            }
            Raylib.UnloadImage(Raylib.LoadImage(after));
        }
        finally { Console.SetOut(console); }

        var text = printed.ToString();
        Assert.Contains("WARNING: FILEIO: [" + loud + "]", text);
        Assert.DoesNotContain(hidden, text);
        Assert.Contains(other, text);
        Assert.Contains(after, text);
    }
}
