using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The framework's persistent component on "GameLoader": starts the framework when created and turns the
/// engine's frame, fixed-step, after-frame, pause and quit hooks into <see cref="FrameworkEvent"/>s.
/// </summary>
public sealed class GameLoader : Component
{
    // Only one loader speaks, so a second "GameLoader" object never raises an event twice.
    static GameLoader? s_speaker;

    bool _isInit;

    protected override void Awake()
    {
        if (!_isInit)
        {
            GI.Init();
            _isInit = true;
        }
        World.KeepAcrossLoads(SceneObject);
        if (!s_speaker.Exists()) s_speaker = this;
    }

    bool Speaks
    {
        get
        {
            if (!s_speaker.Exists()) s_speaker = this;
            return s_speaker == this;
        }
    }

    protected override void Update()
    {
        if (Speaks) FrameworkEvent.RaiseUpdate();
    }

    protected override void FixedUpdate()
    {
        if (Speaks) FrameworkEvent.RaiseFixedUpdate();
    }

    protected override void LateUpdate()
    {
        if (Speaks) FrameworkEvent.RaiseLateUpdate();
    }

    protected override void OnPause(bool paused)
    {
        if (Speaks) FrameworkEvent.RaisePause(paused);
    }

    protected override void OnQuit()
    {
        if (Speaks) FrameworkEvent.RaiseQuit();
    }

    internal static void ResetForTests() => s_speaker = null;
}
