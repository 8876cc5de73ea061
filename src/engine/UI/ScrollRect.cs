/*
 * Drags, wheel steps and the per-frame motion each work out a wanted anchored position and hand it
 * to SetContentPosition, while the normalised setters write it directly. Offset, built on Bounds,
 * measures the correction that would bring the content back inside the view, and each movement
 * mode uses that correction differently. LateUpdate runs the glide and the spring, samples the
 * speed during a drag, and is the one place that raises OnValueChanged, by comparing the position
 * with the one it last recorded.
 */
using System.Numerics;

namespace Kiln;

/// <summary>
/// A scroll view: drags and the mouse wheel move <see cref="Content"/> inside <see cref="Viewport"/>
/// (which should carry a <see cref="RectMask"/> to clip it). The content keeps within the viewport's
/// bounds as <see cref="Movement"/> says; after a drag it glides on and slows down. Normalised positions
/// run 0..1: horizontally 0 shows the left end, vertically 0 shows the bottom and 1 the top.
/// </summary>
public class ScrollRect : Component, IDragHandler, IScrollHandler
{
    UIEvent<Vector2>? onValueChanged;
    /// <summary>
    /// pointerStart is in the view's local space, contentStart in anchored units; both hold for one
    /// drag. lastPosition has no meaning until hasLast is set by the first LateUpdate.
    /// </summary>
    Vector2 velocity, pointerStart, contentStart, lastPosition;
    bool dragging, hasLast;

