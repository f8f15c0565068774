using System.Numerics;

namespace Buccaneer.Engine;

// Queries see the scene as it is now: transforms moved by code since the last step are pushed
// into the simulation first. Trigger colliders count, as the game's attack circles and ground
// tests expect of its engine; disabled colliders and inactive objects are never found. Results
// come in creation order (casts: nearest first, then creation order). The overloads that take a
// list fill it and allocate nothing, for behaviours that search every frame.
public sealed partial class PhysicsWorld
{
    /// <summary>Layers a query without a mask searches: all but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultQueryLayers = new(~(1 << 2));

    /// <summary>A cast longer than this is cut to it (a level is far smaller).</summary>
    private const float MaxCastDistance = 100_000f;

    /// <summary>Up to this many shapes on a query's layers are tested one by one instead of through the broad phase.</summary>
    private const int SparseLayerLimit = 24;

    // The shapes on a few sparse masks' layers in creation order, kept until a shape joins or
    // leaves a layer: every coin asks for the player's shapes every frame.
    private sealed class SparseShapes
    {
        public uint Mask;
        public int Version = -1;
        public readonly List<ColliderProxy> List = new(SparseLayerLimit);
    }

    private readonly SparseShapes[] _sparse = { new(), new(), new(), new() };
    private int _sparseNext;
    // Bumped whenever a shape joins or leaves a layer's list.
    private int _layerListsVersion;

    /// <summary>Every collider on <paramref name="mask"/> overlapping the circle. Radius 0 finds nothing.</summary>
    public List<Collider> OverlapCircleAll(Vector2 center, float radius, LayerMask mask)
    {
        var result = new List<Collider>();
        OverlapCircleAll(center, radius, mask, result);
        return result;
    }

    public List<Collider> OverlapCircleAll(Vector2 center, float radius) => OverlapCircleAll(center, radius, DefaultQueryLayers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="OverlapCircleAll(Vector2, float, LayerMask)"/> finds; returns the count.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, LayerMask mask, List<Collider> results)
    {
        results.Clear();
        if (!(radius > 0) || float.IsInfinity(radius)) return 0;
        SyncTransforms();
        foreach (var c in Search(new Bounds(center, new Vector2(radius * 2)), mask))
            if (c.Collider.Enabled && mask.Contains(c.Obj.Layer) && BoxGeometry.Overlaps(center, radius, WorldBox(c))) results.Add(c.Collider);
        return results.Count;
    }

    /// <summary>Every collider on <paramref name="mask"/> overlapping the axis-aligned box (touching is not overlapping).</summary>
    public List<Collider> OverlapBoxAll(Vector2 center, Vector2 size, LayerMask mask)
    {
        var result = new List<Collider>();
        OverlapBoxAll(center, size, mask, result);
        return result;
    }

