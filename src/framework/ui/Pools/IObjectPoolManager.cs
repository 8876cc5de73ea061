/*
 * Gives callers pools by name alone: CreatePool under a name still in use returns the existing
 * pool, keeping its first template and size.
 */
using Kiln;

namespace ZelvoFramework;

/// <summary>Named object pools.</summary>
public interface IObjectPoolManager
{
    void InitPoolManager();
    ObjectPool CreatePool(string poolName, SceneObject template, int maxCacheSize);
    ObjectPool CreatePool(string poolName, SceneObject template, Transform? prefParent, bool instantiateInWorldSpace, int maxCacheSize);
    ObjectPool? GetPool(string poolName);
    void DestroyPool(string poolName);
    void DestroyAllPool();
}
