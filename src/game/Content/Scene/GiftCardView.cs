using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The daily gift's card over the menu: a title, the seven days of the ladder in a row (each its day and its coins)
/// and CLAIM, in place of the menu. Centred, it fits the portrait and the landscape reference alike.
/// </summary>
public static class GiftCardView
{
    static readonly Vector2 Centre = new(0.5f);
    const float CellWidth = 116, CellGap = 8;

    public static GiftCard Build(Transform root, PanelGroup menu, Action<Transform> dim, Func<Transform, Vector2, Image> card)
    {
        var panel = ResultScreens.CardPanel("DAILYGIFT", root, dim, card, new Vector2(900, 620));
        var t = panel.Transform;
        UiFactory.OutlinedLabel("Title", t, Centre, new Vector2(0, 210), new Vector2(860, 130), GameTexts.GiftTitle, 92,
            Palette.Title, Palette.TitleOutline, 8);

        var days = DailyGift.Ladder.Length;
        var cells = new Image[days];
        var amounts = new Text[days];
        var left = -(days - 1) * (CellWidth + CellGap) / 2;
        for (var i = 0; i < days; i++)
        {
            var cell = UiFactory.Box("Day_" + (i + 1), t, Centre, new Vector2(left + i * (CellWidth + CellGap), 10), new Vector2(CellWidth, 200), Palette.GiftAhead, 22);
            cells[i] = cell;
            var ct = cell.Transform;
            UiFactory.Label("Day", ct, new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(CellWidth, 50), GameTexts.GiftDay(i + 1), 28);
            var coin = UiFactory.Box("Coin", ct, Centre, new Vector2(0, 0), new Vector2(52), Palette.Coin, 26);
            coin.OutlineColor = Palette.CoinEdge;
            coin.OutlineWidth = 5;
            amounts[i] = UiFactory.Label("Amount", ct, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(CellWidth, 56),
                DailyGift.Ladder[i].ToString(System.Globalization.CultureInfo.InvariantCulture), 40);
        }

        var gift = panel.SceneObject.AddComponent<GiftCard>();
        gift.panel = panel;
        gift.menu = menu;
        gift.cells = cells;
        gift.amounts = amounts;
        gift.claim = UiFactory.Button("ClaimButton", t, Centre, new Vector2(0, -215), new Vector2(460, 140), GameTexts.GiftClaim,
            Palette.ButtonGreen, gift.Claim, 70);
        return gift;
    }
}
