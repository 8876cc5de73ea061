using System.Collections;
using System.Globalization;
using Kiln;
using ZelvoSDK;

namespace Ostrand;

/// <summary>
/// The loading scene's one component: starts the SDK, shows the publication licence line and the bar, asks for
/// the banner, loads "Main" in the background and switches to it once the bar was shown full.
/// </summary>
public class Loading : Component
{
    public const string MainSceneName = "Main";
    /// <summary>Share of the load progress added to the bar each frame.</summary>
    public const float FillPerProgress = 0.01f;
    public const float Threshold = 0.9f;
    public const float HoldSeconds = 0.2f;

    public Image? loadingImage;
    public Text? loadingText;
    public Text? messageText;

    /// <summary>The background load of "Main" (progress up to 0.9 while the switch is held back).</summary>
    public SceneLoadOperation? asyncLoad;

    protected override void Awake()
    {
        SDKConfig.AddEditorComponent = false;
        ZVSDKManager.Instance.Init();
    }

    protected override void Start()
    {
        var config = ZV.SDK?.GetGameConfig();
        if (config is not null && messageText is not null && config.isbn is not null) messageText.Value = config.isbn;
        ZVSDKManager.Instance.ShowBanner(new Rect(0, 0, 0, 0));
        StartRoutine(LoadRoutine());
    }

    /// <summary>The percentage text of a fill between 0 and 1: the whole number, then " %".</summary>
    public static string Percent(double fill) =>
        ((int)Math.Floor(fill * 100 + 1e-6)).ToString(CultureInfo.InvariantCulture) + " %";

    IEnumerator LoadRoutine()
    {
        asyncLoad = World.Scenes.LoadAsync(MainSceneName);
        asyncLoad.AllowSceneActivation = false;
        double fill = 0;
        while (true)
        {
            fill = Math.Min(1.0, fill + asyncLoad.Progress * FillPerProgress);
            Show(fill, Percent(fill));
            if (fill >= Threshold - 1e-6)
            {
                Show(fill, "90 %");
                yield return Wait.Seconds(HoldSeconds);
                Show(1, "100% ");
                asyncLoad.AllowSceneActivation = true;
                // Full and switching: the bar stays at 100 % until the switch discards this scene.
                yield break;
            }
            yield return null;
        }
    }

    void Show(double fill, string text)
    {
        if (loadingImage is not null) loadingImage.FillAmount = (float)fill;
        if (loadingText is not null) loadingText.Value = text;
    }
}
