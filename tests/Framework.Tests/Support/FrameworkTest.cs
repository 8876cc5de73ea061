using ZelvoFramework;

namespace Framework.Tests.Support;

/// <summary>
/// Base of tests that touch the framework: a fresh headless world with a fixed 1/60 s clock, forgotten singletons,
/// an in-memory preference store, a temporary persistent-data folder and a log capture.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    protected readonly TempFolder Temp = new();
    protected readonly LogCapture Logs = new();
    protected readonly TestWorld Test;
    protected FixedStepClock Clock => Test.Clock;
    protected World World => Test.World;
    readonly string baseUrl = FrameworkConfig.BaseUrl;
    readonly int httpTimeout = FrameworkConfig.HttpTimeout;
    readonly bool useCamera = FrameworkConfig.UseFMCamera;
    readonly int configKey = FrameworkConfig.ConfigKey;

    protected FrameworkTest(double dt = 1.0 / 60)
    {
        Log.Enabled = true;
        GI.ResetForTests();
        Prefs.Store = null!;
        AppPaths.PersistentDataPath = Temp.Path;
        Test = new TestWorld(dt);
    }

    /// <summary>Steps frames until the condition holds (see <see cref="TestWorld.StepUntil"/>); fails the test if it never does.</summary>
    protected void StepUntil(Func<bool> condition, string what = "the condition") => Test.StepUntil(condition, what);

    public virtual void Dispose()
    {
        Test.Dispose();
        GI.ResetForTests();
        FrameworkConfig.BaseUrl = baseUrl;
        FrameworkConfig.HttpTimeout = httpTimeout;
        FrameworkConfig.UseFMCamera = useCamera;
        FrameworkConfig.ConfigKey = configKey;
        Prefs.Store = null!;
        AppPaths.PersistentDataPath = null!;
        Logs.Dispose();
        Temp.Dispose();
        GC.SuppressFinalize(this);
    }
}
