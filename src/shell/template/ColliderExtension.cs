/*
 * Asks a collider's object for an interface, answering false for a missing collider.
 */
using Kiln;

namespace Ostrand;

public static class ColliderExtension
{
    public static bool HasInterface<T>(this Collider? collider) where T : class =>
        collider.Exists() && InterfaceUtility.HasInterface<T>(collider!.SceneObject);
}
