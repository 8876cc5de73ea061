using System.Numerics;

namespace Kiln;

/// <summary>
/// Uniform grid of cubic cells over the world. A collider sits in every cell its bounds touch; cells are
/// keyed by their three coordinates packed into one long. Colliders spanning too many cells (a long road,
/// a floor) and colliders with non-finite bounds live in a list that every query checks.
/// </summary>
internal sealed class SpatialGrid
{
    const int Bits = 21;
    const int Bias = 1 << (Bits - 1);
    const int MaxCoord = Bias - 1;
    const long Mask = (1L << Bits) - 1;
    public const int MaxCellsPerCollider = 1024;

    const int SmallestArray = 4;

    sealed class Cell
    {
        public ColliderProxy[] Items = [];
        public int Count;
    }

    readonly Dictionary<long, Cell> cells = [];
    readonly Stack<Cell> spareCells = new();
    // Item arrays are pooled apart from cells, by size (4 << i), so a reused cell never has to grow into a new array.
    readonly Stack<ColliderProxy[]>[] spareArrays = CreateArrayPools();
    readonly List<ColliderProxy> oversized = [];
    float cellSize, inverse;
    int stamp;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize => cellSize;
    public int CellCount => cells.Count;
    public int OversizedCount => oversized.Count;

    /// <summary>Changes the cell size; the caller re-inserts every collider afterwards.</summary>
    public void SetCellSize(float size)
    {
        if (!(size > 0) || float.IsInfinity(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "cell size must be positive");
        cellSize = size;
        inverse = 1f / size;
    }

    public static long Key(int x, int y, int z) =>
        ((x + Bias) & Mask) << (2 * Bits) | ((y + Bias) & Mask) << Bits | ((z + Bias) & Mask);

    int Coord(float v) => (int)Math.Clamp(MathF.Floor(v * inverse), -MaxCoord, MaxCoord);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- membership -----------------------------------------------------------------------------

    public void Insert(ColliderProxy p)
    {
        var b = p.Shape.Bounds;
        var min = b.Min;
        var max = b.Max;
        if (!IsFinite(min) || !IsFinite(max)) { AddOversized(p); return; }
        int x0 = Coord(min.X), y0 = Coord(min.Y), z0 = Coord(min.Z);
        int x1 = Coord(max.X), y1 = Coord(max.Y), z1 = Coord(max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider) { AddOversized(p); return; }
        p.MinX = x0; p.MinY = y0; p.MinZ = z0;
        p.MaxX = x1; p.MaxY = y1; p.MaxZ = z1;
        p.InGrid = true;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                    AddToCell(Key(x, y, z), p);
    }

    public void Remove(ColliderProxy p)
    {
        if (p.OversizedIndex >= 0)
        {
            // Swap-remove: query results are sorted afterwards, so the order here does not matter.
            var last = oversized[^1];
            oversized[p.OversizedIndex] = last;
            last.OversizedIndex = p.OversizedIndex;
            oversized.RemoveAt(oversized.Count - 1);
            p.OversizedIndex = -1;
            return;
        }
        if (!p.InGrid) return;
        for (var x = p.MinX; x <= p.MaxX; x++)
            for (var y = p.MinY; y <= p.MaxY; y++)
                for (var z = p.MinZ; z <= p.MaxZ; z++)
                    RemoveFromCell(Key(x, y, z), p);
        p.InGrid = false;
    }

    /// <summary>Re-files a collider whose bounds changed; nothing to do while it stays in the same cells.</summary>
    public void Update(ColliderProxy p)
    {
        if (p.InGrid)
        {
            var b = p.Shape.Bounds;
            var min = b.Min;
            var max = b.Max;
            if (IsFinite(min) && IsFinite(max)
                && Coord(min.X) == p.MinX && Coord(min.Y) == p.MinY && Coord(min.Z) == p.MinZ
                && Coord(max.X) == p.MaxX && Coord(max.Y) == p.MaxY && Coord(max.Z) == p.MaxZ) return;
        }
        Remove(p);
        Insert(p);
    }

    void AddOversized(ColliderProxy p)
    {
        p.InGrid = false;
        p.OversizedIndex = oversized.Count;
        oversized.Add(p);
    }

    void AddToCell(long key, ColliderProxy p)
    {
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = spareCells.Count > 0 ? spareCells.Pop() : new Cell();
            cell.Items = RentArray(0);
            cells.Add(key, cell);
        }
        if (cell.Count == cell.Items.Length)
        {
            var bigger = RentArray(SizeClass(cell.Items.Length) + 1);
            Array.Copy(cell.Items, bigger, cell.Count);
            ReturnArray(cell.Items);
            cell.Items = bigger;
        }
        cell.Items[cell.Count++] = p;
    }

