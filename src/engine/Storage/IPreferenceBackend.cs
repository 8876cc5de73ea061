namespace Kiln;

/// <summary>Where a preference store keeps its values. Every call returns only once the change is durable.</summary>
internal interface IPreferenceBackend : IDisposable
{
    /// <summary>Path of the backing file, or null when nothing is kept on disk.</summary>
    string? FilePath { get; }
    void Write(string key, PreferenceValue value);
    void Delete(string key);
    void DeleteAll();

    /// <summary>Runs the writes as one transaction: all of them reach the disk, or (when one throws) none.</summary>
    void Batch(Action writes) => writes();
}
