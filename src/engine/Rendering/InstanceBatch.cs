using System.Numerics;

namespace Kiln;

/// <summary>All instances of one mesh in one pass of a frame, packed for the instanced shader.</summary>
internal sealed class InstanceBatch(Mesh mesh, bool transparent)
{
    public Mesh Mesh { get; } = mesh;
    public bool Transparent { get; } = transparent;
    public Matrix4x4[] Instances = new Matrix4x4[64];
    public int Count;

    float[] keys = new float[64];

    /// <summary>Orders the instances nearest first, so hidden pixels fail the depth test before shading.</summary>
    public void SortFrontToBack(Vector3 eye)
    {
        if (Count < 2) return;
        if (keys.Length < Count) keys = new float[Instances.Length];
        for (var i = 0; i < Count; i++)
        {
            ref readonly var m = ref Instances[i];
            keys[i] = Vector3.DistanceSquared(new Vector3(m.M14, m.M24, m.M34), eye);
        }
        Array.Sort(keys, Instances, 0, Count);
    }

    public void Add(in Matrix4x4 packed)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
        Instances[Count++] = packed;
    }
}
