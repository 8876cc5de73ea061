/*
 * Shows the age-rating explanation: Start loads the text for the current language, puts the rating
 * in place of the marker and asks for the scroll height to be fitted. Init has to come first,
 * since it finds the text field that SetData fills.
 */
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The age-rating explanation: the packaged text of the current language with the rating filled in.</summary>
public class AgePanel : SdkDialog
{
    public const string TextPath = "SDKLanguage/Age_";
    public const string AgePlaceholder = "##AGE##";

    public override void Init(object? param)
    {
        base.Init(param);
        Wire("CloseBtn", OnCloseBtnClick);
        FindDocument();
    }

    protected override void Start() => SetData();

    public void SetData()
    {
        var language = LanguageManager.Instance.CurLanguage.ToString();
        var text = World.Resources.Load<TextAsset>(TextPath + language)?.Text;
        if (text is null) SdkLog.Info("AgePanel.SetData.fail no text " + TextPath + language);
        // Without an SDK object the text names 16; a missing text leaves the document empty.
        var age = ZV.SDK?.GetAge() ?? 16;
        if (_content is not null) _content.Value = (text ?? "").Replace(AgePlaceholder, age.ToString(System.Globalization.CultureInfo.InvariantCulture));
        FitContentLater();
    }

    public new void OnCloseBtnClick() => Close(true);
}
