using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>Opens a screen from the menu on the first frame of the scene (a look at the shop, the settings, a result card or a run nobody steers).</summary>
public sealed class StartScreen : Component
{
    public string screen = "menu";

    protected override void Update()
    {
        if (UIManager.instance is { } m && UIManager.gameState == GameState.MENU)
        {
            if (screen == "shop") m.SetShop();
            else if (screen == "settings") m.SetSettings();
            else if (screen == "run") m.SetGame();
            else if (screen == "complete")
            {
                // No stairs were climbed: the card shows the reward of the first stair, so its sum adds up.
                if (World.FindComponent<BonusRunnersParent>() is { } pyramid)
                {
                    pyramid.rewardMultiplier = 1m;
                    pyramid.rewardCoins = IncomeUpgrade.Apply(BonusRunnersParent.GetRewardCoins(1m));
                }
                m.SetLevelComplete(3);
            }
            else if (screen == "gameover") m.SetGameover();
        }
        Enabled = false;
    }
}
