using System.Collections;
using System.Globalization;
using Kiln;
using ZelvoSDK;

namespace Ostrand;

/// <summary>
/// The skin shop: a grid of items, a preview of the chosen skin, a random unlock for coins after a three-second
/// roulette and free coins for a rewarded video.
/// </summary>
public class ShopManager : Component
{
    public const float SuspenseDuration = 3.0f;
    public const int RewardGrant = 100;

    public delegate void OnItemSelected(int itemIndex);
    public delegate void OnRewardedVideoPressed(int amount);

    public static event OnItemSelected? onItemSelected { add => GameWorldState.Current.onItemSelected += value; remove => GameWorldState.Current.onItemSelected -= value; }
    public static event OnRewardedVideoPressed? onRewardedVideoPressed { add => GameWorldState.Current.onRewardedVideoPressed += value; remove => GameWorldState.Current.onRewardedVideoPressed -= value; }

    public UIManager? uiManager;
    public Transform? buttonsParent;
    public Sprite?[] itemsSprites = [];
    public ShopButton[] shopButtons = [];
    public int itemPrice = 500;
    public SceneObject? backButton;
    public Button? unlockRandomButton;
    public Text? unlockRandomPriceText;
    public bool unlocking;
    public Transform? rotatingItemParent;
    /// <summary>The 3D preview's holder, shown only while the shop is open (it lives outside the shop's panel).</summary>
    public SceneObject? previewRoot;
    public Sprite? lockedSprite, unlockedSprite;
    public AudioSource? randomSound;
    public AudioSource? unlockedItemSound;
    public int rewardAmount = RewardGrant;
    public Text? rewardVideoAmountText;
    public Text? probabilityTipsText;
    public int lockIndex;
    public int unLockIndex;
    public List<int>? unlockableItems;

    /// <summary>Raised when a random unlock is asked for without the coins for it (the key shortcut; the button is off then).</summary>
    public event Action? UnlockRefused;

    /// <summary>Raised when a random unlock has given an item, after it is shown (the preview's reveal).</summary>
    public event Action<int>? ItemUnlocked;

    /// <summary>The item the roulette highlights now; −1 when none runs.</summary>
    public int candidate = -1;

    bool started;
    Routine? sequence;

    protected override void OnEnable()
    {
        previewRoot?.SetActive(true);
        // The first activation runs this before the start steps, as every later one does.
        OpenShop();
    }

