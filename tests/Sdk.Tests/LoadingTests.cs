/*
 * Runs the loading scene frame by frame and reads its two texts, the percentage and the licence
 * line. RunLoading registers the scene with a marker scene as "Main" and collects the percentage
 * after each step, so a position in its list is a frame count. The licence tests load the same
 * scene with and without configuration from the server; where configuration is wanted, sign-in
 * must finish before the scene is loaded.
 */
using Crowdrun.Content;
using Ostrand;

namespace Sdk.Tests;

/// <summary>The loading scene: percentage texts, the 100-frame fill, the hand-over to "Main" and the licence line.</summary>
public sealed class LoadingTests(ServerFixture fixture) : SdkTest(fixture)
{
    /// <summary>
    /// The fraction is cut, not rounded: 0.89999 gives 89, so "90 %" cannot show before the fill
    /// has reached 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0 %")]
    [InlineData(0.457, "45 %")]
    [InlineData(0.45, "45 %")]
    [InlineData(0.009, "0 %")]
    [InlineData(0.89999, "89 %")]
    public void The_percentage_is_the_whole_number_and_a_spaced_sign(double fill, string text) =>
        Assert.Equal(text, Loading.Percent(fill));

    List<string> RunLoading(out Loading loading, int frames = 200)
    {
        var mainBuilt = false;
        World.Scenes.Add("Loading", _ => LoadingSceneBuilder.Build());
        World.Scenes.Add("Main", _ => { mainBuilt = true; new SceneObject("MainMarker"); });
        // The load itself takes one frame, so the length of the run comes from the fill animation
        // alone.
        World.Scenes.BackgroundLoadFrames = 1;
        World.Scenes.LoadNow(0);
        loading = World.FindComponent<Loading>()!;
        var texts = new List<string>();
        // Stops as soon as Main is built; the frame limit only keeps a stuck load from looping for
        // ever.
        for (var i = 0; i < frames && !mainBuilt; i++)
        {
            World.Step();
            // The switch to Main destroys the loading component, so the step that makes the switch
            // adds no text.
            if (!loading.IsDestroyed) texts.Add(loading.loadingText!.Value);
        }
        Assert.True(mainBuilt, "Main was not activated");
        return texts;
    }

    [Fact]
    public void An_instant_load_fills_for_100_frames_holds_at_90_and_ends_at_100()
    {
        var texts = RunLoading(out var loading);
        var firstNinety = texts.IndexOf("90 %");
        // The final text has its space after the sign, unlike the running "90 %"; IndexOf needs
        // that exact form or returns -1.
        var full = texts.IndexOf("100% ");
        Assert.InRange(firstNinety, 99, 101);
        Assert.True(full > firstNinety);
        // 0.2 s at 60 frames a second between the threshold and the switch.
        Assert.InRange(full - firstNinety, 11, 13);
        Assert.All(texts.Take(firstNinety), t => Assert.Matches("^[0-9]+ %$", t));
        Assert.DoesNotContain("90 %", texts.Skip(full));
        Assert.NotNull(World.Find("MainMarker"));
        Assert.True(loading.IsDestroyed);
    }

    [Theory]
    [InlineData("ChineseSimplified", LoadingSceneBuilder.DefaultMessage)]
    [InlineData("English", "Play healthy games and refuse pirated ones. Protect yourself and beware of scams.\nModerate play is good for the mind; too much harms the body. Plan your time and enjoy a healthy life.")]
    public void Without_configuration_the_licence_line_keeps_the_scene_text_and_a_banner_is_asked_for(string language, string notice)
    {
        World.Device.SystemLanguage = language;
        // Without online data there is no isbn to show, so the line keeps the scene's own message,
        // translated when the device language is English.
        ZVEditorConfig.NeedOnlineData = false;
        World.Scenes.Add("Loading", _ => LoadingSceneBuilder.Build());
        World.Scenes.Add("Main", _ => { });
        World.Scenes.LoadNow(0);
        World.Step();
        Assert.Equal(notice, World.FindComponent<Loading>()!.messageText!.Value);
        Assert.False(SDKConfig.AddEditorComponent);
        Assert.IsType<ZVAndroid>(ZV.SDK);
        Assert.Contains("ZVSDK.ShowBanner", Logs.Texts);
    }

    [Fact]
    public void With_the_simulation_signed_in_the_licence_line_is_the_configured_isbn()
    {
        using var library = new DesktopNativeLibrary(Store, new DesktopNativeLibrary.Settings { BaseUrl = Server.BaseUrl, LoginWaitSeconds = 15 });
        NativeBridge.Use(library, World);
        // Set before the library starts, because signing in is what fetches the configuration.
        Server.Config.SetField("isbn", "ISBN 978-7-1234-5678-9");
        library.Start();
        World.Scenes.Add("Loading", _ => LoadingSceneBuilder.Build());
        World.Scenes.Add("Main", _ => { });
        // Loading waits for sign-in, so the scene finds the isbn on its first step.
        library.WhenSignedIn(() => World.Scenes.LoadNow(0));
        StepUntil(() => World.FindComponent<Loading>() is not null, "the loading scene");
        World.Step();
        Assert.Equal("ISBN 978-7-1234-5678-9", World.FindComponent<Loading>()!.messageText!.Value);
    }
}
