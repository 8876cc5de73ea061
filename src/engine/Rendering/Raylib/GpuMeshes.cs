using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Kiln;

/// <summary>GPU copies of our meshes for one window; built on first draw, freed with the window.</summary>
internal sealed class GpuMeshes : IDisposable
{
    readonly Dictionary<Mesh, RlMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Mesh, (RlMesh Gpu, int Copies)> copied = new(ReferenceEqualityComparer.Instance);

    public int Count => uploaded.Count;

    public RlMesh Get(Mesh mesh)
    {
        if (!uploaded.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh);
            uploaded[mesh] = gpu;
        }
        return gpu;
    }

    /// <summary>
    /// The mesh copied end to end as many times as one batched draw carries (fewer when 16-bit indices run out),
    /// each copy's vertices numbered by it in their limb number (limb + 8 × copy, see <see cref="LitShader.BatchedVertex"/>).
    /// </summary>
    public RlMesh GetCopies(Mesh mesh, out int copies)
    {
        if (!copied.TryGetValue(mesh, out var entry))
        {
            var n = Math.Clamp(ushort.MaxValue / Math.Max(1, mesh.VertexCount), 1, LitShader.BatchSize);
            entry = (Upload(mesh, n), n);
            copied[mesh] = entry;
        }
        copies = entry.Copies;
        return entry.Gpu;
    }

    static RlMesh Upload(Mesh mesh, int copies = 1)
    {
        var vertexCount = mesh.VertexCount;
        var gpu = new RlMesh(vertexCount * copies, mesh.TriangleCount * copies);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var positions = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var limbs = gpu.TexCoordsAs<Vector2>();
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        var idx = gpu.IndicesAs<ushort>();
        var src = mesh.Indices;
        for (var copy = 0; copy < copies; copy++)
        {
            var v0 = copy * vertexCount;
            mesh.Positions.AsSpan().CopyTo(positions[v0..]);
            mesh.Normals.AsSpan().CopyTo(normals[v0..]);
            for (var i = 0; i < vertexCount; i++) limbs[v0 + i] = mesh.LimbData[i] + new Vector2(8 * copy, 0);
            for (var i = 0; i < vertexCount; i++)
            {
                var c = mesh.Colors[i];
                colors[v0 + i] = new Raylib_cs.Color(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
            }
            // Our world is left-handed (x right, y up, z forward on screen): outward triangles appear clockwise,
            // so the winding is reversed for OpenGL's counter-clockwise front faces.
            var i0 = copy * src.Length;
            for (var i = 0; i < src.Length; i += 3)
            {
                idx[i0 + i] = (ushort)(v0 + src[i]);
                idx[i0 + i + 1] = (ushort)(v0 + src[i + 2]);
                idx[i0 + i + 2] = (ushort)(v0 + src[i + 1]);
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in uploaded.Values) Raylib.UnloadMesh(m);
        uploaded.Clear();
        foreach (var (m, _) in copied.Values) Raylib.UnloadMesh(m);
        copied.Clear();
    }
}
