using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>Drawn pieces of the level: meshes with their own material, placed in a parent's space.</summary>
public static class Props
{
    public static MeshRenderer Mesh(string name, Transform parent, Mesh mesh, Vector3 localPosition, Vector3 scale, Color color, bool unlit = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color, name, unlit);
        return r;
    }

    /// <summary>A static box collider (the road, rails) on a layer.</summary>
    public static BoxCollider Solid(SceneObject o, Vector3 center, Vector3 size)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        return c;
    }

    /// <summary>A trigger box that queries find and bodies pass through.</summary>
    public static BoxCollider Trigger(SceneObject o, int layer, Vector3 center, Vector3 size)
    {
        o.Layer = layer;
        var c = Solid(o, center, size);
        c.IsTrigger = true;
        return c;
    }
}
