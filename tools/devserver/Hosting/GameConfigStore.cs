using System.Text.Json.Nodes;

namespace Crowdrun.DevServer;

/// <summary>
/// The online configuration the sign-in reply carries (gameConfig and adConfig), kept in the table
/// "online_config" so that it survives restarts and can be edited. A fresh database starts from <see cref="Defaults"/>.
/// </summary>
public sealed class GameConfigStore
{
    public const string GameConfigKey = "gameConfig";
    public const string AdConfigKey = "adConfig";
    readonly Database db;
    // The sign-in reply's two configuration texts (Chinese, English), made once per change: sign-in is the busiest route.
    readonly Memo<string, string> replyTexts = new();

    public GameConfigStore(Database db)
    {
        this.db = db;
        db.EnsureSchema("CREATE TABLE IF NOT EXISTS online_config (name TEXT PRIMARY KEY, json TEXT NOT NULL);");
        // OR IGNORE leaves an existing row alone, so edits from an earlier run survive this start;
        // only a missing row gets the defaults.
        db.Execute("INSERT OR IGNORE INTO online_config (name, json) VALUES ($n, $j)", ("$n", GameConfigKey), ("$j", Defaults.GameConfig().ToJsonString()));
        db.Execute("INSERT OR IGNORE INTO online_config (name, json) VALUES ($n, $j)", ("$n", AdConfigKey), ("$j", Defaults.AdConfig().ToJsonString()));
    }

    /// <summary>
    /// Each access parses a new object, so changing the result has no effect on the store until it
    /// is passed to SetGameConfig.
    /// </summary>
    public JsonObject GameConfig => Read(GameConfigKey, Defaults.GameConfig);
    public JsonObject AdConfig => Read(AdConfigKey, Defaults.AdConfig);

    /// <summary>
    /// The gameConfig for a reader of English: the licence line the server came with is given in English; a line
    /// the developer set is sent as written.
    /// </summary>
    public JsonObject GameConfigIn(bool english)
    {
        var config = GameConfig;
        if (english && config["isbn"] is JsonValue v && v.TryGetValue<string>(out var isbn) && isbn == Defaults.Isbn) config["isbn"] = Defaults.IsbnEnglish;
        return config;
    }

    /// <summary>The JSON texts of gameConfig (in the reader's language) and adConfig as the sign-in reply carries them.</summary>
    public (string Game, string Ad) ReplyTexts(bool english)
    {
        var game = replyTexts.Get(english ? "game-en" : "game-zh", _ => GameConfigIn(english).ToJsonString(Envelope.Json));
        return (game, replyTexts.Get("ad", _ => AdConfig.ToJsonString(Envelope.Json)));
    }

    public void SetGameConfig(JsonObject config) => Write(GameConfigKey, config);
    public void SetAdConfig(JsonObject config) => Write(AdConfigKey, config);

    /// <summary>Replaces one field of gameConfig (null removes it, so the client keeps its default).</summary>
    public void SetField(string field, JsonNode? value)
    {
        var config = GameConfig;
        if (value is null) config.Remove(field);
        else config[field] = value.DeepClone();
        SetGameConfig(config);
    }

    /// <summary>
    /// Overwrites both rows, unlike the constructor, which keeps what is there.
    /// </summary>
    public void Reset()
    {
        SetGameConfig(Defaults.GameConfig());
        SetAdConfig(Defaults.AdConfig());
    }

    JsonObject Read(string name, Func<JsonObject> fallback)
    {
        var text = db.Scalar("SELECT json FROM online_config WHERE name = $n", ("$n", name)) as string;
        try { return Bodies.Json(text ?? "") as JsonObject ?? fallback(); }
        catch (System.Text.Json.JsonException) { return fallback(); }
    }

    void Write(string name, JsonObject value)
    {
        db.Execute("INSERT INTO online_config (name, json) VALUES ($n, $j) ON CONFLICT(name) DO UPDATE SET json = excluded.json",
            ("$n", name), ("$j", value.ToJsonString()));
        replyTexts.Forget();
    }

