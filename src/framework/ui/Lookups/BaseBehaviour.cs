using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Base of the framework's UI components: finds components on descendants by a slash-separated path.
/// A path that does not exist logs one line and yields null (a template that lacks a part the code expects).
/// </summary>
public class BaseBehaviour : Component
{
    /// <summary>The <typeparamref name="T"/> on the descendant at <paramref name="objPath"/> below this object, or null.</summary>
    public T? GetCompoentWithPath<T>(string objPath) where T : class => GetCompoentWithParent<T>(Transform, objPath);

    /// <summary>The <typeparamref name="T"/> on the descendant at <paramref name="objPath"/> below <paramref name="parent"/>, or null.</summary>
    public T? GetCompoentWithParent<T>(Transform? parent, string objPath) where T : class
    {
        var found = Descendant(parent, objPath);
        return found?.SceneObject.GetComponent<T>();
    }

    /// <summary>The <typeparamref name="T"/> on the descendant at the path, added when it has none; null when the path does not exist.</summary>
    public T? GetOrAndCompoentWithPath<T>(string objPath) where T : Component, new()
    {
        var found = Descendant(Transform, objPath);
        if (found is null) return null;
        return found.SceneObject.GetComponent<T>() ?? found.SceneObject.AddComponent<T>();
    }

    static Transform? Descendant(Transform? parent, string objPath)
    {
        var found = parent is null || parent.IsDestroyed || string.IsNullOrEmpty(objPath) ? null : parent.Find(objPath);
        if (found is null) Utility.Debug.LogFM($"BaseBehaviour.GetCompoent.error path not exit {objPath} under {parent?.Name ?? "null"}");
        return found;
    }
}
