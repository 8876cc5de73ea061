/*
 * Checks the answers an SDK component gives from its stored preferences and its login data. Most
 * tests build a ZVEditor or ZVAndroid directly on a scene object, hand it a LoginData or none at
 * all, and compare one answer, so they need no start-up and no server. The header tests are the
 * exception: they send the login request and look at what the server recorded. Stored values live
 * in Prefs, which survives a Restart, and static settings must be set before the call that reads
 * them.
 */
namespace Sdk.Tests;

/// <summary>The device identifier, the header set and its order on the wire, and the configuration questions.</summary>
public sealed class IdentityAndHeaderTests(ServerFixture fixture) : SdkTest(fixture)
{
    /// <summary>
    /// Adds the component by hand and calls Init itself instead of going through ZVSDKManager, so
    /// the identifier is ready when this returns.
    /// </summary>
    ZVEditor Sdk()
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.Init();
        return sdk;
    }

    [Fact]
    public void The_first_start_makes_a_32_character_identifier_that_the_next_start_reads_back()
    {
        var first = Sdk();
        var id = first.GetUUID();
        Assert.Matches("^[0-9A-Za-z]{32}$", id);
        Assert.True(first.IsNewUserUUID());
        Assert.Equal(id, Prefs.GetString(ZVSDKBase.UuidKey));

        // Restart keeps the preferences, so the second component finds the stored identifier and
        // no longer counts as a new user.
        Restart();
        var second = Sdk();
        Assert.Equal(id, second.GetUUID());
        Assert.False(second.IsNewUserUUID());
    }

    [Fact]
    public void Identifiers_use_the_whole_pool_evenly()
    {
        var counts = new Dictionary<char, int>();
        for (var i = 0; i < 2000; i++)
            foreach (var c in ZVSDKBase.NewIdentifier()) counts[c] = counts.GetValueOrDefault(c) + 1;
        // 62 is 26 capitals, 26 small letters and 10 digits; a lower count means that some
        // character is never drawn.
        Assert.Equal(62, counts.Count);
        // 64000 draws over 62 characters: about 1032 each; a biased pool would be far off.
        Assert.All(counts.Values, n => Assert.InRange(n, 800, 1300));
    }

    [Fact]
    public void A_stored_identifier_with_a_line_break_is_replaced_not_sent()
    {
        // The identifier is sent as the uuid header, where a line break cannot stand. The stored
        // text is therefore dropped, a new one is made, and the install counts as new.
        Prefs.SetString(ZVSDKBase.UuidKey, "abc\r\ndef");
        var sdk = Sdk();
        Assert.Matches("^[0-9A-Za-z]{32}$", sdk.GetUUID());
        Assert.True(sdk.IsNewUserUUID());
    }

    [Fact]
    public void The_header_has_its_eight_entries_in_order_and_the_server_sees_them()
    {
        var sdk = Sdk();
        var header = sdk.GetHttpHeader();
        // Compares a sequence, so a reordered header set fails even when it holds the same
        // entries.
        Assert.Equal(["Content-Type", "channel", "platform", "umid", "uuid", "device", "openid", "userTag"], header.Keys);
        Assert.Equal(["application/json", "wx", "1", ZVEditorConfig.UMID, sdk.GetUUID(), "", ZVEditorConfig.OpenId, ""], header.Values);

        var done = false;
        // Both callbacks end the wait: the test is about the request that went out, not about the
        // answer.
        sdk.GetOnLineData(() => done = true, _ => done = true);
        StepUntil(() => done);
        var seen = Server.Requests.Read("mini/login/login").Single();
        // On the wire the request headers keep their order; the HTTP stack writes Content-Type with the content, after them.
        var own = seen.Headers.Where(h => header.ContainsKey(h.Key)).Select(h => h.Key).ToArray();
        Assert.Equal(["channel", "platform", "umid", "uuid", "device", "openid", "userTag", "Content-Type"], own);
        Assert.Equal("application/json", seen.Header("Content-Type"));
        // An empty value is still sent as a header and not left out.
        Assert.Equal("", seen.Header("device"));
        Assert.Equal(sdk.GetUUID(), seen.Header("uuid"));
    }

    [Fact]
    public void A_channel_with_a_line_break_fails_through_the_callback_and_sends_nothing()
    {
        ZVEditorConfig.PlatformString = "wx\r\nX-Evil: 1";
        var sdk = Sdk();
        string? failure = null;
        // The success callback does nothing, so a request that succeeded would leave failure null
        // and the wait would run out.
        sdk.GetOnLineData(() => { }, f => failure = f);
        StepUntil(() => failure is not null);
        Assert.Empty(Server.Requests.Read("mini/login/login"));
    }

    /// <summary>
    /// The first column matters only for being null or not; the number comes from the second. The
    /// row with 2 shows that only 1 switches the question off, and the row with a stored 1 shows
    /// that a consent already given does too.
    /// </summary>
    public static TheoryData<string?, int, int, bool> Privacy => new()
    {
        // isprotocol (null: no configuration), stored zv_isPrivacy, expected
        { null, 0, 0, false },
        { "1", 1, 0, false },
        { "0", 0, 0, true },
        { "0", 0, 1, false },
        { "2", 2, 0, true },
    };

    [Theory]
    [MemberData(nameof(Privacy))]
    public void Privacy_is_asked_when_configured_and_not_yet_given(string? configured, int isprotocol, int stored, bool expected)
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVAndroid>();
        if (configured is not null) sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { isprotocol = isprotocol } });
        if (stored == 1) ZV.Storager.SetInt(StoragerManager.zv_isPrivacy, 1);
        Assert.False(sdk.IsPrivacy()); // Android asks only when its own setting says so
        AndroidConfig.IsPrivacy = true;
        // The switch is static, so the finally block turns it off even when the assertion throws.
        try { Assert.Equal(expected, sdk.IsPrivacy()); }
        finally { AndroidConfig.IsPrivacy = false; }
    }

    /// <summary>
    /// The question needs login data, isVerified true and no stored 1. In the configuration,
    /// isVerified true turns the question on; it does not say that the player has been verified.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 0, false)]
    [InlineData(true, true, 0, true)]
    [InlineData(true, true, 1, false)]
    public void Real_name_is_asked_when_configured_and_not_yet_verified(bool configured, bool isVerified, int stored, bool expected)
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        if (configured) sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { isVerified = isVerified } });
        if (stored == 1) ZV.Storager.SetInt(StoragerManager.zv_isVerified, 1);
        Assert.Equal(expected, sdk.IsRealName());
    }

    /// <summary>
    /// The index picks from 0, 8, 12 and 16. Missing login data and negative indexes, down to the
    /// smallest int, give 16.
    /// </summary>
    [Theory]
    [InlineData(null, 16)]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(2, 12)]
    [InlineData(3, 16)]
    [InlineData(-1, 16)]
    [InlineData(int.MinValue, 16)]
    public void The_base_age_comes_from_AgeAppropriate(int? index, int age)
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        if (index is { } i) sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { AgeAppropriate = i } });
        Assert.Equal(age, sdk.GetAge());
    }

    /// <summary>
    /// Android reads another field with other codes: 5 gives 7 and 100 gives 0, while 0 gives 16
    /// where the base class would give 0. Missing data and unlisted codes such as 4 and -5 give 16.
    /// </summary>
    [Theory]
    [InlineData(null, 16)]
    [InlineData(0, 16)]
    [InlineData(1, 8)]
    [InlineData(2, 12)]
    [InlineData(3, 16)]
    [InlineData(5, 7)]
    [InlineData(100, 0)]
    [InlineData(4, 16)]
    [InlineData(-5, 16)]
    public void The_Android_age_comes_from_isAgeApp(int? code, int age)
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVAndroid>();
        if (code is { } c) sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { isAgeApp = c } });
        Assert.Equal(age, sdk.GetAge());
    }

    /// <summary>
    /// trackNum is text and must parse as a whole number, so "12.5" is refused like "abc". Both are
    /// logged and count as 0.
    /// </summary>
    [Theory]
    [InlineData("100", true, 1)]
    [InlineData("0", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("12.5", false, 0)]
    public void Level_tracking_follows_trackNum_and_a_bad_number_counts_as_none(string trackNum, bool levelTrack, int stored)
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { trackNum = trackNum } });
        Assert.Equal(levelTrack, sdk.LevelTrack());
        sdk.SetCanLevelTrack();
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(stored, Prefs.GetInt(ZVSDKBase.CanLevelTrackKey, -1));
        if (trackNum is "abc" or "12.5") Assert.Contains("ZVSDK.SetCanLevelTrack.trackNum is not a number: " + trackNum, Logs.Texts);
    }

    [Fact]
    public void Half_of_the_installs_track_at_fifty_percent_and_the_decision_is_kept()
    {
        var sdk = new SceneObject(ZVSDKManager.SdkObjectName).AddComponent<ZVEditor>();
        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { trackNum = "50" } });
        // A fixed seed makes the 1000 draws the same on each run.
        ZelvoFramework.Utility.Random.SetSeed(12);
        var tracked = 0;
        for (var i = 0; i < 1000; i++)
        {
            // A stored decision is kept, so without this delete the later rounds would only repeat
            // the first one.
            Prefs.DeleteKey(ZVSDKBase.CanLevelTrackKey);
            sdk.SetCanLevelTrack();
            tracked += Prefs.GetInt(ZVSDKBase.CanLevelTrackKey);
        }
        // The sum of the stored zeros and ones should be near 500. One standard deviation is about
        // 16, so the range allows more than four on either side.
        Assert.InRange(tracked, 430, 570);
        // With 1 already stored, even a percentage of 0 leaves the decision as it is.
        Prefs.SetInt(ZVSDKBase.CanLevelTrackKey, 1);
        sdk.SetLoginData(new LoginData { gameConfig = new GameConfig { trackNum = "0" } });
        sdk.SetCanLevelTrack();
        Assert.Equal(1, Prefs.GetInt(ZVSDKBase.CanLevelTrackKey));
    }
}