    public List<Collider> OverlapBoxAll(Vector2 center, Vector2 size) => OverlapBoxAll(center, size, DefaultQueryLayers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with what <see cref="OverlapBoxAll(Vector2, Vector2, LayerMask)"/> finds; returns the count.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, LayerMask mask, List<Collider> results)
    {
        results.Clear();
        var half = Vector2.Abs(size) * 0.5f;
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y)) return 0;
        SyncTransforms();
        var box = new OrientedBox(center, half, 0);
        foreach (var c in Search(box.Aabb, mask))
            if (c.Collider.Enabled && mask.Contains(c.Obj.Layer) && BoxGeometry.Overlaps(box, WorldBox(c))) results.Add(c.Collider);
        return results.Count;
    }

    /// <summary>
    /// Sweeps an unrotated box from <paramref name="origin"/> along <paramref name="direction"/> over
    /// <paramref name="distance"/> and returns the first collider on <paramref name="mask"/> it meets.
    /// A collider the box already overlaps at its start is a hit at distance 0.
    /// </summary>
    public CastHit? BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, LayerMask mask)
    {
        _castHits.Clear();
        Cast(origin, size, direction, distance, mask, _castHits);
        CastHit? best = null;
        foreach (var hit in _castHits)
        {
            // Nearest first, ties in creation order: the first of what BoxCastAll sorts.
            if (best is { } b && (b.Distance < hit.Distance || b.Distance == hit.Distance && b.Collider.Sequence < hit.Collider.Sequence)) continue;
            best = hit;
        }
        _castHits.Clear();
        return best;
    }

    private readonly List<CastHit> _castHits = new();

    public CastHit? BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance) =>
        BoxCast(origin, size, direction, distance, DefaultQueryLayers);

    /// <summary>Every collider the swept box meets, nearest first (ties in creation order).</summary>
    public List<CastHit> BoxCastAll(Vector2 origin, Vector2 size, Vector2 direction, float distance, LayerMask mask)
    {
        var hits = new List<CastHit>();
        Cast(origin, size, direction, distance, mask, hits);
        if (hits.Count > 1)
        {
            var keys = hits.Select(h => (h.Distance, h.Collider.Sequence)).ToArray();
            var arr = hits.ToArray();
            Array.Sort(keys, arr, Comparer<(float, long)>.Default);
            hits.Clear();
            hits.AddRange(arr);
        }
        return hits;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what BoxCastAll finds, in its order; returns the count.</summary>
    public int BoxCastAll(Vector2 origin, Vector2 size, Vector2 direction, float distance, LayerMask mask, List<CastHit> results)
    {
        results.Clear();
        Cast(origin, size, direction, distance, mask, results);
        if (results.Count > 1) results.Sort(NearestFirst);
        return results.Count;
    }

    private static readonly Comparison<CastHit> NearestFirst = static (a, b) =>
    {
        int d = a.Distance.CompareTo(b.Distance);
        return d != 0 ? d : a.Collider.Sequence.CompareTo(b.Collider.Sequence);
    };

    public List<CastHit> BoxCastAll(Vector2 origin, Vector2 size, Vector2 direction, float distance) =>
        BoxCastAll(origin, size, direction, distance, DefaultQueryLayers);

    private void Cast(Vector2 origin, Vector2 size, Vector2 direction, float distance, LayerMask mask, List<CastHit> found)
    {
        var half = Vector2.Abs(size) * 0.5f;
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y) || float.IsNaN(distance)) return;
        distance = Math.Clamp(distance, 0, MaxCastDistance);
        var dir = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y)) return;
        var move = dir * distance;
        SyncTransforms();
        var start = new OrientedBox(origin, half, 0);
        var end = new OrientedBox(origin + move, half, 0);
        var swept = start.Aabb.Encapsulate(end.Aabb);
        foreach (var c in Search(swept, mask))
        {
            if (!c.Collider.Enabled || !mask.Contains(c.Obj.Layer)) continue;
            var box = WorldBox(c);
            var t = BoxGeometry.Sweep(start, move, box, out var normal);
            if (t is not { } f) continue;
            var at = f == 0 ? start : new OrientedBox(origin + move * f, half, 0);
            var point = BoxGeometry.ContactPoint(at, box, f == 0 ? Vector2.Zero : normal);
            found.Add(new CastHit(c.Collider, point, normal, f * distance));
        }
    }

    /// <summary>
    /// Candidates for a query on <paramref name="mask"/> in creation order: the shapes on the mask's
    /// layers when there are few of them (a coin looking for the player), else the broad phase's.
    /// Either way a superset of what the exact test keeps (which also passes over switched-off
    /// colliders), so the answer is the same.
    /// </summary>
    private List<ColliderProxy> Search(Bounds area, LayerMask mask)
    {
        uint bits = (uint)mask.Value;
        foreach (var kept in _sparse)
            if (kept.Mask == bits && kept.Version == _layerListsVersion) return kept.List;
        int count = 0;
        for (uint b = bits; b != 0 && count <= SparseLayerLimit; b &= b - 1)
            count += _byLayer[System.Numerics.BitOperations.TrailingZeroCount(b)].Count;
        if (count > SparseLayerLimit) return Candidates(area);
        var entry = _sparse[_sparseNext];
        _sparseNext = (_sparseNext + 1) % _sparse.Length;
        var list = entry.List;
        list.Clear();
        for (uint b = bits; b != 0; b &= b - 1)
            list.AddRange(_byLayer[System.Numerics.BitOperations.TrailingZeroCount(b)]);
        if (list.Count > 1) list.Sort(BySequence);
        entry.Mask = bits;
        entry.Version = _layerListsVersion;
        return list;
    }
}
