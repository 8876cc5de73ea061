/*
 * Gameplay asks for a phase through the static request delegates, which Start binds to the Set
 * methods. Such a method writes gameState, hands the panels and the one to keep to
 * Utils.HideAllCGs, then raises its event, so listeners already see the new phase. Phase, coins,
 * delegates and events are static and outlive a scene load, while panels and labels belong to the
 * instance; hence OnDestroy has to undo what Start bound.
 */
using System.Globalization;
using Kiln;
using ZelvoSDK;

namespace Ostrand;

/// <summary>
/// The one place that knows the phase of the game: the state, the coin total, the five panels, the request
/// delegates gameplay invokes and the notifications everybody else listens to.
/// </summary>
public class UIManager : Component
{
    /// <summary>
    /// Next level and retry both load this one scene.
    /// </summary>
    public const int GameSceneIndex = 1;
    public const float InterstitialDelay = 0.5f;

    public delegate void SetMenuDelegate();
    public delegate void SetGameDelegate();
    public delegate void SetLevelCompleteDelegate(int starsCount);
    public delegate void SetGameoverDelegate();
    public delegate void SetSettingsDelegate();
    public delegate void UpdateProgressBarDelegate(float value);

    public delegate void OnMenuSet();
    public delegate void OnGameSet();
    public delegate void OnLevelCompleteSet(int starsCount);
    public delegate void OnGameoverSet();
    public delegate void OnSettingsSet();
    public delegate void OnNextLevelButtonPressed();
    public delegate void OnRetryButtonPressed();

    public static GameState gameState = GameState.MENU;
    public static int COINS;
    public static UIManager? instance;

    /// <summary>
    /// Plain delegate fields rather than events, so other classes can invoke them. They are null
    /// until a manager's Start has run, so invoke them with a null check.
    /// </summary>
    public static SetMenuDelegate? setMenuDelegate;
    public static SetGameDelegate? setGameDelegate;
    public static SetLevelCompleteDelegate? setLevelCompleteDelegate;
    public static SetGameoverDelegate? setGameoverDelegate;
    public static SetSettingsDelegate? setSettingsDelegate;
    public static UpdateProgressBarDelegate? updateProgressBarDelegate;

    /// <summary>
    /// Being events, these can be raised from this class only.
    /// </summary>
    public static event OnMenuSet? onMenuSet;
    public static event OnGameSet? onGameSet;
    public static event OnLevelCompleteSet? onLevelCompleteSet;
    public static event OnGameoverSet? onGameoverSet;
    public static event OnSettingsSet? onSettingsSet;
    public static event OnNextLevelButtonPressed? onNextLevelButtonPressed;
    public static event OnRetryButtonPressed? onRetryButtonPressed;

    public Orientation orientation;
    /// <summary>
    /// Last finite progress value, kept for the report that SetGameover sends.
    /// </summary>
    float lastProgress;

    public PanelGroup? MENU;
    public PanelGroup? GAME;
    public PanelGroup? LEVELCOMPLETE;
    public PanelGroup? GAMEOVER;
    public PanelGroup? SETTINGS;
    public ShopManager? shopManager;
    public PanelGroup?[] canvases = [];

    public Text? menuCoinsText;
    public Text? gameCoinsText;
    public Text? shopCoinsText;
    public Text? levelCompleteCoinsText;
    public Slider? progressBar;
    public Text? levelText;

    protected override void Awake()
    {
        // A manager left over from the previous load of the scene no longer counts.
        if (!instance.Exists()) instance = this;
        // The static total is read again from storage on each load; AddCoins saves every change,
        // so none is lost here.
        COINS = PlayerPrefsManager.GetCoins();
        UpdateCoins();
    }

    protected override void Start()
    {
        // Must be filled before SetMenu below, which passes it on to hide the panels.
        canvases = [MENU, GAME, LEVELCOMPLETE, GAMEOVER, SETTINGS];
        setMenuDelegate += SetMenu;
        setGameDelegate += SetGame;
        setLevelCompleteDelegate += SetLevelComplete;
        setGameoverDelegate += SetGameover;
        setSettingsDelegate += SetSettings;
        updateProgressBarDelegate += UpdateProgressBar;
        SDKEvent.IntersClose += OnlineReports.InterstitialClosed;
        SDKEvent.RewardClose += OnlineReports.RewardClosed;
        // Raises onMenuSet at once; a listener that subscribes after this point misses that first
        // call.
        SetMenu();
    }

    /// <summary>
    /// Mirrors Start line by line. A binding left in a static delegate would keep calling this
    /// destroyed manager after the next load, so a new += in Start needs its -= here.
    /// </summary>
    protected override void OnDestroy()
    {
        setMenuDelegate -= SetMenu;
        setGameDelegate -= SetGame;
        setLevelCompleteDelegate -= SetLevelComplete;
        setGameoverDelegate -= SetGameover;
        setSettingsDelegate -= SetSettings;
        updateProgressBarDelegate -= UpdateProgressBar;
        SDKEvent.IntersClose -= OnlineReports.InterstitialClosed;
        SDKEvent.RewardClose -= OnlineReports.RewardClosed;
        if (instance == this) instance = null;
    }

    public void SetMenu()
    {
        gameState = GameState.MENU;
        Utils.HideAllCGs(canvases, MENU);
        SetShopActive(false);
        onMenuSet?.Invoke();
    }

