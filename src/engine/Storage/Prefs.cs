namespace Kiln;

/// <summary>
/// The process-wide preference store, so gameplay code can write <c>Prefs.GetInt("COINS")</c>.
/// Until the host sets <see cref="Store"/> it is an in-memory store: headless code never touches the disk by accident.
/// </summary>
public static class Prefs
{
    static readonly object gate = new();
    static PreferenceStore? store;
    [ThreadStatic] static PreferenceStore? threadStore;

    /// <summary>
    /// The store in use: this thread's store from <see cref="UseOnThisThread"/> when there is one, else the process
    /// store. Setting null goes back to a fresh in-memory store. The caller owns what it sets.
    /// </summary>
    public static PreferenceStore Store
    {
        get
        {
            if (threadStore is { } own) return own;
            // Read without the lock once set: a squad of thousands reads it once a runner.
            if (Volatile.Read(ref store) is { } set) return set;
            lock (gate) return store ??= PreferenceStore.InMemory();
        }
        set { lock (gate) Volatile.Write(ref store, value); }
    }

    /// <summary>
    /// Routes this thread's calls to <paramref name="local"/> until the returned scope is disposed, so headless worlds
    /// running side by side (one per thread, like <see cref="World.Current"/>) keep their values apart.
    /// </summary>
    public static IDisposable UseOnThisThread(PreferenceStore local)
    {
        var previous = threadStore;
        threadStore = local;
        return new Scope(previous);
    }

    sealed class Scope(PreferenceStore? previous) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            threadStore = previous;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
