// Headless frame timer for the real levels, run through the real host (GameHost) as the command
// line runs them. Per level: the player running through it (the level's replay under
// content/replays, else a scripted run to the right) and the level paused; then stress versions
// of Level1 with 10x and 100x its enemies, coins and traps (the sizes in turn, five rounds, each
// judged by its fastest round). Figures are per frame, after a warm-up; ratios are against the
// reference measured in the same run.
// Goals: median <= 0.15 ms, p99 <= 0.4 ms per level frame; frame cost growing no faster than the
// working objects (the awake ones the frame does something for; also shown without the trigger
// search, and as the cost of each object added); 100x inside 4 ms; no bytes allocated in a steady
// frame and no collection during a replay. The exit code is 1 when a goal is missed.
// Steady frames are those that bring nothing into play and save nothing: a frame that makes an
// object or gives one a new physics body or shape (a spawn, a coin out of a chest, an enemy woken
// as it comes into view) may allocate what it made, and a frame that saves (a game over, a won
// level) may allocate the save; any other frame after the warm-up that allocates a byte fails the
// goal, whoever allocated it. The bytes allocated inside Aether's own step are shown apart from
// ours: its continuous collision makes two small vertex arrays per time-of-impact test (and an
// array of bodies per impact), which only a change to the library could avoid, so a level whose
// own frames are clean still fails with "garbage in Aether's step" while the library allocates.
// The contacts Aether makes at once for a body moved by code (outside its step) count with them.
// Run: dotnet run -c Release --project bench/Level.Bench [-- levels|stress|Level3|x10 ...]
// Windowed drawing against bare raylib: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Level.Bench -- window
using System.Diagnostics;
using Buccaneer.Bench;
using Buccaneer.Desktop;
using Buccaneer.Engine;
using Buccaneer.Game;

const int Warmup = 120;
const double MedianGoal = 0.15, P99Goal = 0.4, StressGoal = 4.0;
const int StressRounds = 5;

var content = FindContent();
var allocTypes = args.Contains("--alloc-types") ? new AllocationTypes() : null;
var which = args.Length == 0 ? new[] { "levels", "stress" } : args;
var data = Directory.CreateTempSubdirectory("bi-bench-").FullName;
int runNumber = 0;
bool failed = false;

if (which.Contains("window"))
{
    WindowRun.Run(content, data, 900);
    Directory.Delete(data, recursive: true);
    return 0;
}

// Warm the JIT on a throwaway run so the first level is not timed cold.
Run("Level1", content, FramePlatform.RunRight(), frames: 900);

double reference = Reference();
Console.WriteLine($"reference (a camera and 100 moving sprites): {reference * 1000:F2} us a frame");
Console.WriteLine();

var levels = Enumerable.Range(1, 10).Select(i => "Level" + i)
    .Where(l => File.Exists(Path.Combine(content, "scenes", l + ".scene.json"))).ToList();
bool all = which.Contains("levels");
foreach (var level in levels)
{
    if (!all && !which.Contains(level)) continue;
    var replay = Path.Combine(content, "replays", level + ".replay");
    bool hasReplay = File.Exists(replay);
    var run = hasReplay ? Run(level, content, null, replay: replay) : Run(level, content, FramePlatform.RunRight(), frames: 1800);
    failed |= Report($"{level} {(hasReplay ? "replay" : "run right")}", run, steadyAllocGoal: true, collectionGoal: hasReplay);
    var paused = Run(level, content, FramePlatform.RunRight(pauseAt: 300), frames: 1200);
    var pausedFrames = paused with { Samples = paused.Samples.Skip(420).ToList() };
    if (!pausedFrames.Samples.All(s => s.Paused)) { Console.WriteLine($"  {level}: the pause did not hold"); failed = true; }
    failed |= Report($"{level} paused", pausedFrames, steadyAllocGoal: true, collectionGoal: false, skip: 0, steps: "steps running right before the pause");
}

