namespace ZelvoSDK;

/// <summary>
/// Opens the SDK's dialogs by path. Until the framework's dialog manager is here, a dialog cannot open:
/// the line is logged and the opener is not called back, so the start-up sequence waits and nothing blocks play.
/// </summary>
internal static class SdkDialogs
{
    public static void Open(string path, Action<object?> closed)
    {
        SdkLog.Info("SdkDialogs.Open.unavailable " + path);
    }

    public static bool IsOk(object? result) => result is not null && result.ToString() == "OK";
}
