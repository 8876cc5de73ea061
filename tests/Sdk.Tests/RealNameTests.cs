/*
 * Drives the real-name form as a player would, by typing into its fields and clicking its button,
 * and checks the toast, the request, the stored flag and whether the panel closes. The first class
 * opens the form through Panel, fills it through Submit and reads the messages through Toasts. Its
 * replies come from the shared server, from a stub with a fixed answer, or from a port where
 * nobody listens. The second class checks that a toast lying over a field does not swallow the
 * click meant for that field. Both build the SDK object by hand instead of running the whole
 * start-up.
 */
using ZelvoFramework;

namespace Sdk.Tests;

/// <summary>The real-name form: its checks on the device, the request and the server's answers.</summary>
public sealed class RealNameTests : SdkTest
{
    const string Name = "张三丰";
    /// <summary>
    /// This has 18 characters and ends in the check character X, so the form has to accept a letter
    /// in the last place.
    /// </summary>
    const string ValidId = "11010519491231002X";
    readonly ZVEditor sdk;

    public RealNameTests(ServerFixture fixture) : base(fixture)
    {
        FrameworkConfig.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.Init();
        // The component is assigned directly because ZVSDKManager.Init, which would otherwise
        // provide it, is not run here.
        ZVSDKManager.Instance._SDK = sdk;
        // The expected toasts are Chinese texts, so the language is fixed rather than left to the
        // machine.
        GI.Language.SetLanguage(SystemLanguage.ChineseSimplified);
        World.Step();
    }

    bool closed;

    /// <summary>
    /// Opens the form and returns it once the dialog manager lists it under its path. The step
    /// before the lookup lets the dialog appear, and the close callback sets the closed field for
    /// the test to read.
    /// </summary>
    RealNamePanel Panel()
    {
        ZVSDKManager.Instance.ShowRealName(() => closed = true);
        World.Step();
        var panel = Assert.IsType<RealNamePanel>(GI.DialogMgr.Dialogs[SdkPanelPaths.RealNameP]);
        World.Step();
        return panel;
    }

    /// <summary>
    /// An empty argument skips the typing, so that field stays as the form opened it, and the
    /// button is clicked in either case.
    /// </summary>
    void Submit(RealNamePanel panel, string name, string id)
    {
        if (name.Length > 0) Test.TypeInto(panel.GetCompoentWithPath<InputField>("NameInput")!, name);
        if (id.Length > 0) Test.TypeInto(panel.GetCompoentWithPath<InputField>("IDCardInput")!, id);
        Test.Click(panel.GetCompoentWithPath<Button>("ConfirmBtn")!);
    }

    /// <summary>
    /// Collects the text of every alert in the world, so tests look for a message among them and do
    /// not rely on their order. The path must match the scene's spelling, MessgaeText included.
    /// </summary>
    string[] Toasts() => [.. World.FindComponents<Alert>().Select(a => a.GetCompoentWithPath<Text>("AlertBg/MessgaeText")!.Value)];

    /// <summary>
    /// The last two numbers have 17 and 16 characters. The accepted lengths seen in these tests are
    /// 18 and 15.
    /// </summary>
    [Theory]
    [InlineData("", ValidId, "姓名不能为空")]
    [InlineData(Name, "", "请输入有效的身份证号码")]
    [InlineData(Name, "11010519491231002", "请输入有效的身份证号码")]
    [InlineData(Name, "1101051949123100", "请输入有效的身份证号码")]
    public void Bad_input_is_refused_on_the_device_with_its_toast_and_no_request(string name, string id, string toast)
    {
        var panel = Panel();
        Submit(panel, name, id);
        Assert.Contains(toast, Toasts());
        Assert.Empty(Server.Requests.Read(RealNamePanel.CheckPath));
        Assert.False(panel.IsReleased);
    }

