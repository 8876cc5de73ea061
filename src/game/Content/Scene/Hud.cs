using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>The interface of the game scene: the five panels, the shop, the coin labels and the coin flight.</summary>
public sealed class Hud
{
    public required UIManager Manager { get; init; }
    public required Canvas Canvas { get; init; }
    public required Button StartButton { get; init; }
    public required Button SettingsButton { get; init; }
    public required Button CloseSettingsButton { get; init; }
    public required Button ShopButton { get; init; }
    /// <summary>The squad upgrade on the menu: the button and its level and price captions.</summary>
    public required Button UpgradeButton { get; init; }
    public required Text UpgradeLevelText { get; init; }
    public required Text UpgradePriceText { get; init; }
    /// <summary>What the upgrade gives ("+1 runner"), over its level and price.</summary>
    public required Text UpgradeGainText { get; init; }
    /// <summary>The run's pause control (top right while playing).</summary>
    public required Button PauseButton { get; init; }
    public required Button CloseShopButton { get; init; }
    public required Button NextLevelButton { get; init; }
    public required Button RetryButton { get; init; }
    public required RectTransform LevelCompleteCoinImage { get; init; }
    public required ParticleControl CoinFlight { get; init; }
    public required SettingsSwitches Switches { get; init; }
    public required ShopWindow Shop { get; init; }
    public required ResultCards Cards { get; init; }
    public required ResultScreens.LevelComplete LevelCompleteCard { get; init; }
    public required ResultScreens.GameOver GameOverCard { get; init; }

    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    public static Hud Build(Audio_Manager audio)
    {
        var canvas = UiFactory.CreateCanvas("Canvas", 0);
        var root = canvas.Transform;
        var manager = new SceneObject("UIManager").AddComponent<UIManager>();
        var menu = BuildMenu(root, manager);
        IncomeButtonView.Build(menu.Panel.Transform);
        GiftCardView.Build(root, menu.Panel, Dim, Card);
        var game = BuildGame(root);
        // Level complete and game over: the world is dimmed and the cards are opaque, so nothing of the level reads through.
        var complete = ResultScreens.BuildLevelComplete(root, manager, Dim, Card);
        var completeCoins = CoinCounter("Coins", complete.Panel.Transform, out var coinImage);
        var over = ResultScreens.BuildGameOver(root, manager, Dim, Card);
        var settings = BuildSettings(root, manager, audio);
        var shop = ShopWindow.Build(root, manager, t => CoinCounter("Coins", t, out _), Card);
        var flight = BuildCoinLayer(root);
        var triple = complete.Panel.GetComponent<TripleReward>()!;
        triple.coinFlight = flight;
        triple.coinTarget = coinImage;

        manager.MENU = menu.Panel;
        manager.GAME = game.Panel;
        manager.LEVELCOMPLETE = complete.Panel;
        manager.GAMEOVER = over.Panel;
        manager.SETTINGS = settings.Panel;
        manager.shopManager = shop.Shop;
        manager.menuCoinsText = menu.Coins;
        manager.gameCoinsText = game.Coins;
        manager.shopCoinsText = shop.CoinsText;
        manager.levelCompleteCoinsText = completeCoins;
        manager.progressBar = game.Progress;
        manager.levelText = game.Level;
        manager.UpdateCoins();

        var cards = manager.SceneObject.AddComponent<ResultCards>();
        cards.complete = complete;
        cards.over = over;
        cards.menuLevel = menu.Level;

        return new Hud
        {
            Manager = manager,
            Canvas = canvas,
            StartButton = menu.Start,
            SettingsButton = menu.Settings,
            CloseSettingsButton = settings.Close,
            ShopButton = menu.Shop,
            UpgradeButton = menu.Upgrade,
            UpgradeLevelText = menu.UpgradeLevel,
            UpgradePriceText = menu.UpgradePrice,
            UpgradeGainText = menu.UpgradeGain,
            PauseButton = game.Pause,
            CloseShopButton = shop.CloseButton,
            NextLevelButton = complete.Next,
            RetryButton = over.Retry,
            LevelCompleteCoinImage = coinImage,
            CoinFlight = flight,
            Switches = settings.Switches,
            Shop = shop,
            Cards = cards,
            LevelCompleteCard = complete,
            GameOverCard = over,
        };
    }

    sealed record MenuParts(PanelGroup Panel, Button Start, Button Settings, Button Shop, Button Upgrade, Text UpgradeLevel,
        Text UpgradePrice, Text UpgradeGain, Text Coins, Text Level);

