using System.Diagnostics;
using Raylib_cs;

namespace Kiln;

/// <summary>
/// The desktop window: opens it, runs a world's frames in it with raylib input and drawing, keeps the
/// screen size current, pauses the world while the window is in the background, and ends the world
/// when the window closes or a frame or time limit is reached.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly WindowOptions options;
    readonly FocusWatcher focus;

    public WindowOptions Options => options;
    public bool IsOpen { get; private set; }
    public string? Error { get; private set; }
    public double OpenSeconds { get; private set; }
    /// <summary>The renderer of the open window; add 2D overlay passes to it.</summary>
    public RaylibRenderer? Renderer { get; private set; }
    public RaylibInput Input { get; } = new();
    /// <summary>
    /// Where the window's focus is read from each frame; null reads the window's own. A test on a display shared
    /// with other test windows pins it, since which window holds the focus there is anybody's guess.
    /// </summary>
    public Func<bool>? FocusSource { get; set; }
    /// <summary>Raised while the window is still open, just before it closes: free GPU things (fonts, textures) here.</summary>
    public event Action? Closing;

    public WindowHost(WindowOptions? options = null)
    {
        this.options = options ?? new WindowOptions();
        focus = new FocusWatcher(this.options.PauseOnFocusLoss);
    }

    /// <summary>True when this process has a display to open windows on.</summary>
    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Null and no reason when there is nothing to ask (no X, or no libX11); a connection to hold while raylib opens
    /// the window when the X display answers; else the reason it does not.
    /// </summary>
    static X11Display? ConnectDisplay(out string? reason)
    {
        reason = null;
        if (!HasDisplay) { reason = "no display: DISPLAY is not set (run under xvfb-run)"; return null; }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return null; // Wayland only: GLFW says for itself
        var connection = X11Display.Connect(display, out var refused);
        if (refused) reason = $"the display {Printable(display)} could not be opened (no X server there, or no permission to use it)";
        return connection;
    }

    /// <summary>An environment value fit for one line of error.</summary>
    static string Printable(string text) =>
        text.Length > 60 || text.Any(char.IsControl) ? "named by DISPLAY" : text;

    /// <summary>Opens the window; false (see <see cref="Error"/>) when there is no display or raylib fails.</summary>
    public bool Open()
    {
        if (IsOpen) return true;
        using var display = ConnectDisplay(out var reason);
        if (reason is not null) { Error = reason; return false; }
        var watch = Stopwatch.StartNew();
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
            if (!Raylib.IsWindowReady())
            {
                Error = "the window did not open (no usable display or OpenGL 3.3)";
                return false;
            }
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
            if (options.Resizable) Raylib.SetWindowMinSize(160, 240);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Error = $"raylib could not load: {e.Message}";
            return false;
        }
        OpenSeconds = watch.Elapsed.TotalSeconds;
        IsOpen = true;
        Renderer = new RaylibRenderer();
        return true;
    }

    /// <summary>Puts something between the window's input and the world (a bot that steers, a recorder).</summary>
    public Func<IInputSource, IInputSource>? InputWrapper { get; set; }

    /// <summary>Attaches the window to <paramref name="world"/> (input, renderer, screen size) without running it.</summary>
    public void Attach(World world)
    {
        if (!IsOpen) throw new InvalidOperationException("Open the window first");
        world.Renderer = Renderer;
        world.InputSource = InputWrapper?.Invoke(Input) ?? Input;
        UpdateScreen(world);
    }

    /// <summary>Runs frames until the window closes, the world quits or a limit is reached; then quits the world.</summary>
    public WindowRunResult Run(World world)
    {
        if (!Open()) return new WindowRunResult { Opened = false, Error = Error };
        Attach(world);

        var frames = 0;
        var firstFrame = 0.0;
        var firstScene = 0.0;
        string? screenshot = null;
        var shotRequested = false;
        var watch = Stopwatch.StartNew();
        try
        {
            while (!world.QuitRequested)
            {
                if (Raylib.WindowShouldClose()) break;
                UpdateScreen(world);
                focus.Update(world, FocusSource?.Invoke() ?? Raylib.IsWindowFocused());
                var last = options.MaxFrames is { } max && frames + 1 >= max
                    || options.MaxSeconds is { } limit && watch.Elapsed.TotalSeconds >= limit;
                if (last && options.ScreenshotPath is { } path)
                {
                    Renderer!.RequestScreenshot(path);
                    shotRequested = true;
                }

                world.Step();
                frames++;
                if (frames == 1) firstFrame = SinceProcessStart();
                if (firstScene == 0 && world.Scenes.Active.BuildIndex >= 0) firstScene = SinceProcessStart();
                if (last) break;
            }
            // Ended without a planned last frame (window closed, world quit): read back what was drawn last.
            // A planned one that could not be written was reported once already.
            if (options.ScreenshotPath is { } p && !shotRequested && frames > 0) Renderer!.CaptureScreen(p);
            screenshot = Renderer!.LastScreenshot;
        }
        catch (Exception e)
        {
            Log.Error($"WindowHost.Run: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        finally
        {
            world.Quit();
            if (ReferenceEquals(world.Renderer, Renderer)) world.Renderer = null;
            world.InputSource = null;
        }
        return new WindowRunResult
        {
            Opened = true,
            Frames = frames,
            Seconds = watch.Elapsed.TotalSeconds,
            SecondsToFirstFrame = firstFrame,
            SecondsToFirstScene = firstScene,
            OpenSeconds = OpenSeconds,
            Screenshot = screenshot,
        };
    }

    /// <summary>Opens a window, runs the world in it and closes it.</summary>
    public static WindowRunResult Run(World world, WindowOptions options)
    {
        using var host = new WindowHost(options);
        return host.Run(world);
    }

    void UpdateScreen(World world)
    {
        world.Device.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        world.Device.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        world.Device.GraphicsDeviceName = "OpenGL 3.3 (raylib)";
    }

    static double SinceProcessStart()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception) { return 0; }
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        try { Closing?.Invoke(); }
        catch (Exception e) { Log.Error($"WindowHost.Closing: {e.GetType().Name}: {e.Message}"); }
        Renderer?.Dispose();
        Renderer = null;
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
