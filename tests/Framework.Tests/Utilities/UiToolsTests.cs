/*
 * Checks the UiTools helpers that read and set sizes, alpha, sorting order and colours on a panel
 * under a canvas. SetAlpha and SetOrder add the component they need on first use and return it, so
 * the tests call each twice and compare the instances.
 */
using System.Numerics;
using static ZelvoFramework.Utility;

namespace Framework.Tests.Utilities;

[Collection(FrameworkCollection.Name)]
public sealed class UiToolsTests : FrameworkTest
{
    [Fact]
    public void Sizes_are_read_laid_out_and_set_relative_to_the_anchors()
    {
        var canvas = UI.CreateCanvas("Canvas", 0, new Vector2(1080, 1920));
        var panel = UI.CreateRect("Panel", canvas.Transform, new Vector2(300, 200));
        Assert.Equal(300, UiTools.GetWidth(panel));
        Assert.Equal(200, UiTools.GetHeight(panel));

        // Setting one dimension must leave the other alone: the height stays 200.
        UiTools.SetWidth(panel, 500);
        Assert.Equal(new Vector2(500, 200), UiTools.GetSize(panel));
        UiTools.SetHeight(panel, 120);
        Assert.Equal(new Vector2(500, 120), UiTools.GetSize(panel));
        UiTools.SetSize(panel, new Vector2(10, 20));
        Assert.Equal(new Vector2(10, 20), panel.SizeDelta);
    }

    [Fact]
    public void Alpha_and_order_add_their_component_once()
    {
        var canvas = UI.CreateCanvas("Canvas");
        var panel = UI.CreateRect("Panel", canvas.Transform);
        var group = UiTools.SetAlpha(panel, 0.25f);
        Assert.Same(group, UiTools.SetAlpha(panel, 2f));
        // The alpha of 2 is clamped to 1.
        Assert.Equal(1f, group.Alpha);

        var own = UiTools.SetOrder(panel, 7);
        Assert.Same(own, UiTools.SetOrder(panel, 9));
        // A nested canvas follows its parent's order unless it overrides sorting, so the order
        // alone would have no effect.
        Assert.True(own.OverrideSorting);
        Assert.Equal(9, own.SortingOrder);
        Assert.Single(panel.SceneObject.GetComponents<Canvas>());
    }

    [Fact]
    public void Nothing_selected_means_the_touch_is_not_on_the_ui_and_colours_come_from_bytes()
    {
        Assert.True(UiTools.IsTouchNotOnUI());
        // Each byte is divided by 255, so 51 becomes 0.2.
        Assert.Equal(new Color(1, 0, 51 / 255f, 0), UiTools.NewColor(255, 0, 51, 0));
    }
}
