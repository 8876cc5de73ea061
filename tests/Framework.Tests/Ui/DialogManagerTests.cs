/*
 * Exercises DialogManager from creation to close: one open dialog per path, the request queue,
 * masks, result callbacks, the canvas across scene loads and recovery from failures. The
 * constructor registers three dialog templates without effects, so closing them completes within
 * the call and tests can assert straight after it. Destruction of scene objects comes later, which
 * is why a Step precedes those checks. Create opens a dialog directly, Open queues and tries at
 * once, and Add queues until something triggers the next try.
 */
using System.Numerics;
using ZelvoFramework;
using static Framework.Tests.Ui.UiFixtures;

namespace Framework.Tests.Ui;

[Collection(FrameworkCollection.Name)]
public sealed class DialogManagerTests : FrameworkTest
{
    readonly ScriptedInput input = new();
    /// <summary>
    /// Looked up on each use, so it follows whichever world is current. The test with two worlds
    /// depends on this.
    /// </summary>
    DialogManager Dialogs => DialogManager.Instance;

    public DialogManagerTests()
    {
        World.InputSource = input;
        RegisterDialog(World, "Test/A");
        RegisterDialog(World, "Test/B");
        RegisterDialog(World, "Test/C");
    }

    void Click(float x, float y)
    {
        // Press and release get a step of their own, so the event system sees a frame with the
        // pointer down and then one with it up.
        input.Next().Press(x, y);
        World.Step();
        input.Next().Release();
        World.Step();
    }

    static bool Gone(Dialog d) => d.SceneObject.IsDestroyed;

    [Fact]
    public void The_canvas_sorts_at_99_on_the_ui_layer_and_survives_scene_loads_following_the_new_camera()
    {
        World.Scenes.Add("One", _ => new SceneObject("Cam1").AddComponent<Camera>());
        World.Scenes.Add("Two", _ => new SceneObject("Cam2").AddComponent<Camera>());
        // Loaded before the canvas is first asked for, so that Cam1 exists when the canvas picks
        // its camera.
        World.Scenes.LoadNow("One");
        var canvas = Dialogs.DialogCanvas;
        Assert.Equal(("DialogCanvas", 99, 5, 100f), (canvas.Name, canvas.SortingOrder, canvas.SceneObject.Layer, canvas.PlaneDistance));
        Assert.NotNull(canvas.GetComponent<CanvasFix>());
        Assert.NotNull(canvas.GetComponent<CanvasRaycaster>());
        Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, canvas.GetComponent<CanvasScaler>()!.UiScaleMode);
        Assert.Equal("Cam1", canvas.WorldCamera!.Name);
        Assert.Contains("ZVFM.DialogManager init", Logs.Texts);

        // The second load is carried out by the step. The same canvas object must survive it and
        // switch to Cam2.
        World.Scenes.Load("Two");
        World.Step();
        Assert.Same(canvas, Dialogs.DialogCanvas);
        Assert.False(canvas.IsDestroyed);
        Assert.Equal("Cam2", canvas.WorldCamera!.Name);

