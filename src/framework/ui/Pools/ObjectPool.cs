using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Reuses copies of one template: <see cref="Acquire()"/> hands out the most recently released copy or a new one,
/// <see cref="Release"/> parks a copy under the pool (hidden, since the pools' host is inactive) up to
/// <see cref="maxCacheSize"/> and destroys the rest.
/// </summary>
public sealed class ObjectPool : Component
{
    public SceneObject? templateObject;
    public Transform? prefParent;
    public bool instantiateInWorldSpace;
    public int maxCacheSize;
    public readonly Stack<SceneObject> pool = new();

    public int CachedCount => pool.Count;

    public void Init(SceneObject template, Transform? parent, bool worldSpace, int maxSize)
    {
        templateObject = template;
        prefParent = parent;
        instantiateInWorldSpace = worldSpace;
        maxCacheSize = maxSize;
        template.Transform.SetParent(Transform, false);
    }

    public SceneObject? Acquire() => Acquire(prefParent, instantiateInWorldSpace);

    /// <summary>The most recently released live object, else a new copy of the template, moved under <paramref name="parent"/>.</summary>
    public SceneObject? Acquire(Transform? parent, bool worldSpace)
    {
        SceneObject? o = null;
        while (pool.Count > 0 && o is null)
        {
            var candidate = pool.Pop();
            // Something else may have destroyed a parked object; it is skipped.
            if (candidate.Exists() && !candidate.IsDestroyPending) o = candidate;
        }
        if (o is null)
        {
            if (!templateObject.Exists())
            {
                Utility.Debug.LogFM("ObjectPool.Acquire.error template not exit " + Name);
                return null;
            }
            o = SceneObject.Clone(templateObject!, Transform);
        }
        o.Transform.SetParent(parent is not null && !parent.IsDestroyed ? parent : null, worldSpace);
        return o;
    }

    /// <summary>Parks the object for reuse, or destroys it when the cache is full. An object already parked is not stored twice.</summary>
    public void Release(SceneObject? obj)
    {
        if (!obj.Exists() || obj!.IsDestroyPending) return;
        if (pool.Contains(obj)) return;
        if (pool.Count < maxCacheSize)
        {
            obj.Transform.SetParent(Transform, false);
            pool.Push(obj);
        }
        else SceneObject.Destroy(obj);
    }

    public void SetParent(Transform? parent, bool worldSpace)
    {
        prefParent = parent;
        instantiateInWorldSpace = worldSpace;
    }

    /// <summary>Destroys the pool's object with its template and parked objects.</summary>
    public void Clear()
    {
        pool.Clear();
        if (!IsDestroyed) SceneObject.Destroy(SceneObject);
    }
}
