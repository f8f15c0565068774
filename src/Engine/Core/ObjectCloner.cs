/*
 * Copying takes two passes over the hierarchy. The first makes each object and its blank
 * components, and records source and copy in a map; the second fills the components' members and
 * attaches them. A member may refer to something further down the tree, so the map must be
 * complete before any member is copied.
 */
namespace Buccaneer.Engine;

/// <summary>
/// Deep copy of a scene object hierarchy, member by member as each type's schema says: references
/// to objects or components inside the copied hierarchy point to their copies, arrays, lists and
/// data objects are copied so copies never share them, declared shared content (sprites, clips,
/// other templates) is shared, run-time state is not copied.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(World world, SceneObject source, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Src, Component Dst, TypeSchema Schema)>();
        var root = CopyTree(world, source, parent, map, copies);
        // Runs in tree order, parents first. When one copy is attached, those after it are still
        // blank and unattached, though references to them already resolve.
        foreach (var (src, dst, schema) in copies) CopyFields(src, dst, schema, map);
        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject src, Transform? parent,
        Dictionary<object, object> map, List<(Component, Component, TypeSchema)> copies)
    {
        var dst = world.NewObjectForClone(src.Name, template: false);
        map[src] = dst;
        // Mapped by hand: the new object came with its own transform, so the component loop skips
        // this type.
        map[src.Transform] = dst.Transform;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActiveSilently(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        if (parent is not null) dst.Transform.SetParent(parent, false);
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a copied reference to it still points to
            // the source's one.
            if (c is Transform || c.Destroyed) continue;
            var schema = SchemaRegistry.For(c.GetType());
            var copy = (Component)(schema.Create ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be made"))();
            map[c] = copy;
            copies.Add((c, copy, schema));
            dst.PendingCopies.Add(copy);
        }
        foreach (var child in src.Transform.Children)
            CopyTree(world, child.SceneObject, dst.Transform, map, copies);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, TypeSchema schema, Dictionary<object, object> map)
    {
        CopyMembers(src, dst, schema, map);
        var owner = (SceneObject)map[src.SceneObject];
        owner.PendingCopies.Remove(dst);
        // Attached only once filled, because attaching registers the component and calls
        // OnAttached, which then sees the copied values.
        owner.AttachComponent(dst);
    }

    private static void CopyMembers(object src, object dst, TypeSchema schema, Dictionary<object, object> map)
    {
        foreach (var m in schema.Copied)
            m.Set!(dst, CopyValue(m.Get!(src), m.Shape, map));
    }

    private static object? CopyValue(object? value, FieldShape shape, Dictionary<object, object> map)
    {
        if (value is null) return null;
        switch (shape.Rule)
        {
            case CopyRule.Reference:
                // With A and B in the hierarchy and C outside, A's copy refers to B's copy but to
                // the same C.
                return map.TryGetValue(value, out var m) ? m : value;
            case CopyRule.Collection:
            {
                var c = shape.Collection!;
                int n = c.Count(value);
                var items = new object?[n];
                for (int i = 0; i < n; i++) items[i] = CopyValue(c.Get(value, i), c.Element, map);
                return c.Make(items);
            }
            case CopyRule.Data:
            {
                // The run-time type picks the schema, so a derived object keeps its own members.
                // Data copies stay out of the map: one object held by two members becomes two
                // copies.
                var schema = SchemaRegistry.For(value.GetType());
                var copy = (schema.Create ?? throw new InvalidOperationException($"{schema.Type.Name} cannot be made"))();
                CopyMembers(value, copy, schema, map);
                return copy;
            }
            default:
                return value;
        }
    }
}
