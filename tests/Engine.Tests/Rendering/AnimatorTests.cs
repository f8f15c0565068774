/*
 * These tests check how an Animator moves between the states of its AnimatorController and which
 * sprite it puts on the SpriteRenderer beside it. The helpers build small clips and a hero
 * controller; a test assigns a controller, sets parameters, lets the world run some frames and
 * then reads CurrentState or the sprite. Parameters act only when frames run, so a check directly
 * after a setter would still see the old state. The last test needs no world and asks a clip for
 * its frame directly.
 */
using System.Numerics;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class AnimatorTests
{
    private static readonly Texture Tex = new("t.png", 64, 64);

    /// <summary>
    /// Plays 10 frames a second, so 3 frames last 0.3 s. The sprites are named after the clip and
    /// index, as in "run_0", which lets a test tell from the name what is being shown.
    /// </summary>
    private static AnimationClip Clip(string name, int frames, bool loop) =>
        new(name, Enumerable.Range(0, frames).Select(i => new Sprite($"{name}_{i}", Tex, i, 0, 1, 1, Vector2.Zero)).ToList(), 10, loop);

    /// <summary>
    /// A transition whose first argument is null can leave from any state. Attack to Idle has no
    /// conditions and waits only for its exit time, so the attack clip plays through before the
    /// state changes. "Attack" is both a state and a trigger; conditions refer to the parameter.
    /// </summary>
    private static AnimatorController Controller() => new("hero", "Idle",
        new Dictionary<string, AnimationClip?> { ["Idle"] = Clip("idle", 4, true), ["Run"] = Clip("run", 6, true), ["Attack"] = Clip("attack", 3, false), ["Dead"] = Clip("dead", 2, false) },
        new Dictionary<string, AnimatorParameterType> { ["State"] = AnimatorParameterType.Int, ["Attack"] = AnimatorParameterType.Trigger, ["IsDead"] = AnimatorParameterType.Bool },
        new List<AnimatorTransition>
        {
            new(null, "Dead", new[] { new AnimatorCondition("IsDead", ConditionMode.If) }),
            new(null, "Attack", new[] { new AnimatorCondition("Attack", ConditionMode.If) }),
            new("Attack", "Idle", Array.Empty<AnimatorCondition>(), HasExitTime: true),
            new("Idle", "Run", new[] { new AnimatorCondition("State", ConditionMode.Equals, 1) }),
            new("Run", "Idle", new[] { new AnimatorCondition("State", ConditionMode.Equals, 0) }),
        });

    [Fact]
    public void Parameters_drive_states_triggers_are_consumed_and_one_shot_clips_return_on_exit_time()
    {
        using var world = TestWorld.Make();
        var o = world.CreateObject("Hero");
        var sr = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        anim.controller = Controller();
        anim.Awake(); // controller set after creation in this test

        anim.SetInteger("State", 1);
        world.Frames(1);
        Assert.Equal("Run", anim.CurrentState);
        Assert.StartsWith("run_", sr.sprite!.Name);

        anim.SetInteger("State", 0);
        // Run now has two open ways out: to Idle through State 0, and to Attack through the
        // any-state transition. The check expects Attack to win. State stays 0, so the later
        // return to Idle does not lead straight on to Run.
        anim.SetTrigger("Attack");
        world.Frames(1);
        Assert.Equal("Attack", anim.CurrentState);
        // A trigger that stayed set would pull the animator back into Attack as soon as it
        // returned to Idle.
        Assert.False(anim.IsTriggerSet("Attack"));
        world.Frames(17); // 0.3 s clip
        Assert.Equal("Attack", anim.CurrentState);
        // This check and the one before it bracket the end of the clip: still Attack 17 frames
        // after entry, gone 2 frames later.
        world.Frames(2);
        Assert.Equal("Idle", anim.CurrentState);

        anim.SetBool("IsDead", true);
        // IsDead stays true, so the any-state condition for Dead holds on each of these frames. If
        // it entered Dead anew each time, the clip would restart and never reach "dead_1".
        world.Frames(30);
        Assert.Equal("Dead", anim.CurrentState);
        Assert.Equal("dead_1", sr.sprite!.Name); // holds the last frame
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_states_and_a_new_controller_takes_over()
    {
        using var world = TestWorld.Make();
        var controller = Controller();
        Animator Make(string name)
        {
            var o = world.CreateObject(name);
            o.AddComponent<SpriteRenderer>();
            var a = o.AddComponent<Animator>();
            a.controller = controller;
            a.Awake();
            return a;
        }
        var runner = Make("Runner");
        var idler = Make("Idler");
        runner.SetInteger("State", 1);
        world.Frames(1);
        // Both animators hold the same controller object, so this fails if parameters or the
        // current state were kept there instead of in each animator.
        Assert.Equal(("Run", "Idle"), (runner.CurrentState, idler.CurrentState));

        // A controller without the state the animator is in: no clip shows, but a transition from
        // any state still leads out, and from there the new controller's own transitions apply.
        var other = new AnimatorController("ghost", "Float",
            new Dictionary<string, AnimationClip?> { ["Float"] = Clip("float", 2, true), ["Fade"] = Clip("fade", 2, false) },
            new Dictionary<string, AnimatorParameterType> { ["Gone"] = AnimatorParameterType.Bool },
            new List<AnimatorTransition>
            {
                new(null, "Float", new[] { new AnimatorCondition("Gone", ConditionMode.IfNot) }),
                new("Float", "Fade", new[] { new AnimatorCondition("Gone", ConditionMode.If) }),
            });
        // Awake is not called again here, so the swap has to take effect while frames run. The
        // runner is in "Run" at this point, a state the new controller does not have.
        runner.controller = other;
        var shown = runner.GetComponent<SpriteRenderer>()!;
        world.Frames(1);
        Assert.Equal("Float", runner.CurrentState);
        Assert.StartsWith("float_", shown.sprite!.Name);
        // Gone was never set before this, and the IfNot condition took that as false and led to
        // Float. Setting it closes that way and opens Float to Fade.
        runner.SetBool("Gone", true);
        world.Frames(1);
        Assert.Equal("Fade", runner.CurrentState);
        Assert.Equal("Idle", idler.CurrentState);
    }

    [Fact]
    public void A_reset_trigger_fires_nothing_and_a_trigger_left_set_fires_when_its_state_comes()
    {
        using var world = TestWorld.Make();
        var o = world.CreateObject("Door");
        o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        // ExitTime 2 counts clip lengths and not seconds: the one-frame clip lasts 0.1 s, so the
        // wait is 0.2 s, well within the 30 frames run below. The clip loops, which lets the state
        // last beyond a single play.
        anim.controller = new AnimatorController("door", "Shut",
            new Dictionary<string, AnimationClip?> { ["Shut"] = Clip("shut", 1, true), ["Open"] = Clip("open", 1, true), ["Gone"] = Clip("gone", 1, true) },
            new Dictionary<string, AnimatorParameterType> { ["Open"] = AnimatorParameterType.Trigger, ["Vanish"] = AnimatorParameterType.Trigger },
            new List<AnimatorTransition>
            {
                new("Shut", "Open", new[] { new AnimatorCondition("Open", ConditionMode.If) }),
                new("Open", "Gone", new[] { new AnimatorCondition("Vanish", ConditionMode.If) }, HasExitTime: true, ExitTime: 2f),
            });
        anim.Awake();

        anim.SetTrigger("Open");
        // Set and cleared with no frame between, so the animator must not act on it; otherwise
        // Shut would go to Open.
        anim.ResetTrigger("Open");
        world.Frames(2);
        Assert.Equal("Shut", anim.CurrentState);

        // Both set: the first is used now, the second waits through the exit time of the next state.
        anim.SetTrigger("Vanish");
        // Vanish was set first but is needed second: what uses a trigger is a transition out of
        // the current state, not the order of setting.
        anim.SetTrigger("Open");
        world.Frames(1);
        Assert.Equal("Open", anim.CurrentState);
        Assert.True(anim.IsTriggerSet("Vanish"));
        world.Frames(30);
        Assert.Equal("Gone", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Vanish"));
    }

    [Fact]
    public void Time_scale_zero_stops_the_frames()
    {
        using var world = TestWorld.Make();
        var o = world.CreateObject("Hero");
        var sr = o.AddComponent<SpriteRenderer>();
        var anim = o.AddComponent<Animator>();
        anim.controller = Controller();
        anim.Awake();
        world.Frames(6);
        var before = sr.sprite;
        world.Time.TimeScale = 0;
        // At normal speed this is longer than one round of the 0.4 s idle loop and not a whole
        // number of rounds, so a clip that kept running would end on another sprite.
        world.Frames(30);
        Assert.Same(before, sr.sprite);
    }

    [Theory]
    // a clip of 4 frames at 10 a second: the frame shown at each time, looping or held at the ends
    [InlineData(true, 0f, 0)]
    [InlineData(true, 0.25f, 2)]
    [InlineData(true, 0.39f, 3)]
    [InlineData(true, 0.4f, 0)]
    [InlineData(true, 1.15f, 3)]
    [InlineData(true, -0.05f, 3)]   // played backwards, it wraps the other way
    [InlineData(true, -0.45f, 3)]
    [InlineData(false, 0.25f, 2)]
    [InlineData(false, 7f, 3)]
    [InlineData(false, -1f, 0)]
    public void A_clip_shows_the_frame_of_its_time(bool loop, float time, int frame)
    {
        // The expected index is time times 10, rounded down, then wrapped or clamped to 0..3.
        // Looping, 1.15 s gives 11 and wraps to 3, while -0.05 s gives -1 and also wraps to 3;
        // rounding toward zero would wrongly give 0. Without looping, 7 s gives 70 and is held at
        // 3, and -1 s is held at 0.
        var clip = Clip("c", 4, loop);
        Assert.Same(clip.Frames[frame], clip.FrameAt(time));
        Assert.Equal(0.4f, clip.Length);
    }
}
