using System.Numerics;

namespace Kiln;

/// <summary>
/// Routes the pointer to the UI of one world, right after input is polled each frame. The pointer goes to
/// the topmost raycast target under it (see <see cref="UiTree"/> for the order) whose panel groups are
/// interactable and block raycasts; each event then goes to the components of the first object, from
/// that element upwards, that handle it. A press sets <see cref="InputState.PointerOverUI"/> until the
/// frame it is released, so the game does not also react to it. A click fires on release over the
/// pressed element; a drag goes to the element pressed (or the first one above it that drags) and, when
/// that is another element, cancels the press.
/// </summary>
public sealed class UiEventSystem
{
    readonly World world;
    readonly List<Canvas> canvases = [];
    readonly List<UiNode> nodes = [];
    readonly List<SceneObject> hoverChain = [], hoverScratch = [];
    readonly UiTree.Scratch treeScratch = new();
    readonly PointerEventData data = new();
    bool pressOnUi, releasedThisFrame;
    SceneObject? pressed, clickTarget, dragTarget;
    bool dragging;
    Vector2 lastPosition;

    UiEventSystem(World world)
    {
        this.world = world;
        world.InputProcessed += OnInputProcessed;
    }

    public static UiEventSystem Of(World world) => world.Service(static w => new UiEventSystem(w));

    /// <summary>Pixels the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 8;

    /// <summary>The element (object) under the pointer that takes input, as of the last routing.</summary>
    public SceneObject? Hovered { get; private set; }
    /// <summary>The element holding the keyboard (an input field being edited).</summary>
    public IFocusHandler? Focused { get; private set; }
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>The graphics of every canvas in drawing order (bottom first).</summary>
    internal List<UiNode> CollectNodes()
    {
        canvases.RemoveAll(static c => c.IsDestroyed);
        UiTree.Collect(canvases, nodes, treeScratch);
        return nodes;
    }

    /// <summary>The topmost graphic at a window point that takes input, or null.</summary>
    public Graphic? Raycast(Vector2 windowPoint) => Raycast(CollectNodes(), windowPoint);

    static Graphic? Raycast(List<UiNode> list, Vector2 p)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var n = list[i];
            if (!n.Graphic.RaycastTarget || !n.Interactable || !n.BlocksRaycasts || !CanvasRaycaster.Allows(n.Canvas)) continue;
            if (n.Clip is { } clip && !clip.Contains(p)) continue;
            if (n.Graphic.Raycast(p)) return n.Graphic;
        }
        return null;
    }

    /// <summary>Gives the keyboard to an element (or to nobody).</summary>
    public void SetFocus(IFocusHandler? target)
    {
        if (ReferenceEquals(Focused, target)) return;
        var old = Focused;
        Focused = target;
        if (old is Component oc && !oc.IsDestroyed) Guard(() => old.OnBlur());
        if (target is not null) Guard(target.OnFocus);
    }

    void OnInputProcessed()
    {
        try { Route(); }
        catch (Exception e) { Log.Error($"UiEventSystem: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    void Route()
    {
        var input = world.Input;
        if (releasedThisFrame) { pressOnUi = false; releasedThisFrame = false; }
        if (Focused is Component fc && fc.IsDestroyed) Focused = null;

        data.Position = input.PointerPosition;
        // Our own delta: the input state's can repeat the last move on a frame without one.
        data.Delta = input.PointerPosition - lastPosition;
        lastPosition = input.PointerPosition;
        data.Button = 0;
        data.ScrollDelta = input.ScrollDelta;
        var hit = canvases.Count == 0 ? null : Raycast(CollectNodes(), input.PointerPosition)?.SceneObject;
        Hovered = hit;
        data.Hovered = hit;
        UpdateHover(hit);

        if (input.GetButtonDown(0)) Press(hit, input.PointerPosition);
        if (input.GetButton(0) || input.GetButtonUp(0)) Drag(input.PointerPosition);
        if (input.GetButtonUp(0)) Release(hit);
        if (input.ScrollDelta != 0 && Find<IScrollHandler>(hit) is { } scroller) Send<IScrollHandler>(scroller, h => h.OnScroll(data));

        input.PointerOverUI = pressOnUi;
        if (input.GetButtonUp(0)) releasedThisFrame = true;
    }

    void Press(SceneObject? hit, Vector2 at)
    {
        pressOnUi = hit is not null;
        data.PressPosition = at;
        dragging = false;
        data.IsDragging = false;

        var focus = FindFocusable(hit);
        if (!ReferenceEquals(focus, Focused)) SetFocus(focus);

        pressed = Find<IPointerDownHandler>(hit);
        clickTarget = Find<IPointerClickHandler>(hit);
        pressed ??= clickTarget;
        dragTarget = Find<IDragHandler>(hit);
        data.Pressed = pressed;
        data.Dragged = null;
        if (pressed is not null) Send<IPointerDownHandler>(pressed, h => h.OnPointerDown(data));
    }

    void Drag(Vector2 at)
    {
        if (dragTarget is null || !dragTarget.Exists()) return;
        if (!dragging)
        {
            var needsThreshold = false;
            foreach (var c in dragTarget.Components)
                if (c is IDragHandler h && c.IsActiveAndEnabled && h.UseDragThreshold) needsThreshold = true;
            if (needsThreshold && Vector2.Distance(at, data.PressPosition) < DragThreshold) return;
            dragging = true;
            data.IsDragging = true;
            data.Dragged = dragTarget;
            Send<IDragHandler>(dragTarget, h => h.OnBeginDrag(data));
            if (pressed is not null && pressed != dragTarget)
            {
                // The drag belongs to a scroll view above the pressed button: the press is over, without a click.
                Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
                pressed = null;
                clickTarget = null;
                data.Pressed = null;
            }
        }
        if (data.Delta != Vector2.Zero) Send<IDragHandler>(dragTarget, h => h.OnDrag(data));
    }

    void Release(SceneObject? hit)
    {
        if (pressed is not null && pressed.Exists()) Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        if (clickTarget is not null && clickTarget.Exists() && Find<IPointerClickHandler>(hit) == clickTarget)
            Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
        if (dragging && dragTarget is not null && dragTarget.Exists()) Send<IDragHandler>(dragTarget, h => h.OnEndDrag(data));
        pressed = clickTarget = dragTarget = null;
        dragging = false;
        data.IsDragging = false;
        data.Pressed = null;
        data.Dragged = null;
    }

    void UpdateHover(SceneObject? hit)
    {
        var chain = hoverScratch;
        chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.SceneObject);
        foreach (var old in hoverChain)
            if (!chain.Contains(old) && old.Exists()) Send<IPointerExitHandler>(old, h => h.OnPointerExit(data));
        foreach (var now in chain)
            if (!hoverChain.Contains(now)) Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(data));
        hoverChain.Clear();
        hoverChain.AddRange(chain);
        chain.Clear();
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an active handler of this kind.</summary>
    static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    static IFocusHandler? FindFocusable(SceneObject? start)
    {
        var o = Find<IFocusHandler>(start);
        if (o is null) return null;
        foreach (var c in o.Components)
            if (c is IFocusHandler f && c.IsActiveAndEnabled) return f;
        return null;
    }

    static void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            Guard(() => call(handler));
        }
    }

    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"UI event handler failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
