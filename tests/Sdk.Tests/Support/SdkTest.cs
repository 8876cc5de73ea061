using Crowdrun.DevServer;
using ZelvoFramework;

namespace Sdk.Tests.Support;

/// <summary>
/// Base of the SDK tests: a headless world with a 1/60 s clock, a private preference store that survives
/// <see cref="Restart"/> (a new start of the application), the SDK's and the framework's statics reset, no native
/// side, the framework pointed at the local server, and a log capture.
/// </summary>
[Collection(SdkCollection.Name)]
public abstract class SdkTest : IDisposable
{
    protected readonly TempFolder Temp = new();
    protected readonly LogCapture Logs = new();
    protected readonly PreferenceStore Store = PreferenceStore.InMemory();
    protected readonly DevServer Server;
    readonly IDisposable prefsScope;
    readonly string baseUrl = FrameworkConfig.BaseUrl;
    readonly string dataUrl = FrameworkConfig.DataUrl;
    readonly int httpTimeout = FrameworkConfig.HttpTimeout;
    readonly System.Numerics.Vector2 resolution = FrameworkConfig.ReferenceResolution;

    protected TestWorld Test { get; private set; }
    protected FixedStepClock Clock => Test.Clock;
    protected World World => Test.World;

    protected SdkTest(ServerFixture fixture)
    {
        Server = fixture.Fresh();
        prefsScope = Prefs.UseOnThisThread(Store);
        ResetStatics();
        FrameworkConfig.BaseUrl = Server.BaseUrl;
        FrameworkConfig.DataUrl = Server.DataUrl;
        AppPaths.PersistentDataPath = Temp.Path;
        Test = new TestWorld();
        NativeBridge.Use(AbsentNativeBridge.Instance, World);
    }

    static void ResetStatics()
    {
        Log.Enabled = true;
        GI.ResetForTests();
        SDKConfig.ResetForTests();
        SDKEvent.ResetForTests();
        ZVEditorConfig.ResetForTests();
        StoragerManager.ResetForTests();
        ZVSDKManager.ResetForTests();
        SdkClock.Use(null);
    }

    /// <summary>Ends this run of the application and starts a new one on the same stored values.</summary>
    protected void Restart()
    {
        Test.Dispose();
        SDKEvent.ResetForTests();
        Test = new TestWorld();
        NativeBridge.Use(NativeBridge.Current, World);
    }

    /// <summary>Steps frames until the condition holds (see <see cref="TestWorld.StepUntil"/>); fails the test if it never does.</summary>
    protected void StepUntil(Func<bool> condition, string what = "the condition") => Test.StepUntil(condition, what);

    /// <summary>Claims the daily gift that the first start of a day lays over the menu, as a player does before
    /// reaching the menu's buttons.</summary>
    protected void ClaimDailyGift()
    {
        var gift = World.FindComponent<Crowdrun.Content.GiftCard>()!;
        StepUntil(() => gift.Offered is not null, "the daily gift card");
        Test.Click(gift.claim!);
        StepUntil(() => gift.Offered is null, "the gift card put away");
    }

    /// <summary>Steps a little longer so that a late second callback would show.</summary>
    protected void Settle(int frames = 15) => Test.Settle(frames);

    public virtual void Dispose()
    {
        Test.Dispose();
        ResetStatics();
        NativeBridge.Use(AbsentNativeBridge.Instance);
        FrameworkConfig.BaseUrl = baseUrl;
        FrameworkConfig.DataUrl = dataUrl;
        FrameworkConfig.HttpTimeout = httpTimeout;
        FrameworkConfig.ReferenceResolution = resolution;
        AppPaths.PersistentDataPath = null!;
        prefsScope.Dispose();
        Store.Dispose();
        Logs.Dispose();
        Temp.Dispose();
        GC.SuppressFinalize(this);
    }
}
