using System.Globalization;
using System.Numerics;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// What the simulated native library shows in the window: a banner strip along the bottom, and full-window
/// interstitials and rewarded videos drawn above everything else. A full-window advertisement pauses the world,
/// as a phone pauses the game under an advertisement's own screen; it reads the pointer itself while the world is
/// paused and counts the world's real time. With <see cref="AutoClose"/> (headless runs, the bot) it closes by
/// itself once its wait is over, a rewarded video as watched to the end.
/// </summary>
public sealed class DesktopAdScreen
{
    public const int SortingOrder = 30000;
    public const string CanvasName = "DesktopAdCanvas";
    public const double InterstitialCloseSeconds = 3;
    public const double RewardSeconds = 5;
    /// <summary>The banner strip's height on the 1080 × 1920 reference canvas.</summary>
    public const float BannerHeight = 84;

    public enum Kind { None, Interstitial, Reward }

    /// <summary>Closes a full-window advertisement by itself when its wait is over.</summary>
    public bool AutoClose { get; set; }
    /// <summary>The full-window advertisement showing now.</summary>
    public Kind Showing { get; private set; }
    public bool BannerShown => banner.Exists() && banner!.ActiveSelf;
    /// <summary>Whether the close control of the full-window advertisement can be used now.</summary>
    public bool CanClose => Showing != Kind.None && Remaining <= 0;
    /// <summary>Seconds left of the wait (interstitial) or of the video (reward).</summary>
    public double Remaining => Showing == Kind.None ? 0 : Math.Max(0, wait - (Now - shownAt) - 1e-6); // a frame count of seconds may fall a hair short
    /// <summary>The close control, and the skip control of a rewarded video (tests click them).</summary>
    public RectTransform? CloseButton => close;
    public RectTransform? SkipButton => skip;

    /// <summary>A rewarded video ended: true when watched to the end.</summary>
    public event Action<bool>? RewardEnded;
    public event Action? InterstitialClosed;

    World? world;
    Canvas? canvas;
    SceneObject? banner, full;
    RectTransform? close, skip, progress, card;
    Text? title, line, countdown, closeLabel;
    InputState? input;
    double shownAt, wait;
    bool pressed, pausedByAd;

    double Now => world?.Time.RealtimeSinceStartup ?? 0;

    public void ShowBanner()
    {
        if (!Ready()) return;
        banner!.SetActive(true);
    }

    public void HideBanner()
    {
        if (banner.Exists()) banner!.SetActive(false);
    }

    /// <summary>Shows an interstitial; false (nothing shown) while another full-window advertisement shows.</summary>
    public bool ShowInterstitial() => Open(Kind.Interstitial, InterstitialCloseSeconds);

    /// <summary>Starts a rewarded video; false while another full-window advertisement shows.</summary>
    public bool ShowReward() => Open(Kind.Reward, RewardSeconds);

    bool Open(Kind kind, double seconds)
    {
        if (Showing != Kind.None || !Ready()) return false;
        Showing = kind;
        shownAt = Now;
        wait = seconds;
        pressed = true; // a press that began before the advertisement opened is not a click on it
        input = new InputState();
        var reward = kind == Kind.Reward;
        title!.Value = Lan(reward ? "sdk_ad_reward_title" : "sdk_ad_interstitial_title");
        line!.Value = Lan(reward ? "sdk_ad_reward_line" : "sdk_ad_interstitial_line");
        skip!.SceneObject.SetActive(reward);
        progress!.Parent!.SceneObject.SetActive(reward);
        full!.SetActive(true);
        full.Transform.SetAsLastSibling();
        // The advertisement holds the keyboard: a form field that had it neither keeps it under the advertisement nor
        // takes the keys (Escape included) meant for it.
        UiEventSystem.Of(world!).SetFocus(null);
        Refresh();
        // Asked for even while the window is in the background, so focus coming back does not run the game under the ad.
        if (!world!.IsPauseRequested)
        {
            world.SetPaused(true);
            pausedByAd = true;
        }
        return true;
    }

