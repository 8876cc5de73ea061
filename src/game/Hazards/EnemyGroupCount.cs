using Kiln;

/// <summary>
/// The number of enemies still standing in a group, over the group: with the squad's own count it tells the
/// player who wins the fight. It goes with the group once the last enemy has set off.
/// </summary>
public class EnemyGroupCount : Component
{
    public Transform? members;
    public TextLabel3D? countText;

    int shown = -1;

    protected override void LateUpdate()
    {
        if (!members.Exists() || !countText.Exists()) return;
        var count = members!.ChildCount;
        if (count == shown) return;
        shown = count;
        countText!.Text = count > 0 ? SquadFormation.CountText(count) : "";
    }
}
