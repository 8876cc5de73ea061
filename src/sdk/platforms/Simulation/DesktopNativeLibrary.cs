using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The desktop simulation of the publisher's Android library, answering the static calls the SDK makes through
/// the native bridge. Like the real library it signs in by itself when the application starts (against the local
/// server, through the engine's web request), with an identity made once per install and kept in the profile.
/// Nothing waits for the sign-in: the login data read before the reply is posted is empty, and an asynchronous ask
/// is answered through the receiver once it is. Calls it does not simulate throw, so the callers' fallbacks run.
/// More calls are added with <see cref="Register"/>.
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
        /// <summary>How long the sign-in may take before the library gives up (a silent server): seconds of the world's clock, rounded up.</summary>
        public double SignInSeconds { get; init; } = 3;
        /// <summary>Full-window advertisements close by themselves after their wait (headless runs, the bot).</summary>
        public bool AutoCloseAds { get; init; }
        /// <summary>
        /// How long after <see cref="Start"/> the application may hold its first scene back for the sign-in
        /// (<see cref="WhenSignedIn"/>), in seconds of the world's clock; the frames go on meanwhile.
        /// </summary>
        public double LoginWaitSeconds { get; init; } = 1.5;
        /// <summary>The Accept-Language of the sign-in request, as a phone's library sends the system's.</summary>
        public string AcceptLanguage { get; init; } = "en";
    }

    readonly Settings settings;
    readonly PreferenceStore store;
    readonly Dictionary<(string, string), Func<object?[], object?>> calls = [];
    readonly string uuid;
    readonly string openId;
    readonly List<Action> whenSignedIn = [];
    WebRequest? signIn;
    World? world;
    double startedAt;
    bool askedEarly;
    /// <summary>The sign-in reply once it was posted ("" when it failed); null while it is on its way.</summary>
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

    /// <summary>
    /// Starts the sign-in in the background on the calling thread's world (the real library does it before the
    /// game starts); its reply is posted to that world.
    /// </summary>
    public void Start()
    {
        if (signIn is not null) return;
        world = World.CurrentOrNull;
        startedAt = world?.Clock.RealSeconds ?? 0;
        var url = settings.BaseUrl + ZVSDKBase.LoginPathStart + settings.GameVersion.ToString(CultureInfo.InvariantCulture) + "&newArchiveVersion=1";
        signIn = new WebRequest(url, "GET") { Timeout = Math.Max(1, (int)Math.Ceiling(settings.SignInSeconds)), MaxReplyBytes = MaxReplyBytes };
        foreach (var (name, value) in new[]
        {
            ("channel", Channel), ("platform", AndroidConfig.Platform), ("umid", settings.Umid), ("uuid", uuid),
            ("device", ""), ("openid", openId), ("userTag", store.GetString(UserTagKey, "")),
        })
            signIn.SetRequestHeader(name, value);
        signIn.SetRequestHeader(ZelvoFramework.PublisherLanguage.HeaderName, settings.AcceptLanguage);
        if (world is not null) world.FrameEnded += CheckWait;
        signIn.Send().Completed += SignedIn;
    }

    /// <summary>True once the sign-in's reply (or its failure) was posted.</summary>
    public bool IsSignedIn => loginText is not null;

    /// <summary>
    /// Runs <paramref name="then"/> on the main thread once the sign-in's reply is posted, or once
    /// <see cref="Settings.LoginWaitSeconds"/> have passed on the world's clock since <see cref="Start"/>, whichever
    /// comes first; at once when either already happened.
    /// </summary>
    public void WhenSignedIn(Action then)
    {
        Start();
        if (IsSignedIn || world is null || WaitIsOver()) then();
        else whenSignedIn.Add(then);
    }

    bool WaitIsOver() => world is not null && world.Clock.RealSeconds - startedAt >= settings.LoginWaitSeconds - 1e-9;

    void CheckWait()
    {
        if (whenSignedIn.Count > 0 && WaitIsOver())
        {
            Log.Info("DesktopNativeLibrary.SignIn: the sign-in is still on its way; the game starts without waiting for it");
            ReleaseWaiting();
        }
    }

    void ReleaseWaiting()
    {
        if (world is not null) world.FrameEnded -= CheckWait;
        var waiting = whenSignedIn.ToArray();
        whenSignedIn.Clear();
        foreach (var then in waiting)
        {
            try { then(); }
            catch (Exception e) { Log.Error($"DesktopNativeLibrary.WhenSignedIn: {e.GetType().Name}: {e.Message}"); }
        }
    }

    void SignedIn(WebRequestOperation op)
    {
        var request = op.Request;
        if (request.Result == WebRequestResult.Success) loginText = request.Text;
        else
        {
            Log.Info("DesktopNativeLibrary.SignIn.fail " + (request.Error ?? request.Result.ToString()));
            loginText = "";
        }
        request.Dispose();
        KeepTag(loginText);
        foreach (var answer in pendingAsks.ToArray()) answer();
        pendingAsks.Clear();
        ReleaseWaiting();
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

    /// <summary>The sign-in reply; empty when there is none, or none yet (the read never waits).</summary>
    string LoginText()
    {
        Start();
        if (loginText is not null) return loginText;
        if (!askedEarly) Log.Info("DesktopNativeLibrary.getLoginData: the sign-in is still on its way");
        askedEarly = true;
        return "";
    }

    readonly List<Action> pendingAsks = [];

    /// <summary>The asynchronous sign-in: answered through the receiver once the reply is posted (at once when it was).</summary>
    bool LoginAsync(string key)
    {
        if (key != "loginData") return false;
        Start();
        if (loginText is not null) AnswerLogin();
        else pendingAsks.Add(AnswerLogin);
        return true;
    }

    void AnswerLogin()
    {
        var text = loginText ?? "";
        var reply = JsonNode.Parse(text.Length > 0 ? Safe(text) : "{}") as JsonObject;
        var data = reply?["code"]?.GetValueKind() == System.Text.Json.JsonValueKind.Number && reply["code"]!.GetValue<int>() == 200 ? reply["data"] : null;
        var message = data is not null
            ? new JsonObject { ["code"] = AndroidUtil.ACTION_LOGIN_SUC, ["logindata"] = data.DeepClone() }
            : new JsonObject { ["code"] = AndroidUtil.ACTION_LOGIN_FAIL };
        NativeBridge.SendMessage(AndroidReceiver.ObjectName, nameof(AndroidReceiver.ReceiverResult), message.ToJsonString());
    }

    static string Safe(string text)
    {
        try { return JsonNode.Parse(text) is JsonObject ? text : "{}"; }
        catch (System.Text.Json.JsonException) { return "{}"; }
    }

    void KeepTag(string text)
    {
        if (text.Length == 0) return; // a failed sign-in: nothing to read (and parsing it costs an exception at start)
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

    public void Dispose()
    {
        if (world is not null) world.FrameEnded -= CheckWait;
        whenSignedIn.Clear();
        pendingAsks.Clear();
        signIn?.Dispose();
    }
}
