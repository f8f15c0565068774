namespace Buccaneer.Engine;

public sealed partial class World
{
    private readonly List<(SceneObject Obj, double At)> _delayedDestroy = new();
    private bool _objectsDirty;
    // Lists for walks over a subtree (destruction, activation), reused: objects come and go in play.
    private readonly Stack<List<SceneObject>> _objectLists = new();

    /// <summary>Raised for every component of a live object that is destroyed.</summary>
    public event Action<Component>? ComponentRemoved;

    /// <summary>Destroys an object and its children now, or after <paramref name="delay"/> scaled seconds (at the end of that frame).</summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj is null || !obj.IsAlive) return;
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, Time.ExactTime + delay));
            return;
        }
        DestroyNow(obj);
    }

    /// <summary>Removes one component now.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        if (component is Transform) { Destroy(component.SceneObject); return; }
        DestroyComponent(component);
        component.SceneObject.RemoveComponent(component);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        if (obj.IsTemplate)
        {
            obj.IsAlive = false;
            foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
            return;
        }
        // Destroy hooks may destroy more, so each call takes a list of its own (pooled: a pickup
        // taken in play must make no garbage).
        var all = _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();
        try
        {
            Collect(obj, all);
            // Hooks first, while the whole subtree still exists, then mark it gone.
            foreach (var o in all)
            {
                var copy = ComponentsNow(o, out int count);
                try
                {
                    for (int i = 0; i < count; i++)
                        if (!copy[i].Destroyed) DestroyComponent(copy[i]);
                }
                finally { Release(copy, count); }
            }
            foreach (var o in all)
            {
                o.IsAlive = false;
                _objectsDirty = true;
                _deadObjects.Add(o);
            }
        }
        finally
        {
            all.Clear();
            _objectLists.Push(all);
        }
        obj.Transform.DetachFromParentSilently();

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b) Advance(b, destroying: true);
        c.Destroyed = true;
        _objectsDirty = true;
        _deadComponents.Add(c);
        try { c.OnDetached(); }
        catch (Exception ex) when (!RethrowExceptions) { ReportException(c, "destroy", ex); }
        ComponentRemoved?.Invoke(c);
    }

    /// <summary>Delayed destruction that is due; at the end of the frame.</summary>
    private void DestroyDue()
    {
        if (_delayedDestroy.Count == 0) return;
        var now = Time.ExactTime + 1e-7;
        // Taken off the list before any hook runs, since destroy hooks may ask for more delays.
        var due = _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();
        int kept = 0;
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            var d = _delayedDestroy[i];
            if (d.At <= now) due.Add(d.Obj);
            else if (d.Obj.IsAlive) _delayedDestroy[kept++] = d;
        }
        _delayedDestroy.RemoveRange(kept, _delayedDestroy.Count - kept);
        try
        {
            foreach (var o in due) DestroyNow(o);
        }
        finally
        {
            due.Clear();
            _objectLists.Push(due);
        }
    }

    // Destroyed since the last compaction: the lists are cleared of these alone, found by their
    // place in creation order, so a death costs nothing for the thousands asleep around it.
    // Room up front for what a frame of play destroys at once (a coin taken, an enemy gone with
    // its parts), so the first few destructions of a level make no garbage.
    private const int DeadRoom = 64;
    private readonly List<SceneObject> _deadObjects = new(DeadRoom);
    private readonly List<Component> _deadComponents = new(DeadRoom);
    private readonly HashSet<Component> _deadSet = new(DeadRoom, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<List<Component>, List<int>> _deadSlots = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _behaviourSlots = new(DeadRoom), _objectSlots = new(DeadRoom);

    // Components listed now (made, not yet compacted away): what one frame can destroy at most.
    private int _listedComponents;

    // The lists a destruction or a switch of a subtree walks it with (two at once: a destruction
    // due at the end of a frame and the subtree's), and the lists a compaction fills, get room for
    // every object and component as they are made, so nothing that goes in play makes garbage.
    private void RoomForObjects()
    {
        int n = _objects.Count;
        while (_objectLists.Count < 2) _objectLists.Push(new List<SceneObject>(n));
        foreach (var list in _objectLists) list.EnsureCapacity(n);
        _deadObjects.EnsureCapacity(n);
        _objectSlots.EnsureCapacity(n);
        _delayedDestroy.EnsureCapacity(n);
    }

    private void RoomForComponents(List<Component> ofType)
    {
        _deadSlots[ofType].EnsureCapacity(ofType.Count);
        int n = ++_listedComponents;
        _deadComponents.EnsureCapacity(n);
        if (_deadSet.EnsureCapacity(0) < n) _deadSet.EnsureCapacity(2 * n);
    }

    /// <summary>Drops the dead from the world's lists, once a frame at most.</summary>
    private void Compact()
    {
        _objectsDirty = false;
        foreach (var c in _deadComponents) _deadSet.Add(c);
        // A component added to an object during its destruction is gone with the object.
        foreach (var o in _deadObjects)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++) _deadSet.Add(components[i]);
        }
        foreach (var o in _deadObjects)
            if (Find(_objects, o.Order, static x => x.Order) is var at and >= 0 && ReferenceEquals(_objects[at], o)) _objectSlots.Add(at);
        foreach (var c in _deadSet)
        {
            if (c.Sequence == 0) continue; // a template's: never listed
            _listedComponents--;
            if (_byType.TryGetValue(c.GetType(), out var list) && Find(list, c.Sequence, static x => x.Sequence) is var at and >= 0 && ReferenceEquals(list[at], c))
            {
                _deadSlots[list].Add(at);
            }
            if (c is Behaviour b && Find(_behaviours, b.Sequence, static x => x.Sequence) is var bat and >= 0 && ReferenceEquals(_behaviours[bat], b))
                _behaviourSlots.Add(bat);
        }
        RemoveSlots(_objects, _objectSlots);
        RemoveSlots(_behaviours, _behaviourSlots);
        // The slot lists stay, empty, for the next compaction.
        foreach (var (list, slots) in _deadSlots) RemoveSlots(list, slots);
        _deadSet.Clear();
        _deadObjects.Clear();
        _deadComponents.Clear();
        _pendingStart.RemoveAll(b => b.Destroyed || !b.SceneObject.IsAlive);
    }

    /// <summary>Where the item with <paramref name="key"/> is in a list kept in creation order; -1 when it is not there.</summary>
    private static int Find<T>(List<T> list, long key, Func<T, long> keyOf)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = keyOf(list[mid]);
            if (k == key) return mid;
            if (k < key) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>Removes the items at <paramref name="slots"/> (any order, no repeats) in one shift of the rest; clears the slots.</summary>
    private static void RemoveSlots<T>(List<T> list, List<int> slots)
    {
        if (slots.Count == 0) return;
        slots.Sort();
        // Each run between two removed slots moves down in one block: a coin taken early in a long
        // level shifts everything made after it, and item by item that was a good part of the frame.
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int write = slots[0];
        for (int k = 0; k < slots.Count; k++)
        {
            int from = slots[k] + 1, to = k + 1 < slots.Count ? slots[k + 1] : items.Length;
            if (to <= from) continue;
            items[from..to].CopyTo(items[write..]);
            write += to - from;
        }
        list.RemoveRange(write, list.Count - write);
        slots.Clear();
    }
}
