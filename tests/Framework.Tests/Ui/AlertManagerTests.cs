/*
 * Checks the toasts, the loading panel and the message boxes that AlertManager puts on its own
 * canvas. Toasts and the loading panel run on frame time, so tests step a counted number of 1/60 s
 * frames to just before and just after a deadline. Message boxes also register with DialogManager,
 * which refuses a second box of the same path while one is open. Several tests change the
 * reference resolution or the box path, which are static settings, so Dispose puts both back.
 */
using System.Numerics;
using ZelvoFramework;

namespace Framework.Tests.Ui;

[Collection(FrameworkCollection.Name)]
public sealed class AlertManagerTests : FrameworkTest
{
    /// <summary>
    /// Saved here because the base class does not restore this setting or the one below, and a
    /// changed value would leak into later tests.
    /// </summary>
    readonly Vector2 reference = FrameworkConfig.ReferenceResolution;
    readonly string alertOkPath = FrameworkConfig.FMAlertOKPath;
    AlertManager Alerts => AlertManager.Instance;

    /// <summary>
    /// Turns seconds into frames of the default 1/60 s clock, for example 0.2 s into 12. Rounding
    /// matters because a bare cast would lose a frame when the product falls just under a whole
    /// number.
    /// </summary>
    void RunSeconds(double seconds) => World.Run((int)Math.Round(seconds * 60));

    public override void Dispose()
    {
        FrameworkConfig.ReferenceResolution = reference;
        FrameworkConfig.FMAlertOKPath = alertOkPath;
        base.Dispose();
    }

    [Fact]
    public void The_alert_canvas_draws_above_the_dialogs_and_is_rebuilt_when_destroyed()
    {
        var canvas = Alerts.AlertCanvas;
        Assert.Equal(("AlertCanvas", 999, 5), (canvas.Name, canvas.SortingOrder, canvas.SceneObject.Layer));
        Assert.True(canvas.SortingOrder > DialogManager.Instance.DialogCanvas.SortingOrder);
        Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, canvas.GetComponent<CanvasScaler>()!.UiScaleMode);
        Assert.Same(World.Scenes.Persistent, canvas.SceneObject.Scene);
        World.Scenes.Add("Next", _ => new SceneObject("NextCamera").AddComponent<Camera>());
        World.Scenes.Load("Next");
        World.Step();
        // The canvas outlives the scene change, so it has to take up the camera that the new scene
        // brought.
        Assert.Equal("NextCamera", canvas.WorldCamera!.Name);

