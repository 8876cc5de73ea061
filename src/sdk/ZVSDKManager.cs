using System.Globalization;
using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The SDK's facade, reached as <see cref="Instance"/> (or <see cref="ZV.API"/>): starts the SDK, chooses the
/// platform implementation and forwards the game's requests to it.
/// </summary>
public partial class ZVSDKManager
{
    public const string FirstLaunchKey = "FirstLaunchGameTime";
    public const string LastLaunchKey = "LastLaunchGameTime";
    public const string BuildParameterResource = "BuildParameter";

    // Bound to the world that runs it: when that world goes, or another world asks, the SDK starts afresh there.
    static readonly WorldBound<ZVSDKManager> instance = new(ForgetWorld);
    public static ZVSDKManager Instance => instance.Get(static () => new ZVSDKManager());

    public DateTime StartShowRewardAdTime;
    public DateTime LaunchGameTime;
    public ZVSDKBase? _SDK;
    public ZVFileBase? _File;
    public int _showBanner;
    public BuildParameter? _buildParameter;

    // A framework that lets go of its world takes the SDK's hold on that world with it (a new world starts afresh).
    static ZVSDKManager() => ZelvoFramework.GI.Released += ForgetWorld;

    internal static void ResetForTests() => ForgetWorld();

    static void ForgetWorld()
    {
        instance.Forget();
        ServerTime.Forget();
        AndroidUtil.Forget();
        AndroidSaveToAlbum.Forget();
        iOSUtil.Forget();
        ArchivesManager.Forget();
        DataAnalytics.Forget();
        TidewellBI.Forget();
        RankManager.Forget();
        GravityEngine.Forget();
        SubscribeManager.Forget();
    }

    protected ZVSDKManager()
    {
        StartShowRewardAdTime = LaunchGameTime = SdkClock.LocalNow;
        _ = StoragerManager.Instance;
        _ = ArchivesManager.Instance;
    }

    public ZVSDKBase? GetSDK() => _SDK;

    public ZVFileBase GetFile() => _File ??= _SDK?.GetFile() ?? new ZVFileBase();

    /// <summary>The packaged build parameters; null (tried again next time) when the build has none or they do not parse.</summary>
    public BuildParameter? GetBuildParameter()
    {
        if (_buildParameter is not null) return _buildParameter;
        var text = World.CurrentOrNull?.Resources.Load<TextAsset>(BuildParameterResource)?.Text;
        if (text is null) return null;
        if (SdkJson.TryParse<BuildParameter>(text, out var parsed, out var error))
            return _buildParameter = parsed;
        SdkLog.Info("GetBuildParameter.error " + error);
        return null;
    }

    public bool IsLog() => GetBuildParameter() is { } p ? p.isLog == 1 : SDKConfig.IsLog;

    public bool IsAbroad() => GetBuildParameter() is { } p ? p.abroad == 1 : SDKConfig.IsAbroad;

    public DateTime Now() => ServerTime.Instance.Now();

    public void SetLevel(int level, string model)
    {
        Prefs.SetInt(StoragerManager.zv_cur_level, level);
        Prefs.SetString(StoragerManager.zv_cur_level_model, model ?? "");
    }

    public int GetCurLevel() => Prefs.GetInt(StoragerManager.zv_cur_level, 1);

    public string GetLevelModel() => Prefs.GetString(StoragerManager.zv_cur_level_model, "");

    /// <summary>Now minus the first start; zero when that was never stored or cannot be read.</summary>
    public TimeSpan GetTimeFromFirstLaunchToNow()
    {
        var first = Prefs.GetString(FirstLaunchKey, "");
        if (first.Length == 0) return TimeSpan.Zero;
        if (TryParseLaunchTime(first, out var time)) return SdkClock.LocalNow - time;
        SdkLog.Info("GetTimeFromFirstLaunchToNow.unreadable " + first);
        return TimeSpan.Zero;
    }

    public bool IsNewUser()
    {
        var rule = _SDK?.GetGameConfig()?.user_ad_rule;
        if (rule is null) return false;
        return GetTimeFromFirstLaunchToNow().TotalHours < rule.new_user_ad_time;
    }

    public bool IsNewUserUUID() => _SDK is null || _SDK.IsNewUserUUID();

    public void SaveImageToAlbum(Picture? image, Action? success, Action<string>? failure)
    {
        if (image is null)
        {
            try { failure?.Invoke("texture is null"); }
            catch (Exception e) { Kiln.Log.Error("ZVSDK.SaveImageToAlbum.callback.error " + e.Message); }
            return;
        }
        _SDK?.SaveImageToAlbum(image, success, failure);
    }

    // The launch times are written and read in one fixed format, whatever the machine's culture.
    internal static string FormatLaunchTime(DateTime time) => time.ToString(CultureInfo.InvariantCulture);

    internal static bool TryParseLaunchTime(string text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

}
