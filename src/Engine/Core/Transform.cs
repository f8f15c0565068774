using System.Numerics;

namespace Buccaneer.Engine;

/// <summary>
/// Position, scale and rotation about the view axis, relative to the parent. World values come
/// through the parent chain, so moving a parent moves its children with no lag; the world position
/// is kept from one read to the next while nothing on the chain changed.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    public Transform? Parent { get; private set; }

    /// <summary>Bumped on every change of this transform or an ancestor's; bodies use it to notice moves by code.</summary>
    public int Version { get; private set; }

    /// <summary>Told of every change of this transform or an ancestor's (physics queues its proxies here).</summary>
    internal Action? Moved;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Degrees about the view axis, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Touch(); }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Room for <paramref name="count"/> children, for a transform that takes children in play (a platform carrying the player).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public ListView<Transform> Children => new(_children);

    public Vector3 Position
    {
        get
        {
            if (Parent is null) return _localPosition;
            // Every change on the chain above bumps the version: read every frame by coins, renderers and shapes.
            if (_worldPositionVersion == Version) return _worldPosition;
            _worldPosition = Parent.TransformPoint(_localPosition);
            _worldPositionVersion = Version;
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    [NonCopied] private Vector3 _worldPosition;
    [NonCopied] private int _worldPositionVersion = -1;

    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the scales along the chain (rotation ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>A point given in this transform's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = ApplyLocal(local);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        if (_localRotation != 0)
        {
            var (s, c) = MathF.SinCos(-_localRotation * MathF.PI / 180f);
            p = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        }
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), p.Z);
    }

    private Vector3 ApplyLocal(Vector3 local)
    {
        var x = local.X * _localScale.X;
        var y = local.Y * _localScale.Y;
        if (_localRotation != 0)
        {
            var (s, c) = MathF.SinCos(_localRotation * MathF.PI / 180f);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        return new Vector3(x + _localPosition.X, y + _localPosition.Y, local.Z + _localPosition.Z);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Moves this transform under <paramref name="parent"/> (or to the root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be parented under its own child");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.RefreshChainActive();
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), worldScale.Z == 0 || ps.Z == 0 ? _localScale.Z : worldScale.Z / ps.Z);
            _localRotation = parent is null ? worldRot : worldRot - parent.Rotation;
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        if (parent is not null && SceneObject.PersistentRoot) SceneObject.PersistentRoot = false;
        Touch();
        if (SceneObject.ActiveInHierarchy != wasActive) SceneObject.World.PropagateActive(SceneObject, !wasActive);
    }

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name) => _children.FirstOrDefault(c => c.Name == name);

    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        SceneObject.RefreshChainActive();
    }

    private void Touch()
    {
        Version++;
        Moved?.Invoke();
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }
}
