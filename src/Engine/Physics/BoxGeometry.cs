using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>A box in world space, turned by <see cref="Angle"/> radians about its centre.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector2 Center;
    public readonly Vector2 Half;
    public readonly float Angle;
    /// <summary>The box's own x axis in world space; its y axis is this turned a quarter.</summary>
    public readonly Vector2 AxisX;

    public OrientedBox(Vector2 center, Vector2 half, float angle)
    {
        Center = center;
        Half = half;
        Angle = angle;
        AxisX = angle == 0 ? Vector2.UnitX : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    public Vector2 AxisY => new(-AxisX.Y, AxisX.X);

    public bool AxisAligned => AxisX.Y == 0;

    /// <summary>The axis-aligned box around this one.</summary>
    public Bounds Aabb
    {
        get
        {
            if (AxisAligned) return new Bounds(Center, Half * 2);
            var ex = MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisX.Y) * Half.Y;
            var ey = MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisX.X) * Half.Y;
            return new Bounds(Center, new Vector2(ex, ey) * 2);
        }
    }

    /// <summary>Half the length of this box's shadow on <paramref name="axis"/> (a unit vector).</summary>
    public float Radius(Vector2 axis) =>
        MathF.Abs(Vector2.Dot(AxisX, axis)) * Half.X + MathF.Abs(Vector2.Dot(AxisY, axis)) * Half.Y;
}

/// <summary>
/// Exact tests for the engine's box shapes. Queries use these on the candidates Aether's broad
/// phase returns, rather than Aether's own shape tests, because Aether pads every polygon by a
/// skin of 0.01 units: a box query would then find ground that only nearly touches it.
/// Touching is not overlapping here, as with <see cref="Bounds.Overlaps"/>.
/// </summary>
internal static class BoxGeometry
{
    private const float Epsilon = 1e-6f;

    /// <summary>Separating axis test on the four face normals of the two boxes.</summary>
    public static bool Overlaps(in OrientedBox a, in OrientedBox b)
    {
        var d = b.Center - a.Center;
        if (a.AxisAligned && b.AxisAligned)
            return AlignedOn(d.X, d.Y, a.Half.X, a.Half.Y, b.Half.X, b.Half.Y) && AlignedOn(d.Y, d.X, a.Half.Y, a.Half.X, b.Half.Y, b.Half.X);
        return OverlapOn(a.AxisX, a, b, d) && OverlapOn(a.AxisY, a, b, d)
            && OverlapOn(b.AxisX, a, b, d) && OverlapOn(b.AxisY, a, b, d);
    }

    /// <summary>
    /// For two unturned boxes, the part of <see cref="Overlaps(in OrientedBox, in OrientedBox)"/>
    /// on one axis (y if <paramref name="y"/>): the two boxes overlap when both parts hold.
    /// </summary>
    public static bool OverlapsAlong(in OrientedBox a, in OrientedBox b, bool y)
    {
        var d = b.Center - a.Center;
        if (a.AxisAligned && b.AxisAligned)
            return y ? AlignedOn(d.Y, d.X, a.Half.Y, a.Half.X, b.Half.Y, b.Half.X) : AlignedOn(d.X, d.Y, a.Half.X, a.Half.Y, b.Half.X, b.Half.Y);
        return OverlapOn(y ? a.AxisY : a.AxisX, a, b, d);
    }

    /// <summary>
    /// <see cref="OverlapOn"/> for two unturned boxes on one of the world's axes, with no turning
    /// to work through. The terms times zero are what the turned test adds on that axis: they
    /// keep a distance or size past float range giving what it gives there.
    /// </summary>
    private static bool AlignedOn(float along, float across, float aAlong, float aAcross, float bAlong, float bAcross) =>
        MathF.Abs(along + across * 0) < aAlong + aAcross * 0 + (bAlong + bAcross * 0) - Epsilon;

    private static bool OverlapOn(Vector2 axis, in OrientedBox a, in OrientedBox b, Vector2 d) =>
        MathF.Abs(Vector2.Dot(d, axis)) < a.Radius(axis) + b.Radius(axis) - Epsilon;

    /// <summary>A circle of radius 0 overlaps nothing: a shrunk attack circle finds no one.</summary>
    public static bool Overlaps(Vector2 center, float radius, in OrientedBox box)
    {
        if (radius <= 0) return false;
        var d = center - box.Center;
        var local = new Vector2(Vector2.Dot(d, box.AxisX), Vector2.Dot(d, box.AxisY));
        var closest = Vector2.Clamp(local, -box.Half, box.Half);
        return Vector2.DistanceSquared(local, closest) < radius * radius - Epsilon;
    }

    /// <summary>
    /// Sweeps the axis-aligned box <paramref name="a"/> along <paramref name="move"/> (the whole
    /// travel) against <paramref name="b"/>. Under pure translation two convex shapes first touch
    /// on one of their face normals, so the time on each of the four normals bounds the answer.
    /// Returns the fraction of the travel at first contact (0 when already overlapping) or null.
    /// </summary>
    public static float? Sweep(in OrientedBox a, Vector2 move, in OrientedBox b, out Vector2 normal)
    {
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        normal = Vector2.Zero;
        var d = b.Center - a.Center;
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = Vector2.UnitX;
        axes[1] = Vector2.UnitY;
        int count = 2;
        if (!b.AxisAligned)
        {
            axes[2] = b.AxisX;
            axes[3] = b.AxisY;
            count = 4;
        }
        for (int i = 0; i < count; i++)
        {
            var axis = axes[i];
            // The gap is open while |dist - speed * t| >= reach.
            float dist = Vector2.Dot(d, axis);
            float reach = a.Radius(axis) + b.Radius(axis) - Epsilon;
            float speed = Vector2.Dot(move, axis);
            if (MathF.Abs(speed) < 1e-12f)
            {
                if (MathF.Abs(dist) >= reach) return null;
                continue;
            }
            float t0 = (dist - reach) / speed, t1 = (dist + reach) / speed;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter)
            {
                enter = t0;
                // The face met points back against the travel.
                normal = speed > 0 ? -axis : axis;
            }
            exit = MathF.Min(exit, t1);
            if (enter >= exit) return null;
        }
        if (exit <= 0 || enter > 1) return null;
        if (enter <= 0)
        {
            normal = move == Vector2.Zero ? Vector2.Zero : -Vector2.Normalize(move);
            return 0;
        }
        return enter;
    }

    /// <summary>A point where <paramref name="a"/>, moved to first contact, meets <paramref name="b"/>.</summary>
    public static Vector2 ContactPoint(in OrientedBox a, in OrientedBox b, Vector2 normal)
    {
        var ab = a.Aabb;
        var bb = b.Aabb;
        var min = Vector2.Max(ab.Min, bb.Min);
        var max = Vector2.Min(ab.Max, bb.Max);
        var mid = (min + max) * 0.5f;
        // On the face of the cast box that leads the travel.
        if (MathF.Abs(normal.X) >= MathF.Abs(normal.Y) && normal.X != 0)
            return new Vector2(normal.X > 0 ? ab.Min.X : ab.Max.X, mid.Y);
        if (normal.Y != 0)
            return new Vector2(mid.X, normal.Y > 0 ? ab.Min.Y : ab.Max.Y);
        return mid;
    }
}
