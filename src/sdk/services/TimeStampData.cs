namespace ZelvoSDK;

/// <summary>The reply of "tool/time": the server's Unix time in milliseconds.</summary>
public class TimeStampData
{
    public string? msg;
    public int code;
    public long data;
}
