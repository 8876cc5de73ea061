/*
 * Plays the level-complete entrance as one routine, started by UIManager's static event, to which
 * this component subscribes in Start and from which it unsubscribes in OnDestroy. Each event ends
 * the running routine and starts Animate, which first puts the parts in their hidden state and
 * then reveals them with tweens and timed waits. A part that is not assigned is skipped, but the
 * ribbon and title waits still pass.
 */
using System.Collections;
using System.Numerics;
using Kiln;

namespace Ostrand;

/// <summary>The level-complete panel's entrance: the ribbon drops in, then the title, the stars one by one and the next button.</summary>
public class UIAnimator : Component
{
    public const float RibbonSeconds = 0.5f, TitleSeconds = 0.3f, StarSeconds = 0.2f, ButtonSeconds = 0.2f, RibbonLift = 250f;

    public RectTransform? topRibbon;
    public RectTransform? levelCompleteTextContainer;
    public RectTransform? starsContainer;
    public RectTransform? nextButton;

    Routine? running;

    protected override void Start() => UIManager.onLevelCompleteSet += StartLevelCompleteAnimation;

    protected override void OnDestroy() => UIManager.onLevelCompleteSet -= StartLevelCompleteAnimation;

    public void StartLevelCompleteAnimation(int starsCount)
    {
        // Two routines at once would both write the same scales and ribbon position.
        StopRoutine(running);
        running = StartRoutine(Animate(starsCount));
    }

    IEnumerator Animate(int starsCount)
    {
        var stars = StarPictures();
        // A tween left from an earlier run would overwrite the start values set below.
        foreach (var t in (Transform?[])[topRibbon, levelCompleteTextContainer, nextButton, .. stars]) t?.KillTweens();

        var ribbonHome = topRibbon?.AnchoredPosition ?? Vector2.Zero;
        if (topRibbon is not null) topRibbon.AnchoredPosition = ribbonHome + new Vector2(0, RibbonLift);
        if (levelCompleteTextContainer is not null) levelCompleteTextContainer.LocalScale = Vector3.Zero;
        foreach (var s in stars) s.LocalScale = Vector3.Zero;
        if (nextButton is not null) nextButton.LocalScale = Vector3.Zero;

        if (topRibbon is { } ribbon)
            Tween.To(() => ribbon.AnchoredPosition, p => ribbon.AnchoredPosition = p, ribbonHome, RibbonSeconds, ribbon.SceneObject).SetEase(Ease.Spring);
        yield return Wait.Seconds(RibbonSeconds);
        levelCompleteTextContainer?.TweenScale(Vector3.One, TitleSeconds).SetEase(Ease.Spring);
        yield return Wait.Seconds(TitleSeconds);
        // The smaller count wins: 3 stars asked with 2 pictures shows 2, and 0 goes straight to
        // the button. With 3 shown, the button starts after 0.5 + 0.3 + 3 × 0.2 = 1.4 s.
        for (var i = 0; i < Math.Min(starsCount, stars.Count); i++)
        {
            stars[i].TweenScale(Vector3.One, StarSeconds).SetEase(Ease.Spring);
            yield return Wait.Seconds(StarSeconds);
        }
        nextButton?.TweenScale(Vector3.One, ButtonSeconds).SetEase(Ease.Spring);
    }

    /// <summary>The first child of every star slot.</summary>
    List<Transform> StarPictures()
    {
        var list = new List<Transform>();
        if (starsContainer is null) return list;
        for (var i = 0; i < starsContainer.ChildCount; i++)
        {
            var slot = starsContainer.GetChild(i);
            // An empty slot is left out, so list positions can differ from slot positions.
            if (slot.ChildCount > 0) list.Add(slot.GetChild(0));
        }
        return list;
    }
}
