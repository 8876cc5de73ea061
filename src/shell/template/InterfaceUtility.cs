using Kiln;

namespace Ostrand;

public static class InterfaceUtility
{
    /// <summary>Whether the object carries a component implementing <typeparamref name="T"/>.</summary>
    public static bool HasInterface<T>(SceneObject? obj) where T : class => obj.Exists() && obj!.GetComponent<T>() is not null;
}
