namespace Kiln;

/// <summary>The preference file exists but cannot be used as one: damaged, not SQLite, or another layout.</summary>
internal sealed class PreferenceFileCorruptException(string message, Exception? inner = null) : Exception(message, inner);
