/*
 * Puts a message above a control, then raises and fades it over 1.8 seconds. Show is the way in:
 * it finds or builds the note under the control's canvas, and Open sizes, places and activates it.
 * Update counts the time down and hands the elapsed share to Place, which sets position and alpha.
 * A later refusal on the same canvas restarts the same note.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The short note over a control that refused a press ("Need 310 more coins"): one per canvas, drawn over its
/// panels, rising a little and fading out.
/// </summary>
public sealed class RefusalNote : Component
{
    public const float Seconds = 1.8f;
    const float Rise = 40f, Gap = 24f, Margin = 20f;
    const float FontSize = 46f, Height = 92f, Padding = 64f;

    Image? back;
    Text? text;
    float left;
    Vector2 from;

    public string Value => text?.Value ?? "";
    public bool IsShown => left > 0 && SceneObject.ActiveSelf;

    /// <summary>Shows <paramref name="message"/> just over <paramref name="control"/>, inside the window.</summary>
    public static RefusalNote Show(RectTransform control, string message)
    {
        var root = (RectTransform)(control.GetComponentInParent<Canvas>()?.Transform ?? control.Root);
        // Inactive objects are searched too, because a finished note deactivates itself; without
        // that, a later refusal would build a second one.
        var note = root.SceneObject.GetComponentInChildren<RefusalNote>(includeInactive: true) ?? Build(root);
        note.Open(root, control, message);
        return note;
    }

    static RefusalNote Build(Transform root)
    {
        var back = UiFactory.Box("RefusalNote", root, new Vector2(0.5f), Vector2.Zero, new Vector2(400, Height), Palette.Refusal, Height / 2);
        back.OutlineColor = Color.White;
        back.OutlineWidth = 5;
        back.ShadowColor = new Color(0, 0, 0, 0.35f);
        back.ShadowOffset = new Vector2(0, -6);
        var note = back.SceneObject.AddComponent<RefusalNote>();
        note.back = back;
        note.text = UiFactory.Label("Caption", back.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, Height), "", FontSize);
        note.text.RectTransform.Stretch();
        back.SceneObject.SetActive(false);
        return note;
    }

    void Open(RectTransform root, RectTransform control, string message)
    {
        // The text is set before its width is read, so the plate fits this message and not the
        // previous one.
        text!.Value = message;
        var width = text.PreferredWidth + Padding;
        back!.RectTransform.SizeDelta = new Vector2(width, Height);
        // In the canvas's own units: over the control's top edge, kept inside the canvas.
        var toLocal = Matrix4x4.Invert(root.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        var corners = control.GetWorldCorners();
        var top = Vector3.Transform((corners[1] + corners[2]) / 2, toLocal);
        var area = root.Rect;
        var half = width / 2 + Margin;
        // Too narrow a canvas gets the note centred, since Math.Clamp throws when its minimum
        // exceeds its maximum.
        var x = area.Width > 2 * half ? Math.Clamp(top.X, area.XMin + half, area.XMax - half) : area.Center.X;
        // The cap leaves room for the rise: the centre starts at most 106 below the canvas top (20
        // + 46 + 40), so the risen note still keeps its margin.
        var y = MathF.Min(top.Y + Gap + Height / 2, area.YMax - Margin - Height / 2 - Rise);
        // The note is anchored to the canvas's middle, so its position is measured from there.
        from = new Vector2(x, y) - area.Center;
        left = Seconds;
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        Place(0);
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left = MathF.Max(0, left - World.Time.UnscaledDeltaTime);
        Place(1 - left / Seconds);
        if (left <= 0) SceneObject.SetActive(false);
    }

    void Place(float t)
    {
        // The rise ends at half time (0.9 s); the fade starts at t = 0.7, so t = 0.85 gives alpha
        // 0.5.
        back!.RectTransform.AnchoredPosition = from + new Vector2(0, Rise * MathF.Min(1, t * 2));
        // Fully there for most of its time, then gone quickly.
        var alpha = t < 0.7f ? 1f : 1 - (t - 0.7f) / 0.3f;
        back.Color = Palette.Refusal with { A = alpha };
        back.OutlineColor = Color.White with { A = alpha };
        back.ShadowColor = new Color(0, 0, 0, 0.35f * alpha);
        text!.Color = Palette.TextLight with { A = alpha };
        text.ShadowColor = Palette.TextShadow with { A = Palette.TextShadow.A * alpha };
    }
}
