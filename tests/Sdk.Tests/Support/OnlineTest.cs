using Crowdrun.DevServer;

namespace Sdk.Tests.Support;

/// <summary>
/// An SDK test that starts the SDK on the editor platform, signed in against the local server, with no panels;
/// the cloud archive is on. <see cref="StartAs"/> switches to another profile (its own stored values).
/// </summary>
public abstract class OnlineTest : SdkTest
{
    protected int Completes;
    readonly List<IDisposable> scopes = [];

    protected OnlineTest(ServerFixture fixture) : base(fixture)
    {
        Server.Config.SetField("isprotocol", 1);
        Server.Config.SetField("isVerified", false);
        ZVEditorConfig.IsArchive = true;
    }

    /// <summary>Starts the SDK and steps until its start-up chain has ended.</summary>
    protected void StartSdk()
    {
        SDKConfig.AddEditorComponent = true;
        Completes = 0;
        SDKEvent.InitComplete += () => Completes++;
        ZVSDKManager.Instance.Init();
        // The day count lands in the archive pool once the server's clock answered; wait for it so uploads see it.
        StepUntil(() => Completes > 0 && (ServerTime.Instance.IsAnswered || !SDKConfig.UseServerTime), "the end of start-up and the server's time");
    }

    /// <summary>A new start of the application on another device (a fresh store), same player.</summary>
    protected PreferenceStore StartAs()
    {
        var store = PreferenceStore.InMemory();
        Restart();
        ZVSDKManager.ResetForTests();
        StoragerManager.ResetForTests();
        scopes.Add(store);
        scopes.Add(Prefs.UseOnThisThread(store));
        return store;
    }

    /// <summary>Ends this run without a quit notice (the process dies) and starts again on the same values.</summary>
    protected void Kill()
    {
        Restart();
        ZVSDKManager.ResetForTests();
    }

    /// <summary>Steps frames until no upload is in flight any more.</summary>
    protected void UntilUploadEnds() => StepUntil(() => !ZV.Archives.Uploading, "the end of the upload");

    /// <summary>The stored archive of the editor player, key to entry text.</summary>
    protected Dictionary<string, string> ServerArchive()
    {
        var a = ArchiveRoutes.Read(Server, ZVEditorConfig.UMID, ZVEditorConfig.OpenId);
        return a is null ? [] : a.Value.Document.ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
    }

    public override void Dispose()
    {
        for (var i = scopes.Count - 1; i >= 0; i--) scopes[i].Dispose();
        base.Dispose();
    }
}
