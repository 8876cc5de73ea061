namespace Kiln;

/// <summary>
/// Walks the canvases of a world into one list of graphics in drawing order: canvases by sorting order,
/// then hierarchy order; inside a canvas parents before children and earlier siblings first. Layout is
/// brought up to date on the way (screen size, parent sizes, moved parents).
/// </summary>
internal static class UiTree
{
    readonly record struct State(float Alpha, bool Interactable, bool Blocks, Rect? Clip)
    {
        public static State Default => new(1, true, true, null);
    }

    public static void Collect(IReadOnlyList<Canvas> canvases, List<UiNode> into)
    {
        into.Clear();
        var roots = new List<(Canvas canvas, int[] path)>();
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled || c.RenderMode == RenderMode.WorldSpace || !c.IsSortingRoot || c.Transform is not RectTransform) continue;
            roots.Add((c, PathOf(c.Transform)));
        }
        roots.Sort(static (a, b) =>
        {
            var order = a.canvas.SortingOrder.CompareTo(b.canvas.SortingOrder);
            if (order != 0) return order;
            var path = ComparePaths(a.path, b.path);
            return path != 0 ? path : a.canvas.serial.CompareTo(b.canvas.serial);
        });
        foreach (var (canvas, _) in roots)
        {
            var rt = (RectTransform)canvas.Transform;
            rt.EnsureLayout();
            var state = canvas.IsRootCanvas ? State.Default : Inherited(canvas.Transform.Parent);
            Walk(rt, state, canvas, into, true);
        }
    }

    static void Walk(Transform t, State st, Canvas canvas, List<UiNode> into, bool isCanvasRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (!isCanvasRoot && t is RectTransform rt0) rt0.LayoutSelf();
        st = ApplyGroups(o, st);
        foreach (var comp in o.Components)
            if (comp is Graphic g && g.IsActiveAndEnabled) into.Add(new UiNode(g, st.Alpha, st.Interactable, st.Blocks, st.Clip, canvas));
        var childState = ApplyMask(t, st);
        foreach (var child in t.Children)
        {
            if (child.SceneObject.GetComponent<Canvas>() is { OverrideSorting: true } nested && nested.IsActiveAndEnabled) continue;
            Walk(child, childState, canvas, into, false);
        }
    }

    static State ApplyGroups(SceneObject o, State st)
    {
        foreach (var comp in o.Components)
        {
            if (comp is not PanelGroup g || !g.Enabled) continue;
            if (g.IgnoreParentGroups) st = st with { Alpha = 1, Interactable = true, Blocks = true };
            st = st with { Alpha = st.Alpha * g.Alpha, Interactable = st.Interactable && g.Interactable, Blocks = st.Blocks && g.BlocksRaycasts };
        }
        return st;
    }

    static State ApplyMask(Transform t, State st)
    {
        if (t is not RectTransform rt || t.SceneObject.GetComponent<RectMask>() is not { Enabled: true } mask) return st;
        var r = rt.GetScreenRect();
        var scale = rt.LossyScale.Y;
        var pad = mask.Padding * scale;
        r = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        return st with { Clip = st.Clip is { } c ? c.Intersect(r) : r };
    }

    // Groups and masks above a canvas that sorts on its own still apply to it.
    static State Inherited(Transform? from)
    {
        var chain = new List<Transform>();
        for (var t = from; t is not null; t = t.Parent) chain.Add(t);
        var st = State.Default;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            st = ApplyGroups(chain[i].SceneObject, st);
            st = ApplyMask(chain[i], st);
        }
        return st;
    }

    static int[] PathOf(Transform t)
    {
        var path = new List<int>();
        for (var p = t; p is not null; p = p.Parent) path.Add(p.GetSiblingIndex());
        path.Reverse();
        return [.. path];
    }

    static int ComparePaths(int[] a, int[] b)
    {
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Length.CompareTo(b.Length);
    }
}
