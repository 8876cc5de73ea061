namespace ZelvoFramework;

/// <summary>Opens dialogs on the persistent dialog canvas. Only its start-up is here so far.</summary>
public sealed class DialogManager
{
    static DialogManager? instance;
    public static DialogManager Instance => instance ??= new DialogManager();

    DialogManager() => Utility.Debug.LogFM("DialogManager init");

    internal static void ResetForTests() => instance = null;
}