    sealed record GameParts(PanelGroup Panel, Text Level, Slider Progress, Text Coins, Button Pause);

    sealed record SettingsParts(PanelGroup Panel, Button Close, SettingsSwitches Switches);

    /// <summary>
    /// The menu. The bottom 150 units stay free for the SDK's banner. On a landscape screen the title, level and hint
    /// stay on top and the buttons go to the bottom corners, clear of the crowd in the middle of the road.
    /// </summary>
    static MenuParts BuildMenu(Transform root, UIManager manager)
    {
        var menu = UiFactory.Panel("MENU", root);
        UiFactory.OutlinedLabel("Title", menu.Transform, Top, new Vector2(0, -340), new Vector2(1000, 200), GameTexts.Title, 150,
            Palette.Title, Palette.TitleOutline, 10).InLandscape(Top, new Vector2(0, -110));
        UiFactory.Pill("Hint", menu.Transform, Top, new Vector2(0, -700), new Vector2(680, 90), GameTexts.Hint, 42, Palette.Panel)
            .Pillbox().InLandscape(Top, new Vector2(0, -440));
        var start = UiFactory.Button("StartButton", menu.Transform, Bottom, new Vector2(0, 410), new Vector2(560, 160), GameTexts.Start,
            Palette.ButtonGreen, manager.SetGame, 84).InLandscape(BottomRight, new Vector2(-90, 170));
        var settings = UiFactory.Button("SettingsButton", menu.Transform, TopRight, new Vector2(-36, -36), new Vector2(280, 100), GameTexts.Settings,
            Palette.ButtonBlue, manager.SetSettings, 40);
        settings.RectTransform().Pivot = new Vector2(1, 1);
        AgeBadge.Build(menu.Transform);
        var shop = UiFactory.Button("ShopButton", menu.Transform, Bottom, new Vector2(0, 230), new Vector2(360, 110), GameTexts.Shop,
            Palette.ButtonOrange, manager.SetShop, 56).InLandscape(BottomLeft, new Vector2(430, 195));
        var coins = CoinCounter("Coins", menu.Transform, out _);
        var (upgrade, upgradeLevel, upgradePrice, upgradeGain) = BuildUpgradeButton(menu.Transform);
        upgrade.InLandscape(BottomLeft, new Vector2(90, 175));
        var level = UiFactory.Pill("Level", menu.Transform, Top, new Vector2(0, -540), new Vector2(340, 96), GameTexts.Level(1), 56,
            Palette.HudPill);
        level.Pillbox().InLandscape(Top, new Vector2(0, -320));
        return new MenuParts(menu, start, settings, shop, upgrade, upgradeLevel, upgradePrice, upgradeGain, coins, level);
    }

    /// <summary>In game: coins top left, the level caption centred with the progress bar under it.</summary>
    static GameParts BuildGame(Transform root)
    {
        var game = UiFactory.Panel("GAME", root);
        var level = UiFactory.Pill("LevelText", game.Transform, Top, new Vector2(0, -36), new Vector2(270, 88), GameTexts.Level(1), 50, Palette.HudPill);
        var progress = ProgressBar(game.Transform);
        var coins = CoinCounter("Coins", game.Transform, out _);
        var pause = BuildPauseButton(game.Transform);
        // The bar sits over the far end of the road: a gate's or stair's number passing under it is hidden, not cut.
        foreach (var image in game.GetComponentsInChildren<Image>(includeInactive: true)) image.HidesWorldLabels = true;
        return new GameParts(game, level, progress, coins, pause);
    }

    /// <summary>The pause control: two white bars on a blue button; it opens the pause overlay with RESUME.</summary>
    static Button BuildPauseButton(Transform parent)
    {
        var button = UiFactory.Button("PauseButton", parent, TopRight, new Vector2(-36, -36), new Vector2(110, 110), "",
            Palette.ButtonBlue, static () => PauseOverlay.PauseByPlayer(World.Current), 40);
        button.RectTransform().Pivot = new Vector2(1, 1);
        foreach (var x in new[] { -15f, 15f })
            UiFactory.Box("Bar", button.Transform, Centre, new Vector2(x, 0), new Vector2(18, 52), Color.White, 5);
        button.SceneObject.AddComponent<PauseKeys>();
        return button;
    }

