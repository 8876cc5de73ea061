namespace Kiln;

/// <summary>The running side of a sent <see cref="WebRequest"/>; a routine can <c>yield return</c> it.</summary>
public sealed class WebRequestOperation : IAsyncWait
{
    readonly object gate = new();
    Action<WebRequestOperation>? completed;

    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }
    public bool IsDone => Request.IsDone;
    public float Progress => Request.DownloadProgress;

    /// <summary>Raised once when the request completes; a handler added after that runs at once.</summary>
    public event Action<WebRequestOperation> Completed
    {
        add
        {
            lock (gate)
            {
                if (!IsDone) { completed += value; return; }
            }
            Invoke(value);
        }
        remove
        {
            lock (gate) completed -= value;
        }
    }

    internal void RaiseCompleted()
    {
        Action<WebRequestOperation>? handlers;
        lock (gate)
        {
            handlers = completed;
            completed = null;
        }
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList()) Invoke((Action<WebRequestOperation>)h);
    }

    void Invoke(Action<WebRequestOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Error($"WebRequest {Request}: completion handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}
