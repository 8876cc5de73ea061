using System.Collections;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// One request chain: every attempt runs inside one step routine, so stopping its handle stops the chain
/// (also while a retry is in flight) and exactly one callback ends it.
/// </summary>
internal sealed class HttpCall
{
    public required string Url { get; init; }
    public required string Method { get; init; }
    /// <summary>Null: no body at all (GET).</summary>
    public byte[]? Body { get; init; }
    /// <summary>Set before the caller's headers (form posts, PUT's fixed type).</summary>
    public string? ContentType { get; init; }
    public Dictionary<string, string>? Header { get; init; }
    public int Loop { get; set; }
    public int Timeout { get; init; }
    public Action<string>? OnText { get; init; }
    public Action<byte[]>? OnBytes { get; init; }
    public Action<string>? OnFail { get; init; }
    /// <summary>Off for requests to servers whose headers are fixed (the BI tracker's): no Accept-Language added.</summary>
    public bool SpeaksLanguage { get; init; } = true;
    /// <summary>"Get" or "Post": which done line the attempts write.</summary>
    public required string LogKind { get; init; }

    WebRequest? current;
    bool finished;

    /// <summary>Aborts the attempt in flight; called when the routine is stopped.</summary>
    public void Abort()
    {
        finished = true;
        var r = current;
        current = null;
        r?.Dispose();
    }

    public IEnumerator Run()
    {
        while (true)
        {
            if (Loop > int.MinValue) Loop--; // an absurd budget must not wrap round to a huge one
            var sending = StartAttempt();
            // Even an attempt that could not be sent ends on a later frame, never inside the caller's call.
            yield return sending;
            if (finished) yield break;
            current = null;

            var request = sending?.Request;
            var success = Succeeded(request);
            LogAttempt(request);

            if (success)
            {
                // Only what the callback takes is made: the byte variant never decodes the body to text.
                Finish(() =>
                {
                    if (OnBytes is not null) OnBytes(request!.Bytes);
                    else OnText?.Invoke(request!.Text);
                }, request);
                yield break;
            }
            if (Loop > 0)
            {
                request?.Dispose();
                continue;
            }
            Finish(() => OnFail?.Invoke(request?.Text ?? ""), request);
            yield break;
        }
    }

    /// <summary>Builds and sends one attempt; null (a failed attempt) if that throws.</summary>
    WebRequestOperation? StartAttempt()
    {
        try
        {
            var request = new WebRequest(Url, Method, Body) { Timeout = Timeout };
            if (ContentType is not null) request.SetRequestHeader("Content-Type", ContentType);
            if (Header is not null)
                foreach (var (name, value) in Header)
                    request.SetRequestHeader(name, value);
            if (SpeaksLanguage) PublisherLanguage.AddTo(request, Header);
            current = request;
            return request.Send();
        }
        catch (Exception e)
        {
            Log.Error("ZVFM.HttpManager.send.error " + Url + " " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    static bool Succeeded(WebRequest? request)
    {
        try { return request?.Result == WebRequestResult.Success; }
        catch (Exception e)
        {
            Log.Error("ZVFM.HttpManager.reply.error " + request!.Url + " " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The most of a reply a done line shows; the rest is counted, not printed.</summary>
    internal const int LogPreviewChars = 2000;

    void LogAttempt(WebRequest? request)
    {
        // Built only when written: a reply of hundreds of MB must not become a log string first.
        if (!Utility.Debug.WritesFM) return;
        if (Header is not null)
            Utility.Debug.LogFM("HttpManager.Get.url = " + Url + " header:" + HttpJson.Serialize(Header));
        var text = request?.TextPreview(LogPreviewChars) ?? "";
        if (LogKind == "Get")
            Utility.Debug.LogFM("HttpManager.Get.done = " + Url + " result:" + text + " loop = " + Loop);
        else
            Utility.Debug.LogFM("HttpManager.Post.done = " + Url + " result:" + text);
    }

    // The chain has ended whatever the caller's callback does: a throw is logged, never turned into a second callback.
    void Finish(Action callback, WebRequest? request)
    {
        finished = true;
        try { callback(); }
        catch (Exception e) { Log.Error("ZVFM.HttpManager.callback.error " + Url + " " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace); }
        finally { request?.Dispose(); }
    }
}
