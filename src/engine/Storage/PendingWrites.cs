using System.Text.Json;

namespace Kiln;

/// <summary>
/// Changes the disk has not taken yet (locked by another process, full, refusing): the newest per key, replayed in an
/// order that reaches the same end state, so what finally lands matches what the session holds.
/// </summary>
internal sealed class PendingWrites
{
    const int FormatVersion = 1;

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

    /// <summary>Replays the changes onto values in memory, the way <see cref="ApplyTo"/> replays them onto a file.</summary>
    public void ApplyTo(Dictionary<string, PreferenceValue> values)
    {
        if (clearAll) values.Clear();
        foreach (var (key, value) in changes)
        {
            if (value is { } v) values[key] = v;
            else values.Remove(key);
        }
    }

    /// <summary>Adds <paramref name="later"/>'s changes as made after these.</summary>
    public void Merge(PendingWrites later)
    {
        if (later.clearAll) DeleteAll();
        foreach (var (key, value) in later.changes) changes[key] = value;
    }

    public void Clear()
    {
        changes.Clear();
        clearAll = false;
    }

    /// <summary>The changes as a small JSON document (floats by their bits, so NaN and -0 survive).</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteBoolean("clearAll", clearAll);
            w.WriteStartArray("changes");
            foreach (var (key, value) in changes)
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                if (value is { } v)
                {
                    w.WriteNumber("kind", (int)v.Kind);
                    switch (v.Kind)
                    {
                        case PreferenceKind.Int: w.WriteNumber("value", v.Int); break;
                        case PreferenceKind.Float: w.WriteNumber("value", BitConverter.SingleToInt32Bits(v.Float)); break;
                        default: w.WriteString("value", v.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads what <see cref="ToJson"/> wrote; throws <see cref="FormatException"/> for anything else.</summary>
    public static PendingWrites FromJson(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.GetProperty("version").GetInt32() != FormatVersion) throw new FormatException("it is of another version");
            var read = new PendingWrites { clearAll = root.GetProperty("clearAll").GetBoolean() };
            foreach (var change in root.GetProperty("changes").EnumerateArray())
            {
                var key = change.GetProperty("key").GetString() ?? throw new FormatException("a change has no key");
                if (!change.TryGetProperty("kind", out var kind)) { read.changes[key] = null; continue; }
                var value = change.GetProperty("value");
                read.changes[key] = (PreferenceKind)kind.GetInt32() switch
                {
                    PreferenceKind.Int => PreferenceValue.OfInt(value.GetInt32()),
                    PreferenceKind.Float => PreferenceValue.OfFloat(BitConverter.Int32BitsToSingle(value.GetInt32())),
                    PreferenceKind.Text => PreferenceValue.OfText(value.GetString() ?? throw new FormatException($"key '{key}' has no text")),
                    _ => throw new FormatException($"key '{key}' has an unknown kind"),
                };
            }
            return read;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException(e.Message, e);
        }
    }
}
