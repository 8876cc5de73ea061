using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>The stored values a run depends on: read when a recording starts, set again before its replay.</summary>
public static class RecordedPrefs
{
    public const int SkinSlots = 32;

    public static IEnumerable<string> Keys()
    {
        yield return PlayerPrefsManager.LEVELKEY;
        yield return PlayerPrefsManager.COINSKEY;
        yield return PlayerPrefsManager.SOUNDKEY;
        yield return PlayerPrefsManager.MUSICKEY;
        yield return PlayerPrefsManager.SHAKEKEY;
        yield return SquadUpgrader.SquadLevelKey;
        yield return RunnerSkinManager.LastSkinKey;
        yield return VibrationManager.VibrationKey;
        for (var i = 0; i < SkinSlots; i++) yield return PlayerPrefsManager.ITEMUNLOCKEDKEY + i;
    }

    public static Dictionary<string, int> Read()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in Keys())
            if (Prefs.HasKey(key)) values[key] = Prefs.GetInt(key);
        return values;
    }

    /// <summary>Writes the recorded values into <paramref name="store"/>; keys the game does not know are left out.</summary>
    public static void Write(PreferenceStore store, IReadOnlyDictionary<string, int> values)
    {
        var known = Keys().ToHashSet(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            if (known.Contains(key)) store.SetInt(key, value);
    }
}
