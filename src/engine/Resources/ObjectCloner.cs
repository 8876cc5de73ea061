/*
 * Cloning runs in three passes over one shared map from originals to copies. CopyTree recursively
 * builds the new objects and records each object, transform and component pair; Remap then uses
 * reflection to redirect the copied components' fields through that map; finally the world is told
 * of each copy. References with no entry in the map keep pointing at the original target.
 */
using System.Collections;
using System.Reflection;

namespace Kiln;

/// <summary>
/// Deep copy of a live object tree. Component fields that point at objects or components inside the
/// tree are pointed at the copies (also inside arrays and lists); all other references are shared.
/// </summary>
internal static class ObjectCloner
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component original, Component copy)>();
        var root = CopyTree(original, parent, map, copies);
        // Remapping waits for the whole tree, because a component on the root may refer to a child
        // that is copied after it.
        foreach (var (_, copy) in copies) Remap(copy, map);
        // Wake the copies only once every reference is in place.
        foreach (var (_, copy) in copies) copy.World.ComponentAdded(copy);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var t = src.Transform;
        Transform? customTransform = null;
        if (t.GetType() != typeof(Transform))
        {
            customTransform = (Transform)t.ShallowCopy();
            ResetTransform(customTransform);
        }
        var dst = new SceneObject(src.Name, null, customTransform) { Tag = src.Tag, Layer = src.Layer };
        map[src] = dst;
        map[t] = dst.Transform;
        dst.Transform.LocalPosition = t.LocalPosition;
        dst.Transform.LocalRotation = t.LocalRotation;
        dst.Transform.LocalScale = t.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent is not null) dst.Transform.SetParent(parent, false);

        foreach (var c in src.Components)
        {
            // The transform was already paired above. A destroyed component gets no map entry, so
            // fields that refer to it keep the old reference.
            if (c is Transform || c.destroyed) continue;
            var copy = c.ShallowCopy();
            copy.ResetEngineState();
            dst.AddClonedComponent(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in t.Children) CopyTree(child.SceneObject, dst.Transform, map, copies);
        return dst;
    }

    static void ResetTransform(Transform t)
    {
        // A shallow copy shares the original's child list; give it a fresh one.
        for (var type = t.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            // The field is matched by its name as a string, so renaming it in Transform would
            // compile yet leave both transforms sharing one child list.
            foreach (var f in type.GetFields(Fields))
                if (type == typeof(Transform) && f.Name == "children") f.SetValue(t, new List<Transform>());
        }
        t.ResetForCopy(); // the copy's listeners (the physics grid) attach to it on their own
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        // Fields are read with DeclaredOnly, so private fields of base classes are reached only by
        // climbing the hierarchy.
        for (var type = copy.GetType(); type is not null && type != typeof(Component) && type != typeof(Transform); type = type.BaseType)
        {
            foreach (var f in type.GetFields(Fields))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var value = f.GetValue(copy);
                if (value is null) continue;
                var mapped = MapValue(value, map);
                // MapValue returns the same instance when nothing needs replacing, which includes
                // boxed structs, so references held inside a struct field stay as they were.
                if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
            }
        }
    }

    static object MapValue(object value, Dictionary<object, object> map)
    {
        if (value is SceneObject or Component) return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array arr && IsEngineRefType(arr.GetType().GetElementType()))
        {
            // Copied even if no element is mapped, so that later writes to one component's array
            // do not show in the other's.
            var copy = (Array)arr.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var mi)) copy.SetValue(mi, i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
            && IsEngineRefType(value.GetType().GetGenericArguments()[0]))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var item in list) copy.Add(item is not null && map.TryGetValue(item, out var mi) ? mi : item);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Decides by declared element type: a List&lt;Transform&gt; or object[] is duplicated, while a
    /// List&lt;string&gt; or a list of an interface type stays shared.
    /// </summary>
    static bool IsEngineRefType(Type? t) =>
        t is not null && (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(object));
}
