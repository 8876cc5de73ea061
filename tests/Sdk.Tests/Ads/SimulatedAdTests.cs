/*
 * Runs the desktop native library behind the real Android platform class and checks its
 * advertisement screens: waits, buttons, pausing and pacing. Library() wires the parts together,
 * then requests go through Api and time passes by stepping the world. Advertisements keep counting
 * down while the game is paused, and a Ticker component shows whether the game itself moved.
 * Unless autoClose is set, a test has to close the advertisement itself.
 */
namespace Sdk.Tests.Ads;

/// <summary>The advertisements the desktop simulation of the native library shows in the window.</summary>
public sealed class SimulatedAdTests(ServerFixture fixture) : AdTest(fixture)
{
    /// <summary>
    /// Frames in one second of world time; the waits below are given as multiples of it.
    /// </summary>
    const int Fps = 60;

    /// <summary>
    /// Sets the screen size first, then installs the library as the bridge, and only then creates
    /// the platform that calls through it. The caller owns the library and disposes it.
    /// </summary>
    DesktopNativeLibrary Library(bool autoClose = false)
    {
        World.Device.ScreenWidth = 540;
        World.Device.ScreenHeight = 960;
        var library = new DesktopNativeLibrary(Store, new DesktopNativeLibrary.Settings { BaseUrl = Server.BaseUrl, SignInSeconds = 2, AutoCloseAds = autoClose });
        NativeBridge.Use(library, World);
        Platform<ZVAndroid>();
        return library;
    }

    [Fact]
    public void An_interstitial_covers_the_paused_game_and_closes_only_after_its_wait()
    {
        using var library = Library();
        var ads = library.Ads;
        var answers = new List<bool>();
        Api.ShowIntersByFinish(0, answers.Add, "");
        Assert.Equal([true], answers);
        Assert.Equal(DesktopAdScreen.Kind.Interstitial, ads.Showing);
        Assert.True(World.IsPaused);
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();

        World.Run(Fps);
        Assert.False(ads.CloseButton!.SceneObject.ActiveInHierarchy);
        // One of three seconds has passed, so the label reads 2. The next two seconds bring the
        // total to 180 frames, when closing becomes possible.
        Assert.Contains("close in 2 s", World.FindComponents<Text>().Select(t => t.Value).Single(v => v.Contains("close in")));
        // Closing too early is refused with false and leaves the advertisement up.
        Assert.False(ads.Close());
        World.Run(2 * Fps);
        Assert.True(ads.CanClose);
        Assert.Equal(0, ticker.Steps); // the game did not step under the advertisement

        Test.Click(ads.CloseButton!);
        Assert.Equal(DesktopAdScreen.Kind.None, ads.Showing);
        Assert.False(World.IsPaused);
        World.Step();
        Assert.True(ticker.Steps > 0);
    }

    [Fact]
    public void Focus_coming_back_under_an_interstitial_keeps_the_game_held_until_it_closes()
    {
        using var library = Library();
        var ads = library.Ads;
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        // The world is now held for two reasons, background and advertisement. Returning focus
        // lifts only the first, so the game must stay paused until the second is gone.
        World.SetInBackground(true);
        Api.ShowIntersByFinish(0, _ => { }, "");
        Assert.Equal(DesktopAdScreen.Kind.Interstitial, ads.Showing);

        World.SetInBackground(false);
        World.Run(Fps / 2);
        Assert.True(World.IsPaused);
        Assert.Equal(0, ticker.Steps);

        World.Run(3 * Fps);
        Assert.True(ads.Close());
        Assert.False(World.IsPaused);
        World.Step();
        Assert.True(ticker.Steps > 0);
    }

    [Fact]
    public void Escape_closes_an_interstitial_though_a_form_field_had_the_keyboard()
    {
        using var library = Library();
        var ads = library.Ads;
        var canvas = UI.CreateCanvas("Form", 0, new System.Numerics.Vector2(540, 960));
        var field = UI.CreateInputField("Field", canvas.RectTransform!, "", new System.Numerics.Vector2(300, 80));
        Test.TypeInto(field, "张三");
        Assert.True(field.IsFocused);

        Api.ShowIntersByFinish(0, _ => { }, "");
        // One frame beyond the three-second wait, so that Escape comes when closing is allowed.
        World.Run(3 * Fps + 1);
        Test.Input.Next().KeyDown(Key.Escape);
        World.Step();

        Assert.Equal(DesktopAdScreen.Kind.None, ads.Showing);
        Assert.False(World.IsPaused);
        Assert.False(field.IsFocused);
        // The key closes the advertisement and takes focus from the field, but the typed text must
        // survive.
        Assert.Equal("张三", field.Text);
    }

