using System.Numerics;

namespace Kiln;

/// <summary>The frame's instances grouped by mesh, opaque first, then see-through ones.</summary>
internal sealed class DrawList
{
    readonly Dictionary<Mesh, InstanceBatch> opaque = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Mesh, InstanceBatch> transparent = new(ReferenceEqualityComparer.Instance);
    readonly List<InstanceBatch> order = [];
    // The batches this frame filled, in the order of their first instance.
    readonly List<InstanceBatch> used = [];

    /// <summary>Batches with at least one instance, opaque ones first.</summary>
    public IEnumerable<InstanceBatch> Batches
    {
        get
        {
            foreach (var b in order) if (!b.Transparent && b.Count > 0) yield return b;
            foreach (var b in order) if (b.Transparent && b.Count > 0) yield return b;
        }
    }

    public int InstanceCount { get; private set; }
    public int TriangleCount { get; private set; }
    /// <summary>Character figures drawn with their full mesh, their far one and as cut-outs this frame.</summary>
    public int NearFigures, FarFigures, FlatFigures;
    InstanceBatch? lastBatch;
    float[] figureDistances = new float[64];
    int figureCount;

    /// <summary>Squared camera distances of the character figures drawn this frame.</summary>
    public ReadOnlySpan<float> FigureDistances => figureDistances.AsSpan(0, figureCount);

    public void AddFigure(float distance2)
    {
        if (figureCount == figureDistances.Length) Array.Resize(ref figureDistances, figureCount * 2);
        figureDistances[figureCount++] = distance2;
    }

    public void Clear()
    {
        foreach (var b in order) b.Count = 0;
        used.Clear();
        InstanceCount = TriangleCount = 0;
        NearFigures = FarFigures = FlatFigures = 0;
        figureCount = 0;
    }

    /// <summary>Adds another list's instances after this one's, as if they had been added here in their order.</summary>
    public void Append(DrawList other)
    {
        foreach (var b in other.used)
        {
            var batch = BatchFor(b.Mesh, b.Transparent);
            if (batch.Count == 0) used.Add(batch);
            batch.AddRange(b.Instances.AsSpan(0, b.Count));
        }
        InstanceCount += other.InstanceCount;
        TriangleCount += other.TriangleCount;
        NearFigures += other.NearFigures;
        FarFigures += other.FarFigures;
        FlatFigures += other.FlatFigures;
        foreach (var d in other.FigureDistances) AddFigure(d);
    }

    InstanceBatch BatchFor(Mesh mesh, bool see)
    {
        var map = see ? transparent : opaque;
        if (!map.TryGetValue(mesh, out var batch))
        {
            batch = new InstanceBatch(mesh, see);
            map[mesh] = batch;
            order.Add(batch);
        }
        return batch;
    }

    public void Add(Mesh mesh, in Matrix4x4 world, Color color, float phase, float runBlend, bool unlit)
    {
        var see = color.A < 0.999f;
        // Neighbouring figures of a crowd mostly share a mesh: the last batch saves the lookup.
        var batch = lastBatch;
        if (batch is null || !ReferenceEquals(batch.Mesh, mesh) || batch.Transparent != see)
            lastBatch = batch = BatchFor(mesh, see);
        if (batch.Count == 0) used.Add(batch);
        batch.Add(InstanceData.Pack(world, color, phase, runBlend, unlit));
        InstanceCount++;
        TriangleCount += mesh.TriangleCount;
    }

    /// <summary>Nearest first within every opaque batch.</summary>
    public void SortOpaque(Vector3 eye)
    {
        foreach (var b in order)
            if (!b.Transparent) b.SortFrontToBack(eye);
    }

    public int CountOf(Mesh mesh) =>
        (opaque.TryGetValue(mesh, out var a) ? a.Count : 0) + (transparent.TryGetValue(mesh, out var b) ? b.Count : 0);

    /// <summary>
    /// Batches emptied by Clear stay in the maps, so the count check turns them into null.
    /// </summary>
    public InstanceBatch? Find(Mesh mesh, bool seeThrough = false) =>
        (seeThrough ? transparent : opaque).TryGetValue(mesh, out var b) && b.Count > 0 ? b : null;
}
