/*
 * Builds the flat list that both drawing and pointer raycasts go through, the first from the front
 * and the second from the back. Collect picks the canvases that sort on their own, orders them by
 * SortingOrder, then by sibling path, and starts a recursive Walk at each. A State value goes down
 * the recursion by copy, so what a group or mask changes reaches its own subtree and not its
 * siblings. Scratch and the output list belong to the caller and are refilled on every call.
 */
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

    /// <summary>What one collection needs between frames, so walking the canvases makes no garbage.</summary>
    public sealed class Scratch
    {
        internal readonly List<SortRoot> Roots = [];
        internal readonly List<int[]> Paths = [];
    }

    internal struct SortRoot
    {
        public Canvas Canvas;
        public int[] Path;
        public int PathLength;
    }

    /// <summary>
    /// List.Sort is not stable, so the serial decides between canvases with equal order and equal
    /// path; without it they could swap places from one frame to the next.
    /// </summary>
    static readonly Comparison<SortRoot> ByOrder = static (a, b) =>
    {
        var order = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        if (order != 0) return order;
        var path = ComparePaths(a, b);
        return path != 0 ? path : a.Canvas.serial.CompareTo(b.Canvas.serial);
    };

    public static void Collect(IReadOnlyList<Canvas> canvases, List<UiNode> into, Scratch scratch)
    {
        into.Clear();
        var roots = scratch.Roots;
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode == RenderMode.WorldSpace || !c.IsSortingRoot || c.Transform is not RectTransform) continue;
            // Paths is a pool with one array per root slot. PathOf may swap in a larger array,
            // hence the write back; arrays can be longer than the path, so only PathLength entries
            // are valid.
            if (scratch.Paths.Count == roots.Count) scratch.Paths.Add(new int[8]);
            var path = scratch.Paths[roots.Count];
            var length = PathOf(c.Transform, ref path);
            scratch.Paths[roots.Count] = path;
            roots.Add(new SortRoot { Canvas = c, Path = path, PathLength = length });
        }
        roots.Sort(ByOrder);
        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i].Canvas;
            var rt = (RectTransform)canvas.Transform;
            rt.EnsureLayout();
            var state = canvas.IsRootCanvas ? State.Default : Inherited(canvas.Transform.Parent);
            Walk(rt, state, canvas, into, true);
        }
        roots.Clear();
    }

    static void Walk(Transform t, State st, Canvas canvas, List<UiNode> into, bool isCanvasRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (!isCanvasRoot && t is RectTransform rt0) rt0.LayoutSelf();
        st = ApplyGroups(o, st);
        foreach (var comp in o.Components)
            if (comp is Graphic g && g.IsActiveAndEnabled) into.Add(new UiNode(g, st.Alpha, st.Interactable, st.Blocks, st.Clip, canvas));
        // The mask is applied after this object's own graphics were added, so it clips descendants
        // but not the graphics beside it.
        var childState = ApplyMask(t, st);
        foreach (var child in t.Children)
        {
            // Skipped with its whole subtree, as an active overriding canvas is not drawn at its
            // parent's place. When that canvas is inactive or disabled, its children are walked as
            // part of this one.
            if (child.SceneObject.GetComponent<Canvas>() is { OverrideSorting: true } nested && nested.IsActiveAndEnabled) continue;
            Walk(child, childState, canvas, into, false);
        }
    }

    static State ApplyGroups(SceneObject o, State st)
    {
        foreach (var comp in o.Components)
        {
            if (comp is not PanelGroup g || !g.Enabled) continue;
            // Drops what came from above, and from groups earlier on this object, but keeps Clip.
            // Otherwise alpha multiplies (0.5 inside 0.5 gives 0.25) and a false flag stays false
            // further down.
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
        // Padding scales with the element and widens the clip on all sides: padding 4 at scale 2
        // turns x 10, width 100 into x 2, width 116.
        var pad = mask.Padding * scale;
        r = new Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        return st with { Clip = st.Clip is { } c ? c.Intersect(r) : r };
    }

    // Groups and masks above a canvas that sorts on its own still apply to it.
    static State Inherited(Transform? from) =>
        from is null ? State.Default : ApplyMask(from, ApplyGroups(from.SceneObject, Inherited(from.Parent)));

    /// <summary>Sibling indices from the root down to <paramref name="t"/>, written into a reused array.</summary>
    static int PathOf(Transform t, ref int[] path)
    {
        var depth = 0;
        for (var p = t; p is not null; p = p.Parent) depth++;
        if (path.Length < depth) path = new int[depth * 2];
        // Filled from the back because the climb starts at the leaf; the root's index lands in
        // slot 0.
        var i = depth;
        for (var p = t; p is not null; p = p.Parent) path[--i] = p.GetSiblingIndex();
        return depth;
    }

    static int ComparePaths(in SortRoot a, in SortRoot b)
    {
        // The first differing index decides. When one path is the start of the other, as 0,2 is of
        // 0,2,1, the shorter one, the ancestor, sorts first and is drawn beneath.
        for (var i = 0; i < Math.Min(a.PathLength, b.PathLength); i++)
            if (a.Path[i] != b.Path[i]) return a.Path[i].CompareTo(b.Path[i]);
        return a.PathLength.CompareTo(b.PathLength);
    }
}
