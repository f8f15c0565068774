// Headless timer for one physics step: 500 dynamic boxes falling onto a static floor, and a
// level-sized scene (a few hundred static colliders, tens of bodies, triggers, a camera area).
// Goal: a level's step well under 1 ms.
// Run: dotnet run -c Release --project bench/Physics.Bench
using System.Diagnostics;
using System.Numerics;
using Buccaneer.Engine;

var pile = BoxPile();
Report("500 boxes on a floor, first 2 s (falling, piling up)", pile, warmup: 0, measured: 100);
Report("500 boxes on a floor, next 10 s (piled)", pile, warmup: 0, measured: 500);
pile.Dispose();
Report("level: 300 static colliders, 40 bodies, 30 triggers", Level(), warmup: 100, measured: 2000);
Queries();

static void Report(string name, World world, int warmup, int measured)
{
    // Frames of exactly one fixed step each, so the behaviours' physics-step hooks run too; only
    // the physics step itself is timed.
    var physics = world.Physics2D();
    var timed = new TimedStep(physics);
    world.Physics = timed;
    for (int i = 0; i < warmup; i++) world.Frame(GameTime.FixedStep);
    timed.Times.Clear();
    timed.SolverTimes.Clear();
    timed.TriggerTimes.Clear();
    for (int i = 0; i < measured; i++) world.Frame(GameTime.FixedStep);
    var times = timed.Times.ToArray();
    var solver = timed.SolverTimes.ToArray();
    var triggers = timed.TriggerTimes.ToArray();
    Array.Sort(times);
    Array.Sort(solver);
    Array.Sort(triggers);
    Console.WriteLine($"{name}: median {times[measured / 2]:F3} ms (Aether {solver[measured / 2]:F3}, trigger search {triggers[measured / 2]:F3}), p95 {times[measured * 95 / 100]:F3} ms, " +
                      $"max {times[^1]:F3} ms per step ({physics.BodyCount} bodies, {physics.ColliderCount} shapes, {physics.TriggerContactCount} trigger contacts)");
}

static World BoxPile()
{
    var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
    var floor = world.CreateObject("floor");
    floor.Transform.Position = new Vector3(0, -0.5f, 0);
    floor.AddComponent<BoxCollider>().Size = new Vector2(60, 1);
    for (int i = 0; i < 500; i++)
    {
        var o = world.CreateObject("box" + i);
        o.Transform.Position = new Vector3(i % 25 * 1.1f - 13.75f, 1 + i / 25 * 1.1f, 0);
        o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 0.9f);
    }
    return world;
}

static World Level()
{
    var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
    var layers = world.Service<LayerSettings>();
    var rnd = new Random(7);
    // Terrain runs along a level of 240 x 30 tiles: ground, ledges, walls.
    for (int i = 0; i < 300; i++)
    {
        var o = world.CreateObject("terrain" + i);
        o.Layer = layers.NameToLayer("Ground");
        float x = i * 0.8f, y = rnd.Next(0, 20);
        o.Transform.Position = new Vector3(x, i % 3 == 0 ? -0.5f : y, 0);
        o.AddComponent<BoxCollider>().Size = i % 3 == 0 ? new Vector2(3, 1) : new Vector2(rnd.Next(1, 6), 1);
    }
    // Walkers: the player and enemies, moved by velocity and by code, plus barrels and coins.
    for (int i = 0; i < 40; i++)
    {
        var o = world.CreateObject("body" + i);
        o.Layer = layers.NameToLayer(i == 0 ? "Player" : i < 20 ? "Enemy" : "Box");
        o.Transform.Position = new Vector3(i * 5 + 2, 2, 0);
        o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 1.2f);
        if (i < 20) o.AddComponent<Walker>().speed = i % 2 == 0 ? 3 : -2;
        // Enemies carry an attack zone trigger on a child.
        if (i is > 0 and < 20)
        {
            var zone = world.CreateObject("zone" + i, o.Transform);
            zone.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
            var c = zone.AddComponent<BoxCollider>();
            c.Size = new Vector2(1, 1);
            c.IsTrigger = true;
        }
    }
    // Items and traps: static triggers.
    for (int i = 0; i < 10; i++)
    {
        var o = world.CreateObject("item" + i);
        o.Layer = layers.NameToLayer("Item");
        o.Transform.Position = new Vector3(i * 20 + 7, 1, 0);
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
    }
    // The camera's area follows the player.
    var cam = world.CreateObject("camera");
    cam.Layer = layers.NameToLayer("Camera");
    var camArea = cam.AddComponent<BoxCollider>();
    camArea.Size = new Vector2(22, 13);
    camArea.IsTrigger = true;
    cam.AddComponent<Follow>().target = world.FindObject("body0")!.Transform;
    return world;
}

static void Queries()
{
    using var world = Level();
    var physics = world.Physics2D();
    for (int i = 0; i < 50; i++) world.Frame(GameTime.FixedStep);
    var ground = world.Service<LayerSettings>().Mask("Ground");
    var enemies = world.Service<LayerSettings>().Mask("Enemy", "Box");
    const int n = 20000;
    int hits = 0;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < n; i++)
    {
        var at = new Vector2(i % 200, 2);
        if (physics.BoxCast(at, new Vector2(0.8f, 1.2f), -Vector2.UnitY, 1, ground) is not null) hits++;
        hits += physics.OverlapCircleAll(at, 1.5f, enemies).Count;
    }
    Console.WriteLine($"level queries: {sw.Elapsed.TotalMilliseconds * 1000 / n:F2} us per ground box cast + attack circle ({hits} hits)");
    sw.Restart();
    for (int i = 0; i < n; i++) physics.SyncTransforms();
    Console.WriteLine($"level sync with nothing moved (every query does one): {sw.Elapsed.TotalMilliseconds * 1000 / n:F2} us");
}

sealed class TimedStep(PhysicsWorld physics) : IFixedStepSystem
{
    public readonly List<double> Times = new(), SolverTimes = new(), TriggerTimes = new();
    private readonly Stopwatch _sw = new();

    public void Step(float dt)
    {
        _sw.Restart();
        physics.Step(dt);
        Times.Add(_sw.Elapsed.TotalMilliseconds);
        SolverTimes.Add(physics.LastSolverMs);
        TriggerTimes.Add(physics.LastTriggerSearchMs);
    }
}

/// <summary>Walks by setting its horizontal speed, as the player and the running enemies do.</summary>
sealed class Walker : Behaviour
{
    public float speed;
    private RigidBody? _rb;
    private float _t;

    public override void FixedUpdate()
    {
        _rb ??= GetComponent<RigidBody>();
        _t += Time.DeltaTime;
        if (_t > 2) { _t = 0; speed = -speed; }
        _rb!.Velocity = new Vector2(speed, _rb.Velocity.Y);
    }
}

sealed class Follow : Behaviour
{
    public Transform? target;
    public override void FixedUpdate() => Transform.Position = target!.Position;
}
