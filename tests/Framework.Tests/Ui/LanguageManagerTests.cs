/*
 * Checks how LanguageManager chooses a language, merges the SDK and game text tables and feeds
 * labels and images. A test registers its tables as JSON in the headless world, then calls Start,
 * which sets the device language and takes the singleton; that order matters, because the manager
 * works from what is registered for the language it finds. The base class forgets the singletons
 * around each test, so no table or language carries over. Many assertions compare captured log
 * lines word for word, so rewording a message in the manager or its components breaks them.
 */
using ZelvoFramework;

namespace Framework.Tests.Ui;

[Collection(FrameworkCollection.Name)]
public sealed class LanguageManagerTests : FrameworkTest
{
    /// <summary>
    /// Registering a path again replaces the earlier asset; the damaged-table test relies on this
    /// to swap a sound table for a broken one.
    /// </summary>
    void Table(string path, string json) => World.Resources.Register(path, new TextAsset(path, json));

    /// <summary>
    /// The SDK and game tables of a language share no key here, so a full load holds three: sdk_ok,
    /// shared and game_start.
    /// </summary>
    void Tables()
    {
        Table("SDKLanguage/ChineseSimplified", """{"sdk_ok":"确定","shared":"共用"}""");
        Table("SDKLanguage/English", """{"sdk_ok":"OK","shared":"Shared"}""");
        Table("Language/ChineseSimplified", """{"game_start":"开始"}""");
        Table("Language/English", """{"game_start":"START"}""");
    }

    /// <summary>
    /// The device language has to be set before Instance is touched, since nothing here calls
    /// SetLanguage afterwards. It is a plain string, so a test can pass a name the enum may not
    /// hold.
    /// </summary>
    LanguageManager Start(string deviceLanguage)
    {
        World.Device.SystemLanguage = deviceLanguage;
        return LanguageManager.Instance;
    }

    [Theory]
    [InlineData("ChineseTraditional", SystemLanguage.ChineseSimplified, "开始")]
    [InlineData("Chinese", SystemLanguage.ChineseSimplified, "开始")]
    [InlineData("ChineseSimplified", SystemLanguage.ChineseSimplified, "开始")]
    [InlineData("French", SystemLanguage.English, "START")]
    [InlineData("English", SystemLanguage.English, "START")]
    [InlineData("Klingon", SystemLanguage.English, "START")]
    public void The_device_language_picks_simplified_chinese_or_english(string device, SystemLanguage chosen, string start)
    {
        Tables();
        var lan = Start(device);
        Assert.Equal(chosen, lan.CurLanguage);
        Assert.Equal(start, lan.GetText("game_start"));
        // Two SDK keys plus one game key. Built-in texts such as only_built_in can be read with
        // these same tables but are not counted.
        Assert.Equal(3, lan.KeyCount);
    }

    [Fact]
    public void A_missing_key_shows_the_key_and_logs_once_per_call()
    {
        Tables();
        var lan = Start("English");
        Assert.Equal("no_such_key", lan.GetText("no_such_key"));
        Assert.Equal("no_such_key", lan.GetText("no_such_key"));
        // Two calls give two lines: a miss is neither remembered nor silenced after the first
        // report.
        Assert.Equal(2, Logs.Texts.Count(t => t == "ZVSDK.LanguageManager.GetText.error not exit key no_such_key"));
    }

    [Fact]
    public void An_empty_or_missing_game_table_leaves_the_sdk_keys_with_one_error_line()
    {
        Table("SDKLanguage/English", """{"sdk_ok":"OK"}""");
        Table("Language/English", "");
        var lan = Start("English");
        Assert.Equal("OK", lan.GetText("sdk_ok"));
        Assert.Equal(1, lan.KeyCount);
        // The whole filtered list is compared, so a second load error, for instance one about the
        // unregistered Chinese tables, would fail the test.
        Assert.Equal(["ZVSDK.LanguageManager.LoadLanguageText.error path = Language/English"],
            Logs.Texts.Where(t => t.Contains("LoadLanguageText")).ToArray());
    }

    /// <summary>
    /// The first table holds a number where a text belongs. The second repeats "a" and also
    /// redefines sdk_ok from the SDK table; the earlier value wins both times, giving "A" and "OK"
    /// rather than "again" and "game's".
    /// </summary>
    [Theory]
    [InlineData("""{"a":"A","b":7,"c":"C"}""", "b")]
    [InlineData("""{"a":"A","c":"C","a":"again","sdk_ok":"game's"}""", "a")]
    public void Duplicate_or_malformed_members_are_skipped_and_the_rest_loads(string gameTable, string badKey)
    {
        Table("SDKLanguage/English", """{"sdk_ok":"OK"}""");
        Table("Language/English", gameTable);
        var lan = Start("English");
        Assert.Equal(("A", "C", "OK"), (lan.GetText("a"), lan.GetText("c"), lan.GetText("sdk_ok")));
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.LanguageManager.LoadLanguageText.error path = Language/English") && t.Contains(badKey));
    }

    /// <summary>
    /// Plain words, an array at the root, and an object cut off before its first value: each leaves
    /// zero keys and the bare error line.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"a\",\"b\"]")]
    [InlineData("{\"a\":")]
    public void A_table_that_is_not_an_object_of_texts_contributes_nothing(string text)
    {
        Table("SDKLanguage/English", text);
        var lan = Start("English");
        Assert.Equal(0, lan.KeyCount);
        Assert.Contains("ZVSDK.LanguageManager.LoadLanguageText.error path = SDKLanguage/English", Logs.Texts);
    }

