namespace ZelvoFramework;

/// <summary>Caches sprite atlases and their sprites by name. Only its start-up is here so far.</summary>
public sealed class SpriteManager : ISpriteManager
{
    static ISpriteManager? instance;
    public static ISpriteManager Instance => instance ??= new SpriteManager();

    SpriteManager() => Utility.Debug.LogFM("SpriteManager init");

    internal static void ResetForTests() => instance = null;
}
