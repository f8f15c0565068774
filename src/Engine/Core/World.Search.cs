namespace Buccaneer.Engine;

public sealed partial class World
{
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>The first (earliest made) active component of type T in the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        Component? best = null;
        foreach (var (type, list) in _byType)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var c in list)
            {
                if (c.Destroyed || !c.SceneObject.IsAlive) continue;
                if (!includeInactive && (!c.SceneObject.ActiveInHierarchy || c is Behaviour { Enabled: false })) continue;
                if (best is null || c.Sequence < best.Sequence) best = c;
                break; // lists are in creation order
            }
        }
        return best as T;
    }

    /// <summary>Every live component of type T, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) as <see cref="FindAll{T}(bool)"/> would, making no garbage once the list is big enough.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var found = _found.Count == 0 ? _found : new List<Component>();
        try
        {
            foreach (var (type, list) in _byType)
            {
                if (!typeof(T).IsAssignableFrom(type)) continue;
                foreach (var c in list)
                {
                    if (c.Destroyed || !c.SceneObject.IsAlive) continue;
                    if (!includeInactive && !c.SceneObject.ActiveInHierarchy) continue;
                    found.Add(c);
                }
            }
            found.Sort(ComponentsBySequence);
            foreach (var c in found) results.Add((T)(object)c);
        }
        finally { found.Clear(); }
    }

    private readonly List<Component> _found = new(32);
    private static readonly Comparison<Component> ComponentsBySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);

    /// <summary>Live components of exactly type T in creation order, no copy: for backends that draw every frame.</summary>
    public IReadOnlyList<Component> ComponentsOfExactType(Type type) =>
        _byType.TryGetValue(type, out var list) ? list : Array.Empty<Component>();

    public IEnumerable<Type> ComponentTypes => _byType.Keys;

    public SceneObject? FindObject(string name) =>
        _objects.FirstOrDefault(o => o.IsAlive && o.Name == name);

    public SceneObject? FindWithTag(string tag) =>
        _objects.FirstOrDefault(o => o.IsAlive && o.ActiveInHierarchy && o.Tag == tag);
}
