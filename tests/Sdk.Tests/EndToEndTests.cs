/*
 * Plays the whole start-up as a player would see it, with no window: Launch connects the
 * publisher, registers the scenes and loads the loading scene once the sign-in lets it. The tests
 * then step the world, wait for dialogs and answer them through simulated clicks and typing. They
 * check the language of texts and requests, a first start with consent and real name, a second
 * start that asks nothing, and a start with no server to reach. The publisher from Launch must be
 * disposed before the next start.
 */
using Crowdrun.Cli;
using Crowdrun.Content;
using Ostrand;
using ZelvoFramework;

namespace Sdk.Tests;

/// <summary>
/// The whole start of the game against the local server, headless: loading scene, sign-in through the desktop
/// simulation, consent and real-name answered with scripted clicks, then the game scene plays.
/// </summary>
public sealed class EndToEndTests : SdkTest
{
    public EndToEndTests(ServerFixture fixture) : base(fixture) { }

    /// <summary>
    /// These flags are static and outlive the test. They are cleared so that a later test does not
    /// meet consent or real-name panels it never asked for.
    /// </summary>
    public override void Dispose()
    {
        AndroidConfig.IsPrivacy = false;
        AndroidConfig.IsRealName = false;
        base.Dispose();
    }

    /// <summary>
    /// Waits until the dialog is registered under its path, then gives it 40 more frames before a
    /// test clicks in it. IsType demands exactly T, so a derived panel would fail.
    /// </summary>
    T WaitForDialog<T>(string path) where T : Dialog
    {
        StepUntil(() => GI.DialogMgr.Dialogs.ContainsKey(path), path);
        for (var i = 0; i < 40; i++) World.Step();
        return Assert.IsType<T>(GI.DialogMgr.Dialogs[path]);
    }

