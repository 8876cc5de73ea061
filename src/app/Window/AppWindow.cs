using Crowdrun.Cli;
using Kiln;

namespace Crowdrun.Window;

/// <summary>Opens the window with sound and the UI pass, runs a world in it, and reports a failed open or screenshot in one line.</summary>
public static class AppWindow
{
    /// <summary>The window the options ask for: portrait 540x960 unless <c>--size</c> says otherwise.</summary>
    public static WindowOptions WindowOptionsFor(AppOptions options)
    {
        var window = new WindowOptions
        {
            Title = Product.Name,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        };
        return options.Size is { } size ? window with { Width = size.Width, Height = size.Height } : window;
    }

    /// <summary>
    /// <paramref name="beforeRun"/> gets the open window (and may wrap its input) before the first frame.
    /// Returns 0, or 1 when no window could be opened or the screenshot was not written.
    /// </summary>
    public static int Run(AppOptions options, World world, Action<WindowHost>? beforeRun = null)
    {
        using var host = Open(options);
        return host is null ? 1 : Run(options, world, host, beforeRun);
    }

    /// <summary>The open window, or null (the reason printed) when it could not open.</summary>
    public static WindowHost? Open(AppOptions options)
    {
        var host = new WindowHost(WindowOptionsFor(options));
        if (host.Open()) return host;
        Console.Error.WriteLine($"Crowdrun: {host.Error}; --headless runs without a window");
        host.Dispose();
        return null;
    }

    /// <summary>Runs <paramref name="world"/> with sound and the UI pass in a window <see cref="Open"/> gave.</summary>
    public static int Run(AppOptions options, World world, WindowHost host, Action<WindowHost>? beforeRun = null)
    {
        using var signals = new StopSignals(world);
        AudioSystem.Init(preferDevice: true);
        UiRenderer.AttachTo(host.Renderer!);
        host.Closing += UiRenderer.Release;
        WindowRunResult result;
        try
        {
            beforeRun?.Invoke(host);
            result = host.Run(world);
        }
        finally { AudioSystem.Shutdown(); }
        if (result.Frames > 0)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Crowdrun: first frame drawn {result.SecondsToFirstFrame:0.000} s after the process started{(result.SecondsToFirstScene > 0 ? $", the first scene {result.SecondsToFirstScene:0.000} s" : "")} (window open {result.OpenSeconds:0.000} s)"));
        if (options.ScreenshotPath is not null && result.Screenshot is null)
        {
            Console.Error.WriteLine($"Crowdrun: could not write {options.ScreenshotPath}");
            return 1;
        }
        return 0;
    }
}
