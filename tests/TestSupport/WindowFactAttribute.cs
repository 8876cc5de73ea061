using Xunit;

namespace Kiln.Testing;

/// <summary>A test that needs a real window: skipped, with the reason, only where neither a display nor Xvfb is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowSkip.Reason();
}

/// <summary>A table of cases that needs a real window, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowSkip.Reason();
}

static class WindowSkip
{
    public static string? Reason()
    {
        if (VirtualDisplay.HasDisplay) return null;
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb")));
        return xvfb ? null : "no display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)";
    }
}
