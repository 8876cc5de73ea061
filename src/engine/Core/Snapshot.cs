using System.Buffers;

namespace Kiln;

/// <summary>
/// A copy of a list to walk while the walk may change it (hooks that reparent or destroy), in a pooled array so
/// that activating or destroying many objects at once makes no garbage. Return it when the walk is done.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
{
    readonly T[] items;
    public readonly int Count;

    public Snapshot(ItemsView<T> source)
    {
        Count = source.Count;
        items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (var i = 0; i < Count; i++) items[i] = source[i];
    }

    public T this[int index] => items[index];

    public void Dispose()
    {
        if (items.Length == 0) return;
        Array.Clear(items, 0, Count);
        ArrayPool<T>.Shared.Return(items);
    }
}
