/*
 * Shows a long list through a few cells. SetData copies the items into its own list, destroys the
 * old cells and hands over to InitData, which sizes the content for all rows and runs OnScroll
 * once directly; after that the scroll view's change event runs it. Each pass compares the item
 * indexes in the window with those of the pass before, parks the cells that left and fills cells
 * for the items that came in. cellRTDict holds the cells in use and unUseCellRTStack the parked
 * ones.
 */
using System.Collections;
using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// A recycling vertical grid on a scroll view: only the cells inside the visible window exist, and cells that
/// scroll out of view are parked and reused for the rows that scroll in.
/// </summary>
public class TableView : Component
{
    public List<object?> baseDatas = [];
    /// <summary>The cell template (its rectangle height is the row height); it carries a <see cref="TableViewCell"/>.</summary>
    public RectTransform? cellTemplate;
    public int lineCount = 1;
    public int cellCount;
    public float paddingUp = 10, paddingDowm = 10;
    public float spacingY = 10;
    public float widthX = 100;
    public float viewportOffsetUp, viewportOffsetDowm;
    public ScrollRect? scrollRect;
    public RectTransform? contentRT, viewportRT;
    /// <summary>The content's computed vertical size.</summary>
    public float contentWidth;
    public float pivotOffsetY;
    public readonly Dictionary<int, RectTransform> cellRTDict = [];
    public readonly Stack<RectTransform> unUseCellRTStack = new();
    public readonly List<(int index, RectTransform cell)> cellRTListForSort = [];
    /// <summary>
    /// These carry state from one scroll pass to the next: ComputeIndexes swaps the first two, then
    /// refills the other three lists from them.
    /// </summary>
    public List<int> oldIndexes = [], newIndexes = [], appearIndexes = [], disAppearIndexes = [];
    bool _subscribed;

    protected override void Awake() => FindParts();

    /// <summary>
    /// Parts that are already set are kept, so assigned ones win over found ones. InitData calls
    /// this again, which covers data that arrives before Awake. If the scroll view has no viewport,
    /// the table's own rectangle serves.
    /// </summary>
    void FindParts()
    {
        scrollRect ??= GetComponent<ScrollRect>();
        contentRT ??= scrollRect?.Content;
        viewportRT ??= scrollRect?.Viewport ?? Transform as RectTransform;
    }

    /// <summary>
    /// At least 1, so that a lineCount of 0 or less cannot cause a division by zero.
    /// </summary>
    int Columns => Math.Max(1, lineCount);
    float CellHeight => cellTemplate?.Size.Y ?? 0;
    float Pitch => CellHeight + spacingY;
    /// <summary>
    /// Rounds up so that a part-filled last row counts: 7 items in 3 columns give (7 + 2) / 3 = 3
    /// rows.
    /// </summary>
    int Rows => (cellCount + Columns - 1) / Columns;

    public void SetData<T>(IEnumerable<T>? itemDatas)
    {
        var items = new List<object?>();
        if (itemDatas is not null)
            foreach (var item in itemDatas) items.Add(item);
        // The items are read before this, so a sequence that throws leaves the shown cells as they
        // were.
        Clear(true);
        InitData(items);
    }