    public UIEvent<Vector2> OnValueChanged => UIEvent<Vector2>.Own(ref onValueChanged, this);
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; this object's rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back (elastic).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved by one wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40;
    /// <summary>
    /// A value set while no drag runs starts a glide at the next LateUpdate; with Inertia off it is
    /// zeroed there instead, unless the elastic spring is at work on that axis.
    /// </summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    /// <summary>
    /// Null when no viewport is set and this object has no RectTransform; drags, motion and
    /// normalised positions then do nothing or read 0.
    /// </summary>
    RectTransform? View => Viewport ?? Transform as RectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    // ---- pointer ------------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || View is not { } view) return;
        velocity = Vector2.Zero;
        dragging = true;
        // Measured from the press, not the current pointer, so travel made before the drag was
        // recognised still counts.
        pointerStart = view.ScreenPointToLocal(e.PressPosition);
        contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null || View is not { } view) return;
        // Each event works from the drag's start rather than adding to the last position, so the
        // elastic resistance is not applied on top of itself.
        var delta = view.ScreenPointToLocal(e.Position) - pointerStart;
        var position = contentStart + Mask(delta);
        // Bounds sees the content where it is now, so the wanted position is passed as a
        // difference from the current one.
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            // The position now sits exactly at the edge; subtracting the damped part of the offset
            // lets it overshoot by that much.
            var viewSize = view.Rect.Size;
            if (offset.X != 0) position.X -= Rubber(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= Rubber(offset.Y, viewSize.Y);
        }
        else if (Movement == ScrollMovement.Unrestricted) position -= offset;
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is kept, and LateUpdate glides on with it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        // A positive wheel step lowers the content and so reveals what lies above. The wheel
        // drives the horizontal axis only when vertical scrolling is off.
        var delta = new Vector2(0, -e.ScrollDelta);
        if (Horizontal && !Vertical) delta = new Vector2(e.ScrollDelta, 0);
        var position = Content.AnchoredPosition + Mask(delta * ScrollSensitivity);
        // Elastic content may pass the edge here; LateUpdate then springs it back.
        if (Movement == ScrollMovement.Clamped) position += Offset(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    // ---- motion ---------------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (Content is null || View is null) return;
        var dt = World.Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                ref var v = ref axis == 0 ? ref velocity.X : ref velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Out of bounds the spring takes over the axis and carries on from the glide's
                // velocity; the axes are handled apart, so one can spring while the other glides.
                if (Movement == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 drops to 135 after one second. Below 1 unit per second it stops.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) position.X = p;
                else position.Y = p;
            }
            if (Movement == ScrollMovement.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (dragging && Inertia && dt > 0 && hasLast)
        {
            // lastPosition still holds the previous frame's place, so this must run before it is
            // updated below. Blending evens out jerky input (20% of the new speed at a 0.02 s
            // frame) and lets the speed fade when the pointer rests before release.
            var speed = (Content.AnchoredPosition - lastPosition) / dt;
            velocity = Vector2.Lerp(velocity, speed, MathF.Min(1, dt * 10));
        }
        var now = Content.AnchoredPosition;
        // Catches moves from any source, at most one event per frame; the first pass only records
        // the position.
        if (!hasLast || now != lastPosition)
        {
            if (hasLast) OnValueChanged.Invoke(NormalizedPosition);
            lastPosition = now;
            hasLast = true;
        }
    }

    /// <summary>
    /// Keeps the current coordinate on an axis that is switched off, and skips the write when
    /// nothing changed.
    /// </summary>
    void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) Content.AnchoredPosition = position;
    }

    Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>
    /// Overshoot shown for a given pull; it grows ever more slowly and stays below the view size. A
    /// pull of 100 in a view of 200 gives (1 - 1/1.275) * 200, about 43.
    /// </summary>
    static float Rubber(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1) + 1)) * MathF.Max(viewSize, 1) * MathF.Sign(overStretching);

    /// <summary>
    /// Critically damped spring step; exp approximates e^-x, so x = 0.4 gives about 0.67. The
    /// caller keeps velocity between frames.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Reaching or passing the target ends the motion there, so the spring does not swing past
        // it.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    // ---- bounds ---------------------------------------------------------------------------------------

    /// <summary>View and content bounds in the viewport's space; content smaller than the view counts as view-sized around its pivot.</summary>
    (Rect view, Rect content) Bounds()
    {
        // Callers must have checked that View and Content are not null.
        var view = View!.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = View.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        var size = max - min;
        var pos = (min + max) * 0.5f;
        var excess = view.Size - size;
        var pivot = Content.Pivot;
        // Padding goes on the side away from the pivot: content 40 high at -40..0 with pivot Y 1,
        // in a view of -100..0, becomes -100..0, so its top stays put.
        if (excess.X > 0) { pos.X -= excess.X * (pivot.X - 0.5f); size.X = view.Width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.Height; }
        return (view, new Rect(pos.X - size.X * 0.5f, pos.Y - size.Y * 0.5f, size.X, size.Y));
    }

    /// <summary>How far the content would have to move, after moving it by <paramref name="delta"/>, to sit within bounds.</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content is null || View is null) return Vector2.Zero;
        var (view, content) = Bounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // lo is negative when a gap shows at the low edge, hi positive when one shows at the
            // high edge. View 0..100 with content 10..210 gives lo = -10, so the content moves
            // back by 10.
            float lo = view.XMin - min.X, hi = view.XMax - max.X;
            if (lo < -0.001f) offset.X = lo;
            else if (hi > 0.001f) offset.X = hi;
        }
        if (Vertical)
        {
            float lo = view.YMin - min.Y, hi = view.YMax - max.Y;
            if (lo < -0.001f) offset.Y = lo;
            else if (hi > 0.001f) offset.Y = hi;
        }
        return offset;
    }

    float GetNormalized(int axis)
    {
        if (Content is null || View is null) return 0;
        var (view, content) = Bounds();
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // With nothing hidden there is no range to divide by, so the answer is just one end or the
        // other.
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1 : 0;
        // View 0..100 and content -150..150 hide 200, giving 150 / 200 = 0.75. Overshoot yields
        // values outside 0..1.
        return (vMin - cMin) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (Content is null || View is null || float.IsNaN(value)) return;
        var (view, content) = Bounds();
        float vMin = axis == 0 ? view.XMin : view.YMin, cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // Inverse of GetNormalized: 0.75 with 200 hidden puts the content's low edge 150 below the
        // view's. The value is not clamped, and the axis moves even when its scrolling is switched
        // off.
        var targetMin = vMin - value * hidden;
        var shift = targetMin - cMin;
        if (MathF.Abs(shift) < 0.01f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        Content.AnchoredPosition = p;
    }
}
