using Crowdrun.Cli;
using Crowdrun.Content;
using Crowdrun.Window;
using Kiln;

namespace Crowdrun.Gallery;

/// <summary><c>--ui-gallery</c>: the game's menu in a window with the framework's templates opening over it in turn.</summary>
public static class GalleryWindow
{
    public static int Run(AppOptions options)
    {
        using var profile = Profile.Open(options);
        using var world = new World(new RealClock());
        options.ApplyTo(world);
        GameScenes.Register(world);
        var stem = options.ScreenshotPath is { } p ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(p))!, Path.GetFileNameWithoutExtension(p)) : null;
        // The pictures are written page by page; the window's own last-frame picture is not wanted.
        var windowOptions = options with { ScreenshotPath = null };
        return AppWindow.Run(windowOptions, world, host =>
        {
            world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
            var gallery = new SceneObject("UiGallery").AddComponent<UiGallery>();
            world.KeepAcrossLoads(gallery.SceneObject);
            if (stem is not null)
            {
                gallery.ScreenshotStem = stem;
                gallery.TakeScreenshot = path => host.Renderer!.RequestScreenshot(path);
            }
        });
    }
}