    void InitData(List<object?> items)
    {
        FindParts();
        baseDatas = items;
        cellCount = items.Count;
        if (scrollRect is null || contentRT is null || cellTemplate is null)
        {
            Utility.Debug.LogFM("TableView.InitData.error no scroll view, content or cell template on " + Name);
            return;
        }
        scrollRect.Vertical = true;
        scrollRect.Horizontal = false;
        // With anchor and pivot at the top the content grows downwards, which the negative y of
        // CellPosition relies on.
        contentRT.AnchorMin = contentRT.AnchorMin with { Y = 1 };
        contentRT.Pivot = contentRT.Pivot with { Y = 1 };
        pivotOffsetY = cellTemplate.Pivot.Y * CellHeight;
        viewportOffsetUp = viewportOffsetDowm = spacingY;

        var rows = Rows;
        // Three rows of 100 with the default paddings and spacing give 10 + 300 + 2 * 10 + 10 =
        // 340.
        contentWidth = paddingUp + rows * CellHeight + (rows - 1) * spacingY + paddingDowm;
        contentRT.SetSizeWithCurrentAnchors(RectAxis.Vertical, contentWidth);
        // Run directly so that cells appear before any scrolling. Clear has emptied the index
        // lists, so each visible item counts as new.
        OnScroll(default);
        // SetData can be called many times; a second listener would run each scroll pass twice.
        if (!_subscribed)
        {
            _subscribed = true;
            scrollRect.OnValueChanged.AddListener(OnScroll);
        }
    }

    /// <summary>Where item <paramref name="index"/> sits in the content (x from the centre, y down from the top).</summary>
    public Vector2 CellPosition(int index)
    {
        // With 2 columns, widthX 100, row height 100, a centred pivot and the default paddings,
        // index 3 is row 1, column 1: x = 100 * (1 - 1 + 0.5) = 50 and y = -(50 + 10 + 100 + 10) =
        // -170.
        var row = index / Columns;
        var column = index - row * Columns;
        var x = (int)(widthX * (column - Columns / 2f + 0.5f));
        var y = -(pivotOffsetY + paddingUp + row * CellHeight + row * spacingY);
        return new Vector2(x, y);
    }

    /// <summary>The items visible at scroll offset <paramref name="s"/>: the first row and the end row (exclusive).</summary>
    public (int first, int end) VisibleRows(float s, float contentHeight, float viewportHeight)
    {
        var rows = Rows;
        var pitch = Pitch;
        if (pitch <= 0) return (0, rows);
        // Ten rows of 100 with default spacing make a content of 1110 and a pitch of 110. At s =
        // 250 in a viewport of 400, first = floor(240 / 110) = 2 and hidden, the rows below the
        // window, = floor(450 / 110) = 4, so rows 2 to 5 show.
        var first = s + viewportOffsetUp > 0 ? (int)MathF.Floor((s + viewportOffsetUp - paddingUp - spacingY) / pitch) : 0;
        var hidden = contentHeight - s - (viewportHeight + viewportOffsetDowm) > 0
            ? (int)MathF.Floor((contentHeight - s - viewportHeight - viewportOffsetDowm - paddingDowm + spacingY) / pitch)
            : 0;
        first = Math.Clamp(first, 0, rows);
        hidden = Math.Clamp(hidden, 0, rows);
        return (first, rows - hidden);
    }

    void ComputeIndexes()
    {
        var s = contentRT!.AnchoredPosition.Y;
        var v = viewportRT?.Size.Y ?? 0;
        var (first, end) = VisibleRows(s, contentWidth, v);
        (oldIndexes, newIndexes) = (newIndexes, oldIndexes);
        newIndexes.Clear();
        // The last row can have fewer items than columns, so indexes past the end are left out.
        for (var i = Columns * first; i < Columns * end; i++)
            if (i < cellCount && i < baseDatas.Count) newIndexes.Add(i);
        appearIndexes.Clear();
        disAppearIndexes.Clear();
        foreach (var i in newIndexes)
            if (!oldIndexes.Contains(i)) appearIndexes.Add(i);
        foreach (var i in oldIndexes)
            if (!newIndexes.Contains(i)) disAppearIndexes.Add(i);
    }

