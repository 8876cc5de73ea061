namespace Kiln;

/// <summary>
/// The changes a locked save file has not taken, kept in a small file beside it ("prefs.db.unsaved") so that neither
/// a close while the lock holds nor a kill loses them; the next start merges them into the save file. While the game
/// runs the file is rewritten off the calling thread (a refused write costs the frame no file work), newest only.
/// </summary>
internal sealed class UnsavedChanges(string databasePath)
{
    public const string Suffix = ".unsaved";
    /// <summary>Far above any real profile; a larger file is not the game's.</summary>
    const long MaxBytes = 64L << 20;

    public string Path { get; } = databasePath + Suffix;

    readonly object queue = new();
    readonly object io = new();
    byte[]? next;
    bool writing;
    bool failureLogged;
    volatile bool onDisk;

    /// <summary>True while the file may hold changes the save file lacks.</summary>
    public bool OnDisk => onDisk;

    /// <summary>Rewrites the file with these changes soon, on a worker; a newer call before it runs replaces this one.</summary>
    public void WriteSoon(PendingWrites pending)
    {
        var bytes = pending.ToJson();
        lock (queue)
        {
            next = bytes;
            if (writing) return;
            writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    void Drain()
    {
        while (true)
        {
            byte[] bytes;
            lock (queue)
            {
                if (next is null)
                {
                    writing = false;
                    Monitor.PulseAll(queue);
                    return;
                }
                bytes = next;
                next = null;
            }
            try { WriteNow(bytes, durable: false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (failureLogged) continue;
                failureLogged = true;
                Log.Error($"PreferenceStore: the changes the save file refuses could not be kept in '{Path}' either ({e.Message})");
            }
        }
    }

    /// <summary>Waits until the worker is idle; <paramref name="dropQueued"/> drops a write it has not begun.</summary>
    public void Settle(bool dropQueued = false)
    {
        lock (queue)
        {
            if (dropQueued) next = null;
            while (writing) Monitor.Wait(queue);
        }
    }

    /// <summary>Writes the changes now and waits until they are on the disk (at close).</summary>
    public void Write(PendingWrites pending)
    {
        Settle(dropQueued: true);
        WriteNow(pending.ToJson(), durable: true);
    }

    /// <summary>
    /// Whole or not at all (a temporary file moved over it). A kill only needs the bytes handed to the system;
    /// <paramref name="durable"/> also waits until they are on the disk.
    /// </summary>
    void WriteNow(byte[] bytes, bool durable)
    {
        lock (io)
        {
            var temp = Path + ".tmp";
            using (var stream = GuardedFile.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                if (durable) stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            onDisk = true;
        }
    }

    /// <summary>The changes kept by an earlier session; null when there are none. A damaged file is moved aside.</summary>
    public PendingWrites? Read()
    {
        if (!File.Exists(Path) && !Directory.Exists(Path)) return null;
        onDisk = true;
        try
        {
            return PendingWrites.FromJson(GuardedFile.ReadAllBytes(Path, MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            var aside = e is FormatException ? MoveAside() : null;
            Log.Warning($"PreferenceStore: the changes kept in '{Path}' cannot be read ({e.Message}); " +
                        (aside is null ? "they are left out" : $"moved the file to '{aside}'"));
            if (aside is not null) onDisk = false;
            return null;
        }
    }

    /// <summary>Removes the file once the save file holds everything in it.</summary>
    public void Delete()
    {
        Settle(dropQueued: true);
        if (!onDisk) return;
        try
        {
            lock (io) File.Delete(Path);
            onDisk = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left as it is, the next start would lay these older values over newer ones.
            try { WriteNow(new PendingWrites().ToJson(), durable: true); }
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
