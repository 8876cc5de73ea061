using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>The shop window: the skin preview at the top, the grid of items, the odds line and the two buttons.</summary>
public sealed class ShopWindow
{
    public const int ItemPrice = 500;
    public const int Columns = 3;

    public required ShopManager Shop { get; init; }
    public required Button CloseButton { get; init; }
    public required Button UnlockRandomButton { get; init; }
    public required Button FreeCoinsButton { get; init; }
    public required Button[] ItemButtons { get; init; }
    public required Text CoinsText { get; init; }
    public required Text Title { get; init; }
    /// <summary>The card behind the grid and the buttons.</summary>
    public required Image Panel { get; init; }
    /// <summary>Where the 3D preview stands: between the title and the panel.</summary>
    public required RectTransform PreviewArea { get; init; }
    /// <summary>"NEW SKIN!" beside the preview after a random unlock.</summary>
    public required Text RevealCaption { get; init; }

    static readonly Vector2 Centre = new(0.5f), TopRight = new(1f, 1f);
    static readonly Vector2 ItemSize = new(236, 250);
    const float CardY = -210;
    // On a landscape screen: the card's centre right of and just under the middle, at this scale; the preview left of it.
    const float CardLandscapeX = 420, CardLandscapeY = -40, CardLandscapeScale = 0.8f;
    const float PreviewLandscapeX = 450, PreviewLandscapeHeight = 470;
    const float ItemGap = 18;

    public static ShopWindow Build(Transform root, UIManager manager, Func<Transform, Text> coinCounter, Func<Transform, Vector2, Image> card)
    {
        var o = UiFactory.Element("Shop", root);
        o.Rect().Stretch();
        var shop = o.AddComponent<ShopManager>();
        shop.uiManager = manager;
        shop.itemPrice = ItemPrice;
        shop.rewardAmount = ShopManager.RewardGrant;

        // The upper part stays clear: the 3D preview of the chosen skin turns there, in front of the camera. On a landscape
        // screen the title and the preview take the left half and the card, a little smaller, the right.
        var title = UiFactory.OutlinedLabel("Title", o.Transform, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(900, 120), GameTexts.ShopTitle, 88,
            Palette.Title, Palette.TitleOutline, 8).InLandscape(new Vector2(0.5f, 1f), new Vector2(-PreviewLandscapeX, -200), new Vector2(700, 120));
        // The road's floating numbers and the count bubble stay out of the shop: they would sit on the title and the preview.
        var shade = UiFactory.Box("LabelShade", o.Transform, Centre, Vector2.Zero, Vector2.Zero, Color.Clear);
        shade.RectTransform.Stretch();
        shade.HidesWorldLabels = true;
        var content = UiFactory.Element("Content", o.Transform);
        content.Rect().Stretch();
        content.Rect().LandscapePlacement = UiPlacement.Stretched() with
        {
            Position = new Vector2(CardLandscapeX, CardLandscapeY - CardY * CardLandscapeScale),
            Scale = CardLandscapeScale,
        };
        var panel = card(content.Transform, new Vector2(1000, 1060));
        panel.RectTransform.AnchoredPosition = new Vector2(0, CardY);
        panel.RaycastTarget = true;
        var previewArea = UiFactory.Element("PreviewArea", o.Transform).Rect();
        previewArea.Place(new Vector2(0.5f, 1f), new Vector2(0, -314), new Vector2(760, 320), new Vector2(0.5f, 1f));
        previewArea.InLandscape(new Vector2(0.5f, 1f), new Vector2(-PreviewLandscapeX, -330), new Vector2(700, PreviewLandscapeHeight), new Vector2(0.5f, 1f));
        // Beside the figure, which fills the middle of the area.
        var reveal = UiFactory.OutlinedLabel("NewSkin", previewArea, new Vector2(0.5f), new Vector2(225, 30), new Vector2(300, 90), "", 60,
            Palette.Title, Palette.TitleOutline, 6);
        reveal.SceneObject.SetActive(false);

        var grid = UiFactory.Element("Items", content.Transform);
        grid.Rect().Place(Centre, new Vector2(0, -110), Vector2.Zero);
        var icons = SkinIcons.Sprites;
        var items = new Button[SkinLooks.Count];
        for (var i = 0; i < items.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            var pos = new Vector2((col - 1) * (ItemSize.X + ItemGap), (1 - row) * (ItemSize.Y + ItemGap));
            items[i] = Item(grid.Transform, i, pos);
        }
        shop.buttonsParent = grid.Transform;
        shop.itemsSprites = icons;

        var odds = UiFactory.Label("Odds", content.Transform, Centre, new Vector2(0, -550), new Vector2(940, 60), "", 34);
        odds.Color = Palette.Odds;
        shop.probabilityTipsText = odds;

        var unlock = UiFactory.Button("UnlockRandomButton", content.Transform, Centre, new Vector2(-235, -650), new Vector2(440, 150), "",
            Palette.ButtonOrange, shop.UnlockItem, 52);
        CaptionWithCoin(unlock, GameTexts.ShopUnlockRandom, out var price);
        shop.unlockRandomButton = unlock;
        // Refused presses say what is missing; a press during the roulette is simply not taken.
        var refusal = RefusalFeedback.Add(unlock, () => shop.unlocking || shop.CoinsShort == 0 ? null : GameTexts.CoinsMissing(shop.CoinsShort));
        shop.UnlockRefused += () => refusal.Refuse();
        foreach (var item in items)
        {
            var look = item.SceneObject.GetComponent<ShopItemLook>()!;
            RefusalFeedback.Add(item, () => look.IsLocked ? GameTexts.Locked(shop.CoinsShort) : null);
        }
        shop.unlockRandomPriceText = price;

        var free = UiFactory.Button("FreeCoinsButton", content.Transform, Centre, new Vector2(235, -650), new Vector2(440, 150), "",
            Palette.ButtonGreen, shop.Add100Coins, 52);
        CaptionWithCoin(free, GameTexts.ShopFreeCoins, out var reward);
        shop.rewardVideoAmountText = reward;

        var close = UiFactory.Button("CloseButton", o.Transform, TopRight, new Vector2(-36, -36), new Vector2(240, 100), GameTexts.Back,
            Palette.ButtonBlue, shop.CloseShop, 44);
        close.RectTransform().Pivot = new Vector2(1, 1);
        shop.backButton = close.SceneObject;

        var coins = coinCounter(o.Transform);

        shop.randomSound = o.AddComponent<AudioSource>();
        shop.randomSound.Clip = GameSounds.Shared.Get(GameSounds.Random);
        shop.randomSound.Volume = 0.5f;
        shop.unlockedItemSound = o.AddComponent<AudioSource>();
        shop.unlockedItemSound.Clip = GameSounds.Shared.Get(GameSounds.Unlocked);
        shop.unlockedItemSound.Volume = 0.8f;

        o.SetActive(false);
        return new ShopWindow
        {
            Shop = shop,
            CloseButton = close,
            UnlockRandomButton = unlock,
            FreeCoinsButton = free,
            ItemButtons = items,
            CoinsText = coins,
            Title = title,
            Panel = panel,
            PreviewArea = previewArea,
            RevealCaption = reveal,
        };
    }

