using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// A toast: a short message on a rounded background that removes itself. It lives on the alert canvas and is not
/// opened through the dialog manager.
/// </summary>
public class Alert : Dialog
{
    public const float MinWidth = 500;
    public const float MaxScreenShare = 0.56f;
    public const string OutState = "AlertAnimationOut";

    Image? _bgImage;
    Text? _messageText;
    UIAnimator? _animator;

    protected override void Awake()
    {
        _bgImage = GetCompoentWithPath<Image>("AlertBg");
        _messageText = GetCompoentWithPath<Text>("AlertBg/MessgaeText");
        _animator = GetComponent<UIAnimator>();
    }

    /// <summary>Shows the text and closes after <paramref name="_time"/> seconds of game time, then 0.5 s more.</summary>
    public void Init(string _infoStr, float _time)
    {
        if (_messageText is not null)
        {
            _messageText.Value = _infoStr ?? "";
            // The label's margins inside the background count as part of its width, so a text that fits is not wrapped.
            var margins = _bgImage is null ? 0 : _bgImage.RectTransform.Size.X - _messageText.RectTransform.Size.X;
            var width = BackgroundWidth(_messageText.PreferredWidth + Math.Max(0, margins), CanvasWidth());
            if (_bgImage is not null)
            {
                var rt = _bgImage.RectTransform;
                rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);
                // A text wider than the background wraps; the background grows to hold its lines.
                var lines = _messageText.PreferredHeight + _messageText.FontSize * 0.9f;
                if (lines > rt.Size.Y) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, lines);
            }
        }
        RoutineManager.Instance.Delay(_time, Close);
    }

    /// <summary>
    /// The width of the background for a text of preferred width <paramref name="p"/> on a screen
    /// <paramref name="screenWidth"/> wide: 500 below 500, at most 0.56 of the screen, otherwise the text's width.
    /// </summary>
    public static float BackgroundWidth(float p, float screenWidth)
    {
        if (p < MinWidth) return MinWidth;
        if (p > MaxScreenShare * screenWidth) return MaxScreenShare * screenWidth;
        return p;
    }

    // The screen width in the canvas's own units (pixels when the canvas is not scaled), so the share of the
    // screen is measured in the same units as the text.
    float CanvasWidth()
    {
        var canvas = GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1;
        return World.Device.ScreenWidth / scale;
    }

    void Close()
    {
        if (IsDestroyed) return;
        Invoke(() =>
        {
            _animator?.Play(OutState);
            SceneObject.Destroy(SceneObject);
        }, 0.5f);
    }
}