    /// <summary>Closes the full-window advertisement as its close control does; false while it cannot be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        End(watched: true);
        return true;
    }

    /// <summary>Skips a rewarded video before its end (no reward).</summary>
    public bool Skip()
    {
        if (Showing != Kind.Reward) return false;
        End(watched: Remaining <= 0);
        return true;
    }

    void End(bool watched)
    {
        var kind = Showing;
        Showing = Kind.None;
        input = null;
        if (full.Exists()) full!.SetActive(false);
        if (pausedByAd && world is { IsDisposed: false })
        {
            pausedByAd = false;
            world.SetPaused(false);
        }
        if (kind == Kind.Reward) RewardEnded?.Invoke(watched);
        else InterstitialClosed?.Invoke();
    }

    // Runs after every frame, paused ones included.
    void OnFrameEnded()
    {
        if (Showing == Kind.None || world is null) return;
        if (!world.IsPauseRequested)
        {
            // Someone resumed the game while the advertisement still shows: keep the game held.
            world.SetPaused(true);
            pausedByAd = true;
        }
        Refresh();
        if (AutoClose && Remaining <= 0)
        {
            End(watched: true);
            return;
        }
        ReadPointer();
    }

    void ReadPointer()
    {
        if (input is null || world!.InputSource is not { } source) return;
        source.Poll(input);
        var down = input.GetButton(0);
        var clicked = down && !pressed;
        pressed = down;
        var escape = input.GetKey(Key.Escape);
        if (clicked && skip!.SceneObject.ActiveInHierarchy && skip.ContainsScreenPoint(input.PointerPosition)) Skip();
        else if ((clicked && close!.SceneObject.ActiveInHierarchy && close.ContainsScreenPoint(input.PointerPosition)) || escape) Close();
    }

    void Refresh()
    {
        var left = Remaining;
        var seconds = ((int)Math.Ceiling(left - 1e-9)).ToString(CultureInfo.InvariantCulture);
        var reward = Showing == Kind.Reward;
        countdown!.Value = left > 0
            ? string.Format(CultureInfo.InvariantCulture, Lan(reward ? "sdk_ad_reward_in" : "sdk_ad_close_in"), seconds)
            : reward ? Lan("sdk_ad_reward_earned") : "";
        close!.SceneObject.SetActive(left <= 0);
        closeLabel!.Value = Lan(reward ? "sdk_ad_claim" : "sdk_ad_close");
        if (reward)
        {
            var done = (float)Math.Clamp(1 - left / RewardSeconds, 0, 1);
            progress!.SizeDelta = new Vector2(done * ((RectTransform)progress.Parent!).SizeDelta.X, progress.SizeDelta.Y);
            skip!.SceneObject.SetActive(left > 0);
        }
    }

    // ---- building ------------------------------------------------------------------------------

    /// <summary>Makes the canvas in the calling thread's world (again after that world changed or dropped it).</summary>
    bool Ready()
    {
        var current = World.CurrentOrNull;
        if (current is null || current.IsDisposed) return false;
        if (ReferenceEquals(current, world) && canvas.Exists()) return true;
        if (world is not null && !world.IsDisposed) world.FrameEnded -= OnFrameEnded;
        world = current;
        Showing = Kind.None;
        pausedByAd = false;
        Build(current);
        current.FrameEnded += OnFrameEnded;
        return true;
    }

    void Build(World w)
    {
        canvas = UI.CreateCanvas(CanvasName, SortingOrder, new Vector2(1080, 1920));
        // Whole in any window: the reference turns with a landscape window, where the card lies on its side.
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.TurnWithScreen = true;
        w.KeepAcrossLoads(canvas.SceneObject);
        var root = canvas.RectTransform!;

        // A slim strip, so that the game's bottom row of buttons stays readable above it.
        var strip = UI.CreateImage("Banner", root, new Color(0.13f, 0.14f, 0.2f, 0.94f));
        strip.RectTransform.AnchorMin = Vector2.Zero;
        strip.RectTransform.AnchorMax = new Vector2(1, 0);
        strip.RectTransform.Pivot = new Vector2(0.5f, 0);
        strip.RectTransform.AnchoredPosition = Vector2.Zero;
        strip.RectTransform.SizeDelta = new Vector2(0, BannerHeight);
        var tag = UI.CreateImage("Tag", strip.RectTransform, new Color(1f, 0.78f, 0.16f), 10);
        tag.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(76, 48));
        Label("Text", tag.RectTransform, "AD", 32, new Color(0.13f, 0.14f, 0.2f)).RectTransform.Stretch();
        var bannerText = Label("Text", strip.RectTransform, Lan("sdk_ad_banner"), 32, Color.White);
        bannerText.RectTransform.Stretch(new Vector4(150, 0, 20, 0));
        bannerText.Alignment = TextAnchor.MiddleLeft;
        strip.RaycastTarget = false; // the game's own controls under the strip stay usable
        banner = strip.SceneObject;
        banner.SetActive(false);

        var back = UI.CreateImage("FullScreen", root, new Color(0.08f, 0.09f, 0.16f));
        back.RectTransform.Stretch();
        full = back.SceneObject;
        card = UI.CreateImage("Card", back.RectTransform, new Color(0.36f, 0.3f, 0.86f), 48).RectTransform;
        card.Place(new Vector2(0.5f), new Vector2(0, 60), new Vector2(900, 1200));
        card.LandscapePlacement = UiPlacement.At(new Vector2(0.5f), new Vector2(0, -60), new Vector2(1500, 800));
        title = Label("Title", card, "", 64, Color.White);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(860, 110));
        title.RectTransform.LandscapePlacement = UiPlacement.At(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1400, 110));
        var poster = UI.CreateImage("Poster", card, new Color(1f, 0.78f, 0.16f), 36);
        poster.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(760, 520));
        poster.RectTransform.LandscapePlacement = UiPlacement.At(new Vector2(0.5f), new Vector2(-360, -50), new Vector2(640, 480));
        var brand = Label("Brand", poster.RectTransform, Lan("sdk_ad_brand"), 110, new Color(0.2f, 0.16f, 0.5f));
        brand.RectTransform.Stretch(new Vector4(30, 0, 30, 0));
        // The landscape poster is narrower: the name shrinks to stay on its lines.
        brand.HorizontalOverflow = HorizontalWrapMode.Overflow;
        brand.BestFit = true;
        brand.MinSize = 40;
        line = Label("Line", card, "", 38, new Color(0.92f, 0.92f, 1f));
        line.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(840, 130));
        line.RectTransform.LandscapePlacement = UiPlacement.At(new Vector2(0.5f), new Vector2(360, 70), new Vector2(640, 130));
        var track = UI.CreateImage("Progress", card, new Color(1, 1, 1, 0.25f), 14).RectTransform;
        track.Place(new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(760, 28));
        track.LandscapePlacement = UiPlacement.At(new Vector2(0.5f), new Vector2(360, -50), new Vector2(600, 28));
        progress = UI.CreateImage("Fill", track, new Color(0.35f, 0.95f, 0.55f), 14).RectTransform;
        progress.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 28), new Vector2(0, 0.5f));
        countdown = Label("Countdown", card, "", 44, Color.White);
        countdown.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(860, 80));
        countdown.RectTransform.LandscapePlacement = UiPlacement.At(new Vector2(0.5f), new Vector2(360, -150), new Vector2(640, 80));

        var closeImage = UI.CreateImage("CloseBtn", back.RectTransform, new Color(1, 1, 1, 0.92f), 40);
        close = closeImage.RectTransform;
        // Wide enough for the longest caption on one line ("Claim reward ×").
        close.Place(new Vector2(1, 1), new Vector2(-250, -90), new Vector2(440, 100));
        closeLabel = Label("Text", close, Lan("sdk_ad_close"), 44, new Color(0.13f, 0.14f, 0.2f));
        closeLabel.RectTransform.Stretch();
        var skipImage = UI.CreateImage("SkipBtn", back.RectTransform, new Color(0, 0, 0, 0.45f), 40);
        skip = skipImage.RectTransform;
        skip.Place(new Vector2(0, 1), new Vector2(150, -90), new Vector2(240, 100));
        Label("Text", skip, Lan("sdk_ad_skip"), 40, Color.White).RectTransform.Stretch();
        full.SetActive(false);
    }

    /// <summary>A text of the SDK's tables in the language on screen.</summary>
    static string Lan(string key) => LanguageManager.Instance.GetText(key);

    static Text Label(string name, RectTransform parent, string value, float size, Color color)
    {
        var text = UI.CreateText(name, parent, value, size, color, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RaycastTarget = false;
        return text;
    }
}
