using System.Numerics;

namespace Kiln;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle.
/// The anchors are fractions of the parent's rectangle; <see cref="AnchoredPosition"/> is the pivot's
/// offset from the anchor point (the anchors blended by the pivot); <see cref="SizeDelta"/> is what the
/// size adds to the distance between the anchors. All values are canvas units, y up.
/// The local position of the underlying transform is kept in step, so world positions, tweens and
/// direct writes of <see cref="Transform.LocalPosition"/> all work (a direct write moves the anchored
/// position by the same amount).
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);
    Vector2 size = new(100, 100);
    // The local position this element last wrote into its transform; a different value means a direct move.
    Vector2 appliedLocal;
    internal Canvas? drivingCanvas;
    // The second placement for landscape screens, the one it replaces, and which of the two is in force (null: neither yet).
    UiPlacement? landscape;
    UiPlacement portrait;
    bool? landscapeApplied;

    public Vector2 AnchorMin { get { EnsureLayout(); return anchorMin; } set { EnsureLayout(); anchorMin = value; Relayout(true); } }
    public Vector2 AnchorMax { get { EnsureLayout(); return anchorMax; } set { EnsureLayout(); anchorMax = value; Relayout(true); } }
    public Vector2 Pivot { get { EnsureLayout(); return pivot; } set { EnsureLayout(); pivot = value; Relayout(true); } }
    public Vector2 AnchoredPosition { get { EnsureLayout(); return anchoredPosition; } set { EnsureLayout(); anchoredPosition = value; Relayout(false); } }
    public Vector2 SizeDelta { get { EnsureLayout(); return sizeDelta; } set { EnsureLayout(); sizeDelta = value; Relayout(true); } }

    /// <summary>
    /// Where the element goes on a landscape screen (<see cref="ScreenShape"/>); the placement it has when this is
    /// first set serves every other screen. The element switches as the screen changes shape (a window resized),
    /// before it is laid out, so a placement changed by code in between gives way at the next switch. Null: one
    /// placement for every screen.
    /// </summary>
    public UiPlacement? LandscapePlacement
    {
        get => landscape;
        set
        {
            EnsureLayout();
            if (landscape is null && value is not null) portrait = CurrentPlacement();
            else if (value is null && landscapeApplied == true) Assign(portrait);
            landscape = value;
            landscapeApplied = null;
            Relayout(true);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { EnsureLayout(); return anchoredPosition - sizeDelta * pivot; }
        set
        {
            EnsureLayout();
            var d = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Relayout(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { EnsureLayout(); return anchoredPosition + sizeDelta * (Vector2.One - pivot); }
        set
        {
            EnsureLayout();
            var d = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Relayout(true);
        }
    }

    /// <summary>The rectangle in this element's own space (the pivot is the origin), canvas units.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size { get { EnsureLayout(); return size; } }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float value)
    {
        EnsureLayout();
        var parentSize = ParentSize();
        if (axis == RectAxis.Horizontal) sizeDelta.X = value - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = value - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        Relayout(true);
    }

    /// <summary>Sets both sizes, keeping the anchors.</summary>
    public void SetSize(Vector2 value)
    {
        SetSizeWithCurrentAnchors(RectAxis.Horizontal, value.X);
        SetSizeWithCurrentAnchors(RectAxis.Vertical, value.Y);
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0) => Stretch(new Vector4(inset));

    /// <summary>Fills the parent with insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(Vector4 insets)
    {
        EnsureLayout();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        var offMin = new Vector2(insets.X, insets.Y);
        var offMax = new Vector2(-insets.Z, -insets.W);
        sizeDelta = offMax - offMin;
        anchoredPosition = offMin + sizeDelta * pivot;
        Relayout(true);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a position and size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 newSize, Vector2? newPivot = null)
    {
        EnsureLayout();
        anchorMin = anchorMax = anchor;
        pivot = newPivot ?? anchor;
        anchoredPosition = position;
        sizeDelta = newSize;
        Relayout(true);
        return this;
    }

    /// <summary>Corners in canvas world space (window pixels, y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The centre of the rectangle in canvas world space (window pixels, y up).</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var r = Rect;
            return Vector3.Transform(new Vector3(r.Center, 0), LocalToWorld);
        }
    }

    /// <summary>Bounds of the rectangle in window pixels (origin top left).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var h = ScreenHeight;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c)
        {
            var y = h - p.Y;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>A window point (pixels, origin top left) in this element's own space.</summary>
    public Vector2 ScreenPointToLocal(Vector2 windowPoint)
    {
        TryScreenPointToLocal(windowPoint, out var local);
        return local;
    }

    /// <summary>False when the element is squashed flat (scale 0 on an axis): no point of the window maps into it.</summary>
    public bool TryScreenPointToLocal(Vector2 windowPoint, out Vector2 local)
    {
        EnsureLayout();
        local = default;
        var m = LocalToWorld;
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-12f || !Matrix4x4.Invert(m, out var inverse)) return false;
        var p = Vector3.Transform(new Vector3(windowPoint.X, ScreenHeight - windowPoint.Y, 0), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a window point (pixels, origin top left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 windowPoint) => TryScreenPointToLocal(windowPoint, out var local) && Rect.Contains(local);

    /// <summary>A point of this element's own space in window pixels (origin top left).</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        EnsureLayout();
        var w = TransformPoint(new Vector3(local, 0));
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    float ScreenHeight => SceneObject.World.Device.ScreenHeight;

    // ---- layout -----------------------------------------------------------------------------------

    // A setter brings the layout up to date, changes its values, then lays out again (no closure: setters run every frame).
    void Relayout(bool affectsSize)
    {
        if (LayoutSelf() || affectsSize) LayoutDescendants();
    }

    /// <summary>Brings this element and its ancestors up to date (screen size, parent sizes, direct moves).</summary>
    internal void EnsureLayout()
    {
        (Parent as RectTransform)?.EnsureLayout();
        if (LayoutSelf()) LayoutDescendants();
    }

    /// <summary>Recomputes size and local position from the parent's current size; true when the size (or the placement) changed.</summary>
    internal bool LayoutSelf()
    {
        var reshaped = landscape is { } l && FollowShape(l);
        var driven = drivingCanvas is { } canvas && !canvas.IsDestroyed && canvas.DrivesRoot;
        if (driven) drivingCanvas!.DriveRoot(ref anchorMin, ref anchorMax, ref pivot, ref anchoredPosition, ref sizeDelta);

        var parentRt = Parent as RectTransform;
        var parentSize = parentRt?.size ?? Vector2.Zero;
        var parentMin = parentRt is null ? Vector2.Zero : -parentRt.pivot * parentRt.size;
        var reference = parentMin + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);

        var local = LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        // Someone moved the transform directly (a tween, a world-position write, a re-parent that kept the world pose).
        if (!driven && !reshaped && localXY != appliedLocal) anchoredPosition = localXY - reference;

        var newSize = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var sizeChanged = newSize != size;
        size = newSize;

        var target = reference + anchoredPosition;
        if (target != localXY) LocalPosition = new Vector3(target, local.Z);
        appliedLocal = target;
        // A new pivot moves the children even when the size stays.
        return sizeChanged || reshaped;
    }

    internal void LayoutDescendants()
    {
        foreach (var child in Children)
        {
            if (child is not RectTransform rt) continue;
            rt.LayoutSelf();
            rt.LayoutDescendants();
        }
    }

    /// <summary>Puts the placement of the screen's shape in force when it is not; true when it changed.</summary>
    bool FollowShape(UiPlacement landscapePlacement)
    {
        var on = ScreenShape.IsLandscape(SceneObject.World.Device);
        if (landscapeApplied == on) return false;
        landscapeApplied = on;
        Assign(on ? landscapePlacement : portrait);
        return true;
    }

    UiPlacement CurrentPlacement() => new(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, LocalScale.X);

    void Assign(UiPlacement p)
    {
        anchorMin = p.AnchorMin;
        anchorMax = p.AnchorMax;
        pivot = p.Pivot;
        anchoredPosition = p.Position;
        sizeDelta = p.Size;
        var scale = new Vector3(p.Scale, p.Scale, LocalScale.Z);
        if (LocalScale != scale) LocalScale = scale;
    }

    Vector2 ParentSize() => (Parent as RectTransform)?.size ?? Vector2.Zero;
}
