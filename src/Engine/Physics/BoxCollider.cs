using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>
/// A box collider. Its size scales with the object's scale; a negative scale (an object facing
/// left) mirrors the offset but never turns the box inside out.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Size in local units, scaled by the object's scale.</summary>
    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; Proxy?.MarkShapeDirty(); } }
    }

    internal override Vector2 WorldHalfSize()
    {
        var s = Transform.LossyScale;
        return new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y)) * 0.5f;
    }

    public override Bounds Bounds
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            var half = WorldHalfSize();
            var rot = Transform.Rotation;
            if (rot != 0)
            {
                // A turned box: the bounds hold all four corners.
                var (sin, cos) = MathF.SinCos(rot * MathF.PI / 180f);
                half = new Vector2(MathF.Abs(cos) * half.X + MathF.Abs(sin) * half.Y, MathF.Abs(sin) * half.X + MathF.Abs(cos) * half.Y);
            }
            return new Bounds(new Vector2(p.X, p.Y), half * 2);
        }
    }
}
