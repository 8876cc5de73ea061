using System.Runtime;
using Kiln;

namespace Crowdrun.Cli;

/// <summary>
/// Background compilation at start-up: the runtime records which methods a start compiles (a small file in the
/// profile folder) and, on the next start, compiles them on other cores ahead of the main thread.
/// </summary>
public static class StartupJit
{
    public const string FileName = "startup.jitprofile";

    public static void Start(AppOptions options)
    {
        try
        {
            var dir = Path.GetFullPath(options.ProfileDir ?? Product.DefaultProfileDir());
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a slower start: the game runs the same without it.
            Log.Warning($"Crowdrun: no background compilation at start-up ({e.Message})");
        }
    }
}
