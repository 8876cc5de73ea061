using System.Collections.Concurrent;

namespace Crowdrun.DevServer;

/// <summary>
/// Values worked out from the database, kept until <see cref="Forget"/> (called by whoever changes what they come
/// from). A value worked out while a change came in is used once and not kept, so a kept value is never stale.
/// Past <see cref="MaxKept"/> values it starts again empty, so many keys cannot grow it without end.
/// </summary>
public sealed class Memo<TKey, TValue> where TKey : notnull
{
    public const int MaxKept = 100_000;
    readonly ConcurrentDictionary<TKey, TValue> values = new();
    readonly Lock gate = new();
    int changes;

    public TValue Get(TKey key, Func<TKey, TValue> make)
    {
        if (values.TryGetValue(key, out var known)) return known;
        int seen;
        lock (gate) seen = changes;
        var value = make(key);
        lock (gate)
            if (seen == changes)
            {
                if (values.Count >= MaxKept) values.Clear();
                values[key] = value;
            }
        return value;
    }

    public void Forget()
    {
        lock (gate)
        {
            changes++;
            values.Clear();
        }
    }
}
