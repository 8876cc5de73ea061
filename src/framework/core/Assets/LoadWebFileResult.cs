namespace ZelvoFramework;

/// <summary>One file transfer: what to fetch, how long it may take, its progress and what came back.</summary>
public sealed class LoadWebFileResult
{
    /// <summary>Seconds; 0 or less means the framework's default.</summary>
    public int timeout = 5;
    public string url = "";
    public string text = "";
    public byte[] data = [];
    public bool success;
    /// <summary>0 to 1.</summary>
    public float progress;
    public Action<float>? onProgressChange;
}