    public void SetGame()
    {
        gameState = GameState.GAME;
        Utils.HideAllCGs(canvases, GAME);
        onGameSet?.Invoke();
        // Comes after onGameSet, so progress pushed by a listener during that event is overwritten
        // with 0.
        UpdateProgressBar(0);
        if (levelText is not null)
            levelText.Value = GameTexts.Level(RoadManager.GetPlayedLevelNumber());
        Audio_Manager.instance?.Play(GameSoundNames.Play, false);
        lastProgress = 0;
        OnlineReports.LevelStarted(RoadManager.GetPlayedLevelNumber());
    }

    public void SetLevelComplete(int starsCount)
    {
        OnlineReports.LevelWon();
        Invoke(ShowAdInters, InterstitialDelay);
        gameState = GameState.LEVELCOMPLETE;
        Utils.HideAllCGs(canvases, LEVELCOMPLETE);
        onLevelCompleteSet?.Invoke(starsCount);
    }

    public void SetGameover()
    {
        // Reported before the event below, while lastProgress still holds the value reached: after
        // UpdateProgressBar(0.4) the report gets 0.4.
        OnlineReports.LevelFailed(lastProgress);
        Invoke(ShowAdInters, InterstitialDelay);
        gameState = GameState.GAMEOVER;
        Utils.HideAllCGs(canvases, GAMEOVER);
        onGameoverSet?.Invoke();
        Audio_Manager.instance?.Play(GameSoundNames.GameOver, false);
    }

    /// <summary>
    /// Takes no parameters so that Invoke can schedule it after InterstitialDelay.
    /// </summary>
    public void ShowAdInters() => ZVSDKManager.Instance.ShowIntersByFinish(0, null, "");

    public void SetSettings()
    {
        gameState = GameState.SETTINGS;
        Utils.HideAllCGs(canvases, SETTINGS);
        onSettingsSet?.Invoke();
    }

    /// <summary>
    /// The phase before the settings is not remembered, so closing leads to the menu.
    /// </summary>
    public void CloseSettings() => SetMenu();

    /// <summary>
    /// The shop is not one of the five canvases: it is switched on by its own object, and null
    /// leaves no panel to keep. No event announces this phase.
    /// </summary>
    public void SetShop()
    {
        gameState = GameState.SHOP;
        SetShopActive(true);
        Utils.HideAllCGs(canvases, null);
    }

    public void CloseShop()
    {
        SetShopActive(false);
        SetMenu();
    }

    public void NextLevelButtonCallback()
    {
        // Done before the load because gameState is static: the loaded scene would otherwise begin
        // in the finished phase until its own Start.
        SetMenu();
        onNextLevelButtonPressed?.Invoke();
        World.Scenes.Load(GameSceneIndex);
    }

    public void RetryButtonCallback()
    {
        SetMenu();
        onRetryButtonPressed?.Invoke();
        World.Scenes.Load(GameSceneIndex);
    }

    public void UpdateProgressBar(float value)
    {
        // A road of no length or a broken position must never reach the slider as NaN.
        if (!float.IsFinite(value)) return;
        // Stored even when no slider is set, so the game-over report does not depend on the bar.
        lastProgress = value;
        if (progressBar is not null) progressBar.Value = value;
    }

    public void UpdateCoins()
    {
        if (menuCoinsText is null) return;
        // Formatted once here; the other labels copy the finished string.
        menuCoinsText.Value = Utils.FormatAmountString(COINS);
        var text = menuCoinsText.Value;
        if (gameCoinsText is not null) gameCoinsText.Value = text;
        if (shopCoinsText is not null) shopCoinsText.Value = text;
        if (levelCompleteCoinsText is not null) levelCompleteCoinsText.Value = text;
    }

    /// <summary>Adds (or with a negative amount spends) coins: stored first, then shown. The total stays within 0 and int max.</summary>
    public static void AddCoins(int amount)
    {
        // The sum is made in long so it cannot wrap before the clamp: 2147483000 + 1000 becomes
        // 2147483647. Spending 50 out of 30 leaves 0 and is not refused, so the caller must check
        // the price first.
        COINS = (int)Math.Clamp((long)COINS + amount, 0, int.MaxValue);
        PlayerPrefsManager.SaveCoins(COINS);
        // With no manager alive the total is still saved, and the next Awake shows it.
        if (instance.Exists()) instance!.UpdateCoins();
    }

    public static bool IsGame() => gameState == GameState.GAME;
    public static bool IsLevelComplete() => gameState == GameState.LEVELCOMPLETE;
    public static bool IsGameover() => gameState == GameState.GAMEOVER;

    void SetShopActive(bool active)
    {
        if (shopManager.Exists()) shopManager!.SceneObject.SetActive(active);
    }

    /// <summary>
    /// Drops all subscribers too, so a manager still alive no longer answers requests until a Start
    /// binds again.
    /// </summary>
    internal static void ResetStaticState()
    {
        gameState = GameState.MENU;
        COINS = 0;
        instance = null;
        setMenuDelegate = null;
        setGameDelegate = null;
        setLevelCompleteDelegate = null;
        setGameoverDelegate = null;
        setSettingsDelegate = null;
        updateProgressBarDelegate = null;
        onMenuSet = null;
        onGameSet = null;
        onLevelCompleteSet = null;
        onGameoverSet = null;
        onSettingsSet = null;
        onNextLevelButtonPressed = null;
        onRetryButtonPressed = null;
    }
}
