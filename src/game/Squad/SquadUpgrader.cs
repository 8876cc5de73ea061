using System.Globalization;
using Kiln;
using Ostrand;

/// <summary>
/// The squad upgrades on the menu: each one bought adds a runner to the squad at the start of every run.
/// Shows the next upgrade's level and price and lets the player buy it when the coins allow.
/// </summary>
public class SquadUpgrader : Component
{
    public const string SquadLevelKey = "SquadLevel";

    public delegate void SquadUpgradePurchased(int squadLevel);
    public static event SquadUpgradePurchased? OnSquadUpgradePurchased { add => GameWorldState.Current.onSquadUpgradePurchased += value; remove => GameWorldState.Current.onSquadUpgradePurchased -= value; }

    public SquadFormation? squadFormation;
    public Text? squadLevelText;
    public Text? squadPriceText;
    /// <summary>What the next upgrade gives; empty once every upgrade is bought.</summary>
    public Text? squadGainText;
    public Button? squadButton;
    public int[] squadPrices = [];
    public int squadLevel;

    protected override void Awake()
    {
        LoadData();
        UIManager.onMenuSet += UpdateUI;
    }

    protected override void Start()
    {
        UpdateUI();
        ConfigureArmy();
    }

    protected override void OnDestroy() => UIManager.onMenuSet -= UpdateUI;

    /// <summary>A stored count below 0 (a damaged save) counts as none bought.</summary>
    public void LoadData() => squadLevel = Math.Max(0, Prefs.GetInt(SquadLevelKey));
    public void SaveData() => Prefs.SetInt(SquadLevelKey, squadLevel);

    bool HasNext => squadLevel < squadPrices.Length;

    public void UpdateUI()
    {
        if (squadLevelText is not null)
            squadLevelText.Value = HasNext ? GameTexts.SquadLevel(squadLevel + 1) : GameTexts.SquadMax;
        if (squadPriceText is not null)
            squadPriceText.Value = HasNext ? squadPrices[squadLevel].ToString(CultureInfo.InvariantCulture) : "";
        if (squadGainText is not null) squadGainText.Value = HasNext ? GameTexts.SquadGain : "";
        if (squadButton is not null) squadButton.Interactable = CanBuy();
    }

    /// <summary>How many coins the next upgrade still needs (0 when affordable or when none is left).</summary>
    public int CoinsShort => HasNext ? Math.Max(0, squadPrices[squadLevel] - UIManager.COINS) : 0;

    bool CanBuy() => HasNext && UIManager.COINS >= squadPrices[squadLevel];

    public void ConfigureArmy() => squadFormation?.AddInitialRunners(squadLevel);

    public void PurchaseSquadUpgrade()
    {
        // The control is only live when the coins allow; a call past that (a stale click, MAX) buys nothing.
        if (!CanBuy()) return;
        UIManager.AddCoins(-squadPrices[squadLevel]);
        if (VibrationManager.canVibrate) Taptic.Light();
        squadLevel++;
        SaveData();
        UpdateUI();
        GameWorldState.Of(World).onSquadUpgradePurchased?.Invoke(squadLevel);
        squadFormation?.AddInitialRunners(1);
    }
}
