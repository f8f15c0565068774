/*
 * Checks how a world keeps its scene objects: when they are created, switched on and off,
 * destroyed, moved, copied from templates and swapped by scene loads. A test builds its own world,
 * changes objects directly and, where an effect waits for the end of a frame, runs frames before
 * looking. Behaviours defined here count their hook calls or hold references, so results can be
 * read from plain fields. Two tests drive a world with seeded random steps and compare it with a
 * simple model worked out in the test. The closing class builds its worlds from explicit options,
 * since it reads what ends up in the log.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class ObjectTests
{
    /// <summary>
    /// Counts hook calls so a test can tell both that a hook ran and how often. Enables and
    /// Disables alternate, so their difference shows whether the component is currently on.
    /// </summary>
    private sealed class Hooks : Behaviour
    {
        public int Enables, Disables, Destroys, Awakes;
        public override void Awake() => Awakes++;
        public override void OnEnable() => Enables++;
        public override void OnDisable() => Disables++;
        public override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void Delayed_destruction_takes_effect_at_the_end_of_the_frame_it_falls_due()
    {
        using var world = TestWorld.Make();
        var o = world.CreateObject("O");
        var h = o.AddComponent<Hooks>();
        // Frames are 1/60 s, so 0.5 s falls due on the 30th: after 29 frames (about 0.483 s) the
        // object must still live, and the next frame both reaches the time and destroys it.
        world.Destroy(o, 0.5f);
        world.Frames(29);
        Assert.True(o.IsAlive);
        world.Frames(1);
        Assert.False(o.IsAlive);
        Assert.False(h.IsAlive);
        Assert.Equal(1, h.Destroys);
        // An active object is switched off on its way out, so destruction brings one OnDisable as
        // well as one OnDestroy.
        Assert.Equal(1, h.Disables);
        Assert.Null(world.FindFirst<Hooks>());
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_at_once()
    {
        using var world = TestWorld.Make();
        var p = world.CreateObject("P");
        var c = world.CreateObject("C", p.Transform);
        var h = c.AddComponent<Hooks>();
        world.Destroy(p);
        // No frame has run since the call: without a delay, the whole subtree dies inside Destroy.
        Assert.False(c.IsAlive);
        Assert.Equal(1, h.Destroys);
    }

    [Fact]
    public void Inactive_objects_wait_for_their_first_activation_to_be_created()
    {
        using var world = TestWorld.Make();
        var root = world.CreateObject("Dialog");
        // Switched off before the component is added, so AddComponent finds an inactive object and
        // must hold back Awake.
        root.SetActive(false);
        var h = root.AddComponent<Hooks>();
        Assert.Equal(0, h.Awakes);
        root.SetActive(true);
        root.SetActive(false);
        root.SetActive(true);
        // On, off, on: the first activation gives Awake and one OnEnable, the second only another
        // OnEnable, hence 1 awake, 2 enables and 1 disable.
        Assert.Equal((1, 2, 1), (h.Awakes, h.Enables, h.Disables));
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_flag_and_parent_change_down_the_tree()
    {
        using var world = TestWorld.Make();
        var objects = Enumerable.Range(0, 12).Select(i => world.CreateObject("O" + i)).ToList();
        var hooks = objects.Select(o => o.AddComponent<Hooks>()).ToList();
        // The template's copies are made inactive below an active root, the way content is built.
        var template = world.CreateTemplate("Crate");
        // The lid's own flag is off, so in a copy it must stay inactive even when everything above
        // it is active.
        world.CreateTemplate("Lid", template.Transform).SetActive(false);
        // A fixed seed makes the 600 steps the same on each run, so a failure can be repeated.
        // Adding or removing a draw changes all the steps after it.
        var rng = new Random(7);
        for (int step = 0; step < 600; step++)
        {
            var o = objects[rng.Next(objects.Count)];
            switch (rng.Next(4))
            {
                case 0: o.SetActive(!o.ActiveSelf); break;
                case 1:
                {
                    var parent = objects[rng.Next(objects.Count)];
                    bool cycle = false;
                    // Walks from the intended parent up to the root. Meeting o on the way, or
                    // picking o itself, means the move would close a loop, so o is made a root
                    // instead.
                    for (var t = parent.Transform; t is not null; t = t.Parent) cycle |= t == o.Transform;
                    o.Transform.SetParent(cycle || rng.Next(4) == 0 ? null : parent.Transform, rng.Next(2) == 0);
                    break;
                }
                // When this guard fails, control goes to default, so a draw of 2 mostly makes a
                // copy, just as a draw of 3 does.
                case 2 when objects.Count > 8 && rng.Next(8) == 0:
                    world.Destroy(o);
                    // Destroying o takes its descendants too, and they may be in the list, so it
                    // is cleared by liveness and not by removing o alone.
                    objects.RemoveAll(x => !x.IsAlive);
                    break;
                default:
                    var copy = world.Instantiate(template, o.Transform);
                    objects.Add(copy);
                    // The lid is tracked as well, so the check below also covers objects whose own
                    // flag starts off.
                    objects.Add(copy.Transform.GetChild(0).SceneObject);
                    break;
            }
            foreach (var x in objects)
            {
                // The model: an object is active in the hierarchy when it is alive and its own
                // flag and those of all its ancestors are set. It is recomputed by a full walk
                // after each step, to catch a change that failed to reach some descendant.
                bool walked = x.IsAlive;
                for (var t = x.Transform; t is not null; t = t.Parent) walked &= t.SceneObject.ActiveSelf;
                Assert.Equal(walked, x.ActiveInHierarchy);
            }
            // OnEnable comes first and the two hooks alternate, so an active component has one
            // more enable than disables (say 3 and 2) and an inactive one has equal counts. A
            // missed or doubled hook breaks this.
            foreach (var h in hooks.Where(h => h.IsAlive))
                Assert.Equal(h.SceneObject.ActiveInHierarchy, h.Enables == h.Disables + 1);
        }
    }

    /// <summary>
    /// Adds a component while its object is being destroyed. That Hooks is not recorded in the
    /// test's own list, so if it stayed in the world's lists the comparison there would fail.
    /// </summary>
    private sealed class Heir : Behaviour
    {
        // Leaves something behind on its dying object.
        public override void OnDestroy() => SceneObject.AddComponent<Hooks>();
    }

    [Fact]
    public void The_world_lists_drop_exactly_the_destroyed_keeping_creation_order()
    {
        using var world = TestWorld.Make();
        var made = new List<SceneObject>();
        var created = new List<Component>();
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            // Parents come only from objects already made, so no loop can arise. The test on i
            // comes first because the list is still empty at 0.
            var o = world.CreateObject("O" + i, i > 0 && rng.Next(3) == 0 ? made[rng.Next(made.Count)].Transform : null);
            created.Add(o.AddComponent<Hooks>());
            if (rng.Next(2) == 0) created.Add(o.AddComponent<SpriteRenderer>());
            if (rng.Next(4) == 0) created.Add(o.AddComponent<Heir>());
            made.Add(o);
        }
        for (int frame = 0; frame < 12; frame++)
        {
            for (int k = 0; k < 3; k++)
            {
                var o = made[rng.Next(made.Count)];
                if (!o.IsAlive) continue;
                // Destroys the renderer alone, leaving its object in place, so a component list
                // must shrink while the object list does not.
                if (rng.Next(3) == 0 && o.GetComponent<SpriteRenderer>() is { } r) world.Destroy(r);
                else world.Destroy(o, rng.Next(2) == 0 ? 0 : 0.01f);
            }
            // Objects made after some removals must still come last in the world's list.
            if (frame == 6)
                for (int i = 0; i < 5; i++) made.Add(world.CreateObject("Late" + i));
            world.Frames(1);

            // Sequences are compared element by element, so a wrong order fails just as a missing
            // or leftover entry does.
            Assert.Equal(made.Where(o => o.IsAlive), world.Objects);
            foreach (var type in new[] { typeof(Hooks), typeof(SpriteRenderer), typeof(Heir) })
                Assert.Equal(created.Where(c => c.GetType() == type && c.IsAlive), world.ComponentsOfExactType(type));
            Assert.Equal(created.OfType<Hooks>().Where(c => c.IsAlive), world.FindAll<Hooks>(includeInactive: true));
        }
    }

    [Fact]
    public void Parenting_can_keep_the_world_position()
    {
        using var world = TestWorld.Make();
        var platform = world.CreateObject("Platform");
        platform.Transform.Position = new Vector3(5, 2, 0);
        platform.Transform.LocalScale = new Vector3(2, 2, 1);
        var rider = world.CreateObject("Rider");
        rider.Transform.Position = new Vector3(6, 4, 0);

        rider.Transform.SetParent(platform.Transform, worldPositionStays: true);
        // The world offset (1, 2) divided by the platform's scale of 2 gives the local (0.5, 1).
        Assert.Equal(new Vector3(0.5f, 1, 0), rider.Transform.LocalPosition);
        platform.Transform.Position = new Vector3(7, 2, 0);
        // The local position is kept as the platform moves: 7 + 0.5 × 2 = 8 and 2 + 1 × 2 = 4.
        Assert.Equal(new Vector3(8, 4, 0), rider.Transform.Position);
        Assert.Same(rider.Transform, platform.Transform.GetChild(0));

        rider.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(new Vector3(8, 4, 0), rider.Transform.Position);
        Assert.Equal(0, platform.Transform.ChildCount);
    }

    /// <summary>
    /// The change made between the two reads of the grandchild's position. Nothing has no case in
    /// the switch and serves as the baseline; a new value needs both a case and an InlineData line.
    /// </summary>
    public enum Above { Nothing, GrandparentMoved, ParentScaled, ParentTurned, OwnMove, MovedToOtherParent, Unparented, GrandparentReparented, WorldPositionSet }

    /// <summary>
    /// A grandchild's world position, read before a change on its chain and after it, against the
    /// same chain built afresh and read once.
    /// </summary>
    [Theory]
    [InlineData(Above.Nothing)]
    [InlineData(Above.GrandparentMoved)]
    [InlineData(Above.ParentScaled)]
    [InlineData(Above.ParentTurned)]
    [InlineData(Above.OwnMove)]
    [InlineData(Above.MovedToOtherParent)]
    [InlineData(Above.Unparented)]
    [InlineData(Above.GrandparentReparented)]
    [InlineData(Above.WorldPositionSet)]
    public void A_world_position_read_before_follows_every_change_above_it(Above change)
    {
        using var world = TestWorld.Make();
        var other = world.CreateObject("Other");
        other.Transform.LocalPosition = new Vector3(-3.3f, 7.1f, 0);
        other.Transform.LocalRotation = 33;
        var g = world.CreateObject("G");
        g.Transform.LocalPosition = new Vector3(10.25f, -2.5f, 1);
        g.Transform.LocalRotation = 17;
        var p = world.CreateObject("P", g.Transform);
        p.Transform.LocalPosition = new Vector3(1.1f, 0.7f, 0);
        // The uneven, mirrored scale below a turned grandparent makes the order of scaling,
        // turning and moving matter, so a mixed-up order shows in the result.
        p.Transform.LocalScale = new Vector3(-1.5f, 2, 1);
        var c = world.CreateObject("C", p.Transform);
        c.Transform.LocalPosition = new Vector3(0.3f, -0.45f, 0.5f);
        // These reads look idle but are the point of the test: a world position remembered here
        // must not be returned after the change below.
        _ = c.Transform.Position;
        _ = p.Transform.Position;

        switch (change)
        {
            case Above.GrandparentMoved: g.Transform.LocalPosition += new Vector3(0.125f, 3, 0); break;
            case Above.ParentScaled: p.Transform.LocalScale = new Vector3(1, -0.5f, 1); break;
            case Above.ParentTurned: p.Transform.LocalRotation = -71; break;
            case Above.OwnMove: c.Transform.LocalPosition = new Vector3(2, 2, 0); break;
            case Above.MovedToOtherParent: c.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case Above.Unparented: c.Transform.SetParent(null, worldPositionStays: false); break;
            case Above.GrandparentReparented: g.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case Above.WorldPositionSet: p.Transform.Position = new Vector3(4, 5, 0); break;
        }

        // Compared without tolerance, because the copied chain has the same local values. The
        // expected value is worked out first, from local values only, so it does not read c's
        // world position beforehand.
        Assert.Equal(Afresh(world, c.Transform), c.Transform.Position);
    }

    /// <summary>The chain above <paramref name="t"/> copied local value by local value and read once.</summary>
    private static Vector3 Afresh(World world, Transform t)
    {
        Transform? copy = null;
        var chain = new List<Transform>();
        // Inserting at the front puts the root first, so each copy's parent exists before the copy
        // is made.
        for (var x = t; x is not null; x = x.Parent) chain.Insert(0, x);
        foreach (var x in chain)
        {
            var o = world.CreateObject("copy of " + x.Name, copy);
            o.Transform.LocalPosition = x.LocalPosition;
            o.Transform.LocalScale = x.LocalScale;
            o.Transform.LocalRotation = x.LocalRotation;
            copy = o.Transform;
        }
        // The chain holds at least t itself, so copy is set by now.
        return copy!.Position;
    }

    [Fact]
    public void A_rotated_parent_carries_its_children_round()
    {
        using var world = TestWorld.Make();
        var p = world.CreateObject("P");
        var c = world.CreateObject("C", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        p.Transform.LocalRotation = 90;
        // A quarter turn takes local (1, 0) to world (0, 1). It is compared to 5 decimals because
        // the sine and cosine of 90 degrees are not exact in floating point.
        Assert.Equal(0f, c.Transform.Position.X, 5);
        Assert.Equal(1f, c.Transform.Position.Y, 5);
        c.Transform.Position = new Vector3(0, 2, 0);
        // Setting a world position undoes the parent's turn: world (0, 2) lies 2 along the
        // parent's own x axis.
        Assert.Equal(2f, c.Transform.LocalPosition.X, 5);
    }

    [Fact]
    public void Scene_loads_replace_everything_but_the_survivors()
    {
        using var world = TestWorld.Make();
        world.Scenes.Register("A", (w, _) => w.CreateObject("InA").AddComponent<Hooks>());
        world.Scenes.Register("B", (w, _) => w.CreateObject("InB"));
        world.Scenes.LoadNow("A");
        var keeper = world.CreateObject("Keeper");
        var kept = keeper.AddComponent<Hooks>();
        // The keeper is made while A is the active scene, so this call is what spares it when B
        // replaces A.
        world.DontDestroyOnLoad(keeper);
        var inA = world.FindObject("InA")!;

        // LoadScene only asks for the change and the frame's end carries it out, whereas LoadNow
        // above had made its scene's objects by the time it returned.
        world.Scenes.LoadScene("B");
        Assert.True(inA.IsAlive); // not before the end of the frame
        world.Frames(1);
        Assert.False(inA.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Equal(0, kept.Destroys);
        Assert.Equal("B", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.FindObject("InB"));
    }

    [Fact]
    public void A_scene_without_a_source_fails_when_loaded_naming_it()
    {
        using var world = TestWorld.Make();
        // Naming a scene that has no registered source is accepted here; the failure comes only on
        // loading it.
        world.Scenes.SetBuildList(new[] { "Home" });
        var ex = Assert.Throws<InvalidOperationException>(() => world.Scenes.LoadNow(0));
        Assert.Contains("'Home'", ex.Message);
        // Index 7 lies outside the one-entry list and is refused by the call itself, with no frame
        // run.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadScene(7));
    }

    /// <summary>
    /// Gives the copying code different kinds of field to deal with: references into and out of the
    /// template's tree, a list, an array, and data objects with and without the Shared mark.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? point;
        public SceneObject? outside;
        public List<Transform> points = new();
        public int[] numbers = { 1, 2 };
        public Tally tally = new();
        public List<Tally> tallies = new() { new Tally() };
        [Shared] public Tally board = new();
    }

    public sealed class Tally { public int hits; public Transform? last; }

    [Fact]
    public void Instantiation_maps_inner_references_to_the_copies_and_shares_outer_ones()
    {
        using var world = TestWorld.Make();
        // Stands outside the Enemy tree, so a copy must go on pointing at this very object.
        var other = world.CreateTemplate("OtherTemplate");
        var t = world.CreateTemplate("Enemy");
        var child = world.CreateTemplate("AttackPoint", t.Transform);
        var h = t.AddComponent<Holder>();
        h.point = child.Transform;
        h.outside = other;
        h.points.Add(child.Transform);

        var copy = world.Instantiate(t, Vector3.Zero).GetComponent<Holder>()!;
        // The field pointed at the template's child and must now point at the copy's own child,
        // both directly and through the list.
        Assert.Same(copy.Transform.GetChild(0), copy.point);
        Assert.Same(copy.point, copy.points[0]);
        Assert.Same(other, copy.outside);
        Assert.NotSame(h.numbers, copy.numbers);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_data_objects_unless_the_field_declares_them_shared()
    {
        using var world = TestWorld.Make();
        var t = world.CreateTemplate("Enemy");
        var child = world.CreateTemplate("AttackPoint", t.Transform);
        var h = t.AddComponent<Holder>();
        h.tally.last = child.Transform;
        var a = world.Instantiate(t, Vector3.Zero).GetComponent<Holder>()!;
        var b = world.Instantiate(t, Vector3.Zero).GetComponent<Holder>()!;

        // Only a's counters are raised. If b or the template shared the data object or the list's
        // element, their zeros below would turn into ones.
        a.tally.hits++;
        a.tallies[0].hits++;
        Assert.Equal(0, b.tally.hits);
        Assert.Equal(0, b.tallies[0].hits);
        Assert.Equal(0, h.tally.hits);
        // A reference held inside the data object points into its own copy.
        Assert.Same(a.Transform.GetChild(0), a.tally.last);
        Assert.Same(h.board, a.board);
        Assert.Same(a.board, b.board);
    }
}

public class SceneLoadFailureTests
{
    [Fact]
    public void A_scene_that_cannot_be_loaded_at_the_end_of_a_frame_is_logged_and_the_current_scene_stays()
    {
        // RethrowExceptions is not asked for here, unlike in TestWorld.Make, because the failed
        // load is to be read from the log.
        using var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        world.Scenes.Register("Map", (w, _) => w.CreateObject("Spot"));
        world.Scenes.LoadNow("Map");
        // No source is registered under this name, yet the call returns normally; the failure
        // arises when the frame below tries to load it.
        world.Scenes.LoadScene("Level9");
        world.Frame(1f / 60f);
        Assert.Equal("Map", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.FindObject("Spot"));
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Error: Scene 'Level9' could not be loaded"));
    }

    [Fact]
    public void The_log_file_of_the_previous_run_is_kept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bi-log-" + Guid.NewGuid().ToString("N"));
        // The first world is disposed before the second opens the same directory. The second start
        // must then set the old log.txt aside as log.previous.txt before writing its own.
        using (var first = new World(new WorldOptions { DataDirectory = dir, LogToFile = true })) first.Log.Write("first run");
        using (var second = new World(new WorldOptions { DataDirectory = dir, LogToFile = true })) second.Log.Write("second run");
        Assert.Contains("first run", File.ReadAllText(Path.Combine(dir, "log.previous.txt")));
        Assert.Contains("second run", File.ReadAllText(Path.Combine(dir, "log.txt")));
        Directory.Delete(dir, true);
    }
}
