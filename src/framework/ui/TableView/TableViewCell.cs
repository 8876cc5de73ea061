using Kiln;

namespace ZelvoFramework;

/// <summary>Base of a table-view cell: the list hands each visible cell its data item and index.</summary>
public class TableViewCell : Component
{
    /// <summary>Called when the cell scrolls out of view and is parked for reuse.</summary>
    public virtual void ResetStatus() { }

    public virtual void SetData(object? _data, int _index) => SetData(_data);

    public virtual void SetData(object? _data) { }

    /// <summary>Allows or forbids scrolling of the table view this cell is in.</summary>
    public void SetListViewStatus(bool _canMove)
    {
        var scroll = Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>();
        scroll?.GetComponent<TableView>()?.SetStatus(_canMove);
    }
}