    /// <summary>The configuration of a fresh server: every field of the record with a value of its type.</summary>
    public static class Defaults
    {
        public const string Isbn = "新出审字〔2026〕000号  ISBN 978-7-0000-0000-0  （本地测试服务器）";
        public const string IsbnEnglish = "Publication approval (2026) No. 000  ISBN 978-7-0000-0000-0  (local test server)";

        public static JsonObject GameConfig() => new()
        {
            ["serverVersoin"] = "1.0.0",
            ["isOpenVideo"] = "1",
            ["trackNum"] = "100",
            ["isbn"] = Isbn,
            ["spots"] = "1,2",
            ["ad_track_log"] = false,
            ["isprotocol"] = 0,
            // Advertising on: banner, interstitials and rewarded videos. Interstitials are paced by time, at least
            // 30 s apart, so the first one after a run always shows.
            ["ad_offer"] = 1,
            ["ad_icon"] = 1,
            ["otherspot"] = 1,
            ["isVerified"] = true,
            ["ad_interval"] = new JsonObject
            {
                ["interval"] = 30, ["pause"] = 4, ["rate"] = 5, ["result"] = 2, ["resume"] = 30,
                ["rates"] = new JsonArray(
                    new JsonObject { ["rate"] = 3, ["name"] = "pause", ["index"] = 2 },
                    new JsonObject { ["rate"] = 1, ["name"] = "finish", ["index"] = 1 }),
            },
            ["ascribeto"] = new JsonObject { ["ckcount"] = 0, ["isopen"] = 0, ["lvcount"] = 0, ["adcount"] = 0, ["isOpenGravity"] = 0, ["isOpenTenjin"] = 0 },
            ["gameCustom"] = new JsonObject { ["greeting"] = "hello from the local server" },
            ["videoErrorEvent"] = new JsonObject { ["isopen"] = 0, ["count"] = 0, ["time"] = 0 },
            ["gameStartSpot"] = new JsonObject { ["newOpen"] = 0, ["oldOpen"] = 0, ["newTime"] = 0, ["oldTime"] = 0 },
            ["opSpotNew"] = new JsonObject { ["addTempSpotNum"] = 0, ["tempADScale"] = 0.0, ["typeDelTime"] = 0.0, ["isGamePage"] = 0.0, ["autoShowTime"] = 0, ["tempADTop"] = 0 },
            ["isGameData"] = "0",
            ["onFileIntervalTime"] = 0,
            ["spot_Interval"] = "30",
            ["AgeAppropriate"] = 2,
            ["isAgeApp"] = 2,
            ["zelvo_reportFlag"] = 1,
            ["refreshBannerTime"] = 30,
            ["startGameADTime"] = "0",
            ["startGameADTime_new"] = new JsonObject { ["spot"] = 0, ["banner"] = 0, ["grid"] = 0, ["more"] = 0, ["reward"] = 0 },
            ["isvideo_openAD"] = 0,
            ["user_ad_rule"] = new JsonObject { ["new_user_ad"] = 0, ["old_user_ad"] = 1, ["new_user_ad_type"] = 3, ["new_user_ad_time"] = 24, ["old_user_ad_type"] = 3 },
        };

        public static JsonObject AdConfig()
        {
            var o = new JsonObject();
            // Each name gets an array with one made-up id, so "bid" becomes ["local-bid-1"];
            // "wxVideoId" below is a plain string instead.
            foreach (var name in new[] { "bid", "spoid", "awardid", "nativeid", "nativeBannerid", "nativeplay", "nativeall", "spsid", "template", "boxBanner", "boxPort", "boxDrawer" })
                o[name] = new JsonArray("local-" + name + "-1");
            o["wxVideoId"] = "local-wx-video";
            return o;
        }
    }
}