    static SettingsParts BuildSettings(Transform root, UIManager manager, Audio_Manager audio)
    {
        var panel = UiFactory.Panel("SETTINGS", root);
        Dim(panel.Transform);
        Card(panel.Transform, new Vector2(900, 800));
        UiFactory.OutlinedLabel("Title", panel.Transform, Centre, new Vector2(0, 280), new Vector2(900, 150), GameTexts.SettingsTitle, 96,
            Palette.Title, Palette.TitleOutline, 8);
        var close = UiFactory.Button("CloseButton", panel.Transform, Centre, new Vector2(0, -280), new Vector2(460, 150), GameTexts.Close,
            Palette.ButtonBlue, manager.CloseSettings, 64);
        var switches = SettingsSwitches(panel.Transform, audio);
        return new SettingsParts(panel, close, switches);
    }

    /// <summary>Coins flying from the screen centre to the level-complete counter, drawn over every panel: they cross the whole screen.</summary>
    static ParticleControl BuildCoinLayer(Transform root)
    {
        var flight = BuildCoinFlight();
        var coinLayer = UiFactory.Element("CoinLayer", root);
        coinLayer.Rect().Stretch();
        var coinParticles = coinLayer.AddComponent<UIParticleLayer>();
        coinParticles.Source = flight.particles;
        coinParticles.DrawParticle = CoinLook.Draw;
        return flight;
    }

    /// <summary>The music, sound and haptics switches: a caption on the left, the on/off button on the right.</summary>
    static SettingsSwitches SettingsSwitches(Transform panel, Audio_Manager audio)
    {
        (Button button, SwitchLook look) Row(string name, string caption, float y, Action onClick)
        {
            UiFactory.Label(name + "Caption", panel, Centre, new Vector2(-150, y), new Vector2(440, 110), caption, 60, TextAnchor.MiddleLeft);
            var button = UiFactory.Button(name + "Switch", panel, Centre, new Vector2(230, y), new Vector2(260, 110), GameTexts.SwitchOn,
                Palette.ButtonGreen, onClick, 56);
            var image = (Image)button.TargetGraphic!;
            var look = new SwitchLook
            {
                image = image,
                caption = button.SceneObject.GetComponentInChildren<Text>(),
                onColor = Palette.ButtonGreen,
                offColor = Palette.SwitchOff,
            };
            return (button, look);
        }

        var music = new SceneObject("MusicsButton", panel).AddComponent<MusicsButton>();
        music.audioManager = audio;
        music.musicsParent = audio.SceneObject;
        var (musicButton, musicLook) = Row("Music", GameTexts.Music, 130, music.SwitchMusicState);
        music.look = musicLook;

        var sound = new SceneObject("SoundsButton", panel).AddComponent<SoundsButton>();
        sound.audioManager = audio;
        sound.soundsParent = audio.SceneObject;
        var (soundButton, soundLook) = Row("Sound", GameTexts.Sound, 0, sound.SwitchSoundState);
        sound.look = soundLook;
        sound.onColor = soundLook.onColor;
        sound.offColor = soundLook.offColor;

        var vibration = new SceneObject("VibrationManager", panel).AddComponent<VibrationManager>();
        var (vibrationButton, vibrationLook) = Row("Vibration", GameTexts.Vibration, -130, vibration.SwitchVibrationState);
        vibration.look = vibrationLook;

        return new SettingsSwitches(music, musicButton, sound, soundButton, vibration, vibrationButton);
    }

    /// <summary>The squad upgrade left of the shop, standing on the same line under START: what it gives ("+1 runner"), its level, and the price with a coin.</summary>
    // The click is wired to the upgrader when the squad exists.
    static (Button button, Text level, Text price, Text gain) BuildUpgradeButton(Transform parent) =>
        MenuUpgradeButton("UpgradeButton", parent, new Vector2(-360, 230), GameTexts.SquadGain, static () => { });

    /// <summary>An upgrade on the menu's bottom row: what it gives, its level, and the price with a coin.</summary>
    public static (Button button, Text level, Text price, Text gain) MenuUpgradeButton(string name, Transform parent, Vector2 position, string gives, Action onClick)
    {
        var size = new Vector2(300, 170);
        var button = UiFactory.Button(name, parent, Bottom, position, size, "", Palette.ButtonBlue, onClick, 40);
        // Boxes are placed by the edge at their anchor: the captions hang from the top, the price stands on the bottom.
        var gain = UiFactory.Label("Gain", button.Transform, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(290, 56), gives, 42);
        var level = UiFactory.Label("Level", button.Transform, new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(290, 40), GameTexts.SquadLevel(1), 32);
        level.Color = Palette.UpgradeLevel;
        var coin = UiFactory.Box("Coin", button.Transform, new Vector2(0.5f, 0f), new Vector2(-60, 22), new Vector2(44, 44), Palette.Coin, 22);
        coin.OutlineColor = Palette.CoinEdge;
        coin.OutlineWidth = 5;
        var price = UiFactory.Label("Price", button.Transform, new Vector2(0.5f, 0f), new Vector2(42, 16), new Vector2(150, 56), "", 44, TextAnchor.MiddleLeft);
        return (button, level, price, gain);
    }

