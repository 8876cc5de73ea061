/*
 * Each LateUpdate, counts the label's sibling runners that are still active and rewrites the text
 * only when that count has changed.
 */
using System.Globalization;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>Keeps the squad's bubble showing how many runners are still in it.</summary>
internal sealed class DemoCounter : Component
{
    public TextLabel3D? Label;
    /// <summary>
    /// Starts at -1, which no count can equal, so the first pass writes the label even for zero
    /// runners.
    /// </summary>
    int shown = -1;

    protected override void LateUpdate()
    {
        var squad = Transform.Parent;
        if (Label is null || squad is null) return;
        var n = 0;
        foreach (var c in squad.Children)
            if (c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<CharacterModel>() is not null) n++;
        if (n == shown) return;
        shown = n;
        Label.Text = n.ToString(CultureInfo.InvariantCulture);
    }
}