var factors = which.Contains("stress") ? new[] { 1, 10, 100 } : new[] { 1, 10, 100 }.Where(f => which.Contains("x" + f)).ToArray();
// Growth is measured from the level as designed, so x1 runs whenever a stress version does.
if (factors.Length > 0 && factors[0] != 1) factors = factors.Prepend(1).ToArray();
if (factors.Length > 0)
{
    Console.WriteLine();
    // The sizes run in turn, round after round, and each is judged by its fastest round: the
    // large ones are bound by memory speed, which on a shared machine drops for seconds at a time
    // (x100's median has swung 0.7-3.3 ms between rounds of one run while x1 and x10 held still).
    // Others' load only ever adds time, so the fastest round is the nearest to the game's own cost.
    var dirs = factors.ToDictionary(f => f, f => f == 1 ? content : StressContent.Make(content, "Level1", f));
    var rounds = factors.ToDictionary(f => f, _ => new List<RunResult>());
    for (int round = 0; round < StressRounds; round++)
        foreach (var factor in factors)
            rounds[factor].Add(Run("Level1", dirs[factor], FramePlatform.RunRight(), frames: 1500));
    RunResult? first = null, previous = null;
    foreach (var factor in factors)
    {
        var runs = rounds[factor];
        var run = runs.MinBy(r => r.Median)!;
        first ??= run;
        double costRatio = run.Median / first.Median, workingRatio = run.WorkingObjects / first.WorkingObjects;
        double ownRatio = run.MedianWithoutTriggers / first.MedianWithoutTriggers;
        failed |= Report($"Level1 x{factor}: {run.Objects:F0} objects, {run.AwakeObjects:F0} awake, {run.WorkingObjects:F0} working; " +
                         $"cost x{costRatio:F1} (x{ownRatio:F1} without the trigger search) for working x{workingRatio:F1}",
            run, steadyAllocGoal: true, collectionGoal: false, medianGoal: factor == 1 ? MedianGoal : StressGoal, p99Goal: factor == 1 ? P99Goal : double.MaxValue);
        Console.WriteLine($"  medians of its {runs.Count} rounds: {string.Join(", ", runs.Select(r => $"{r.Median:F3}"))} ms");
        if (runs.Any(r => r.Hash != run.Hash)) { Console.WriteLine("  FAIL: its rounds ended in different worlds"); failed = true; }
        if (previous is not null)
        {
            // What each object added since the last size costs, free of the fixed costs (HUD, camera, player).
            double added = (run.Median - previous.Median) / (run.WorkingObjects - previous.WorkingObjects) * 1e6;
            double addedOwn = (run.MedianWithoutTriggers - previous.MedianWithoutTriggers) / (run.WorkingObjects - previous.WorkingObjects) * 1e6;
            Console.WriteLine($"  {added:F0} ns a frame for each working object added since x{factors[Array.IndexOf(factors, factor) - 1]}; {addedOwn:F0} ns without the trigger search");
        }
        if (factor > 1 && costRatio > workingRatio * 1.25) { Console.WriteLine("  FAIL: cost grows faster than the working objects"); failed = true; }
        previous = run;
    }
    foreach (var (factor, dir) in dirs)
        if (factor > 1) Directory.Delete(dir, recursive: true);
}

allocTypes?.Print();
Directory.Delete(data, recursive: true);
Console.WriteLine(failed ? "\nsome goals missed" : "\nall goals met");
return failed ? 1 : 0;

