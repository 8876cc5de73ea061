using System.Numerics;
using Kiln;
using ZelvoFramework;

namespace Crowdrun.Gallery;

/// <summary>
/// Opens the framework's templates one after another over the running game: toasts, the loading panel and the
/// message boxes of both orientations (each with its mask). With a screenshot path it writes one picture of
/// each and then quits.
/// </summary>
public sealed class UiGallery : Component
{
    public const float PageSeconds = 1.6f;
    /// <summary>How long into a page its picture is taken (after the show animations).</summary>
    public const float ShotSeconds = 1.1f;

    public sealed record Page(string Name, Action Open);

    public static readonly IReadOnlyList<Page> Pages =
    [
        new("toast", () => { UseOrientation(landscape: false); GI.Alert.Show(Say("已保存", "Saved!"), 1.1f); }),
        new("toast-long", () => { UseOrientation(landscape: false); GI.Alert.Show(Say("网络连接不稳定，请稍后再试", "The network is unstable, please try again later"), 1.1f); }),
        new("loading", () => { UseOrientation(landscape: false); GI.Alert.ShowLoading(PageSeconds - 0.1f, Say("加载中…", "Loading…")); }),
        new("lsalertok", () => Box(landscape: true, withCancel: false)),
        new("lsalertokcancel", () => Box(landscape: true, withCancel: true)),
        new("palertok", () => Box(landscape: false, withCancel: false)),
        new("palertokcancel", () => Box(landscape: false, withCancel: true)),
    ];

    /// <summary>Called with a file name when a page's picture is due; null: no pictures, the pages loop.</summary>
    public Action<string>? TakeScreenshot { get; set; }
    public string ScreenshotStem { get; set; } = "gallery";
    public int PageIndex { get; private set; } = -1;

    float _pageTime;
    bool _shot;

    protected override void Start() => NextPage();

    protected override void Update()
    {
        _pageTime += World.Time.UnscaledDeltaTime;
        if (!_shot && _pageTime >= ShotSeconds && TakeScreenshot is not null)
        {
            _shot = true;
            TakeScreenshot($"{ScreenshotStem}-{PageIndex + 1}-{Pages[PageIndex].Name}.png");
        }
        if (_pageTime < PageSeconds) return;
        if (TakeScreenshot is not null && PageIndex == Pages.Count - 1)
        {
            World.Quit();
            return;
        }
        NextPage();
    }

    void NextPage()
    {
        CloseAll();
        PageIndex = (PageIndex + 1) % Pages.Count;
        _pageTime = 0;
        _shot = false;
        Pages[PageIndex].Open();
    }

    static void CloseAll()
    {
        GI.Alert.HideLoading();
        foreach (var d in DialogManager.Instance.Dialogs.Values.ToArray()) d.Close(false);
    }

    /// <summary>The sample text in the language on screen.</summary>
    static string Say(string chinese, string english) =>
        GI.Language.CurLanguage == SystemLanguage.ChineseSimplified ? chinese : english;

    static void Box(bool landscape, bool withCancel)
    {
        UseOrientation(landscape);
        var message = Say("发现新版本，是否立即更新？", "A new version is ready. Update now?");
        var box = withCancel ? GI.Alert.AlertOkAndCancel(message, null, null) : GI.Alert.AlertOK(message, null);
        if (box is null) return;
        box.IsShowTitle(true);
        if (withCancel)
        {
            box.SetOKBtnTitle(GI.Language.GetText(FrameworkTemplates.OkKey));
            box.SetCancelBtnTitle(GI.Language.GetText(FrameworkTemplates.CancelKey));
        }
    }

    // The message box follows the reference resolution; the canvases fit to it again. The gallery shows both forms in
    // one window, so the reference keeps its own shape here rather than the window's.
    static void UseOrientation(bool landscape)
    {
        FrameworkConfig.TurnWithScreen = false;
        FrameworkConfig.ReferenceResolution = landscape ? new Vector2(1920, 1080) : new Vector2(1080, 1920);
        DialogManager.Instance.DialogCanvas.GetComponent<CanvasFix>()?.Fix();
        GI.Alert.AlertCanvas.GetComponent<CanvasFix>()?.Fix();
    }
}
