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
    /// <summary>
    /// The items added since <see cref="StartJournal"/>, for a reader that follows additions one by one; null when it
    /// was not started, or when more came than it keeps without being read (the reader then looks at the whole set).
    /// </summary>
    public List<T>? Journal { get; private set; }
    const int JournalLimit = 4096;

    public void StartJournal()
    {
        Journal ??= [];
        Journal.Clear();
    }

    public bool Contains(T item) => item.Slot >= 0 && item.Slot < items.Count && ReferenceEquals(items[item.Slot], item);
    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0 && item.Slot < items.Count && ReferenceEquals(items[item.Slot], item)) return;
        item.Slot = items.Count;
        items.Add(item);
        Version++;
        if (Journal is { } journal)
        {
            if (journal.Count < JournalLimit) journal.Add(item);
            else Journal = null;
        }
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
