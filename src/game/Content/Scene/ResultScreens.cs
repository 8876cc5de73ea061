/*
 * Builds the two cards that end a run and keeps their texts up to date. The static builders lay
 * out each card under a given root and return a record of the parts that change later. ResultCards
 * holds those records, listens to UIManager's static events and writes level, reward and progress
 * into them. The level number is remembered when a run starts and used when it ends; the reward is
 * written twice, at the win and again on a following Update.
 */
using System.Globalization;
using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// The level-complete card (ribbon with the level, title, stars, the reward sum and NEXT, entering through
/// <see cref="UIAnimator"/>) and the game-over card (the level and how far the crowd got).
/// </summary>
public static class ResultScreens
{
    static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Handles to the parts of the built card that change or are driven after building; ResultCards
    /// writes the texts through them.
    /// </summary>
    public sealed record LevelComplete(PanelGroup Panel, Button Next, UIAnimator Animator, Text Level, Text Base, Text Multiplier,
        Text Total, RectTransform[] Stars, Button Triple, Text Note);

    /// <summary>NEXT alone sits in the middle of the card; with the ×3 video beside it, both share the row.</summary>
    public static readonly Vector2 NextAlone = new(0, -345), NextBesideTriple = new(-165, -345), TriplePlace = new(245, -345);

    public sealed record GameOver(PanelGroup Panel, Button Retry, Text Level, Text Distance, Slider Bar);

    /// <summary>
    /// The caller supplies how the screen is dimmed and how a card is drawn, so both result screens
    /// share one look. Everything else hangs from the panel, not from the card image, so positions
    /// count from the panel's centre.
    /// </summary>
    public static LevelComplete BuildLevelComplete(Transform root, UIManager manager, Action<Transform> dim, Func<Transform, Vector2, Image> card)
    {
        var panel = CardPanel("LEVELCOMPLETE", root, dim, card, new Vector2(900, 900));
        var t = panel.Transform;

        var ribbon = UiFactory.Box("TopRibbon", t, Centre, new Vector2(0, 430), new Vector2(760, 130), Palette.Ribbon, 26);
        ribbon.ShadowColor = UiFactory.Darker(Palette.Ribbon, 0.55f);
        ribbon.ShadowOffset = new Vector2(0, -10);
        ribbon.ShadowSoftness = 2;
        var level = UiFactory.Label("Level", ribbon.Transform, Centre, Vector2.Zero, new Vector2(740, 120), GameTexts.Level(1), 70);
        level.OutlineColor = UiFactory.Darker(Palette.Ribbon, 0.45f);
        level.OutlineWidth = 5;

        var title = UiFactory.Element("LevelCompleteText", t);
        title.Rect().Place(Centre, new Vector2(0, 270), new Vector2(860, 140));
        UiFactory.OutlinedLabel("Title", title.Transform, Centre, Vector2.Zero, new Vector2(860, 140), GameTexts.CompleteTitle, 88,
            Palette.Title, Palette.TitleOutline, 8);

        var starsContainer = UiFactory.Element("Stars", t);
        starsContainer.Rect().Place(Centre, new Vector2(0, 110), new Vector2(640, 200));
        var stars = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            // The middle star is larger and higher: i = 0, 1, 2 give x = -200, 0, 200 with sizes
            // 150, 190, 150.
            var size = i == 1 ? 190f : 150f;
            var slot = UiFactory.Box("Slot_" + i, starsContainer.Transform, Centre, new Vector2((i - 1) * 200, i == 1 ? 20 : -6), new Vector2(size), Color.White);
            slot.Sprite = SkinIcons.StarSlot;
            var star = UiFactory.Box("Star", slot.Transform, Centre, Vector2.Zero, new Vector2(size), Color.White);
            star.Sprite = SkinIcons.Star;
            // Only the star goes into the record. It is a child of its slot, so scaling or hiding
            // it leaves the empty slot in place.
            stars[i] = star.RectTransform;
        }

        // The reward as a sum: base coins × the stair's multiplier = the total. The coin burst starts on it.
        var sum = UiFactory.Box("Reward", t, Centre, new Vector2(0, -95), new Vector2(780, 190), Palette.RewardBack, 36);
        var st = sum.Transform;
        Caption(st, new Vector2(-250, 50), GameTexts.RewardBase);
        Caption(st, new Vector2(0, 50), GameTexts.RewardStairs);
        Caption(st, new Vector2(255, 50), GameTexts.RewardTotal);
        Coin(st, new Vector2(-318, -30), 52);
        var baseText = UiFactory.Label("Base", st, Centre, new Vector2(-220, -30), new Vector2(150, 80), "50", 60);
        UiFactory.Label("Times", st, Centre, new Vector2(-115, -30), new Vector2(60, 80), "×", 56).Color = Palette.RewardSign;
        var multiplier = UiFactory.Label("Multiplier", st, Centre, new Vector2(0, -30), new Vector2(170, 80), "x1", 60);
        multiplier.Color = Palette.ButtonGreen;
        UiFactory.Label("Equals", st, Centre, new Vector2(112, -30), new Vector2(60, 80), "=", 56).Color = Palette.RewardSign;
        Coin(st, new Vector2(184, -30), 60);
        var total = UiFactory.Label("Total", st, Centre, new Vector2(290, -30), new Vector2(170, 90), "50", 72);
        total.Color = Palette.Title;
        total.OutlineColor = Palette.TitleOutline;
        total.OutlineWidth = 5;

