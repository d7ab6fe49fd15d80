/*
 * Copies a game object tree in two passes that share one map from source objects to their copies.
 * CopyTree first creates the objects and components, then CopyFields fills the editor fields, so a
 * reference can be redirected even when its target comes later in the tree. CopyDetached stops
 * there, outside any world; Copy goes on to place the result and has the target world adopt it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Nestling.Engine;

/// <summary>
/// Deep copies of object trees. Editor fields are copied; references to objects and components inside the
/// copied tree are pointed at their copies, references outside it are kept. Plain records, arrays and lists
/// are copied, so the copy never shares mutable settings with its original.
/// </summary>
public static class ObjectCopier
{
    internal static GameObject Copy(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("cannot copy a destroyed object", nameof(original));
        // Found before copying, so a missing world throws before anything is built.
        var world = parent?.GameObject.World ?? World.Current
                    ?? throw new InvalidOperationException("no current world to copy into");
        var copy = CopyDetached(original);

        var t = copy.Transform;
        // The local values just copied are relative to the original's parent: from (1, 0, 0) under
        // a parent at (10, 0, 0), a top-level copy must go to (11, 0, 0).
        if (parent is null && !original.IsDetached && original.Transform.Parent is not null)
        {
            // a copy at the top keeps the original's world placement
            t.LocalPosition = original.Transform.Position;
            t.LocalRotation = original.Transform.Rotation;
            t.LocalScale = original.Transform.LossyScale;
        }
        world.Adopt(copy, parent, worldPositionStays, position, rotation);
        return copy;
    }

    /// <summary>A detached deep copy (no world, no callbacks): for template trees.</summary>
    public static GameObject CopyDetached(GameObject original)
    {
        // Keys compare by reference, so two equal records become two copies, and one record used
        // twice is still one record in the copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // Works on a snapshot because CloneValue adds to map, and a dictionary must not grow while
        // it is enumerated. Transforms are left out: CopyTree has placed them already.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = GameObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Throws when the type has no parameterless constructor; a non-public one will do.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Enabled = c.Enabled;
            dst.AddComponentInstance(cc, runCallbacks: false);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var cc = CopyTree(child.GameObject, map);
            dst.Transform.AttachChildRaw(cc.Transform);
        }
        return dst;
    }

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in EditorFields.Of(src.GetType()))
            f.Set(dst, CloneValue(f.Get(src), map, 0));
    }

    /// <summary>
    /// Returns v itself for value types, strings, Type objects, engine objects outside the tree and
    /// values nested deeper than 32 levels; arrays, generic lists and record types are rebuilt item
    /// by item.
    /// </summary>
    private static object? CloneValue(object? v, Dictionary<object, object> map, int depth)
    {
        if (v is null) return null;
        var type = v.GetType();
        if (type.IsValueType || v is string || v is Type) return v;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        if (depth > 32) return v;
        if (map.TryGetValue(v, out var done)) return done;
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            // Recorded before the elements are cloned, so an array that contains itself finds this
            // copy instead of recursing.
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[v] = list;
            foreach (var item in (IList)v) list.Add(CloneValue(item, map, depth + 1));
            return list;
        }
        if (EditorFields.IsRecordType(type))
        {
            var rec = Activator.CreateInstance(type, nonPublic: true)!;
            map[v] = rec;
            foreach (var f in EditorFields.Of(type)) f.Set(rec, CloneValue(f.Get(v), map, depth + 1));
            return rec;
        }
        return v;
    }

    /// <summary>
    /// Does not reach private fields of base types: reflection returns those only from the type
    /// that declares them.
    /// </summary>
    internal static readonly BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
}
