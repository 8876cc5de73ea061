namespace ZelvoSDK;

/// <summary>
/// The cloud archive. Only what the key store and the start-up sequence need is here so far: the pool of
/// values written since the last upload, and a start-up download that reports "nothing to restore".
/// </summary>
public sealed class ArchivesManager
{
    static ArchivesManager? instance;
    public static ArchivesManager Instance => instance ??= new ArchivesManager();

    readonly Dictionary<string, object> pool = new(StringComparer.Ordinal);

    ArchivesManager() { }

    /// <summary>Values waiting for the next upload, by stored key.</summary>
    public IReadOnlyDictionary<string, object> PendingPool => pool;

    public void Init() => SdkLog.Info("ArchivesManager.Init");

    /// <summary>The start-up download; the callback gets the status (0 = nothing restored).</summary>
    public void GetOnlineData(Action<int>? callback)
    {
        SdkLog.Info("ArchivesManager.GetOnlineData.IsArchive = false");
        callback?.Invoke(0);
    }

    public void SetString(string key, string val) => pool[key] = val;
    public void SetInt(string key, int val) => pool[key] = val;
    public void SetFloat(string key, float val) => pool[key] = val;
    public void DeleteKey(string key) => pool.Remove(key);

    internal static void Forget() => instance = null;
}