    protected override void Start()
    {
        if (rewardVideoAmountText.Exists()) rewardVideoAmountText!.Value = "+" + rewardAmount.ToString(CultureInfo.InvariantCulture);
        if (unlockRandomPriceText.Exists()) unlockRandomPriceText!.Value = itemPrice.ToString(CultureInfo.InvariantCulture);
        LoadData();
        AddListeners();
        started = true;
        ShowCurrentSkin();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A)) UnlockItem();
    }

    /// <summary>Closing the shop (or the scene) in the middle of a roulette finishes the unlock that was paid for.</summary>
    protected override void OnDisable()
    {
        FinishInterruptedUnlock();
        if (previewRoot.Exists()) previewRoot!.SetActive(false);
    }

    protected override void OnDestroy() => FinishInterruptedUnlock();

    /// <summary>How many coins a random unlock still needs (0 when affordable).</summary>
    public int CoinsShort => Math.Max(0, itemPrice - UIManager.COINS);

    public int ItemCount => buttonsParent.Exists() ? buttonsParent!.ChildCount : 0;

    public void OpenShop()
    {
        if (!unlockRandomButton.Exists()) return;
        unlockRandomButton!.Interactable = UIManager.COINS >= itemPrice && !unlocking;
        unlockRandomButton.SceneObject.SetActive(!AllItemsUnlocked());
    }

    public void CloseShop()
    {
        if (uiManager.Exists()) uiManager!.CloseShop();
        else UIManager.instance?.CloseShop();
    }

    /// <summary>
    /// Starts the random unlock unless one runs. Like the button (which is disabled or hidden then), it does
    /// nothing without enough coins for the price or without a locked item: the key shortcut comes here too.
    /// </summary>
    public void UnlockItem()
    {
        if (unlocking || !started) return;
        if (LockedItems().Count == 0) return;
        if (UIManager.COINS < itemPrice)
        {
            UnlockRefused?.Invoke();
            return;
        }
        unlocking = true;
        sequence = StartRoutine(UnlockSequence());
        OpenShop();
    }

    /// <summary>The SDK facade the free-coins button asks (a test puts its own here).</summary>
    internal Func<ZVSDKManager> sdk = () => ZVSDKManager.Instance;

    public void Add100Coins() => sdk().ShowReward(() =>
    {
        UIManager.AddCoins(RewardGrant);
        OpenShop();
    }, null);

    public void RewardVideoButtonCallback() => GameWorldState.Of(World).onRewardedVideoPressed?.Invoke(rewardAmount);

    public void SelectItem(int itemIndex)
    {
        for (var i = 0; i < shopButtons.Length; i++)
            if (shopButtons[i].Exists()) shopButtons[i].SetSelected(i == itemIndex);
        ShowItem(itemIndex);
    }

    /// <summary>Reskins every living runner without the shop (tests, tools).</summary>
    public static void RaiseItemSelected(int itemIndex) => GameWorldState.Current.onItemSelected?.Invoke(itemIndex);

    // ---- internals -----------------------------------------------------------------------------

    void LoadData()
    {
        PlayerPrefsManager.SetItemUnlockedState(0, 1);
        var count = ItemCount;
        shopButtons = new ShopButton[count];
        lockIndex = unLockIndex = 0;
        if (count > itemsSprites.Length)
        {
            Log.Error("Not enough Sprites added to the itemsSprites Array, configuration Impossible");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var unlocked = IsItemUnlocked(i);
            var button = buttonsParent!.GetChild(i).GetComponent<ShopButton>();
            if (button is null) continue;
            button.Configure(itemsSprites[i]);
            button.SetSelected(i == 0);
            shopButtons[i] = button;
            if (unlocked)
            {
                button.Unlock();
                button.SetContainerSprite(unlockedSprite);
                unLockIndex++;
            }
            else
            {
                button.Lock();
                button.SetContainerSprite(lockedSprite);
                lockIndex++;
            }
        }
        if (UIManager.COINS < itemPrice && unlockRandomButton.Exists()) unlockRandomButton!.Interactable = false;
        ProbabilityTips();
    }

    void AddListeners()
    {
        if (!buttonsParent.Exists()) return;
        var buttons = buttonsParent!.SceneObject.GetComponentsInChildren<Button>(includeInactive: true);
        for (var k = 0; k < buttons.Length; k++)
        {
            var index = k;
            buttons[k].OnClick.AddListener(() => SelectItem(index));
        }
    }

    /// <summary>The grid opens on the skin the runners wear (an unlocked one), with its preview.</summary>
    void ShowCurrentSkin()
    {
        var current = Math.Clamp(Prefs.GetInt(RunnerSkinManager.LastSkinKey), 0, Math.Max(0, ItemCount - 1));
        if (!IsItemUnlocked(current)) current = 0;
        Switch(current);
        ShowPreview(current);
    }

    public void ProbabilityTips()
    {
        if (!probabilityTipsText.Exists()) return;
        probabilityTipsText!.Value = OddsLine(AllItemsUnlocked() ? 0 : lockIndex);
    }

    /// <summary>The odds line for <paramref name="locked"/> locked items (none: everything is unlocked).</summary>
    public static string OddsLine(int locked)
    {
        if (locked <= 0) return GameTexts.ShopAllUnlocked;
        var share = (float)(1.0 / locked) * 100f;
        return GameTexts.ShopOddsPrefix + share.ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }

    public bool AllItemsUnlocked()
    {
        var count = ItemCount;
        var unlocked = 0;
        for (var i = 0; i < count; i++)
            if (IsItemUnlocked(i)) unlocked++;
        return unlocked == count;
    }

    void Switch(int index)
    {
        for (var i = 0; i < shopButtons.Length; i++)
            if (shopButtons[i].Exists()) shopButtons[i].SetSelected(i == index);
    }

    void ShowItem(int itemIndex)
    {
        GameWorldState.Of(World).onItemSelected?.Invoke(itemIndex);
        ShowPreview(itemIndex);
        PlaySound(randomSound);
    }

    void ShowPreview(int itemIndex)
    {
        if (!rotatingItemParent.Exists()) return;
        for (var i = 0; i < rotatingItemParent!.ChildCount; i++)
            rotatingItemParent.GetChild(i).SceneObject.SetActive(i == itemIndex);
    }

    public bool IsItemUnlocked(int itemIndex) => PlayerPrefsManager.GetItemUnlockedState(itemIndex) == 1;

    void UnlockItem(int itemIndex) => PlayerPrefsManager.SetItemUnlockedState(itemIndex, 1);

    List<int> LockedItems()
    {
        unlockableItems ??= [];
        unlockableItems.Clear();
        for (var i = 0; i < ItemCount; i++)
            if (!IsItemUnlocked(i)) unlockableItems.Add(i);
        return unlockableItems;
    }

    IEnumerator UnlockSequence()
    {
        UIManager.AddCoins(-itemPrice);
        var items = LockedItems();
        if (items.Count == 0)
        {
            // Nothing left to buy (only reachable if the store changed under the shop): the price goes back.
            UIManager.AddCoins(itemPrice);
            EndSequence(unlocked: false);
            yield break;
        }
        var timer = 0f;
        var timeToSwitch = World.Time.DeltaTime;
        var switchTimer = 0f;
        candidate = items[0];
        Switch(candidate);
        while (timer < SuspenseDuration)
        {
            var dt = World.Time.DeltaTime;
            switchTimer += dt;
            if (switchTimer >= timeToSwitch)
            {
                timeToSwitch += dt;
                switchTimer = 0;
                candidate = items[GameRandom.Range(0, items.Count)];
                Switch(candidate);
                PlaySound(randomSound);
            }
            timer += dt;
            yield return null;
        }
        Finish(candidate);
        EndSequence(unlocked: true);
        yield return null;
    }

    void Finish(int item)
    {
        Switch(item);
        if (item >= 0 && item < shopButtons.Length && shopButtons[item].Exists())
        {
            shopButtons[item].Unlock();
            shopButtons[item].SetContainerSprite(unlockedSprite);
        }
        UnlockItem(item);
        ShowItem(item);
        PlaySound(unlockedItemSound);
        ItemUnlocked?.Invoke(item);
    }

    void EndSequence(bool unlocked)
    {
        unlocking = false;
        candidate = -1;
        if (unlocked)
        {
            lockIndex--;
            unLockIndex++;
        }
        ProbabilityTips();
        OpenShop();
    }

    void FinishInterruptedUnlock()
    {
        if (!unlocking) return;
        StopRoutine(sequence);
        sequence = null;
        // Paid at the start: the item the roulette stood on is the one bought.
        var item = candidate >= 0 ? candidate : LockedItems().FirstOrDefault(-1);
        if (item >= 0)
        {
            Finish(item);
            EndSequence(unlocked: true);
        }
        else EndSequence(unlocked: false);
    }

    void PlaySound(AudioSource? source)
    {
        if (source.Exists() && source!.IsActiveAndEnabled && SoundsButton.IsSoundOn()) source.Play();
    }
}
