namespace ZelvoFramework;

/// <summary>Named object pools under one hidden persistent object. Only its start-up is here so far.</summary>
public sealed class ObjectPoolManager : IObjectPoolManager
{
    static IObjectPoolManager? instance;
    public static IObjectPoolManager Instance => instance ??= new ObjectPoolManager();

    ObjectPoolManager() => Utility.Debug.LogFM("ObjectPoolManager init");

    internal static void ResetForTests() => instance = null;
}
