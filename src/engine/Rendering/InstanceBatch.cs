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
    int[] order = new int[64];
    Matrix4x4[] spare = [];

    /// <summary>Orders the instances nearest first, so hidden pixels fail the depth test before shading.</summary>
    public void SortFrontToBack(Vector3 eye)
    {
        if (Count < 2) return;
        if (keys.Length < Count)
        {
            keys = new float[Instances.Length];
            order = new int[Instances.Length];
        }
        for (var i = 0; i < Count; i++)
        {
            ref readonly var m = ref Instances[i];
            keys[i] = Vector3.DistanceSquared(new Vector3(m.M14, m.M24, m.M34), eye);
            order[i] = i;
        }
        // The sort moves the items as it moves the keys, whatever they are: numbers move the same way as the
        // matrices would, at a sixteenth of the bytes, and the matrices are then moved once.
        Array.Sort(keys, order, 0, Count);
        if (spare.Length < Instances.Length) spare = new Matrix4x4[Instances.Length];
        for (var i = 0; i < Count; i++) spare[i] = Instances[order[i]];
        (Instances, spare) = (spare, Instances);
    }

    public void Add(in Matrix4x4 packed)
    {
        if (Count == Instances.Length) Array.Resize(ref Instances, Instances.Length * 2);
        Instances[Count++] = packed;
    }

    public void AddRange(ReadOnlySpan<Matrix4x4> packed)
    {
        if (Count + packed.Length > Instances.Length) Array.Resize(ref Instances, Math.Max(Count + packed.Length, Instances.Length * 2));
        packed.CopyTo(Instances.AsSpan(Count));
        Count += packed.Length;
    }
}
