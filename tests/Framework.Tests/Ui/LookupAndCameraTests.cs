/*
 * Checks screen fitting of canvases, component lookup by path, the framework's UI camera and the
 * RotationFloat motion. These share little beyond the test world, so the tests stand alone. Order
 * matters in several of them: screen size and camera configuration have to be in place before the
 * component or manager that reads them is created.
 */
using System.Numerics;
using ZelvoFramework;

namespace Framework.Tests.Ui;

[Collection(FrameworkCollection.Name)]
public sealed class LookupAndCameraTests : FrameworkTest
{
    /// <summary>
    /// Adds nothing of its own; it gives the tests a component through which to call the lookup
    /// methods of BaseBehaviour.
    /// </summary>
    sealed class Probe : BaseBehaviour { }

    /// <summary>
    /// The aspect is the longer side over the shorter, so portrait and landscape agree: 1080 x 2340
    /// is about 2.17 and gives 0. Exactly 1.7 already counts as wide, while 1280 x 800 is 1.6 and
    /// gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0)]
    [InlineData(1536, 2048, 1)]
    [InlineData(1700, 1000, 0)]
    [InlineData(1000, 1700, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 800, 1)]
    [InlineData(1024, 768, 1)]
    public void Canvases_fit_the_height_below_a_1_7_aspect_and_the_width_from_it(int width, int height, float match)
    {
        World.Device.ScreenWidth = width;
        World.Device.ScreenHeight = height;
        var o = UI.CreateRect("Canvas").SceneObject;
        o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>();
        // Goes on last: it works on the scaler as it is added, and the checks below run without a
        // step.
        o.AddComponent<CanvasFix>();
        var scaler = o.GetComponent<CanvasScaler>()!;
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(CanvasScaleMode.ScaleWithScreenSize, scaler.UiScaleMode);
        Assert.Equal(FrameworkConfig.ReferenceResolution, scaler.ReferenceResolution);
    }

    [Fact]
    public void A_fix_set_to_run_at_start_waits_for_the_start()
    {
        World.Device.ScreenWidth = 1024;
        World.Device.ScreenHeight = 768;
        var o = UI.CreateRect("Canvas").SceneObject;
        // While the object is inactive the fix does not run on being added, which leaves time to
        // set its life cycle value first.
        o.SetActive(false);
        var scaler = o.AddComponent<CanvasScaler>();
        o.AddComponent<CanvasFix>()._fixLifeCycle = FixLifeCycle.Started;
        o.SetActive(true);
        // Activation alone must not apply the fix. A 1024 x 768 screen calls for 1, so the value 0
        // shows that it has not run yet.
        Assert.Equal(0, scaler.MatchWidthOrHeight);
        World.Step();
        Assert.Equal(1, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Lookups_find_by_path_and_add_only_when_missing()
    {
        var root = UI.CreateRect("Root");
        var probe = root.SceneObject.AddComponent<Probe>();
        var panel = UI.CreateRect("Panel", root);
        var label = UI.CreateText("Label", panel, "hi");
        // The path is relative to the object that holds the probe, here Root, and goes through
        // Panel to Label.
        Assert.Same(label, probe.GetCompoentWithPath<Text>("Panel/Label"));
        Assert.Same(label, probe.GetCompoentWithParent<Text>(panel, "Label"));
        Assert.Same(label, probe.GetOrAndCompoentWithPath<Text>("Panel/Label"));
        // Shows that the get-or-add lookup above returned the existing Text and did not attach a
        // second one.
        Assert.Single(label.SceneObject.GetComponents<Text>());
        var added = probe.GetOrAndCompoentWithPath<PanelGroup>("Panel");
        Assert.Same(added, panel.SceneObject.GetComponent<PanelGroup>());
        Assert.Null(probe.GetCompoentWithPath<Text>("Panel/Nothing"));
        // Nothing can be added where the path leads to no object, so the get-or-add variant
        // returns null too.
        Assert.Null(probe.GetOrAndCompoentWithPath<PanelGroup>("Nothing"));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVFM.BaseBehaviour.GetCompoent.error path not exit Panel/Nothing"));
    }

    [Fact]
    public void The_framework_camera_is_an_orthographic_ui_camera_that_never_becomes_the_main_camera()
    {
        var game = new SceneObject("GameCamera").AddComponent<Camera>();
        // Set before the camera manager is first used, and before the dialog and alert canvases
        // below pick their camera.
        FrameworkConfig.UseFMCamera = true;
        var ui = CameraManager.Instance.FMCamera;
        // The mask 32 is 1 shifted left by 5, so it holds layer 5 alone. The two Sees checks below
        // confirm that layer 5 is seen and layer 0 is not.
        Assert.Equal((CameraClearFlags.Depth, 32, true, 5.4f, 300f, 10f), (ui.ClearFlags, ui.CullingMask, ui.Orthographic, ui.OrthographicSize, ui.FarClipPlane, ui.Depth));
        Assert.Equal(new Vector3(0, 1, -10), ui.Transform.Position);
        Assert.True(ui.Sees(5));
        Assert.False(ui.Sees(0));
        Assert.Same(game, Camera.Main);
        // Looking up a Camera on the same object finds nothing, in line with Camera.Main remaining
        // the game camera.
        Assert.Null(ui.GetComponent<Camera>());
        Assert.Same(ui, DialogManager.Instance.DialogCanvas.WorldCamera);
        Assert.Same(ui, AlertManager.Instance.AlertCanvas.WorldCamera);

        var p = ui.ScreenToWorldPoint(new Vector2(270, 480), 100);
        // The point keeps the camera's own x and y, so it is the centre of the view. Its z is the
        // camera's -10 plus the distance of 100.
        Assert.Equal(new Vector3(0, 1, 90), p);
        var back = ui.WorldToScreenPoint(ui.ScreenToWorldPoint(new Vector2(10, 20), 50));
        Assert.Equal(10, back.X, 3);
        Assert.Equal(20, back.Y, 3);
    }

    /// <summary>
    /// The turn depends on time and the bob on frames. At either rate 0.6 s turns -30 degrees, but
    /// it is 36 frames at 1/60 and 12 at 1/20, so radian ends at 1.08 or 0.36.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 20.0)]
    public void Rotation_float_turns_minus_50_degrees_a_second_at_any_rate_and_bobs_per_frame(double dt)
    {
        using var world = new TestWorld(dt);
        var o = new SceneObject("Coin");
        o.Transform.LocalPosition = new Vector3(0, 2, 0);
        var r = o.AddComponent<RotationFloat>();
        r.isFloat = true;
        world.RunSeconds(0.6);
        // Rounded rather than truncated, because the floating-point quotient may fall just below
        // the whole number.
        var frames = (int)Math.Round(0.6 / dt);
        var yaw = MathX.ToEuler(o.Transform.LocalRotation).Y;
        // A turn of -30 may be read back as 330, so angles above 180 are brought into the signed
        // range first.
        if (yaw > 180) yaw -= 360;
        Assert.Equal(-30, yaw, 1);
        Assert.Equal(0.03f * frames, r.radian, 4);
        // The height swings around the starting 2 by 0.2 times the cosine: after 36 frames cos
        // 1.08 is about 0.471, which gives roughly 2.094.
        Assert.Equal(2 + MathF.Cos(0.03f * frames) * 0.2f, o.Transform.LocalPosition.Y, 4);
    }
}