        // NEXT sits low on the card, clear of the coins bursting from the middle of the screen.
        var next = UiFactory.Button("NextLevelButton", t, Centre, NextAlone, new Vector2(440, 150), GameTexts.Next,
            Palette.ButtonGreen, manager.NextLevelButtonCallback, 76);
        // The ×3 video beside NEXT, shown only while a video can be offered; the line above says the income bonus,
        // then how the video went.
        var triple = panel.SceneObject.AddComponent<TripleReward>();
        // The component is added before this button because the button takes its Press as the
        // callback; the component's own references can be filled in only once the controls exist.
        var tripleButton = UiFactory.Button("TripleButton", t, Centre, TriplePlace, new Vector2(300, 150), GameTexts.Triple,
            Palette.ButtonOrange, triple.Press, 52);
        triple.button = tripleButton;
        triple.next = next;
        var note = UiFactory.Label("Note", t, Centre, new Vector2(0, -228), new Vector2(860, 60), "", 36);
        note.Color = Palette.RewardSign;
        // This is the same Text that ResultCards.FillReward writes the income bonus to, so the two
        // writers must take turns; FillReward checks the state for that.
        triple.note = note;

        // The animator gets the containers of the title and the stars, so their children move
        // along with them.
        var animator = panel.SceneObject.AddComponent<UIAnimator>();
        animator.topRibbon = ribbon.RectTransform;
        animator.levelCompleteTextContainer = title.Rect();
        animator.starsContainer = starsContainer.Rect();
        animator.nextButton = next.RectTransform();
        return new LevelComplete(panel, next, animator, level, baseText, multiplier, total, stars, tripleButton, note);
    }

    public static GameOver BuildGameOver(Transform root, UIManager manager, Action<Transform> dim, Func<Transform, Vector2, Image> card)
    {
        var panel = CardPanel("GAMEOVER", root, dim, card, new Vector2(900, 760));
        var t = panel.Transform;
        UiFactory.OutlinedLabel("Title", t, Centre, new Vector2(0, 250), new Vector2(900, 150), GameTexts.OverTitle, 110,
            Palette.ButtonRed, Palette.TitleOutline, 8);
        var level = UiFactory.Pill("Level", t, Centre, new Vector2(0, 110), new Vector2(340, 96), GameTexts.Level(1), 56, Palette.HudPill);
        var distance = UiFactory.Label("Distance", t, Centre, new Vector2(0, 0), new Vector2(860, 80), GameTexts.Distance(0), 48);

        var back = UiFactory.Box("Bar", t, Centre, new Vector2(0, -80), new Vector2(640, 44), Palette.HudPill, 22);
        var fill = UiFactory.Box("Fill", back.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(640, 44), Palette.ButtonOrange, 16);
        fill.RectTransform.Stretch(6);
        // The slider serves as a progress display: it is not interactable, so the player can't
        // drag it, and OnGameover sets its value from 0 to 1.
        var bar = back.SceneObject.AddComponent<Slider>();
        bar.FillRect = fill.RectTransform;
        bar.Interactable = false;
        bar.Value = 0;
        // Anchored to the bar's right end, so it marks the full distance whatever the bar's width.
        var flag = UiFactory.Box("Finish", back.Transform, new Vector2(1, 0.5f), new Vector2(10, 0), new Vector2(30, 70), Palette.FinishFlag, 6);
        flag.OutlineColor = Palette.TitleOutline;
        flag.OutlineWidth = 3;

        var retry = UiFactory.Button("RetryButton", t, Centre, new Vector2(0, -250), new Vector2(560, 160), GameTexts.Retry,
            Palette.ButtonOrange, manager.RetryButtonCallback, 76);
        return new GameOver(panel, retry, level, distance, bar);
    }

    /// <summary>A panel over the dimmed screen with its opaque card in the middle.</summary>
    public static PanelGroup CardPanel(string name, Transform root, Action<Transform> dim, Func<Transform, Vector2, Image> card, Vector2 size)
    {
        var panel = UiFactory.Panel(name, root);
        // The dim goes in before the card and callers add their content afterwards, so each later
        // piece is drawn over the earlier ones.
        dim(panel.Transform);
        card(panel.Transform, size);
        return panel;
    }

    static void Caption(Transform parent, Vector2 at, string text)
    {
        var c = UiFactory.Label("Caption", parent, new Vector2(0.5f), at, new Vector2(240, 50), text, 32);
        c.Color = Palette.RewardCaption;
        c.ShadowColor = Color.Clear;
    }

    static void Coin(Transform parent, Vector2 at, float size)
    {
        // A corner radius of half the size turns the box into a disc; a size of 60 gives radius 30
        // and an edge 6 wide.
        var coin = UiFactory.Box("Coin", parent, new Vector2(0.5f), at, new Vector2(size), Palette.Coin, size / 2);
        coin.OutlineColor = Palette.CoinEdge;
        coin.OutlineWidth = size / 10;
    }
}

