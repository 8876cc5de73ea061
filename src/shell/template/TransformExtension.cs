using Kiln;

namespace Ostrand;

public static class TransformExtension
{
    /// <summary>Detaches and destroys every child; detaching first drops the child count at once.</summary>
    public static void Clear(this Transform parent)
    {
        while (parent.ChildCount > 0)
        {
            var child = parent.GetChild(0);
            child.SetParent(null, true);
            SceneObject.Destroy(child.SceneObject);
        }
    }
}
