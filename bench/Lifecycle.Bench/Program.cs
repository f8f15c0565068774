// Sleeping behaviours must cost nothing a frame: 1,800 objects whose behaviours switch themselves
// off before their first frame (as off-screen enemies do), beside 50 awake ones. Reports the frame
// time and the bytes allocated per frame after warm-up; exits 1 if a frame allocates anything.
using System.Diagnostics;
using Buccaneer.Engine;

const int Sleeping = 1800, Awake = 50;
const int Warmup = 120, Measured = 2000;

using var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
for (int i = 0; i < Sleeping; i++) world.CreateObject("Sleeper" + i).AddComponent<Sleeper>();
for (int i = 0; i < Awake; i++) world.CreateObject("Ticker" + i).AddComponent<Ticker>();

for (int i = 0; i < Warmup; i++) world.Frame(1f / 60f);
var times = new double[Measured];
var sw = new Stopwatch();
long before = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < Measured; i++)
{
    sw.Restart();
    world.Frame(1f / 60f);
    times[i] = sw.Elapsed.TotalMilliseconds;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Array.Sort(times);
double perFrame = (double)allocated / Measured;
Console.WriteLine($"{Sleeping} sleeping + {Awake} awake behaviours: median {times[Measured / 2]:F4} ms, p99 {times[Measured * 99 / 100]:F4} ms, {perFrame:F1} bytes allocated per frame");
return allocated > 0 ? 1 : 0;

sealed class Sleeper : Behaviour
{
    public override void Awake() => Enabled = false;
    public override void Update() => throw new InvalidOperationException("a sleeping behaviour was updated");
}

sealed class Ticker : Behaviour
{
    public int frames;
    public override void Update() => frames++;
}
