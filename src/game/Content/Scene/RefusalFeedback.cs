using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// Makes a press on a control that cannot act now (too few coins, a locked skin) visible: the control shakes
/// and a short note over it says why. A live control does its own work and hears nothing from here.
/// </summary>
public sealed class RefusalFeedback : Component, IPointerDownHandler, IPointerClickHandler
{
    public const float ShakeSeconds = 0.4f;
    /// <summary>Canvas units either side of the control's place.</summary>
    public const float ShakeAmplitude = 16f;

    /// <summary>Why the control refuses now; null or empty when it has nothing to say (no shake either).</summary>
    public Func<string?>? reason;

    float shakeLeft;
    Vector2 rest;
    float applied;
    bool liveAtPress;

    public bool IsShaking => shakeLeft > 0;

    public static RefusalFeedback Add(Selectable control, Func<string?> reason)
    {
        var feedback = control.SceneObject.AddComponent<RefusalFeedback>();
        feedback.reason = reason;
        return feedback;
    }

    // Read at the press: a click that buys may leave the control refusing the next one (the last coins spent).
    public void OnPointerDown(PointerEventData e) => liveAtPress = GetComponent<Selectable>() is { Interactable: true };

    public void OnPointerClick(PointerEventData e)
    {
        if (!liveAtPress) Refuse();
    }

    /// <summary>Shakes and shows the reason; false when there is none.</summary>
    public bool Refuse()
    {
        var text = reason?.Invoke();
        if (string.IsNullOrEmpty(text)) return false;
        if (shakeLeft <= 0 && Transform is RectTransform rect) rest = rect.AnchoredPosition;
        shakeLeft = ShakeSeconds;
        RefusalNote.Show((RectTransform)Transform, text);
        return true;
    }

    protected override void Update()
    {
        if (shakeLeft <= 0) return;
        shakeLeft = MathF.Max(0, shakeLeft - World.Time.UnscaledDeltaTime);
        var t = 1 - shakeLeft / ShakeSeconds;
        // Three quick swings that die away.
        var offset = shakeLeft > 0 ? ShakeAmplitude * (1 - t) * MathF.Sin(t * 6 * MathF.PI) : 0;
        Move(offset);
    }

    protected override void OnDisable()
    {
        shakeLeft = 0;
        Move(0);
    }

    void Move(float offset)
    {
        if (Transform is not RectTransform rect || offset == applied) return;
        // A layout that placed the control meanwhile gives the place to come back to.
        if (rect.AnchoredPosition != rest + new Vector2(applied, 0)) rest = rect.AnchoredPosition - new Vector2(applied, 0);
        rect.AnchoredPosition = rest + new Vector2(offset, 0);
        applied = offset;
    }
}
