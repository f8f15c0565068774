using System.Collections;
using System.Reflection;

namespace Buccaneer.Engine;

/// <summary>
/// Deep copy of a scene object hierarchy. Fields are copied member by member; references to
/// objects or components inside the copied hierarchy point to their copies, everything else
/// (sprites, clips, other templates) is shared. Arrays and lists are copied so copies never share them.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(World world, SceneObject source, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Src, Component Dst)>();
        var root = CopyTree(world, source, parent, map, copies);
        foreach (var (src, dst) in copies) CopyFields(src, dst, map);
        object? Map(object? o) => o is not null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (_, dst) in copies) dst.RemapReferences(Map);
        return root;
    }

    private static SceneObject CopyTree(World world, SceneObject src, Transform? parent,
        Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var dst = world.NewObjectForClone(src.Name, template: false);
        map[src] = dst;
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
            if (c is Transform || c.Destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
            copies.Add((c, copy));
            dst.PendingCopies.Add(copy);
        }
        foreach (var child in src.Transform.Children)
            CopyTree(world, child.SceneObject, dst.Transform, map, copies);
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in Fields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
        var owner = (SceneObject)map[src.SceneObject];
        owner.PendingCopies.Remove(dst);
        owner.AttachComponent(dst);
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case Component or SceneObject:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default: return value;
        }
    }

    /// <summary>Every instance field the game or engine declares below <see cref="Component"/>, except runtime bookkeeping.</summary>
    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    if (f.IsDefined(typeof(NonCopiedAttribute))) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // runtime listeners are not copied
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            FieldCache[type] = arr;
            return arr;
        }
    }
}

/// <summary>Marks runtime state that instantiation must not copy from the template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
