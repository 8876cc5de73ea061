using Kiln;
using ZelvoFramework;
using ZelvoSDK;

namespace Crowdrun.Cli;

/// <summary>Points the SDK at the chosen publisher server and gives it its native side.</summary>
public static class Publisher
{
    public const string LocalTrackerAppId = "crowdrun";
    public const string LocalTrackerKey = "crowdrun-local-key";

    /// <summary>
    /// Applies --server and --bridge; the returned object (the simulation) lives as long as the run.
    /// <paramref name="loginWaitSeconds"/> bounds how long <see cref="WhenSignedIn"/> holds the first scene back for
    /// the simulation's sign-in (seconds of the world's clock).
    /// </summary>
    public static IDisposable? Connect(AppOptions options, PreferenceStore store, World world, double loginWaitSeconds = 1.5)
    {
        if (options.ServerUrl is { } url)
        {
            FrameworkConfig.BaseUrl = url;
            FrameworkConfig.DataUrl = url + "data/";
            // The local server's tracker app and key (its defaults) unless the build set its own.
            SDKConfig.BIApiUrl = url.TrimEnd('/');
            if (SDKConfig.BIAppKey.Length == 0)
            {
                SDKConfig.BIAppId = LocalTrackerAppId;
                SDKConfig.BIAppKey = LocalTrackerKey;
            }
        }
        if (options.Bridge == BridgeKind.Absent)
        {
            NativeBridge.Use(AbsentNativeBridge.Instance, world);
            return null;
        }
        // The simulated library leaves consent and the real-name check to the SDK's own panels.
        AndroidConfig.IsPrivacy = true;
        AndroidConfig.IsRealName = true;
        var library = new DesktopNativeLibrary(store, new DesktopNativeLibrary.Settings
        {
            BaseUrl = FrameworkConfig.BaseUrl,
            // Nobody clicks a close button in a headless run or for the bot: advertisements close after their wait.
            AutoCloseAds = options.Headless || options.Autoplay,
            LoginWaitSeconds = loginWaitSeconds,
            AcceptLanguage = PublisherLanguage.TagFor(world.Device.Language),
        });
        world.MakeCurrent();
        library.Start();
        NativeBridge.Use(library, world);
        return library;
    }

    /// <summary>
    /// Runs <paramref name="open"/> (the load of the first scene) once the simulated library has signed in or its
    /// wait has passed, so the loading scene knows the online configuration as on a phone; at once without one.
    /// Frames go on meanwhile: nothing blocks.
    /// </summary>
    public static void WhenSignedIn(IDisposable? publisher, Action open)
    {
        if (publisher is DesktopNativeLibrary library) library.WhenSignedIn(open);
        else open();
    }
}
