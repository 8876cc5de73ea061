namespace Kiln;

/// <summary>A recipe that builds a fresh object tree each time it is instantiated.</summary>
public sealed class Template(string name, Func<Transform?, SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a new tree under <paramref name="parent"/> (local pose as the recipe sets it).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var o = build(parent);
        if (parent is not null && o.Transform.Parent != parent) o.Transform.SetParent(parent, false);
        return o;
    }

    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var o = Instantiate(parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}");
}
