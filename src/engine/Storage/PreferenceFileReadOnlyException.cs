namespace Kiln;

/// <summary>The preference file can be read but not written (no permission, an immutable file); its values were loaded.</summary>
internal sealed class PreferenceFileReadOnlyException(string message) : Exception(message);
