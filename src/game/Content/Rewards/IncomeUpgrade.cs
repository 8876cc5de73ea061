namespace Crowdrun.Content;

/// <summary>
/// The second upgrade of the menu: each level bought adds a tenth of the level reward's coins, up to
/// <see cref="Prices"/>.Length levels. Stored like the squad's level.
/// </summary>
public static class IncomeUpgrade
{
    public const string LevelKey = "IncomeLevel";
    public const int PercentPerLevel = 10;

    public static readonly int[] Prices = [80, 160, 280, 450, 700, 1000, 1400, 1900, 2500, 3200];

    /// <summary>A stored level out of range (a damaged save) reads as the nearest sound one.</summary>
    public static int Level => Math.Clamp(Kiln.Prefs.GetInt(LevelKey), 0, Prices.Length);

    public static bool IsMax => Level >= Prices.Length;

    public static int? NextPrice => IsMax ? null : Prices[Level];

    public static int BonusPercent => Level * PercentPerLevel;

    /// <summary>The reward with the income bonus: base coins plus the bonus share, cut to whole coins.</summary>
    public static int Apply(int coins) => coins <= 0 ? coins : (int)Math.Min(int.MaxValue, coins + (long)coins * BonusPercent / 100);

    /// <summary>Buys the next level when the coins allow; false (and nothing spent) otherwise.</summary>
    public static bool TryBuy()
    {
        if (NextPrice is not { } price || Ostrand.UIManager.COINS < price) return false;
        Ostrand.UIManager.AddCoins(-price);
        Kiln.Prefs.SetInt(LevelKey, Level + 1);
        return true;
    }
}
