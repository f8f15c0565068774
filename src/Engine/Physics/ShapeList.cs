namespace Buccaneer.Engine;

/// <summary>
/// A list of colliders the trigger search fills and empties several times a step. Emptied by
/// its count alone: a List clears every slot it held, a call into the runtime each time, where
/// here the old entries are only written over by the next ones.
/// </summary>
internal sealed class ShapeList
{
    private ColliderProxy[] _items;
    private int _count;

    public ShapeList(int room = 4) => _items = new ColliderProxy[room];

    public int Count => _count;

    public ColliderProxy Last => _items[_count - 1];

    public ReadOnlySpan<ColliderProxy> AsSpan() => new(_items, 0, _count);

    public ReadOnlySpan<ColliderProxy>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    // Inlined into the searches' loops; growing is kept out of them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Add(ColliderProxy c)
    {
        var items = _items;
        int n = _count;
        if ((uint)n < (uint)items.Length)
        {
            items[n] = c;
            _count = n + 1;
        }
        else AddGrown(c);
    }

    public void RemoveLast() => _count--;

    public void Clear() => _count = 0;

    public void EnsureCapacity(int room)
    {
        if (_items.Length < room) Array.Resize(ref _items, Math.Max(room, 2 * _items.Length));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void AddGrown(ColliderProxy c)
    {
        Array.Resize(ref _items, Math.Max(4, 2 * _items.Length));
        _items[_count++] = c;
    }
}
