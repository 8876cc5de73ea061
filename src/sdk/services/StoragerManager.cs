/*
 * Reads and writes player values under string keys that callers pass bare; each call turns the key
 * into its stored name first. Reads are answered by the preference store alone, while writes and
 * deletes go to that store and then to ArchivesManager under the same name. The class holds no
 * values itself, so there is nothing to load or flush here.
 */
using Kiln;

namespace ZelvoSDK;

/// <summary>
/// The SDK's key store over the preference store: keys get the game's name in front when
/// <see cref="SDKConfig.ArchivesAddPrefix"/> is set, and every write is mirrored into the cloud archive's pool.
/// </summary>
public sealed class StoragerManager
{
    static readonly WorldBound<StoragerManager> instance = new();
    public static StoragerManager Instance => instance.Get(static () => new StoragerManager());

    /// <summary>
    /// The text, not the constant's name, is what gets stored, and the two can differ (intersTime
    /// is "zv_show_inters_times"). Changing a text orphans values already saved under it.
    /// </summary>
    public const string zv_login_times = "zv_login_times";
    public const string zv_login_days = "zv_login_days";
    public const string zv_cur_login_date = "zv_cur_login_date";
    public const string zv_all_key = "zv_all_key";
    public const string zv_tt_openId = "zv_tt_openId";
    public const string zv_isVerified = "zv_isVerified";
    public const string zv_isPrivacy = "zv_isPrivacy";
    public const string switchBGMKey = "zv_switchBGMKey";
    public const string switchEffectAudioKey = "zv_SwitchEffectAudioKey";
    public const string switchVibrateKey = "zv_SwitchVibrateKey";
    public const string bgmVolumeKey = "zv_bgmVolumeKey";
    public const string effectVolumeKey = "zv_effectVolumeKey";
    public const string zv_archives_version = "zv_archives_version";
    public const string zv_cur_level = "zv_cur_level";
    public const string zv_cur_level_model = "zv_cur_level_model";
    public const string intersTime = "zv_show_inters_times";
    public const string rewardTime = "zv_show_reward_times";
    public const string bannerTime = "zv_show_banner_times";

    StoragerManager() { }

    /// <summary>
    /// Joined without a separator: with GameName "Demo", "zv_cur_level" becomes "Demozv_cur_level".
    /// The flag and name are read on each call, so changing either mid-run makes earlier values
    /// unreachable.
    /// </summary>
    static string Key(string key) => SDKConfig.ArchivesAddPrefix ? SDKConfig.GameName + key : key;

    public string GetString(string key, string defaultVal) => Prefs.GetString(Key(key), defaultVal);
    public int GetInt(string key, int defaultVal) => Prefs.GetInt(Key(key), defaultVal);
    public float GetFloat(string key, float defaultVal) => Prefs.GetFloat(Key(key), defaultVal);
    public bool HasKey(string key) => Prefs.HasKey(Key(key));

    public void SetString(string key, string val)
    {
        // Resolved once and handed to both stores, so ArchivesManager receives the final name and
        // must not be given the bare key.
        var k = Key(key);
        Prefs.SetString(k, val);
        ArchivesManager.Instance.SetString(k, val);
    }

    public void SetInt(string key, int val)
    {
        var k = Key(key);
        Prefs.SetInt(k, val);
        ArchivesManager.Instance.SetInt(k, val);
    }

    public void SetFloat(string key, float val)
    {
        var k = Key(key);
        Prefs.SetFloat(k, val);
        ArchivesManager.Instance.SetFloat(k, val);
    }

    public void DeleteKey(string key)
    {
        var k = Key(key);
        Prefs.DeleteKey(k);
        ArchivesManager.Instance.DeleteKey(k);
    }

    /// <summary>
    /// Drops only the held instance; values already in the preference store stay.
    /// </summary>
    internal static void ResetForTests() => instance.Forget();
}
