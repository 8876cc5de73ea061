namespace Kiln;

/// <summary>
/// Changes the disk has not taken yet (locked by another process, full, refusing): the newest per key, replayed in an
/// order that reaches the same end state, so what finally lands matches what the session holds.
/// </summary>
internal sealed class PendingWrites
{
    readonly Dictionary<string, PreferenceValue?> changes = new(StringComparer.Ordinal);
    bool clearAll;

    public bool IsEmpty => !clearAll && changes.Count == 0;
    public int Count => changes.Count + (clearAll ? 1 : 0);

    public void Set(string key, PreferenceValue value) => changes[key] = value;
    public void Delete(string key) => changes[key] = null;

    public void DeleteAll()
    {
        // Everything before a clear is void; what follows it is replayed after it.
        changes.Clear();
        clearAll = true;
    }

    public void ApplyTo(IPreferenceBackend backend)
    {
        if (clearAll) backend.DeleteAll();
        foreach (var (key, value) in changes)
        {
            if (value is { } v) backend.Write(key, v);
            else backend.Delete(key);
        }
    }

    public void Clear()
    {
        changes.Clear();
        clearAll = false;
    }
}
