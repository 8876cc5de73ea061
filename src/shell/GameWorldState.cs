using Crowdrun.Content;
using Kiln;

namespace Ostrand;

/// <summary>
/// Everything the game and shell keep "static": the phase, the coins, the request delegates and notifications, the
/// scene's one-of-a-kind components, the switches and the random source. The static members of UIManager,
/// ShopManager, SquadDetection, Runner and the rest read and write the fields here, for the world running on the
/// calling thread. The world owns it: it lives through every scene reload of that world (coins, state and
/// switches carry over) and goes with the world, so a new world starts afresh and nothing is reset by hand.
/// </summary>
public sealed class GameWorldState
{
    /// <summary>The game state of <paramref name="world"/> (made on first use).</summary>
    public static GameWorldState Of(World world) => world.Service(static _ => new GameWorldState());

    /// <summary>The game state of the world running on the calling thread (code run with no world gets its own).</summary>
    public static GameWorldState Current => WorldLocal<GameWorldState>.Current;

    // UIManager
    internal GameState gameState = GameState.MENU;
    internal int coins;
    internal UIManager? uiManager;
    internal UIManager.SetMenuDelegate? setMenuDelegate;
    internal UIManager.SetGameDelegate? setGameDelegate;
    internal UIManager.SetLevelCompleteDelegate? setLevelCompleteDelegate;
    internal UIManager.SetGameoverDelegate? setGameoverDelegate;
    internal UIManager.SetSettingsDelegate? setSettingsDelegate;
    internal UIManager.UpdateProgressBarDelegate? updateProgressBarDelegate;
    internal UIManager.OnMenuSet? onMenuSet;
    internal UIManager.OnGameSet? onGameSet;
    internal UIManager.OnLevelCompleteSet? onLevelCompleteSet;
    internal UIManager.OnGameoverSet? onGameoverSet;
    internal UIManager.OnSettingsSet? onSettingsSet;
    internal UIManager.OnNextLevelButtonPressed? onNextLevelButtonPressed;
    internal UIManager.OnRetryButtonPressed? onRetryButtonPressed;

    // The scene: the last one built, its road
    internal MainScene? mainScene;
    internal RoadManager? road;

    // ShopManager
    internal ShopManager.OnItemSelected? onItemSelected;
    internal ShopManager.OnRewardedVideoPressed? onRewardedVideoPressed;

    // Gameplay notifications
    internal Action? onEnemiesDetected;
    internal Action? onNoEnemiesDetected;
    internal SquadDetection.RunnersAdded? onRunnersAdded;
    internal Action? onFinishLineCrossed;
    internal Action<Runner>? onRunnerDied;
    internal Enemy.EnemyDied? onEnemyDied;
    internal SquadUpgrader.SquadUpgradePurchased? onSquadUpgradePurchased;
    internal BonusRunnersParent.LineDropped? onLineDropped;
    internal Action? onCoinsReleased;
    internal Action? onCoinAdded;
    // Query buffer every squad detection of the world shares (an enemy's search needs none)
    internal readonly Collider[] detectionHits = new Collider[16];

    // Sound, music and vibration
    internal Audio_Manager? audio;
    internal float musicResumeAt;
    internal bool soundOn = true;
    internal bool musicOn = true;
    internal bool canVibrate = true;
    internal ShakesManager? shakes;
    internal bool isMobilePlatform;
    internal bool tapticOn = true;
    internal bool tapticInEditor;
    internal int androidSdkVersion = -1;
    internal IVibrator vibrator = DesktopVibrator.Instance;
    internal Func<string>? operatingSystem;

    // Template helpers
    internal Leaderboard? leaderboard;
    internal Pomodoro? pomodoro;
    internal CollectableManager.OnCollectableCollected? onCollectableCollected;
    internal bool objectPlacerEditing;
    internal Random random = new();

    // Online reports: the level of the run being reported
    internal int reportedLevel;
}
