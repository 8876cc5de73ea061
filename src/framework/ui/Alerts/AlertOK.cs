/*
 * Shows a message with either one OK button or an OK and Cancel pair, and records which was
 * pressed. Awake finds the widgets by child path and wires the clicks; a Show method then picks
 * the button layout and fills in the text. Each click handler stores a UIResult and closes the
 * dialog, and AlertManager maps that result to the caller's callbacks. A widget that is null is
 * skipped, so a template may lack some of them.
 */
using Kiln;

namespace ZelvoFramework;

/// <summary>The message box: a dialog with a title, a message and either one OK button or OK and Cancel.</summary>
public class AlertOK : Dialog
{
    public Image? titleBG;
    public Text? titleText;
    public Text? messageText;
    /// <summary>
    /// The OK button of the one-button layout; okBtn1 takes its place when Cancel is shown too.
    /// </summary>
    public Button? okBtn;
    public Button? okBtn1;
    public Button? cancelBtn;

    /// <summary>
    /// Must run before the Show and Set methods, which silently do nothing for fields still null.
    /// </summary>
    protected override void Awake()
    {
        titleBG = GetCompoentWithPath<Image>("TitleBg");
        titleText = GetCompoentWithPath<Text>("TitleBg/TitleText");
        messageText = GetCompoentWithPath<Text>("MessageText");
        okBtn = GetCompoentWithPath<Button>("OkBtn");
        okBtn1 = GetCompoentWithPath<Button>("OkBtn1");
        cancelBtn = GetCompoentWithPath<Button>("CancelBtn");
        okBtn?.OnClick.AddListener(OnOkBtnClick);
        okBtn1?.OnClick.AddListener(OnOkBtn1Click);
        cancelBtn?.OnClick.AddListener(OnCancelBtnClick);
    }

    public virtual void ShowAlertOK(string _message)
    {
        SetShown(okBtn, true);
        SetShown(okBtn1, false);
        SetShown(cancelBtn, false);
        if (messageText is not null) messageText.Value = _message ?? "";
    }

    public virtual void ShowAlertAndCancel(string _message)
    {
        SetShown(okBtn, false);
        SetShown(okBtn1, true);
        SetShown(cancelBtn, true);
        if (messageText is not null) messageText.Value = _message ?? "";
    }

    public virtual void IsShowTitle(bool _isShow)
    {
        if (titleBG is not null) titleBG.SceneObject.SetActive(_isShow);
    }

    public virtual void SetTitleText(string _titleStr)
    {
        if (titleText is not null) titleText.Value = _titleStr ?? "";
    }

    /// <summary>
    /// Captions both OK buttons, so the text holds whichever layout is shown, before or after this
    /// call.
    /// </summary>
    public virtual void SetOKBtnTitle(string _titleStr)
    {
        SetCaption(okBtn1, _titleStr);
        SetCaption(okBtn, _titleStr);
    }

    public virtual void SetCancelBtnTitle(string _titleStr) => SetCaption(cancelBtn, _titleStr);

    protected void OnOkBtnClick()
    {
        // Set before Close so the result is already in place when closing starts.
        Result = UIResult.OK;
        Close(true);
    }

    protected void OnOkBtn1Click()
    {
        Result = UIResult.OK;
        Close(true);
    }

    protected void OnCancelBtnClick()
    {
        Result = UIResult.Cancel;
        Close(true);
    }

    static void SetShown(Button? button, bool shown)
    {
        if (button is not null) button.SceneObject.SetActive(shown);
    }

    // The caption is the rich-text label on the button's first child.
    static void SetCaption(Button? button, string text)
    {
        // GetChild(0) needs at least one child, so a button without any keeps its look.
        if (button is null || button.Transform.ChildCount == 0) return;
        if (button.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } label) label.Value = text ?? "";
    }
}
