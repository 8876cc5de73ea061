using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The contract between a dialog and a show/hide effect on its root object: the show animation starts by itself
/// whenever the object becomes active and reports its end once; the hide animation runs on request. This base
/// does not animate and never calls its completions: every effect on a template must be a subclass that does.
/// </summary>
public class DialogShowHideBaseAnim : Component
{
    public float durationIn = 0.4f;
    /// <summary>The dialog waits for the effect with the largest value before it is destroyed.</summary>
    public float durationOut = 0.3f;
    Action? _showAnimEnd;

    protected override void OnEnable() => ShowWithAnim(OnShowEnd);

    void OnShowEnd()
    {
        var end = _showAnimEnd;
        _showAnimEnd = null;
        end?.Invoke();
    }

    public virtual void ShowWithAnim(Action? ac) { }

    public virtual void CloseWithAnim(Action? ac) { }

    public void SetShowAnimEndCallback(Action? cb) => _showAnimEnd = cb;
}
