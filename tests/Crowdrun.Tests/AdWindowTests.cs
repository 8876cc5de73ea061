/*
 * Plays the real game scenes in a window for 240 frames and asks for one advertisement along the
 * way. A frame handler makes the request and counts paused frames; after the window closes, the
 * test checks the advertisement's state and then the saved screenshot. The theory runs this once
 * for each of the two kinds of advertisement.
 */
using Crowdrun.Cli;
using Crowdrun.Content;
using Crowdrun.Window;
using Kiln;
using ZelvoSDK;

namespace Crowdrun.Tests;

/// <summary>The simulated advertisements drawn in a real window (its own Xvfb when there is no display).</summary>
[Collection("Window")]
public sealed class AdWindowTests
{
    [WindowTheory]
    [InlineData("interstitial")]
    [InlineData("reward")]
    public void A_full_window_advertisement_covers_the_game_while_it_is_paused(string kind)
    {
        // These using declarations are disposed in reverse order, so the bridge and library go
        // before the world, and the display goes last. Keep that order when adding another.
        using var display = VirtualDisplay.Ensure();
        using var folder = new TempFolder();
        using var store = PreferenceStore.InMemory();
        using var prefs = Prefs.UseOnThisThread(store);
        var shot = folder.File(kind + ".png");
        using var world = new World(new FixedStepClock(1.0 / 60));
        // No server here: the library's sign-in fails at once and the game plays offline.
        using var library = new DesktopNativeLibrary(store, new DesktopNativeLibrary.Settings { BaseUrl = "http://127.0.0.1:9/", SignInSeconds = 0.5 });
        // This thread only: other tests of this process run their own games meanwhile.
        using var bridge = NativeBridge.UseOnThisThread(library, world);
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 3 });
        int? askedAt = null;
        var frame = 0;
        var pausedFrames = 0;
        world.FrameEnded += () =>
        {
            frame++;
            // The request waits for the main scene and for more than 30 frames; askedAt being set
            // keeps it from being made twice.
            if (askedAt is null && MainScene.Current is not null && frame > 30)
            {
                askedAt = frame;
                if (kind == "reward") ZVSDKManager.Instance.ShowReward(null, null);
                else ZVSDKManager.Instance.ShowIntersByFinish(0, null, "");
            }
            if (world.IsPaused) pausedFrames++;
        };

        var code = AppWindow.Run(new AppOptions { Frames = 240, ScreenshotPath = shot }, world,
            host =>
            {
                host.FocusSource = WindowFocus.Held;
                world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
            });

        Assert.Equal(0, code);
        Assert.NotNull(askedAt);
        // A request by frame 199 leaves about 40 of the 240 frames, enough for the more than 30
        // paused frames required below.
        Assert.True(askedAt < 200, $"the game scene came only at frame {askedAt}");
        Assert.NotEqual(DesktopAdScreen.Kind.None, library.Ads.Showing);
        Assert.True(pausedFrames > 30);
        Assert.True(library.Ads.BannerShown);
        Assert.True(Picture.TryDecode(File.ReadAllBytes(shot), out var picture));
        var card = 0;
        // Only the middle half of the height is scanned, at full width, so matching colours near
        // the top or bottom edge do not count.
        for (var y = picture!.Height / 4; y < picture.Height * 3 / 4; y++)
            for (var x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                // Matches a blue-violet: on a 0 to 255 scale roughly red 77 to 107, green 64 to 91
                // and blue above 204.
                if (c.R is > 0.3f and < 0.42f && c.G is > 0.25f and < 0.36f && c.B > 0.8f) card++;
            }
        Assert.True(card > 5000, $"only {card} pixels of the advertisement's card in the middle of the window");
    }
}