/// <summary>
/// Fills the result cards and the menu's level caption: the level being played (taken when the run starts,
/// before a win moves the stored level on), the reward of the stairs and how far a lost run got.
/// </summary>
public sealed class ResultCards : Component
{
    public ResultScreens.LevelComplete? complete;
    public ResultScreens.GameOver? over;
    public Text? menuLevel;
    public BonusRunnersParent? pyramid;

    /// <summary>
    /// Stays 0 until a run starts. Level numbers begin at 1, so 0 tells the handlers to ask
    /// PlayedLevel instead.
    /// </summary>
    int level;
    /// <summary>
    /// Starts at -1, which matches no level number, so the first menu frame writes the caption.
    /// </summary>
    int shownMenuLevel = -1;
    bool fillReward;

    protected override void Awake()
    {
        // These events are static and outlive this component, so OnDestroy must remove each
        // handler added here; otherwise they would go on calling a destroyed component.
        UIManager.onGameSet += OnGame;
        UIManager.onLevelCompleteSet += OnLevelComplete;
        UIManager.onGameoverSet += OnGameover;
    }

    protected override void OnDestroy()
    {
        UIManager.onGameSet -= OnGame;
        UIManager.onLevelCompleteSet -= OnLevelComplete;
        UIManager.onGameoverSet -= OnGameover;
    }

    /// <summary>The number of the level the road holds now (1 = the first).</summary>
    public static int PlayedLevel()
    {
        var road = RoadManager.instance;
        if (!road.Exists()) return PlayerPrefsManager.GetLevel() + 1;
        // The road counts levels from zero, so index 0 is shown as level 1. In its debug mode the
        // level chosen by hand counts instead.
        return (road!.DEBUG ? road.levelToPlay : road.level) + 1;
    }

    protected override void Update()
    {
        // Handled ahead of the menu check below, which returns early in every state but MENU and
        // would leave the reward waiting. The flag is cleared first, so one win asks for one
        // repeat.
        if (fillReward)
        {
            fillReward = false;
            FillReward();
        }
        if (menuLevel is null || UIManager.gameState != GameState.MENU) return;
        var n = PlayedLevel();
        // The caption is written only when the number changes, not on each menu frame.
        if (n == shownMenuLevel) return;
        shownMenuLevel = n;
        menuLevel.Value = GameTexts.Level(n);
    }

    void OnGame() => level = PlayedLevel();

    void OnLevelComplete(int stars)
    {
        if (complete is null) return;
        complete.Level.Value = GameTexts.Level(level > 0 ? level : PlayedLevel());
        // The stairs work the reward out right after announcing the win: it is read on the next frame.
        fillReward = true;
        // This first fill gives the card figures at once; the repeat requested above replaces them
        // when the stairs have finished.
        FillReward();
    }

    void FillReward()
    {
        if (complete is null || !pyramid.Exists()) return;
        // A multiplier of zero or less, as when no stair has counted, is shown as x1.
        var multiplier = pyramid!.rewardMultiplier <= 0 ? 1m : pyramid.rewardMultiplier;
        complete.Base.Value = BonusRunnersParent.CoinsPerMultiplier.ToString(CultureInfo.InvariantCulture);
        complete.Multiplier.Value = "x" + EndStairsBonus.FormatGeneral(multiplier);
        // The total is read from the pyramid and not multiplied out here, so the card shows the
        // amount held there.
        complete.Total.Value = Utils.FormatAmountString(pyramid.rewardCoins);
        // The income line is written only while the triple reward is absent, hidden or merely
        // offered. In its other states the shared note is left alone, so this fill can't wipe out
        // its message. A bonus of 0 percent leaves the note empty.
        if (complete.Panel.GetComponent<TripleReward>() is null or { State: TripleState.Offered or TripleState.Hidden })
            complete.Note.Value = IncomeUpgrade.BonusPercent > 0 ? GameTexts.RewardIncome(IncomeUpgrade.BonusPercent) : "";
    }

    void OnGameover()
    {
        if (over is null) return;
        over.Level.Value = GameTexts.Level(level > 0 ? level : PlayedLevel());
        var progress = UIManager.instance?.progressBar?.Value ?? 0f;
        // A missing bar counts as 0, and so does NaN or infinity, because Math.Clamp would let NaN
        // through to the bar and the integer cast. A progress of 0.376 fills the bar to 0.376 and
        // reads as 38; 1.2 is held to 1 and reads as 100.
        var share = Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f);
        over.Bar.Value = share;
        over.Distance.Value = GameTexts.Distance((int)MathF.Round(share * 100));
    }
}
