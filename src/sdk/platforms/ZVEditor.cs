/*
 * Answers the SDK's platform calls locally, so a game can run its advertising, sharing and invite
 * flows with no publisher library. Requests such as ShowInters and ShowReward first go to the base
 * class, then open an alert box whose buttons end the request through CompleteInters or
 * CompleteReward. If no box opens, the request ends as failed at once. Calls that need no choice,
 * such as Share or GetUserInfo, succeed at once with made-up data passed through Call. Switches
 * and ids come from ZVEditorConfig, and the one banner object is built on first show and then
 * reused.
 */
using System.Numerics;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The development platform: the base sign-in against the publisher's API server, local stand-ins for the rest.</summary>
public class ZVEditor : ZVSDKBase
{
    public const string BannerImagePath = "SDKPrefabs/BannerImage";
    public const string IntersText = "show inters ad";
    public const string IntersByFinishText = "Show Inters By Finish";
    public const string IntersByPauseText = "Show Inters By Pause";
    public const string RewardText = "show reward ad";

    /// <summary>
    /// Built by the first ShowBanner that finds a template, then only shown and hidden. Readers
    /// test it with Exists() rather than against null, because the field can still refer to an
    /// object that has been destroyed.
    /// </summary>
    protected SceneObject? _bannerGo;

    /// <summary>The placeholder banner, once shown.</summary>
    public SceneObject? BannerObject => _bannerGo.Exists() ? _bannerGo : null;

