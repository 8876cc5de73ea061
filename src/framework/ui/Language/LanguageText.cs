using Kiln;

namespace ZelvoFramework;

/// <summary>Fills the plain text label on its object with the text of <see cref="_key"/>, now and after every language change.</summary>
public class LanguageText : Component
{
    public string _key = "";
    protected Text? _text;
    LanguageManager? _manager;

    protected override void Start()
    {
        _text = FindLabel();
        _manager = LanguageManager.Instance;
        _manager.ChangeLanguageAction += Refresh;
        Refresh();
    }

    protected virtual Text? FindLabel() => GetComponent<Text>();

    protected virtual string LogName => "LanguageText";

    /// <summary>Sets the label's text to the key's text.</summary>
    public void Refresh()
    {
        if (IsDestroyed) return;
        if (_text is null || _text.IsDestroyed)
        {
            Utility.Debug.LogSDK(LogName + ".SetData.error Text = null");
            return;
        }
        _text.Value = LanguageManager.Instance.GetText(_key);
    }

    /// <summary>Changes the key and shows its text at once when started.</summary>
    public void SetKey(string key)
    {
        _key = key ?? "";
        if (_manager is not null) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_manager is null) return;
        _manager.ChangeLanguageAction -= Refresh;
        _manager = null;
    }
}
