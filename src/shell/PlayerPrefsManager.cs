using System.Globalization;
using Kiln;

namespace Ostrand;

/// <summary>
/// The template's stored keys; every call is one read or one write of the preference store. The level and the coins
/// are read back clamped to their sound range, so an edited or damaged save cannot play a negative level, show
/// negative coins or overflow when one more is added.
/// </summary>
public static class PlayerPrefsManager
{
    /// <summary>The highest level read back: one more (the caption, the next level) still fits an int.</summary>
    public const int MaxLevel = int.MaxValue - 1;

    public static string COINSKEY = "COINS";
    public static string ITEMUNLOCKEDKEY = "ITEMUNLOCKED";
    public static string SOUNDKEY = "SOUNDS";
    public static string MUSICKEY = "MUSIC";
    public static string SHAKEKEY = "SHAKE";
    public static string LEVELKEY = "LEVEL";

    public static int GetCoins() => Math.Max(0, Prefs.GetInt(COINSKEY));
    public static void SaveCoins(int coinsAmount) => Prefs.SetInt(COINSKEY, coinsAmount);

    public static int GetItemUnlockedState(int itemIndex) => Prefs.GetInt(ItemKey(itemIndex));
    public static void SetItemUnlockedState(int itemIndex, int state) => Prefs.SetInt(ItemKey(itemIndex), state);

    public static int GetSoundState() => Prefs.GetInt(SOUNDKEY);
    public static void SetSoundState(int state) => Prefs.SetInt(SOUNDKEY, state);

    public static int GetMusicState() => Prefs.GetInt(MUSICKEY);
    public static void SetMusicState(int state) => Prefs.SetInt(MUSICKEY, state);

    public static int GetShakeState() => Prefs.GetInt(SHAKEKEY);
    public static void SetShakeState(int state) => Prefs.SetInt(SHAKEKEY, state);

    public static int GetLevel() => Math.Clamp(Prefs.GetInt(LEVELKEY), 0, MaxLevel);
    public static void SaveLevel(int level) => Prefs.SetInt(LEVELKEY, level);

    static string ItemKey(int itemIndex) => ITEMUNLOCKEDKEY + itemIndex.ToString(CultureInfo.InvariantCulture);
}
