using System.Collections;

namespace Buccaneer.Engine;

/// <summary>Yield this from a timed sequence to wait a number of scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to wait real seconds, unaffected by the time scale.</summary>
public sealed class WaitForUnscaledSeconds
{
    public WaitForUnscaledSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to wait until the condition holds (tested once a frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>A running timed sequence. Yielding one from another sequence waits for it to end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal readonly Stack<IEnumerator> Stack = new();
    internal double WaitUntilTime = double.NegativeInfinity;
    internal double WaitUntilUnscaled = double.NegativeInfinity;
    internal Func<bool>? Condition;
    internal Coroutine? WaitingFor;
    internal int ReadyFrame;
}

/// <summary>Runs timed sequences. Waits use scaled game time, so they stand still at time scale 0.</summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(World world) { _world = world; }

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            // A sequence cannot start on an inactive behaviour: it would never be resumed.
            _world.Log.Warning($"Coroutine couldn't be started because {owner} is inactive");
            co.IsRunning = false;
            return co;
        }
        owner.Coroutines.Add(co);
        _running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (!co.IsRunning) return;
        co.IsRunning = false;
        co.Owner.Coroutines.Remove(co);
        _running.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in owner.Coroutines.ToArray()) Stop(co);
    }

    /// <summary>Resumes every sequence whose wait is over. Called once a frame.</summary>
    internal void Resume()
    {
        // A hair of slack so that sixty frames of 1/60 s make a full second.
        var time = _world.Time.ExactTime + 1e-7;
        var unscaled = _world.Time.ExactUnscaledTime + 1e-7;
        var frame = _world.Time.FrameCount;
        foreach (var co in _running.ToArray())
        {
            if (!co.IsRunning) continue;
            if (!co.Owner.IsActiveAndEnabled) continue;
            if (co.ReadyFrame > frame) continue;
            if (time < co.WaitUntilTime || unscaled < co.WaitUntilUnscaled) continue;
            if (co.WaitingFor is { IsRunning: true }) continue;
            if (co.Condition is not null && !SafeCondition(co)) continue;
            Step(co);
        }
    }

    private bool SafeCondition(Coroutine co)
    {
        try { return co.Condition!(); }
        catch (Exception ex) when (!_world.RethrowExceptions)
        {
            _world.ReportException(co.Owner, "timed sequence condition", ex);
            Stop(co);
            return false;
        }
    }

    private void Step(Coroutine co)
    {
        co.WaitUntilTime = double.NegativeInfinity;
        co.WaitUntilUnscaled = double.NegativeInfinity;
        co.Condition = null;
        co.WaitingFor = null;
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) when (!_world.RethrowExceptions)
            {
                _world.ReportException(co.Owner, "timed sequence " + top.GetType().Name, ex);
                Stop(co);
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Stop(co); return; }
                continue; // the outer sequence goes on at once
            }
            switch (top.Current)
            {
                case null:
                    co.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.WaitUntilTime = _world.Time.ExactTime + w.Seconds;
                    co.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitForUnscaledSeconds u:
                    co.WaitUntilUnscaled = _world.Time.ExactUnscaledTime + u.Seconds;
                    co.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitUntil wu:
                    co.Condition = wu.Condition;
                    co.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case Coroutine other:
                    co.WaitingFor = other;
                    co.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
