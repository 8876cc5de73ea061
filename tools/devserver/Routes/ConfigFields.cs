/*
 * Explains the gameConfig fields to whoever edits them: for each name in the live configuration
 * the dashboard asks Of, and shows the text and the flag beside the input. It is a lookup only, so
 * changing an entry alters what the dashboard says, not what is sent or saved. A name missing from
 * All still gets an answer.
 */
namespace Crowdrun.DevServer;

/// <summary>What each gameConfig field does, in one line, and whether this game reads it (the SDK parses them all).</summary>
public static class ConfigFields
{
    /// <summary>
    /// Meaning is plain text that DashboardView encodes when it shows it, so it must not contain
    /// markup. Read only picks the "read" or "not read" badge.
    /// </summary>
    public sealed record Field(string Meaning, bool Read);

    /// <summary>
    /// Keys match exactly, case and spelling included, so "isopenvideo" finds nothing and a name
    /// must be written as the configuration has it. With this initialiser a repeated key silently
    /// replaces the earlier entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Field> All = new Dictionary<string, Field>(StringComparer.Ordinal)
    {
        ["serverVersoin"] = new("Version label of the server's configuration (the name is spelt so on the wire)", false),
        ["isOpenVideo"] = new("\"0\" hides the ×3 video on the level-complete card; any other value or none shows it where a video can be played", true),
        ["trackNum"] = new("\"100\": every player reports level events; another number: that percentage of installs does", true),
        ["isbn"] = new("Publication licence line shown on the loading screen", true),
        ["spots"] = new("Interstitial kinds in rotation, comma-separated (0 plain, 1 video, 2 icon)", true),
        ["ad_track_log"] = new("true writes the advertising trace to the log", false),
        ["isprotocol"] = new("1 starts without asking for privacy consent", true),
        ["ad_offer"] = new("1 shows the banner", true),
        ["ad_icon"] = new("1 shows interstitials", true),
        ["otherspot"] = new("1 shows the other interstitial places", true),
        ["isVerified"] = new("true asks for the real-name check", true),
        ["ad_interval"] = new("Interstitial pacing: seconds between two, and how often each place shows one", true),
        ["ascribeto"] = new("Attribution switches and counts (Gravity, Tenjin)", true),
        ["gameCustom"] = new("Free texts by key for a game's own use", false),
        ["videoErrorEvent"] = new("Reporting of rewarded-video errors: on, count, time", false),
        ["gameStartSpot"] = new("Interstitial at start: on and delay in seconds, for new and for old players", true),
        ["opSpotNew"] = new("Tuning of the extra interstitial places", false),
        ["isGameData"] = new("\"1\" reports game data", false),
        ["onFileIntervalTime"] = new("Seconds between reports of the file interval", false),
        ["spot_Interval"] = new("Seconds between interstitials (older field; ad_interval is what is used)", false),
        ["AgeAppropriate"] = new("Age rating shown at start: 0, 1 or 2 picks all ages, 8+ or 12+; anything else 16+", true),
        ["isAgeApp"] = new("Age rating of the Android build (1: 8+, 2: 12+, 5: 7+, 100: all ages, else 16+)", true),
        ["zelvo_reportFlag"] = new("1 turns the publisher's extra reports on", false),
        ["refreshBannerTime"] = new("Seconds between banner refreshes", false),
        ["startGameADTime"] = new("Seconds before the first advertisement after start (older field)", false),
        ["startGameADTime_new"] = new("Seconds before the first advertisement after start, by kind", false),
        ["isvideo_openAD"] = new("1 lets a rewarded video open an advertisement at start", false),
        ["user_ad_rule"] = new("Advertising for new and old players; hours a player counts as new", true),
    };

    /// <summary>
    /// Never null, so callers need no check. An unknown name gets a fresh record marked as not
    /// read, and its row in the form stays editable.
    /// </summary>
    public static Field Of(string name) => All.TryGetValue(name, out var f) ? f : new("Not a field of the configuration record: the game ignores it", false);
}
