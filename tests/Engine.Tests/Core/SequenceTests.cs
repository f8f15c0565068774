/*
 * Checks sequences, step-by-step routines that a behaviour starts and the world's frames carry on.
 * The first step runs inside StartSequence, and later steps run as frames satisfy the wait each
 * step returned. The tests share one small sequence that writes letters to a log, so the log shows
 * which steps ran and in what order. They cover restarting, pooling, change of owner and refused
 * starts.
 */
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

public class SequenceTests
{
    /// <summary>Notes "a", waits half a second, notes "b", waits a frame, notes "c".</summary>
    private sealed class Steps(List<string> log) : Sequence
    {
        /// <summary>
        /// At 60 frames a second "a" comes at the start, "b" on frame 30 and "c" on frame 31, where
        /// End finishes the run.
        /// </summary>
        protected override object? Next(int step)
        {
            switch (step)
            {
                case 0: log.Add("a"); return WaitForSeconds.Of(0.5f);
                case 1: log.Add("b"); return null;
                default: log.Add("c"); return End;
            }
        }
    }

    private sealed class Owner : Behaviour { }

    private static (World world, Owner owner, List<string> log) Rig()
    {
        var world = TestWorld.Make();
        return (world, world.CreateObject("O").AddComponent<Owner>(), new List<string>());
    }

    [Theory]
    [InlineData("ended")]
    [InlineData("stopped with its owner")]
    public void A_sequence_started_again_runs_from_its_first_step_with_fresh_waits(string before)
    {
        var (world, owner, log) = Rig();
        using var _ = world;
        var s = new Steps(log);
        owner.StartSequence(s);
        // One frame more than the 31 a full run takes.
        if (before == "ended") world.Frames(32);
        else
        {
            world.Frames(10);
            // Switching the owner off stops the run, and switching it on again does not resume it.
            owner.SceneObject.SetActive(false);
            owner.SceneObject.SetActive(true);
        }
        Assert.False(s.IsRunning);
        log.Clear();

        owner.StartSequence(s);
        Assert.Equal(new[] { "a" }, log);
        Assert.True(s.IsRunning);
        // The first run's wait is not carried over: the new one lasts its full half second.
        world.Frames(29);
        Assert.Equal(new[] { "a" }, log);
        world.Frames(1);
        Assert.Equal(new[] { "a", "b" }, log);
        world.Frames(1);
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void A_pool_gives_out_only_sequences_that_are_not_running()
    {
        var (world, owner, log) = Rig();
        using var _ = world;
        var pool = new SequencePool<Steps>(() => new Steps(log));
        var first = pool.Take();
        owner.StartSequence(first);
        // The first is still running, so the pool has to hand out another.
        var second = pool.Take();
        Assert.NotSame(first, second);
        owner.StartSequence(second);

        world.Frames(32);
        Assert.Equal(new[] { "a", "a", "b", "b", "c", "c" }, log);
        // Both have ended, so the pool gives the first one out again.
        Assert.Same(first, pool.Take());
    }

    [Fact]
    public void An_old_run_cannot_touch_a_newer_one()
    {
        var (world, owner, log) = Rig();
        using var _ = world;
        var other = world.CreateObject("P").AddComponent<Owner>();
        var s = new Steps(log);
        // Started on another behaviour, then again on this one after the first owner let it go.
        other.StartSequence(s);
        other.SceneObject.SetActive(false);
        owner.StartSequence(s);
        other.SceneObject.SetActive(true);
        // The sequence now belongs to owner, so its former owner must not be able to stop it.
        other.StopAllCoroutines();
        Assert.True(s.IsRunning);
        world.Frames(31);
        Assert.Equal(new[] { "a", "a", "b", "c" }, log);
    }

    [Fact]
    public void A_running_sequence_is_not_started_twice_and_an_inactive_owner_starts_none()
    {
        var (world, owner, log) = Rig();
        using var _ = world;
        var s = new Steps(log);
        owner.StartSequence(s);
        Assert.Throws<InvalidOperationException>(() => owner.StartSequence(s));

        owner.StopAllCoroutines();
        owner.Enabled = false;
        // A disabled owner's start is logged, not thrown, and no step runs, so the log keeps its
        // single "a".
        owner.StartSequence(s);
        Assert.False(s.IsRunning);
        Assert.Contains(world.Log.Lines, l => l.Contains("couldn't be started"));
        Assert.Equal(new[] { "a" }, log);
    }
}