    static Stack<ColliderProxy[]>[] CreateArrayPools()
    {
        var pools = new Stack<ColliderProxy[]>[26];
        for (var i = 0; i < pools.Length; i++) pools[i] = new Stack<ColliderProxy[]>();
        return pools;
    }

    static int SizeClass(int length) => System.Numerics.BitOperations.Log2((uint)(length / SmallestArray));

    /// <summary>The smallest spare array of at least this size class, else a new one of exactly it.</summary>
    ColliderProxy[] RentArray(int sizeClass)
    {
        for (var c = sizeClass; c < spareArrays.Length; c++)
            if (spareArrays[c].Count > 0) return spareArrays[c].Pop();
        return new ColliderProxy[SmallestArray << sizeClass];
    }

    void ReturnArray(ColliderProxy[] items)
    {
        Array.Clear(items);
        spareArrays[SizeClass(items.Length)].Push(items);
    }

    void RemoveFromCell(long key, ColliderProxy p)
    {
        if (!cells.TryGetValue(key, out var cell)) return;
        var items = cell.Items;
        for (var i = 0; i < cell.Count; i++)
        {
            if (!ReferenceEquals(items[i], p)) continue;
            items[i] = items[--cell.Count];
            items[cell.Count] = null!;
            break;
        }
        if (cell.Count > 0) return;
        // Empty cells go back to spare stacks: a squad running into fresh ground then allocates nothing.
        cells.Remove(key);
        ReturnArray(cell.Items);
        cell.Items = [];
        spareCells.Push(cell);
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>
    /// Writes every collider whose cells touch <paramref name="area"/> and whose layer is in <paramref name="layerMask"/>
    /// into <paramref name="into"/> (grown when full), each once. Returns the count.
    /// </summary>
    public int Gather(Bounds area, int layerMask, ref ColliderProxy[] into)
    {
        var n = 0;
        var s = ++stamp;
        foreach (var p in oversized)
            n = Take(p, s, layerMask, ref into, n);
        var min = area.Min;
        var max = area.Max;
        int x0 = Coord(min.X), y0 = Coord(min.Y), z0 = Coord(min.Z);
        int x1 = Coord(max.X), y1 = Coord(max.Y), z1 = Coord(max.Z);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > cells.Count)
        {
            // A huge area: walking the occupied cells is cheaper than probing empty ones.
            foreach (var cell in cells.Values)
                for (var i = 0; i < cell.Count; i++) n = Take(cell.Items[i], s, layerMask, ref into, n);
            return n;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var cell)) continue;
                    var items = cell.Items;
                    for (var i = 0; i < cell.Count; i++) n = Take(items[i], s, layerMask, ref into, n);
                }
        return n;
    }

    static int Take(ColliderProxy p, int s, int layerMask, ref ColliderProxy[] into, int n)
    {
        if (p.Stamp == s) return n;
        p.Stamp = s;
        if ((layerMask & (1 << p.Collider.SceneObject.Layer)) == 0) return n;
        if (n == into.Length) Array.Resize(ref into, n * 2);
        into[n] = p;
        return n + 1;
    }

    /// <summary>Cell coordinates of a point (for ray walks).</summary>
    public (int x, int y, int z) CellOf(Vector3 p) => (Coord(p.X), Coord(p.Y), Coord(p.Z));

    /// <summary>Colliders of one cell plus, when <paramref name="withOversized"/>, the oversized list; deduplicated by the stamp given.</summary>
    public int GatherCell(int x, int y, int z, int s, bool withOversized, int layerMask, ref ColliderProxy[] into, int n)
    {
        if (withOversized)
            foreach (var p in oversized) n = Take(p, s, layerMask, ref into, n);
        if (cells.TryGetValue(Key(x, y, z), out var cell))
            for (var i = 0; i < cell.Count; i++) n = Take(cell.Items[i], s, layerMask, ref into, n);
        return n;
    }

    public int NextStamp() => ++stamp;

    /// <summary>Every collider, oversized ones included, deduplicated by the stamp given.</summary>
    public int GatherAll(int s, int layerMask, ref ColliderProxy[] into, int n)
    {
        foreach (var p in oversized) n = Take(p, s, layerMask, ref into, n);
        foreach (var cell in cells.Values)
            for (var i = 0; i < cell.Count; i++) n = Take(cell.Items[i], s, layerMask, ref into, n);
        return n;
    }

    public void Clear()
    {
        foreach (var cell in cells.Values)
        {
            ReturnArray(cell.Items);
            cell.Items = [];
            cell.Count = 0;
            spareCells.Push(cell);
        }
        cells.Clear();
        foreach (var p in oversized) p.OversizedIndex = -1;
        oversized.Clear();
    }
}