    void OnScroll(Vector2 _)
    {
        if (contentRT is null || cellTemplate is null || cellCount < 0) return;
        ComputeIndexes();
        // Cells that left are parked first, so that the next loop can reuse them instead of
        // cloning.
        foreach (var index in disAppearIndexes)
        {
            if (!cellRTDict.Remove(index, out var cell) || !cell.Exists()) continue;
            cell.SceneObject.SetActive(false);
            cell.SceneObject.GetComponent<TableViewCell>()?.ResetStatus();
            unUseCellRTStack.Push(cell);
        }
        foreach (var index in appearIndexes)
        {
            var cell = TakeCell();
            if (cell is null) continue;
            cellRTDict[index] = cell;
            cell.AnchoredPosition = CellPosition(index);
            cell.SceneObject.GetComponent<TableViewCell>()?.SetData(baseDatas[index], index);
        }
        // Only a cell that joins can upset the sibling order, so a pass without one skips the
        // sort.
        if (appearIndexes.Count == 0) return;
        cellRTListForSort.Clear();
        foreach (var (index, cell) in cellRTDict) cellRTListForSort.Add((index, cell));
        cellRTListForSort.Sort(static (a, b) => a.index.CompareTo(b.index));
        // Moving each cell to the end in index order leaves them in item order, whichever cells
        // were reused.
        foreach (var (_, cell) in cellRTListForSort) cell.SetAsLastSibling();
    }

    RectTransform? TakeCell()
    {
        while (unUseCellRTStack.Count > 0)
        {
            var parked = unUseCellRTStack.Pop();
            if (!parked.Exists()) continue;
            parked.SceneObject.SetActive(true);
            return parked;
        }
        if (!cellTemplate.Exists()) return null;
        var copy = (RectTransform)SceneObject.Clone(cellTemplate!.SceneObject, contentRT).Transform;
        copy.AnchorMin = copy.AnchorMin with { Y = 1 };
        copy.AnchorMax = copy.AnchorMax with { Y = 1 };
        copy.SceneObject.SetActive(true);
        return copy;
    }

    /// <summary>Hands every cell on screen its item again.</summary>
    public void Refresh()
    {
        foreach (var (index, cell) in cellRTDict)
            if (cell.Exists() && index < baseDatas.Count) cell.SceneObject.GetComponent<TableViewCell>()?.SetData(baseDatas[index], index);
    }

    public void SetStatus(bool canMove)
    {
        if (scrollRect is not null) scrollRect.Vertical = canMove;
    }

    /// <summary>Destroys (or only hides) the cells; destroying also drops the parked cells and the index lists.</summary>
    public void Clear(bool _destrory)
    {
        foreach (var cell in cellRTDict.Values)
        {
            if (!cell.Exists()) continue;
            if (_destrory) SceneObject.Destroy(cell.SceneObject);
            else cell.SceneObject.SetActive(false);
        }
        if (!_destrory) return;
        foreach (var cell in unUseCellRTStack)
            if (cell.Exists()) SceneObject.Destroy(cell.SceneObject);
        cellRTDict.Clear();
        unUseCellRTStack.Clear();
        cellRTListForSort.Clear();
        // Indexes left here would make the next pass take those items as already shown and create
        // no cells for them.
        oldIndexes.Clear();
        newIndexes.Clear();
        appearIndexes.Clear();
        disAppearIndexes.Clear();
    }

    public void JumpToIndex(int index) => StartRoutine(AfterAFrame(() =>
    {
        if (contentRT is null) return;
        var (_, cy) = (CellPosition(index).X, CellPosition(index).Y);
        var p = contentRT.LocalPosition;
        contentRT.LocalPosition = new Vector3(p.X, p.Y - cy - 0.5f * CellHeight, 0);
    }));

    public void JumpToPos(Vector2 position) => StartRoutine(AfterAFrame(() =>
    {
        if (contentRT is not null) contentRT.LocalPosition = new Vector3(position.X, position.Y, 0);
    }));

    public Vector2 GetContentPos() => contentRT is null ? Vector2.Zero : new Vector2(contentRT.LocalPosition.X, contentRT.LocalPosition.Y);

    static IEnumerator AfterAFrame(Action action)
    {
        yield return null;
        action();
    }
}
