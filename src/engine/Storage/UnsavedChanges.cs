namespace Kiln;

/// <summary>
/// The changes a locked save file has not taken, kept in a small file beside it ("prefs.db.unsaved") so that neither
/// a close while the lock holds nor a kill loses them; the next start merges them into the save file. The file is
/// rewritten before a refused write returns (a fraction of a millisecond, and only while the save file refuses).
/// </summary>
internal sealed class UnsavedChanges(string databasePath)
{
    public const string Suffix = ".unsaved";
    /// <summary>Far above any real profile; a larger file is not the game's.</summary>
    const long MaxBytes = 64L << 20;

    public string Path { get; } = databasePath + Suffix;

    /// <summary>True while the file may hold changes the save file lacks.</summary>
    public bool OnDisk { get; private set; }

    /// <summary>
    /// Writes the changes, whole or not at all (a temporary file moved over it). A kill only needs the bytes handed
    /// to the system; <paramref name="durable"/> (at close) also waits until they are on the disk.
    /// </summary>
    public void Write(PendingWrites pending, bool durable) => Write(pending.ToJson(), durable);

    void Write(byte[] bytes, bool durable)
    {
        var temp = Path + ".tmp";
        using (var stream = GuardedFile.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            if (durable) stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        OnDisk = true;
    }

    /// <summary>The changes kept by an earlier session; null when there are none. A damaged file is moved aside.</summary>
    public PendingWrites? Read()
    {
        if (!File.Exists(Path) && !Directory.Exists(Path)) return null;
        OnDisk = true;
        try
        {
            return PendingWrites.FromJson(GuardedFile.ReadAllBytes(Path, MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            var aside = e is FormatException ? MoveAside() : null;
            Log.Warning($"PreferenceStore: the changes kept in '{Path}' cannot be read ({e.Message}); " +
                        (aside is null ? "they are left out" : $"moved the file to '{aside}'"));
            if (aside is not null) OnDisk = false;
            return null;
        }
    }

    /// <summary>Removes the file once the save file holds everything in it.</summary>
    public void Delete()
    {
        if (!OnDisk) return;
        try
        {
            File.Delete(Path);
            OnDisk = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is, the next start would lay these older values over newer ones.
            try { Write(new PendingWrites(), durable: true); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"PreferenceStore: '{Path}' could not be removed or emptied ({e.Message}); delete it before the next start");
            }
        }
    }

    string? MoveAside()
    {
        var aside = Path + ".damaged";
        try
        {
            File.Move(Path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
