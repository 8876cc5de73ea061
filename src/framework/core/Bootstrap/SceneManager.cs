using Kiln;

namespace ZelvoFramework;

/// <summary>Thin wrapper over the engine's scenes of the current world.</summary>
public sealed class SceneManager
{
    static readonly WorldBound<SceneManager> instance = new();
    public static SceneManager Instance => instance.Get(static () => new SceneManager());

    SceneManager() { }

    /// <summary>Loads the scene without a background phase; the engine swaps it in at the end of this frame.</summary>
    public void LoadScene(string name, SceneLoadMode model = SceneLoadMode.Single)
    {
        try { World.Current.Scenes.Load(name, model); }
        catch (ArgumentException e) { Utility.Debug.LogFM("SceneManager.LoadScene.error " + e.Message); }
    }

    /// <summary>Starts loading in the background; null when no scene has that name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, SceneLoadMode model = SceneLoadMode.Single)
    {
        try { return World.Current.Scenes.LoadAsync(name, model); }
        catch (ArgumentException e)
        {
            Utility.Debug.LogFM("SceneManager.LoadSceneAsync.error " + e.Message);
            return null;
        }
    }

    public string GetCurSceneName() => World.Current.Scenes.Active.Name;

    internal static void ResetForTests() => instance.Forget();
}
