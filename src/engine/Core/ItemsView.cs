using System.Collections;

namespace Kiln;

/// <summary>
/// A read-only view of an engine list (components, children). A foreach over it takes the list's own
/// struct enumerator, so walking the scene every frame makes no garbage.
/// </summary>
public readonly struct ItemsView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    public T[] ToArray() => [.. list];
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
