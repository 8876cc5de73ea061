using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>The dialog grows from nothing to full size (back-out) and shrinks back to nothing when it closes (back-in).</summary>
public class DialogShowHideScaleAnim : DialogShowHideBaseAnim
{
    public Ease _showEase = Ease.OutBack;
    public Ease _hideEase = Ease.InBack;
    Tween? _twn;
    float _oldScale = 1;

    public override void ShowWithAnim(Action? ac)
    {
        Transform.LocalScale = Vector3.Zero;
        _twn?.Kill();
        _oldScale = FullScale();
        // The full size is read again when the tween starts: a DialogFix added after this effect still counts.
        _twn = Tween.Create(SceneObject, durationIn, () =>
        {
            _oldScale = FullScale();
            var to = new Vector3(_oldScale);
            return k => Transform.LocalScale = k == 1f ? to : to * k;
        }).SetEase(_showEase).OnComplete(ac);
    }

    public override void CloseWithAnim(Action? ac)
    {
        Transform.LocalScale = new Vector3(_oldScale);
        _twn?.Kill();
        _twn = Transform.TweenScale(Vector3.Zero, durationOut).SetEase(_hideEase).OnComplete(ac);
    }

    /// <summary>True while the grow or shrink plays.</summary>
    public bool IsPlaying => _twn is { IsActive: true };

    float FullScale() => GetComponent<DialogFix>() is { } fix ? fix.GetScale() : 1;

    protected override void OnDestroy()
    {
        _twn?.Kill();
        _twn = null;
    }
}
