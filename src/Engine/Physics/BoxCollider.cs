using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>An axis-aligned box collider (rotation of the object is ignored).</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Size in local units, scaled by the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Bounds(new Vector2(p.X, p.Y), new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)));
        }
    }
}
