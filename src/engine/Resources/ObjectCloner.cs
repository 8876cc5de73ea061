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

    // The map and list of the last finished copy, kept for the next: a squad of thousands is copied one runner at a
    // time. A copy made while another is being woken (an Awake that copies) takes fresh ones.
    [ThreadStatic] static Dictionary<object, object>? spareMap;
    [ThreadStatic] static List<(Component original, Component copy)>? spareCopies;

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = spareCopies ?? [];
        spareMap = null;
        spareCopies = null;
        var root = CopyTree(original, parent, map, copies);
        foreach (var (_, copy) in copies) Remap(copy, map);
        map.Clear();
        // Wake the copies only once every reference is in place.
        try
        {
            foreach (var (_, copy) in copies) copy.World.ComponentAdded(copy);
        }
        finally
        {
            copies.Clear();
            spareMap = map;
            spareCopies = copies;
        }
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
        foreach (var f in MappedFields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    // Per component type, the fields that can hold something inside the tree: a squad of thousands copies the same
    // few types over and over, and most of their fields are numbers, strings and shared assets.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> mappedFields = new();

    static FieldInfo[] MappedFields(Type componentType) => mappedFields.GetOrAdd(componentType, static type =>
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(Fields))
                if (MayHoldTreeReference(f.FieldType)) fields.Add(f);
        return [.. fields];
    });

    /// <summary>False only for field types that can never hold an object or component, nor a list or array of them.</summary>
    static bool MayHoldTreeReference(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return false;
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject)) return true;
        if (t.IsAssignableFrom(typeof(Component)) || t.IsAssignableFrom(typeof(SceneObject))) return true; // object, an interface of theirs
        if (t.IsArray) return true;
        return t.IsInterface || typeof(IList).IsAssignableFrom(t);
    }

    // Per list or array type: whether its items may be objects or components of the tree.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> mappedItems = new();

    static bool HoldsTreeItems(Type type) => mappedItems.GetOrAdd(type, static t =>
        t.IsArray ? IsEngineRefType(t.GetElementType())
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsEngineRefType(t.GetGenericArguments()[0]));

    static object MapValue(object value, Dictionary<object, object> map)
    {
        if (value is SceneObject or Component) return map.TryGetValue(value, out var m) ? m : value;
        if (value is not IList || !HoldsTreeItems(value.GetType())) return value;
        if (value is object?[] items)
        {
            // Arrays of a reference type are object arrays: indexed straight, without reflection.
            var copy = (object?[])items.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy[i] is { } item && map.TryGetValue(item, out var mi)) copy[i] = mi;
            return copy;
        }
        if (value is IList list)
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
