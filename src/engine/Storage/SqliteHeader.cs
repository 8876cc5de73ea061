using Microsoft.Data.Sqlite;

namespace Kiln;

/// <summary>
/// The format version bytes of an SQLite file header (offsets 18 and 19). A write version SQLite does not know makes
/// it open the file read-only without a word; a read version it does not know makes the file unreadable.
/// </summary>
internal static class SqliteHeader
{
    static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    /// <summary>Why the header is damaged, or null when it is sound, absent or not an SQLite header at all.</summary>
    public static string? Damage(string path)
    {
        var head = new byte[20];
        try
        {
            using var f = GuardedFile.OpenRead(path);
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!head.AsSpan().StartsWith(Magic)) return null;
        return head[18] is 1 or 2 && head[19] is 1 or 2 ? null : $"its header names format versions {head[18]} and {head[19]}";
    }

    /// <summary>Reads the values from a copy with the versions set back to 1; false when even that cannot be read.</summary>
    public static bool TrySalvage(string path, Dictionary<string, PreferenceValue> values)
    {
        var copy = $"{path}.salvage-{Guid.NewGuid():N}";
        try
        {
            File.Copy(path, copy);
            using (var f = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite))
            {
                f.Position = 18;
                f.Write([1, 1]);
            }
            using var connection = SqlitePreferenceBackend.Connect(copy, SqliteOpenMode.ReadOnly);
            SqlitePreferenceBackend.Load(connection, values);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidCastException)
        {
            // The store's one line about the file says it started fresh.
            values.Clear();
            return false;
        }
        finally
        {
            try { File.Delete(copy); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
