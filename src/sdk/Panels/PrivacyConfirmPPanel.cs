namespace ZelvoSDK;

/// <summary>The second question after a refused consent: agree after all, or leave the game.</summary>
public class PrivacyConfirmPPanel : SdkDialog
{
    public override void Init(object? param)
    {
        base.Init(param);
        Wire("CancelBtn", OnCancelBtnClick);
        Wire("OKBtn", OnOkBtnClick);
    }

    public void OnCancelBtnClick()
    {
        CloseWith(ZelvoFramework.UIResult.Cancel);
        ZV.SDK?.QuitGame();
    }

    public void OnOkBtnClick()
    {
        StoragerManager.Instance.SetInt(StoragerManager.zv_isPrivacy, 1);
        CloseWith(ZelvoFramework.UIResult.OK);
    }
}
