/*
 * Exercises Camera in two areas: which camera counts as the main one, and how points travel
 * between world, screen and rays. Screen points are in pixels with z as the depth along the view.
 * The mapping depends on the screen size held by the world's Device, so tests that rely on pixel
 * values set that size before they map anything. MakeCamera adds its camera to the current world,
 * so a TestWorld has to exist first.
 */
using System.Numerics;
using Kiln.Tests.Core;

namespace Kiln.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Main_is_the_enabled_camera_with_the_highest_depth()
    {
        using var t = new TestWorld();
        Assert.Null(Camera.Main);
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.Depth = 5;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.SceneObject.SetActive(false);
        // One camera is disabled and the other sits on an inactive object, and neither state
        // qualifies.
        Assert.Null(Camera.Main);
        // Enabled again before it is destroyed, so that the final null can only come from the
        // destruction; the other camera is still inactive.
        b.Enabled = true;
        SceneObject.Destroy(b.SceneObject);
        t.Run(1);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Main_belongs_to_the_current_world()
    {
        using var first = new TestWorld();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Creating a world also makes it the current one, which hides the camera of the first.
        using var second = new TestWorld();
        Assert.Null(Camera.Main);
        first.World.MakeCurrent();
        Assert.Same(cam, Camera.Main);
    }

    /// <summary>
    /// At distance 10 a 60° view reaches 10 * tan 30° = 5.7735 up and down, which fills 480 pixels.
    /// A point 3 up therefore lands 249.4 pixels above the centre, at y = 230.6, and a point 2 to
    /// the right lands at x = 270 + 166.3 = 436.3.
    /// </summary>
    [Theory]
    // straight ahead: centre of the screen, z = distance
    [InlineData(0, 0, 10, 270, 480, 10)]
    // up and to the right of the view: right of centre, above it (y grows downwards)
    [InlineData(2, 3, 10, 270 + 2 / 5.7735f * 270 * 960 / 540f, 480 - 3 / 5.7735f * 480, 10)]
    // on the top edge of a 60° view: y = 0
    [InlineData(0, 5.7735f, 10, 270, 0, 10)]
    public void WorldToScreenPoint_maps_a_level_camera(float x, float y, float z, float sx, float sy, float sz)
    {
        using var t = new TestWorld();
        t.World.Device.ScreenWidth = 540;
        t.World.Device.ScreenHeight = 960;
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Near(new Vector3(sx, sy, sz), cam.WorldToScreenPoint(new Vector3(x, y, z)), 0.05f);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(new Vector3(0, 5, 0), new Vector3(30, 0, 0));
        // Level with the camera and 10 behind it; the 30° pitch makes its depth -10 * cos 30°,
        // about -8.66.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 5, -10)).Z < 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 10)).Z > 0);
    }

    [Theory]
    [InlineData(0, 9, -9, 40, 0, 0)]
    [InlineData(3, 2, -4, 15, -30, 5)]
    [InlineData(-8, 20, 30, 70, 160, 0)]
    public void Screen_and_world_points_round_trip_and_agree_with_the_projection_matrix(float px, float py, float pz, float pitch, float yaw, float roll)
    {
        using var t = new TestWorld();
        t.World.Device.ScreenWidth = 540;
        t.World.Device.ScreenHeight = 960;
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(pitch, yaw, roll), 55);
        // Given in the camera's own space, so each stays in front of the camera whatever its pose.
        var targets = new[] { new Vector3(0, 0, 5), new Vector3(1.5f, 0.3f, 12), new Vector3(-4, 1, 30) };
        foreach (var target in targets)
        {
            // keep only points in front of this camera
            var world = cam.Transform.Position + cam.Transform.TransformDirection(target);
            var screen = cam.WorldToScreenPoint(world);
            // The screen point keeps its depth in z, and that is what makes the way back possible.
            Near(world, cam.ScreenToWorldPoint(screen), 1e-2f);

            // what the GPU matrices make of the point must be where labels are put
            var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewProjectionMatrix);
            // Dividing by w gives coordinates from -1 to 1. They are scaled to pixels below, with
            // y flipped because it points up here and down on the screen.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Assert.Equal(screen.X, (ndc.X + 1) * 0.5f * 540, 1);
            Assert.Equal(screen.Y, (1 - ndc.Y) * 0.5f * 960, 1);
            // Depth runs from -1 to 1 between the near and far planes, as in OpenGL.
            Assert.InRange(ndc.Z, -1f, 1f);

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Projects the point onto the ray to find how far along it lies; GetPoint returns to
            // the same place only if the direction has unit length.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Near(world, ray.GetPoint(along), 1e-2f);
        }
    }

    [Fact]
    public void Ray_through_the_centre_runs_along_the_view()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(20, 45, 0));
        var ray = cam.ScreenPointToRay(new Vector2(t.World.Device.ScreenWidth / 2f, t.World.Device.ScreenHeight / 2f));
        Near(cam.Transform.Forward, ray.Direction);
        // Rays start on the near plane and not at the camera's position.
        Near(cam.Transform.Position + cam.Transform.Forward * cam.Near, ray.Origin);
    }

    [Fact]
    public void A_resized_screen_changes_the_horizontal_mapping()
    {
        using var t = new TestWorld();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var p = new Vector3(1, 0, 10);
        t.World.Device.ScreenWidth = 540;
        t.World.Device.ScreenHeight = 960;
        var tall = cam.WorldToScreenPoint(p);
        t.World.Device.ScreenWidth = 1920;
        t.World.Device.ScreenHeight = 1080;
        // The vertical field of view is fixed, so width only changes the share: 1 m at depth 10 is
        // 83 of 540 pixels on the tall screen (15 %) and 94 of 1920 on the wide one (5 %).
        var wide = cam.WorldToScreenPoint(p);
        // the same world offset is a larger share of a narrow view
        Assert.True((tall.X - 270) / 540 > (wide.X - 960) / 1920);
        Assert.Equal(540, wide.Y, 2);
    }
}