// steps: what the step figures cover (a paused game makes no steps: they come from its run before the pause).
bool Report(string name, RunResult run, bool steadyAllocGoal, bool collectionGoal, int skip = Warmup,
    double medianGoal = MedianGoal, double p99Goal = P99Goal, string steps = "step")
{
    var samples = run.Samples.Skip(skip).ToList();
    var times = samples.Select(s => s.Ms).ToArray();
    double median = Percentile(times, 0.5), p99 = Percentile(times, 0.99);
    var steady = samples.Where(s => s.Steady).ToList();
    // Every byte counts; Aether's own step is shown apart so a reader sees whose bytes they are.
    long steadyAllocating = steady.Count(s => s.Bytes > 0);
    long oursAllocating = steady.Count(s => s.Bytes - s.SolverBytes > 0);
    long maxOurs = steady.Count == 0 ? 0 : steady.Max(s => s.Bytes - s.SolverBytes);
    long solverAllocating = steady.Count(s => s.SolverBytes > 0);
    long events = samples.Count(s => !s.Steady), saves = samples.Count(s => s.Saved);
    double bytesPerFrame = samples.Count == 0 ? 0 : samples.Average(s => (double)s.Bytes);
    double solverPerFrame = samples.Count == 0 ? 0 : samples.Average(s => (double)s.SolverBytes);
    double steadyPerFrame = steady.Count == 0 ? 0 : steady.Average(s => (double)s.Bytes);
    double steadySolverPerFrame = steady.Count == 0 ? 0 : steady.Average(s => (double)s.SolverBytes);
    var missed = new List<string>();
    if (median > medianGoal || p99 > p99Goal) missed.Add("time");
    if (steadyAllocGoal && oursAllocating > 0) missed.Add("garbage");
    if (steadyAllocGoal && solverAllocating > 0) missed.Add("garbage in Aether's step");
    if (collectionGoal && run.Collections > 0) missed.Add("collections");
    if (run.TriggerSearchMs > run.SolverMs) missed.Add("trigger search");
    bool fail = missed.Count > 0;
    Console.WriteLine($"{name}: median {median:F3} ms (x{median / reference:F1} ref), p99 {p99:F3} ms (x{p99 / reference:F1} ref), max {times.Max():F3} ms; " +
                      $"{bytesPerFrame:F0} B/frame ({solverPerFrame:F0} in Aether's step); {steadyAllocating}/{steady.Count} steady frames allocate: " +
                      $"outside Aether's step {oursAllocating} ({steadyPerFrame - steadySolverPerFrame:F1} B/frame, most {maxOurs} B), inside it {solverAllocating} ({steadySolverPerFrame:F1} B/frame); {events} event frames ({saves} saving); {run.Collections} collections (start-up {run.StartupBytes / 1e6:F1} MB, frames {run.FrameBytes / 1e6:F1} MB); " +
                      $"{steps}: trigger search {run.TriggerSearchMs * 1000:F1} us ({run.TriggerStats}), solver {run.SolverMs * 1000:F1} us; hash {run.Hash:x16}{(fail ? "  FAIL: " + string.Join(", ", missed) : "")}");
    return fail;
}

RunResult Run(string scene, string contentDir, Action<World, int>? script, int? frames = null, string? replay = null)
{
    // Each run gets an empty save folder: a level won by an earlier run would otherwise start the
    // next with its saved coins and potions, and a run's hash would depend on what ran before it.
    var runData = Directory.CreateDirectory(Path.Combine(data, "run" + ++runNumber)).FullName;
    var args = new List<string> { "--headless", "--data-dir", runData, "--content", contentDir, "--scene", scene, "--seed", "1" };
    if (replay is not null) { args.Add("--replay"); args.Add(replay); args.Remove("--seed"); args.Remove("1"); }
    if (frames is not null) { args.Add("--frames"); args.Add(frames.Value.ToString()); }
    // And a clean heap, as the game gives a scene it switches to: garbage left by the runs before
    // would otherwise be collected during this one.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    long startBytes = GC.GetAllocatedBytesForCurrentThread(), warmBytes = 0;
    var platform = new FramePlatform(script);
    // The host greets on the console as it starts; the bench's lines are the figures.
    var console = Console.Out;
    Console.SetOut(TextWriter.Null);
    var host = new GameHost(CommandLine.Parse(args));
    Console.SetOut(console);
    using var _ = host;
    int collections = 0;
    double awake = 0, objects = 0, working = 0;
    int counted = 0;
    host.World.Log.EchoToConsole = false;
    // Sized up front, like the samples: the bench must not fill the young generation itself.
    var solver = new List<double>(20000);
    var triggers = new List<double>(20000);
    var withoutTriggers = new List<double>(20000);
    List<double> moved = new(20000), passes = new(20000), retests = new(20000), pairs = new(20000), skipped = new(20000);
    platform.Counted = w =>
    {
        if (w.Time.FrameCount == Warmup)
        {
            collections = -GC.CollectionCount(0);
            warmBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        // The last physics step of the frame: Aether's own time against the trigger contact search.
        if (w.Time.FrameCount > Warmup)
        {
            // The search time is the last step's; a 60 Hz frame holds at most one 50 Hz step but when catching up.
            double search = w.Time.FixedStepsLastFrame > 0 && w.TryService<PhysicsWorld>() is { } p ? p.LastTriggerSearchMs * w.Time.FixedStepsLastFrame : 0;
            withoutTriggers.Add(platform.Samples[^1].Ms - search);
        }
        if (w.Time.FrameCount > Warmup && w.Time.FixedStepsLastFrame > 0 && w.TryService<PhysicsWorld>() is { } physics)
        {
            solver.Add(physics.LastSolverMs);
            triggers.Add(physics.LastTriggerSearchMs);
            moved.Add(physics.MovedLastStep);
            passes.Add(physics.TriggerPassesLastStep);
            retests.Add(physics.TriggerPairsRetestedLastStep);
            pairs.Add(physics.TriggerContactCount);
            skipped.Add(physics.SearchesSkippedLastStep);
        }
        if (w.Time.FrameCount > Warmup && w.Time.FrameCount % 60 == 0)
        {
            counted++;
            objects += w.Objects.Count;
            var all = w.Objects;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is not { IsAlive: true, ActiveInHierarchy: true } o) continue;
                awake++;
                foreach (var c in o.Components)
                    if (RunsEachFrame(c)) { working++; break; }
            }
        }
    };
    host.Run(platform);
    collections += GC.CollectionCount(0);
    long endBytes = GC.GetAllocatedBytesForCurrentThread();
    var hash = WorldHash.Compute(host.World);
    return new RunResult(platform.Samples, collections, hash, counted == 0 ? 0 : objects / counted, counted == 0 ? 0 : awake / counted,
        counted == 0 ? 0 : working / counted, Percentile(platform.Samples.Skip(Warmup).Select(x => x.Ms).ToArray(), 0.5), Percentile(withoutTriggers.ToArray(), 0.5),
        Percentile(solver.ToArray(), 0.5), Percentile(triggers.ToArray(), 0.5),
        $"{Percentile(moved.ToArray(), 0.5):F0} moved, {Percentile(skipped.ToArray(), 0.5):F0} searches skipped, {Percentile(passes.ToArray(), 0.5):F0} passes made anew, {Percentile(retests.ToArray(), 0.5):F0} pairs tested again, {Percentile(pairs.ToArray(), 0.5):F0} contacts",
        warmBytes - startBytes, endBytes - warmBytes);
}

