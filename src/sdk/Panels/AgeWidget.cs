/*
 * Shows the picture for the SDK's age rating and opens the age panel on a press. SetData runs at
 * Start and again when online data arrives, each time asking ZV.SDK for the rating instead of
 * reading the event's data. OnDestroy must undo the subscription made in Awake, or the static
 * event would keep calling a destroyed widget.
 */
using Kiln;

namespace ZelvoSDK;

/// <summary>The age-rating badge of a game screen: the rating's picture, hidden for rating 0; a press explains it.</summary>
public class AgeWidget : Component
{
    public Image? _ageImage;
    public Button? _ageBtn;

    protected override void Awake()
    {
        _ageBtn?.OnClick.AddListener(OnAgeBtnClick);
        SDKEvent.GetOnlineDataSuc += OnlineDataSuc;
    }

    protected override void OnDestroy() => SDKEvent.GetOnlineDataSuc -= OnlineDataSuc;

    protected override void Start() => SetData();

    public void OnlineDataSuc(LoginData data) => SetData();

    public void SetData()
    {
        if (IsDestroyed || _ageImage is null) return;
        var age = ZV.SDK?.GetAge() ?? 16;
        if (age == 0)
        {
            _ageImage.SceneObject.SetActive(false);
            return;
        }
        // An earlier rating of 0 may have hidden the image.
        _ageImage.SceneObject.SetActive(true);
        var sprite = ZelvoFramework.LanguageManager.Instance.GetSprite("age" + age, true);
        if (sprite is not null) _ageImage.Sprite = sprite;
        else SdkLog.Info("AgeWidget.SetData.fail: sp == null age = " + age);
    }

    public void OnAgeBtnClick() => SdkDialogs.Open(SdkPanelPaths.Age, null);
}
