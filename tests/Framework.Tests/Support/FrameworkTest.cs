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
    protected readonly FixedStepClock Clock;
    protected readonly World World;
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
        Clock = new FixedStepClock(dt);
        World = new World(Clock);
    }

    /// <summary>Steps frames until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 2000, string what = "condition")
    {
        Assert.True(World.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");
    }

    /// <summary>Steps frames until the condition holds or the real time passes (for work done by sockets).</summary>
    protected void StepUntilReal(Func<bool> condition, double seconds = 10, string what = "condition")
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, $"{what} did not happen within {seconds} s");
            World.Step();
            Thread.Sleep(1);
        }
    }

    public virtual void Dispose()
    {
        World.Dispose();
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