    /// <summary>
    /// The rect goes only to the base class; the placeholder takes its height from BannerStyle().
    /// </summary>
    public override void ShowBanner(Rect rect)
    {
        base.ShowBanner(rect);
        if (!_bannerGo.Exists())
        {
            var resources = World.Resources;
            // The built-in banner is registered only if nothing is stored under this path, so a
            // banner supplied there is used instead.
            if (!resources.Contains(BannerImagePath)) resources.RegisterTemplate(BannerImagePath, BuildBanner);
            var template = resources.Load<Template>(BannerImagePath);
            // Leaving here keeps _bannerGo unset, so the next ShowBanner tries to build it again.
            if (template is null) return;
            _bannerGo = template.Instantiate(AlertManager.Instance.AlertCanvas.Transform);
            // Replaces the height of 300 given in BuildBanner. With a BannerStyle 120 high, the
            // banner ends up 120 high, whichever template it came from.
            if (_bannerGo.Transform is RectTransform rt) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, BannerStyle().Height);
        }
        // Repeated on each show, so the banner also comes after siblings added to the canvas since
        // it was last visible.
        _bannerGo!.Transform.SetAsLastSibling();
        _bannerGo.SetActive(true);
    }

    public override void HideBanner()
    {
        base.HideBanner();
        // The object is only switched off, which lets the next ShowBanner reuse it.
        if (_bannerGo.Exists()) _bannerGo!.SetActive(false);
    }

    /// <summary>The banner's rectangle: the setting, else the screen's width and 300 high (fixed at first use).</summary>
    static Rect BannerStyle() => ZVEditorConfig.BannerStyle ??= new Rect(0, 0, World.Current.Device.ScreenWidth, 300);

    static SceneObject BuildBanner(Transform? parent)
    {
        var image = UI.CreateImage("BannerImage", parent!, new Color(0.93f, 0.93f, 0.95f));
        // Anchors from (0, 0) to (1, 0) stretch the image along the parent's bottom edge. A width
        // delta of 0 then means the full parent width, and the pivot on the bottom edge makes the
        // 300 of height grow upward.
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = new Vector2(1, 0);
        image.RectTransform.Pivot = new Vector2(0.5f, 0);
        image.RectTransform.AnchoredPosition = Vector2.Zero;
        image.RectTransform.SizeDelta = new Vector2(0, 300);
        // Keeps the banner from catching clicks meant for the game under it; the label needs the
        // same setting.
        image.RaycastTarget = false;
        var label = UI.CreateText("Text", image.RectTransform, "Banner", 56, new Color(0.4f, 0.4f, 0.46f));
        label.RectTransform.Stretch();
        label.RaycastTarget = false;
        return image.SceneObject;
    }

    public override void ShowInters(Action<bool>? callback, string scene)
    {
        base.ShowInters(callback, scene);
        IntersBox(IntersText);
    }

    public override void ShowIntersByFinish(int level, Action<bool>? callback, string scene)
    {
        base.ShowIntersByFinish(level, callback, scene);
        IntersBox(IntersByFinishText);
    }

    public override void ShowIntersByPause(int level, Action<bool>? callback, string scene)
    {
        base.ShowIntersByPause(level, callback, scene);
        IntersBox(IntersByPauseText);
    }

    /// <summary>
    /// Runs after the base method, which is the one handed the callback; the outcome goes back
    /// through CompleteInters. The close event is raised only after OK is pressed, and after the
    /// request has been completed.
    /// </summary>
    void IntersBox(string text)
    {
        var box = AlertManager.Instance.AlertOK(text, () =>
        {
            CompleteInters(true);
            SDKEvent.Raise(SDKEvent.IntersClose, nameof(SDKEvent.IntersClose));
        });
        // Without a box there is no button to end the request, so it fails here.
        if (box is null) CompleteInters(false);
    }

    public override void ShowReward(string scene, Action? success, Action? failure)
    {
        base.ShowReward(scene, success, failure);
        // OK stands for a video watched to the end and gives the reward, while Cancel stands for
        // one broken off.
        var box = AlertManager.Instance.AlertOkAndCancel(RewardText,
            () => CompleteReward(true, "ZVEditor.ShowReward"),
            () => CompleteReward(false, "ZVEditor.ShowReward"));
        // No box (another one is open): the video cannot be offered, so the request fails rather than waits forever.
        if (box is null) CompleteReward(false, "ZVEditor.ShowReward");
    }

    /// <summary>
    /// Skips the base method and never uses failure: success is reported at once.
    /// </summary>
    public override void GetOnLineDataSuc(Action? success, Action<string>? failure) => Call(success, "GetOnLineDataSuc");

    /// <summary>
    /// A stored 1 wins over the setting: with zv_isPrivacy at 1 the answer is false even if
    /// ZVEditorConfig.IsPrivacy is true. A missing key counts as 0 and leaves the choice to the
    /// setting.
    /// </summary>
    public override bool IsPrivacy()
    {
        if (StoragerManager.Instance.GetInt(StoragerManager.zv_isPrivacy, 0) == 1) return false;
        return ZVEditorConfig.IsPrivacy;
    }

    public override bool IsArchive() => ZVEditorConfig.IsArchive;

    public override string GetOpenId() => ZVEditorConfig.OpenId;

    public override void VibrateShort()
    {
        base.VibrateShort();
        SdkLog.Info("ZVEditor.VibrateShort");
    }

    public override void VibrateLong()
    {
        base.VibrateLong();
        SdkLog.Info("ZVEditor.VibrateLong");
    }

    public override void Share(string location, Action<bool>? callback)
    {
        base.Share(location, callback);
        Call(callback, true, "Share");
    }

    public override void Invite(Action<bool>? callback)
    {
        base.Invite(callback);
        Call(callback, true, "Invite");
    }

    public override void QueryInviteData(Action<List<InviteDataList>>? callback)
    {
        base.QueryInviteData(callback);
        var list = new List<InviteDataList>();
        // Gives five friends, ids 0 to 4 and names test0 to test4, which share one avatar.
        for (var i = 0; i < 5; i++) list.Add(new InviteDataList { id = i, nickName = "test" + i, avatar = ZVEditorConfig.AvatarUrl });
        Call(callback, list, "QueryInviteData");
    }

    public override void GetUserInfo(Action<UserInfo>? success, Action<int, string>? failure)
    {
        base.GetUserInfo(success, failure);
        Call(success, new UserInfo { nickName = "Test NickName", avatarUrl = ZVEditorConfig.AvatarUrl }, "GetUserInfo");
    }

    public override void SaveImageToAlbum(Picture image, Action? success, Action<string>? failure)
    {
        base.SaveImageToAlbum(image, success, failure);
        // The name is exact to the second, so two saves within one second share a path. The
        // invariant culture keeps the digits and calendar the same on every machine.
        var path = ZV.File.GetRootDirectory() + "/test_" + SdkClock.LocalNow.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        ZV.File.Save(path, image.EncodePng());
        Call(success, "SaveImageToAlbum");
    }
}
