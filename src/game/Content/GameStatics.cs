using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// The static state of the game (state, coins, singletons, events). A process keeps it across scene loads;
/// a new world (a test, a headless session) starts it afresh.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        UIManager.ResetStaticState();
        RoadManager.ResetStaticState();
        ShopManager.ResetStaticState();
        SquadDetection.ResetStaticState();
        Runner.ResetStaticState();
        Enemy.ResetStaticState();
        SquadUpgrader.ResetStaticState();
        BonusRunnersParent.ResetStaticState();
        ParticleControl.ResetStaticState();
        Audio_Manager.ResetStaticState();
        VibrationManager.ResetStaticState();
        MusicsButton.ResetStaticState();
        SoundsButton.ResetStaticState();
        ShakesManager.ResetStaticState();
        AndroidTaptic.ResetStaticState();
        Taptic.ResetStaticState();
        Leaderboard.ResetStaticState();
        CollectableManager.ResetStaticState();
        Pomodoro.ResetStaticState();
    }
}
