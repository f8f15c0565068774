using System.Numerics;

namespace Buccaneer.Engine;

public sealed partial class World
{
    private int _constructionDepth;
    private long _objectOrder;
    private readonly List<SceneObject> _constructed = new();

    /// <summary>Raised for every component added to a live object (backends hook renderers here).</summary>
    public event Action<Component>? ComponentAdded;

    /// <summary>Makes an empty, active scene object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name) { Scene = Scenes.ActiveScene, Order = ++_objectOrder };
        _objects.Add(obj);
        RoomForObjects();
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>
    /// Groups object building: components added inside get their creation hooks when the outermost
    /// group ends, once every field is set (scene loads and instantiation use this).
    /// </summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope(World world) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            world.EndConstruction();
        }
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var built = _constructed.ToArray();
        _constructed.Clear();
        foreach (var obj in built) obj.AwaitingConstruction = false;
        foreach (var obj in built)
            if (obj.IsAlive && obj.ActiveInHierarchy) AwakenObject(obj);
    }

    internal void Register(Component c)
    {
        var obj = c.SceneObject;
        if (obj.IsTemplate) return;
        c.Sequence = ++_sequence;
        if (!_byType.TryGetValue(c.GetType(), out var list))
        {
            _byType[c.GetType()] = list = new List<Component>();
            // Its list of slots to clear is made with it, so the first of a kind to go makes no garbage.
            _deadSlots[list] = new List<int>(4);
        }
        list.Add(c);
        RoomForComponents(list);
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            ReserveHookRoom(b);
            _behaviourSlots.EnsureCapacity(_behaviours.Count);
            // Any number of them may be switched on in one frame (a dialog coming up) and wait for their start.
            _pendingStart.EnsureCapacity(_behaviours.Count);
            _startBatch.EnsureCapacity(_behaviours.Count);
        }
    }

    internal void OnComponentAdded(SceneObject obj, Component c)
    {
        if (obj.IsTemplate) return;
        ComponentAdded?.Invoke(c);
        if (_constructionDepth > 0)
        {
            // A flag, not a search of the list: a level's load builds thousands of objects in one group.
            if (!obj.AwaitingConstruction)
            {
                obj.AwaitingConstruction = true;
                _constructed.Add(obj);
            }
            return;
        }
        if (!obj.ActiveInHierarchy) return;
        if (!obj.Awoken) { AwakenObject(obj); return; }
        if (c is Behaviour b) Advance(b);
        else c.OnActiveChanged(true);
    }

    /// <summary>An object's first activation: the creation hooks of everything on it.</summary>
    private void AwakenObject(SceneObject obj)
    {
        obj.Awoken = true;
        var copy = ComponentsNow(obj, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = copy[i];
                if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
                if (c.Destroyed) continue;
                if (c is Behaviour b) Advance(b);
                else c.OnActiveChanged(true);
            }
        }
        finally { Release(copy, count); }
    }

    /// <summary>
    /// An object's components as they are now, for a walk whose hooks may add or remove some;
    /// from a pool, as objects wake and sleep in play. Hand it back with <see cref="Release"/>.
    /// </summary>
    internal static Component[] ComponentsNow(SceneObject obj, out int count)
    {
        var components = obj.Components;
        count = components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = components[i];
        return copy;
    }

    internal static void Release(Component[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<Component>.Shared.Return(copy);
    }

    /// <summary>Runs activation or deactivation through a subtree whose effective active state changed.</summary>
    internal void PropagateActive(SceneObject root, bool active)
    {
        if (root.IsTemplate) return;
        // Hooks may switch more objects on or off, so each call takes a list of its own.
        var objs = _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();
        try
        {
            objs.Add(root);
            foreach (var child in root.Transform.Children) Collect(child.SceneObject, objs);
            foreach (var o in objs)
            {
                if (active && (!o.IsAlive || !o.ActiveInHierarchy)) continue;
                if (active && !o.Awoken) { AwakenObject(o); continue; }
                var copy = ComponentsNow(o, out int count);
                try
                {
                    for (int i = 0; i < count; i++)
                    {
                        var c = copy[i];
                        if (c.Destroyed) continue;
                        if (c is Behaviour b)
                        {
                            // Deactivation ends every sequence the behaviour owns.
                            if (!active) Coroutines.StopAll(b);
                            Advance(b);
                        }
                        else c.OnActiveChanged(active);
                    }
                }
                finally { Release(copy, count); }
            }
        }
        finally
        {
            objs.Clear();
            _objectLists.Push(objs);
        }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            // Children whose own flag is off stay as they were.
            if (!o.ActiveSelf) return;
            into.Add(o);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
        }
    }

    /// <summary>
    /// Copies <paramref name="template"/> and its children at <paramref name="position"/> (world),
    /// under <paramref name="parent"/> when given. The copies' creation hooks run inside this call.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Transform? parent = null)
    {
        using (BeginConstruction())
        {
            var copy = ObjectCloner.Clone(this, template, parent);
            copy.Transform.Position = position;
            return copy;
        }
    }

    /// <summary>Copies <paramref name="template"/> keeping its own local position, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        using (BeginConstruction())
            return ObjectCloner.Clone(this, template, parent);
    }

    internal SceneObject NewObjectForClone(string name, bool template)
    {
        var obj = new SceneObject(this, name) { Scene = template ? null : Scenes.ActiveScene, IsTemplate = template };
        if (!template)
        {
            obj.Order = ++_objectOrder;
            _objects.Add(obj);
            RoomForObjects();
        }
        return obj;
    }

    /// <summary>Makes an object template: a prototype that is never updated, only copied.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var obj = NewObjectForClone(name, template: true);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.SceneObject.PersistentRoot = true;
        MarkPersistent(root.SceneObject);

        static void MarkPersistent(SceneObject o)
        {
            o.Scene = null;
            foreach (var c in o.Transform.Children) MarkPersistent(c.SceneObject);
        }
    }
}
