using System.Security.Cryptography;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// The platform implementation's base, a component on the persistent "ZelvoSDK" object: the player's identity,
/// the sign-in and its online configuration, the configuration questions of start-up and the request headers.
/// Platforms replace the virtual operations they provide.
/// </summary>
public abstract partial class ZVSDKBase : Component
{
    public const string UuidKey = "zelvo_sdk_openid_uuid";
    public const string UserTagKey = "zv_userTag";
    public const string CanLevelTrackKey = "CanLevelTrack";
    const string UuidPool = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    /// <summary>A user tag longer than this is not kept.</summary>
    public const int MaxUserTagLength = 256;

    public Action<bool>? InterstitialCallback;
    public Action? RewardAdSuc;
    public Action? RewardAdFail;
    public Action<LoginData>? LoginSuc;
    public Action<string>? LoginFail;
    public bool IsRewardSuc;

    protected string _uuid = "";
    protected LoginData? _loginData;
    protected readonly int[] _ages = [0, 8, 12, 16];
    protected bool _isOpenVibrate;
    protected int _curLevel = 1;
    protected long _lastSpotTime;
    protected int _pauseSpotCount = -1;
    protected int _finishSpotCount = -1;
    protected int _spotCount;
    protected bool _isNewUser = true;

    /// <summary>Creation hook: the owning object survives scene changes.</summary>
    protected override void Awake() => World.KeepAcrossLoads(SceneObject);

    public virtual void Init()
    {
        var stored = Prefs.GetInt(StoragerManager.switchVibrateKey, 0);
        _isOpenVibrate = stored == 0;
        CreateUID();
    }

    // ---- identity ------------------------------------------------------------------------------

    public virtual string GetUMID() => ZVEditorConfig.UMID;
    public virtual int GetGameVersion() => ZVEditorConfig.GameVersion;
    public virtual string GetPlatformString() => ZVEditorConfig.PlatformString;
    public virtual string GetPlatform() => ZVEditorConfig.Platform;
    public virtual int GetRuntimePlatform() => 11;
    public virtual string GetUUID() => _uuid;
    /// <summary>The platform's device identifier.</summary>
    public virtual string GetOpenId() => DeviceOpenId();

    /// <summary>Reads the stored device identifier, or makes one (32 characters from a cryptographic source) on the first start.</summary>
    public void CreateUID()
    {
        _uuid = Prefs.GetString(UuidKey, "");
        if (_uuid.Length > 0 && HasControl(_uuid))
        {
            // A damaged stored identifier could never be sent as a header: start a new one.
            Kiln.Log.Warning("ZVSDK.ZVSDKBase.CreateUID stored identifier has control characters; making a new one");
            _uuid = "";
        }
        if (_uuid.Length == 0)
        {
            _isNewUser = true;
            _uuid = NewIdentifier();
            Prefs.SetString(UuidKey, _uuid);
        }
        else _isNewUser = false;
    }

    /// <summary>32 characters, each uniform over the 62 digits and letters.</summary>
    public static string NewIdentifier() => RandomNumberGenerator.GetString(UuidPool, 32);

    public bool IsNewUserUUID() => _isNewUser;

    /// <summary>The headers of every request to the publisher's servers, in this order.</summary>
    public Dictionary<string, string> GetHttpHeader() => new()
    {
        ["Content-Type"] = "application/json",
        ["channel"] = GetPlatformString() ?? "",
        ["platform"] = GetPlatform() ?? "",
        ["umid"] = GetUMID() ?? "",
        ["uuid"] = GetUUID() ?? "",
        ["device"] = "",
        ["openid"] = GetOpenId() ?? "",
        ["userTag"] = StoredUserTag(),
    };

    /// <summary>The stored user tag; one that could not be a header value (a damaged store) counts as absent.</summary>
    static string StoredUserTag()
    {
        var tag = Prefs.GetString(UserTagKey, "");
        if (!HasControl(tag)) return tag;
        Kiln.Log.Warning("ZVSDK.ZVSDKBase.GetHttpHeader stored userTag has control characters; sending none");
        return "";
    }

    internal static bool HasControl(string? text)
    {
        if (text is null) return false;
        foreach (var c in text)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return true;
        return false;
    }

    /// <summary>A stable identifier of this machine for the platform's open id (the engine's device identifier).</summary>
    protected static string DeviceOpenId() => World.CurrentOrNull?.Device.DeviceUniqueIdentifier ?? "";

    // ---- vibration -----------------------------------------------------------------------------

    public bool IsOpenVibrate
    {
        get => _isOpenVibrate;
        set
        {
            _isOpenVibrate = value;
            Prefs.SetInt(StoragerManager.switchVibrateKey, value ? 0 : 1);
        }
    }

    public virtual void VibrateShort()
    {
        if (!_isOpenVibrate) SdkLog.Info("isOpenVibrate = " + _isOpenVibrate);
    }

    public virtual void VibrateLong()
    {
        if (!_isOpenVibrate) SdkLog.Info("isOpenVibrate = " + _isOpenVibrate);
    }

    // ---- small platform services ---------------------------------------------------------------

    public virtual void StartRecord(Action? success, Action? failure) => SdkLog.Info("SDK.StartRecord");
    public virtual void StopRecord(Action? success, Action? failure) => SdkLog.Info("SDK.StopRecord");
    public virtual void ShareRecord(Action? success, Action<string>? failure, Action? cancel) => SdkLog.Info("SDK.ShareRecord");
    public virtual void OpenCustomerServicePage(Action<bool>? callback) => SdkLog.Info("SDK.OpenCustomerServicePage");
    /// <summary>Ends the application (on the desktop: the frame loop stops after this frame); a second call does nothing more.</summary>
    public virtual void QuitGame()
    {
        var world = World.CurrentOrNull;
        if (world is null || world.QuitRequested) return;
        SdkLog.Info("SDK.QuitGame");
        world.Quit();
    }
    public virtual string GetTopOnId() => "";
    public virtual string GetTopOnKey() => "";
    public virtual string GetTopOnBannerId() => "";
    public virtual string GetTopOnInterId() => "";
    public virtual string GetTopOnRewardId() => "";
    public virtual void Share(string location, Action<bool>? callback) => SdkLog.Info("ZVSDKBase.Share.location: " + location);
    public virtual void Invite(Action<bool>? callback) => SdkLog.Info("ZVSDKBase.Invite ");
    public virtual void QueryInviteData(Action<List<InviteDataList>>? callback) => SdkLog.Info("ZVSDKBase.QueryInviteData");
    public virtual void GetUserInfo(Action<UserInfo>? success, Action<int, string>? failure) => SdkLog.Info("SDK.GetUserInfo");
    public virtual ZVFileBase GetFile() => new();
    public virtual void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure) => SdkLog.Info("SDK.SaveImageToAlbum");
    public virtual string GetIntersTypeChannel() => "wx";
    public virtual int GetModelLevel() => 0;

    /// <summary>Runs a caller's callback; one that throws is logged, never passed on to the SDK's own flow.</summary>
    protected static void Call(Action? callback, string what)
    {
        try { callback?.Invoke(); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.{what}.callback.error {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    protected static void Call<T>(Action<T>? callback, T value, string what)
    {
        try { callback?.Invoke(value); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.{what}.callback.error {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
