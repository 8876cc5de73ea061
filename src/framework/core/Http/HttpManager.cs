using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The one HTTP client. Each request is a step routine on the persistent host; callbacks run on the main thread on a
/// later frame, exactly one per request, none once its handle was stopped. "Path" operations join
/// <see cref="FrameworkConfig.BaseUrl"/> and the path. A time-out of 0 or less means <see cref="FrameworkConfig.HttpTimeout"/>.
/// </summary>
public sealed class HttpManager
{
    public const string PutContentType = "text/json;charset=utf-8";
    const int FallbackTimeout = 5;

    static readonly WorldBound<HttpManager> instance = new();
    public static HttpManager Instance => instance.Get(static () => new HttpManager());

    ImageLoder? _imageLoder;

    HttpManager() => Utility.Debug.LogFM("HttpManager init");

    public ImageLoder GetImageLoder() => _imageLoder ??= new ImageLoder();

    // ---- GET ----------------------------------------------------------------------------------

    // A lambda with untyped parameters fits both Get overloads; it means the text one.
    [System.Runtime.CompilerServices.OverloadResolutionPriority(1)]
    public Routine? Get(string url, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int loop = 1, int timeout = 0) =>
        Start(new HttpCall { Url = url, Method = "GET", Header = header, Loop = loop, Timeout = Seconds(timeout), OnText = success, OnFail = fail, LogKind = "Get" });

    /// <summary>GET whose success callback gets the reply bytes.</summary>
    public Routine? Get(string url, Action<byte[]>? success, Action<string>? fail, Dictionary<string, string>? header = null, int loop = 1, int timeout = 0) =>
        Start(new HttpCall { Url = url, Method = "GET", Header = header, Loop = loop, Timeout = Seconds(timeout), OnBytes = success ?? (_ => { }), OnFail = fail, LogKind = "Get" });

    public Routine? Get1(string path, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int loop = 1, int timeout = 0) =>
        Watched(timeout, success, fail, (s, f) =>
            Start(new HttpCall { Url = FrameworkConfig.BaseUrl + path, Method = "GET", Header = header, Loop = loop, Timeout = Seconds(timeout), OnText = s, OnFail = f, LogKind = "Get" }));

    // ---- POST ---------------------------------------------------------------------------------

    /// <summary>One attempt, URL-encoded form body.</summary>
    public Routine? Post(string url, WebForm? form, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int timeout = 0) =>
        Start(FormPost(url, form, success, fail, header, timeout));

    /// <summary>POST of the dictionary as one JSON object (UTF-8); no dictionary sends an empty body, an empty one sends {}.</summary>
    public Routine? Post1(string path, Dictionary<string, string>? form, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int loop = 1, int timeout = 0) =>
        Watched(timeout, success, fail, (s, f) =>
            Start(BytePost(FrameworkConfig.BaseUrl + path, form is null ? [] : HttpJson.SerializeToUtf8(form), s, f, header, loop, timeout)));

    /// <summary>As <see cref="Post"/>, to a path.</summary>
    public Routine? Post2(string path, WebForm? form, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int timeout = 0) =>
        Start(FormPost(FrameworkConfig.BaseUrl + path, form, success, fail, header, timeout));

    /// <summary>POST of the text's UTF-8 bytes to a path.</summary>
    public Routine? Post3(string path, string? form, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int loop = 1, int timeout = 0) =>
        Start(BytePost(FrameworkConfig.BaseUrl + path, Utf8(form), success, fail, header, loop, timeout));

    /// <summary>POST of the text's UTF-8 bytes to an absolute URL, with exactly the caller's headers (the BI tracker's).</summary>
    public Routine? Post4(string url, string? form, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int loop = 1, int timeout = 0) =>
        Start(new HttpCall
        {
            Url = url, Method = "POST", Body = Utf8(form), Header = header, Loop = loop, Timeout = Seconds(timeout),
            OnText = success, OnFail = fail, LogKind = "Post", SpeaksLanguage = false,
        });

    /// <summary>POST of exactly these bytes to a path.</summary>
    public Routine? Post5(string path, byte[]? form, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header = null, int loop = 1, int timeout = 0) =>
        Start(BytePost(FrameworkConfig.BaseUrl + path, form ?? [], success, fail, header, loop, timeout));

    // ---- PUT ----------------------------------------------------------------------------------

    /// <summary>PUT with no body and no caller headers; Content-Type is <see cref="PutContentType"/>.</summary>
    public void Put(string url, Action<string>? suc, Action<string>? fail, int loop = 1, int timeout = 0) =>
        Start(new HttpCall { Url = url, Method = "PUT", Body = [], ContentType = PutContentType, Loop = loop, Timeout = Seconds(timeout), OnText = suc, OnFail = fail, LogKind = "Post" });

    public void Put1(string path, Action<string>? suc, Action<string>? fail, int loop = 1, int timeout = 0) =>
        Put(FrameworkConfig.BaseUrl + path, suc, fail, loop, timeout);

    // ---- plumbing -----------------------------------------------------------------------------

    static HttpCall FormPost(string url, WebForm? form, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header, int timeout) =>
        new() { Url = url, Method = "POST", Body = form?.Data ?? [], ContentType = WebForm.ContentType, Header = header, Loop = 1, Timeout = Seconds(timeout), OnText = success, OnFail = fail, LogKind = "Post" };

    static HttpCall BytePost(string url, byte[] body, Action<string>? success, Action<string>? fail, Dictionary<string, string>? header, int loop, int timeout) =>
        new() { Url = url, Method = "POST", Body = body, Header = header, Loop = loop, Timeout = Seconds(timeout), OnText = success, OnFail = fail, LogKind = "Post" };

    static byte[] Utf8(string? text) => System.Text.Encoding.UTF8.GetBytes(text ?? "");

    /// <summary>The caller's time-out, or the configured default for 0 or less (never "wait for ever").</summary>
    internal static int Seconds(int timeout)
    {
        if (timeout > 0) return timeout;
        return FrameworkConfig.HttpTimeout > 0 ? FrameworkConfig.HttpTimeout : FallbackTimeout;
    }

    static Routine? Start(HttpCall call)
    {
        var routines = RoutineManager.Instance;
        var handle = routines.StartRoutine(call.Run());
        if (handle is null)
        {
            // Without a host no attempt can run; the caller still hears of the failure.
            Log.Error("ZVFM.HttpManager.start.error no routine host for " + call.Url);
            try { call.OnFail?.Invoke(""); }
            catch (Exception e) { Log.Error("ZVFM.HttpManager.callback.error " + call.Url + " " + e.Message); }
            return null;
        }
        routines.OnStopped(handle, call.Abort);
        return handle;
    }

    /// <summary>Hands the started request to the watchdog and cancels the watch before either callback runs.</summary>
    static Routine? Watched(int timeout, Action<string>? success, Action<string>? fail, Func<Action<string>, Action<string>, Routine?> start)
    {
        Routine? handle = null;
        handle = start(
            text => { WXTimeOut.CancelTimeOut(handle); success?.Invoke(text); },
            text => { WXTimeOut.CancelTimeOut(handle); fail?.Invoke(text); });
        WXTimeOut.TimeOut(Seconds(timeout), handle, null);
        return handle;
    }

    internal static void ResetForTests() => instance.Forget();
}