static double Reference()
{
    // A fixed small scene timed the same way, so figures from different machines compare: a
    // camera and 100 sprites, each moved a little by its own behaviour every frame.
    using var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
    world.CreateObject("Camera").AddComponent<Camera>();
    var sprite = new Sprite("bench/a", new Texture("bench.png", 64, 64), 0, 0, 32, 32, new System.Numerics.Vector2(0.5f, 0.5f));
    for (int i = 0; i < 100; i++)
    {
        var o = world.CreateObject("Obj" + i);
        o.Transform.Position = new System.Numerics.Vector3(i % 10 - 5, i / 10 - 5, 0);
        o.AddComponent<SpriteRenderer>().sprite = sprite;
        o.AddComponent<Bob>().phase = i;
    }
    for (int i = 0; i < 2000; i++) world.Frame(1f / 60);
    var times = new double[5000];
    for (int i = 0; i < times.Length; i++)
    {
        long t = Stopwatch.GetTimestamp();
        world.Frame(1f / 60);
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    return Percentile(times, 0.5);
}

// Whether the frame does something for this component: a behaviour's per-frame hook, an animator
// or emitter advanced, a renderer the visibility pass looks at, a body that moves. Objects with
// none of these (markers, patrol points, empty parents) are awake but cost nothing a frame.
static bool RunsEachFrame(Component c) => c switch
{
    RigidBody rb => rb.BodyType != BodyType.Static,
    Animator or ParticleEmitter or SpriteRenderer => ((Behaviour)c).Enabled,
    Behaviour b => b.Enabled && HasFrameHook(b.GetType()),
    _ => false,
};

static bool HasFrameHook(Type type) => FrameHookTypes.GetOrAdd(type, static t =>
    new[] { "Update", "LateUpdate", "FixedUpdate" }.Any(m => t.GetMethod(m, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)));

static double Percentile(double[] values, double q)
{
    if (values.Length == 0) return 0;
    var sorted = values.OrderBy(v => v).ToArray();
    return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, "settings", "project.json"))) return candidate;
    }
    throw new DirectoryNotFoundException("no content folder above the bench");
}

static partial class Program
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> FrameHookTypes = new();
}

sealed class Bob : Behaviour
{
    public float phase;

    public override void Update()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = p.Y + MathF.Sin(Time.Time + phase) * 0.001f };
    }
}

record RunResult(List<FrameSample> Samples, int Collections, ulong Hash, double Objects, double AwakeObjects, double WorkingObjects, double Median, double MedianWithoutTriggers,
    double SolverMs = 0, double TriggerSearchMs = 0, string TriggerStats = "", long StartupBytes = 0, long FrameBytes = 0);
