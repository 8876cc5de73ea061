using System.Collections;

namespace Kiln;

/// <summary>
/// An ordered list whose items remember their slot, so removal is constant time: it leaves a hole that a
/// later compaction closes, keeping the order of what is left. Reading by index closes the holes first.
/// </summary>
internal sealed class SlotList<T>(SlotList<T>.SlotOf slotOf) : IReadOnlyList<T> where T : class
{
    /// <summary>Where an item keeps its slot in this list (a copied item may carry its original's slot).</summary>
    public delegate ref int SlotOf(T item);

    T?[] items = new T?[16];
    // One flag per slot, kept beside the items so a pass can skip an item without reading it.
    bool[] marks = new bool[16];
    int count, holes;

    public int Count => count - holes;

    /// <summary>While set (a pass over the slots is running), holes stay where they are and additions go at the end.</summary>
    public bool Frozen { get; set; }

    /// <summary>Slots used, holes included; iterate <see cref="At"/> over 0..Span and skip nulls.</summary>
    public int Span => count;

    public T? At(int slot) => items[slot];

    public bool Marked(int slot) => marks[slot];

    /// <summary>Sets the flag of an item in the list (nothing for an item not in it); a new item starts unmarked.</summary>
    public void SetMark(T item, bool on)
    {
        var s = slotOf(item);
        if (s >= 0 && s < count && ReferenceEquals(items[s], item)) marks[s] = on;
    }

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    public bool Contains(T item)
    {
        var s = slotOf(item);
        return s >= 0 && s < count && ReferenceEquals(items[s], item);
    }

    public void Add(T item)
    {
        if (count == items.Length)
        {
            if (holes > count / 4 && !Frozen) Compact();
            else
            {
                Array.Resize(ref items, items.Length * 2);
                Array.Resize(ref marks, items.Length);
            }
        }
        slotOf(item) = count;
        marks[count] = false;
        items[count++] = item;
    }

    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        ref var s = ref slotOf(item);
        items[s] = null;
        marks[s] = false;
        s = -1;
        holes++;
        return true;
    }

    /// <summary>Position among the items (holes not counted), or -1.</summary>
    public int IndexOf(T item)
    {
        if (!Contains(item)) return -1;
        Compact();
        return slotOf(item);
    }

    /// <summary>Closes the holes; the order of the items is kept.</summary>
    public void Compact()
    {
        if (holes == 0 || Frozen) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var item = items[r];
            if (item is null) continue;
            slotOf(item) = w;
            marks[w] = marks[r];
            items[w++] = item;
        }
        Array.Clear(items, w, count - w);
        Array.Clear(marks, w, count - w);
        count = w;
        holes = 0;
    }

    public T[] ToArray()
    {
        var result = new T[Count];
        var w = 0;
        for (var r = 0; r < count; r++)
            if (items[r] is { } item) result[w++] = item;
        return result;
    }

    public IEnumerator<T> GetEnumerator()
    {
        Compact();
        for (var i = 0; i < count; i++)
            if (items[i] is { } item) yield return item;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
