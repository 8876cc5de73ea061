namespace ZelvoFramework;

/// <summary>Localised texts and pictures by key. Only its start-up is here so far.</summary>
public sealed class LanguageManager
{
    static LanguageManager? instance;
    public static LanguageManager Instance => instance ??= new LanguageManager();

    LanguageManager() { }

    internal static void ResetForTests() => instance = null;
}
