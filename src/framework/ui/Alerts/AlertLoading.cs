using Kiln;

namespace ZelvoFramework;

/// <summary>The loading indicator: a spinner with an optional message line, shown and hidden by the alert manager.</summary>
public class AlertLoading : BaseBehaviour
{
    Text? _loadingText;

    protected override void Awake() => _loadingText = GetCompoentWithPath<Text>("LoadingText");

    /// <summary>Shows the panel above everything under its canvas; an empty message hides the message line.</summary>
    public virtual void Show(string? msg)
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (_loadingText is null) return;
        var hasMessage = !string.IsNullOrEmpty(msg);
        _loadingText.SceneObject.SetActive(hasMessage);
        if (hasMessage) _loadingText.Value = msg!;
    }

    public virtual void Hide() => SceneObject.SetActive(false);

    public string MessageShown => _loadingText is { SceneObject.ActiveSelf: true } t ? t.Value : "";
}
