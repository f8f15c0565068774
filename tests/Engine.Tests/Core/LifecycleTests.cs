/*
 * Checks when hooks run for behaviours that are switched, spawned or destroyed at awkward moments.
 * Log writes its hooks to a Journal shared with its copies, and the Add helper hands that journal
 * over before any creation hook needs it. Tests step the world by hand, clear the journal between
 * phases and compare the exact order. The OnStart and OnUpdate callbacks let a test change the
 * world from inside a running pass.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class LifecycleTests
{
    // Copies share one journal: the field says so, since a copy otherwise gets its own list.
    private sealed class Journal : List<string>;

    private sealed class Log : Behaviour
    {
        /// <summary>
        /// Has no usable default: it must be set before Awake, which writes to it at once. Add does
        /// this for scene objects, and copies take it from their template.
        /// </summary>
        [Shared] public Journal Calls = null!;
        public string Id = "";
        public Action<Log>? OnStart;
        public Action<Log>? OnUpdate;

        public override void Awake() => Calls.Add(Id + ".Awake");
        public override void OnEnable() => Calls.Add(Id + ".OnEnable");
        public override void Start() { Calls.Add(Id + ".Start"); OnStart?.Invoke(this); }
        public override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        public override void OnDisable() => Calls.Add(Id + ".OnDisable");
        public override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Creates a Log whose hooks are held back until the construction scope is disposed, which
    /// happens on return, after the fields are set. On an inactive object the hooks don't run even
    /// then.
    /// </summary>
    private static Log Add(SceneObject o, string id, Journal calls)
    {
        // Fields are set before the creation hooks, as a scene load or a copy does.
        using (o.World.BeginConstruction())
        {
            var l = o.AddComponent<Log>();
            l.Calls = calls;
            l.Id = id;
            return l;
        }
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("parent-inactive")]
    public void A_behaviour_asleep_before_its_first_frame_starts_when_it_wakes_and_keeps_creation_order(string how)
    {
        using var world = TestWorld.Make();
        var calls = new Journal();
        var parent = world.CreateObject("P");
        var a = Add(world.CreateObject("A", parent.Transform), "a", calls);
        var b = Add(world.CreateObject("B"), "b", calls);
        // Three ways to put the same behaviour to sleep: its own switch, its object, or its
        // parent. All must delay Start alike.
        Action<bool> wake = how switch
        {
            "disabled" => on => a.Enabled = on,
            "inactive" => on => a.SceneObject.SetActive(on),
            _ => on => parent.SetActive(on),
        };
        wake(false);
        world.Frames(3);
        Assert.DoesNotContain("a.Start", calls);
        Assert.DoesNotContain("a.Update", calls);

        // Woken together with a newer behaviour: the older one starts first.
        var c = Add(world.CreateObject("C"), "c", calls);
        wake(true);
        calls.Clear();
        world.Frame(1f / 60f);
        // b started during the three frames above, so only a and c have a Start left. Both starts
        // come before the first update, and a keeps its place ahead of b although it woke later.
        Assert.Equal(new[] { "a.Start", "c.Start", "a.Update", "b.Update", "c.Update" }, calls);
    }

    [Fact]
    public void Switched_on_and_off_before_the_start_pass_a_behaviour_starts_once()
    {
        using var world = TestWorld.Make();
        var calls = new Journal();
        var a = Add(world.CreateObject("A"), "a", calls);
        a.Enabled = false;
        a.Enabled = true;
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        world.Frames(2);
        Assert.Single(calls, "a.Start");
        // One OnEnable at creation, one on enabling again and one on reactivating the object; each
        // switch-off adds an OnDisable. Only Start is limited to one run.
        Assert.Equal(3, calls.Count(x => x == "a.OnEnable"));
        Assert.Equal(2, calls.Count(x => x == "a.OnDisable"));
    }

    [Fact]
    public void A_behaviour_made_by_a_first_frame_hook_starts_in_the_same_frame_before_any_update()
    {
        using var world = TestWorld.Make();
        var calls = new Journal();
        var template = world.CreateTemplate("T");
        var t = template.AddComponent<Log>();
        t.Calls = calls;
        t.Id = "made";
        var a = Add(world.CreateObject("A"), "a", calls);
        // Runs in the middle of the start pass, so the copy joins a pass already under way. Its
        // Start must still come before a.Update.
        a.OnStart = self => self.Instantiate(template, Vector3.Zero);
        world.Frame(1f / 60f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "made.Awake", "made.OnEnable", "made.Start", "a.Update", "made.Update" }, calls);
    }

    /// <summary>
    /// An enabled behaviour gets OnDisable and then OnDestroy. One already disabled has had its
    /// OnDisable, and one that was never active had no Awake, so it gets no OnDestroy either.
    /// </summary>
    [Theory]
    [InlineData("enabled", new[] { "x.OnDisable", "x.OnDestroy" })]
    [InlineData("disabled", new[] { "x.OnDestroy" })]
    [InlineData("never-active", new string[0])]
    public void Destruction_closes_what_was_opened(string state, string[] expected)
    {
        using var world = TestWorld.Make();
        var calls = new Journal();
        var o = world.CreateObject("X");
        if (state == "never-active") o.SetActive(false);
        var x = Add(o, "x", calls);
        if (state == "disabled") x.Enabled = false;
        world.Frame(1f / 60f);
        calls.Clear();
        world.Destroy(o);
        // No frame has run since Destroy, so without a delay the closing hooks run inside the
        // call.
        Assert.Equal(expected, calls);
        // Nothing comes back to life.
        x.Enabled = true;
        o.SetActive(true);
        world.Frames(2);
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void What_an_update_changes_counts_for_the_behaviours_not_yet_updated_this_frame()
    {
        using var world = TestWorld.Make();
        var calls = new Journal();
        var template = world.CreateTemplate("T");
        var n = template.AddComponent<Log>();
        n.Calls = calls;
        n.Id = "new";
        var by = new Dictionary<string, Log>();
        // The order of this list is the update order, so when a runs, p and e have had their turn
        // and q to u are still to come.
        foreach (var id in new[] { "p", "e", "a", "q", "r", "s", "t", "u" }) by[id] = Add(world.CreateObject(id), id, calls);
        by["u"].Enabled = false;
        world.Frame(1f / 60f);
        by["e"].Enabled = false;
        by["r"].Enabled = false;
        by["a"].OnUpdate = a =>
        {
            // Clears itself first so that the changes are made in one frame only and the next
            // frame shows their results.
            a.OnUpdate = null;
            by["p"].Enabled = false;         // already updated
            by["e"].Enabled = true;          // its turn has passed
            by["q"].Enabled = false;         // skipped
            by["r"].Enabled = true;          // updated
            by["u"].Enabled = true;          // never started: starts next frame
            world.Destroy(by["s"].SceneObject);
            by["t"].SceneObject.SetActive(false);
            by["t"].SceneObject.SetActive(true);
            a.Instantiate(template, Vector3.Zero); // starts next frame
        };
        calls.Clear();
        world.Frame(1f / 60f);
        // p ran before a disabled it, and e was enabled too late. Of those after a, q is off, s is
        // destroyed and u hasn't started; r was enabled in time, and t was switched off and on
        // again without losing its turn.
        Assert.Equal(new[] { "p.Update", "a.Update", "r.Update", "t.Update" }, calls.Where(c => c.EndsWith(".Update")));
        calls.Clear();
        world.Frame(1f / 60f);
        // e and r started in the very first frame, so they only update here, while u and the copy
        // start first. p and q stay off. The copy, being newest, updates last.
        Assert.Equal(new[] { "u.Start", "new.Start", "e.Update", "a.Update", "r.Update", "t.Update", "u.Update", "new.Update" }, calls.Where(c => c.EndsWith(".Update") || c.EndsWith(".Start")));
    }
}
