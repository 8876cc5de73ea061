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
    public required Button CloseShopButton { get; init; }
    public required Button NextLevelButton { get; init; }
    public required Button RetryButton { get; init; }
    public required RectTransform LevelCompleteCoinImage { get; init; }
    public required ParticleControl CoinFlight { get; init; }

    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    public static Hud Build()
    {
        var canvas = UiFactory.CreateCanvas("Canvas", 0);
        var root = canvas.Transform;
        var manager = new SceneObject("UIManager").AddComponent<UIManager>();

        // Menu
        var menu = UiFactory.Panel("MENU", root);
        UiFactory.Label("Title", menu.Transform, Top, new Vector2(0, -330), new Vector2(1000, 200), "CROWD RUN", 130);
        UiFactory.Label("Hint", menu.Transform, Bottom, new Vector2(0, 520), new Vector2(1000, 90), "Drag left and right to steer", 48);
        var start = UiFactory.Button("StartButton", menu.Transform, Bottom, new Vector2(0, 330), new Vector2(560, 170), "START",
            Palette.ButtonGreen, manager.SetGame, 80);
        var settings = UiFactory.Button("SettingsButton", menu.Transform, TopRight, new Vector2(-40, -40), new Vector2(300, 110), "SETTINGS",
            Palette.ButtonBlue, manager.SetSettings, 44);
        settings.RectTransform().Pivot = new Vector2(1, 1);
        var shop = UiFactory.Button("ShopButton", menu.Transform, Bottom, new Vector2(0, 130), new Vector2(380, 120), "SHOP",
            Palette.ButtonOrange, manager.SetShop, 56);
        var menuCoins = CoinCounter("Coins", menu.Transform, out _);

        // In game
        var game = UiFactory.Panel("GAME", root);
        var levelText = UiFactory.Label("LevelText", game.Transform, Top, new Vector2(0, -90), new Vector2(600, 90), "关卡 1", 60);
        var progress = ProgressBar(game.Transform);
        var gameCoins = CoinCounter("Coins", game.Transform, out _);

        // Level complete
        var complete = UiFactory.Panel("LEVELCOMPLETE", root);
        UiFactory.Box("Shade", complete.Transform, Centre, Vector2.Zero, new Vector2(900, 700), Palette.Panel, 60);
        UiFactory.Label("Title", complete.Transform, Centre, new Vector2(0, 200), new Vector2(900, 150), "LEVEL COMPLETE!", 96);
        var completeCoins = CoinCounter("Coins", complete.Transform, out var coinImage);
        var next = UiFactory.Button("NextLevelButton", complete.Transform, Centre, new Vector2(0, -170), new Vector2(560, 160), "NEXT",
            Palette.ButtonGreen, manager.NextLevelButtonCallback, 72);

        // Game over
        var over = UiFactory.Panel("GAMEOVER", root);
        UiFactory.Box("Shade", over.Transform, Centre, Vector2.Zero, new Vector2(900, 600), Palette.Panel, 60);
        UiFactory.Label("Title", over.Transform, Centre, new Vector2(0, 150), new Vector2(900, 150), "GAME OVER", 110, color: Palette.ButtonRed);
        var retry = UiFactory.Button("RetryButton", over.Transform, Centre, new Vector2(0, -120), new Vector2(560, 160), "RETRY",
            Palette.ButtonOrange, manager.RetryButtonCallback, 72);

        // Settings
        var settingsPanel = UiFactory.Panel("SETTINGS", root);
        UiFactory.Box("Shade", settingsPanel.Transform, Centre, Vector2.Zero, new Vector2(900, 800), Palette.Panel, 60);
        UiFactory.Label("Title", settingsPanel.Transform, Centre, new Vector2(0, 280), new Vector2(900, 150), "SETTINGS", 96);
        var closeSettings = UiFactory.Button("CloseButton", settingsPanel.Transform, Centre, new Vector2(0, -280), new Vector2(460, 150), "CLOSE",
            Palette.ButtonBlue, manager.CloseSettings, 64);

        // Shop: an empty window for now
        var shopObject = UiFactory.Element("Shop", root);
        shopObject.Rect().Stretch();
        var shopManager = shopObject.AddComponent<ShopManager>();
        UiFactory.Box("Shade", shopObject.Transform, Centre, Vector2.Zero, new Vector2(960, 1400), Palette.Panel, 60).RaycastTarget = true;
        UiFactory.Label("Title", shopObject.Transform, Centre, new Vector2(0, 560), new Vector2(900, 150), "SHOP", 96);
        UiFactory.Label("Soon", shopObject.Transform, Centre, Vector2.Zero, new Vector2(900, 120), "New skins coming soon", 56);
        var shopCoins = CoinCounter("Coins", shopObject.Transform, out _);
        var closeShop = UiFactory.Button("CloseButton", shopObject.Transform, Centre, new Vector2(0, -560), new Vector2(460, 150), "CLOSE",
            Palette.ButtonBlue, shopManager.CloseShop, 64);
        shopObject.SetActive(false);

        // Coins flying from the screen centre to the level-complete counter
        var flight = BuildCoinFlight();
        // Drawn over every panel: the coins fly across the whole screen.
        var coinLayer = UiFactory.Element("CoinLayer", root);
        coinLayer.Rect().Stretch();
        coinLayer.AddComponent<UIParticleLayer>().Source = flight.particles;

        manager.MENU = menu;
        manager.GAME = game;
        manager.LEVELCOMPLETE = complete;
        manager.GAMEOVER = over;
        manager.SETTINGS = settingsPanel;
        manager.shopManager = shopManager;
        manager.menuCoinsText = menuCoins;
        manager.gameCoinsText = gameCoins;
        manager.shopCoinsText = shopCoins;
        manager.levelCompleteCoinsText = completeCoins;
        manager.progressBar = progress;
        manager.levelText = levelText;
        manager.UpdateCoins();

        return new Hud
        {
            Manager = manager,
            Canvas = canvas,
            StartButton = start,
            SettingsButton = settings,
            CloseSettingsButton = closeSettings,
            ShopButton = shop,
            CloseShopButton = closeShop,
            NextLevelButton = next,
            RetryButton = retry,
            LevelCompleteCoinImage = coinImage,
            CoinFlight = flight,
        };
    }

    static Text CoinCounter(string name, Transform parent, out RectTransform coinImage)
    {
        var o = UiFactory.Element(name, parent);
        o.Rect().Place(TopLeft, new Vector2(40, -40), new Vector2(360, 110), new Vector2(0, 1));
        UiFactory.Box("Back", o.Transform, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(330, 90), Palette.Panel, 45)
            .RectTransform.Pivot = new Vector2(0, 0.5f);
        var icon = UiFactory.Box("CoinIcon", o.Transform, new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(110, 110), Palette.Coin, 55);
        icon.OutlineColor = Color.FromBytes(200, 140, 0);
        icon.OutlineWidth = 8;
        coinImage = icon.RectTransform;
        return UiFactory.Label("Amount", o.Transform, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(220, 90), "0", 60,
            TextAnchor.MiddleLeft);
    }

    static Slider ProgressBar(Transform parent)
    {
        var back = UiFactory.Box("ProgressBar", parent, Top, new Vector2(0, -190), new Vector2(700, 44), Palette.Panel, 22);
        var fill = UiFactory.Box("Fill", back.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(700, 44), Palette.ButtonGreen, 22);
        fill.RectTransform.Stretch(6);
        var slider = back.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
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
        effect.Duration = 10f;
        effect.StartLifetime = new FloatRange(10f);
        effect.StartSpeed = new FloatRange(250f, 700f);
        effect.StartSize = new FloatRange(42f, 56f);
        effect.StartColor = Palette.Coin;
        effect.Drag = 3f;
        effect.ShapeRadius = 30f;
        effect.Mesh = Meshes.Cylinder;
        effect.Unlit = true;
        effect.DrawIn3D = false;
        var control = o.AddComponent<ParticleControl>();
        control.particles = effect;
        control.pTime = SceneSettings.CoinFlightSeconds;
        control.waitBeforeMove = 1f;
        return control;
    }
}

static class ButtonExtensions
{
    public static RectTransform RectTransform(this Button b) => (RectTransform)b.Transform;
}
