using System.Globalization;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// The income upgrade's button on the menu, beside the squad upgrade: what it gives ("Coins +10%"), the next
/// level and its price, or MAX; the button is live while the coins allow.
/// </summary>
public sealed class IncomeUpgrader : Component
{
    public Text? levelText;
    public Text? priceText;
    public Button? button;

    protected override void Awake() => UIManager.onMenuSet += UpdateUI;
    protected override void Start() => UpdateUI();
    protected override void OnDestroy() => UIManager.onMenuSet -= UpdateUI;

    public bool CanBuy => IncomeUpgrade.NextPrice is { } price && UIManager.COINS >= price;

    /// <summary>Coins the next level still needs (0 when affordable or at MAX).</summary>
    public int CoinsShort => IncomeUpgrade.NextPrice is { } price ? Math.Max(0, price - UIManager.COINS) : 0;

    public void UpdateUI()
    {
        if (levelText is not null) levelText.Value = IncomeUpgrade.IsMax ? GameTexts.SquadMax : GameTexts.SquadLevel(IncomeUpgrade.Level + 1);
        if (priceText is not null) priceText.Value = IncomeUpgrade.NextPrice?.ToString(CultureInfo.InvariantCulture) ?? "";
        if (button is not null) button.Interactable = CanBuy;
    }

    public void Purchase()
    {
        if (!IncomeUpgrade.TryBuy()) return;
        if (VibrationManager.canVibrate) Taptic.Light();
        UpdateUI();
    }
}
