using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The privacy-policy text, downloaded from the data server (or the custom address) into a scroll view.</summary>
public class PrivacyDetailPPanel : SdkDialog
{
    /// <summary>Longer texts are cut: a policy is a few pages, a hostile reply must not stall the text layout.</summary>
    public const int MaxTextLength = 100_000;

    Routine? _routine;

    public override void Init(object? param)
    {
        base.Init(param);
        Wire("OKBtn", OnOkBtnClick);
        FindDocument();
        SetData(Address());
    }

    public static string Address() => !string.IsNullOrEmpty(SDKConfig.CustomPrivacy)
        ? SDKConfig.CustomPrivacy
        : FrameworkConfig.DataUrl + "comm/company/" + SDKConfig.CompanyName + "/app/src/main/assets/privacypolicy.txt";

    public void SetData(string address)
    {
        GI.GRoutine.Stop(_routine);
        _routine = GI.Http.Get(address, OnText, null, null, 1, 0);
    }

    public void LoadCustom(string address) => SetData(address);

    void OnText(string text)
    {
        if (IsDestroyed || _content is null) return;
        _content.Value = text.Length > MaxTextLength ? text[..MaxTextLength] : text;
        _routine = FitContentLater();
    }

    public void OnOkBtnClick() => Close(true);

    protected override void OnDestroy()
    {
        GI.GRoutine.Stop(_routine);
        _routine = null;
        base.OnDestroy();
    }
}
