using Crowdrun.Cli;
using Crowdrun.Content;
using Crowdrun.Window;
using Kiln;
using Ostrand;
using ZelvoFramework;
using ZelvoSDK;

namespace Crowdrun.Tests;

/// <summary>
/// Every screen of the game, the SDK's panels and the simulated advertisements laid out in a real window resized to
/// portrait, landscape and wide shapes: no two controls overlap and every one stays inside the window.
/// </summary>
[Collection("Window")]
public sealed class LayoutWindowTests
{
    /// <summary>A screen to look at: how it opens, what is checked, and how it closes again.</summary>
    sealed record Screen(string Name, Action Open, Func<IEnumerable<Transform>> Roots, Action? Close = null, int Frames = 50);

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(900, 600)]
    [InlineData(1920, 1080)]
    public void Every_screen_lays_out_inside_the_window_without_overlaps_after_a_resize(int width, int height)
    {
        using var display = VirtualDisplay.Ensure();
        using var store = PreferenceStore.InMemory();
        using var prefs = Prefs.UseOnThisThread(store);
        using var world = new World(new FixedStepClock(1.0 / 60));
        using var library = new DesktopNativeLibrary(store, new DesktopNativeLibrary.Settings { BaseUrl = "http://127.0.0.1:9/", SignInSeconds = 0.5 });
        using var bridge = NativeBridge.UseOnThisThread(library, world);
        // Day 1 of the daily gift: its card comes up on the first menu frame.
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 3, GiftDay = 1 });
        // The window opens in another shape and is resized: the layout has to follow.
        var opening = width > height ? new WindowSize(540, 960) : new WindowSize(900, 600);

        var failures = new List<string>();
        var looked = new List<string>();
        var screens = Screens(world, library);
        var index = -1;
        var due = 10;
        var frame = 0;
        Dialog? dialog = null;
        world.FrameEnded += () =>
        {
            frame++;
            if (frame == 3) Raylib_cs.Raylib.SetWindowSize(width, height);
            if (frame < due || index >= screens.Count) return;
            if (index >= 0)
            {
                var s = screens[index];
                looked.Add(s.Name);
                failures.AddRange(Check(s.Name, s.Roots(), world.Device.ScreenWidth, world.Device.ScreenHeight));
                s.Close?.Invoke();
                dialog?.Close(false);
                dialog = null;
            }
            if (++index >= screens.Count)
            {
                world.Quit();
                return;
            }
            screens[index].Open();
            due = frame + screens[index].Frames;
        };
        // The SDK's panels open one at a time; the dialog of each is closed when it has been looked at.
        foreach (var (name, path) in PanelPaths())
            screens.Add(new Screen(name, () =>
            {
                SdkPanelTemplates.EnsureRegistered(world.Resources);
                dialog = GI.DialogMgr.Create(path(), null);
            }, () => [GI.DialogMgr.DialogCanvas.Transform]));

        var code = AppWindow.Run(new AppOptions { Frames = 4000, Size = opening }, world, _ => world.Scenes.LoadNow(GameScenes.MainSceneIndex));

        Assert.Equal(0, code);
        Assert.Equal((width, height), (world.Device.ScreenWidth, world.Device.ScreenHeight));
        Assert.Equal(screens.Select(s => s.Name), looked);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static List<Screen> Screens(World world, DesktopNativeLibrary library)
    {
        UIManager M() => UIManager.instance!;
        Canvas? loadingLook = null;
        IEnumerable<Transform> Game() => [MainScene.Current!.Hud.Canvas.Transform, AdCanvas(world)];
        return
        [
            new("daily gift", () => library.Ads.ShowBanner(), Game, () =>
            {
                var gift = world.FindComponent<GiftCard>()!;
                if (gift.Offered is null) throw new InvalidOperationException("the daily gift was not up: its screen shows nothing of it");
                gift.Claim();
            }),
            new("menu with the banner", () => { }, Game),
            new("loading", () => loadingLook = LoadingSceneBuilder.BuildLook().Canvas, () => [loadingLook!.Transform, AdCanvas(world)],
                () => SceneObject.Destroy(loadingLook!.SceneObject)),
            new("daily gift", () => OfferGift(world), Game),
            new("game", () => MainScene.Current!.Hud.StartButton.Press(), Game, Frames: 20),
            new("level complete", () => CompleteWithVideo(M()), Game, Frames: 90),
            new("game over", () => M().SetGameover(), Game),
            new("settings", () => M().SetSettings(), Game),
            new("shop", () => M().SetShop(), Game, () => M().CloseShop()),
            new("paused", () => world.SetPaused(true), () => [world.FindComponent<PauseOverlay>()!.Transform], () => world.SetPaused(false), 10),
            new("interstitial", () => library.Ads.ShowInterstitial(), () => [AdCanvas(world)], () => library.Ads.Close(), 200),
            new("rewarded video", () => library.Ads.ShowReward(), () => [AdCanvas(world)], () => library.Ads.Skip(), 30),
            new("rewarded video watched", () => library.Ads.ShowReward(), () => [AdCanvas(world)], () => library.Ads.Close(), 330),
        ];
    }

    /// <summary>The gift card over the menu, as on the first start of a day.</summary>
    static void OfferGift(World world)
    {
        var gift = world.FindComponent<GiftCard>()!;
        gift.today = () => DailyGift.DayNumber(new DateTime(2027, 1, 4));
        gift.ResetDay();
    }

    /// <summary>The level-complete card with the ×3 video offered beside NEXT.</summary>
    static void CompleteWithVideo(UIManager manager)
    {
        MainScene.Current!.Hud.LevelCompleteCard.Panel.GetComponent<TripleReward>()!.available = () => true;
        manager.SetLevelComplete(3);
    }

    static IEnumerable<(string, Func<string>)> PanelPaths() =>
    [
        ("privacy consent", () => SdkPanelPaths.Privacy),
        ("privacy question", () => SdkPanelPaths.PrivacyConfirm),
        ("policy", () => SdkPanelPaths.PrivacyDetail),
        ("terms", () => SdkPanelPaths.TermsDetail),
        ("age", () => SdkPanelPaths.Age),
        ("real name", () => SdkPanelPaths.RealName),
    ];

    static Transform AdCanvas(World world) =>
        world.FindComponents<Canvas>().Single(c => c.Name == DesktopAdScreen.CanvasName).Transform;

    /// <summary>Controls that overlap each other or reach out of the window, one line each.</summary>
    static IEnumerable<string> Check(string screen, IEnumerable<Transform> roots, int width, int height)
    {
        var window = new Rect(0, 0, width, height);
        var controls = roots.SelectMany(Controls).Where(c => !Covers(c.Area, window)).ToList();
        if (controls.Count == 0) yield return $"{screen} at {width}x{height}: nothing to see";
        foreach (var name in roots.SelectMany(CutCaptions))
            yield return $"{screen} at {width}x{height}: {name} does not fit its box on one line";
        foreach (var c in controls)
            if (c.Area.X < -1 || c.Area.Y < -1 || c.Area.XMax > width + 1 || c.Area.YMax > height + 1)
                yield return $"{screen} at {width}x{height}: {c.Name} {c.Area} reaches out of the window";
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
            {
                var o = controls[i].Area.Intersect(controls[j].Area);
                if (o.Width > 2 && o.Height > 2)
                    yield return $"{screen} at {width}x{height}: {controls[i].Name} {controls[i].Area} overlaps {controls[j].Name} {controls[j].Area}";
            }
    }

    /// <summary>
    /// What a player sees as one control, in window pixels: each visible button, field or bar; each visible text outside
    /// them, by the ink its lines take (a text filling a box stands for the box, as a pill's caption does), clipped to
    /// the masks above it.
    /// </summary>
    static IEnumerable<(string Name, Rect Area)> Controls(Transform root)
    {
        foreach (var s in root.SceneObject.GetComponentsInChildren<Selectable>())
            if (Visible(s)) yield return (Path(s), s.Transform is RectTransform rt ? Clipped(rt, rt.GetScreenRect()) : default);
        // The banner strip hides what lies under it, its own caption aside.
        var strip = root.SceneObject.Name == DesktopAdScreen.CanvasName ? root.Find("Banner") : null;
        if (strip is RectTransform srt && strip.SceneObject.ActiveInHierarchy) yield return ("banner strip", srt.GetScreenRect());
        foreach (var t in root.SceneObject.GetComponentsInChildren<Text>())
        {
            if (strip is not null && t.Transform.IsChildOf(strip)) continue;
            if (!Visible(t) || string.IsNullOrWhiteSpace(t.Value) || t.Color.A < 0.05f || t.GetComponentInParent<Selectable>() is not null) continue;
            var rt = t.RectTransform;
            if (rt.Parent is RectTransform box && box.SceneObject.GetComponent<Image>() is not null && Near(box.GetScreenRect(), rt.GetScreenRect()))
            {
                yield return (Path(t), Clipped(box, box.GetScreenRect()));
                continue;
            }
            var area = Ink(t);
            if (area.Width > 0 && area.Height > 0) yield return (Path(t), area);
        }
    }

    /// <summary>Captions that fill their box (a button's or a pill's) but are wider than it, so they wrap or spill.</summary>
    static IEnumerable<string> CutCaptions(Transform root)
    {
        foreach (var t in root.SceneObject.GetComponentsInChildren<Text>())
        {
            if (!Visible(t) || string.IsNullOrWhiteSpace(t.Value) || t.BestFit || t.Value.Contains('\n')) continue;
            var rt = t.RectTransform;
            if (rt.Parent is not RectTransform box || box.SceneObject.GetComponent<Image>() is null) continue;
            var r = rt.GetScreenRect();
            if (!Near(box.GetScreenRect(), r)) continue;
            if (t.PreferredWidth * rt.LossyScale.X > r.Width + 1) yield return Path(t);
        }
    }

    static Rect Ink(Text t)
    {
        var rt = t.RectTransform;
        var r = rt.GetScreenRect();
        var k = rt.LossyScale.Y;
        var w = t.PreferredWidth * k;
        var h = t.PreferredHeight * k;
        if (t.BestFit || t.HorizontalOverflow == HorizontalWrapMode.Wrap) w = MathF.Min(w, r.Width);
        if (t.BestFit) h = MathF.Min(h, r.Height);
        var a = t.Alignment.ToString();
        var x = a.EndsWith("Left", StringComparison.Ordinal) ? r.X : a.EndsWith("Right", StringComparison.Ordinal) ? r.XMax - w : r.Center.X - w / 2;
        var y = a.StartsWith("Upper", StringComparison.Ordinal) ? r.Y : a.StartsWith("Lower", StringComparison.Ordinal) ? r.YMax - h : r.Center.Y - h / 2;
        return Clipped(rt, new Rect(x, y, w, h));
    }

    /// <summary>Only what a mask above lets through is seen (a scrolled document runs on under its viewport).</summary>
    static Rect Clipped(Transform t, Rect area)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p is RectTransform prt && p.SceneObject.GetComponent<RectMask>() is { Enabled: true }) area = area.Intersect(prt.GetScreenRect());
        return area;
    }

    static bool Visible(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || !c.Enabled) return false;
        var alpha = 1f;
        for (var p = c.Transform; p is not null; p = p.Parent)
            foreach (var g in p.SceneObject.GetComponents<PanelGroup>())
                if (g.Enabled) alpha *= g.Alpha;
        return alpha > 0.01f;
    }

    static bool Covers(Rect a, Rect window) => a.X <= window.X + 1 && a.Y <= window.Y + 1 && a.XMax >= window.XMax - 1 && a.YMax >= window.YMax - 1;

    static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.Width - b.Width) < 1 && MathF.Abs(a.Height - b.Height) < 1;

    static string Path(Component c)
    {
        var names = new List<string>();
        for (var p = c.Transform; p is not null && names.Count < 3; p = p.Parent) names.Insert(0, p.SceneObject.Name);
        return string.Join("/", names);
    }
}
