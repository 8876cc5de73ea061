namespace ZelvoFramework;

public static partial class Utility
{
    /// <summary>The three log channels. A line is written when its switch is on and the engine log is enabled.</summary>
    public static class Debug
    {
        public static bool IsLogFM = true;
        public static bool IsLogSDK = true;
        public static bool IsLogGame = true;

        /// <summary>Whether a framework line would be written: callers check it before building a costly one.</summary>
        internal static bool WritesFM => IsLogFM && Kiln.Log.Enabled;

        public static void LogFM(object? log)
        {
            if (IsLogFM) Kiln.Log.Info("ZVFM." + log);
        }

        public static void LogSDK(string? log)
        {
            if (IsLogSDK) Kiln.Log.Info("ZVSDK." + log);
        }

        public static void Log(string? log)
        {
            if (IsLogGame) Kiln.Log.Info("ZV." + log);
        }

        public static void LogWarning(string? log)
        {
            if (IsLogGame) Kiln.Log.Warning("ZV." + log);
        }

        public static void LogError(string? log)
        {
            if (IsLogGame) Kiln.Log.Error("ZV." + log);
        }

        /// <summary>Silences all three channels (release builds).</summary>
        public static void Release()
        {
            IsLogFM = false;
            IsLogSDK = false;
            IsLogGame = false;
        }

        internal static void ResetForTests()
        {
            IsLogFM = IsLogSDK = IsLogGame = true;
        }
    }
}
