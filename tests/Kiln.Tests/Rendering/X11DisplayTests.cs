namespace Kiln.Tests.Rendering;

// Its private display sets DISPLAY for the whole process: it must not run beside another window test.
[Collection("Window")]
public sealed class X11DisplayTests
{
    /// <summary>A display number no server holds here (neither its socket nor its lock file exists).</summary>
    public static string FreeDisplay() =>
        ":" + Enumerable.Range(5000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    [WindowFact]
    public void A_display_with_no_server_is_refused_before_the_window_library_is_asked()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var display = VirtualDisplay.Ensure();
        Assert.Null(X11Display.Connect(FreeDisplay(), out var refused));
        Assert.True(refused);
        using var connection = X11Display.Connect(Environment.GetEnvironmentVariable("DISPLAY")!, out refused);
        Assert.NotNull(connection);
        Assert.False(refused);
    }
}
