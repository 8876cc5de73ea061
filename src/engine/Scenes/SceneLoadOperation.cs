namespace Kiln;

/// <summary>
/// A scene loading in the background. Progress climbs to 0.9 and holds there while
/// <see cref="AllowSceneActivation"/> is false; once allowed, the scene is built and it reaches 1.
/// </summary>
public sealed class SceneLoadOperation : IAsyncWait
{
    internal SceneLoadOperation(SceneDefinition definition, int index, SceneLoadMode mode, int framesToLoad)
    {
        Definition = definition;
        Index = index;
        Mode = mode;
        FramesToLoad = Math.Max(1, framesToLoad);
    }

    internal SceneDefinition Definition { get; }
    internal int Index { get; }
    internal SceneLoadMode Mode { get; }
    internal int FramesToLoad { get; }
    internal int framesLoaded;

    public bool AllowSceneActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete(Scene scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
