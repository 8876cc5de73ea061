using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>The income upgrade's button on the menu, right of the shop, built like the squad upgrade's on its left.</summary>
public static class IncomeButtonView
{
    static readonly Vector2 Bottom = new(0.5f, 0f);

    public static IncomeUpgrader Build(Transform menu)
    {
        var size = new Vector2(300, 170);
        var upgrader = new SceneObject("IncomeUpgrader", menu).AddComponent<IncomeUpgrader>();
        var button = UiFactory.Button("IncomeButton", menu, Bottom, new Vector2(360, 250), size, "", Palette.ButtonBlue, upgrader.Purchase, 40);
        UiFactory.Label("Gain", button.Transform, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(290, 56), GameTexts.IncomeGain, 42);
        var level = UiFactory.Label("Level", button.Transform, new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(290, 40), GameTexts.SquadLevel(1), 32);
        level.Color = Palette.UpgradeLevel;
        var coin = UiFactory.Box("Coin", button.Transform, new Vector2(0.5f, 0f), new Vector2(-60, 22), new Vector2(44, 44), Palette.Coin, 22);
        coin.OutlineColor = Palette.CoinEdge;
        coin.OutlineWidth = 5;
        var price = UiFactory.Label("Price", button.Transform, new Vector2(0.5f, 0f), new Vector2(42, 16), new Vector2(150, 56), "", 44, TextAnchor.MiddleLeft);
        upgrader.button = button;
        upgrader.levelText = level;
        upgrader.priceText = price;
        return upgrader;
    }
}
