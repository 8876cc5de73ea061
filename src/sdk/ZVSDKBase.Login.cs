using System.Globalization;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

public abstract partial class ZVSDKBase
{
    public const string LoginPathStart = "mini/login/login?dataVersion=0&gameVersion=";

    public GameConfig? GetGameConfig() => _loginData?.gameConfig;
    public LoginData? GetLoginData() => _loginData;
    public void SetLoginData(LoginData? data) => _loginData = data;
    public ClassAscribeto? GetAscribeto() => _loginData?.gameConfig?.ascribeto;

    public virtual bool IsUseOnlineData() => ZVEditorConfig.NeedOnlineData;
    public virtual bool IsEnterGameNoData() => ZVEditorConfig.IsEnterGameNoData;
    public virtual bool IsArchive() => false;

    /// <summary>False once consent was given; otherwise asked when the configuration exists and does not waive it.</summary>
    public virtual bool IsPrivacy()
    {
        if (StoragerManager.Instance.GetInt(StoragerManager.zv_isPrivacy, 0) == 1) return false;
        var config = GetGameConfig();
        return config is not null && config.isprotocol != 1;
    }

    public virtual bool IsRealName()
    {
        if (StoragerManager.Instance.GetInt(StoragerManager.zv_isVerified, 0) == 1) return false;
        return GetGameConfig()?.isVerified ?? false;
    }

    /// <summary>The age rating: 0, 8 or 12 for a configured index 0 to 2, else 16.</summary>
    public virtual int GetAge()
    {
        var config = GetGameConfig();
        if (config is not null && config.AgeAppropriate is >= 0 and <= 2) return _ages[config.AgeAppropriate];
        return _ages[^1];
    }

    public virtual bool LevelTrack() => GetGameConfig()?.trackNum == "100";

    /// <summary>Decides once per install whether this player tracks levels (with the configured percentage).</summary>
    public void SetCanLevelTrack()
    {
        if (Prefs.HasKey(CanLevelTrackKey)) return;
        var track = GetGameConfig()?.trackNum;
        var percent = 0;
        if (!string.IsNullOrEmpty(track) && !int.TryParse(track.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out percent))
        {
            SdkLog.Info("SetCanLevelTrack.trackNum is not a number: " + track);
            percent = 0;
        }
        var can = percent > 0 && Utility.Random.PassedProbability(percent);
        Prefs.SetInt(CanLevelTrackKey, can ? 1 : 0);
    }

    /// <summary>Hook run when the online data has arrived; platforms call the success callback here.</summary>
    public virtual void GetOnLineDataSuc(Action? success, Action<string>? failure) => SdkLog.Info("SDK.GetOnLineDataSuc");

    /// <summary>Hook after each sign-in attempt.</summary>
    public virtual void GetOnLineDataComplete(bool success) => SdkLog.Info("SDK.GetOnLineDataComplete");

    /// <summary>Signs in with the publisher's API server; exactly one of the callbacks runs.</summary>
    public virtual void GetOnLineData(Action? success, Action<string>? failure)
    {
        var path = LoginPathStart + GetGameVersion().ToString(CultureInfo.InvariantCulture) + "&newArchiveVersion=1";
        GI.Http.Get1(path, reply => OnLoginReply(reply, success, failure), error =>
        {
            Call(failure, error ?? "", "GetOnLineData");
            GetOnLineDataComplete(false);
        }, GetHttpHeader(), 1, 0);
    }

    /// <summary>
    /// Parses the reply inside the guard and calls back outside it, so an exception of the success path is
    /// logged and never turns into a call of the failure path as well.
    /// </summary>
    protected void OnLoginReply(string reply, Action? success, Action<string>? failure)
    {
        var parsed = ParseLogin(reply, out var parseError);
        if (parseError is not null)
        {
            SdkLog.Info("GetOnLineData" + parseError);
            Call(failure, parseError, "GetOnLineData");
            GetOnLineDataComplete(false);
            return;
        }
        // A success without data carries no configuration: it is a failed sign-in.
        if (parsed is null || parsed.code != 200 || parsed.data is null)
        {
            Call(failure, reply ?? "", "GetOnLineData");
            GetOnLineDataComplete(false);
            return;
        }

        var data = parsed.data;
        _loginData = data;
        KeepUserTag(data.userTag);
        try { GetOnLineDataSuc(success, failure); }
        catch (Exception e) { Kiln.Log.Error($"ZVSDK.GetOnLineDataSuc.error {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        GetOnLineDataComplete(true);
        SDKEvent.Raise(SDKEvent.GetOnlineDataSuc, data, nameof(SDKEvent.GetOnlineDataSuc));
    }

    /// <summary>The sign-in reply; on a parse exception null and its message (the caller logs and fails).</summary>
    protected static LoginRepon? ParseLogin(string? text, out string? error)
    {
        error = null;
        try { return SdkJson.Parse<LoginRepon>(text); }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Stores the server's tag once; a tag that could not be sent as a header is never stored.</summary>
    protected static void KeepUserTag(string? tag)
    {
        if (tag is null || Prefs.GetString(UserTagKey, "").Length > 0) return;
        if (HasControl(tag) || tag.Length > MaxUserTagLength)
        {
            Kiln.Log.Warning("ZVSDK.GetOnLineData.userTag refused (control characters or too long)");
            return;
        }
        Prefs.SetString(UserTagKey, tag);
    }
}