    /// <summary>
    /// Row one keeps START, but the cut-off "NE" is dropped and game_next comes from the Chinese
    /// table. Row two loses the whole English table: game_start takes the built-in text ahead of
    /// the Chinese one. Row four loses the Chinese table, and there the English file's START comes
    /// ahead of the built-in text.
    /// </summary>
    public static TheoryData<string, string, string> DamagedTables => new()
    {
        // device language, the current game table, the texts of game_start, game_next, only_built_in, sdk_zh_only
        { "English", """{"game_start":"START","game_next":"NE""", "START|下一关|Built in|仅中文" },
        { "English", "", "Built-in START|下一关|Built in|仅中文" },
        { "Chinese", """{"game_start":"开始",,""", "开始|NEXT|Built in|仅中文" },
        { "Chinese", "[1, 2]", "START|NEXT|Built in|仅中文" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_table_falls_back_key_by_key_with_one_warning(string device, string gameTable, string expected)
    {
        var current = device == "English" ? "English" : "ChineseSimplified";
        Table("SDKLanguage/ChineseSimplified", """{"sdk_ok":"确定","sdk_zh_only":"仅中文"}""");
        Table("SDKLanguage/English", """{"sdk_ok":"OK"}""");
        Table("Language/ChineseSimplified", """{"game_start":"开始","game_next":"下一关"}""");
        Table("Language/English", """{"game_start":"START","game_next":"NEXT"}""");
        // Must follow the four sound registrations, because it overwrites the one for the current
        // language.
        Table("Language/" + current, gameTable);

        var lan = Start(device);
        Assert.Equal(expected, string.Join("|", new[] { "game_start", "game_next", "only_built_in", "sdk_zh_only" }.Select(lan.GetText)));
        Assert.Equal(device == "English" ? "OK" : "确定", lan.GetText("sdk_ok"));
        // One warning covers the table however many keys fall back; in the first row three of the
        // four texts come from elsewhere.
        var warning = Assert.Single(Logs.Lines, l => l.level >= LogLevel.Warning);
        Assert.Contains($"'Language/{current}'", warning.text);
        Assert.DoesNotContain(Logs.Texts, t => t.Contains("not exit key"));
    }

    [Fact]
    public void Sound_tables_cost_no_warning_and_a_key_no_table_holds_still_shows_itself()
    {
        Tables();
        var lan = Start("Chinese");
        Assert.Equal("Built in", lan.GetText("only_built_in"));
        Assert.Equal("nowhere", lan.GetText("nowhere"));
        // The line logged for "nowhere" therefore has to stay below Warning level.
        Assert.DoesNotContain(Logs.Lines, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void Labels_fill_on_start_follow_language_changes_and_stop_when_destroyed()
    {
        Tables();
        var lan = Start("English");
        var canvas = UI.CreateCanvas("C");
        // The key is set after the component is added, which works because the label reads it on
        // the next world step, not when it is added.
        Text Label(string key, bool rich)
        {
            var t = UI.CreateText("L", canvas.Transform, "");
            if (rich) t.AddComponent<LanguageRichText>()._key = key;
            else t.AddComponent<LanguageText>()._key = key;
            return t;
        }
        var plain = Label("game_start", false);
        var rich = Label("sdk_ok", true);
        World.Step();
        Assert.Equal(("START", "OK"), (plain.Value, rich.Value));

        var changes = 0;
        lan.ChangeLanguageAction += () => changes++;
        lan.SetLanguage(SystemLanguage.ChineseTraditional);
        // Checked without a step in between: SetLanguage refreshes the labels before it returns
        // and raises the action once.
        Assert.Equal(("开始", "确定", 1), (plain.Value, rich.Value, changes));

        SceneObject.Destroy(plain.SceneObject);
        World.Step();
        // A label still listening after its destruction would overwrite this marker with START on
        // the next language change.
        plain.Value = "kept";
        lan.SetLanguage(SystemLanguage.English);
        Assert.Equal(("kept", "OK"), (plain.Value, rich.Value));

        var missing = new SceneObject("NoLabel").AddComponent<LanguageText>();
        World.Step();
        Assert.Contains("ZVSDK.LanguageText.SetData.error Text = null", Logs.Texts);
        _ = missing;
    }

    [Fact]
    public void Pictures_come_as_fresh_copies_from_the_sdk_or_game_path_and_images_take_their_size()
    {
        Tables();
        var lan = Start("Chinese");
        var picture = new Picture(64, 32);
        World.Resources.Register("Textures/Language/ChineseSimplified/logo", picture);
        World.Resources.Register("SDKTextures/Language/ChineseSimplified/badge", picture);
        var a = lan.GetSprite("logo", false)!;
        var b = lan.GetSprite("logo", false)!;
        // Each call gives a new sprite, while the picture behind it is shared.
        Assert.NotSame(a, b);
        Assert.Same(picture, a.Picture);
        Assert.NotNull(lan.GetSprite("badge", true));
        // The flag selects one root folder and there is no fallback to the other: badge is
        // registered under the SDK path alone.
        Assert.Null(lan.GetSprite("badge", false));
        Assert.Contains("ZVSDK.LanguageManager.GetSprite.error path = Textures/Language/ChineseSimplified/badge", Logs.Texts);

        var canvas = UI.CreateCanvas("C");
        var image = UI.CreateImage("I", canvas.Transform, Color.White);
        image.AddComponent<LanguageImage>()._key = "logo";
        var none = UI.CreateImage("J", canvas.Transform, Color.White);
        none.AddComponent<LanguageImage>()._key = "absent";
        World.Step();
        Assert.Same(picture, image.Sprite!.Picture);
        Assert.Equal(new System.Numerics.Vector2(64, 32), image.RectTransform.Size);
        Assert.Null(none.Sprite);
        Assert.Contains("ZVSDK.LanguageImage.SetData.error sp = null", Logs.Texts);
    }
}
