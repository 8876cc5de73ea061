using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The income upgrade's button on the menu: right of the shop, mirroring the squad upgrade on its left; on a
/// landscape screen it stands on the squad upgrade, in the left column, so the road's middle stays free for the crowd.
/// </summary>
public static class IncomeButtonView
{
    static readonly Vector2 BottomLeft = new(0f, 0f);

    public static IncomeUpgrader Build(Transform menu)
    {
        var upgrader = new SceneObject("IncomeUpgrader", menu).AddComponent<IncomeUpgrader>();
        var (button, level, price, _) = Hud.MenuUpgradeButton("IncomeButton", menu, new Vector2(360, 230), GameTexts.IncomeGain, upgrader.Purchase);
        button.InLandscape(BottomLeft, new Vector2(90, 370));
        upgrader.button = button;
        upgrader.levelText = level;
        upgrader.priceText = price;
        RefusalFeedback.Add(button, () => upgrader.CoinsShort > 0 ? GameTexts.CoinsMissing(upgrader.CoinsShort) : null);
        return upgrader;
    }
}
