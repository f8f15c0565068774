/*
 * Runs the real demo scene from the repository's content folder, without a window, to catch errors
 * that show up only when the game's own components work together. RepoRoot finds the content and
 * GameAssembly supplies the component types; both are needed before the scene can load. The test
 * then steps the World by hand for two simulated seconds, sends a key press halfway, and ends by
 * reading the log.
 */
using System.Reflection;
using System.Runtime.Loader;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class DemoSceneTests
{
    private static string RepoRoot()
    {
        // Walks up from the test's output folder until the solution file turns up, so it does not
        // depend on the working directory.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Buccaneer.sln"))) return d.FullName;
        throw new InvalidOperationException("no Buccaneer.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The game's assembly, from its own build output (the engine's tests do not reference the
    /// game; the solution build that runs these tests builds it).
    /// </summary>
    private static Assembly GameAssembly(string root)
    {
        // .../tests/Engine.Tests/bin/<Configuration>/<framework>/
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The configuration and framework folder names are taken from the tests' own output path,
        // so a Release test run looks for the Release game.
        var configuration = framework.Parent!.Name;
        var dll = Path.Combine(root, "src", "Game", "bin", configuration, framework.Name, "Buccaneer.Game.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is missing: build the solution first (dotnet build Buccaneer.sln)");
        // An assembly that is already loaded is used again, which keeps a single set of component
        // types in the process.
        return AssemblyLoadContext.Default.Assemblies.FirstOrDefault(a => a.GetName().Name == "Buccaneer.Game")
            ?? AssemblyLoadContext.Default.LoadFromAssemblyPath(dll);
    }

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
        var coinStart = coin.Transform.Position;
        var firstFrame = captain.GetComponent<SpriteRenderer>()!.sprite;

        // Sixty steps of 1/60 s are one second of game time, however long they take to run.
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        Assert.NotEqual(coinStart, coin.Transform.Position); // bobbing by tween
        Assert.NotSame(firstFrame, captain.GetComponent<SpriteRenderer>()!.sprite); // the idle clip plays

        world.Input.QueueKey(Key.R, true); // the run button's shortcut
        for (int i = 0; i < 60; i++) world.Frame(1f / 60f);
        Assert.Equal("Run", animator.CurrentState);
        Assert.StartsWith("CaptainHook/run_", captain.GetComponent<SpriteRenderer>()!.sprite!.Name);
        Assert.Equal("Ahoy!", world.FindObject("Greeting")!.GetComponent<TextMesh>()!.text);

        // Exceptions are not set to be rethrown in this World, so failures during frames have to
        // be looked for in the log.
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Warning"));
    }
}
