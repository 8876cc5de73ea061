/*
 * Runs the UI gallery in a world with a fixed 1/60 s step until it asks to quit, and checks which
 * template was open at each picture. The screenshot callback is replaced by one that notes the
 * file name and what OnScreen finds at that moment.
 */
using Crowdrun.Content;
using Crowdrun.Gallery;
using Kiln;
using ZelvoFramework;

namespace Crowdrun.Tests;

[Collection("Window")]
public sealed class UiGalleryTests
{
    [Fact]
    public void The_gallery_shows_each_template_in_turn_takes_one_picture_of_each_and_quits()
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        // The setting is static and would carry over into later tests, so the finally block puts
        // it back even when an assertion fails.
        var reference = FrameworkConfig.ReferenceResolution;
        try
        {
            using var world = new World(new FixedStepClock(1.0 / 60));
            GameScenes.Register(world);
            world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
            var seen = new List<(string file, string open)>();
            var gallery = new SceneObject("UiGallery").AddComponent<UiGallery>();
            world.KeepAcrossLoads(gallery.SceneObject);
            gallery.ScreenshotStem = "shot";
            gallery.TakeScreenshot = file => seen.Add((file, OnScreen()));
            Assert.True(world.RunUntil(() => world.QuitRequested, 60 * 20));

            Assert.Equal(UiGallery.Pages.Count, seen.Count);
            Assert.Equal("shot-1-toast.png", seen[0].file);
            Assert.Equal(["Alert", "Alert", "AlertLoading", "CW_LSAlertOK", "CW_LSAlertOK", "CW_PAlertOK", "CW_PAlertOK"], seen.Select(s => s.open));
        }
        finally
        {
            FrameworkConfig.ReferenceResolution = reference;
        }

        static string OnScreen()
        {
            // Dialogs are looked for first, then the active loading panel, then an Alert. Single
            // throws if two dialogs are open at once, so an old page left open fails the test.
            var dialogs = DialogManager.Instance.Dialogs;
            if (dialogs.Count > 0) return dialogs.Values.Single().Name;
            if (AlertManager.Instance.LoadingPanel is { SceneObject.ActiveSelf: true }) return "AlertLoading";
            return World.Current.FindComponent<Alert>() is not null ? "Alert" : "nothing";
        }
    }
}
