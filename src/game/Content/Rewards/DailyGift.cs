using System.Globalization;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// The gift of the first start of a day: a ladder of seven days of coins, climbed one rung a day; a missed day
/// starts it again. The day is the one the SDK's launch counter keeps (the server's clock when it answered, the
/// device's otherwise). Only a day later than the last one paid pays, so setting the clock back never pays twice.
/// </summary>
public static class DailyGift
{
    /// <summary>The last day a gift was paid, as a day number (<see cref="DayNumber"/>); absent before the first.</summary>
    public const string DayKey = "GiftDay";
    /// <summary>The rung (1 to 7) paid on that day.</summary>
    public const string RungKey = "GiftRung";

    public static readonly int[] Ladder = [20, 30, 40, 60, 80, 100, 200];

    static readonly DateTime Epoch = new(2000, 1, 1);

    /// <summary>Whole days since 1 January 2000 of the calendar day of <paramref name="time"/>.</summary>
    public static int DayNumber(DateTime time) => (int)(time.Date - Epoch).TotalDays;

    /// <summary>The day "yyyy-MM-dd" as a day number; null when it is not one.</summary>
    public static int? DayNumber(string? day) =>
        DateTime.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? DayNumber(d) : null;

    /// <summary>The rung (1 to 7) that <paramref name="today"/> would pay, or null when today pays nothing.</summary>
    public static int? Offer(int today)
    {
        if (!Prefs.HasKey(DayKey)) return 1;
        var last = Prefs.GetInt(DayKey);
        if (today <= last) return null;
        var rung = Math.Clamp(Prefs.GetInt(RungKey), 0, Ladder.Length);
        return today == last + 1 && rung < Ladder.Length ? rung + 1 : 1;
    }

    /// <summary>Pays today's rung once and returns its coins (0 when today has nothing to pay).</summary>
    public static int Claim(int today)
    {
        if (Offer(today) is not { } rung) return 0;
        // The day is stored before the coins: a crash between the two loses a gift, it never pays one twice.
        Prefs.SetInt(DayKey, today);
        Prefs.SetInt(RungKey, rung);
        var coins = Ladder[rung - 1];
        UIManager.AddCoins(coins);
        return coins;
    }
}
