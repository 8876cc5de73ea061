/*
 * Asks for privacy consent and closes with OK or Cancel as its result. The two links open the
 * documents as further dialogs without closing this one, and agreeing also stores the consent
 * flag.
 */
namespace ZelvoSDK;

/// <summary>The privacy consent: read the policy or the terms, then agree (OK) or not (Cancel).</summary>
public class PrivacyPanel : SdkDialog
{
    public override void Init(object? param)
    {
        base.Init(param);
        Wire("PrivacyBtn", OnPrivacyBtnClick);
        Wire("TermsBtn", OnTermsBtnClick);
        Wire("CancelBtn", OnCancelBtnClick);
        Wire("OKBtn", OnOkBtnClick);
    }

    public void OnPrivacyBtnClick() => SdkDialogs.Open(SdkPanelPaths.PrivacyDetail, null);

    public void OnTermsBtnClick() => SdkDialogs.Open(SdkPanelPaths.TermsDetail, null);

    public void OnCancelBtnClick() => CloseWith(ZelvoFramework.UIResult.Cancel);

    public void OnOkBtnClick()
    {
        // Stored before closing, so the flag is set by the time the dialog closes.
        StoragerManager.Instance.SetInt(StoragerManager.zv_isPrivacy, 1);
        CloseWith(ZelvoFramework.UIResult.OK);
    }
}
