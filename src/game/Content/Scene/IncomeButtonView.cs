using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The income upgrade's button on the menu: right of the shop, mirroring the squad upgrade on its left; on a
/// landscape screen it stands left of START.
/// </summary>
public static class IncomeButtonView
{
    static readonly Vector2 BottomRight = new(1f, 0f);

    public static IncomeUpgrader Build(Transform menu)
    {
        var upgrader = new SceneObject("IncomeUpgrader", menu).AddComponent<IncomeUpgrader>();
        var (button, level, price, _) = Hud.MenuUpgradeButton("IncomeButton", menu, new Vector2(360, 230), GameTexts.IncomeGain, upgrader.Purchase);
        button.InLandscape(BottomRight, new Vector2(-690, 175));
        upgrader.button = button;
        upgrader.levelText = level;
        upgrader.priceText = price;
        RefusalFeedback.Add(button, () => upgrader.CoinsShort > 0 ? GameTexts.CoinsMissing(upgrader.CoinsShort) : null);
        return upgrader;
    }
}
