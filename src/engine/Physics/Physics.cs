/*
 * Passes queries and gravity to the physics of the world that is current at each call, so setting
 * gravity here changes that world alone.
 */
using System.Numerics;

namespace Kiln;

/// <summary>Shortcuts to the current world's physics, for components that query the way they read time and input.</summary>
public static class Physics
{
    static PhysicsWorld P => World.Current.Physics;

    public static Vector3 Gravity { get => P.Gravity; set => P.Gravity = value; }

    /// <summary>
    /// Fills at most results.Length entries, earliest registered first; a null buffer gives 0.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, bool includeTriggers = true) =>
        P.OverlapSphere(center, radius, layerMask, results, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        P.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// Returns at the first touching collider, without the sorting OverlapSphere does.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        P.CheckSphere(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// The direction may have any finite length above zero, as it is normalised; a zero one returns
    /// false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true) =>
        P.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);
}
