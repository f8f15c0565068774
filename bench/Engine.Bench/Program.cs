// Headless frame timer: a scene of 2,000 objects, each with one behaviour and a sprite renderer,
// under a camera. Goal: a frame well under 1 ms.
using System.Diagnostics;
using System.Numerics;
using Buccaneer.Engine;

const int Objects = 2000;
// Warm-up frames run first and are not recorded, so JIT compilation and first-use costs stay out
// of the figures.
const int Warmup = 300, Measured = 2000;

using var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
var texture = new Texture("bench.png", 64, 64);
var sprite = new Sprite("bench/a", texture, 0, 0, 32, 32, new Vector2(0.5f, 0.5f));
var cam = world.CreateObject("Camera");
cam.AddComponent<Camera>();
for (int i = 0; i < Objects; i++)
{
    var o = world.CreateObject("Obj" + i);
    // Integer division lays the objects out in rows of 100, x from -50 to 49 and y from -10 to 9;
    // object 250 lands at (0, -8).
    o.Transform.Position = new Vector3(i % 100 - 50, i / 100 - 10, 0);
    o.AddComponent<SpriteRenderer>().sprite = sprite;
    o.AddComponent<Bob>().phase = i;
}

for (int i = 0; i < Warmup; i++) world.Frame(1f / 60f);
var times = new double[Measured];
var sw = new Stopwatch();
for (int i = 0; i < Measured; i++)
{
    sw.Restart();
    world.Frame(1f / 60f);
    times[i] = sw.Elapsed.TotalMilliseconds;
}
// The percentiles index into sorted times: the median is entry 1000, p95 entry 1900 and the
// maximum the last.
Array.Sort(times);
Console.WriteLine($"{Objects} objects: median {times[Measured / 2]:F3} ms, p95 {times[Measured * 95 / 100]:F3} ms, max {times[^1]:F3} ms per frame");

sealed class Bob : Behaviour
{
    public float phase;
    public override void Update()
    {
        var p = Transform.LocalPosition;
        // Adds at most 0.001 to the current height each frame, offset by phase so objects differ.
        Transform.LocalPosition = p with { Y = p.Y + MathF.Sin(Time.Time + phase) * 0.001f };
    }
}
