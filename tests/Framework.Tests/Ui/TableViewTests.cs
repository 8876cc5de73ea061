/*
 * Checks TableView, a scrolling list that keeps cells just for the rows in view and reuses those
 * that leave it. The constructor builds a canvas, a 400 × 500 scroll view, an inactive 300 × 100
 * cell template and the table, and each test then calls SetData before it scrolls, jumps,
 * refreshes or clears. The numbers follow from 100-high cells with 10 between them and 10 of
 * padding, a pitch of 110 per row. Row counts the calls each cell receives, which is how reuse is
 * told apart from a new cell.
 */
using System.Numerics;
using ZelvoFramework;

namespace Framework.Tests.Ui;

[Collection(FrameworkCollection.Name)]
public sealed class TableViewTests : FrameworkTest
{
    /// <summary>A cell that records what it was handed.</summary>
    public sealed class Row : TableViewCell
    {
        public object? Data;
        /// <summary>
        /// Index stays -1 until a cell is handed an item, so an untouched cell can't pass for row
        /// 0.
        /// </summary>
        public int Index = -1, Sets, Resets;
        public override void SetData(object? _data, int _index)
        {
            Index = _index;
            Sets++;
            // Data is written only by the one-argument overload, so it is filled only when the
            // base method forwards to it.
            base.SetData(_data, _index);
        }
        public override void SetData(object? _data) => Data = _data;
        public override void ResetStatus() => Resets++;
    }

    readonly TableView table;
    readonly ScrollRect scroll;

    public TableViewTests()
    {
        var canvas = UI.CreateCanvas("Canvas", 0, new Vector2(540, 960));
        scroll = UI.CreateScrollView("List", canvas.Transform, new Vector2(400, 500), Color.White);
        // Without this a position past the end, such as 2000 in a 2210-high list, could be pulled
        // back before the assertions run.
        scroll.Movement = ScrollMovement.Unrestricted; // positions stay where a test puts them
        scroll.Inertia = false;
        var template = UI.CreateRect("Cell", canvas.Transform, new Vector2(300, 100));
        // Cells get their Row from this template, so it must be added before the table makes its
        // first cell.
        template.SceneObject.AddComponent<Row>();
        template.SceneObject.SetActive(false);
        table = scroll.AddComponent<TableView>();
        table.cellTemplate = template;
    }

    /// <summary>
    /// Sorted by key because a dictionary promises no enumeration order; position 0 is then the
    /// lowest row shown.
    /// </summary>
    Row[] Cells() => [.. table.cellRTDict.OrderBy(p => p.Key).Select(p => p.Value.SceneObject.GetComponent<Row>()!)];

    void ScrollTo(float y)
    {
        World.Step(); // the scroll view reports changes from its first frame on
        // A larger Y moves the content up and brings later rows into view.
        table.contentRT!.AnchoredPosition = table.contentRT.AnchoredPosition with { Y = y };
        World.Step();
    }

    /// <summary>
    /// Height is 10 + rows × 110: 20 rows give 2210, and 7 items in 3 columns fill 3 rows for 340.
    /// An empty list keeps the 10.
    /// </summary>
    [Theory]
    [InlineData(20, 1, 2210)]
    [InlineData(7, 3, 10 + 300 + 20 + 10)]
    [InlineData(0, 1, 10)]
    public void The_content_height_counts_rows_paddings_and_spacing(int items, int columns, float height)
    {
        table.lineCount = columns;
        table.SetData(Enumerable.Range(0, items).ToList());
        // On this vertical list contentWidth holds the length along the scroll direction, so it
        // equals the content's height.
        Assert.Equal(height, table.contentWidth);
        Assert.Equal(height, table.contentRT!.Size.Y);
        if (items == 0) Assert.Empty(table.cellRTDict);
    }

    [Fact]
    public void Columns_are_centred_and_rows_go_down_from_the_top()
    {
        table.lineCount = 3;
        table.SetData(Enumerable.Range(0, 7).ToList());
        // Item 4 of 3 columns is row 1, column 1. Its centre lies half a cell (50), the padding
        // (10) and one pitch (110) below the top, so y is -170.
        Assert.Equal(new Vector2(0, -(50 + 10 + 110)), table.CellPosition(4));
        Assert.Equal(new Vector2(-100, -(50 + 10 + 110)), table.CellPosition(3));
        Assert.Equal(new Vector2(100, -60), table.CellPosition(2));
        Assert.Equal(7, table.cellRTDict.Count);
        Assert.Equal(table.CellPosition(5), table.cellRTDict[5].AnchoredPosition);
    }

