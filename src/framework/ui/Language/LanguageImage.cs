/*
 * Start subscribes Refresh to the language manager's change event and draws once; each later event
 * looks the sprite up again, until OnDestroy unsubscribes.
 */
using Kiln;

namespace ZelvoFramework;

/// <summary>Shows the game's localised picture of <see cref="_key"/> on the image of its object, now and after every language change.</summary>
public sealed class LanguageImage : Component
{
    public string _key = "";
    public bool _nativeSize = true;
    Image? _image;
    /// <summary>
    /// The instance subscribed to, kept so OnDestroy detaches from that one even if Instance has
    /// since been replaced; null until Start.
    /// </summary>
    LanguageManager? _manager;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        _manager = LanguageManager.Instance;
        _manager.ChangeLanguageAction += Refresh;
        Refresh();
    }

    public void Refresh()
    {
        // SetLanguage walks a snapshot of listeners, so one destroyed by an earlier listener is
        // still called.
        if (IsDestroyed) return;
        if (_image is null || _image.IsDestroyed)
        {
            Utility.Debug.LogSDK("LanguageImage.SetData.error Image = null");
            return;
        }
        var sprite = LanguageManager.Instance.GetSprite(_key, false);
        if (sprite is null)
        {
            // The previous sprite stays on the image.
            Utility.Debug.LogSDK("LanguageImage.SetData.error sp = null");
            return;
        }
        _image.Sprite = sprite;
        if (_nativeSize) _image.SetNativeSize();
    }

    protected override void OnDestroy()
    {
        if (_manager is null) return;
        _manager.ChangeLanguageAction -= Refresh;
        _manager = null;
    }
}
