using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The desktop simulation of the publisher's Android library, answering the static calls the SDK makes through
/// the native bridge. Like the real library it signs in by itself when the application starts (against the local
/// server), with an identity made once per install and kept in the profile. Calls it does not simulate throw, so
/// the callers' fallbacks run. More calls are added with <see cref="Register"/>.
/// </summary>
public sealed class DesktopNativeLibrary : INativeBridge, IDisposable
{
    public const string Channel = "desktop";
    public const string UuidKey = "native.uuid";
    public const string OpenIdKey = "native.openid";
    public const string UserTagKey = "native.userTag";
    const int MaxReplyBytes = 4 * 1024 * 1024;

    public sealed record Settings
    {
        /// <summary>The publisher's API server, ending in "/".</summary>
        public required string BaseUrl { get; init; }
        public string Umid { get; init; } = AndroidConfig.UMID;
        public int GameVersion { get; init; } = AndroidConfig.GameVersion;
        /// <summary>How long the sign-in may take before the library gives up (a silent server).</summary>
        public double SignInSeconds { get; init; } = 3;
        /// <summary>Full-window advertisements close by themselves after their wait (headless runs, the bot).</summary>
        public bool AutoCloseAds { get; init; }
        /// <summary>
        /// How long after <see cref="Start"/> a read of the login data may hold the caller (the main thread) for a
        /// sign-in still on its way; a later answer is not waited for, so a silent server costs at most this.
        /// </summary>
        public double LoginWaitSeconds { get; init; } = 1.5;
    }

    readonly Settings settings;
    readonly PreferenceStore store;
    readonly Dictionary<(string, string), Func<object?[], object?>> calls = [];
    readonly HttpClient http;
    readonly string uuid;
    readonly string openId;
    Task<string>? signIn;
    readonly System.Diagnostics.Stopwatch sinceStart = new();
    string? loginText;
    double? lastInterstitial;

    /// <summary>What the library shows in the window.</summary>
    public DesktopAdScreen Ads { get; } = new();

