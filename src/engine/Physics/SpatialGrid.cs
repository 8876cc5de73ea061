using System.Numerics;
using System.Runtime.CompilerServices;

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
    const int SmallestArray = 4;
    public const int MaxCellsPerCollider = 1024;

    /// <summary>A collider in one cell, with what queries filter on kept beside it.</summary>
    struct Entry
    {
        public ColliderProxy Proxy;
        public int LayerBit;
        public byte Flags;
    }

    sealed class Cell
    {
        public Entry[] Items = [];
        public int Count;
        // Every layer and flag of the entries: a query skips a cell that holds nothing it could take.
        public int LayerUnion;
        public byte FlagsUnion;
        // The count when the unions were last rebuilt: removals only narrow them now and then.
        public int UnionCount;
        // Slots of the blocking entries, rising: a gather of blockers skips the runners filed beside the road
        // and still takes them in the order a scan of the cell would.
        public int[] Blocking = [];
        public int BlockingCount;
    }

    readonly Dictionary<long, Cell> cells = [];
    readonly Stack<Cell> spareCells = new();
    // Item arrays are pooled apart from cells, by size (4 << i), so a reused cell never has to grow into a new array.
    readonly Stack<Entry[]>[] spareArrays = CreateArrayPools();
    readonly Stack<int[]>[] spareSlots = CreatePools<int>();
    readonly List<ColliderProxy> oversized = [];
    float cellSize, inverse;
    int stamp;
    // Grows whenever a blocking entry is filed, leaves or changes slot, and whenever the oversized list changes:
    // a cached gather of blockers made at the same version still holds.
    long blockingVersion = 1;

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

    /// <summary>
    /// Heights are filed half a cell up: ground at y = 0 is then the middle of a cell, not a boundary, so a body
    /// resting on it (its lowest point trembling about 0) stays in its cells instead of changing them every step.
    /// </summary>
    int CoordY(float v) => (int)Math.Clamp(MathF.Floor(v * inverse + 0.5f), -MaxCoord, MaxCoord);

    /// <summary>Where cell boundaries lie along each axis: cell c starts at c × size − this offset.</summary>
    public Vector3 CellOrigin => new(0, cellSize * 0.5f, 0);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- membership -----------------------------------------------------------------------------

    /// <summary>Files a collider by its shape's bounds, with its current layer bit and flags.</summary>
    public void Insert(ColliderProxy p)
    {
        var b = p.Shape.Bounds;
        var min = b.Min;
        var max = b.Max;
        if (!IsFinite(min) || !IsFinite(max)) { AddOversized(p); return; }
        int x0 = Coord(min.X), y0 = CoordY(min.Y), z0 = Coord(min.Z);
        int x1 = Coord(max.X), y1 = CoordY(max.Y), z1 = Coord(max.Z);
        var count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider) { AddOversized(p); return; }
        p.MinX = x0; p.MinY = y0; p.MinZ = z0;
        p.MaxX = x1; p.MaxY = y1; p.MaxZ = z1;
        p.InGrid = true;
        var entry = new Entry
        {
            Proxy = p,
            LayerBit = p.LayerBit,
            Flags = (byte)(p.Flags | (count > 1 ? ColliderProxy.MultiCellFlag : 0)),
        };
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                    AddToCell(Key(x, y, z), entry);
    }

    public void Remove(ColliderProxy p)
    {
        if (p.OversizedIndex >= 0)
        {
            blockingVersion++;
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
                && Coord(min.X) == p.MinX && CoordY(min.Y) == p.MinY && Coord(min.Z) == p.MinZ
                && Coord(max.X) == p.MaxX && CoordY(max.Y) == p.MaxY && Coord(max.Z) == p.MaxZ) return;
        }
        Remove(p);
        Insert(p);
    }

    void AddOversized(ColliderProxy p)
    {
        blockingVersion++;
        p.InGrid = false;
        p.OversizedIndex = oversized.Count;
        oversized.Add(p);
    }

    void AddToCell(long key, Entry entry)
    {
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = spareCells.Count > 0 ? spareCells.Pop() : new Cell();
            cell.Items = RentArray(0);
            cell.LayerUnion = 0;
            cell.FlagsUnion = 0;
            cell.UnionCount = 0;
            cell.BlockingCount = 0;
            cells.Add(key, cell);
        }
        cell.LayerUnion |= entry.LayerBit;
        cell.FlagsUnion |= entry.Flags;
        // A collider in one cell remembers where it sits there, so leaving needs no search.
        if ((entry.Flags & ColliderProxy.MultiCellFlag) == 0) entry.Proxy.CellSlot = cell.Count;
        if (cell.Count >= cell.UnionCount) cell.UnionCount = cell.Count + 1;
        if (cell.Count == cell.Items.Length)
        {
            var bigger = RentArray(SizeClass(cell.Items.Length) + 1);
            Array.Copy(cell.Items, bigger, cell.Count);
            ReturnArray(cell.Items);
            cell.Items = bigger;
        }
        if ((entry.Flags & ColliderProxy.BlocksFlag) != 0)
        {
            blockingVersion++;
            AddBlocking(cell, cell.Count);
        }
        cell.Items[cell.Count++] = entry;
    }

    void AddBlocking(Cell cell, int slot)
    {
        if (cell.BlockingCount == cell.Blocking.Length)
        {
            var bigger = RentSlots(cell.Blocking.Length == 0 ? 0 : SlotsClass(cell.Blocking.Length) + 1);
            Array.Copy(cell.Blocking, bigger, cell.BlockingCount);
            ReturnSlots(cell.Blocking);
            cell.Blocking = bigger;
        }
        var i = cell.BlockingCount++;
        while (i > 0 && cell.Blocking[i - 1] > slot) { cell.Blocking[i] = cell.Blocking[i - 1]; i--; }
        cell.Blocking[i] = slot;
    }

    static void RemoveBlocking(Cell cell, int slot)
    {
        var b = cell.Blocking;
        var i = Array.IndexOf(b, slot, 0, cell.BlockingCount);
        if (i < 0) return;
        cell.BlockingCount--;
        Array.Copy(b, i + 1, b, i, cell.BlockingCount - i);
    }

    void RemoveFromCell(long key, ColliderProxy p)
    {
        if (!cells.TryGetValue(key, out var cell)) return;
        var items = cell.Items;
        var at = p.CellSlot;
        if (!(at >= 0 && at < cell.Count && ReferenceEquals(items[at].Proxy, p)))
        {
            at = -1;
            for (var i = 0; i < cell.Count; i++)
                if (ReferenceEquals(items[i].Proxy, p)) { at = i; break; }
        }
        if (at >= 0)
        {
            var last = --cell.Count;
            if ((items[at].Flags & ColliderProxy.BlocksFlag) != 0)
            {
                blockingVersion++;
                RemoveBlocking(cell, at);
            }
            if (at < last && (items[last].Flags & ColliderProxy.BlocksFlag) != 0)
            {
                blockingVersion++;
                // The last entry fills the hole: the highest slot becomes this one.
                cell.BlockingCount--;
                AddBlocking(cell, at);
            }
            items[at] = items[last];
            items[last] = default;
            if (at < last && (items[at].Flags & ColliderProxy.MultiCellFlag) == 0) items[at].Proxy.CellSlot = at;
        }
        if (cell.Count > 0)
        {
            // Wider unions only cost a look into the cell; narrow them once half the entries have gone.
            if (cell.Count * 2 <= cell.UnionCount) RebuildUnions(cell);
            return;
        }
        // Empty cells go back to spare stacks: a squad running into fresh ground then allocates nothing.
        cells.Remove(key);
        ReturnArray(cell.Items);
        cell.Items = [];
        ReturnSlots(cell.Blocking);
        cell.Blocking = [];
        cell.BlockingCount = 0;
        spareCells.Push(cell);
    }

    static void RebuildUnions(Cell cell)
    {
        var layers = 0;
        var flags = (byte)0;
        for (var i = 0; i < cell.Count; i++) { layers |= cell.Items[i].LayerBit; flags |= cell.Items[i].Flags; }
        cell.LayerUnion = layers;
        cell.FlagsUnion = flags;
        cell.UnionCount = cell.Count;
    }

    static Stack<Entry[]>[] CreateArrayPools() => CreatePools<Entry>();

    static Stack<T[]>[] CreatePools<T>()
    {
        var pools = new Stack<T[]>[26];
        for (var i = 0; i < pools.Length; i++) pools[i] = new Stack<T[]>();
        return pools;
    }

    // Slot lists of blockers are pooled the same way, by size (2 << i).
    static int SlotsClass(int length) => BitOperations.Log2((uint)(length / 2));

    int[] RentSlots(int sizeClass)
    {
        for (var c = sizeClass; c < spareSlots.Length; c++)
            if (spareSlots[c].Count > 0) return spareSlots[c].Pop();
        return new int[2 << sizeClass];
    }

    void ReturnSlots(int[] slots)
    {
        if (slots.Length > 0) spareSlots[SlotsClass(slots.Length)].Push(slots);
    }

    static int SizeClass(int length) => BitOperations.Log2((uint)(length / SmallestArray));

    /// <summary>The smallest spare array of at least this size class, else a new one of exactly it.</summary>
    Entry[] RentArray(int sizeClass)
    {
        for (var c = sizeClass; c < spareArrays.Length; c++)
            if (spareArrays[c].Count > 0) return spareArrays[c].Pop();
        return new Entry[SmallestArray << sizeClass];
    }

    void ReturnArray(Entry[] items)
    {
        Array.Clear(items);
        spareArrays[SizeClass(items.Length)].Push(items);
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>What a gather keeps: layers, flags that must be set and flags that must not be.</summary>
    public readonly record struct Filter(int LayerMask, byte Require = 0, byte Reject = 0);

    /// <summary>
    /// Writes every collider passing <paramref name="filter"/> whose cells touch <paramref name="area"/> into
    /// <paramref name="into"/> (grown when full), each once. Returns the count.
    /// </summary>
    public int Gather(Bounds area, Filter filter, ref ColliderProxy[] into) => Gather(area, filter, ref into, stamped: true);

    /// <summary>
    /// The same colliders in the same order as <see cref="Gather(Bounds, Filter, ref ColliderProxy[])"/>, writing
    /// nothing shared (no dedupe stamps), so that several threads may gather at once while the grid stands still.
    /// </summary>
    public int GatherUnstamped(Bounds area, Filter filter, ref ColliderProxy[] into) => Gather(area, filter, ref into, stamped: false);

    /// <summary>Up to four colliders a gather of blockers found, with the cells, filter and version it was made for.</summary>
    public struct BlockerCache
    {
        public const int Capacity = 4;
        public Proxies Items;
        public int Count;
        public int X0, Y0, Z0, X1, Y1, Z1;
        public Filter Filter;
        public long Version; // 0: nothing cached

        [InlineArray(Capacity)]
        public struct Proxies { ColliderProxy? first; }
    }

    /// <summary>
    /// The same as a gather of <paramref name="filter"/> (which must require blockers), taken from
    /// <paramref name="cache"/> while the area covers the same cells and no blocker was filed, moved between cells
    /// or removed since: a body resting among the same static colliders does not look for them again each step.
    /// </summary>
    public int GatherBlockers(Bounds area, Filter filter, ref BlockerCache cache, bool stamped, ref ColliderProxy[] into)
    {
        if ((filter.Require & ColliderProxy.BlocksFlag) == 0) return Gather(area, filter, ref into, stamped);
        var min = area.Min;
        var max = area.Max;
        int x0 = Coord(min.X), y0 = CoordY(min.Y), z0 = Coord(min.Z);
        int x1 = Coord(max.X), y1 = CoordY(max.Y), z1 = Coord(max.Z);
        var span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        // A gather over more cells than are filed walks them in the dictionary's order, which runners change: not kept.
        var keepable = span == 1 || span <= cells.Count;
        if (keepable && cache.Version == blockingVersion && cache.Filter == filter
            && cache.X0 == x0 && cache.Y0 == y0 && cache.Z0 == z0 && cache.X1 == x1 && cache.Y1 == y1 && cache.Z1 == z1)
        {
            if (into.Length < cache.Count) Array.Resize(ref into, BlockerCache.Capacity);
            for (var i = 0; i < cache.Count; i++) into[i] = cache.Items[i]!;
            return cache.Count;
        }
        var n = Gather(filter, x0, y0, z0, x1, y1, z1, span, ref into, stamped);
        if (!keepable || n > BlockerCache.Capacity) { cache.Version = 0; return n; }
        cache.Items = default;
        for (var i = 0; i < n; i++) cache.Items[i] = into[i];
        cache.Count = n;
        cache.X0 = x0; cache.Y0 = y0; cache.Z0 = z0;
        cache.X1 = x1; cache.Y1 = y1; cache.Z1 = z1;
        cache.Filter = filter;
        cache.Version = blockingVersion;
        return n;
    }

    int Gather(Bounds area, Filter filter, ref ColliderProxy[] into, bool stamped)
    {
        var min = area.Min;
        var max = area.Max;
        int x0 = Coord(min.X), y0 = CoordY(min.Y), z0 = Coord(min.Z);
        int x1 = Coord(max.X), y1 = CoordY(max.Y), z1 = Coord(max.Z);
        var span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        return Gather(filter, x0, y0, z0, x1, y1, z1, span, ref into, stamped);
    }

    int Gather(Filter filter, int x0, int y0, int z0, int x1, int y1, int z1, long span, ref ColliderProxy[] into, bool stamped)
    {
        var n = 0;
        foreach (var p in oversized)
            if (Passes(p.LayerBit, p.Flags, filter)) Add(p, ref into, ref n);
        if (span == 1)
        {
            // One cell: nothing can turn up twice.
            if (cells.TryGetValue(Key(x0, y0, z0), out var only)) n = TakeCell(only, filter, 0, ref into, n);
            return n;
        }
        // Without stamps a collider in several cells is looked for among those taken from cells so far.
        var s = stamped ? NextStamp() : -(n + 1);
        if (span > cells.Count)
        {
            // A huge area: walking the occupied cells is cheaper than probing empty ones.
            foreach (var cell in cells.Values) n = TakeCell(cell, filter, s, ref into, n);
            return n;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, y, z), out var cell)) n = TakeCell(cell, filter, s, ref into, n);
        return n;
    }

    static bool Passes(int layerBit, byte flags, Filter f) =>
        (f.LayerMask & layerBit) != 0 && (flags & f.Require) == f.Require && (flags & f.Reject) == 0;

    /// <summary>
    /// Takes the passing entries of a cell; with a stamp, colliders spanning several cells are taken once. A negative
    /// stamp, −(first + 1), finds them among the results from index first on instead of marking them.
    /// </summary>
    static int TakeCell(Cell cell, Filter filter, int s, ref ColliderProxy[] into, int n)
    {
        if ((cell.LayerUnion & filter.LayerMask) == 0 || (cell.FlagsUnion & filter.Require) != filter.Require) return n;
        var items = cell.Items;
        var onlyBlocking = (filter.Require & ColliderProxy.BlocksFlag) != 0;
        var end = onlyBlocking ? cell.BlockingCount : cell.Count;
        var blocking = cell.Blocking;
        for (var k = 0; k < end; k++)
        {
            ref readonly var e = ref items[onlyBlocking ? blocking[k] : k];
            if (!Passes(e.LayerBit, e.Flags, filter)) continue;
            var p = e.Proxy;
            if (s != 0 && (e.Flags & ColliderProxy.MultiCellFlag) != 0)
            {
                if (s < 0)
                {
                    if (Array.IndexOf(into, p, -s - 1, n + s + 1) >= 0) continue;
                }
                else
                {
                    if (p.Stamp == s) continue;
                    p.Stamp = s;
                }
            }
            Add(p, ref into, ref n);
        }
        return n;
    }

    static void Add(ColliderProxy p, ref ColliderProxy[] into, ref int n)
    {
        if (n == into.Length) Array.Resize(ref into, n * 2);
        into[n++] = p;
    }

    /// <summary>Cell coordinates of a point (for ray walks).</summary>
    public (int x, int y, int z) CellOf(Vector3 p) => (Coord(p.X), CoordY(p.Y), Coord(p.Z));

    /// <summary>Colliders of one cell plus, when <paramref name="withOversized"/>, the oversized list; deduplicated by the stamp given.</summary>
    public int GatherCell(int x, int y, int z, int s, bool withOversized, Filter filter, ref ColliderProxy[] into, int n)
    {
        if (withOversized)
            foreach (var p in oversized)
                if (Passes(p.LayerBit, p.Flags, filter)) Add(p, ref into, ref n);
        if (cells.TryGetValue(Key(x, y, z), out var cell)) n = TakeCell(cell, filter, s, ref into, n);
        return n;
    }

    /// <summary>Every collider, oversized ones included.</summary>
    public int GatherAll(Filter filter, ref ColliderProxy[] into)
    {
        var n = 0;
        var s = NextStamp();
        foreach (var p in oversized)
            if (Passes(p.LayerBit, p.Flags, filter)) Add(p, ref into, ref n);
        foreach (var cell in cells.Values) n = TakeCell(cell, filter, s, ref into, n);
        return n;
    }

    /// <summary>A fresh dedupe stamp, always above 0 (0 means no dedupe).</summary>
    public int NextStamp()
    {
        if (++stamp <= 0) stamp = 1; // negative values mean gathers without stamps
        return stamp;
    }

    public void Clear()
    {
        blockingVersion++;
        foreach (var cell in cells.Values)
        {
            ReturnArray(cell.Items);
            cell.Items = [];
            cell.Count = 0;
            ReturnSlots(cell.Blocking);
            cell.Blocking = [];
            cell.BlockingCount = 0;
            spareCells.Push(cell);
        }
        cells.Clear();
        foreach (var p in oversized) p.OversizedIndex = -1;
        oversized.Clear();
    }
}