    [Fact]
    public void The_first_set_data_shows_the_visible_rows_with_their_items()
    {
        table.SetData(Enumerable.Range(100, 20).ToList());
        var cells = Cells();
        // Rows start at 10, 120, 230, 340 and 450 inside the 500-high view; row 5 would start at
        // 560.
        Assert.Equal([0, 1, 2, 3, 4], cells.Select(c => c.Index));
        Assert.Equal([100, 101, 102, 103, 104], cells.Select(c => (int)c.Data!));
        Assert.All(cells, c => Assert.True(c.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Scrolling_less_than_a_row_changes_nothing_and_one_pitch_more_reuses_the_hidden_row()
    {
        table.SetData(Enumerable.Range(0, 20).ToList());
        // The view now covers 50 to 550: row 0 still reaches down to 110 and row 5 starts at 560,
        // so the set of rows stays the same.
        ScrollTo(50);
        Assert.Equal([0, 1, 2, 3, 4], table.cellRTDict.Keys.Order());
        var top = table.cellRTDict[0];

        // The view covers 160 to 660, so row 0 has left and row 5, from 560 to 660, has entered.
        ScrollTo(160);
        Assert.Equal([1, 2, 3, 4, 5], table.cellRTDict.Keys.Order());
        Assert.Same(top, table.cellRTDict[5]);
        var reused = top.SceneObject.GetComponent<Row>()!;
        // One reset when the cell was recycled, and two hand-overs: first as row 0, then as row 5.
        Assert.Equal((1, 5, 2), (reused.Resets, reused.Index, reused.Sets));
        Assert.Equal(5, table.contentRT!.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
        // On screen in ascending order.
        var order = table.contentRT.Transform.Children.Where(c => c.SceneObject.ActiveSelf)
            .Select(c => c.SceneObject.GetComponent<Row>()!.Index).ToArray();
        // The cell that was first among the children now shows the last row, so the table has to
        // reorder siblings as well as move the cell.
        Assert.Equal([1, 2, 3, 4, 5], order);
    }

    [Fact]
    public void Set_data_again_destroys_parked_cells_and_scrolls_step_once_per_change()
    {
        table.SetData(Enumerable.Range(0, 20).ToList());
        ScrollTo(2000); // past the end: two rows on screen, three parked
        // Copied before the next SetData, which may change the stack itself.
        var parked = table.unUseCellRTStack.ToArray();
        Assert.NotEmpty(parked);
        table.SetData(Enumerable.Range(0, 20).ToList());
        World.Step();
        Assert.All(parked, p => Assert.True(p.SceneObject.IsDestroyed));

        ScrollTo(110 + 50);
        var fresh = Cells().Where(c => c.Index == 5).Single();
        // Sets lives on the cell, so 1 means row 5 sits on a cell that never showed another row
        // and got its item a single time.
        Assert.Equal(1, fresh.Sets);
    }

    [Fact]
    public void Refresh_hands_the_items_again_and_set_status_locks_scrolling()
    {
        var items = Enumerable.Range(0, 20).ToList();
        table.SetData(items);
        table.baseDatas[0] = "changed";
        table.Refresh();
        Assert.Equal("changed", Cells()[0].Data);
        // The call goes to a cell but the effect shows on the scroll view, so the cell has to
        // reach its table.
        Cells()[0].SetListViewStatus(false);
        Assert.False(scroll.Vertical);
        table.SetStatus(true);
        Assert.True(scroll.Vertical);
    }

    [Fact]
    public void Jumps_wait_a_frame_then_move_the_content()
    {
        table.SetData(Enumerable.Range(0, 20).ToList());
        var start = table.GetContentPos();
        table.JumpToIndex(3);
        Assert.Equal(start, table.GetContentPos());
        World.Step();
        // Row 3's centre is 390 below the top; less half a cell that is 340, its upper edge, which
        // the jump brings to the top of the view.
        Assert.Equal(start.Y + (50 + 10 + 3 * 110) - 50, table.GetContentPos().Y, 3);

        table.JumpToPos(new Vector2(0, 123));
        World.Step();
        Assert.Equal(new Vector2(0, 123), table.GetContentPos());
    }

    [Fact]
    public void Clear_without_destroying_only_hides_the_cells()
    {
        table.SetData(Enumerable.Range(0, 20).ToList());
        // Held before Clear so the same cells can be inspected afterwards, whatever Clear does to
        // the dictionary.
        var cells = Cells();
        table.Clear(false);
        World.Step();
        Assert.All(cells, c => Assert.False(c.SceneObject.ActiveSelf || c.SceneObject.IsDestroyed));
    }
}
