namespace Buccaneer.Engine;

/// <summary>A behaviour a frame system lists while it is on.</summary>
internal interface IListedWhileOn
{
    bool Listed { get; set; }
}

/// <summary>
/// The behaviours of one kind that are on, in creation order, for a system that advances them
/// once a frame: one joins when it is enabled and leaves at the first pass that finds it off, so
/// sleeping objects cost nothing.
/// </summary>
internal sealed class OnList<T> where T : Behaviour, IListedWhileOn
{
    private readonly List<T> _items = new();
    private bool _joined;

    /// <summary>
    /// Lists every one already on (a system made after they were enabled), and from now on keeps
    /// room for every one made: one switched on in play (a dialog coming up) makes no garbage.
    /// </summary>
    public void AddAllOn(World world)
    {
        var all = world.ComponentsOfExactType(typeof(T));
        _items.EnsureCapacity(all.Count);
        foreach (var c in all)
            if (c is T { IsActiveAndEnabled: true } b) Add(b);
        world.ComponentAdded += c =>
        {
            if (c is T) _items.EnsureCapacity(world.ComponentsOfExactType(typeof(T)).Count);
        };
    }

    public void Add(T b)
    {
        if (b.Listed) return;
        b.Listed = true;
        _items.Add(b);
        _joined = true;
    }

    /// <summary>The list for this frame's pass, in creation order.</summary>
    public List<T> Pass()
    {
        if (_joined)
        {
            _joined = false;
            _items.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        }
        return _items;
    }

    /// <summary>After a pass that met some that are off: they leave.</summary>
    public void DropOff() =>
        _items.RemoveAll(static b =>
        {
            if (b.IsActiveAndEnabled) return false;
            b.Listed = false;
            return true;
        });
}
