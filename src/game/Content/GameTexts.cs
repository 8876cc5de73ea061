using System.Globalization;
using Kiln;
using ZelvoFramework;

/// <summary>
/// Every text the game shows, in one place. Each one is read from the language tables ("Language/…" of the
/// packaged resources) by its key, so a Chinese system shows the game in Chinese and any other in English.
/// </summary>
public static class GameTexts
{
    /// <summary>The table keys.</summary>
    public static class Keys
    {
        public const string Title = "game_title", Hint = "game_hint", Start = "game_start", Settings = "game_settings", Shop = "game_shop";
        public const string Level = "game_level", CompleteTitle = "game_complete_title", CompleteSubtitle = "game_complete_subtitle";
        public const string Next = "game_next", OverTitle = "game_over_title", Retry = "game_retry", Close = "game_close";
        public const string SettingsTitle = "game_settings_title", ShopTitle = "game_shop_title", ShopSoon = "game_shop_soon";
        public const string SwitchOn = "game_switch_on", SwitchOff = "game_switch_off";
        public const string Music = "game_music", Sound = "game_sound", Vibration = "game_vibration";
        public const string ShopOddsPrefix = "game_shop_odds_prefix", ShopAllUnlocked = "game_shop_all_unlocked";
        public const string Paused = "game_paused", SquadLevel = "game_squad_level", SquadMax = "game_squad_max";
        public const string LoadingSubtitle = "game_loading_subtitle";
        public const string ShopUnlockRandom = "game_shop_unlock_random", ShopFreeCoins = "game_shop_free_coins", Back = "game_back";
        public const string RewardBase = "game_reward_base", RewardStairs = "game_reward_stairs", RewardTotal = "game_reward_total";
        public const string Distance = "game_distance";
        public const string Triple = "game_triple", TriplePaid = "game_triple_paid", TripleRefused = "game_triple_refused";
        public const string GiftTitle = "game_gift_title", GiftDay = "game_gift_day", GiftClaim = "game_gift_claim";
        public const string IncomeGain = "game_income_gain", RewardIncome = "game_reward_income";
        public const string Resume = "game_resume", PausedHint = "game_paused_hint", SquadGain = "game_squad_gain";
        public const string CoinsMissing = "game_coins_missing", LockedCoinsMissing = "game_locked_coins_missing";
        public const string LockedUseRandom = "game_locked_use_random", NewSkin = "game_new_skin";
    }

    public static string Title => Get(Keys.Title);
    public static string Hint => Get(Keys.Hint);
    public static string Start => Get(Keys.Start);
    public static string Settings => Get(Keys.Settings);
    public static string Shop => Get(Keys.Shop);
    public static string CompleteTitle => Get(Keys.CompleteTitle);
    public static string CompleteSubtitle => Get(Keys.CompleteSubtitle);
    public static string Next => Get(Keys.Next);
    public static string OverTitle => Get(Keys.OverTitle);
    public static string Retry => Get(Keys.Retry);
    public static string Close => Get(Keys.Close);
    public static string SettingsTitle => Get(Keys.SettingsTitle);
    public static string ShopTitle => Get(Keys.ShopTitle);
    public static string ShopSoon => Get(Keys.ShopSoon);
    public static string SwitchOn => Get(Keys.SwitchOn);
    public static string SwitchOff => Get(Keys.SwitchOff);
    public static string Music => Get(Keys.Music);
    public static string Sound => Get(Keys.Sound);
    public static string Vibration => Get(Keys.Vibration);
    public static string ShopOddsPrefix => Get(Keys.ShopOddsPrefix);
    public static string ShopAllUnlocked => Get(Keys.ShopAllUnlocked);
    public static string ShopUnlockRandom => Get(Keys.ShopUnlockRandom);
    public static string ShopFreeCoins => Get(Keys.ShopFreeCoins);
    public static string Back => Get(Keys.Back);
    public static string RewardBase => Get(Keys.RewardBase);
    public static string RewardStairs => Get(Keys.RewardStairs);
    public static string RewardTotal => Get(Keys.RewardTotal);
    public static string Paused => Get(Keys.Paused);
    public static string SquadMax => Get(Keys.SquadMax);
    public static string LoadingSubtitle => Get(Keys.LoadingSubtitle);
    public static string Resume => Get(Keys.Resume);
    public static string PausedHint => Get(Keys.PausedHint);
    public static string NewSkin => Get(Keys.NewSkin);
    /// <summary>What one squad upgrade gives: a starting runner.</summary>
    public static string SquadGain => Get(Keys.SquadGain);

    public static string Triple => Get(Keys.Triple);
    public static string TriplePaid => Get(Keys.TriplePaid);
    public static string TripleRefused => Get(Keys.TripleRefused);
    public static string GiftTitle => Get(Keys.GiftTitle);
    public static string GiftClaim => Get(Keys.GiftClaim);
    /// <summary>What one income upgrade gives: a tenth more coins per level reward.</summary>
    public static string IncomeGain => Get(Keys.IncomeGain);

    /// <summary>The caption of day <paramref name="number"/> of the gift ladder (1 = the first).</summary>
    public static string GiftDay(int number) => string.Format(CultureInfo.InvariantCulture, Get(Keys.GiftDay), number);

    /// <summary>The income bonus a reward carries, in per cent.</summary>
    public static string RewardIncome(int percent) => string.Format(CultureInfo.InvariantCulture, Get(Keys.RewardIncome), percent);

    /// <summary>The caption of squad upgrade level <paramref name="number"/> (1 = the first).</summary>
    public static string SquadLevel(int number) => string.Format(CultureInfo.InvariantCulture, Get(Keys.SquadLevel), number);

    /// <summary>Why a purchase is refused: <paramref name="missing"/> coins short.</summary>
    public static string CoinsMissing(int missing) => string.Format(CultureInfo.InvariantCulture, Get(Keys.CoinsMissing), missing);

    /// <summary>Why a locked skin cannot be put on: a random unlock is <paramref name="missing"/> coins away (0: affordable now).</summary>
    public static string Locked(int missing) =>
        missing > 0 ? string.Format(CultureInfo.InvariantCulture, Get(Keys.LockedCoinsMissing), missing) : Get(Keys.LockedUseRandom);

    /// <summary>How far a lost run got, in per cent of the road.</summary>
    public static string Distance(int percent) => string.Format(CultureInfo.InvariantCulture, Get(Keys.Distance), percent);

    /// <summary>The caption of level <paramref name="number"/> (1 = the first).</summary>
    public static string Level(int number) => string.Format(CultureInfo.InvariantCulture, Get(Keys.Level), number);

    /// <summary>The text of a key in the current language; the key itself when no table holds it (or no world runs).</summary>
    public static string Get(string key) => World.CurrentOrNull is null ? key : LanguageManager.Instance.GetText(key);
}