    /// <summary>A full-screen shade that takes no pointer.</summary>
    static void Dim(Transform parent) => UiFactory.Box("Dim", parent, Centre, Vector2.Zero, Vector2.Zero, Palette.Dim).RectTransform.Stretch(-4);

    /// <summary>The opaque card of a result or settings screen, with a gold rim and a drop shadow.</summary>
    static Image Card(Transform parent, Vector2 size)
    {
        var card = UiFactory.Box("Card", parent, Centre, Vector2.Zero, size, Palette.Card, 60);
        card.OutlineColor = Palette.CardEdge;
        card.OutlineWidth = 8;
        card.ShadowColor = new Color(0, 0, 0, 0.45f);
        card.ShadowOffset = new Vector2(0, -14);
        card.ShadowSoftness = 24;
        return card;
    }

    /// <summary>The coins pill in the top left: a coin (the flight's target) on the left end of a dark pill.</summary>
    static Text CoinCounter(string name, Transform parent, out RectTransform coinImage)
    {
        var o = UiFactory.Element(name, parent);
        o.Rect().Place(TopLeft, new Vector2(36, -36), new Vector2(280, 96), new Vector2(0, 1));
        // Boxes anchored on the left middle are placed by their own left edge.
        UiFactory.Box("Back", o.Transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(250, 76), Palette.HudPill, 38);
        var icon = UiFactory.Box("CoinIcon", o.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(96, 96), Palette.Coin, 48);
        icon.OutlineColor = Palette.CoinEdge;
        icon.OutlineWidth = 8;
        icon.ShadowColor = new Color(0, 0, 0, 0.25f);
        icon.ShadowOffset = new Vector2(0, -4);
        coinImage = icon.RectTransform;
        var amount = UiFactory.Label("Amount", o.Transform, new Vector2(0, 0.5f), new Vector2(112, 0), new Vector2(176, 80), "0", 52,
            TextAnchor.MiddleLeft);
        return amount;
    }

    static Slider ProgressBar(Transform parent)
    {
        var back = UiFactory.Box("ProgressBar", parent, Top, new Vector2(0, -146), new Vector2(560, 36), Palette.HudPill, 18);
        var fill = UiFactory.Box("Fill", back.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(560, 36), Palette.ButtonGreen, 13);
        fill.RectTransform.Stretch(5);
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        // A display, not a control: the disabled tint would make it see-through, and the road's labels with it.
        slider.TintColors = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Interactable = false;
        slider.Value = 0;
        return slider;
    }

    static ParticleControl BuildCoinFlight()
    {
        // Lives in window pixels (y up), the space of the canvas corners the coins fly to.
        var o = new SceneObject("CoinFlight");
        var effect = o.AddComponent<ParticleEffect>();
        effect.MaxParticles = SceneSettings.CoinParticleCapacity;
        // The coins' spread decides when each one lands and is paid: the same in every run, so a replay matches.
        effect.Seed = 1;
        effect.Duration = 10f;
        effect.StartLifetime = new FloatRange(10f);
        // The burst stays within about 130 pixels of the middle of the screen, clear of the NEXT button below.
        effect.StartSpeed = new FloatRange(200f, 460f);
        // Coin-sized in window pixels at 540 × 960.
        effect.StartSize = new FloatRange(28f, 36f);
        // White leaves the drawn coin its own gold, rim and shine.
        effect.StartColor = Color.White;
        effect.Drag = 3.5f;
        effect.ShapeRadius = 30f;
        effect.Mesh = Meshes.Cylinder;
        effect.Unlit = true;
        effect.DrawIn3D = false;
        var control = o.AddComponent<ParticleControl>();
        control.particles = effect;
        control.pTime = SceneSettings.CoinFlightSeconds;
        control.waitBeforeMove = 1f;
        // The burst is announced only when a release source is set; the sound manager plays the named sound
        // on that announcement, so this source stays without a clip of its own (one sound, not two).
        control.releaseCoinsSound = o.AddComponent<AudioSource>();
        return control;
    }
}

public sealed record SettingsSwitches(MusicsButton Music, Button MusicButton, SoundsButton Sound, Button SoundButton,
    VibrationManager Vibration, Button VibrationButton);

static class ButtonExtensions
{
    public static RectTransform RectTransform(this Button b) => (RectTransform)b.Transform;
}
