using System.Numerics;

namespace Buccaneer.Engine;

// Queries see the scene as it is now: transforms moved by code since the last step are pushed
// into the simulation first. Trigger colliders count, as the game's attack circles and ground
// tests expect of its engine; disabled colliders and inactive objects are never found. Results
// come in creation order (casts: nearest first, then creation order).
public sealed partial class PhysicsWorld
{
    /// <summary>Layers a query without a mask searches: all but "Ignore Raycast".</summary>
    public static readonly LayerMask DefaultQueryLayers = new(~(1 << 2));

    /// <summary>A cast longer than this is cut to it (a level is far smaller).</summary>
    private const float MaxCastDistance = 100_000f;

    /// <summary>Every collider on <paramref name="mask"/> overlapping the circle. Radius 0 finds nothing.</summary>
    public List<Collider> OverlapCircleAll(Vector2 center, float radius, LayerMask mask)
    {
        var result = new List<Collider>();
        if (!(radius > 0) || float.IsInfinity(radius)) return result;
        SyncTransforms();
        foreach (var c in Candidates(new Bounds(center, new Vector2(radius * 2))))
            if (mask.Contains(c.SceneObject.Layer) && BoxGeometry.Overlaps(center, radius, WorldBox(c))) result.Add(c);
        return result;
    }

    public List<Collider> OverlapCircleAll(Vector2 center, float radius) => OverlapCircleAll(center, radius, DefaultQueryLayers);

    /// <summary>Every collider on <paramref name="mask"/> overlapping the axis-aligned box (touching is not overlapping).</summary>
    public List<Collider> OverlapBoxAll(Vector2 center, Vector2 size, LayerMask mask)
    {
        var result = new List<Collider>();
        var half = Vector2.Abs(size) * 0.5f;
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y)) return result;
        SyncTransforms();
        var box = new OrientedBox(center, half, 0);
        foreach (var c in Candidates(box.Aabb))
            if (mask.Contains(c.SceneObject.Layer) && BoxGeometry.Overlaps(box, WorldBox(c))) result.Add(c);
        return result;
    }

    public List<Collider> OverlapBoxAll(Vector2 center, Vector2 size) => OverlapBoxAll(center, size, DefaultQueryLayers);

    /// <summary>
    /// Sweeps an unrotated box from <paramref name="origin"/> along <paramref name="direction"/> over
    /// <paramref name="distance"/> and returns the first collider on <paramref name="mask"/> it meets.
    /// A collider the box already overlaps at its start is a hit at distance 0.
    /// </summary>
    public CastHit? BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance, LayerMask mask)
    {
        var all = BoxCastAll(origin, size, direction, distance, mask);
        return all.Count > 0 ? all[0] : null;
    }

    public CastHit? BoxCast(Vector2 origin, Vector2 size, Vector2 direction, float distance) =>
        BoxCast(origin, size, direction, distance, DefaultQueryLayers);

    /// <summary>Every collider the swept box meets, nearest first (ties in creation order).</summary>
    public List<CastHit> BoxCastAll(Vector2 origin, Vector2 size, Vector2 direction, float distance, LayerMask mask)
    {
        var hits = new List<CastHit>();
        var half = Vector2.Abs(size) * 0.5f;
        if (!float.IsFinite(half.X) || !float.IsFinite(half.Y) || float.IsNaN(distance)) return hits;
        distance = Math.Clamp(distance, 0, MaxCastDistance);
        var dir = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        if (!float.IsFinite(dir.X) || !float.IsFinite(dir.Y)) return hits;
        var move = dir * distance;
        SyncTransforms();
        var start = new OrientedBox(origin, half, 0);
        var end = new OrientedBox(origin + move, half, 0);
        var swept = start.Aabb.Encapsulate(end.Aabb);
        var order = new List<(float Distance, long Sequence)>();
        foreach (var c in Candidates(swept))
        {
            if (!mask.Contains(c.SceneObject.Layer)) continue;
            var box = WorldBox(c);
            var t = BoxGeometry.Sweep(start, move, box, out var normal);
            if (t is not { } f) continue;
            var at = f == 0 ? start : new OrientedBox(origin + move * f, half, 0);
            var point = BoxGeometry.ContactPoint(at, box, f == 0 ? Vector2.Zero : normal);
            hits.Add(new CastHit(c, point, normal, f * distance));
            order.Add((f * distance, c.Sequence));
        }
        if (hits.Count > 1)
        {
            var keys = order.ToArray();
            var arr = hits.ToArray();
            Array.Sort(keys, arr, Comparer<(float, long)>.Default);
            hits.Clear();
            hits.AddRange(arr);
        }
        return hits;
    }

    public List<CastHit> BoxCastAll(Vector2 origin, Vector2 size, Vector2 direction, float distance) =>
        BoxCastAll(origin, size, direction, distance, DefaultQueryLayers);
}
