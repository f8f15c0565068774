namespace Buccaneer.Engine;

public sealed partial class World
{
    private readonly List<(SceneObject Obj, double At)> _delayedDestroy = new();
    private bool _objectsDirty;
    private readonly Stack<List<SceneObject>> _destroyLists = new();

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
        var all = _destroyLists.Count > 0 ? _destroyLists.Pop() : new List<SceneObject>();
        try
        {
            Collect(obj, all);
            // Hooks first, while the whole subtree still exists, then mark it gone.
            foreach (var o in all)
            {
                var components = o.Components;
                int count = components.Count;
                var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
                try
                {
                    for (int i = 0; i < count; i++) copy[i] = components[i];
                    for (int i = 0; i < count; i++)
                        if (!copy[i].Destroyed) DestroyComponent(copy[i]);
                }
                finally
                {
                    Array.Clear(copy, 0, count);
                    System.Buffers.ArrayPool<Component>.Shared.Return(copy);
                }
            }
            foreach (var o in all)
            {
                o.IsAlive = false;
                _objectsDirty = true;
            }
        }
        finally
        {
            all.Clear();
            _destroyLists.Push(all);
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
        var due = _destroyLists.Count > 0 ? _destroyLists.Pop() : new List<SceneObject>();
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
            _destroyLists.Push(due);
        }
    }

    /// <summary>Drops the dead from the world's lists, once a frame at most.</summary>
    private void Compact()
    {
        _objectsDirty = false;
        _objects.RemoveAll(o => !o.IsAlive);
        _behaviours.RemoveAll(b => b.Destroyed || !b.SceneObject.IsAlive);
        _pendingStart.RemoveAll(b => b.Destroyed || !b.SceneObject.IsAlive);
        foreach (var list in _byType.Values) list.RemoveAll(c => c.Destroyed || !c.SceneObject.IsAlive);
    }
}
