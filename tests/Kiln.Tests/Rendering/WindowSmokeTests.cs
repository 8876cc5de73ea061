/*
 * Runs a World through a WindowHost for a set number of frames and checks what reaches the screen,
 * the log and the run result. Each test secures a display first, then makes the world, fills it
 * and opens the host; disposal goes the other way round. BuildScene takes no world and puts its
 * objects into the one just made, so it must come after that. Two tests read pixels back from the
 * saved screenshot, one by fixed positions through CheckScreenshot and one by comparing two ways
 * of drawing.
 */
using System.Numerics;
using Kiln.Tests.Core;
using Raylib_cs;

namespace Kiln.Tests.Rendering;

/// <summary>Opens the real window (under its own Xvfb when there is no display), draws a scene and checks the screenshot.</summary>
[Collection("Window")]
public class WindowSmokeTests
{
    [WindowFact]
    public void The_window_draws_the_scene_and_its_overlays_and_writes_the_last_frame()
    {
        using var display = VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("kiln-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "frame.png");
            using var world = new World(new RealClock());
            BuildScene();
            var overlayCalls = 0;
            var pausedFrames = 0;
            using var host = new WindowHost(new WindowOptions { Title = "smoke", MaxFrames = 12, ScreenshotPath = shot, TargetFps = 0 });
            // Focus comes from this source instead of the real window, so the count of paused
            // frames checked below does not hang on whether the desktop hands the window focus.
            host.FocusSource = WindowFocus.Held;
            // Opened by hand because the overlays need the Renderer; Run then goes on with the
            // window that is already open.
            Assert.True(host.Open(), host.Error);
            // The throwing pass is added first on purpose, so that the counting pass has to run
            // after it.
            host.Renderer!.Overlays.Add(_ => throw new InvalidOperationException("a broken pass"));
            host.Renderer.Overlays.Add(_ =>
            {
                overlayCalls++;
                // Covers x 10 to 70 and y 10 to 40, which holds the pixel (30, 20) that
                // CheckScreenshot reads.
                Raylib.DrawRectangle(10, 10, 60, 30, new Raylib_cs.Color(255, 0, 255, 255));
            });
            world.FrameEnded += () => { if (world.IsPaused) pausedFrames++; };

            WindowRunResult result;
            var errors = new List<string>();
            // The capture spans just the run, and its error lines are copied out before it is
            // disposed.
            using (var logs = new LogCapture())
            {
                result = host.Run(world);
                errors.AddRange(logs.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text));
            }

            Assert.True(result.Opened);
            Assert.Equal(12, result.Frames);
            Assert.Equal(12, overlayCalls); // a throwing pass is logged and the next one still draws
            Assert.Contains(errors, e => e.Contains("a broken pass"));
            Assert.Equal(0, pausedFrames);
            // Reaching MaxFrames ends the run by way of a quit request on the world.
            Assert.True(world.QuitRequested);
            Assert.Equal(540, world.Device.ScreenWidth);
            Assert.Equal(960, world.Device.ScreenHeight);
            Assert.True(host.Renderer.LastFrame.Instances > 100, $"{host.Renderer.LastFrame}");
            Assert.Equal(shot, result.Screenshot);
            Assert.Equal(0, result.SecondsToFirstScene); // objects made without a scene of the list
            CheckScreenshot(shot);
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void The_first_frame_with_a_scene_is_timed_apart_from_the_first_frame()
    {
        using var display = VirtualDisplay.Ensure();
        using var world = new World(new RealClock());
        // The scene is registered here but not loaded, so the first frames have no scene from the
        // list to show.
        world.Scenes.Add("Shown", _ => new SceneObject("Camera").AddComponent<Camera>());
        var frames = 0;
        // Queued at the end of frame 2: frame 3 is the first to draw it (frames are 1/60 s apart).
        world.FrameEnded += () => { if (++frames == 2) world.Scenes.Load("Shown"); };
        using var host = new WindowHost(new WindowOptions { Title = "first scene", MaxFrames = 4 });
        host.FocusSource = WindowFocus.Held;
        var result = host.Run(world);
        Assert.True(result.Opened, result.Error);
        Assert.True(result.SecondsToFirstFrame > 0, $"{result}");
        // Strictly greater: equal times would mean that the empty first frame had been taken for
        // the scene's.
        Assert.True(result.SecondsToFirstScene > result.SecondsToFirstFrame, $"{result}");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported_once()
    {
        using var display = VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("kiln-window-");
        try
        {
            // A plain file stands where the screenshot's path needs a directory, so the write
            // fails whatever rights the user has.
            var blocker = Path.Combine(dir.FullName, "file");
            File.WriteAllText(blocker, "");
            using var world = new World(new RealClock());
            new SceneObject("Camera").AddComponent<Camera>();
            using var host = new WindowHost(new WindowOptions { Title = "shot", MaxFrames = 3, ScreenshotPath = Path.Combine(blocker, "x.png"), TargetFps = 0 });
            host.FocusSource = WindowFocus.Held;
            using var logs = new LogCapture();
            var result = host.Run(world);
            Assert.True(result.Opened, result.Error);
            // A failed write leaves the run itself successful: the result says Opened, has no
            // screenshot path, and the log holds exactly one error about it.
            Assert.Null(result.Screenshot);
            Assert.Single(logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("Screenshot"));
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public void Resizing_the_window_updates_the_screen_size_the_game_sees()
    {
        using var display = VirtualDisplay.Ensure();
        using var world = new World(new RealClock());
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var sizes = new List<(int, int)>();
        world.FrameEnded += () =>
        {
            sizes.Add((world.Device.ScreenWidth, world.Device.ScreenHeight));
            // The count equals 3 once, so the resize is asked for a single time. The remaining 27
            // frames give the window system time to carry it out, and the check below reads the
            // last size.
            if (sizes.Count == 3) Raylib.SetWindowSize(720, 400);
        };
        using var host = new WindowHost(new WindowOptions { Title = "resize", MaxFrames = 30, TargetFps = 0 });
        host.FocusSource = WindowFocus.Held;
        var result = host.Run(world);
        Assert.True(result.Opened, result.Error);
        Assert.Equal((540, 960), sizes[0]);
        Assert.Equal((720, 400), sizes[^1]);
        // The camera's aspect must follow the new size: 720 / 400 is 1.8, where the old window had
        // 0.5625.
        Assert.Equal(720f / 400f, cam.Aspect, 3);
    }

    [WindowTheory]
    [InlineData("copies of their mesh", false)]
    [InlineData("outline sprites", true)]
    public unsafe void Cheaper_ways_of_drawing_a_crowd_look_as_the_plain_draw_does(string way, bool outlines)
    {
        using var display = VirtualDisplay.Ensure();
        var dir = Directory.CreateTempSubdirectory("kiln-window-");
        try
        {
            // Draws the scene in a world and window of its own and returns the screenshot's path.
            // Both are disposed on return, so the plain run is closed before the cheaper one
            // opens.
            string Draw(bool cheaper)
            {
                var shot = Path.Combine(dir.FullName, cheaper ? "cheaper.png" : "plain.png");
                // Fixed steps give both runs the same time at each frame, whatever the drawing
                // costs.
                using var world = new World(new FixedStepClock(1.0 / 60));
                BuildScene(animated: false); // poses would follow each run's own timing
                if (outlines)
                {
                    // Every figure as its outline, seen from afar: most of them small and wholly in view.
                    var cam = world.FindComponent<Camera>()!;
                    // With the distances at zero every figure is far enough for the coarsest
                    // level, the outline.
                    cam.LodDistance = cam.FlatDistance = cam.BlobDistance = 0;
                    // The rig would move the camera back behind the squad, so it is disabled
                    // before the camera is placed by hand.
                    cam.GetComponent<FollowCameraRig>()!.Enabled = false;
                    cam.Transform.Position = new Vector3(0, 14, -30);
                    cam.Transform.LookAt(new Vector3(0, 0, 2));
                }
                using var host = new WindowHost(new WindowOptions { Title = "cheaper", MaxFrames = 20, ScreenshotPath = shot, TargetFps = 0 });
                host.FocusSource = WindowFocus.Held;
                Assert.True(host.Open(), host.Error);
                // Set after Open, when the Renderer exists. Just the switch under test is touched;
                // the other keeps its default in both runs.
                if (outlines) host.Renderer!.OutlineSprites = cheaper;
                else host.Renderer!.CopyBatches = cheaper;
                Assert.True(host.Run(world).Opened);
                return shot;
            }

            var a = Raylib.LoadImage(Draw(cheaper: false));
            var b = Raylib.LoadImage(Draw(cheaper: true));
            // The images and their colour arrays are unmanaged memory, which the garbage collector
            // does not free; the finally block releases all four.
            var ca = Raylib.LoadImageColors(a);
            var cb = Raylib.LoadImageColors(b);
            try
            {
                var n = a.Width * a.Height;
                Assert.Equal(n, b.Width * b.Height);
                var differing = 0;
                for (var i = 0; i < n; i++)
                    if (Math.Abs(ca[i].R - cb[i].R) + Math.Abs(ca[i].G - cb[i].G) + Math.Abs(ca[i].B - cb[i].B) > 12) differing++;
                // The same 200 figures, road and confetti: at most a few edge pixels may round differently.
                Assert.True(differing < n / 500, $"drawn as {way}: {differing} of {n} pixels differ");
            }
            finally
            {
                Raylib.UnloadImageColors(ca);
                Raylib.UnloadImageColors(cb);
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Built on first use and then shared by every hatted runner in all scenes of the run.
    /// </summary>
    static readonly Lazy<Mesh> HatBlob = new(() => PersonMesh.BlobWith("HatBlob", new FigureBand(0.8f, 1.15f, 0.18f, Color.FromBytes(255, 200, 40))));

    /// <summary>
    /// Fills the current world with a road, 200 runners, confetti and a following camera. Passing
    /// false leaves out the animators and keeps the confetti from playing on its own, so that two
    /// runs can be compared pixel by pixel.
    /// </summary>
    static void BuildScene(bool animated = true)
    {
        var road = new Material(Color.FromBytes(80, 84, 100));
        for (var i = 0; i < 10; i++)
        {
            var tile = new SceneObject("Road").AddComponent<MeshRenderer>();
            tile.Mesh = Meshes.Box;
            tile.Material = road;
            // The tiles lie 10 apart, the same as their scale along z, to form one strip.
            tile.Transform.Position = new Vector3(0, -0.25f, i * 10);
            tile.Transform.LocalScale = new Vector3(10, 0.5f, 10);
        }
        var squad = new SceneObject("Squad");
        for (var i = 0; i < 200; i++)
        {
            var n = i + 1;
            // Turning by 137.5 degrees each time while the radius grows with the square root of n
            // spreads the runners evenly over a disc. The radius goes from 0.33 for the first to
            // about 4.67 for the last.
            var a = 137.5f * MathX.Deg2Rad * n;
            var r = new SceneObject("Runner", squad.Transform);
            r.Transform.LocalPosition = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.33f * MathF.Sqrt(n);
            if (animated) r.AddComponent<Animator>().SetInteger("State", 1);
            var model = r.AddComponent<CharacterModel>();
            // Each runner gets its own hue, which also helps the screenshot pass its check for
            // many colours.
            model.Material = new Material(Color.FromHsv(i / 200f, 0.7f, 0.9f));
            // Every other one wears a hat, which its outline draws as a band.
            if (i % 2 == 0) model.BlobMesh = HatBlob.Value;
        }
        var confetti = new SceneObject("Confetti").AddComponent<ParticleEffect>();
        confetti.Transform.Position = new Vector3(0, 1, 8);
        confetti.Shape = ParticleShape.Cone;
        confetti.StartSpeed = new FloatRange(6, 9);
        confetti.StartColor = ParticleColor.OneOf(Color.Red, Color.Yellow, Color.Green);
        confetti.Bursts = [new(0, 120)];
        confetti.StartLifetime = 3;
        confetti.PlayOnAwake = animated;

        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var rig = cam.SceneObject.AddComponent<FollowCameraRig>();
        rig.Target = squad.Transform;
        // Called once the target is set, since the rig takes its place from it.
        rig.Snap();
    }

    /// <summary>
    /// Expects the 540 by 960 frame of the overlay test. The pixel array is unmanaged and is
    /// released before its image, each in its own finally, so a failed assertion leaks neither.
    /// </summary>
    static unsafe void CheckScreenshot(string path)
    {
        Assert.True(File.Exists(path));
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var distinct = new HashSet<int>();
                var n = image.Width * image.Height;
                for (var i = 0; i < n; i++)
                {
                    var c = colors[i];
                    // Packs red, green and blue into one int so that the set compares whole
                    // colours; alpha is left out. (255, 0, 255) becomes 0xFF00FF.
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                }
                Assert.True(distinct.Count > 500, $"only {distinct.Count} colours: the frame looks blank");
                // the overlay is drawn over the 3D pass, at the top left
                var o = colors[20 * image.Width + 30];
                // The index is row times width plus column: 20 * 540 + 30 is x 30, y 20, inside
                // the overlay's rectangle.
                Assert.Equal((255, 0, 255), (o.R, o.G, o.B));
                // the sky is blue at the top, the middle of the screen is not sky
                var top = colors[2 * image.Width + image.Width / 2];
                Assert.True(top.B > top.R && top.B > 150, $"top pixel {top.R},{top.G},{top.B}");
                // Row 720 of 960 in the centre column, three quarters of the way down.
                var middle = colors[(image.Height * 3 / 4) * image.Width + image.Width / 2];
                Assert.NotEqual((top.R, top.G, top.B), (middle.R, middle.G, middle.B));
            }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
