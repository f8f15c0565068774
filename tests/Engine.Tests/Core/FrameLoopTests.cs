/*
 * Pins down what one call to World.Frame does: the order of hooks, how many fixed steps run, and
 * how time scale, sequences and tweens advance. Recorder writes its hook calls to a static list,
 * while Sequencer exposes a coroutine's progress through Steps and Done. Tests build a world, step
 * it by hand with Frame or Frames, and check the state in between. Frames advances by 1/60 s a
 * frame, which the waiting times below rely on.
 */
using System.Collections;
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class FrameLoopTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so a root and the copies made from a template write to one list in true call
        /// order. Each test that uses it assigns a new list first, or calls from an earlier test
        /// would remain.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        public Func<Recorder, SceneObject?>? SpawnOnAwake;

        public override void Awake() { Calls.Add(Id + ".Awake"); SpawnOnAwake?.Invoke(this); }
        public override void OnEnable() => Calls.Add(Id + ".OnEnable");
        public override void Start() => Calls.Add(Id + ".Start");
        public override void FixedUpdate() => Calls.Add(Id + ".Fixed");
        public override void Update() => Calls.Add(Id + ".Update");
        public override void LateUpdate() => Calls.Add(Id + ".Late");
        public override void OnDisable() => Calls.Add(Id + ".OnDisable");
        public override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_order_over_a_creation_pass_and_two_frames()
    {
        using var world = TestWorld.Make();
        Recorder.Calls = new();
        var template = world.CreateTemplate("Spawned");
        template.AddComponent<Recorder>().Id = "child";
        world.Scenes.Register("S", (w, _) =>
        {
            var o = w.CreateObject("Root");
            var r = o.AddComponent<Recorder>();
            // Set after AddComponent, yet the journal shows "root.Awake": during a scene load the
            // creation hooks wait until the builder has finished. The same delay lets SpawnOnAwake
            // be assigned in time.
            r.Id = "root";
            // Instantiating from a creation hook: the copy exists before any first-frame hook.
            r.SpawnOnAwake = self => self.Instantiate(template, Vector3.Zero);
        });
        world.Scenes.LoadNow("S");
        // The child's Awake and OnEnable run inside the Instantiate call, which itself runs inside
        // root's Awake, so they come before root's own OnEnable.
        Assert.Equal(new[] { "root.Awake", "child.Awake", "child.OnEnable", "root.OnEnable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        world.Frame(0.02f); // exactly one fixed step
        Assert.Equal(new[]
        {
            "root.Start", "child.Start",
            "root.Fixed", "child.Fixed",
            "root.Update", "child.Update",
            "root.Late", "child.Late",
        }, Recorder.Calls);

        Recorder.Calls.Clear();
        // The previous frame used up its whole 0.02 s step, so only 0.01 s is in hand and the
        // fixed hooks are skipped.
        world.Frame(0.01f); // no fixed step due yet
        Assert.Equal(new[] { "root.Update", "child.Update", "root.Late", "child.Late" }, Recorder.Calls);
    }

    [Fact]
    public void Template_components_get_their_fields_before_creation_hooks_and_are_never_updated()
    {
        using var world = TestWorld.Make();
        Recorder.Calls = new();
        var template = world.CreateTemplate("T");
        template.AddComponent<Recorder>().Id = "tmpl";
        world.Frames(3);
        // Neither AddComponent nor three frames woke the template's component; only the copy below
        // gets hooks, with Id already carried over.
        Assert.Empty(Recorder.Calls);
        var copy = world.Instantiate(template, new Vector3(2, 3, 0));
        Assert.Equal("tmpl", copy.GetComponent<Recorder>()!.Id);
        Assert.Equal(new Vector3(2, 3, 0), copy.Transform.Position);
        Assert.Equal(new[] { "tmpl.Awake", "tmpl.OnEnable" }, Recorder.Calls);
    }

    /// <summary>
    /// A step is 0.02 s. A frame of 0.05 s holds two and leaves 0.01 s; a frame of 1 s would need
    /// 50 but stops at 8, so a long stall can't flood the next frame with physics work.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]   // the remainder carries over
    [InlineData(1.00f, 8)]   // catch-up is capped
    public void Fixed_steps_follow_scaled_time(float dt, int expectedSteps)
    {
        using var world = TestWorld.Make();
        world.Frame(dt);
        Assert.Equal(expectedSteps, world.Time.FixedStepsLastFrame);
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_waits_and_tweens()
    {
        using var world = TestWorld.Make();
        var obj = world.CreateObject("O");
        var seq = obj.AddComponent<Sequencer>();
        var tween = world.Tweens.MoveLocal(obj.Transform, new Vector3(10, 0, 0), 1f);
        world.Time.TimeScale = 0;
        seq.Run(Wait(1f, seq));
        // Two seconds of unscaled time, twice what the wait and the tween need, so neither may be
        // reading the unscaled clock.
        world.Frames(120);
        Assert.Equal(0, world.Time.FixedStepsLastFrame);
        Assert.False(seq.Done);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(1f / 60f, world.Time.UnscaledDeltaTime, 5);

        world.Time.TimeScale = 1;
        // Slightly over one second, enough for both to finish once time flows again.
        world.Frames(61);
        Assert.True(seq.Done);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.LocalPosition);
        Assert.False(tween.IsRunning);
    }

    /// <summary>
    /// Steps is raised before the first yield and Done only after the wait, so a test can tell a
    /// sequence that has begun from one that has run to its end.
    /// </summary>
    private static IEnumerator Wait(float seconds, Sequencer s)
    {
        s.Steps++;
        yield return new WaitForSeconds(seconds);
        s.Done = true;
    }

    private sealed class Sequencer : Behaviour
    {
        public int Steps;
        public bool Done;
        public Coroutine Run(IEnumerator e) => StartCoroutine(e);
    }

    [Fact]
    public void A_sequence_runs_its_first_step_inside_the_start_call()
    {
        using var world = TestWorld.Make();
        var s = world.CreateObject("O").AddComponent<Sequencer>();
        s.Run(Wait(0.5f, s));
        Assert.Equal(1, s.Steps);
        // 0.5 s is 30 frames of 1/60 s: still waiting after 29, finished on the 30th.
        world.Frames(29);
        Assert.False(s.Done);
        world.Frames(1);
        Assert.True(s.Done);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("parent-deactivate")]
    public void A_sequence_ends_with_its_owner(string how)
    {
        using var world = TestWorld.Make();
        var parent = world.CreateObject("P");
        var obj = world.CreateObject("O", parent.Transform);
        var s = obj.AddComponent<Sequencer>();
        var co = s.Run(Wait(0.1f, s));
        switch (how)
        {
            case "deactivate": obj.SetActive(false); break;
            case "destroy": world.Destroy(obj); break;
            default: parent.SetActive(false); break;
        }
        // Checked before any frame runs: the sequence ends within the deactivate or destroy call
        // itself.
        Assert.False(co.IsRunning);
        // Waking the owner again must not revive the sequence. The 30 frames that follow last 0.5
        // s, well past its 0.1 s wait. A destroyed object is left alone.
        if (how != "destroy") obj.SetActive(true);
        parent.SetActive(true);
        world.Frames(30);
        Assert.False(s.Done);
    }

    [Fact]
    public void Disabling_a_behaviour_pauses_its_sequences_but_keeps_them()
    {
        using var world = TestWorld.Make();
        var s = world.CreateObject("O").AddComponent<Sequencer>();
        s.Run(Wait(0.1f, s));
        s.Enabled = false;
        world.Frames(30);
        Assert.False(s.Done);
        s.Enabled = true;
        // One frame is far shorter than the 0.1 s wait, so the wait ran out while the behaviour
        // was disabled and only the resumption was held back.
        world.Frames(1);
        Assert.True(s.Done);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counts before throwing, so the test can see that the hook was entered.
        /// </summary>
        public override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_failing_hook_is_logged_with_object_behaviour_and_hook_and_the_frame_goes_on()
    {
        using var world = new World(new WorldOptions { DataDirectory = Path.GetTempPath() });
        var o = world.CreateObject("Bomb");
        var t = o.AddComponent<Thrower>();
        var r = o.AddComponent<Sequencer>();
        world.Frames(2);
        // Two updates in two frames: a behaviour that throws stays enabled and is called again.
        Assert.Equal(2, t.Updates);
        Assert.Contains(world.Log.Lines, l => l.Contains("InvalidOperationException") && l.Contains("Update") && l.Contains("Thrower") && l.Contains("'Bomb'"));
        Assert.True(r.IsAlive);
    }
}
