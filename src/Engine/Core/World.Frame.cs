namespace Buccaneer.Engine;

public sealed partial class World
{
    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds, in the order told on <see cref="Behaviour"/>.</summary>
    public void Frame(float deltaSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        _current = this;
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) deltaSeconds = 0;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = deltaSeconds;
        t.DeltaTime = deltaSeconds * t.TimeScale;
        t.ExactTime += t.DeltaTime;
        t.ExactUnscaledTime += deltaSeconds;

        Input.BeginFrame();
        RunStarts();
        RunFixedSteps();
        RunStarts();
        ForEachStarted(_updates, "Update", static b => b.Update());
        Coroutines.Resume();
        Tweens.Advance();
        ForEachStarted(_lateUpdates, "LateUpdate", static b => b.LateUpdate());
        RunSystems();
        EndOfFrame();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.Accumulator += t.DeltaTime;
        int steps = 0;
        var frameDelta = t.DeltaTime;
        while (t.Accumulator >= GameTime.FixedStep - 1e-6f)
        {
            if (steps == GameTime.MaxStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                t.Accumulator = 0;
                break;
            }
            t.Accumulator -= GameTime.FixedStep;
            steps++;
            t.InFixedStep = true;
            t.DeltaTime = GameTime.FixedStep;
            t.FixedTime += GameTime.FixedStep;
            ForEachStarted(_fixedUpdates, "FixedUpdate", static b => b.FixedUpdate());
            try { Physics?.Step(GameTime.FixedStep); }
            catch (Exception ex) when (!RethrowExceptions) { Log.Error($"{ex.GetType().Name} in physics step: {ex.Message}"); }
            t.InFixedStep = false;
            t.DeltaTime = frameDelta;
        }
        if (t.Accumulator < 0) t.Accumulator = 0;
        t.FixedStepsLastFrame = steps;
    }

    /// <summary>
    /// One per-frame hook over its list, in creation order. What a hook changes during the pass
    /// counts for those not yet visited: one disabled or destroyed before its turn is skipped, one
    /// enabled before its turn (and started earlier) is called; those visited already, and those
    /// not started before the pass (new ones among them), wait for the next frame.
    /// </summary>
    private void ForEachStarted(HookList list, string hook, Action<Behaviour> call)
    {
        int outer = list.BeginPass();
        try
        {
            while (list.Next() is { } b)
            {
                if (!b.Started || b.Destroyed || !b.Enabled) continue;
                var o = b.SceneObject;
                if (!o.IsAlive || !o.ActiveInHierarchy) continue;
                Call(b, hook, call);
            }
        }
        finally { list.EndPass(outer); }
    }

    private void EndOfFrame()
    {
        DestroyDue();
        Scenes.ApplyPendingLoad();
        if (_objectsDirty) Compact();
        CompactHookLists();
    }

    internal void Call(Behaviour b, string hook, Action<Behaviour> call)
    {
        if (Options.NoHooks) return;
        try { call(b); }
        catch (Exception ex) when (!RethrowExceptions)
        {
            ReportException(b, hook, ex);
        }
    }

    internal void ReportException(Component c, string hook, Exception ex)
    {
        Log.Error($"{ex.GetType().Name} in {hook} of {c.GetType().Name} on '{c.Name}': {ex.Message}\n{ex.StackTrace}");
    }
}
