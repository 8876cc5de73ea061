/*
 * Builds single objects with a collider for the physics tests, returning the component, from which
 * a test reaches the object and its transform. No world is passed in, so a TestWorld must be open
 * before a builder is called. Ground and SphereBody go through Box and Sphere.
 */
using System.Numerics;

namespace Kiln.Tests.Physics;

/// <summary>Builders for the small scenes the physics tests use.</summary>
internal static class PhysicsFixtures
{
    public static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, Transform? parent = null, string name = "box")
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = position;
        // Added after the object is placed, so the collider starts out in position. Its size is
        // still the default until the next statement.
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = 0, Transform? parent = null, string name = "sphere")
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    /// <summary>A ground slab whose top face is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0, float width = 20, float length = 20, float thickness = 1, float x = 0, float z = 0) =>
        Box(new Vector3(x, top - thickness / 2, z), new Vector3(width, thickness, length), name: "ground");

    public static Body SphereBody(Vector3 position, float radius = 0.5f, Transform? parent = null, int layer = 0)
    {
        var s = Sphere(position, radius, layer, parent, "body");
        // The collider is already on the object when the Body joins it.
        return s.SceneObject.AddComponent<Body>();
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
