using System.Numerics;
using Kiln;

namespace Ostrand;

/// <summary>
/// Copies of template objects. A template is a live object kept inactive (so it never runs); the copy is
/// placed before it is switched on, so its first hooks already see the final pose.
/// </summary>
public static class Instantiation
{
    public static T Copy<T>(T template, Vector3 position, Transform? parent) where T : Component
    {
        var copy = SceneObject.Clone(template.SceneObject, null);
        copy.SetActive(false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        if (parent is not null) copy.Transform.SetParent(parent, true);
        copy.SetActive(true);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Copy of '{template.Name}' has no {typeof(T).Name}");
    }
}
