namespace Kiln;

/// <summary>
/// The preference file exists but cannot be used as one: damaged, not SQLite, or another layout. When
/// <see cref="ValuesRead"/> is set its values could still be read (a damaged header, a table without its key), and
/// they were loaded before this was thrown.
/// </summary>
internal sealed class PreferenceFileCorruptException(string message, Exception? inner = null, bool valuesRead = false) : Exception(message, inner)
{
    public bool ValuesRead { get; } = valuesRead;
}
