using System.Numerics;

namespace Buccaneer.Engine.Tests.Physics;

/// <summary>
/// The trigger search keeps what it found from step to step and looks again only at what may
/// have changed. Two copies of a busy random scene, one searching every trigger anew each step,
/// must hear the same reports in the same order at every step.
/// </summary>
public class TriggerSearchTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Heard = null!;
        public bool DisablesWhatEnters;

        public override void OnTriggerEnter(Collider other)
        {
            Heard.Add($"{Name} enter {other.Name}");
            // A report that switches the other side off before that side's own report.
            if (DisablesWhatEnters) other.Enabled = false;
        }

        public override void OnTriggerExit(Collider other) => Heard.Add($"{Name} exit {other.Name}");
    }

    private sealed class Copy
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<string> Log = new();
        public readonly List<SceneObject?> Objects = new();
        public readonly string[] Layers = { "Default", "Player", "Enemy", "Item" };

        public Copy(bool anew, bool ownBodies = false)
        {
            Scene.Layers.Configure(new[] { "Default", "", "", "", "", "", "Ground", "Player", "Enemy", "Item" }, new[] { ("Item", "Enemy") });
            Scene.Physics.SearchEveryTriggerAnew = anew;
            Scene.Physics.OwnBodyForEveryTrigger = ownBodies;
        }

        public SceneObject Make(int kind, string name, Vector2 pos, Vector2 size, string layer, bool disables)
        {
            SceneObject obj;
            switch (kind)
            {
                case 0: obj = Scene.Box(name, pos, size, layer).SceneObject; break;
                case 1: obj = Scene.Box(name, pos, size, layer, trigger: true).SceneObject; break;
                case 2:
                {
                    var rb = Scene.Body(name, pos, size, BodyType.Kinematic, 0, layer);
                    rb.GetComponent<BoxCollider>()!.IsTrigger = true;
                    rb.Velocity = new Vector2(size.X - 1.5f, size.Y - 1.5f);
                    obj = rb.SceneObject;
                    break;
                }
                case 3:
                {
                    // A body with a solid shape and a trigger child a little larger (an enemy's sight).
                    var rb = Scene.Body(name, pos, size, BodyType.Dynamic, 0, layer);
                    rb.Velocity = new Vector2(1.5f - size.X, 0.3f);
                    obj = rb.SceneObject;
                    Scene.Box(name + ".sight", pos, size * 1.5f, layer, trigger: true, parent: obj.Transform);
                    break;
                }
                case 4:
                {
                    // A platform: a floor and a trigger on top of it, on one object.
                    obj = Scene.Box(name, pos, size, layer).SceneObject;
                    var top = obj.AddComponent<BoxCollider>();
                    top.Size = new Vector2(size.X * 0.9f, 0.4f);
                    top.Offset = new Vector2(0, size.Y / 2 + 0.2f);
                    top.IsTrigger = true;
                    break;
                }
                case 5: obj = Scene.Box(name, pos, new Vector2(12, 8), "Default", trigger: true).SceneObject; break;
                // A camera's area, over more cells than a grid search reads one by one.
                default: obj = Scene.Box(name, pos, new Vector2(26, 16), "Default", trigger: true).SceneObject; break;
            }
            foreach (var o in new[] { obj }.Concat(Children(obj)))
            {
                var r = o.AddComponent<Recorder>();
                r.Heard = Log;
                r.DisablesWhatEnters = disables;
            }
            return obj;
        }

        private static IEnumerable<SceneObject> Children(SceneObject o)
        {
            for (int i = 0; i < o.Transform.ChildCount; i++) yield return o.Transform.GetChild(i).SceneObject;
        }
    }

    /// <summary>Makes one object of a kind in every copy, at a random place, size and layer.</summary>
    private static Action<int> Maker(Copy[] copies, Random rng, bool disabling)
    {
        int made = 0;
        return kind =>
        {
            var name = "o" + made++;
            var pos = new Vector2(rng.NextSingle() * 20 - 10, rng.NextSingle() * 10 - 5);
            var size = new Vector2(0.3f + rng.NextSingle() * 2.5f, 0.3f + rng.NextSingle() * 2.5f);
            var layer = copies[0].Layers[rng.Next(4)];
            bool disables = disabling && rng.Next(8) == 0;
            foreach (var c in copies) c.Objects.Add(c.Make(kind, name, pos, size, layer, disables));
        };
    }

    /// <summary>Makes one object of a kind in every copy, at the place, size and layer given.</summary>
    private static Action<int, Vector2, Vector2, string> AllMaker(Copy[] copies)
    {
        int made = 0;
        return (kind, pos, size, layer) =>
        {
            var name = "o" + made++;
            foreach (var c in copies) c.Objects.Add(c.Make(kind, name, pos, size, layer, disables: false));
        };
    }

    /// <summary>The kept search (the first copy) has heard what the search anew (the second) heard, in the same order.</summary>
    private static void AssertHeardAlike(Copy[] copies, int step)
    {
        var (kept, anew) = (copies[0], copies[1]);
        Assert.True(anew.Log.SequenceEqual(kept.Log),
            $"step {step}: kept search heard\n  {string.Join("\n  ", kept.Log.TakeLast(8))}\nsearch anew heard\n  {string.Join("\n  ", anew.Log.TakeLast(8))}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_kept_search_reports_what_a_search_of_every_trigger_reports(int seed)
    {
        var copies = new[] { new Copy(anew: false), new Copy(anew: true) };
        try
        {
            var rng = new Random(seed);
            var MakeOne = Maker(copies, rng, disabling: true);
            MakeOne(5);
            MakeOne(6);
            for (int i = 0; i < 30; i++) MakeOne(rng.Next(5));

            for (int step = 0; step < 400; step++)
            {
                // The big areas drift every step, as a following camera does.
                var drift = new Vector3(MathF.Sin(step * 0.05f) * 0.2f, MathF.Cos(step * 0.03f) * 0.1f, 0);
                foreach (var c in copies)
                {
                    if (c.Objects[0] is { IsAlive: true } area) area.Transform.Position += drift;
                    if (c.Objects[1] is { IsAlive: true } view) view.Transform.Position -= drift;
                }
                for (int n = rng.Next(4); n > 0; n--) Act(copies, rng, MakeOne);
                foreach (var c in copies) c.Scene.Steps(1);

                AssertHeardAlike(copies, step);
                Assert.Equal(copies[1].Scene.Physics.TriggerContactCount, copies[0].Scene.Physics.TriggerContactCount);
            }
            // The scene was busy enough to mean something.
            Assert.True(copies[0].Log.Count > 100, $"only {copies[0].Log.Count} reports");
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Triggers_sharing_static_bodies_simulate_as_with_a_body_each(int seed)
    {
        // The same busy scene with every bodiless trigger on a static body of its own: bodies
        // pushed by contacts, and so the world hash, and every report must come out the same at
        // every step, whatever the triggers do (move, turn, grow, turn solid, come and go).
        var copies = new[] { new Copy(anew: false), new Copy(anew: false, ownBodies: true) };
        try
        {
            var rng = new Random(seed);
            var MakeOne = Maker(copies, rng, disabling: false);
            MakeOne(5);
            // More bodiless triggers than one shared body takes, among solids and bodies that push.
            for (int i = 0; i < 90; i++) MakeOne(rng.Next(3) == 0 ? 3 : rng.Next(5));

            for (int step = 0; step < 300; step++)
            {
                for (int n = rng.Next(5); n > 0; n--) Act(copies, rng, MakeOne);
                foreach (var c in copies) c.Scene.Steps(1);

                var (shared, own) = (copies[0], copies[1]);
                Assert.True(own.Log.SequenceEqual(shared.Log),
                    $"step {step}: shared bodies heard\n  {string.Join("\n  ", shared.Log.TakeLast(8))}\nown bodies heard\n  {string.Join("\n  ", own.Log.TakeLast(8))}");
                Assert.True(WorldHash.Compute(own.Scene.World) == WorldHash.Compute(shared.Scene.World), $"step {step}: the worlds went apart");
            }
            Assert.True(copies[0].Log.Count > 100, $"only {copies[0].Log.Count} reports");
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Platforms_gliding_past_still_shapes_report_what_a_search_of_every_trigger_reports(int seed)
    {
        // Moving shapes skip their search while everything near them lies clear of their edges:
        // shapes touching their path edge to edge, some dropped close by and left still, steps
        // of every size and sudden turns, a camera's area sweeping over them in bursts must
        // still be heard as a full search hears them.
        var copies = new[] { new Copy(anew: false), new Copy(anew: true) };
        try
        {
            var rng = new Random(seed);
            var platforms = new List<(int Index, Vector3 Velocity)>();
            var MakeAll = AllMaker(copies);
            for (int p = 0; p < 5; p++)
            {
                var pos = new Vector2(p * 9 - 20, rng.Next(3) - 1);
                var size = new Vector2(3, 0.5f);
                platforms.Add((copies[0].Objects.Count, Step(rng)));
                MakeAll(4, pos, size, copies[0].Layers[rng.Next(4)]);
                // Shapes along its path: resting edge to edge on its trigger's top, just under
                // its floor, at its ends and a little off.
                float top = pos.Y + size.Y / 2 + 0.4f;
                for (int n = 0; n < 6; n++)
                {
                    var piece = new Vector2(0.3f + rng.NextSingle(), 0.3f + rng.NextSingle());
                    float x = pos.X + rng.NextSingle() * 8 - 4;
                    float y = rng.Next(4) switch
                    {
                        0 => top + piece.Y / 2,
                        1 => pos.Y - size.Y / 2 - piece.Y / 2,
                        2 => pos.Y + rng.NextSingle() * 2 - 1,
                        _ => top + piece.Y / 2 + rng.NextSingle() * 0.6f,
                    };
                    MakeAll(rng.Next(2), new Vector2(x, y), piece, copies[0].Layers[rng.Next(4)]);
                }
            }

            int view = copies[0].Objects.Count;
            MakeAll(6, new Vector2(-30, 0), Vector2.One, "Default");
            int skipped = 0;
            for (int step = 0; step < 600; step++)
            {
                // Over the row and back, resting now and then.
                if (step % 4 == 0)
                    foreach (var c in copies) c.Objects[view]!.Transform.Position += new Vector3(step % 300 < 150 ? 0.45f : -0.45f, 0.02f, 0);
                for (int i = 0; i < platforms.Count; i++)
                {
                    var (index, v) = platforms[i];
                    if (rng.Next(40) == 0) platforms[i] = (index, v = Step(rng));
                    else if (step % 60 == 59) platforms[i] = (index, v = -v);
                    // Now and then a platform rests for a step.
                    if (rng.Next(25) == 0) continue;
                    foreach (var c in copies) c.Objects[index]!.Transform.Position += v;
                }
                // A still shape dropped near a platform's path, left there.
                if (rng.Next(6) == 0)
                {
                    int which = rng.Next(copies[0].Objects.Count);
                    var near = copies[0].Objects[platforms[rng.Next(platforms.Count)].Index]!.Transform.Position;
                    var to = near + new Vector3(rng.NextSingle() * 5 - 2.5f, rng.NextSingle() * 2 - 1, 0);
                    if (which != view && !platforms.Exists(p => p.Index == which))
                        foreach (var c in copies) c.Objects[which]!.Transform.Position = to;
                }
                foreach (var c in copies) c.Scene.Steps(1);
                skipped += copies[0].Scene.Physics.SearchesSkippedLastStep;

                AssertHeardAlike(copies, step);
            }
            // The shortcut was taken often, and the platforms met things.
            Assert.True(skipped > 500, $"only {skipped} searches skipped");
            Assert.True(copies[0].Log.Count > 50, $"only {copies[0].Log.Count} reports");
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }

        // Mostly along one axis, now and then both ways; from a crawl to more than the reach.
        static Vector3 Step(Random rng)
        {
            float speed = rng.Next(3) switch { 0 => 0.01f, 1 => 0.05f, _ => 0.02f + rng.NextSingle() * 0.7f };
            return rng.Next(4) switch
            {
                0 => new Vector3(speed, 0, 0),
                1 => new Vector3(-speed, 0, 0),
                2 => new Vector3(0, speed, 0),
                _ => new Vector3(speed, -speed * 0.5f, 0),
            };
        }
    }

    [Theory]
    [InlineData(false)]  // static: a shape each, so the trigger meets its own floor
    [InlineData(true)]   // on one kinematic body: they never meet
    public void A_platform_whose_floor_grows_into_its_own_trigger_as_it_moves_is_heard_as_a_full_search_hears_it(bool body)
    {
        var copies = new[] { new Copy(anew: false), new Copy(anew: true) };
        try
        {
            var floors = new List<BoxCollider>();

            foreach (var c in copies)
            {
                var obj = body ? c.Scene.Body("p", Vector2.Zero, new Vector2(3, 0.5f), BodyType.Kinematic, 0).SceneObject
                    : c.Scene.Box("p", Vector2.Zero, new Vector2(3, 0.5f)).SceneObject;
                var top = obj.AddComponent<BoxCollider>();
                top.Size = new Vector2(2.7f, 0.4f);
                top.Offset = new Vector2(0, 0.45f);
                top.IsTrigger = true;
                var r = obj.AddComponent<Recorder>();
                r.Heard = c.Log;
                c.Objects.Add(obj);
                floors.Add(obj.GetComponent<BoxCollider>()!);
            }
            for (int step = 0; step < 120; step++)
            {
                for (int i = 0; i < copies.Length; i++)
                {
                    copies[i].Objects[0]!.Transform.Position += new Vector3(0, 0.03f, 0);
                    // Up into the trigger and back, while the two glide together.
                    if (step % 40 == 10) (floors[i].Size, floors[i].Offset) = (new Vector2(3, 0.9f), new Vector2(0, 0.2f));
                    if (step % 40 == 30) (floors[i].Size, floors[i].Offset) = (new Vector2(3, 0.5f), Vector2.Zero);
                }
                foreach (var c in copies) c.Scene.Steps(1);
                Assert.Equal(copies[1].Log, copies[0].Log);
            }
            // Three times in and out, heard by both sides on the one object.
            Assert.Equal(body ? 0 : 12, copies[0].Log.Count);
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }
    }

    [Fact]
    public void A_platform_skipping_its_search_as_a_camera_area_closes_on_it_is_heard_entering()
    {
        // The platform creeps, then steps into the area's edge as the area steps towards it:
        // the platform's own search is skipped, so the area's must find the pair.
        var copies = new[] { new Copy(anew: false), new Copy(anew: true) };
        try
        {
            foreach (var c in copies)
            {
                c.Objects.Add(c.Make(4, "platform", Vector2.Zero, new Vector2(3, 0.5f), "Default", disables: false));
                c.Objects.Add(c.Make(6, "view", new Vector2(1.5f + 0.45f + 13, 0), Vector2.One, "Default", disables: false));
            }
            int skipped = 0;
            for (int step = 0; step < 12; step++)
            {
                foreach (var c in copies)
                {
                    c.Objects[0]!.Transform.Position += new Vector3(step == 11 ? 0.2f : 0.001f, 0, 0);
                    if (step == 11) c.Objects[1]!.Transform.Position += new Vector3(-0.3f, 0, 0);
                }
                foreach (var c in copies) c.Scene.Steps(1);
                if (step == 11) skipped = copies[0].Scene.Physics.SearchesSkippedLastStep;
            }
            Assert.Equal(copies[1].Log, copies[0].Log);
            Assert.Contains("view enter platform", copies[0].Log);
            Assert.True(skipped > 0, "the platform searched");
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }
    }

    [Theory]
    [InlineData(6, 1)]   // a camera's area
    [InlineData(6, 2)]
    [InlineData(0, 3)]   // a long solid shape among still triggers
    [InlineData(0, 4)]
    public void A_wide_shape_moving_along_one_axis_hears_what_a_search_of_every_trigger_hears(int kind, int seed)
    {
        // Shapes straddle its edges and its corners, lie just inside and just outside them; it
        // moves along x alone, along y alone and both ways, by steps small and large.
        var copies = new[] { new Copy(anew: false), new Copy(anew: true) };
        try
        {
            var rng = new Random(seed);
            var MakeAll = AllMaker(copies);
            var half = kind == 6 ? new Vector2(13, 8) : new Vector2(6, 1.5f);
            MakeAll(kind, Vector2.Zero, half * 2, "Default");
            for (int n = 0; n < 80; n++)
            {
                // Around the edge of where the wide shape will be: its x and y reach, give or take a little.
                var piece = new Vector2(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle());
                float x = rng.Next(3) == 0 ? (rng.Next(2) * 2 - 1) * (half.X + rng.NextSingle() * 2 - 1) : rng.NextSingle() * 2 * half.X - half.X;
                float y = rng.Next(3) == 0 ? rng.NextSingle() * 2 * half.Y - half.Y : (rng.Next(2) * 2 - 1) * (half.Y + rng.NextSingle() * 2 - 1);
                MakeAll(kind == 6 ? rng.Next(2) : 1, new Vector2(x + rng.NextSingle() * 6 - 3, y), piece, copies[0].Layers[rng.Next(4)]);
            }
            // At its corners, overlapping it along one axis by a hair: its own edge moving along
            // the other axis reaches them.
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                    for (int k = -3; k <= 3; k++)
                    {
                        MakeAll(kind == 6 ? k & 1 : 1, new Vector2(sx * (half.X + 0.495f), sy * (half.Y + k * 0.3f)), Vector2.One, "Default");
                        MakeAll(kind == 6 ? k & 1 : 1, new Vector2(sx * (half.X + k * 0.3f), sy * (half.Y + 0.495f)), Vector2.One, "Default");
                    }
            for (int step = 0; step < 500; step++)
            {
                float d = rng.Next(3) switch { 0 => 0.02f, 1 => 0.1f, _ => rng.NextSingle() * 1.5f };
                // First up and down then to and fro where it was made, over the corners; then anywhere.
                if (step < 100)
                {
                    var swing = step < 50 ? new Vector3(0, MathF.Sin(step * 0.3f) * 0.4f, 0) : new Vector3(MathF.Sin(step * 0.3f) * 0.4f, 0, 0);
                    foreach (var c in copies) c.Objects[0]!.Transform.Position = swing;
                    foreach (var c in copies) c.Scene.Steps(1);
                    AssertHeardAlike(copies, step);
                    continue;
                }
                float sign = (step / 50) % 2 == 0 ? 1 : -1;
                var move = (step / 25 % 3) switch { 0 => new Vector3(d * sign, 0, 0), 1 => new Vector3(0, d * sign * 0.5f, 0), _ => new Vector3(d * sign, -d * sign * 0.3f, 0) };
                if (rng.Next(10) != 0)
                    foreach (var c in copies) c.Objects[0]!.Transform.Position += move;
                foreach (var c in copies) c.Scene.Steps(1);

                AssertHeardAlike(copies, step);
            }
            Assert.True(copies[0].Log.Count > 100, $"only {copies[0].Log.Count} reports");
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }
    }

    [Theory]
    [InlineData(6, 1)]   // a camera's area
    [InlineData(6, 2)]
    [InlineData(0, 3)]   // a solid shape too big for the cells, among triggers
    [InlineData(0, 4)]
    public void A_wide_shape_sweeping_in_bursts_over_a_changing_crowd_at_its_edges_hears_what_a_search_of_every_trigger_hears(int kind, int seed)
    {
        // The shapes near its edges move, come, go, switch off and turn trigger or solid while it
        // runs, rests, turns back and jumps: what it keeps of them must follow every change.
        var copies = new[] { new Copy(anew: false), new Copy(anew: true) };
        try
        {
            var rng = new Random(seed);
            var MakeAll = AllMaker(copies);
            var half = kind == 6 ? new Vector2(13, 8) : new Vector2(36, 30);
            MakeAll(kind, Vector2.Zero, half * 2, "Default");
            var at = Vector2.Zero;
            void NearEdge()
            {
                float along = rng.NextSingle() * 2 - 1, off = rng.NextSingle() * 4 - 2, side = rng.Next(2) * 2 - 1;
                var pos = rng.Next(2) == 0 ? new Vector2(side * half.X + off, along * half.Y) : new Vector2(along * half.X, side * half.Y + off);
                var size = new Vector2(0.3f + rng.NextSingle() * 1.5f, 0.3f + rng.NextSingle() * 1.5f);
                MakeAll(rng.Next(4) switch { 0 => 0, 1 => 2, _ => 1 }, at + pos, size, copies[0].Layers[rng.Next(4)]);
            }
            for (int n = 0; n < 70; n++) NearEdge();

            var velocity = Vector2.Zero;
            for (int step = 0; step < 600; step++)
            {
                if (step % 20 == 0)
                {
                    float speed = rng.Next(3) switch { 0 => 0.03f, 1 => 0.15f, _ => rng.NextSingle() * 0.6f };
                    velocity = rng.Next(5) switch
                    {
                        0 => Vector2.Zero,
                        1 => new Vector2(speed, 0),
                        2 => new Vector2(0, -speed),
                        3 => new Vector2(-speed, speed * 0.4f),
                        _ => -velocity,
                    };
                }
                var move = rng.Next(60) == 0 ? new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 4 - 2) : velocity;
                at += move;
                foreach (var c in copies) c.Objects[0]!.Transform.Position = new Vector3(at, 0);

                for (int n = rng.Next(3); n > 0; n--)
                {
                    int which = 1 + rng.Next(copies[0].Objects.Count - 1), action = rng.Next(10);
                    var delta = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0);
                    if (action == 0)
                    {
                        NearEdge();
                        continue;
                    }
                    foreach (var c in copies)
                    {
                        if (c.Objects[which] is not { IsAlive: true } obj) continue;
                        var col = obj.GetComponent<BoxCollider>()!;
                        switch (action)
                        {
                            case < 5: obj.Transform.Position += delta; break;
                            case < 7: col.IsTrigger = !col.IsTrigger; break;
                            case < 9: col.Enabled = !col.Enabled; break;
                            default:
                                c.Scene.World.Destroy(obj);
                                c.Objects[which] = null;
                                break;
                        }
                    }
                }
                foreach (var c in copies) c.Scene.Steps(1);

                AssertHeardAlike(copies, step);
            }
            Assert.True(copies[0].Log.Count > 100, $"only {copies[0].Log.Count} reports");
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }
    }

    [Theory]
    [InlineData(0, 10, 10, 0, true)]    // apart crosswise: neither's new box is near the other's path
    [InlineData(10, 0, 10, 0, false)]   // together: still touching
    [InlineData(0, 0, 0, 10, true)]     // only the other leaves
    [InlineData(0, 10, 0, 0, true)]     // only the area leaves
    public void A_trigger_and_a_shape_that_jump_in_the_same_step_are_looked_at_again(float areaX, float areaY, float otherX, float otherY, bool parted)
    {
        foreach (bool anew in new[] { false, true })
        {
            using var s = new PhysicsScene();
            s.Physics.SearchEveryTriggerAnew = anew;
            var area = s.Box("area", Vector2.Zero, new Vector2(2, 2), trigger: true);
            var counter = area.SceneObject.AddComponent<TriggerCounter>();
            var other = s.Box("other", new Vector2(0.5f, 0), Vector2.One);
            s.Steps(2);
            area.Transform.Position = new Vector3(areaX, areaY, 0);
            other.Transform.Position = new Vector3(otherX + 0.5f, otherY, 0);
            s.Steps(2);
            Assert.Equal(parted ? new[] { "enter other", "exit other" } : new[] { "enter other" }, counter.Heard);
        }
    }

    [Theory]
    [InlineData(1000, 0)]      // the grid grows to the right, then back to the left
    [InlineData(-1000, 0)]
    [InlineData(0, 1000)]
    [InlineData(0, -1000)]
    [InlineData(3e6, -3e6)]    // too far for the grid: filed with the wide shapes
    public void Shapes_far_from_the_rest_keep_their_contacts(float x, float y)
    {
        using var s = new PhysicsScene();
        var area = s.Box("area", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var counter = area.SceneObject.AddComponent<TriggerCounter>();
        var other = s.Box("other", new Vector2(0.5f, 0), Vector2.One);
        var bystander = s.Box("bystander", new Vector2(3, 0), Vector2.One);
        s.Steps(2);
        area.Transform.Position = new Vector3(x, y, 0);
        other.Transform.Position = new Vector3(x + 0.5f, y, 0);
        s.Steps(2);
        // Back among the shapes filed before the grid grew: the bystander is still found.
        area.Transform.Position = new Vector3(2.5f, 0, 0);
        other.Transform.Position = new Vector3(20, 0, 0);
        s.Steps(2);
        Assert.Equal(new[] { "enter other", "exit other", "enter bystander" }, counter.Heard);
    }

    [Fact]
    public void A_trigger_put_on_another_layer_sees_what_lies_deep_inside_it_anew()
    {
        using var s = new PhysicsScene();
        s.Layers.Configure(new[] { "Default", "", "", "", "", "", "Ground", "Player", "Enemy", "Item" }, new[] { ("Item", "Enemy") });
        var area = s.Box("area", Vector2.Zero, new Vector2(6, 6), "Item", trigger: true);
        var counter = area.SceneObject.AddComponent<TriggerCounter>();
        s.Box("enemy", Vector2.Zero, Vector2.One, "Enemy");
        s.Steps(2);
        Assert.Empty(counter.Heard);
        area.SceneObject.Layer = s.Layer("Player");
        s.Steps(1);
        area.SceneObject.Layer = s.Layer("Item");
        s.Steps(1);
        Assert.Equal(new[] { "enter enemy", "exit enemy" }, counter.Heard);
    }

    /// <summary>Hearing "a" come in, switches <see cref="Target"/> off; switches it on again at the next update.</summary>
    private sealed class SwitchOffOnA : Behaviour
    {
        public Collider Target = null!;
        private bool _done;

        public override void OnTriggerEnter(Collider other)
        {
            if (other.Name != "a" || _done) return;
            _done = true;
            Target.Enabled = false;
        }

        public override void Update()
        {
            if (_done) Target.Enabled = true;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Cells_outgrowing_their_room_keep_every_shape_filed_in_them(int seed)
    {
        // Shapes made a few at a time in one crowded spot astride the cells' edges, so its cells
        // grow again and again while shapes over several of them are filed, moved and removed.
        var copies = new[] { new Copy(anew: false), new Copy(anew: true) };
        try
        {
            var rng = new Random(seed);
            var make = AllMaker(copies);
            for (int step = 0; step < 160; step++)
            {
                if (step < 60)
                    for (int n = 0; n < 2; n++)
                    {
                        var pos = new Vector2(2 + rng.NextSingle() * 4, 2 + rng.NextSingle() * 4);
                        var size = new Vector2(0.3f + rng.NextSingle() * 1.5f, 0.3f + rng.NextSingle() * 1.5f);
                        make(rng.Next(2), pos, size, "Default");
                    }
                int which = rng.Next(copies[0].Objects.Count);
                bool destroy = rng.Next(3) == 0;
                var delta = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0);
                foreach (var c in copies)
                {
                    if (c.Objects[which] is not { IsAlive: true } obj) continue;
                    if (!destroy) obj.Transform.Position += delta;
                    else
                    {
                        c.Scene.World.Destroy(obj);
                        c.Objects[which] = null;
                    }
                }
                foreach (var c in copies) c.Scene.Steps(1);
                AssertHeardAlike(copies, step);
            }
            Assert.True(copies[0].Log.Count > 100, $"only {copies[0].Log.Count} reports");
        }
        finally
        {
            foreach (var c in copies) c.Scene.Dispose();
        }
    }

    [Fact]
    public void A_shape_moving_into_cells_it_never_saw_makes_no_garbage()
    {
        // Shapes at both ends of a level: the grid spans it but no shape has been in the cells
        // between. A trigger crossing them allocates nothing once its first steps are done.
        using var scene = new PhysicsScene();
        scene.Box("left", new Vector2(0, 0), new Vector2(1, 1));
        scene.Box("right", new Vector2(120, 40), new Vector2(1, 1));
        var mover = scene.Body("mover", new Vector2(2, 1), new Vector2(1, 1), BodyType.Kinematic, 0);
        mover.GetComponent<BoxCollider>()!.IsTrigger = true;
        mover.Velocity = new Vector2(30, 0);
        scene.Steps(5);

        long solver = scene.Physics.SolverBytes, before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (scene.Physics.SolverBytes - solver);

        Assert.True(mover.SceneObject.Transform.Position.X > 80, "the trigger did not cross the level");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_shape_moving_past_every_other_shape_makes_no_garbage_and_still_meets_them()
    {
        // Nothing lies beyond "far": the trigger leaves the grid made for the shapes of the level
        // and goes on far past it, meeting "far" on the way.
        using var scene = new PhysicsScene();
        scene.Box("left", new Vector2(0, 0), new Vector2(1, 1));
        var far = scene.Box("far", new Vector2(20, 1), new Vector2(1, 1));
        var mover = scene.Body("mover", new Vector2(2, 1), new Vector2(1, 1), BodyType.Kinematic, 0);
        var trigger = mover.GetComponent<BoxCollider>()!;
        trigger.IsTrigger = true;
        mover.Velocity = new Vector2(30, 0);
        scene.Steps(5);

        bool met = false;
        long solver = scene.Physics.SolverBytes, before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            met |= scene.Physics.AreTouching(trigger, far);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (scene.Physics.SolverBytes - solver);

        Assert.True(mover.SceneObject.Transform.Position.X > 80, "the trigger did not leave the level");
        Assert.True(met, "the trigger never met the far shape");
        Assert.False(scene.Physics.AreTouching(trigger, far));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_wide_trigger_passing_over_a_crowd_makes_no_garbage()
    {
        // A view-sized trigger (the camera's) over a row of coins: it touches far more shapes at
        // once than a trigger's first room.
        using var scene = new PhysicsScene();
        var coins = new List<Collider>();
        for (int i = 0; i < 60; i++) coins.Add(scene.Box("coin" + i, new Vector2(i * 0.8f, 0), new Vector2(0.5f, 0.5f)));
        var view = scene.Body("view", new Vector2(-12, 0), new Vector2(20, 12), BodyType.Kinematic, 0);
        var trigger = view.GetComponent<BoxCollider>()!;
        trigger.IsTrigger = true;
        view.Velocity = new Vector2(12, 0);
        scene.Steps(5);

        int most = 0;
        long solver = scene.Physics.SolverBytes, before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            scene.Steps(1);
            most = Math.Max(most, scene.Physics.TriggerContactCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before - (scene.Physics.SolverBytes - solver);

        Assert.True(most > 20, $"the trigger touched only {most} coins at once");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_shape_switched_off_before_its_report_and_on_again_is_reported_at_the_next_step()
    {
        using var s = new PhysicsScene();
        var area = s.Box("area", Vector2.Zero, new Vector2(4, 2), trigger: true);
        var counter = area.SceneObject.AddComponent<TriggerCounter>();
        var a = s.Box("a", new Vector2(10, 0), Vector2.One);
        var b = s.Box("b", new Vector2(10, 3), Vector2.One);
        area.SceneObject.AddComponent<SwitchOffOnA>().Target = b;
        s.Steps(2);
        // Both come in at one step: the report of a switches b off before b's turn.
        a.Transform.Position = new Vector3(-1, 0, 0);
        b.Transform.Position = new Vector3(1, 0, 0);
        s.Steps(1);
        Assert.Equal(new[] { "enter a" }, counter.Heard);
        Assert.False(s.Physics.AreTouching(area, b));
        s.Steps(2);
        Assert.Equal(new[] { "enter a", "enter b" }, counter.Heard);
        Assert.True(s.Physics.AreTouching(area, b));
    }

    /// <summary>One random change, made alike in both copies.</summary>
    private static void Act(Copy[] copies, Random rng, Action<int> makeOne)
    {
        int which = rng.Next(copies[0].Objects.Count);
        int action = rng.Next(100);
        var delta = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0);
        var far = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 10 - 5, 0);
        var size = new Vector2(0.2f + rng.NextSingle() * 3, 0.2f + rng.NextSingle() * 3);
        int layer = rng.Next(4);
        float angle = rng.Next(3) == 0 ? 0 : rng.NextSingle() * 90;
        if (action >= 97)
        {
            makeOne(rng.Next(5));
            return;
        }
        foreach (var c in copies)
        {
            if (c.Objects[which] is not { IsAlive: true } obj) continue;
            var col = obj.GetComponent<BoxCollider>()!;
            var t = obj.Transform;
            switch (action)
            {
                case < 50: t.Position += delta; break;
                case < 56: t.Position = far; break;
                case < 62: col.Enabled = !col.Enabled; break;
                case < 67: col.IsTrigger = !col.IsTrigger; break;
                case < 72: obj.Layer = c.Scene.Layer(c.Layers[layer]); break;
                case < 77: col.Size = size; break;
                case < 82: obj.SetActive(!obj.ActiveSelf); break;
                case < 87: t.Rotation = angle; break;
                case < 92: col.Offset = new Vector2(delta.X, delta.Y); break;
                default:
                    c.Scene.World.Destroy(obj);
                    c.Objects[which] = null;
                    break;
            }
        }
    }
}
