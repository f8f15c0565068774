using Buccaneer.Engine;

namespace Buccaneer.Desktop;

/// <summary>
/// Runs the game the same way with or without a window: makes the world, installs the content,
/// loads the first scene and runs frames until asked to stop. The platform supplies frame times,
/// device input and drawing; a replay replaces the first two.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>A replay with no frame count runs this long past its last event.</summary>
    public const float ReplayTailSeconds = 5f;

    /// <summary>The scene built in code when the content has no scenes.</summary>
    public const string FallbackSceneName = "Demo";

    /// <summary>The content's sandbox scene, shown while there is no home scene.</summary>
    public const string ContentDemoScene = "DemoScene";

    private readonly CommandLine _options;
    private readonly InputRecording? _replay;
    private InputRecorder? _recorder;
    private readonly DataFolderLock _lock;
    private StreamWriter? _recordFile;

    public GameHost(CommandLine options)
    {
        _options = options;
        if (options.ReplayPath is not null) _replay = InputRecording.Load(options.ReplayPath);
        // Opened now, so a path that cannot be written stops the start before any window opens.
        if (options.RecordPath is not null) _recordFile = InputRecorder.Open(options.RecordPath);
        if (options.ScreenshotPath is not null) OutputFile.Prepare("--screenshot", options.ScreenshotPath, "cannot save a picture there", full => full);
        ContentDirectory = ResolveContentDirectory(options.ContentDirectory);
        int seed = _replay?.Seed ?? options.Seed ?? Environment.TickCount & 0x7fffffff;
        string dataDirectory = options.DataDirectory is null ? DataPaths.DefaultDataDirectory() : Path.GetFullPath(options.DataDirectory);
        // Before the world opens its log: a second copy must leave every file of the first alone.
        _lock = DataFolderLock.Acquire(dataDirectory);
        World = new World(new WorldOptions
        {
            ContentRoot = ContentDirectory,
            DataDirectory = dataDirectory,
            Seed = seed,
            LogToFile = true,
            LogToConsole = true,
        });
        // What a bug report needs first: which build, on what system.
        World.Log.Write(SystemLine());
        if (_lock.Problem is not null) World.Log.Warning(_lock.Problem);
        if (options.Touch || _replay?.Touch == true) World.Input.TouchUsed = true;
        if (_replay is not null || options.RecordPath is not null) Buccaneer.Game.OptionsStore.UseForRecording(World);
    }

    public World World { get; }

    /// <summary>The log's first line: the game's version, the system and the runtime.</summary>
    public static string SystemLine() =>
        $"Buccaneer Isles {Launcher.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} " +
        $"({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";

    /// <summary>Runs after the content is installed and before the first scene loads (tests register scenes here).</summary>
    public Action<World>? Setup { get; init; }
    public string? ContentDirectory { get; }
    public string FirstScene { get; private set; } = "";

    /// <summary>
    /// The content folder: the one given, or the first content/ found walking up from the
    /// program's folder (a build output sits a few levels under the repository).
    /// </summary>
    public static string? ResolveContentDirectory(string? given)
    {
        if (given is not null)
        {
            var full = Path.GetFullPath(given);
            if (!Directory.Exists(full)) throw new CommandLineException($"--content: no folder {full}");
            return full;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs until the frame count, the end of a replay, a quit or a closed window. Returns the exit code.</summary>
    public int Run(IPlatform platform)
    {
        try { return RunFrames(platform); }
        catch (ContentException ex)
        {
            // The file and the reason are the whole story; the code's path through the loader is not.
            World.Log.Error($"The game stopped: {ex.Message}");
            throw;
        }
        catch (Exception ex) when (ex is not CommandLineException)
        {
            // Whatever ends the run this way is written to the log file first, for the bug report.
            World.Log.Error($"The game stopped: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            throw;
        }
    }

    private Task? _loading;

    /// <summary>
    /// Builds the first scene on a worker thread: <paramref name="beforeLoad"/> (what the platform
    /// sets up without its window), the content, the scene, then <paramref name="afterLoad"/>. The
    /// caller opens its window meanwhile, touching nothing of the world, and then calls <see
    /// cref="Run"/>, which waits for the load. Opening a window costs more than the whole load, so
    /// the player waits for the window alone.
    /// </summary>
    public void StartLoading(Action<World> beforeLoad, Action<World> afterLoad)
    {
        if (_loading is not null) throw new InvalidOperationException("the first scene is already loading");
        var world = World;
        _loading = Task.Factory.StartNew(() =>
        {
            // Static game code (the save stores) finds the world through the thread it runs on.
            world.MakeCurrent();
            beforeLoad(world);
            LoadFirstScene();
            afterLoad(world);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Waits for a load started by <see cref="StartLoading"/>, ignoring how it ended (the start is abandoned).</summary>
    public void AbandonLoading()
    {
        try { _loading?.Wait(); }
        catch (AggregateException) { }
    }

    private int RunFrames(IPlatform platform)
    {
        var world = World;
        if (_loading is not null)
        {
            // A failed load throws here, as it would have loading on this thread.
            _loading.GetAwaiter().GetResult();
            world.MakeCurrent();
            platform.Attach(world);
        }
        else
        {
            platform.Attach(world);
            LoadFirstScene();
        }
        if (_recordFile is not null)
        {
            _recorder = new InputRecorder(_recordFile, _options.RecordPath!, world, FirstScene);
            _recordFile = null;
        }
        return RunLoop(platform);
    }

    private void LoadFirstScene()
    {
        var world = World;
        if (ContentDirectory is null) world.Log.Warning("no content folder found; running the built-in scene");
        if (_replay is not null && _options.Seed is { } given && given != _replay.Seed)
            world.Log.Warning($"--seed {given} ignored: the recording was made with seed {_replay.Seed}");
        if (_replay is not null && _options.Scene is { } scene && scene != _replay.Scene)
            world.Log.Warning($"--scene {scene} ignored: the recording starts in {_replay.Scene}");
        InstallContent();
        Setup?.Invoke(world);
        FirstScene = PickFirstScene();
        world.Log.Write($"Starting scene {FirstScene} (seed {world.Random.Seed})");
        if (ContentDirectory is not null) Buccaneer.Game.GameStartup.Prepare(world, FirstScene);
        world.Scenes.LoadNow(FirstScene);
    }

    private int RunLoop(IPlatform platform)
    {
        var world = World;
        int replayEnd = _replay is null ? int.MaxValue : ReplayEndFrame(_replay);
        // Room for the busiest frame of the recording, so queuing its events makes no garbage.
        if (_replay is not null) world.Input.ReserveQueue(_replay.MostEventsInAFrame());
        int limit = _options.Frames ?? (_replay is not null ? replayEnd : int.MaxValue);
        int nextEvent = 0, nextScreen = 0;
        while (platform.Running && world.Time.FrameCount < limit)
        {
            int frame = world.Time.FrameCount + 1;
            float dt;
            if (_replay is not null)
            {
                dt = frame <= _replay.FrameTimes.Count ? _replay.FrameTimes[frame - 1] : HeadlessPlatform.Step;
                platform.FrameTime();
                // The window still handles its own keys (fullscreen); the game sees only the recording.
                platform.PollDevices(world, deliver: false);
                while (nextEvent < _replay.Events.Count && _replay.Events[nextEvent].Frame <= frame)
                    world.Input.Queue(_replay.Events[nextEvent++].Event);
                for (; nextScreen < _replay.ScreenSizes.Count && _replay.ScreenSizes[nextScreen].Frame <= frame; nextScreen++)
                    (world.Screen.Width, world.Screen.Height) = (_replay.ScreenSizes[nextScreen].Width, _replay.ScreenSizes[nextScreen].Height);
            }
            else
            {
                // A long stall (a dragged window, a breakpoint) must not turn into a leap.
                dt = Math.Min(platform.FrameTime(), 0.1f);
                platform.PollDevices(world, deliver: true);
            }
            _recorder?.BeginFrame(frame, dt);
            world.Frame(dt);
            platform.Present(world);
            if (world.QuitRequested) break;
        }
        if (_options.ScreenshotPath is not null)
        {
            if (platform.SaveScreenshot(_options.ScreenshotPath)) world.Log.Write("Screenshot saved to " + _options.ScreenshotPath);
            else world.Log.Warning("no screenshot: nothing was drawn");
        }
        // The hash lets two runs of one recording (headless, windowed) be compared from their logs.
        world.Log.Write($"Stopped after {world.Time.FrameCount} frames in scene {world.Scenes.ActiveScene.Name}, world hash {WorldHash.Compute(world):x16}");
        return 0;
    }

    /// <summary>The frame at which a replay without a frame count stops: five seconds of its frames after the last event.</summary>
    public static int ReplayEndFrame(InputRecording r)
    {
        // Recordings keep their frame numbers well below int.MaxValue, so the tail cannot wrap round.
        int frame = r.LastEventFrame;
        double t = 0;
        while (t < ReplayTailSeconds - 1e-6)
        {
            frame++;
            t += frame <= r.FrameTimes.Count ? r.FrameTimes[frame - 1] : HeadlessPlatform.Step;
            if (frame >= r.LastEventFrame + 100000) break;
        }
        return frame;
    }


    private void InstallContent()
    {
        var world = World;
        if (ContentDirectory is not null)
        {
            ContentScenes.Install(world, typeof(World).Assembly, typeof(Buccaneer.Game.SceneIndexes).Assembly);
        }
        // The content's own demo scene wins over the one built in code.
        if (!world.Scenes.Exists(FallbackSceneName)) world.Scenes.Register(FallbackSceneName, FallbackScene.Build);
    }

    private string PickFirstScene()
    {
        var scenes = World.Scenes;
        var wanted = _replay?.Scene ?? _options.Scene;
        if (wanted is not null)
        {
            if (int.TryParse(wanted, out var index))
            {
                if (index < 0 || index >= scenes.BuildList.Count)
                    throw new CommandLineException(scenes.BuildList.Count == 0
                        ? $"--scene {index}: there are no numbered scenes (give a name, e.g. {FallbackSceneName})"
                        : $"--scene {index}: no scene with that build number (0 to {scenes.BuildList.Count - 1})");
                wanted = scenes.NameOf(index);
            }
            if (!scenes.Exists(wanted)) throw new CommandLineException($"--scene: no scene named '{wanted}'");
            return wanted;
        }
        if (scenes.BuildList.Count > 0 && scenes.Exists(scenes.BuildList[0])) return scenes.BuildList[0];
        // Until the home scene exists: the content's demo scene, else the one built in code.
        return scenes.Exists(ContentDemoScene) ? ContentDemoScene : FallbackSceneName;
    }

    public void Dispose()
    {
        // The world is not pulled from under a load that is still running.
        AbandonLoading();
        _recordFile?.Dispose();
        _recorder?.Dispose();
        World.Dispose();
        _lock.Dispose();
    }
}
