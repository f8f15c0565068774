/*
 * Keeps a rectangle as centre and size, and works its corners out on each read for the tests and
 * the union.
 */
using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>An axis-aligned rectangle in world units, y up.</summary>
public readonly record struct Bounds(Vector2 Center, Vector2 Size)
{
    public Vector2 Extents => Size * 0.5f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public static Bounds FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, while Contains counts
    /// points on the edge.
    /// </summary>
    public bool Overlaps(Bounds o) =>
        Min.X < o.Max.X && Max.X > o.Min.X && Min.Y < o.Max.Y && Max.Y > o.Min.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public Bounds Encapsulate(Bounds o) => FromMinMax(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
}
