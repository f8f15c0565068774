namespace Buccaneer.Engine;

public sealed partial class World
{
    /// <summary>Destroys every live object of the given scene (used by scene loads).</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var o in _objects.ToArray())
            if (o.IsAlive && o.Scene == scene && o.Transform.Parent is null) DestroyNow(o);
        // Children that were re-parented under persistent objects stay; orphans of the scene go.
        foreach (var o in _objects.ToArray())
            if (o.IsAlive && o.Scene == scene && !IsUnderPersistent(o)) DestroyNow(o);
        _delayedDestroy.RemoveAll(d => !d.Obj.IsAlive);
        Compact();
    }

    private static bool IsUnderPersistent(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.PersistentRoot) return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var o in _objects.ToArray())
            if (o.IsAlive && o.Transform.Parent is null) DestroyNow(o);
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        Log.Dispose();
        _disposed = true;
        if (_current == this) _current = null;
    }
}
