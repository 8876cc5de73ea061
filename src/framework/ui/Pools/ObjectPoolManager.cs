using Kiln;

namespace ZelvoFramework;

/// <summary>Named object pools under one hidden persistent object.</summary>
public sealed class ObjectPoolManager : IObjectPoolManager
{
    public const string HostName = "PoolManager";

    static readonly WorldBound<ObjectPoolManager> instance = new();
    /// <summary>The manager of the calling thread's world; a world that is not the one it was made in gets a fresh one.</summary>
    public static IObjectPoolManager Instance => instance.Get(static () => new ObjectPoolManager());

    readonly Dictionary<string, ObjectPool> dict = new(StringComparer.Ordinal);
    PoolManager? _poolManager;

    ObjectPoolManager()
    {
        Utility.Debug.LogFM("ObjectPoolManager init");
        InitPoolManager();
    }

    /// <summary>The host object of every pool (rebuilt when something destroyed it).</summary>
    public PoolManager Host
    {
        get
        {
            if (!_poolManager.Exists()) InitPoolManager();
            return _poolManager!;
        }
    }

    public void InitPoolManager()
    {
        var o = new SceneObject(HostName);
        _poolManager = o.AddComponent<PoolManager>();
        o.SetActive(false);
    }

    public ObjectPool CreatePool(string poolName, SceneObject template, int maxCacheSize) =>
        CreatePool(poolName, template, null, false, maxCacheSize);

    public ObjectPool CreatePool(string poolName, SceneObject template, Transform? prefParent, bool instantiateInWorldSpace, int maxCacheSize)
    {
        if (GetPool(poolName) is { } existing)
        {
            existing.SetParent(prefParent, instantiateInWorldSpace);
            return existing;
        }
        var o = new SceneObject(poolName);
        o.Transform.SetParent(Host.Transform, false);
        var pool = o.AddComponent<ObjectPool>();
        pool.Init(template, prefParent, instantiateInWorldSpace, maxCacheSize);
        dict[poolName] = pool;
        return pool;
    }

    /// <summary>The pool of that name, or null (also when something destroyed it).</summary>
    public ObjectPool? GetPool(string poolName)
    {
        if (poolName is null || !dict.TryGetValue(poolName, out var pool)) return null;
        if (pool.Exists() && !pool.SceneObject.IsDestroyPending) return pool;
        dict.Remove(poolName);
        return null;
    }

    public void DestroyPool(string poolName)
    {
        if (poolName is null || !dict.Remove(poolName, out var pool)) return;
        if (pool.Exists()) pool.Clear();
    }

    public void DestroyAllPool()
    {
        foreach (var pool in dict.Values)
            if (pool.Exists()) pool.Clear();
        dict.Clear();
    }

    internal static void ResetForTests() => instance.Forget();
}