    /// <summary>One grid item: the frame (the button), the skin's picture, a "?" while locked and the selection outline.</summary>
    static Button Item(Transform grid, int index, Vector2 position)
    {
        var frame = UiFactory.Box("Item_" + index, grid, new Vector2(0.5f), position, ItemSize, Palette.ItemUnlocked, 28);
        frame.RaycastTarget = true;
        frame.ShadowColor = new Color(0, 0, 0, 0.35f);
        frame.ShadowOffset = new Vector2(0, -8);
        var button = frame.SceneObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.DisabledColor = Color.White; // the locked look is the frame's own
        var mark = UiFactory.Label("Locked", frame.Transform, new Vector2(0.5f), Vector2.Zero, ItemSize, "?", 120);
        mark.Color = Palette.ItemLockedMark;
        // An outline is drawn as a rim around the box: filled with the frame's colour it reads as a ring.
        var contour = UiFactory.Box("Contour", frame.Transform, new Vector2(0.5f), Vector2.Zero, ItemSize + new Vector2(4), Palette.ItemUnlocked, 30);
        contour.OutlineColor = Palette.Title;
        contour.OutlineWidth = 10;
        contour.SceneObject.SetActive(false);
        var picture = UiFactory.Box("Picture", frame.Transform, new Vector2(0.5f), new Vector2(0, 2), new Vector2(180, 225), Color.White);
        picture.PreserveAspect = true;

        var item = frame.SceneObject.AddComponent<ShopItemLook>();
        item.containerImage = frame;
        item.itemImage = picture;
        item.contour = contour;
        item.thisButton = button;
        item.lockMark = mark.SceneObject;
        return button;
    }

    /// <summary>A caption over a coin and an amount: "UNLOCK" / (coin) 500.</summary>
    static void CaptionWithCoin(Button button, string caption, out Text amount)
    {
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        label.Value = caption;
        label.FontSize = 36;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(420, 50), new Vector2(0.5f, 1f));
        var coin = UiFactory.Box("Coin", button.Transform, new Vector2(0.5f, 0f), new Vector2(-58, 42), new Vector2(46, 46), Palette.Coin, 23);
        coin.OutlineColor = Palette.CoinEdge;
        coin.OutlineWidth = 5;
        amount = UiFactory.Label("Amount", button.Transform, new Vector2(0.5f, 0f), new Vector2(-22, 42), new Vector2(160, 56), "", 48,
            TextAnchor.MiddleLeft);
        amount.RectTransform.Pivot = new Vector2(0, 0.5f);
    }

    /// <summary>
    /// The preview: one figure per skin, held by the camera and fitted into the window's preview area; the shop
    /// shows it while it is open and reveals each skin it unlocks.
    /// </summary>
    public static ShopPreview BuildPreview(Camera camera, ShopWindow window)
    {
        var shop = window.Shop;
        var root = new SceneObject("ShopPreview", camera.Transform);
        var turn = new SceneObject("Turntable", root.Transform);
        for (var i = 0; i < SkinLooks.Count; i++)
        {
            var skin = new SceneObject("Preview_" + i, turn.Transform);
            skin.AddComponent<Animator>();
            RunnerFactory.SkinModel(skin, i);
            skin.SetActive(false);
        }
        var preview = root.AddComponent<ShopPreview>();
        preview.camera = camera;
        preview.area = window.PreviewArea;
        preview.turntable = turn.Transform;
        preview.revealCaption = window.RevealCaption;
        shop.rotatingItemParent = turn.Transform;
        shop.previewRoot = root;
        shop.ItemUnlocked += preview.Reveal;
        root.SetActive(false);
        return preview;
    }
}

/// <summary>A shop item that also shows a "?" while it is locked and draws its locked and unlocked frames in colour.</summary>
public sealed class ShopItemLook : ShopButton
{
    public SceneObject? lockMark;

    protected override void OnLock()
    {
        lockMark?.SetActive(true);
        if (containerImage.Exists()) containerImage!.Color = Palette.ItemLocked;
    }

    protected override void OnUnlock()
    {
        lockMark?.SetActive(false);
        if (containerImage.Exists()) containerImage!.Color = Palette.ItemUnlocked;
    }
}