    /// <summary>
    /// The scenes must be registered before the sign-in callback loads one. That callback may run
    /// some frames later, hence the wait for the Loading component. The result can be null, which a
    /// using statement accepts.
    /// </summary>
    IDisposable? Launch()
    {
        var options = AppOptions.Parse(["--server", Server.BaseUrl], out var error)!;
        Assert.Null(error);
        var publisher = Publisher.Connect(options, Store, World);
        GameScenes.Register(World, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        Publisher.WhenSignedIn(publisher, () => World.Scenes.LoadNow(GameScenes.LoadingSceneIndex));
        StepUntil(() => World.FindComponent<Loading>() is not null, "the loading scene");
        return publisher;
    }

    [Theory]
    [InlineData("English", "en")]
    [InlineData("ChineseSimplified", "zh-CN")]
    public void Requests_to_the_api_and_data_servers_ask_for_the_language_on_screen(string language, string tag)
    {
        // Set before Launch, because the login request already has to carry the language.
        World.Device.SystemLanguage = language;
        using (Launch())
        {
            var consent = WaitForDialog<PrivacyPanel>(SdkPanelPaths.PrivacyP);
            var licence = World.FindComponent<Loading>()!.messageText!.Value;
            // Works for both cases: English demands no Chinese character at all, Chinese demands
            // at least one.
            Assert.Equal(tag == "en", !System.Text.RegularExpressions.Regex.IsMatch(licence, @"\p{IsCJKUnifiedIdeographs}"));
            var policy = (PrivacyDetailPPanel)GI.DialogMgr.Create(SdkPanelPaths.PrivacyDetailP, null)!;
            var text = policy.GetCompoentWithPath<Text>("ScrollView/Viewport/Content/ContentText")!;
            // The policy text is fetched from the server and fills in some frames after the panel
            // is created.
            StepUntil(() => text.Value.Length > 0, "the policy text");
            Assert.Equal(tag == "en", !System.Text.RegularExpressions.Regex.IsMatch(text.Value, @"\p{IsCJKUnifiedIdeographs}"));
        }
        var all = Server.Requests.Read();
        Assert.Contains(all, r => r.Path.StartsWith("/data/"));
        Assert.Contains(all, r => r.Path.EndsWith("mini/login/login"));
        Assert.All(all, r => Assert.Equal(tag, r.Header("Accept-Language")));
    }

    [Fact]
    public void The_game_starts_through_consent_and_real_name_and_plays_and_the_next_start_asks_nothing()
    {
        var completes = 0;
        SDKEvent.InitComplete += () => completes++;
        World.Device.SystemLanguage = "ChineseSimplified"; // the server answers in the language asked for
        using (Launch())
        {
            var licence = World.FindComponent<Loading>()!.messageText!;
            World.Step();
            Assert.Equal(Server.Config.GameConfig["isbn"]!.GetValue<string>(), licence.Value);

            var consent = WaitForDialog<PrivacyPanel>(SdkPanelPaths.PrivacyP);
            Test.Click(consent.GetCompoentWithPath<Button>("OKBtn")!);
            var form = WaitForDialog<RealNamePanel>(SdkPanelPaths.RealNameP);
            Test.TypeInto(form.GetCompoentWithPath<InputField>("NameInput")!, "李四");
            Test.TypeInto(form.GetCompoentWithPath<InputField>("IDCardInput")!, "11010519491231002X");
            Test.Click(form.GetCompoentWithPath<Button>("ConfirmBtn")!);
            // Start-up completes only after both panels are answered, and the count must be
            // exactly 1 at this point.
            StepUntil(() => completes == 1, "the end of start-up");

            StepUntil(() => MainScene.Current is not null, "the game scene");
            Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_isPrivacy));
            Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_isVerified));
            Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_login_times));
            // The logged count is the one from before this start was added, so it shows 0 while
            // the stored value is already 1.
            Assert.Contains("ZVSDK.ZVSDKManager.InitEnd.times 0", Logs.Texts);
            Assert.Single(Server.Requests.Read("mini/login/login"));
            Assert.Single(Server.Requests.Read(RealNamePanel.CheckPath));
            Assert.NotEmpty(Server.Requests.Read("tool/time"));

            ClaimDailyGift();
            for (var i = 0; i < 30; i++) World.Step();
            var scene = MainScene.Current!;
            Test.Click(scene.Hud.StartButton);
            // The squad needs some frames to run after the click; its position along Z shows that
            // the game is really playing, not merely in the GAME state.
            for (var i = 0; i < 180; i++) World.Step();
            Assert.Equal(GameState.GAME, UIManager.gameState);
            Assert.True(scene.Squad.Transform.Position.Z > 5, $"the squad did not run (z {scene.Squad.Transform.Position.Z})");
        }

        // Restarts on the same stored data, so the consent and real-name answers given above are
        // still there.
        Restart();
        completes = 0;
        // Subscribed anew for the second run. Were the first handler still attached, one event
        // would add two and the wait for exactly 1 would fail.
        SDKEvent.InitComplete += () => completes++;
        using (Launch())
        {
            StepUntil(() => completes == 1, "the end of the second start-up");
            Assert.False(GI.DialogMgr.HasDialog());
            Assert.Equal(2, Prefs.GetInt(StoragerManager.zv_login_times));
        }
    }

    [Fact]
    public void Without_a_server_the_game_reaches_its_menu_with_no_panel_and_no_wait()
    {
        // Points the SDK at a port without a listener, and no server option is parsed, so each
        // request has to fail.
        FrameworkConfig.BaseUrl = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";
        var options = AppOptions.Parse([], out _)!;
        using var publisher = Publisher.Connect(options, Store, World);
        GameScenes.Register(World, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        var completes = 0;
        SDKEvent.InitComplete += () => completes++;
        Publisher.WhenSignedIn(publisher, () => World.Scenes.LoadNow(GameScenes.LoadingSceneIndex));
        // MainScene.Current is static, so the scene is accepted only if its squad belongs to this
        // test's world.
        StepUntil(() => MainScene.Current?.Squad.World == World, "the game scene");
        // Measured on the test clock, so a slow machine does not fail it; a start that sat out
        // long time-outs would.
        Assert.True(Clock.RealSeconds < 5, $"start took {Clock.RealSeconds:0.0} s of the test clock");
        Assert.Equal(1, completes);
        Assert.False(GI.DialogMgr.HasDialog());
        Assert.Equal(GameState.MENU, UIManager.gameState);
    }
}
