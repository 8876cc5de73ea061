namespace Kiln;

/// <summary>The enabled renderers, particle effects and cameras of one world, kept as they enable and disable.</summary>
internal sealed class RenderRegistry
{
    public readonly IndexedSet<Renderer> Renderers = new();
    public readonly IndexedSet<ParticleEffect> Particles = new();
    public readonly List<Camera> Cameras = [];
    public readonly SpreadCollection Spread = new();

    public static RenderRegistry Of(World world) => world.Service(static _ => new RenderRegistry());
}

/// <summary>A list with O(1) add and remove; each item remembers its slot.</summary>
internal sealed class IndexedSet<T> where T : class, IIndexedItem
{
    readonly List<T> items = [];

    public int Count => items.Count;
    /// <summary>Grows with every add and remove.</summary>
    public int Version { get; private set; }
    /// <summary>Grows with every add.</summary>
    public int Additions { get; private set; }
    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0 && item.Slot < items.Count && ReferenceEquals(items[item.Slot], item)) return;
        item.Slot = items.Count;
        items.Add(item);
        Version++;
        Additions++;
    }

    public void Remove(T item)
    {
        var i = item.Slot;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        var last = items[^1];
        items[i] = last;
        last.Slot = i;
        items.RemoveAt(items.Count - 1);
        item.Slot = -1;
        Version++;
    }
}

internal interface IIndexedItem
{
    int Slot { get; set; }
}
