using System.Diagnostics.CodeAnalysis;

namespace Buccaneer.Engine;

/// <summary>The per-frame hooks a behaviour type overrides.</summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>
/// The behaviours one per-frame hook is called on: started, enabled and overriding it, in
/// creation order. Those switched off stay in place, skipped, until the end of the frame drops
/// them (dropping them one by one would shift the list for each). A pass walks the list with a
/// cursor that insertions before it keep in place, so a pass sees the same behaviours, in the same
/// order, as a walk over all of them.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour> _items = new();
    private int _dropped;

    /// <summary>The next index a running pass visits; -1 when no pass runs.</summary>
    private int _cursor = -1;

    public void Add(Behaviour b)
    {
        int i = IndexOf(b.Sequence, out bool found);
        if (found) return;
        _items.Insert(i, b);
        if (_cursor >= 0 && i < _cursor) _cursor++;
    }

    /// <summary>Room for <paramref name="count"/> behaviours, made ahead of the frames that start them.</summary>
    public void Reserve(int count) => _items.EnsureCapacity(count);

    /// <summary>Notes that a behaviour left (its <see cref="Behaviour.InHookLists"/> is off); it is dropped by <see cref="Compact"/>.</summary>
    public void Remove() => _dropped++;

    /// <summary>Drops those that left; never during a pass.</summary>
    public void Compact()
    {
        if (_dropped == 0 || _cursor >= 0) return;
        _dropped = 0;
        _items.RemoveAll(static b => !b.InHookLists);
    }

    /// <summary>Where a behaviour of this sequence number is, or would go.</summary>
    private int IndexOf(long sequence, out bool found)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = _items[mid].Sequence;
            if (s == sequence) { found = true; return mid; }
            if (s < sequence) lo = mid + 1;
            else hi = mid - 1;
        }
        found = false;
        return lo;
    }

    /// <summary>Starts a pass; returns the cursor of any pass it interrupts, for <see cref="EndPass"/>.</summary>
    public int BeginPass()
    {
        int outer = _cursor;
        _cursor = 0;
        return outer;
    }

    /// <summary>The next behaviour of the pass still in the list, or null at its end.</summary>
    public Behaviour? Next()
    {
        while (_cursor < _items.Count)
        {
            // Ahead of the pass: the behaviour, then its object.
            if (_cursor + 8 < _items.Count) Prefetch.Object(_items[_cursor + 8]);
            if (_cursor + 4 < _items.Count) Prefetch.Object(_items[_cursor + 4].OwnerOrNull);
            var b = _items[_cursor++];
            if (b.InHookLists) return b;
        }
        return null;
    }

    public void EndPass(int outer) => _cursor = outer;

    /// <summary>Which hooks <paramref name="type"/> overrides. Reflection on public methods only, which the trimmer keeps for behaviours.</summary>
    public static FrameHooks OverriddenBy([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        var hooks = FrameHooks.None;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= FrameHooks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) hooks |= FrameHooks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) hooks |= FrameHooks.FixedUpdate;
        return hooks;

        // A method of that name declared below Behaviour (an override, or one hiding it) counts:
        // calling a behaviour that does nothing is harmless, missing one is not.
        static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t, string name)
        {
            try { return t.GetMethod(name, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour); }
            catch (System.Reflection.AmbiguousMatchException) { return true; }
        }
    }
}