    public DesktopNativeLibrary(PreferenceStore store, Settings settings)
    {
        this.store = store;
        this.settings = settings;
        uuid = Identity(UuidKey, () => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
        openId = Identity(OpenIdKey, () => "o" + RandomNumberGenerator.GetString("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz_-", 27));
        http = new HttpClient { Timeout = TimeSpan.FromSeconds(settings.SignInSeconds) };

        Register(AndroidUtil.JniUtil, "getChannel", _ => Channel);
        Register(AndroidUtil.JniUtil, "getLoginData", _ => LoginText());
        Register(AndroidUtil.JniUtil, "getStringValue", args => LoginAsync(Arg(args, 0)));
        Register(AndroidUtil.JsUtil, "getValue2", args => Arg(args, 0) == "openid" ? openId : "");
        Register(AndroidUtil.JsUtil, "getHeader", _ => HeaderJson());
        Register(AndroidUtil.JsUtil, "getStringValue", _ => "");
        Ads.AutoClose = settings.AutoCloseAds;
        Ads.InterstitialClosed += () => Log.Info("DesktopNativeLibrary.Interstitial.closed");
        Ads.RewardEnded += watched => Log.Info("DesktopNativeLibrary.Reward." + (watched ? "watched" : "skipped"));
        Ads.RewardEnded += watched => NativeBridge.SendMessage(AndroidReceiver.ObjectName, nameof(AndroidReceiver.ReceiverResult),
            new JsonObject { ["code"] = AndroidUtil.ACTION_AD_REWARD, ["flag"] = watched ? 1 : 0 }.ToJsonString());
        Register(AndroidUtil.JsUtil, "callAndroid", args =>
        {
            switch (Arg(args, 0))
            {
                case "2102": Ads.ShowBanner(); break;
                case "2103": Ads.HideBanner(); break;
                default: throw new NativeCallException("callAndroid: unknown action " + Arg(args, 0));
            }
            return null;
        });
        Register(AndroidUtil.JsUtil, "showResultAd", _ => Interstitial());
        Register(AndroidUtil.JsUtil, "showPauseAd", _ => Interstitial());
        Register(AndroidUtil.JsUtil, "callPay", _ =>
        {
            // No video can start over another full-window advertisement: the request fails at once.
            if (!Ads.ShowReward())
                NativeBridge.SendMessage(AndroidReceiver.ObjectName, nameof(AndroidReceiver.ReceiverResult),
                    new JsonObject { ["code"] = AndroidUtil.ACTION_AD_REWARD, ["flag"] = 0 }.ToJsonString());
            return null;
        });
        Register(AndroidUtil.JsUtil, "showSpotsAd", args =>
        {
            Log.Info("DesktopNativeLibrary.showSpotsAd " + Arg(args, 0));
            return null;
        });
        Register(AndroidUtil.JsUtil, "closeSpotsAd", _ => null);
        Register(AndroidUtil.JsUtil, "Vibrate", args =>
        {
            Log.Info("DesktopNativeLibrary.Vibrate " + Arg(args, 0) + " ms");
            return null;
        });
    }

    public string Uuid => uuid;
    public string OpenId => openId;

    /// <summary>Adds or replaces the answer to one static call.</summary>
    public void Register(string className, string method, Func<object?[], object?> answer) => calls[(className, method)] = answer;

    public object? CallStatic(string className, string method, object?[] args)
    {
        if (!calls.TryGetValue((className, method), out var answer))
            throw new NativeCallException($"{className}.{method}: not simulated on the desktop");
        return answer(args);
    }

    /// <summary>
    /// An interstitial, paced as the real library paces them: at least the online configuration's interval
    /// (ad_interval.interval seconds) between two, the first always. Answers whether one showed.
    /// </summary>
    bool Interstitial()
    {
        var now = World.CurrentOrNull?.Time.RealtimeSinceStartup ?? 0;
        if (lastInterstitial is { } last && now - last < IntervalSeconds())
        {
            Log.Info("DesktopNativeLibrary.Interstitial.paced");
            return false;
        }
        if (!Ads.ShowInterstitial()) return false;
        Log.Info("DesktopNativeLibrary.Interstitial.shown");
        lastInterstitial = now;
        return true;
    }

    int IntervalSeconds()
    {
        try
        {
            return JsonNode.Parse(loginText is { Length: > 0 } t ? t : "{}")?["data"]?["gameConfig"]?["ad_interval"]?["interval"] is JsonValue v
                && v.TryGetValue<int>(out var seconds) ? Math.Max(0, seconds) : 0;
        }
        catch (System.Text.Json.JsonException) { return 0; }
        catch (InvalidOperationException) { return 0; }
    }

    /// <summary>Starts the sign-in in the background (the real library does it before the game starts).</summary>
    public void Start()
    {
        if (signIn is not null) return;
        sinceStart.Start();
        signIn = SignIn();
    }

    string Identity(string key, Func<string> make)
    {
        var value = store.GetString(key, "");
        if (value.Length > 0 && !ZVSDKBase.HasControl(value)) return value;
        value = make();
        store.SetString(key, value);
        return value;
    }

    string HeaderJson() => new JsonObject
    {
        ["uuid"] = uuid,
        ["channel"] = Channel,
        ["umid"] = settings.Umid,
        ["device"] = "",
        ["platform"] = AndroidConfig.Platform,
    }.ToJsonString();

    /// <summary>The sign-in reply, waiting for the sign-in when it is still running; empty when there is none.</summary>
    string LoginText()
    {
        if (loginText is not null) return loginText;
        Start();
        var text = "";
        var wait = TimeSpan.FromSeconds(Math.Max(0, settings.LoginWaitSeconds - sinceStart.Elapsed.TotalSeconds));
        try
        {
            if (signIn!.Wait(wait)) text = signIn.Result;
            else Log.Info("DesktopNativeLibrary.getLoginData: the sign-in is still on its way; going on without it");
        }
        catch (AggregateException) { }
        loginText = text;
        KeepTag(text);
        return text;
    }

    bool LoginAsync(string key)
    {
        if (key != "loginData") return false;
        Start();
        signIn!.ContinueWith(t =>
        {
            var text = t.IsCompletedSuccessfully ? t.Result : "";
            var reply = JsonNode.Parse(text.Length > 0 ? Safe(text) : "{}") as JsonObject;
            var data = reply?["code"]?.GetValueKind() == System.Text.Json.JsonValueKind.Number && reply["code"]!.GetValue<int>() == 200 ? reply["data"] : null;
            var message = data is not null
                ? new JsonObject { ["code"] = AndroidUtil.ACTION_LOGIN_SUC, ["logindata"] = data.DeepClone() }
                : new JsonObject { ["code"] = AndroidUtil.ACTION_LOGIN_FAIL };
            NativeBridge.SendMessage(AndroidReceiver.ObjectName, nameof(AndroidReceiver.ReceiverResult), message.ToJsonString());
        }, TaskScheduler.Default);
        return true;
    }

    static string Safe(string text)
    {
        try { return JsonNode.Parse(text) is JsonObject ? text : "{}"; }
        catch (System.Text.Json.JsonException) { return "{}"; }
    }

    async Task<string> SignIn()
    {
        var url = settings.BaseUrl + ZVSDKBase.LoginPathStart + settings.GameVersion.ToString(CultureInfo.InvariantCulture) + "&newArchiveVersion=1";
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            foreach (var (name, value) in new[]
            {
                ("channel", Channel), ("platform", AndroidConfig.Platform), ("umid", settings.Umid), ("uuid", uuid),
                ("device", ""), ("openid", openId), ("userTag", store.GetString(UserTagKey, "")),
            })
                request.Headers.TryAddWithoutValidation(name, value);
            using var reply = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) return "";
            await using var body = await reply.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = await body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxReplyBytes) return "";
                buffer.Write(chunk, 0, n);
            }
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            Log.Info("DesktopNativeLibrary.SignIn.fail " + e.Message);
            return "";
        }
    }

    void KeepTag(string text)
    {
        try
        {
            if (JsonNode.Parse(text)?["data"]?["userTag"] is JsonValue v && v.TryGetValue<string>(out var tag)
                && tag.Length is > 0 and <= ZVSDKBase.MaxUserTagLength && !ZVSDKBase.HasControl(tag))
                store.SetString(UserTagKey, tag);
        }
        catch (System.Text.Json.JsonException) { }
        catch (InvalidOperationException) { }
    }

    static string Arg(object?[] args, int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";

    public void Dispose() => http.Dispose();
}
