namespace ZelvoSDK;

/// <summary>The SDK's log channel ("ZVSDK.") and the framework's ("ZVFM."), as short calls.</summary>
internal static class SdkLog
{
    public static void Info(string text) => ZelvoFramework.Utility.Debug.LogSDK(text);
    public static void FM(string text) => ZelvoFramework.Utility.Debug.LogFM(text);
}