    /// <summary>
    /// Counts its own updates, which stop while the world is paused; zero steps prove that the game
    /// stood still.
    /// </summary>
    sealed class Ticker : Component
    {
        public int Steps;
        protected override void Update() => Steps++;
    }

    [Fact]
    public void The_native_side_paces_interstitials_by_the_configured_interval_and_says_when_it_showed_none()
    {
        // With autoClose the first interstitial goes away during the four seconds below, so the
        // second request is refused for its timing and not because a screen is still open.
        using var library = Library(autoClose: true);
        library.Start();
        StepUntil(() => library.IsSignedIn, "the sign-in");
        Assert.NotEqual("", NativeBridge.CallStatic<string>(AndroidUtil.JniUtil, "getLoginData"));
        var answers = new List<bool>();
        Api.ShowIntersByFinish(0, answers.Add, "");
        World.Run(4 * Fps);
        Api.ShowIntersByFinish(0, answers.Add, "");
        Assert.Equal(DesktopAdScreen.Kind.None, library.Ads.Showing);
        // The second request comes about 4 seconds after the first and is refused; the third comes
        // about 31 seconds after it and is shown, which gives true, false, true.
        World.Run(27 * Fps);
        Api.ShowIntersByFinish(0, answers.Add, "");
        Assert.Equal([true, false, true], answers);
        Assert.Equal(DesktopAdScreen.Kind.Interstitial, library.Ads.Showing);
    }

    [Theory]
    [InlineData("watched", 1, 0, true)]
    [InlineData("skipped", 0, 1, false)]
    [InlineData("closed by itself", 1, 0, true)]
    public void A_rewarded_video_counts_down_and_pays_once_when_watched_to_the_end(string how, int paid, int failed, bool closed)
    {
        using var library = Library(autoClose: how == "closed by itself");
        var ads = library.Ads;
        var closes = WatchRewardClose();
        var got = (paid: 0, failed: 0);
        Api.ShowReward(() => got.paid++, _ => got.failed++);
        Assert.Equal(DesktopAdScreen.Kind.Reward, ads.Showing);
        Assert.True(World.IsPaused);
        World.Run(Fps);
        Assert.True(ads.SkipButton!.SceneObject.ActiveInHierarchy);
        Assert.False(ads.CloseButton!.SceneObject.ActiveInHierarchy);

        if (how == "skipped") Test.Click(ads.SkipButton);
        else
        {
            // One second has already run, so this goes past the end of the video. In the "closed
            // by itself" case nothing is clicked and the screen must already be gone.
            World.Run((int)(DesktopAdScreen.RewardSeconds * Fps));
            if (how == "watched")
            {
                Assert.True(ads.CanClose);
                Assert.False(ads.SkipButton.SceneObject.ActiveInHierarchy);
                Test.Click(ads.CloseButton);
            }
        }
        Assert.Equal(DesktopAdScreen.Kind.None, ads.Showing);
        Assert.False(World.IsPaused);
        // The outcome is checked a few frames after the screen closes, which leaves time for the
        // message to reach the game.
        World.Run(3);
        Assert.Equal((paid, failed), got);
        Assert.Equal([closed], closes);
        Assert.Equal(how == "skipped" ? [ZVSDKManager.RewardFailToastText] : [], Toasts());
    }

    [Fact]
    public void No_video_starts_over_an_interstitial_and_the_banner_strip_shows_and_hides()
    {
        using var library = Library();
        var failed = 0;
        Api.ShowIntersByFinish(0, null, "");
        // The video is refused while the interstitial is up, and the failure still reaches the
        // caller although the game is paused.
        Api.ShowReward(null, _ => failed++);
        World.Run(2);
        Assert.Equal(1, failed);
        Assert.Equal(DesktopAdScreen.Kind.Interstitial, library.Ads.Showing);

        // The interstitial has not been closed, so this also shows that the banner strip is
        // switched independently of it.
        Api.ShowBanner(default);
        Assert.True(library.Ads.BannerShown);
        Api.HideBanner();
        Assert.False(library.Ads.BannerShown);
    }
}
