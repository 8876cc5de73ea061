namespace ZelvoSDK;

/// <summary>The identity header record of the native side.</summary>
public class HttpHead
{
    public string? uuid;
    public string? channel;
    public string? umid;
    public string? device;
    public string? platform;
}
