using Kiln;

namespace Ostrand;

/// <summary>Press feedback: the element shrinks to 0.9 while held and springs back when let go.</summary>
public class AnimatedElement : Component, IPointerDownHandler, IPointerUpHandler
{
    public Ease tweenType = Ease.OutBack;
    public float duration = 0.1f;

    public void OnPointerDown(PointerEventData e) => ScaleTo(0.9f);

    public void OnPointerUp(PointerEventData e) => ScaleTo(1f);

    void ScaleTo(float scale)
    {
        Transform.KillTweens();
        Transform.TweenScale(scale, duration).SetEase(tweenType);
    }
}
