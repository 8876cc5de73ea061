/*
 * Opens the consent, policy, terms, age and real-name panels as dialogs, presses their buttons and
 * checks the answer, the stored value or the layout. Panels come up in two ways: through
 * ZVSDKManager, as in a real start, where Open waits for the dialog and its animation, or through
 * SdkDialogsOpen, which creates one directly by its path. Downloaded texts and pictures come from
 * the local server, so those tests step the world until the content is there. The reference
 * resolution and the SDK settings are static and decide which variant opens, so each must be set
 * before the panel is requested.
 */
using Crowdrun.DevServer;
using ZelvoFramework;

namespace Sdk.Tests;

/// <summary>The compliance panels opened, clicked and answered in a headless world, against the local server.</summary>
public sealed class PanelTests : SdkTest
{

    public PanelTests(ServerFixture fixture) : base(fixture)
    {
        // A portrait reference makes the portrait variants the default for the tests that do not
        // choose a shape.
        FrameworkConfig.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        World.Step();
    }

    /// <summary>
    /// The path is the dialog's key in the manager. It must appear there first; after the animation
    /// IsType demands exactly T, so a derived panel would fail.
    /// </summary>
    T Open<T>(string path) where T : Dialog
    {
        StepUntil(() => GI.DialogMgr.Dialogs.ContainsKey(path), path);
        for (var i = 0; i < 40; i++) World.Step(); // the show animation
        return Assert.IsType<T>(GI.DialogMgr.Dialogs[path]);
    }

    /// <summary>
    /// The result may be null in spite of the !; the test that opens all the panels relies on this
    /// to find missing buttons.
    /// </summary>
    Button ButtonOf(Dialog dialog, string path) => dialog.GetCompoentWithPath<Button>(path)!;

    void Click(Dialog dialog, string path) => Test.Click(ButtonOf(dialog, path));

    void StepUntilClosed(Dialog dialog) => StepUntil(() => dialog.IsReleased, "the dialog to close");

    string[] Toasts() => [.. World.FindComponents<Alert>().Select(a => a.GetCompoentWithPath<Text>("AlertBg/MessgaeText")!.Value)];

