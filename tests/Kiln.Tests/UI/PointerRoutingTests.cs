/*
 * Follows simulated presses, moves and releases to buttons, a scroll view and a trigger, and
 * checks who reacts and what the game's input reports. SceneWithButton supplies a centred button
 * whose first listener appends to the returned clicks list, so a test can count clicks across
 * several gestures. PressProbe watches a press from inside a component's Update, and
 * ComponentRects gives the tests a component's RectTransform.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

public class PointerRoutingTests
{
    static (UiScene scene, Button button, List<string> clicks) SceneWithButton()
    {
        var s = new UiScene(800, 600);
        var clicks = new List<string>();
        var button = UI.CreateButton("Play", s.Root, "Play", Color.Green, () => clicks.Add("Play"), new Vector2(200, 100));
        return (s, button, clicks); // centred: window x 300..500, y 250..350
    }

    [Fact]
    public void AButtonFiresOnReleaseOverItOnly()
    {
        var (s, _, clicks) = SceneWithButton();
        using var _s = s;

        s.Press(400, 300);
        Assert.Empty(clicks);
        s.Release();
        Assert.Equal(["Play"], clicks);

        // Three more gestures follow: released elsewhere, pressed elsewhere, and left but
        // re-entered before the release. Just the last adds a click, because both press and
        // release must land on the button.
        s.Press(400, 300);
        s.MoveTo(700, 100);
        s.Release();
        Assert.Single(clicks);

        s.Press(700, 100);
        s.MoveTo(400, 300);
        s.Release();
        Assert.Single(clicks);

        s.Press(400, 300);
        s.MoveTo(700, 100);
        s.MoveTo(410, 310);
        s.Release();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void APressOnTheUiIsHiddenFromTheGameUntilItsRelease()
    {
        var (s, _, _) = SceneWithButton();
        using var _s = s;
        var input = s.World.Input;

        s.Press(400, 300);
        Assert.True(input.PointerOverUI);
        // Where the press began decides, not where the pointer is now. A gesture begun on the
        // button belongs to the UI even over empty space, and one begun on empty space stays with
        // the game when it crosses the button.
        s.MoveTo(700, 500);
        Assert.True(input.PointerOverUI);
        s.Release();
        Assert.True(input.PointerOverUI); // the release frame still belongs to the UI
        s.Step();
        Assert.False(input.PointerOverUI);

        s.Press(700, 500);
        Assert.False(input.PointerOverUI);
        s.MoveTo(400, 300);
        Assert.False(input.PointerOverUI);
        s.Release();
    }

    [Fact]
    public void TheGameSeesPointerOverUiInTheFrameOfThePress()
    {
        var (s, _, _) = SceneWithButton();
        using var _s = s;
        var probe = new SceneObject("Probe").AddComponent<PressProbe>();
        s.Press(400, 300);
        Assert.Equal([true], probe.Seen);
        s.Release();
        s.Press(100, 100);
        Assert.Equal([true, false], probe.Seen);
    }

    sealed class PressProbe : Component
    {
        public List<bool> Seen { get; } = [];
        protected internal override void Update()
        {
            // Sampled during Update in the frame of the press, so the flag must be set before
            // components update. A check made after the step would not show that order.
            if (World.Input.GetButtonDown(0)) Seen.Add(World.Input.PointerOverUI);
        }
    }

    [Fact]
    public void TheCaptionPassesThePressToItsButtonAndDisabledButtonsStayQuiet()
    {
        var (s, button, clicks) = SceneWithButton();
        using var _s = s;
        var caption = button.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        // As a raycast target the caption lies over the button and takes the hit, so the click has
        // to travel up to its parent.
        caption.RaycastTarget = true;

        s.Click(400, 300);
        Assert.Single(clicks);

        button.Interactable = false;
        s.Click(400, 300);
        Assert.Single(clicks);
        Assert.True(s.World.Input.PointerOverUI);

        // Interactable again, so that the group on the root is the sole reason the last click is
        // ignored.
        button.Interactable = true;
        var group = s.Root.SceneObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        s.Click(400, 300);
        Assert.Single(clicks);
    }

    [Fact]
    public void PressingShrinksTheButtonAndReleasingRestoresIt()
    {
        var (s, button, _) = SceneWithButton();
        using var _s = s;
        s.Press(400, 300);
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 3);
        // The pointer leaves before the release, so the scale must come back even when no click
        // results.
        s.MoveTo(0, 0);
        s.Release();
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ADragInAScrollViewTakesThePressFromTheButtonInIt()
    {
        using var s = new UiScene(800, 600);
        var scroll = UI.CreateScrollView("List", s.Root, new Vector2(400, 400), Color.White);
        scroll.Movement = ScrollMovement.Clamped;
        // Without inertia the content rests where the drag left it, which the click at the end
        // relies on.
        scroll.Inertia = false;
        scroll.Content!.SizeDelta = new Vector2(0, 1000);
        var clicks = 0;
        var row = UI.CreateButton("Row", scroll.Content, "Row", Color.Blue, () => clicks++, new Vector2(300, 100));
        row.RectTransform().Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 100), new Vector2(0.5f, 0.5f));
        // The row sits at window y 100 + 50 = 150 (the view spans y 100..500).

        s.Press(400, 150);
        s.MoveTo(400, 140);
        s.MoveTo(400, 120);
        Assert.Equal(1f, row.Transform.LocalScale.X, 3); // the press was taken back when the drag began
        s.Release();
        Assert.Equal(0, clicks);
        Assert.True(scroll.Content.AnchoredPosition.Y > 0);

        s.Step(5);
        var moved = scroll.Content.AnchoredPosition.Y;
        // The content went up by this amount, and one canvas unit is one pixel here, so the row's
        // centre is now at 150 - moved.
        s.Click(400, 150 - moved);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerTriggerReportsEveryEventAndHoverFollowsThePointer()
    {
        using var s = new UiScene(800, 600);
        var img = s.Box("Pad", s.Root, 100, 100, 100, 100);
        var trigger = img.AddComponent<PointerTrigger>();
        var seen = new List<string>();
        trigger.PointerEnter.AddListener(_ => seen.Add("enter"));
        trigger.PointerExit.AddListener(_ => seen.Add("exit"));
        trigger.PointerDown.AddListener(_ => seen.Add("down"));
        trigger.PointerUp.AddListener(_ => seen.Add("up"));
        trigger.PointerClick.AddListener(_ => seen.Add("click"));
        trigger.BeginDrag.AddListener(_ => seen.Add("begin"));
        trigger.Drag.AddListener(_ => seen.Add("drag"));
        trigger.EndDrag.AddListener(_ => seen.Add("end"));

        s.MoveTo(150, 150);
        s.Press(150, 150);
        // A single 30-pixel move raises both begin and drag. The pointer is still inside 100..200
        // at the release, so a click follows the up event, ahead of the drag's end.
        s.MoveTo(180, 150);
        s.Release();
        s.MoveTo(500, 500);

        Assert.Equal(["enter", "down", "begin", "drag", "up", "click", "end", "exit"], seen);
    }

    [Fact]
    public void AHandlerThatThrowsOrDestroysItsObjectDoesNotStopTheRouting()
    {
        var (s, button, clicks) = SceneWithButton();
        using var _s = s;
        using var quiet = LogCapture.Silence();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Added after the throwing listener, so a destroyed button also proves that one failing
        // listener does not cut off the next.
        button.OnClick.AddListener(() => SceneObject.Destroy(button.SceneObject));
        s.Click(400, 300);
        Assert.Single(clicks);
        s.Step();
        Assert.True(button.IsDestroyed);
        s.Click(400, 300);
        Assert.Single(clicks);
    }

    [Fact]
    public void ACloneOfAButtonHasItsOwnListeners()
    {
        var (s, button, clicks) = SceneWithButton();
        using var _s = s;
        var copy = SceneObject.Clone(button.SceneObject, s.Root).GetComponent<Button>()!;
        copy.RectTransform().AnchoredPosition = new Vector2(0, 200); // window y 50..150
        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);

        // The click on the copy must leave the original's list empty: the listener given to
        // CreateButton does not travel with the clone.
        s.Click(400, 100);
        Assert.Empty(clicks);
        Assert.Equal(1, copyClicks);
        s.Click(400, 300);
        Assert.Single(clicks);
        Assert.Equal(1, copyClicks);
    }
}

static class ComponentRects
{
    /// <summary>
    /// The cast throws InvalidCastException for a component whose object has a plain transform.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
