/*
 * Checks which graphic UiEventSystem.Raycast returns for a window point, given draw order, canvas
 * sorting, panel groups, masks and transforms. A test builds a disposable 800 x 600 UiScene and
 * lays out boxes by x, y, width and height from the parent's top left. Several tests then change
 * the scene and ask the same event system again without stepping a frame, so Raycast has to answer
 * from the current state.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

public class HitTestTests
{
    [Fact]
    public void TheLaterSiblingIsOnTopAndHigherSortingOrderBeatsCreationOrder()
    {
        // Under spans 100..300 and Over 150..350 on both axes, so (200, 200) lies in both, (120,
        // 120) in Under alone and (500, 500) in neither.
        using var s = new UiScene(800, 600);
        var under = s.Box("Under", s.Root, 100, 100, 200, 200);
        var over = s.Box("Over", s.Root, 150, 150, 200, 200);
        var es = UiEventSystem.Of(s.World);

        Assert.Same(over, es.Raycast(new Vector2(200, 200)));
        Assert.Same(under, es.Raycast(new Vector2(120, 120)));
        Assert.Null(es.Raycast(new Vector2(500, 500)));

        // The first sibling lies beneath the later ones, so the overlap now goes to Under although
        // Over was created after it.
        over.Transform.SetAsFirstSibling();
        Assert.Same(under, es.Raycast(new Vector2(200, 200)));

        var popup = UI.CreateCanvas("Popup", sortingOrder: 10, new Vector2(800, 600), 0);
        // Top spans 180..220, so two canvases compete for (200, 200). Order 20 beats the popup's
        // 10, and order 0 loses to it.
        var top = s.Box("Top", popup.RectTransform!, 180, 180, 40, 40);
        s.Canvas.SortingOrder = 20;
        Assert.Same(under, es.Raycast(new Vector2(200, 200)));
        s.Canvas.SortingOrder = 0;
        Assert.Same(top, es.Raycast(new Vector2(200, 200)));
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingTakesItsOwnPlace()
    {
        using var s = new UiScene(800, 600);
        var holder = UI.CreateRect("Holder", s.Root).Stretch();
        var nested = holder.SceneObject.AddComponent<Canvas>();
        var inNested = s.Box("InNested", holder, 100, 100, 100, 100);
        var later = s.Box("Later", s.Root, 100, 100, 100, 100);
        var es = UiEventSystem.Of(s.World);

        // Without the override the nested canvas keeps its place in the hierarchy, where Holder
        // comes before Later. With it, order 5 lifts InNested above the later sibling.
        Assert.Same(later, es.Raycast(new Vector2(150, 150)));
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        Assert.Same(inNested, es.Raycast(new Vector2(150, 150)));
    }

    [Theory]
    [InlineData(false, true, true, "Back")]   // does not block raycasts: input passes through
    [InlineData(true, false, true, "Back")]   // not interactable: passes through too
    [InlineData(true, true, false, "Back")]   // not a raycast target
    [InlineData(true, true, true, "Front")]
    public void PanelGroupsAndTargetsDecideWhatTakesThePointer(bool blocks, bool interactable, bool target, string expected)
    {
        using var s = new UiScene(800, 600);
        s.Box("Back", s.Root, 0, 0, 800, 600);
        var panel = UI.CreateRect("Panel", s.Root).Stretch();
        var group = panel.SceneObject.AddComponent<PanelGroup>();
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        // Inner puts a level between the group and Front, so the group's flags must reach deeper
        // than its direct children.
        var inner = UI.CreateRect("Inner", panel).Stretch();
        var front = s.Box("Front", inner, 100, 100, 100, 100);
        front.RaycastTarget = target;

        Assert.Equal(expected, UiEventSystem.Of(s.World).Raycast(new Vector2(150, 150))!.Name);
    }

    [Fact]
    public void AnInvisibleGroupStillBlocksUnlessItSaysOtherwise()
    {
        using var s = new UiScene(800, 600);
        s.Box("Back", s.Root, 0, 0, 800, 600);
        var front = s.Box("Front", s.Root, 0, 0, 800, 600);
        var group = front.AddComponent<PanelGroup>();
        group.Alpha = 0;
        Assert.Equal("Front", UiEventSystem.Of(s.World).Raycast(new Vector2(10, 10))!.Name);
        group.BlocksRaycasts = false;
        Assert.Equal("Back", UiEventSystem.Of(s.World).Raycast(new Vector2(10, 10))!.Name);
    }

    [Fact]
    public void InactiveObjectsAndDisabledGraphicsTakeNothing()
    {
        using var s = new UiScene(800, 600);
        var back = s.Box("Back", s.Root, 0, 0, 800, 600);
        var front = s.Box("Front", s.Root, 0, 0, 100, 100);
        var es = UiEventSystem.Of(s.World);
        front.SceneObject.SetActive(false);
        Assert.Same(back, es.Raycast(new Vector2(10, 10)));
        // Reactivated first, so that the second check depends on Enabled alone.
        front.SceneObject.SetActive(true);
        front.Enabled = false;
        Assert.Same(back, es.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void AMaskClipsTheInputOfWhatLiesBelowIt()
    {
        using var s = new UiScene(800, 600);
        var view = s.Box("View", s.Root, 100, 100, 200, 200);
        view.AddComponent<RectMask>();
        // Placed relative to View, Row spans window y 250..350 while View ends at 300. At y 280
        // both contain the point and the child wins over its parent.
        var row = s.Box("Row", view.RectTransform, 0, 150, 200, 100);
        var es = UiEventSystem.Of(s.World);

        Assert.Same(row, es.Raycast(new Vector2(150, 280)));
        Assert.Null(es.Raycast(new Vector2(150, 330))); // the row's lower half lies outside the view
    }

    [Fact]
    public void ScaledAndTurnedElementsAreHitWhereTheyAreDrawn()
    {
        using var s = new UiScene(800, 600);
        var img = UI.CreateImage("E", s.Root, Color.White);
        // Centred on (400, 300), the image spans x 300..500 and y 290..310. Half scale shrinks x
        // to 350..450, which drops 480 and keeps 440.
        img.RectTransform.SizeDelta = new Vector2(200, 20);
        var es = UiEventSystem.Of(s.World);
        Assert.Same(img, es.Raycast(new Vector2(480, 300)));

        img.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Null(es.Raycast(new Vector2(480, 300)));
        Assert.Same(img, es.Raycast(new Vector2(440, 300)));

        img.Transform.LocalScale = Vector3.Zero; // a button waiting to grow in takes nothing
        Assert.Null(es.Raycast(new Vector2(400, 300)));
        // A zero scale has no inverse, so the point cannot be converted to local space and must be
        // rejected. The local rectangle is -100..100 by -10..10, which is why (50, 5) would pass
        // by mistake.
        Assert.Null(es.Raycast(new Vector2(50, 595))); // canvas world (50, 5) would lie inside the unmoved rectangle

        // Full size comes back before the turn. A quarter turn swaps the extents to x 390..410 and
        // y 200..400, so (400, 380) hits.
        img.Transform.LocalScale = Vector3.One;
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(es.Raycast(new Vector2(480, 300)));
        Assert.Same(img, es.Raycast(new Vector2(400, 380)));
    }

    [Fact]
    public void ACanvasWithADisabledRaycasterLetsThePointerThrough()
    {
        using var s = new UiScene(800, 600);
        var back = s.Box("Back", s.Root, 0, 0, 800, 600);
        var popup = UI.CreateCanvas("Popup", 5, new Vector2(800, 600), 0);
        var front = s.Box("Front", popup.RectTransform!, 0, 0, 800, 600);
        var raycaster = popup.AddComponent<CanvasRaycaster>();
        var es = UiEventSystem.Of(s.World);
        Assert.Same(front, es.Raycast(new Vector2(10, 10)));
        // Front's canvas and graphic stay enabled here; the raycaster alone takes it out of hit
        // testing.
        raycaster.Enabled = false;
        Assert.Same(back, es.Raycast(new Vector2(10, 10)));
    }
}