    [Fact]
    public void A_valid_number_is_verified_the_flag_stored_and_the_panel_closes()
    {
        var panel = Panel();
        Submit(panel, Name, ValidId);
        StepUntil(() => panel.IsReleased, "the panel to close");
        Assert.True(closed);
        Assert.Equal(1, Prefs.GetInt(StoragerManager.zv_isVerified));
        Assert.Contains("实名认证成功", Toasts());
        var request = Server.Requests.Read(RealNamePanel.CheckPath).Single();
        // The recorded body shows lengths in place of the values: 18 for the number and 3 for the
        // name. The key order is part of the comparison.
        Assert.Equal("{\"idNum\":\"<18 characters>\",\"realName\":\"<3 characters>\",\"uuid\":\"" + sdk.GetUUID() + "\"}", request.Body);
        Assert.Equal(sdk.GetUUID(), request.Header("uuid"));
        // The stored flag and IsRealName are separate: the flag is 1 by now while this SDK still
        // answers false.
        Assert.False(sdk.IsRealName());
        // The name and the number never reach the log.
        Assert.DoesNotContain(Logs.Texts, t => t.Contains(Name) || t.Contains(ValidId));
    }

    /// <summary>
    /// The short form reads 110105, then 49 13 31 as year, month and day, then 002. The device lets
    /// it through, so the refusal shown is the server's.
    /// </summary>
    [Fact]
    public void A_15_character_number_is_sent_and_the_servers_refusal_is_shown_and_the_panel_stays()
    {
        var panel = Panel();
        Submit(panel, Name, "110105491331002"); // month 13: the server refuses it
        StepUntil(() => Toasts().Contains("身份证号码无效"), "the refusal toast");
        Assert.Single(Server.Requests.Read(RealNamePanel.CheckPath));
        Assert.False(panel.IsReleased);
        Assert.Equal(0, Prefs.GetInt(StoragerManager.zv_isVerified));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.RealNamePanel.AuthenticationRequest.error {\"code\":400"));
    }

    /// <summary>
    /// An empty toast argument means the text is not compared, because that reply carries no msg.
    /// The wait still requires some alert as well as the error line in the log.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"data\":null,\"msg\":\"no data\"}", "no data")]
    [InlineData("{\"code\":200}", "")]
    [InlineData("not json at all", "未知错误，请稍后再试")]
    public void A_success_without_data_or_a_broken_reply_is_a_failure(string reply, string toast)
    {
        using var stub = LoopbackServer.Answering(reply);
        // The address changes before the form is opened, so the request goes to the stub, which
        // lives until the test ends.
        FrameworkConfig.BaseUrl = stub.Url();
        var panel = Panel();
        Submit(panel, Name, ValidId);
        StepUntil(() => Toasts().Length > 0 && Logs.Texts.Any(t => t.StartsWith("ZVSDK.RealNamePanel.AuthenticationRequest.error")), "the failure");
        if (toast.Length > 0) Assert.Contains(toast, Toasts());
        Assert.False(panel.IsReleased);
        Assert.Equal(0, Prefs.GetInt(StoragerManager.zv_isVerified));
    }

    [Fact]
    public void A_transport_failure_shows_the_unknown_error()
    {
        FrameworkConfig.BaseUrl = "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";
        var panel = Panel();
        Submit(panel, Name, ValidId);
        StepUntil(() => Toasts().Contains("未知错误，请稍后再试"), "the failure toast");
        Assert.False(panel.IsReleased);
    }
}

/// <summary>The form's toast over its own fields, and what keyboard focus left behind after the form.</summary>
public sealed class RealNameOverlayTests : SdkTest
{
    public RealNameOverlayTests(ServerFixture fixture) : base(fixture)
    {
        FrameworkConfig.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        FrameworkConfig.TurnWithScreen = false;
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.Init();
        ZVSDKManager.Instance._SDK = sdk;
        World.Step();
    }

    [Fact]
    public void The_refusal_toast_over_the_id_field_lets_the_next_click_reach_the_field()
    {
        ZVSDKManager.Instance.ShowRealName(null);
        for (var i = 0; i < 40; i++) World.Step();
        var panel = Assert.IsType<RealNamePanel>(GI.DialogMgr.Dialogs[SdkPanelPaths.RealNameP]);
        var id = panel.GetCompoentWithPath<InputField>("IDCardInput")!;
        Test.Click(panel.GetCompoentWithPath<Button>("ConfirmBtn")!);
        var toast = Assert.Single(World.FindComponents<Alert>());
        World.Run(10);
        // This guards the test itself: if the layout moved the toast away from the field, the
        // click below would succeed without proving anything.
        Assert.True(((RectTransform)toast.GetCompoentWithPath<Image>("AlertBg")!.Transform).GetScreenRect().Contains(TestWorld.CenterOf(id)),
            "the toast is not over the field: this test shows nothing");

        Test.Click(id);

        Assert.True(id.IsFocused);
    }
}
