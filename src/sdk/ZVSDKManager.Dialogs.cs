using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The start-up dialogs: privacy consent, its second question, real-name verification.</summary>
public partial class ZVSDKManager
{
    /// <summary>The consent dialog; anything but OK asks the second question with the same callback.</summary>
    public void ShowPrivacy(Action<bool>? result)
    {
        SdkDialogs.Open(SdkPanelPaths.Privacy, r =>
        {
            if (SdkDialogs.IsOk(r)) Call(result, true);
            else ShowPrivacyConfirm(result);
        });
    }

    public void ShowPrivacyConfirm(Action<bool>? result) =>
        SdkDialogs.Open(SdkPanelPaths.PrivacyConfirm, r => Call(result, SdkDialogs.IsOk(r)));

    public void ShowRealName(Action? callback)
    {
        SdkDialogs.Open(SdkPanelPaths.RealName, _ =>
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