    [Fact]
    public void Consent_OK_stores_it_and_answers_yes_and_the_next_start_asks_no_more()
    {
        // Nullable, so that "not answered yet" differs from a refusal.
        bool? agreed = null;
        ZVSDKManager.Instance.ShowPrivacy(a => agreed = a);
        var panel = Open<PrivacyPanel>(SdkPanelPaths.PrivacyP);
        Click(panel, "OKBtn");
        StepUntilClosed(panel);
        Assert.True(agreed);
        Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_isPrivacy));

        // A new component reads the same preferences. isprotocol 0 would make it ask, so the false
        // below comes from the stored consent.
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { isprotocol = 0 } });
        Assert.False(sdk.IsPrivacy());
    }

    [Fact]
    public void Refusing_then_agreeing_on_the_second_question_answers_yes()
    {
        bool? agreed = null;
        ZVSDKManager.Instance.ShowPrivacy(a => agreed = a);
        var panel = Open<PrivacyPanel>(SdkPanelPaths.PrivacyP);
        Click(panel, "CancelBtn");
        StepUntilClosed(panel);
        // The first refusal gives the caller no answer; it only opens the second question, whose
        // button decides.
        Assert.Null(agreed);
        var confirm = Open<PrivacyConfirmPPanel>(SdkPanelPaths.PrivacyConfirmP);
        Click(confirm, "OKBtn");
        StepUntilClosed(confirm);
        Assert.True(agreed);
        Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_isPrivacy));
        Assert.False(World.QuitRequested);
    }

    [Fact]
    public void Refusing_twice_in_the_start_up_ends_the_application_once()
    {
        // With online data off, the question is switched on by this local setting and not by a
        // server configuration.
        ZVEditorConfig.IsPrivacy = true;
        ZVEditorConfig.NeedOnlineData = false;
        SDKConfig.AddEditorComponent = true;
        var completes = 0;
        SDKEvent.InitComplete += () => completes++;
        ZVSDKManager.Instance.Init();
        var panel = Open<PrivacyPanel>(SdkPanelPaths.PrivacyP);
        Click(panel, "CancelBtn");
        StepUntilClosed(panel);
        var confirm = Open<PrivacyConfirmPPanel>(SdkPanelPaths.PrivacyConfirmP);
        Click(confirm, "CancelBtn");
        StepUntilClosed(confirm);
        Assert.True(World.QuitRequested);
        // One log line proves that quitting was requested once, although the user refused on two
        // panels.
        Assert.Single(Logs.Texts, t => t == "ZVSDK.SDK.QuitGame");
        // A refusal ends the start-up: InitComplete is not raised and no consent is stored.
        Assert.Equal(0, completes);
        Assert.Equal(0, Prefs.GetInt(StoragerManager.zv_isPrivacy));
    }

    /// <summary>
    /// An explicit setting wins over the shape, as in the third row. Otherwise a wide reference
    /// picks the landscape path, unless turning is on, when the window's shape counts instead.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "", false, SdkPanelPaths.PrivacyP)]
    [InlineData(1920, 1080, "", false, SdkPanelPaths.PrivacyLS)]
    [InlineData(1920, 1080, SdkPanelPaths.PrivacyP, false, SdkPanelPaths.PrivacyP)]
    // Turning with the window: this one is portrait (540 x 960), whatever the reference's shape.
    [InlineData(1920, 1080, "", true, SdkPanelPaths.PrivacyP)]
    public void The_orientation_or_the_setting_picks_the_panel(float w, float h, string setting, bool turn, string expected)
    {
        FrameworkConfig.ReferenceResolution = new System.Numerics.Vector2(w, h);
        FrameworkConfig.TurnWithScreen = turn;
        SDKConfig.PrivacyPanel = setting;
        Assert.Equal(expected, SdkPanelPaths.Privacy);
        ZVSDKManager.Instance.ShowPrivacy(null);
        Open<PrivacyPanel>(expected);
    }

    [Fact]
    public void A_panel_left_open_while_the_window_turns_landscape_shrinks_to_stay_whole_and_grows_back()
    {
        FrameworkConfig.TurnWithScreen = true;
        World.Device.ScreenWidth = 540;
        World.Device.ScreenHeight = 960;
        ZVSDKManager.Instance.ShowPrivacy(null);
        var panel = Open<PrivacyPanel>(SdkPanelPaths.PrivacyP);
        var card = (RectTransform)panel.Transform;
        Assert.Equal(1f, card.LocalScale.X, 3);

        // The open panel keeps its portrait layout, so in a window 1080 high it has to be scaled
        // down to fit.
        World.Device.ScreenWidth = 1920;
        World.Device.ScreenHeight = 1080;
        World.Step();
        var r = card.GetScreenRect();
        Assert.InRange(r.Y, 0, 1080);
        Assert.InRange(r.YMax, 0, 1080);
        Assert.InRange(r.X, 0, 1920);
        Assert.InRange(r.XMax, 0, 1920);
        // Guards against shrinking too far: the card must still be more than 972 of the 1080 high.
        Assert.True(r.Height > 1080 * 0.9f, $"the panel shrank more than it needed to: {r}");

        World.Device.ScreenWidth = 540;
        World.Device.ScreenHeight = 960;
        // One step is enough for the scale to return to 1, so the shrinking must not add up over
        // several turns.
        World.Step();
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void Every_panel_opens_in_both_orientations_with_the_parts_its_code_finds()
    {
        // In each row the first two entries are the portrait and landscape paths and the rest are
        // button names, which is how the ranges below split them.
        string[][] panels =
        [
            [SdkPanelPaths.PrivacyP, SdkPanelPaths.PrivacyLS, "PrivacyBtn", "TermsBtn", "CancelBtn", "OKBtn"],
            [SdkPanelPaths.PrivacyConfirmP, SdkPanelPaths.PrivacyConfirmLS, "CancelBtn", "OKBtn"],
            [SdkPanelPaths.PrivacyDetailP, SdkPanelPaths.PrivacyDetailLS, "OKBtn"],
            [SdkPanelPaths.TermsDetailP, SdkPanelPaths.TermsDetailLS, "OKBtn"],
            [SdkPanelPaths.AgeP, SdkPanelPaths.AgeLS, "CloseBtn"],
            [SdkPanelPaths.RealNameP, SdkPanelPaths.RealNameLS, "ConfirmBtn"],
        ];
        foreach (var p in panels)
            foreach (var path in p[..2])
            {
                var dialog = SdkDialogsOpen(path);
                foreach (var button in p[2..]) Assert.NotNull(ButtonOf(dialog, button));
                // Each dialog is closed and the world stepped before the next opens, so that the
                // panels do not pile up.
                dialog.Close(false);
                World.Step();
            }
        // Catches failed lookups made by the panels' own code as well, beyond the buttons listed
        // above.
        Assert.DoesNotContain(Logs.Texts, t => t.Contains("path not exit"));
    }

    /// <summary>
    /// Skips the manager, so the templates must be registered here before Create can find the path.
    /// </summary>
    Dialog SdkDialogsOpen(string path)
    {
        SdkPanelTemplates.EnsureRegistered(World.Resources);
        return GI.DialogMgr.Create(path, null)!;
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "隐私政策")]
    [InlineData(SystemLanguage.English, "Privacy policy")]
    public void The_policy_panel_shows_the_served_text_in_the_language_on_screen_and_fits_its_content(SystemLanguage language, string start)
    {
        // Chosen before the panel opens, so that the served text is shown in this language from
        // the start.
        GI.Language.SetLanguage(language);
        var panel = (PrivacyDetailPPanel)SdkDialogsOpen(SdkPanelPaths.PrivacyDetailP);
        var text = panel.GetCompoentWithPath<Text>("ScrollView/Viewport/Content/ContentText")!;
        StepUntil(() => text.Value.Length > 0);
        Assert.StartsWith(start, text.Value);
        // The content is resized after the text arrives, so the layout gets a few steps before it
        // is measured.
        for (var i = 0; i < 10; i++) World.Step();
        var content = panel.GetCompoentWithPath<ScrollRect>("ScrollView")!.Content!;
        // The content is the text's height plus 20; the last argument is the number of decimals
        // compared.
        Assert.Equal(text.PreferredHeight + 20, content.SizeDelta.Y, 1);
        // Both languages expect this same path, requested once, so the language does not change
        // the address.
        Assert.Single(Server.Requests.Read("data/comm/company/zelvo/app/src/main/assets/privacypolicy.txt"));
    }

    [Fact]
    public void A_custom_policy_address_is_used_when_set()
    {
        using var stub = LoopbackServer.Answering("custom policy");
        SDKConfig.CustomPrivacy = stub.Url() + "policy.txt";
        var panel = SdkDialogsOpen(SdkPanelPaths.PrivacyDetailP);
        var text = panel.GetCompoentWithPath<Text>("ScrollView/Viewport/Content/ContentText")!;
        StepUntil(() => text.Value.Length > 0);
        Assert.Equal("custom policy", text.Value);
        // The custom address replaces the default one; the default file is not requested as well.
        Assert.Empty(Server.Requests.Read("data/comm/company/zelvo/app/src/main/assets/privacypolicy.txt"));
    }

    [Fact]
    public void The_terms_panel_stacks_the_three_pictures_in_page_order()
    {
        var panel = SdkDialogsOpen(SdkPanelPaths.TermsDetailP);
        var content = panel.GetCompoentWithPath<ScrollRect>("ScrollView")!.Content!;
        // A page has no sprite until its picture has arrived, and the heights are only worth
        // reading once all three are in.
        StepUntil(() => Enumerable.Range(0, 3).All(i => content.GetChild(i).SceneObject.GetComponent<Image>()!.Sprite is not null));
        var pages = Enumerable.Range(0, 3).Select(i => (RectTransform)content.GetChild(i)).ToArray();
        var heights = pages.Select(p => p.SizeDelta.Y).ToArray();
        Assert.All(heights, h => Assert.True(h > 100));
        Assert.Equal(heights.Sum(), content.SizeDelta.Y, 1);
        Assert.Equal(0, pages[0].AnchoredPosition.Y, 1);
        // Y runs downwards as negative values, each page starting where the one before it ends:
        // heights of 300 and 400 would put the pages at 0, -300 and -700.
        Assert.Equal(-heights[0], pages[1].AnchoredPosition.Y, 1);
        Assert.Equal(-heights[0] - heights[1], pages[2].AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_missing_terms_picture_leaves_its_page_empty_and_adds_no_height()
    {
        // Only the middle picture fails, so the test can see whether the third page still closes
        // up to the first.
        Server.Faults.Set("data/comm/company/zelvo/app/src/main/assets/agreement_2.jpg", FaultMode.Status500);
        var panel = SdkDialogsOpen(SdkPanelPaths.TermsDetailP);
        var content = panel.GetCompoentWithPath<ScrollRect>("ScrollView")!.Content!;
        Image Page(int i) => content.GetChild(i).SceneObject.GetComponent<Image>()!;
        StepUntil(() => Page(0).Sprite is not null && Page(2).Sprite is not null);
        // Page 1 gives no sign to wait for, so everything pending is given time to finish before
        // its sprite is checked.
        Settle();
        Assert.Null(Page(1).Sprite);
        var first = ((RectTransform)content.GetChild(0)).SizeDelta.Y;
        // The third page sits directly below the first, so the empty one between them takes no
        // room.
        Assert.Equal(-first, ((RectTransform)content.GetChild(2)).AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_age_panel_fills_in_the_rating_in_the_current_language()
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { AgeAppropriate = 2 } });
        // The panel gets its rating through the manager, so the prepared component is put there;
        // index 2 means 12 years, the number expected in the text.
        ZVSDKManager.Instance._SDK = sdk;
        GI.Language.SetLanguage(SystemLanguage.ChineseSimplified);
        var panel = SdkDialogsOpen(SdkPanelPaths.AgeP);
        World.Step();
        var text = panel.GetCompoentWithPath<Text>("ScrollView/Viewport/Content/ContentText")!.Value;
        Assert.Contains("适用于年满12周岁及以上的用户", text);
        Assert.DoesNotContain("##AGE##", text);
    }

    [Fact]
    public void The_badge_hides_for_rating_0_shows_the_rating_sprite_and_keeps_its_picture_when_there_is_none()
    {
        // No login data is set yet, so the rating falls back to 16, the age named in the log line
        // below.
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        ZVSDKManager.Instance._SDK = sdk;
        var badge = Crowdrun.Content.AgeBadge.Build(UI.CreateCanvas("Menu").Transform);
        World.Step();
        var before = badge._ageImage!.Sprite;
        Assert.Contains("ZVSDK.AgeWidget.SetData.fail: sp == null age = 16", Logs.Texts);
        Assert.Same(before, badge._ageImage.Sprite);

        // Once the templates are registered, the sprite for a rating can be found; index 1 means 8
        // years, hence "age8".
        SdkPanelTemplates.EnsureRegistered(World.Resources);
        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { AgeAppropriate = 1 } });
        // The badge listens for this event and refreshes itself, so SetData is not called here.
        SDKEvent.Raise(SDKEvent.GetOnlineDataSuc, sdk.GetLoginData()!, "test");
        Assert.Equal("age8", badge._ageImage.Sprite!.Name);

        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { AgeAppropriate = 0 } });
        badge.SetData();
        Assert.False(badge._ageImage.SceneObject.ActiveSelf);

        Test.Click(badge._ageBtn!);
        Assert.False(GI.DialogMgr.HasDialog(SdkPanelPaths.AgeP)); // hidden: nothing to press
        // Shown again without a new SetData, so the rating is still 0: being hidden was all that
        // stopped the click.
        badge.SceneObject.SetActive(true);
        World.Step();
        Test.Click(badge._ageBtn!);
        // On failure the message carries the last ten log lines, since a bare false would not say
        // why no dialog opened.
        Assert.True(GI.DialogMgr.HasDialog(SdkPanelPaths.AgeP), string.Join("\n", Logs.Texts.TakeLast(10)));
    }
}