        SceneObject.Destroy(canvas.SceneObject);
        World.Step();
        // Show is the first use after the destruction, so it has to notice the dead canvas and
        // build another before it can parent the toast.
        var toast = Alerts.Show("again", 1)!;
        Assert.NotSame(canvas, Alerts.AlertCanvas);
        Assert.Same(Alerts.AlertCanvas.Transform, toast.Transform.Parent);
    }

    /// <summary>
    /// With a width of 1080 the upper limit is 0.56 × 1080 = 604.8, so 700 is cut, 550 stays and
    /// 300 is raised to 500. At 400 the upper limit would be 224, below the minimum, and the
    /// minimum wins.
    /// </summary>
    [Theory]
    [InlineData(300, 1080, 500)]
    [InlineData(700, 1080, 604.8)]
    [InlineData(550, 1080, 550)]
    [InlineData(499.9, 400, 500)]
    public void Toast_background_is_500_at_least_and_0_56_of_the_screen_at_most(float preferred, float screen, float width)
    {
        Assert.Equal(width, Alert.BackgroundWidth(preferred, screen), 3);
    }

    [Fact]
    public void A_toast_sizes_its_background_by_its_text_in_canvas_units()
    {
        // Screen and reference resolution are made equal so that canvas units match pixels and the
        // limit is again 604.8.
        World.Device.ScreenWidth = 1080;
        World.Device.ScreenHeight = 1920;
        FrameworkConfig.ReferenceResolution = new Vector2(1080, 1920);
        var shortOne = Alerts.Show("OK", 1)!;
        var longOne = Alerts.Show(string.Concat(Enumerable.Repeat("很长的提示文字 long message ", 6)), 1)!;
        Assert.Equal(500, Width(shortOne), 1);
        Assert.Equal(604.8f, Width(longOne), 1);
        // The path must be spelled exactly as the objects in the template are named.
        Assert.Equal("OK", shortOne.GetCompoentWithPath<Text>("AlertBg/MessgaeText")!.Value);

        static float Width(Alert a) => a.GetCompoentWithPath<RectTransform>("AlertBg")!.Size.X;
    }

    [Fact]
    public void Toasts_vanish_half_a_second_after_their_time_in_the_order_shown()
    {
        var first = Alerts.Show("one", 1);
        World.Run(12);
        var second = Alerts.Show("two", 1);
        // A higher sibling index is drawn later, so the newer toast lies over the older one.
        Assert.True(second!.Transform.GetSiblingIndex() > first!.Transform.GetSiblingIndex());
        // A 1 s toast lives 1.5 s, or 90 frames. The first is now 12 + 77 = 89 frames old; three
        // more bring it to 92, past its end.
        World.Run(77); // 1.48 s after the first
        Assert.False(first.SceneObject.IsDestroyed);
        World.Run(3);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);
        var animator = second.GetComponent<UIAnimator>()!;
        Assert.Equal("AlertAnimationIn", animator.CurrentState);
        // The second toast was 80 frames old at the checks above, and these 12 frames take it to
        // 92 as well.
        World.Run(12);
        Assert.True(second.SceneObject.IsDestroyed);
        // The animator was fetched while the toast lived, so its last state can still be read
        // after the destruction.
        Assert.Equal("AlertAnimationOut", animator.CurrentState);
    }

    [Fact]
    public void Show_lan_shows_the_key_itself_when_no_table_holds_it()
    {
        var toast = Alerts.ShowLan("sdk_missing_key", 1)!;
        Assert.Equal("sdk_missing_key", toast.GetCompoentWithPath<Text>("AlertBg/MessgaeText")!.Value);
    }

    [Fact]
    public void A_second_loading_call_replaces_the_message_and_restarts_the_time_out()
    {
        var panel = Alerts.ShowLoading(5, "loading…")!;
        Assert.Equal("loading…", panel.MessageShown);
        RunSeconds(3);
        Assert.Same(panel, Alerts.ShowLoading(5, ""));
        Assert.Equal("", panel.MessageShown);
        // An empty message switches the text object off instead of leaving an empty label active.
        Assert.False(panel.GetCompoentWithPath<Text>("LoadingText")!.SceneObject.ActiveSelf);
        // Now 7.9 s after the first call, so a panel still showing proves that the first 5 s limit
        // was dropped. The next 0.2 s pass the second limit, at 5.1 s after the second call.
        RunSeconds(4.9);
        Assert.True(panel.SceneObject.ActiveSelf);
        RunSeconds(0.2);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.False(Alerts.LoadingHidePending);
    }

    [Fact]
    public void Hide_loading_is_harmless_when_nothing_shows_and_the_panel_is_reused_on_top()
    {
        // Called before any panel has been shown, so it must cope with having nothing to hide.
        Alerts.HideLoading();
        var panel = Alerts.ShowLoading(7)!;
        Alerts.HideLoading();
        Assert.False(panel.SceneObject.ActiveSelf);
        // Hiding by hand also drops the waiting time out, which could otherwise hide a panel shown
        // again later.
        Assert.False(Alerts.LoadingHidePending);
        var toast = Alerts.Show("above?", 2)!;
        Assert.Same(panel, Alerts.ShowLoading(7));
        // The toast was added after the panel, so showing the panel again has to move it back in
        // front.
        Assert.True(panel.Transform.GetSiblingIndex() > toast.Transform.GetSiblingIndex());
        // Inactive objects are included so that a hidden leftover panel would be counted too.
        Assert.Single(World.FindComponents<AlertLoading>(includeInactive: true));
    }

    /// <summary>
    /// A wide reference picks the first template and a tall one the second; a path that is not
    /// empty overrides both.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "", "Prefabs/CW_LSAlertOK")]
    [InlineData(1080, 1920, "", "Prefabs/CW_PAlertOK")]
    [InlineData(1080, 1920, "Custom/Box", "Custom/Box")]
    public void The_message_box_template_follows_the_reference_resolution(float x, float y, string configured, string path)
    {
        FrameworkConfig.ReferenceResolution = new Vector2(x, y);
        FrameworkConfig.FMAlertOKPath = configured;
        Assert.Equal(path, AlertManager.GetPath());
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void Ok_runs_its_callback_only_on_ok_and_the_box_sits_on_the_alert_canvas(float x, float y)
    {
        FrameworkConfig.ReferenceResolution = new Vector2(x, y);
        var oks = 0;
        var box = Alerts.AlertOK("Saved", () => oks++)!;
        Assert.Same(Alerts.AlertCanvas.Transform, box.Transform.Parent);
        Assert.True(box.okBtn!.SceneObject.ActiveSelf);
        // The box holds buttons for both layouts: okBtn serves the single-button form, okBtn1 and
        // cancelBtn the form with two.
        Assert.False(box.okBtn1!.SceneObject.ActiveSelf || box.cancelBtn!.SceneObject.ActiveSelf);
        Assert.Equal("Saved", box.messageText!.Value);
        box.okBtn.Press();
        // Leaves the box half a second of frames to finish closing before the callback and
        // destruction are checked.
        RunSeconds(0.5);
        Assert.Equal(1, oks);
        Assert.True(box.SceneObject.IsDestroyed);
        Assert.False(DialogManager.Instance.HasDialog());
    }

    [Fact]
    public void Ok_and_cancel_send_any_result_but_ok_to_cancel_and_captions_can_be_changed()
    {
        var log = new List<string>();
        var box = Alerts.AlertOkAndCancel("Quit?", () => log.Add("ok"), () => log.Add("cancel"))!;
        Assert.False(box.okBtn!.SceneObject.ActiveSelf);
        Assert.True(box.okBtn1!.SceneObject.ActiveSelf && box.cancelBtn!.SceneObject.ActiveSelf);
        box.SetOKBtnTitle("Yes");
        box.SetCancelBtnTitle("No");
        box.SetTitleText("Title");
        box.IsShowTitle(false);
        // The caption is the Text on the button's first child, so a template must keep that child
        // in first place.
        Assert.Equal("Yes", box.okBtn1.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("No", box.cancelBtn!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Assert.False(box.titleBG!.SceneObject.ActiveSelf);
        World.Run(3); // the captions stay the caller's after the box's first frames
        Assert.Equal("Yes", box.okBtn1.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        // IsShowTitle(false) hides the title's background object but leaves the text that was set.
        Assert.Equal("Title", box.titleText!.Value);

        box.Close(false); // a close button: result None
        // No frame is stepped in between, so the cancel callback must have run by the time Close
        // returns. The path is free again as well, since the next box opens at once.
        Assert.Equal(["cancel"], log);

        var second = Alerts.AlertOkAndCancel("Again?", () => log.Add("ok"), () => log.Add("cancel"))!;
        second.okBtn1!.Press();
        RunSeconds(0.5);
        Assert.Equal(["cancel", "ok"], log);
    }

    [Fact]
    public void A_second_box_while_one_is_open_is_refused_configures_nothing_and_never_calls_back()
    {
        // The callbacks add 1, 10 and 100, so the total shows which of them ran; only the first
        // box's OK may count.
        var calls = 0;
        var first = Alerts.AlertOK("first", () => calls++)!;
        Assert.Null(Alerts.AlertOkAndCancel("second", () => calls += 10, () => calls += 100));
        // Both boxes resolve to the same template path, which is what makes the second a
        // duplicate. The comma in the text is the full-width one and has to match exactly.
        Assert.Contains(Logs.Texts, t => t == "Dialog already exists，path:Prefabs/CW_LSAlertOK");
        Assert.Equal("first", first.messageText!.Value);
        Assert.True(first.okBtn!.SceneObject.ActiveSelf);
        first.okBtn.Press();
        RunSeconds(0.5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_box_template_without_its_component_is_refused_without_calling_back()
    {
        // Registers a bare image without the message box component, so the template loads but
        // cannot be configured as a box.
        World.Resources.RegisterTemplate("Custom/Plain", parent => UI.CreateImage("Plain", parent!, Color.White).SceneObject);
        FrameworkConfig.FMAlertOKPath = "Custom/Plain";
        var calls = 0;
        Assert.Null(Alerts.AlertOkAndCancel("x", () => calls++, () => calls++));
        Assert.Equal(0, calls);
        // The refused object must not stay registered, or it would still count as an open dialog.
        Assert.False(DialogManager.Instance.HasDialog());
    }

    [Fact]
    public void A_missing_message_box_template_raises_the_dialog_error()
    {
        FrameworkConfig.FMAlertOKPath = "Nowhere/Box";
        // An unknown path throws, unlike the two refusals above, which return null; the message
        // carries the configured path.
        var e = Assert.Throws<DialogNotFoundException>(() => Alerts.AlertOK("x", null));
        Assert.Equal("not find dialog Nowhere/Box", e.Message);
    }
}
