using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The start-up dialogs: privacy consent, its second question, real-name verification.</summary>
public partial class ZVSDKManager
{
    public const string PrivacyLandscapePath = "SDKPrefabs/Privacy/PrivacyLSPanel";
    public const string PrivacyPortraitPath = "SDKPrefabs/Privacy/PrivacyPPanel";
    public const string PrivacyConfirmLandscapePath = "SDKPrefabs/Privacy/PrivacyConfirmLSPanel";
    public const string PrivacyConfirmPortraitPath = "SDKPrefabs/Privacy/PrivacyConfirmPPanel";
    public const string RealNameLandscapePath = "SDKPrefabs/RealName/RealNameLSPanel";
    public const string RealNamePortraitPath = "SDKPrefabs/RealName/RealNamePPanel";

    /// <summary>The setting when it is set, else the landscape path for a reference resolution wider than high, else the portrait one.</summary>
    public static string DialogPath(string setting, string landscape, string portrait)
    {
        if (!string.IsNullOrEmpty(setting)) return setting;
        var r = FrameworkConfig.ReferenceResolution;
        return r.X > r.Y ? landscape : portrait;
    }

    public void ShowPrivacy(Action<bool>? result)
    {
        SdkDialogs.Open(DialogPath(SDKConfig.PrivacyPanel, PrivacyLandscapePath, PrivacyPortraitPath), r =>
        {
            if (SdkDialogs.IsOk(r)) Call(result, true);
            else ShowPrivacyConfirm(result);
        });
    }

    public void ShowPrivacyConfirm(Action<bool>? result)
    {
        SdkDialogs.Open(DialogPath(SDKConfig.PrivacyConfirmPanel, PrivacyConfirmLandscapePath, PrivacyConfirmPortraitPath),
            r => Call(result, SdkDialogs.IsOk(r)));
    }

    public void ShowRealName(Action? callback)
    {
        SdkDialogs.Open(DialogPath(SDKConfig.RealNamePanel, RealNameLandscapePath, RealNamePortraitPath), _ =>
        {
            try { callback?.Invoke(); }
            catch (Exception e) { Kiln.Log.Error("ZVSDK.ShowRealName.callback.error " + e.Message); }
        });
    }

    static void Call(Action<bool>? callback, bool value)
    {
        try { callback?.Invoke(value); }
        catch (Exception e) { Kiln.Log.Error("ZVSDK.ShowPrivacy.callback.error " + e.Message); }
    }
}
