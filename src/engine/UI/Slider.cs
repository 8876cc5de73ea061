using System.Numerics;

namespace Kiln;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always clamped (and rounded with
/// <see cref="WholeNumbers"/>). It drives the fill rectangle's far anchor and the handle's anchors, and
/// follows the pointer from the press on: the value is the pointer's place along the handle's (or the
/// fill's) parent area.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    float min, max = 1, value;
    UIEvent<float>? onValueChanged;

    public UIEvent<float> OnValueChanged => UIEvent<float>.Own(ref onValueChanged, this);
    public RectTransform? FillRect
    {
        get;
        set { field = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get;
        set { field = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get;
        set { field = value; UpdateVisuals(); }
    } = SliderDirection.LeftToRight;

    public bool WholeNumbers
    {
        get;
        set { field = value; Set(this.value, false); }
    }

    public float MinValue
    {
        get => min;
        set { min = value; Set(this.value, true); }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; Set(this.value, true); }
    }

    /// <summary>Setting it clamps it, moves the visuals and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(max - min) < 1e-6f ? 0 : MathX.Clamp01((value - min) / (max - min));
        set => Value = min + (max - min) * MathX.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool IDragHandler.UseDragThreshold => false;

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    void Set(float v, bool notify)
    {
        var clamped = Clamp(v);
        var changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect is { } fill && !fill.IsDestroyed)
        {
            Vector2 aMin = fill.AnchorMin, aMax = fill.AnchorMax;
            if (Reversed) { Set(ref aMin, axis, 1 - t); Set(ref aMax, axis, 1); }
            else { Set(ref aMin, axis, 0); Set(ref aMax, axis, t); }
            fill.AnchorMin = aMin;
            fill.AnchorMax = aMax;
        }
        if (HandleRect is { } handle && !handle.IsDestroyed)
        {
            var p = Reversed ? 1 - t : t;
            Vector2 aMin = handle.AnchorMin, aMax = handle.AnchorMax;
            Set(ref aMin, axis, p);
            Set(ref aMax, axis, p);
            handle.AnchorMin = aMin;
            handle.AnchorMax = aMax;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>Moves the value to where the pointer is along the slider's track.</summary>
    void FollowPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (area is null) return;
        var local = area.ScreenPointToLocal(e.Position);
        var r = area.Rect;
        var t = Vertical ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0) : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0);
        t = MathX.Clamp01(t);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public void OnPointerDown(PointerEventData e) => FollowPointer(e);
    public void OnBeginDrag(PointerEventData e) => FollowPointer(e);
    public void OnDrag(PointerEventData e) => FollowPointer(e);
    public void OnEndDrag(PointerEventData e) { }
}
