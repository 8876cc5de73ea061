namespace ZelvoFramework;

/// <summary>Toasts, message boxes and the loading indicator on the alert canvas. Only its start-up is here so far.</summary>
public sealed class AlertManager
{
    static AlertManager? instance;
    public static AlertManager Instance => instance ??= new AlertManager();

    AlertManager() => Utility.Debug.LogFM("AlertManager init");

    internal static void ResetForTests() => instance = null;
}
