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
    // While the file refuses writes (read-only, full disk) only the first refusal is logged.
    bool refusing;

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
    /// (no permission, locked by another copy of the game) leaves an in-memory store so play goes on.
    /// </summary>
    public static PreferenceStore Open(string profileDir) => Open(profileDir, fullSync: true);

    internal static PreferenceStore Open(string profileDir, bool fullSync)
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

        for (var attempt = 0; ; attempt++)
        {
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            try
            {
                return new PreferenceStore(SqlitePreferenceBackend.Open(path, values, fullSync), values);
            }
            catch (PreferenceFileCorruptException e) when (attempt == 0)
            {
                var aside = CorruptFileMover.MoveAside(path);
                if (aside is null)
                {
                    Log.Error($"PreferenceStore: '{path}' is unreadable ({e.Message}) and could not be moved aside; values are kept in memory only");
                    return InMemory();
                }
                Log.Warning($"PreferenceStore: '{path}' was unreadable ({e.Message}); moved it to '{aside}' and started fresh");
            }
            catch (Exception e)
            {
                Log.Error($"PreferenceStore: cannot open '{path}' ({e.GetType().Name}: {e.Message}); values are kept in memory only");
                return InMemory();
            }
        }
    }

    /// <summary>The user's data folder for the default profile: (XDG_DATA_HOME or local application data)/Crowdrun/default.</summary>
    public static string DefaultProfileDir()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Crowdrun", "default");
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
            // The session keeps the new value even when the disk refuses it; the log says it was not saved.
            values[key] = value;
            Persist(b => b.Write(key, value), key);
        }
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        lock (gate)
        {
            if (!values.Remove(key)) return;
            Persist(b => b.Delete(key), key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Persist(static b => b.DeleteAll(), null);
        }
    }

    /// <summary>Nothing to do: every write is already durable. Kept for callers that save at checkpoints.</summary>
    public void Save() { }

    void Persist(Action<IPreferenceBackend> write, string? key)
    {
        if (backend is null) return;
        try { write(backend); }
        catch (Exception e)
        {
            if (refusing) return;
            refusing = true;
            var what = key is null ? "clearing all values" : $"key '{key}'";
            Log.Error($"PreferenceStore: {what} was not saved to '{backend.FilePath}' ({e.GetType().Name}: {e.Message}); " +
                "later values are kept for this session only, without a line each, until saving works again");
            return;
        }
        if (!refusing) return;
        refusing = false;
        Log.Info($"PreferenceStore: saving to '{backend.FilePath}' works again");
    }

    public void Dispose()
    {
        lock (gate)
        {
            backend?.Dispose();
            backend = null;
        }
    }
}
