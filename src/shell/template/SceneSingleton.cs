using Kiln;

namespace Ostrand;

/// <summary>One instance of a component: the first claims the static, a later one destroys its own object.</summary>
public static class SceneSingleton
{
    /// <summary>True when <paramref name="self"/> is (now) the instance.</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance.Exists() && instance != self)
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        return true;
    }

    public static void Release<T>(ref T? instance, T self) where T : Component
    {
        if (instance == self) instance = null;
    }
}
