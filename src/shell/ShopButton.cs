using Kiln;

namespace Ostrand;

/// <summary>One item of the shop's grid: its frame, its picture (hidden while locked) and the selection outline.</summary>
public class ShopButton : Component
{
    public Image? containerImage;
    public Image? itemImage;
    public Image? contour;
    public Button? thisButton;

    protected override void Awake() => thisButton ??= GetComponent<Button>();

    protected override void Start() => thisButton ??= GetComponent<Button>();

    public void Lock()
    {
        if (itemImage.Exists()) itemImage!.SceneObject.SetActive(false);
        if (Button() is { } b) b.Interactable = false;
        OnLock();
    }

    public void Unlock()
    {
        if (itemImage.Exists()) itemImage!.SceneObject.SetActive(true);
        if (Button() is { } b) b.Interactable = true;
        OnUnlock();
    }

    /// <summary>For a look that shows more than the frame and the picture.</summary>
    protected virtual void OnLock() { }
    protected virtual void OnUnlock() { }

    public bool IsLocked => Button() is { } b && !b.Interactable;

    public void Configure(Sprite? sprite)
    {
        if (itemImage.Exists()) itemImage!.Sprite = sprite;
    }

    public void SetSelected(bool state)
    {
        if (contour.Exists()) contour!.SceneObject.SetActive(state);
    }

    public void SetContainerSprite(Sprite? sprite)
    {
        if (containerImage.Exists()) containerImage!.Sprite = sprite;
    }

    Button? Button()
    {
        thisButton ??= GetComponent<Button>();
        return thisButton.Exists() ? thisButton : null;
    }
}
