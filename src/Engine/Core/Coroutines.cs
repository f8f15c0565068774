using System.Collections;

namespace Buccaneer.Engine;

/// <summary>Yield this from a timed sequence to wait a number of scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }

    /// <summary>A shared wait of this length: a sequence that waits in a loop or starts often makes no garbage.</summary>
    public static WaitForSeconds Of(float seconds) => WaitCache<WaitForSeconds>.Get(seconds, static s => new WaitForSeconds(s));
}

/// <summary>Yield this to wait real seconds, unaffected by the time scale.</summary>
public sealed class WaitForUnscaledSeconds
{
    public WaitForUnscaledSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }

    /// <inheritdoc cref="WaitForSeconds.Of"/>
    public static WaitForUnscaledSeconds Of(float seconds) => WaitCache<WaitForUnscaledSeconds>.Get(seconds, static s => new WaitForUnscaledSeconds(s));
}

/// <summary>Waits by length; the few lengths a game uses are kept (past a few hundred, each wait is new).</summary>
internal static class WaitCache<T> where T : class
{
    private const int MaxKept = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, T> Kept = new();

    public static T Get(float seconds, Func<float, T> make)
    {
        if (Kept.TryGetValue(seconds, out var wait)) return wait;
        wait = make(seconds);
        if (Kept.Count < MaxKept) Kept.TryAdd(seconds, wait);
        return wait;
    }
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
    internal Coroutine(Behaviour owner, IEnumerator routine) { Owner = owner; Top = routine; }

    /// <summary>A written-out sequence's handle, not running until its first start gives it an owner.</summary>
    internal Coroutine(Sequence routine)
    {
        Owner = null!;
        Top = routine;
        IsRunning = false;
    }

    /// <summary>A written-out sequence's handle, made ready for its next run (its owner may differ).</summary>
    internal void Restart(Behaviour owner, Sequence routine)
    {
        Owner = owner;
        Top = routine;
        Outer?.Clear();
        IsRunning = true;
        WaitUntilTime = double.NegativeInfinity;
        WaitUntilUnscaled = double.NegativeInfinity;
        Condition = null;
        WaitingFor = null;
        ReadyFrame = 0;
    }

    public Behaviour Owner { get; private set; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The sequence running now; those it was yielded from wait in <see cref="Outer"/> (made only when one nests).</summary>
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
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
    // The sequences a resume pass walks: those running when it began (reused, so a frame makes no garbage).
    private readonly List<Coroutine> _pass = new();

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

    internal void Start(Behaviour owner, Sequence routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.IsRunning) throw new InvalidOperationException($"{routine.GetType().Name} is running already; a sequence started again before it ends comes from a pool");
        if (!owner.IsActiveAndEnabled)
        {
            _world.Log.Warning($"Coroutine couldn't be started because {owner} is inactive");
            return;
        }
        routine.Reset();
        var co = routine.Run;
        co.Restart(owner, routine);
        owner.Coroutines.Add(co);
        _running.Add(co);
        Step(co);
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
        // Stopping takes no hooks, and the order of the removals leaves the same list behind.
        var list = owner.Coroutines;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Stop(list[i]);
    }

    /// <summary>Resumes every sequence whose wait is over. Called once a frame.</summary>
    internal void Resume()
    {
        // A hair of slack so that sixty frames of 1/60 s make a full second.
        var time = _world.Time.ExactTime + 1e-7;
        var unscaled = _world.Time.ExactUnscaledTime + 1e-7;
        var frame = _world.Time.FrameCount;
        if (_running.Count == 0) return;
        // A pass inside a pass (a frame run from a sequence) takes a list of its own.
        var pass = _pass.Count == 0 ? _pass : new List<Coroutine>();
        pass.AddRange(_running);
        try
        {
            foreach (var co in pass) ResumeOne(co, time, unscaled, frame);
        }
        finally { pass.Clear(); }
    }

    private void ResumeOne(Coroutine co, double time, double unscaled, int frame)
    {
        if (!co.IsRunning) return;
        if (!co.Owner.IsActiveAndEnabled) return;
        if (co.ReadyFrame > frame) return;
        if (time < co.WaitUntilTime || unscaled < co.WaitUntilUnscaled) return;
        if (co.WaitingFor is { IsRunning: true }) return;
        if (co.Condition is not null && !SafeCondition(co)) return;
        Step(co);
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
            var top = co.Top!;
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
                if (co.Outer is not { Count: > 0 } outer) { co.Top = null; Stop(co); return; }
                co.Top = outer.Pop();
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
                    (co.Outer ??= new Stack<IEnumerator>()).Push(top);
                    co.Top = nested;
                    continue;
                default:
                    co.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
