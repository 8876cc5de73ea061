namespace Kiln;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a transform and components.
/// Created objects join the world's current scene at once.
/// </summary>
public sealed class SceneObject
{
    static int nextId;
    readonly List<Component> components = [];
    bool activeSelf = true;
    int layer;
    // Slots in the world's object and root lists, so that leaving them takes constant time.
    internal int worldSlot = -1, rootSlot = -1;
    /// <summary>Bumped whenever a component joins or leaves, so caches of components can tell they are stale.</summary>
    internal int componentsVersion;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public World World { get; }
    public Scene Scene { get; internal set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    /// <summary>True once destruction has been applied: the object no longer exists.</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>True from the destroy call until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            if (value == layer) return;
            layer = value;
            Transform.NotifyChanged();
        }
    }

    public SceneObject(string name = "Object", Transform? parent = null) : this(name, parent, null) { }

    /// <summary>Creates an object whose transform is of a special kind (a UI rectangle).</summary>
    public SceneObject(string name, Transform? parent, Transform? customTransform)
    {
        World = World.Current;
        Name = name;
        Scene = World.Scenes.SceneForNewObjects;
        Transform = customTransform ?? new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        ActiveInHierarchy = true;
        World.Register(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public ItemsView<Component> Components => new(components);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' no longer exists");
        c.Attach(this);
        components.Add(c);
        componentsVersion++;
        World.ComponentAdded(c);
        return c;
    }

    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        componentsVersion++;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        componentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return [.. list];
    }

    static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o.components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates this object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void ParentChanged()
    {
        var root = Transform.Parent?.SceneObject;
        World.RootChanged(this, root is null);
        if (root is not null && root.Scene != Scene) AdoptScene(root.Scene);
        RefreshActive();
    }

    internal void AdoptScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.AdoptScene(scene);
    }

    void RefreshActive()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        World.ActiveChanged(this, now);
        using var children = new Snapshot<Transform>(Transform.Children);
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
    }

    internal void ForceInactiveForDestroy()
    {
        if (!ActiveInHierarchy) return;
        ActiveInHierarchy = false;
        World.ActiveChanged(this, false);
    }

    /// <summary>Makes a deep copy of a live object tree; references inside the tree point at the copies.</summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent);

    public static void Destroy(SceneObject? obj, float delaySeconds = 0) { if (obj is not null) obj.World.Destroy(obj, delaySeconds); }
    public static void Destroy(Component? c) { if (c is not null && !c.IsDestroyed) c.World.Destroy(c); }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class ExistenceExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists(this SceneObject? o) => o is not null && !o.IsDestroyed;
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
}