        // Destroyed by something else: the next scene load builds it again.
        SceneObject.Destroy(canvas.SceneObject);
        World.Scenes.Load("One");
        World.Step();
        // The filter skips a destroyed canvas that may still be listed, so exactly one live canvas
        // must remain after the rebuild.
        Assert.Single(World.RootObjects, o => o.Name == "DialogCanvas" && !o.IsDestroyed);
    }

    [Fact]
    public void A_path_opens_once_and_can_open_again_from_its_own_closing_callback()
    {
        Dialog? reopened = null;
        // The callback opens the same path again while the first dialog is closing. This works
        // because the path has been released before the callback runs; otherwise the inner Create
        // would return null as the duplicate below does.
        var first = Dialogs.Create("Test/A", _ => reopened = Dialogs.Create("Test/A", null))!;
        Assert.Null(Dialogs.Create("Test/A", null));
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text == "Dialog already exists，path:Test/A");
        Assert.Single(World.FindComponents<CountingDialog>());

        first.Close(false);
        Assert.NotNull(reopened);
        // The table must hold the reopened dialog, so the rest of the first dialog's close must
        // not remove the entry made by the callback.
        Assert.Same(reopened, Dialogs.Dialogs["Test/A"]);
        Assert.Equal("Test/A", reopened!.DialogPath);
    }

    [Fact]
    public void Results_arrive_after_the_path_has_left_the_table_and_the_mask_is_gone()
    {
        bool? stillListed = null;
        object? result = null;
        // The callback records whether the path is listed at the moment it runs, a state that
        // can't be seen from outside once Finish has returned.
        var dialog = (CountingDialog)Dialogs.Create("Test/A", 42, r => { stillListed = Dialogs.HasDialog("Test/A"); result = r; })!;
        Assert.Equal(42, dialog.Param);
        Assert.True(Dialogs.HasDialog("Test/A") && Dialogs.HasDialog());
        var mask = dialog.mask!;
        // The mask sits directly beneath its dialog among the siblings, so it covers what lies
        // behind without covering the dialog.
        Assert.Equal(mask.Transform.GetSiblingIndex() + 1, dialog.Transform.GetSiblingIndex());

        dialog.Finish(UIResult.Yes);
        Assert.Equal(false, stillListed);
        Assert.Equal(UIResult.Yes, result);
        World.Step();
        Assert.True(mask.IsDestroyed && Gone(dialog));
        Assert.False(Dialogs.HasDialog());
    }

    [Fact]
    public void Queued_dialogs_open_one_at_a_time_in_order_and_add_waits_for_the_next_try()
    {
        // The first Open finds the queue idle and shows Test/A; the second finds it busy, so
        // Test/B stays at the head.
        Dialogs.Open("Test/A", null);
        Dialogs.Open("Test/B", null);
        Assert.True(Dialogs.HasDialog("Test/A"));
        Assert.False(Dialogs.HasDialog("Test/B"));
        Assert.True(Dialogs.NeedTryOpen("Test/B"));

        // Closing the queued dialog opens the next request inside the same call, with no step
        // needed.
        Dialogs.Dialogs["Test/A"].Close(false);
        Assert.True(Dialogs.HasDialog("Test/B"));
        Assert.Equal("Test/B", Dialogs.CurrentOpenData!.path);

        Dialogs.Dialogs["Test/B"].Close(false);
        // Add leaves the request waiting even though nothing is open. TryOpen is what starts it.
        Dialogs.Add("Test/C", null);
        Assert.False(Dialogs.HasDialog("Test/C"));
        Dialogs.TryOpen();
        Assert.True(Dialogs.HasDialog("Test/C"));
    }

    [Fact]
    public void Closing_a_direct_dialog_frees_the_queue_so_the_next_request_opens_beside_the_queued_one()
    {
        var direct = Dialogs.Create("Test/C", null)!;
        Dialogs.Open("Test/A", null);
        Dialogs.Add("Test/B", null);
        Assert.False(Dialogs.HasDialog("Test/B"));
        // Test/C did not come from the queue, yet closing it lets the next request through. Test/A
        // has not been closed, so it and Test/B end up open together.
        direct.Close(false);
        Assert.True(Dialogs.HasDialog("Test/A") && Dialogs.HasDialog("Test/B"));
    }

    [Fact]
    public void Need_try_open_compares_only_the_head_of_the_queue()
    {
        // An empty queue answers false rather than failing. With Test/A and Test/B queued, only
        // the head Test/A answers true.
        Assert.False(Dialogs.NeedTryOpen("Test/A"));
        Dialogs.Add("Test/A", null);
        Dialogs.Add("Test/B", null);
        Assert.True(Dialogs.NeedTryOpen("Test/A"));
        Assert.False(Dialogs.NeedTryOpen("Test/B"));
    }

    [Fact]
    public void A_template_without_a_dialog_component_opens_as_a_plain_dialog()
    {
        RegisterBare(World, "Test/Bare");
        var d = Dialogs.Create("Test/Bare", null)!;
        // Compares the exact type, so a subclass such as CountingDialog would not pass: the
        // manager has to supply a plain Dialog itself.
        Assert.Equal(typeof(Dialog), d.GetType());
        Assert.Equal(UIResult.None, d.Result);
        d.Close(true); // no effects: at once
        Assert.False(Dialogs.HasDialog());
    }

    [Fact]
    public void Masks_block_close_on_click_only_when_allowed_or_let_input_through()
    {
        var behind = Background(out var clicks);

        // Without a mask mode the mask swallows the click: nothing behind is hit and the dialog
        // stays open.
        var blocked = Dialogs.Create("Test/A", null);
        Click(40, 60);
        Assert.Equal(0, clicks());
        Assert.True(Dialogs.HasDialog("Test/A"));
        blocked!.Close(false);

        var held = Dialogs.Create("Test/B", null, PanelMaskMode.ClickDisappear, null)!;
        // touchEnable gates the closing click. While it is false the same click on the mask does
        // nothing, and once it is true that click closes the dialog.
        held.touchEnable = false;
        Click(40, 60);
        Assert.True(Dialogs.HasDialog("Test/B"));
        held.touchEnable = true;
        Click(40, 60);
        Assert.False(Dialogs.HasDialog("Test/B"));
        // The click that closed the dialog was used up by the mask and did not also reach the
        // button behind.
        Assert.Equal(0, clicks());

        var open = Dialogs.Create("Test/C", null, PanelMaskMode.None, null)!;
        Assert.Null(open.mask);
        World.Step();
        // With no mask the ray at this point reaches the background object, so the click below
        // counts there and leaves the dialog open.
        Assert.Equal("Behind", UiEventSystem.Of(World).Raycast(new Vector2(40, 60))?.Name);
        Click(40, 60);
        Assert.Equal(1, clicks());
        Assert.True(Dialogs.HasDialog("Test/C"));
        _ = behind;
    }

    [Fact]
    public void The_close_button_and_mask_colour_work_on_a_dialog()
    {
        var d = Dialogs.Create("Test/A", null)!;
        d.SetMaskColor(new Color(1, 0, 0, 0.5f));
        Assert.Equal(new Color(1, 0, 0, 0.5f), d.mask!.GetComponent<Image>()!.Color);
        d.FadeInMask(0.3f);
        // The fade starts from transparent as soon as it is requested, so alpha is 0 before a
        // step. It acts on the PanelGroup and not on the colour set above.
        Assert.Equal(0, d.mask.GetComponent<PanelGroup>()!.Alpha);
        d.CloseButton!.Press();
        Assert.False(Dialogs.HasDialog());
    }

    [Fact]
    public void A_second_world_gets_its_own_managers_and_canvases()
    {
        // Takes the first world's managers before the second world exists, because Instance
        // resolves to the new one once that is constructed.
        var first = (Dialogs, AlertManager.Instance, LanguageManager.Instance, ObjectPoolManager.Instance, SpriteManager.Instance);
        Dialogs.Create("Test/A", null);
        using (var other = new World(new FixedStepClock(1.0 / 60)))
        {
            var dialogs = DialogManager.Instance;
            Assert.NotSame(first.Item1, dialogs);
            Assert.NotSame(first.Item2, AlertManager.Instance);
            Assert.NotSame(first.Item3, LanguageManager.Instance);
            Assert.NotSame(first.Item4, ObjectPoolManager.Instance);
            Assert.NotSame(first.Item5, SpriteManager.Instance);
            Assert.Same(other, dialogs.DialogCanvas.World);
            Assert.Same(other, AlertManager.Instance.AlertCanvas.World);
            Assert.False(dialogs.HasDialog("Test/A"));
        }
        // Constructing the other world made it current, so this test's own world is selected again
        // before the test ends.
        World.MakeCurrent();
    }

    sealed class FailingDialog : Dialog
    {
        public override void Init(object? param)
        {
            // The base call runs first, so the dialog has its normal setup when the exception is
            // thrown.
            base.Init(param);
            throw new InvalidOperationException("broken panel");
        }
    }

    // ---- faults mended --------------------------------------------------------------------------

    [Fact]
    public void A_missing_template_raises_its_error_and_leaves_no_mask_and_a_queued_one_lets_the_queue_move_on()
    {
        // A direct Create passes the exception to the caller. The step below lets pending
        // destruction finish before masks are searched for.
        var e = Assert.Throws<DialogNotFoundException>(() => Dialogs.Create("Test/Missing", null));
        Assert.Equal("not find dialog Test/Missing", e.Message);
        World.Step();
        Assert.Empty(World.FindComponents<UIMask>());

        Dialogs.Add("Test/Missing", null);
        Dialogs.Add("Test/A", null);
        // In the queue the same failure is logged instead of thrown, and the next request opens in
        // the same TryOpen. The single mask at the end is the one of Test/A.
        Dialogs.TryOpen();
        Assert.True(Dialogs.HasDialog("Test/A"));
        Assert.Equal("Test/A", Dialogs.CurrentOpenData!.path);
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("not find dialog Test/Missing"));
        Assert.Single(World.FindComponents<UIMask>());
    }

    [Fact]
    public void A_dialog_whose_init_fails_still_opens_and_closes_with_its_bookkeeping()
    {
        World.Resources.RegisterTemplate("Test/Failing", parent =>
        {
            var panel = UI.CreateImage("Failing", parent!, Color.White);
            panel.AddComponent<FailingDialog>();
            return panel.SceneObject;
        });
        var results = 0;
        var d = Dialogs.Create("Test/Failing", _ => results++)!;
        // The exception from Init ends up in the log, and Create still returns a dialog listed
        // under its path.
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("broken panel"));
        Assert.True(Dialogs.HasDialog("Test/Failing"));
        d.Close(true);
        Assert.Equal(1, results);
        Assert.False(Dialogs.HasDialog());
    }

    [Fact]
    public void Closing_twice_calls_the_callback_once_and_init_callback_keeps_the_bookkeeping()
    {
        var calls = new List<string>();
        var d = (CountingDialog)Dialogs.Create("Test/A", _ => calls.Add("first"))!;
        // Replaces the user's callback but not the manager's own cleanup, so the path is freed and
        // can be opened again at the end.
        d.InitCallback(_ => calls.Add("replaced"));
        d.Close(false);
        d.Close(false);
        d.Close(true);
        Assert.Equal(["replaced"], calls);
        Assert.False(Dialogs.HasDialog("Test/A"));
        Assert.NotNull(Dialogs.Create("Test/A", null));
    }

    [Fact]
    public void A_dialog_destroyed_by_other_means_frees_its_path_its_mask_and_the_queue()
    {
        object? result = null;
        Dialogs.Open("Test/A", r => result = r);
        Dialogs.Add("Test/B", null);
        var a = Dialogs.Dialogs["Test/A"];
        // Bypasses Close entirely. The manager still reports UIResult.None, frees the path and
        // moves on to Test/B during the next step.
        SceneObject.Destroy(a.SceneObject);
        World.Step();
        Assert.Equal(UIResult.None, result);
        Assert.False(Dialogs.HasDialog("Test/A"));
        // Either state is accepted, because the mask's destruction may still be pending when the
        // step returns.
        Assert.True(a.mask!.IsDestroyed || a.mask.IsDestroyPending);
        Assert.True(Dialogs.HasDialog("Test/B"));
    }

    [Fact]
    public void A_queued_request_for_an_open_path_is_dropped_without_holding_the_queue()
    {
        Dialogs.Create("Test/A", null);
        Dialogs.Add("Test/A", null);
        Dialogs.Add("Test/B", null);
        // The request for the open path is logged as a duplicate and dropped, and the same call
        // goes on to Test/B, which becomes the current request.
        Dialogs.TryOpen();
        Assert.Contains(Logs.Texts, t => t == "Dialog already exists，path:Test/A");
        Assert.True(Dialogs.HasDialog("Test/B"));
        Assert.Equal("Test/B", Dialogs.CurrentOpenData!.path);
    }
}
