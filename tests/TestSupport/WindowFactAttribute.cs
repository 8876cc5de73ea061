using Xunit;

namespace Kiln.Testing;

/// <summary>A test that needs a real window: skipped, with the reason, only where neither a display nor Xvfb is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.HasDisplay) return;
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb")));
        if (!xvfb) Skip = "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)";
    }
}
