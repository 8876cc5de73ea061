/*
 * Runs the SDK's start-up as a chain in which each step calls the next, from Init through sign-in,
 * consent, real name and archive to InitEnd. A step the platform does not ask for passes straight
 * on; otherwise the chain waits for a callback, wrapped by Once so that a repeated answer cannot
 * advance it again. InitSDK has to set _SDK first, because the later steps dereference it. A
 * failed sign-in or refused consent can end the chain early, and InitComplete is then not raised.
 */
using System.Globalization;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The start-up sequence: loader, launch times, platform, online data, consent, real name, archive, end.</summary>
public partial class ZVSDKManager
{
    public const string GameLoaderName = "GameLoader";
    public const string SdkObjectName = "ZelvoSDK";

    /// <summary>Runs the start-up sequence once; a later call only refreshes the launch times.</summary>
    public void Init()
    {
        try
        {
            InitGameLoder();
            var now = SdkClock.LocalNow;
            // The first launch is written only while its key is empty; the last launch is
            // overwritten on every call, from the same clock reading.
            if (string.IsNullOrEmpty(Prefs.GetString(FirstLaunchKey, ""))) Prefs.SetString(FirstLaunchKey, FormatLaunchTime(now));
            Prefs.SetString(LastLaunchKey, FormatLaunchTime(now));
            LaunchGameTime = now;
            // The object itself is the run-once marker; the platform base keeps it across scene
            // loads, so the check still holds after a scene change.
            if (World.Current.Find(SdkObjectName).Exists()) return;

            var go = new SceneObject(SdkObjectName);
            SdkLog.Info("ZVSDKManager.Init version = " + SDKConfig.Version + " GameName:" + SDKConfig.GameName);
            Kiln.Log.Enabled = IsLog();
            InitSDK(go);
        }
        catch (Exception e)
        {
            Kiln.Log.Error($"ZVSDK.ZVSDKManager.Init.error {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>
    /// The loader object is the marker here: while it exists, neither the component nor ServerTime
    /// is set up again.
    /// </summary>
    public void InitGameLoder()
    {
        if (World.Current.Find(GameLoaderName).Exists()) return;
        new SceneObject(GameLoaderName).AddComponent<GameLoader>();
        ServerTime.Init();
    }

    /// <summary>
    /// Each Step logs its own exception, so a failure in resources, platform or archive set-up
    /// still reaches InitOnlineData.
    /// </summary>
    public void InitSDK(SceneObject go)
    {
        Step("Resources", () => SdkPanelTemplates.EnsureRegistered(go.World.Resources));
        ZVSDKBase sdk = go.AddComponent<ZVAndroid>();
        if (SDKConfig.AddEditorComponent)
        {
            SceneObject.Destroy(sdk);
            sdk = go.AddComponent<ZVEditor>();
        }
        _SDK = sdk;
        // Has to precede the sign-in: the base Init loads or makes the uuid that GetHttpHeader
        // sends.
        Step("InitSDK", sdk.Init);
        Step("ArchivesManager.Init", ArchivesManager.Instance.Init);
        InitOnlineData();
    }

    public void InitOnlineData()
    {
        var sdk = _SDK!;
        if (!sdk.IsUseOnlineData())
        {
            InitPrivacy();
            return;
        }
        var next = Once(InitPrivacy);
        // Without data the chain goes on to consent if the platform permits it; otherwise it stops
        // here and subscribers get the message.
        var fail = Once<string>(m =>
        {
            if (sdk.IsEnterGameNoData())
            {
                InitPrivacy();
                return;
            }
            SdkLog.Info("InitOnlineData.fail " + m);
            SDKEvent.Raise(SDKEvent.GetOnlineDataFail, m, nameof(SDKEvent.GetOnlineDataFail));
        });
        // An exception thrown by the call itself is treated as a failed sign-in.
        try { sdk.GetOnLineData(next, fail); }
        catch (Exception e)
        {
            Kiln.Log.Error($"ZVSDK.InitOnlineData.error {e.GetType().Name}: {e.Message}");
            fail(e.Message);
        }
    }

    public void InitPrivacy()
    {
        if (!_SDK!.IsPrivacy())
        {
            InitRealName();
            return;
        }
        ShowPrivacy(Once<bool>(agreed =>
        {
            if (agreed) InitRealName();
            else _SDK.QuitGame();
        }));
    }

    /// <summary>
    /// The dialog's result is not examined: closing it in any way moves on to the archive.
    /// </summary>
    public void InitRealName()
    {
        if (!_SDK!.IsRealName())
        {
            InitArchive();
            return;
        }
        ShowRealName(Once(InitArchive));
    }

    public void InitArchive()
    {
        if (!_SDK!.IsArchive())
        {
            InitEnd();
            return;
        }
        // The status is ignored, so a failed fetch still reaches InitEnd; an exception reports
        // FAIL through the same guarded callback.
        var next = Once<ZelvoSDKGetArchivesStatue>(_ => InitEnd());
        try
        {
            ArchivesManager.Instance.GetOnlineData((status, text) =>
            {
                SdkLog.Info("InitArchive." + status + " " + text);
                next(status);
            });
        }
        catch (Exception e)
        {
            Kiln.Log.Error($"ZVSDK.InitArchive.error {e.GetType().Name}: {e.Message}");
            next(ZelvoSDKGetArchivesStatue.FAIL);
        }
    }

    public void InitEnd()
    {
        SDKEvent.Raise(SDKEvent.InitComplete, nameof(SDKEvent.InitComplete));
        var store = StoragerManager.Instance;
        // Holds the count before this start: a first start logs 0 and stores 1.
        var times = store.GetInt(StoragerManager.zv_login_times, 0);
        store.SetInt(StoragerManager.zv_login_times, times + 1);
        // A sign-in that answers before the clock does must not count the day on the device's calendar while
        // the other starts count it on the server's: the day waits for the first time reply (at most its time-out).
        ServerTime.Instance.WhenAnswered(CountDay);
        SdkLog.Info("ZVSDKManager.InitEnd.times " + times);
        Step("TidewellBI", () =>
        {
            // The tracker sends only where a signing key is set (the local server's, or a deployment's).
            if (string.IsNullOrEmpty(TidewellBI.Instance.APPKey)) return;
            TidewellBI.Instance.Init();
            TidewellBI.Instance.TrackLogin(World.Current.Device.Language, -1, -1);
        });
        ShowAutoInters();
    }

    /// <summary>
    /// Counts distinct login days, not consecutive ones: two starts on one day add 1 in total, and
    /// a start after a week's gap also adds 1. With no stored date lastDay is null, which differs
    /// from today, so the first start counts.
    /// </summary>
    void CountDay()
    {
        var store = StoragerManager.Instance;
        var lastDay = store.HasKey(StoragerManager.zv_cur_login_date) ? store.GetString(StoragerManager.zv_cur_login_date, "") : null;
        var days = store.GetInt(StoragerManager.zv_login_days, 0);
        var today = Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (lastDay == today) return;
        store.SetInt(StoragerManager.zv_login_days, days + 1);
        store.SetString(StoragerManager.zv_cur_login_date, today);
    }

    /// <summary>
    /// Schedules the interstitial configured for game start, with separate switch and delay for new
    /// and returning players; no configuration or a switch of 0 means none.
    /// </summary>
    public void ShowAutoInters()
    {
        var spot = _SDK?.GetGameConfig()?.gameStartSpot;
        if (spot is null) return;
        int open, seconds;
        if (IsNewUserUUID()) (open, seconds) = (spot.newOpen, spot.newTime);
        else (open, seconds) = (spot.oldOpen, spot.oldTime);
        if (open == 0) return;
        var sdk = _SDK!;
        // Calls the platform directly, so the facade's IntersGate and its intersTime counter are
        // not involved.
        GI.GRoutine.Delay(seconds, () => sdk.ShowInters(null, ""));
    }

    static void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.ZVSDKManager.{name}.error {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    // The sequence moves on once per step, whatever a platform or a dialog calls back twice.
    static Action Once(Action next)
    {
        // Each wrapper has its own flag, set before next runs, so a call from inside next, or
        // after next threw, is ignored.
        var done = false;
        return () =>
        {
            if (done) return;
            done = true;
            next();
        };
    }

    static Action<T> Once<T>(Action<T> next)
    {
        var done = false;
        return value =>
        {
            if (done) return;
            done = true;
            next(value);
        };
    }
}
