/*
 * Runs the committed content through the loaders without a window. One test plays DemoScene for
 * two seconds of game time and looks at tween, animation, input and log; the other loads what it
 * finds in the content folders, kind by kind. Each world gets its own data directory under the
 * temporary path, so runs do not share saves.
 */
using System.Reflection;
using Buccaneer.Engine;

namespace Buccaneer.Game.Tests;

public class RealContentTests
{
    private static string RepoRoot() => Path.GetDirectoryName(TestContent.Root)!;

    /// <summary>The game's assembly, where the content's behaviours live.</summary>
    private static Assembly GameAssembly(string root) => typeof(Buccaneer.Game.DemoBob).Assembly;

    [Fact]
    public void The_demo_scene_runs_headless_for_120_frames_without_an_error()
    {
        var root = RepoRoot();
        using var world = new World(new WorldOptions
        {
            ContentRoot = Path.Combine(root, "content"),
            DataDirectory = Path.Combine(Path.GetTempPath(), "buccaneer-tests", Guid.NewGuid().ToString("N")),
        });
        ContentScenes.Install(world, GameAssembly(root));
        world.Scenes.LoadNow("DemoScene");

        var captain = world.FindObject("Captain")!;
        var animator = captain.GetComponent<Animator>()!;
        var coin = world.FindObject("Coin 2")!;
        // Position is a value, so this keeps the starting point while the coin moves on.
        var coinStart = coin.Transform.Position;
        var firstFrame = captain.GetComponent<SpriteRenderer>()!.sprite;

        // 60 frames of 1/60 s make one second, time enough for the tween and the idle clip to show
        // a change; the loop after the key press adds the other 60.
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        Assert.NotEqual(coinStart, coin.Transform.Position); // bobbing by tween
        Assert.NotSame(firstFrame, captain.GetComponent<SpriteRenderer>()!.sprite); // the idle clip plays

        world.Input.QueueKey(Key.R, true); // the run button's shortcut
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        Assert.Equal("Run", animator.CurrentState);
        Assert.StartsWith("CaptainHook/run_", captain.GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal("Ahoy!", world.FindObject("Greeting")!.GetComponent<TextMesh>()!.text);

        // Checked last so that both halves of the run count. Warnings fail the test as well as
        // errors.
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Warning"));
    }

    private static World MakeWorld(string root, bool rethrow) => new(new WorldOptions
    {
        ContentRoot = Path.Combine(root, "content"),
        RethrowExceptions = rethrow,
        DataDirectory = Path.Combine(Path.GetTempPath(), "buccaneer-tests", Guid.NewGuid().ToString("N")),
    });

    /// <summary>
    /// Turns files into the names the loaders take: relative to the folder, without the suffix,
    /// with forward slashes. With the suffix .sheet.json, a file Ship/deck.sheet.json gives
    /// Ship/deck. A missing folder gives no names, so the caller's loop does nothing.
    /// </summary>
    private static IEnumerable<string> Names(string dir, string suffix) =>
        Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*" + suffix, SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(dir, f)[..^suffix.Length].Replace('\\', '/')).Order()
            : Enumerable.Empty<string>();

    [Fact]
    public void Every_sheet_animator_template_map_and_scene_in_the_content_folder_loads()
    {
        var root = RepoRoot();
        var content = Path.Combine(root, "content");
        var game = GameAssembly(root);
        using (var world = MakeWorld(root, rethrow: true))
        {
            ContentScenes.Install(world, game);
            foreach (var sheet in Names(Path.Combine(content, "sprites"), ".sheet.json")) world.Content.LoadSheet(sheet);
            foreach (var anim in Names(Path.Combine(content, "animators"), ".json")) world.Content.LoadAnimator(anim);
            foreach (var template in Names(Path.Combine(content, "templates"), ".json")) world.Content.LoadTemplate(template);
            // Names has cut off the extension, but BuildMap takes a path that starts at the
            // content root, so the folder and .tmj are put back.
            foreach (var map in Names(Path.Combine(content, "levels"), ".tmj")) world.Content.BuildMap($"levels/{map}.tmj");
        }
        // Scenes one by one in a fresh world each: a behaviour's hook failing is not a content
        // error (other tests cover the game), so only the loader's own errors count here.
        foreach (var scene in Names(Path.Combine(content, "scenes"), ".scene.json"))
        {
            using var world = MakeWorld(root, rethrow: false);
            ContentScenes.Install(world, game);
            world.Scenes.LoadNow(scene);
        }
    }
}
