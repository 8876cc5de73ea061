namespace Kiln;

/// <summary>
/// Integer, float and text values by key. An absent key, or one stored as another type, reads as the default.
/// Writes are durable when the call returns; reads come from memory. A store from <see cref="Open"/> keeps one
/// SQLite file per profile; <see cref="InMemory"/> keeps nothing on disk.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    readonly object gate = new();
    readonly Dictionary<string, PreferenceValue> values;
    IPreferenceBackend? backend;
    readonly PendingWrites pending = new();
    // While the file refuses writes (locked, full disk) only the first refusal is logged.
    bool refusing;
    Timer? retry;
    // Where refused changes wait on disk, beside the save file; null for a store with no file.
    UnsavedChanges? unsaved;

    /// <summary>How often refused changes are tried again in the background; null: only at the next write.</summary>
    internal TimeSpan? RetryInterval { get; set; }

    /// <summary>How long closing waits for a locked file to take what is pending before keeping it beside the file.</summary>
    internal TimeSpan CloseWait { get; set; } = TimeSpan.FromSeconds(1);

    PreferenceStore(IPreferenceBackend? backend, Dictionary<string, PreferenceValue> values)
    {
        this.backend = backend;
        this.values = values;
    }

    /// <summary>A store over a backend of the caller's (tests that need a disk that refuses writes).</summary>
    internal static PreferenceStore Over(IPreferenceBackend backend) => new(backend, new(StringComparer.Ordinal));

    /// <summary>A store that lives in memory only (the default of headless worlds and tests).</summary>
    public static PreferenceStore InMemory() => new(null, new(StringComparer.Ordinal));

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? FilePath => backend?.FilePath;

    /// <summary>
    /// Opens the profile's "prefs.db" in <paramref name="profileDir"/>, creating folder and file as needed.
    /// A damaged or foreign file is moved aside and a fresh one started; a file that cannot be opened at all
    /// (no permission, locked by another copy of the game) leaves an in-memory store so play goes on, and so does a
    /// FIFO, device or folder in its place. Changes a locked file could not take before the last close (kept in
    /// "prefs.db.unsaved") are merged in.
    /// </summary>
    public static PreferenceStore Open(string profileDir) => Open(profileDir, fullSync: true);

    /// <param name="openReadOnly">Open the file the way SQLite opens one it may not write (tests run as any user).</param>
    internal static PreferenceStore Open(string profileDir, bool fullSync, bool openReadOnly = false)
    {
        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(profileDir), FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e)
        {
            Log.Error($"PreferenceStore: cannot use profile folder '{profileDir}' ({e.Message}); values are kept in memory only");
            return InMemory();
        }

        foreach (var file in (ReadOnlySpan<string>)[path, path + "-wal", path + "-shm", path + "-journal", path + UnsavedChanges.Suffix])
        {
            if (GuardedFile.Refusal(file) is not { } why) continue;
            Log.Error($"PreferenceStore: cannot use '{file}' ({why}); values are kept in memory only");
            return InMemory();
        }

        for (var attempt = 0; ; attempt++)
        {
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            try
            {
                return OnDisk(SqlitePreferenceBackend.Open(path, values, fullSync, openReadOnly), values);
            }
            catch (PreferenceFileReadOnlyException e)
            {
                Log.Warning($"PreferenceStore: '{path}' cannot be written ({e.Message}); its values are used, this session's changes are kept in memory only");
                // The changes kept from before still count for this session; their file stays for a start that can write.
                new UnsavedChanges(path).Read()?.ApplyTo(values);
                return new PreferenceStore(null, values);
            }
            catch (PreferenceFileCorruptException e) when (attempt == 0)
            {
                var aside = CorruptFileMover.MoveAside(path);
                if (aside is null)
                {
                    Log.Error($"PreferenceStore: '{path}' is unreadable ({e.Message}) and could not be moved aside; values are kept in memory only");
                    return new PreferenceStore(null, e.ValuesRead ? values : new(StringComparer.Ordinal));
                }
                if (!e.ValuesRead)
                {
                    Log.Warning($"PreferenceStore: '{path}' was unreadable ({e.Message}); moved it to '{aside}' and started fresh");
                    continue;
                }
                return Rebuilt(path, aside, e.Message, values, fullSync);
            }
            catch (Exception e)
            {
                Log.Error($"PreferenceStore: cannot open '{path}' ({e.GetType().Name}: {e.Message}); values are kept in memory only");
                return InMemory();
            }
        }
    }

    static PreferenceStore OnDisk(IPreferenceBackend backend, Dictionary<string, PreferenceValue> values)
    {
        var store = new PreferenceStore(backend, values) { RetryInterval = TimeSpan.FromSeconds(1) };
        store.MergeUnsaved();
        return store;
    }

    /// <summary>Lays the changes the last session could not save over the file's values and writes them in.</summary>
    void MergeUnsaved()
    {
        if (backend?.FilePath is not { } path) return;
        unsaved = new UnsavedChanges(path);
        var kept = unsaved.Read();
        if (kept is null) return;
        lock (gate)
        {
            kept.ApplyTo(values);
            pending.Merge(kept);
            var count = pending.Count;
            Persist(null);
            if (pending.IsEmpty) Log.Info($"PreferenceStore: merged {count} change(s) the last session kept in '{unsaved.Path}'");
        }
    }

    /// <summary>A fresh file holding the values read from a damaged one that was moved aside.</summary>
    static PreferenceStore Rebuilt(string path, string aside, string reason, Dictionary<string, PreferenceValue> salvaged, bool fullSync)
    {
        var fresh = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        SqlitePreferenceBackend? backend = null;
        try
        {
            backend = SqlitePreferenceBackend.Open(path, fresh, fullSync);
            backend.Batch(() =>
            {
                foreach (var (key, value) in salvaged) backend.Write(key, value);
            });
            Log.Warning($"PreferenceStore: '{path}' was damaged ({reason}); moved it to '{aside}' and carried its {salvaged.Count} value(s) into a fresh file");
            return OnDisk(backend, salvaged);
        }
        catch (Exception e)
        {
            backend?.Dispose();
            Log.Error($"PreferenceStore: '{path}' was damaged ({reason}) and moved to '{aside}', but a fresh file could not be made ({e.Message}); its values are kept in memory only");
            return new PreferenceStore(null, salvaged);
        }
    }

    /// <summary>The user's data folder for the default profile: (XDG_DATA_HOME or local application data)/<paramref name="appFolder"/>/default.</summary>
    public static string DefaultProfileDir(string appFolder)
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, appFolder, "default");
    }

    // ---- reads ------------------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.Text, out var v) ? v.Text! : defaultValue;

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (gate) return values.ContainsKey(key);
    }

    bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        if (key is null) return false;
        lock (gate)
            return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    // ---- writes -----------------------------------------------------------------------------------

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.OfText(value ?? ""));

    void Set(string key, PreferenceValue value)
    {
        if (key is null) { Log.Warning("PreferenceStore: a value with no key was not stored"); return; }
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            // The session keeps the new value even when the disk refuses it; it is written once the disk takes it.
            values[key] = value;
            pending.Set(key, value);
            Persist(key);
        }
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate)
        {
            if (!values.Remove(key)) return;
            pending.Delete(key);
            Persist(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            pending.DeleteAll();
            Persist(null);
        }
    }

    /// <summary>Every write is durable when it returns; this only tries again at once to write what the disk refused.</summary>
    public void Save()
    {
        lock (gate)
            if (!pending.IsEmpty) Persist(null);
    }

    /// <summary>Changes kept in memory because the disk has not taken them yet.</summary>
    internal int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>
    /// Writes what is pending in one transaction. A refusal (another process holding the lock, a full disk) costs no
    /// wait: the changes stay pending, the first refusal is logged, and the next write or the retry timer tries again.
    /// </summary>
    void Persist(string? key)
    {
        if (backend is null) { pending.Clear(); return; }
        try
        {
            var b = backend;
            b.Batch(() => pending.ApplyTo(b));
            pending.Clear();
            unsaved?.Delete();
        }
        catch (Exception e)
        {
            KeepUnsaved(durable: false);
            StartRetries();
            if (refusing) return;
            refusing = true;
            var what = key is null ? "a change" : $"key '{key}'";
            Log.Error($"PreferenceStore: {what} was not saved to '{backend.FilePath}' ({e.GetType().Name}: {e.Message}); " +
                "it and later changes are kept and written, without a line each, once the file takes writes again");
            return;
        }
        StopRetries();
        if (!refusing) return;
        refusing = false;
        Log.Info($"PreferenceStore: saving to '{backend.FilePath}' works again");
    }

    /// <summary>Writes what is pending beside the file; false when even that fails (logged once while refusing, and at close).</summary>
    bool KeepUnsaved(bool durable)
    {
        if (unsaved is null) return false;
        try
        {
            unsaved.Write(pending, durable);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (durable || !refusing) Log.Error($"PreferenceStore: the changes the file refuses could not be kept in '{unsaved.Path}' either ({e.Message})");
            return false;
        }
    }

    void StartRetries()
    {
        if (retry is not null || RetryInterval is not { } every) return;
        retry = new Timer(_ =>
        {
            lock (gate)
                if (backend is not null && !pending.IsEmpty) Persist(null);
        }, null, every, every);
    }

    void StopRetries()
    {
        retry?.Dispose();
        retry = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            StopRetries();
            if (backend is null) return;
            // A lock held by another process may clear in a moment; closing is worth a short wait, a frame is not.
            var attempts = Math.Max(1, (int)(CloseWait.TotalMilliseconds / 100));
            for (var attempt = 0; attempt < attempts && !pending.IsEmpty; attempt++)
            {
                if (attempt > 0) Thread.Sleep(100);
                Persist(null);
            }
            if (!pending.IsEmpty)
            {
                var count = pending.Count;
                if (KeepUnsaved(durable: true))
                    Log.Warning($"PreferenceStore: '{backend.FilePath}' is still locked; its {count} unsaved change(s) are kept in '{unsaved!.Path}' and merged at the next start");
                else
                    Log.Error($"PreferenceStore: {count} change(s) could not be saved to '{backend.FilePath}' before it was closed");
            }
            StopRetries();
            backend.Dispose();
            backend = null;
        }
    }
}
