/// <summary>
/// Every text the game shows, in one place so that a language table can take them over.
/// </summary>
public static class GameTexts
{
    public const string SwitchOn = "ON";
    public const string SwitchOff = "OFF";
    public const string Music = "MUSIC";
    public const string Sound = "SOUND";
    public const string Vibration = "VIBRATION";

    public const string ShopTitle = "SKINS";
    public const string ShopUnlockRandom = "RANDOM SKIN";
    public const string ShopFreeCoins = "FREE COINS";
    public const string Back = "BACK";

    public const string ShopOddsPrefix = "温馨提示：随机皮肤的解锁概率为";
    public const string ShopAllUnlocked = "已全部解锁";
}
