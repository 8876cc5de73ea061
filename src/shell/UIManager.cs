/*
 * Moves the game between its phases and keeps the coin total in step with storage and the labels.
 * Start adds the instance methods to the request delegates, so a call to one of those delegates
 * ends in the matching Set method, which stores the new GameState, switches the panels and, except
 * for the shop, raises a notification. The static members hold nothing themselves: they read and
 * write GameWorldState.Current, which outlives this component, so OnDestroy has to take back what
 * Start added. Coins take a separate path: AddCoins changes the total, saves it and refreshes the
 * labels.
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
    public const int GameSceneIndex = 1;
    /// <summary>
    /// Seconds between the end of a level, won or lost, and the call that asks for the
    /// interstitial.
    /// </summary>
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

    // The static state is the running world's (see GameWorldState): it lives through the world's scene reloads.
    static GameWorldState State => GameWorldState.Current;

    /// <summary>
    /// Assigning this only stores the value; panels and notifications change through the Set
    /// methods.
    /// </summary>
    public static GameState gameState { get => State.gameState; set => State.gameState = value; }
    /// <summary>
    /// The setter neither saves nor refreshes the labels; AddCoins does both and keeps the range.
    /// </summary>
    public static int COINS { get => State.coins; set => State.coins = value; }
    public static UIManager? instance { get => State.uiManager; set => State.uiManager = value; }

    /// <summary>
    /// Plain delegate properties rather than events, because code outside this class must be able
    /// to invoke them. They are null while no handler is registered.
    /// </summary>
    public static SetMenuDelegate? setMenuDelegate { get => State.setMenuDelegate; set => State.setMenuDelegate = value; }
    public static SetGameDelegate? setGameDelegate { get => State.setGameDelegate; set => State.setGameDelegate = value; }
    public static SetLevelCompleteDelegate? setLevelCompleteDelegate { get => State.setLevelCompleteDelegate; set => State.setLevelCompleteDelegate = value; }
    public static SetGameoverDelegate? setGameoverDelegate { get => State.setGameoverDelegate; set => State.setGameoverDelegate = value; }
    public static SetSettingsDelegate? setSettingsDelegate { get => State.setSettingsDelegate; set => State.setSettingsDelegate = value; }
    public static UpdateProgressBarDelegate? updateProgressBarDelegate { get => State.updateProgressBarDelegate; set => State.updateProgressBarDelegate = value; }

    /// <summary>
    /// Handlers are kept in the world's state, not in this component, so a listener that dies with
    /// the scene must remove itself.
    /// </summary>
    public static event OnMenuSet? onMenuSet { add => State.onMenuSet += value; remove => State.onMenuSet -= value; }
    public static event OnGameSet? onGameSet { add => State.onGameSet += value; remove => State.onGameSet -= value; }
    public static event OnLevelCompleteSet? onLevelCompleteSet { add => State.onLevelCompleteSet += value; remove => State.onLevelCompleteSet -= value; }
    public static event OnGameoverSet? onGameoverSet { add => State.onGameoverSet += value; remove => State.onGameoverSet -= value; }
    public static event OnSettingsSet? onSettingsSet { add => State.onSettingsSet += value; remove => State.onSettingsSet -= value; }
    public static event OnNextLevelButtonPressed? onNextLevelButtonPressed
    {
        add => State.onNextLevelButtonPressed += value;
        remove => State.onNextLevelButtonPressed -= value;
    }
    public static event OnRetryButtonPressed? onRetryButtonPressed { add => State.onRetryButtonPressed += value; remove => State.onRetryButtonPressed -= value; }

    public Orientation orientation;
    /// <summary>
    /// The last finite progress received, kept so that SetGameover can report how far the run got.
    /// </summary>
    float lastProgress;

    public PanelGroup? MENU;
    public PanelGroup? GAME;
    public PanelGroup? LEVELCOMPLETE;
    public PanelGroup? GAMEOVER;
    public PanelGroup? SETTINGS;
    public ShopManager? shopManager;
    /// <summary>
    /// Empty until Start fills it. The shop is not among these panels; SetShopActive switches it.
    /// </summary>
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
        // Replaces the total in memory with the stored one at each load of the scene; nothing is
        // lost for changes made through AddCoins, which saves at once.
        COINS = PlayerPrefsManager.GetCoins();
        UpdateCoins();
    }

    protected override void Start()
    {
        // Must be filled before the SetMenu call below, which hands this array to the panel
        // switch.
        canvases = [MENU, GAME, LEVELCOMPLETE, GAMEOVER, SETTINGS];
        setMenuDelegate += SetMenu;
        setGameDelegate += SetGame;
        setLevelCompleteDelegate += SetLevelComplete;
        setGameoverDelegate += SetGameover;
        setSettingsDelegate += SetSettings;
        updateProgressBarDelegate += UpdateProgressBar;
        SDKEvent.IntersClose += OnlineReports.InterstitialClosed;
        SDKEvent.RewardClose += OnlineReports.RewardClosed;
        SetMenu();
    }

    protected override void OnDestroy()
    {
        // Mirrors Start line by line. A handler left behind would make the next request run on
        // this destroyed manager as well as on its successor.
        setMenuDelegate -= SetMenu;
        setGameDelegate -= SetGame;
        setLevelCompleteDelegate -= SetLevelComplete;
        setGameoverDelegate -= SetGameover;
        setSettingsDelegate -= SetSettings;
        updateProgressBarDelegate -= UpdateProgressBar;
        SDKEvent.IntersClose -= OnlineReports.InterstitialClosed;
        SDKEvent.RewardClose -= OnlineReports.RewardClosed;
        // Another manager may already have taken the slot, and its registration must survive this
        // one's end.
        if (instance == this) instance = null;
    }

    public void SetMenu()
    {
        gameState = GameState.MENU;
        Utils.HideAllCGs(canvases, MENU);
        SetShopActive(false);
        State.onMenuSet?.Invoke();
    }

    public void SetGame()
    {
        gameState = GameState.GAME;
        Utils.HideAllCGs(canvases, GAME);
        State.onGameSet?.Invoke();
        // Comes after the notification, so a progress value sent by a listener during it is reset
        // to 0 too.
        UpdateProgressBar(0);
        if (levelText is not null)
            levelText.Value = GameTexts.Level(RoadManager.GetPlayedLevelNumber());
        Audio_Manager.instance?.Play(GameSoundNames.Play, false);
        lastProgress = 0;
        OnlineReports.LevelStarted(RoadManager.GetPlayedLevelNumber());
    }

    public void SetLevelComplete(int starsCount)
    {
        // Reported before the state changes and before listeners run, so nothing they do can
        // affect the report.
        OnlineReports.LevelWon();
        Invoke(ShowAdInters, InterstitialDelay);
        gameState = GameState.LEVELCOMPLETE;
        Utils.HideAllCGs(canvases, LEVELCOMPLETE);
        State.onLevelCompleteSet?.Invoke(starsCount);
    }

    public void SetGameover()
    {
        // Uses the progress from before the listeners run: a run whose last update was 0.4 is
        // reported with 0.4.
        OnlineReports.LevelFailed(lastProgress);
        Invoke(ShowAdInters, InterstitialDelay);
        gameState = GameState.GAMEOVER;
        Utils.HideAllCGs(canvases, GAMEOVER);
        State.onGameoverSet?.Invoke();
        Audio_Manager.instance?.Play(GameSoundNames.GameOver, false);
    }

    public void ShowAdInters() => ZVSDKManager.Instance.ShowIntersByFinish(0, null, "");

    public void SetSettings()
    {
        gameState = GameState.SETTINGS;
        Utils.HideAllCGs(canvases, SETTINGS);
        State.onSettingsSet?.Invoke();
    }

    public void CloseSettings() => SetMenu();

    public void SetShop()
    {
        gameState = GameState.SHOP;
        SetShopActive(true);
        // Null means that none of the five panels is the one to show; the shop's own object was
        // activated just above.
        Utils.HideAllCGs(canvases, null);
    }

    public void CloseShop()
    {
        SetShopActive(false);
        SetMenu();
    }

    public void NextLevelButtonCallback()
    {
        // The state outlives the scene, so it is put back to MENU before the load; listeners of
        // the button event therefore already see MENU.
        SetMenu();
        State.onNextLevelButtonPressed?.Invoke();
        World.Scenes.Load(GameSceneIndex);
    }

    public void RetryButtonCallback()
    {
        SetMenu();
        State.onRetryButtonPressed?.Invoke();
        World.Scenes.Load(GameSceneIndex);
    }

    /// <summary>
    /// The value is not clamped: 1.2 would reach both the slider and the stored progress. A
    /// non-finite value leaves both as they were.
    /// </summary>
    public void UpdateProgressBar(float value)
    {
        // A road of no length or a broken position must never reach the slider as NaN.
        if (!float.IsFinite(value)) return;
        lastProgress = value;
        if (progressBar is not null) progressBar.Value = value;
    }

    public void UpdateCoins()
    {
        // The menu label is the source the others copy from, so without it no label is updated.
        if (menuCoinsText is null) return;
        menuCoinsText.Value = Utils.FormatAmountString(COINS);
        var text = menuCoinsText.Value;
        if (gameCoinsText is not null) gameCoinsText.Value = text;
        if (shopCoinsText is not null) shopCoinsText.Value = text;
        if (levelCompleteCoinsText is not null) levelCompleteCoinsText.Value = text;
    }

    /// <summary>Adds (or with a negative amount spends) coins: stored first, then shown. The total stays within 0 and int max.</summary>
    public static void AddCoins(int amount)
    {
        // The sum is made in long so it cannot wrap: int.MaxValue plus 100 stays at int.MaxValue.
        // Spending 500 from 300 gives 0 and is not refused, so callers check the price first, as
        // ShopManager.UnlockItem does.
        COINS = (int)Math.Clamp((long)COINS + amount, 0, int.MaxValue);
        PlayerPrefsManager.SaveCoins(COINS);
        // Without a live manager the coins are still stored, and the next Awake shows them.
        if (instance.Exists()) instance!.UpdateCoins();
    }

    public static bool IsGame() => gameState == GameState.GAME;
    public static bool IsLevelComplete() => gameState == GameState.LEVELCOMPLETE;
    public static bool IsGameover() => gameState == GameState.GAMEOVER;

    /// <summary>
    /// Deactivating the shop also ends a running roulette, since ShopManager.OnDisable completes
    /// the paid unlock.
    /// </summary>
    void SetShopActive(bool active)
    {
        if (shopManager.Exists()) shopManager!.SceneObject.SetActive(active);
    }
}
