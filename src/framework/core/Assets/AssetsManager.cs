using System.Collections;
using Kiln;

namespace ZelvoFramework;

/// <summary>Fetches a file from a web or "file://" address, reporting progress and the result in one record.</summary>
public sealed class AssetsManager
{
    static readonly WorldBound<AssetsManager> instance = new();
    public static AssetsManager Instance => instance.Get(static () => new AssetsManager());

    AssetsManager() => Utility.Debug.LogFM("AssetsManager init");

    /// <summary>The packaged read-only data folder, followed by "/".</summary>
    public string GetStreamingAssetsPath() => AppPaths.StreamingAssetsPath + "/";

    public string GetStreamingAssetsPath(string path) => GetStreamingAssetsPath() + path;

    /// <summary>Starts a transfer with a time-out of 5 s on the routine host.</summary>
    public void LoadWebFile(string url, Action<LoadWebFileResult>? cb)
    {
        var result = new LoadWebFileResult { timeout = 5, url = url };
        if (RoutineManager.Instance.StartRoutine(LoadWebFile(url, result, cb)) is null)
        {
            Log.Error("ZVFM.AssetsManager.LoadWebFile.error no routine host for " + url);
            Call(cb, result);
        }
    }

    /// <summary>The transfer routine for a record the caller made (to set its time-out and progress callback first); not started.</summary>
    public IEnumerator LoadWebFile(string url, LoadWebFileResult fileResult, Action<LoadWebFileResult>? cb)
    {
        fileResult.url = url;
        Log.Info("+++++++++TimeOut:" + fileResult.timeout);
        var request = WebRequest.Get(url);
        request.Timeout = HttpManager.Seconds(fileResult.timeout);
        var operation = request.Send();
        while (!operation.IsDone)
        {
            Progress(fileResult, request.DownloadProgress);
            yield return null;
        }
        // one last report, so a progress bar ends where the transfer ended
        Progress(fileResult, request.DownloadProgress);
        // Whatever the reply holds, the request is released and the caller hears back exactly once.
        try
        {
            fileResult.data = request.Bytes;
            fileResult.success = request.Result == WebRequestResult.Success;
            fileResult.text = request.Text;
        }
        catch (Exception e)
        {
            fileResult.success = false;
            Log.Error("ZVFM.AssetsManager.LoadWebFile.error " + url + " " + e.GetType().Name + ": " + e.Message);
        }
        finally { request.Dispose(); }
        Call(cb, fileResult);
    }

    static void Progress(LoadWebFileResult r, float value)
    {
        r.progress = value;
        if (r.onProgressChange is null) return;
        try { r.onProgressChange(value); }
        catch (Exception e) { Log.Error("ZVFM.AssetsManager.onProgressChange.error " + e.Message); }
    }

    static void Call(Action<LoadWebFileResult>? cb, LoadWebFileResult r)
    {
        if (cb is null) return;
        try { cb(r); }
        catch (Exception e) { Log.Error("ZVFM.AssetsManager.LoadWebFile.callback.error " + r.url + " " + e.Message); }
    }

    internal static void ResetForTests() => instance.Forget();
}
