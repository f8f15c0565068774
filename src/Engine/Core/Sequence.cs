using System.Collections;

namespace Buccaneer.Engine;

/// <summary>
/// A timed sequence written as a class, for the ones a game starts again and again (an attack, a
/// hit, a pickup): its owner keeps it and starts it anew with <see cref="Behaviour.StartSequence"/>,
/// so a start makes no garbage. Each start begins at step 0. <see cref="Next"/> runs one step and
/// returns what to wait for, as a yield of a written-out sequence would (null for the next frame,
/// a <see cref="WaitForSeconds"/>, ...), or <see cref="End"/>.
/// The engine keeps the handle of its run and hands it to no one, so no old handle can stop a
/// newer run; a sequence that may be started again before its run ends comes from a
/// <see cref="SequencePool{T}"/>, which gives out only those not running. A new one also serves
/// once as a plain <see cref="IEnumerator"/> (StartCoroutine, a yield); a kept one is only started
/// with StartSequence, which is what marks it running.
/// </summary>
public abstract class Sequence : IEnumerator
{
    /// <summary>Returned by <see cref="Next"/> when the sequence is over.</summary>
    protected static readonly object End = new();

    private int _step;
    // Made with the sequence, so that even its first start makes no garbage.
    internal readonly Coroutine Run;

    protected Sequence() { Run = new Coroutine(this); }

    /// <summary>Started and not yet over, stopped, or ended with its owner.</summary>
    public bool IsRunning => Run.IsRunning;

    /// <summary>Runs step <paramref name="step"/> (0 first, then one more after each wait) and returns what to wait for, or <see cref="End"/>.</summary>
    protected abstract object? Next(int step);

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_step < 0) return false;
        var wait = Next(_step++);
        if (ReferenceEquals(wait, End))
        {
            _step = -1;
            Current = null;
            return false;
        }
        Current = wait;
        return true;
    }

    /// <summary>Back to step 0: the next <see cref="MoveNext"/> runs the sequence from its beginning.</summary>
    public void Reset()
    {
        _step = 0;
        Current = null;
    }
}

/// <summary>
/// The sequences of one kind a behaviour starts: <see cref="Take"/> gives one that is not running,
/// made only when all those kept are busy (a second hit during the first), so steady play reuses them.
/// </summary>
public sealed class SequencePool<T> where T : Sequence
{
    private readonly List<T> _kept = new(1);
    private readonly Func<T> _make;

    /// <summary>Makes one sequence now (the owner makes its pools as it wakes, so the first start in play makes no garbage).</summary>
    public SequencePool(Func<T> make)
    {
        _make = make;
        _kept.Add(make());
    }

    public T Take()
    {
        foreach (var s in _kept)
            if (!s.IsRunning) return s;
        var made = _make();
        _kept.Add(made);
        return made;
    }
}
