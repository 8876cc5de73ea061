using System.Globalization;
using Kiln;
using Ostrand;
using ZelvoSDK;

namespace Crowdrun.Content;

/// <summary>
/// The daily gift on the menu: once the SDK has counted today's start (its day is settled on the server's clock
/// when that answers), a card shows the seven-day ladder with today's rung and a CLAIM button in place of the menu,
/// which comes back when the gift is claimed. Leaving the menu otherwise (the bot's start) closes it; it comes back
/// on the next menu of the same day until claimed.
/// </summary>
public sealed class GiftCard : Component
{
    public PanelGroup? panel;
    /// <summary>The menu, put away while the card is up.</summary>
    public PanelGroup? menu;
    public Button? claim;
    public Text[] amounts = [];
    public Image[] cells = [];
    public Text? title;

    /// <summary>Today as a day number once the SDK has counted it, else null (tests put their own here).</summary>
    internal Func<int?> today = SdkDay;

    /// <summary>The rung on offer now, or null when no card is shown.</summary>
    public int? Offered { get; private set; }
    int? day;
    // Today had nothing to pay: the menu's frames stop asking until the day is read again.
    bool settled;

    protected override void Start() => Hide();

    protected override void Update()
    {
        if (UIManager.gameState != GameState.MENU)
        {
            if (Offered is not null) Hide();
            return;
        }
        if (Offered is not null || settled) return;
        day ??= today();
        if (day is not { } d) return;
        if (DailyGift.Offer(d) is { } rung) Show(rung);
        else settled = true;
    }

    /// <summary>Reads the day again on the next menu frame (the day has turned, or a test moved it).</summary>
    public void ResetDay()
    {
        day = null;
        settled = false;
    }

    public void Claim()
    {
        if (day is not { } d || Offered is null) return;
        var coins = DailyGift.Claim(d);
        settled = true;
        if (coins > 0 && VibrationManager.canVibrate) Taptic.Light();
        Hide();
    }

    void Show(int rung)
    {
        Offered = rung;
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] is { } cell) cell.Color = i + 1 == rung ? Palette.GiftToday : i + 1 < rung ? Palette.GiftPast : Palette.GiftAhead;
            if (i < amounts.Length && amounts[i] is { } a) a.Value = DailyGift.Ladder[i].ToString(CultureInfo.InvariantCulture);
        }
        if (panel is not null) Utils.EnableCG(panel);
        if (menu is not null) Utils.DisableCG(menu);
    }

    void Hide()
    {
        var wasUp = Offered is not null;
        Offered = null;
        if (panel is not null) Utils.DisableCG(panel);
        if (wasUp && menu is not null && UIManager.gameState == GameState.MENU) Utils.EnableCG(menu);
    }

    /// <summary>The day the SDK's launch counter keeps, once it is today's (null before the SDK has counted it).</summary>
    static int? SdkDay()
    {
        try
        {
            if (!ServerTime.Instance.IsAnswered) return null;
            var stored = StoragerManager.Instance.GetString(StoragerManager.zv_cur_login_date, "");
            var now = ZVSDKManager.Instance.Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            return stored == now ? DailyGift.DayNumber(stored) : null;
        }
        catch (Exception e)
        {
            Log.Warning($"ZV.GiftCard.day.error {e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
