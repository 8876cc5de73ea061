/*
 * Builds the framework's UI templates in code and offers them to a resource store.
 * EnsureRegistered hands the store a builder delegate per path, not a finished object, and each
 * builder returns the root of the tree it makes under the parent it is given. Every builder adds
 * its behaviour component (UIMask, Alert, AlertLoading, AlertOK) last, after the children and
 * sibling components exist. No state is kept between builds apart from constants.
 */
using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The framework's own templates: the dialog mask, the toast, the loading panel and the two message boxes.
/// Registered into a world's resources when the dialog or alert manager starts, unless the application
/// registered its own under the same path first.
/// </summary>
public static class FrameworkTemplates
{
    public const string LoadingPanelPath = "Prefabs/CW_LoadingPanel";

    /// <summary>Text keys of the framework templates (in the SDK's language table).</summary>
    public const string TitleKey = "FM_Tips", OkKey = "FM_OK", CancelKey = "FM_Cancel";

    /// <summary>
    /// Holds the same paths that EnsureRegistered registers; a new template has to be entered in
    /// both places.
    /// </summary>
    public static readonly IReadOnlyList<string> Paths =
        [DialogManager.MaskPath, AlertManager.AlertPath, LoadingPanelPath, AlertManager.LandscapeAlertOKPath, AlertManager.PortraitAlertOKPath];

    /// <summary>Registers every framework template that <paramref name="resources"/> does not hold yet.</summary>
    public static void EnsureRegistered(ResourceStore resources)
    {
        Add(resources, DialogManager.MaskPath, BuildMask);
        Add(resources, AlertManager.AlertPath, BuildToast);
        Add(resources, LoadingPanelPath, BuildLoading);
        Add(resources, AlertManager.LandscapeAlertOKPath, p => BuildMessageBox("CW_LSAlertOK", p, landscape: true));
        Add(resources, AlertManager.PortraitAlertOKPath, p => BuildMessageBox("CW_PAlertOK", p, landscape: false));
    }

    /// <summary>
    /// A path already in the store is left alone, so calling EnsureRegistered again on the same
    /// store changes nothing.
    /// </summary>
    static void Add(ResourceStore resources, string path, Func<Transform?, SceneObject> build)
    {
        if (!resources.Contains(path)) resources.RegisterTemplate(path, build);
    }

    static readonly Vector2 Centre = new(0.5f);

    static SceneObject BuildMask(Transform? parent)
    {
        var image = UI.CreateImage("CW_UIMask", parent!, FrameworkLook.Mask);
        image.RectTransform.Stretch(-8);
        image.AddComponent<UIMask>();
        return image.SceneObject;
    }

    /// <summary>
    /// The root carries the fade and the scale, so background and text move as one. The root is
    /// only 100 by 100; the visible width comes from AlertBg.
    /// </summary>
    static SceneObject BuildToast(Transform? parent)
    {
        var root = UI.CreateRect("CW_Alert", parent);
        root.Place(Centre, new Vector2(0, -80), new Vector2(100, 100));
        var bg = UI.CreateImage("AlertBg", root, FrameworkLook.Toast, 40);
        bg.RectTransform.Place(Centre, Vector2.Zero, new Vector2(Alert.MinWidth, 110));
        bg.ShadowColor = new Color(0, 0, 0, 0.25f);
        bg.ShadowOffset = new Vector2(0, -6);
        bg.ShadowSoftness = 14;
        bg.RaycastTarget = false;
        var text = UI.CreateText("MessgaeText", bg.RectTransform, "", 44, Color.White);
        text.RectTransform.Stretch(new Vector4(28, 0, 28, 0));
        text.LineSpacing = 1.1f;

        // Both animation states fetch this group without a null check, so it has to be on the root
        // before Play is called. With BlocksRaycasts off, the toast does not stop pointer input to
        // what lies beneath.
        var group = root.SceneObject.AddComponent<PanelGroup>();
        group.BlocksRaycasts = false;
        var animator = root.SceneObject.AddComponent<UIAnimator>();
        // As k goes from 0 to 1 the toast fades in and its scale runs from 0.85 to 1; OutBack
        // rises above 1 on the way, so the toast briefly grows past full size before settling.
        animator.AddState("AlertAnimationIn", 0.25f, (a, k) =>
        {
            a.GetComponent<PanelGroup>()!.Alpha = k;
            a.Transform.LocalScale = new Vector3(0.85f + 0.15f * Easing.Evaluate(Ease.OutBack, k));
        });
        // Only the alpha changes here; the scale stays where the entry state left it.
        animator.AddState(Alert.OutState, 0.2f, (a, k) => a.GetComponent<PanelGroup>()!.Alpha = 1 - k);
        animator.DefaultState = "AlertAnimationIn";
        animator.Play("AlertAnimationIn");
        root.SceneObject.AddComponent<Alert>();
        return root.SceneObject;
    }

    static SceneObject BuildLoading(Transform? parent)
    {
        var dim = UI.CreateImage("CW_LoadingPanel", parent!, FrameworkLook.LoadingDim);
        dim.RectTransform.Stretch(-8);
        var card = UI.CreateImage("Card", dim.RectTransform, FrameworkLook.LoadingCard, 44);
        // Spinner and text share this card's centre: the spinner covers -30 to 110 vertically and
        // the text -130 to -60, so they do not overlap and both stay within the card's ±160.
        card.RectTransform.Place(Centre, new Vector2(0, 0), new Vector2(420, 320));
        card.ShadowColor = new Color(0, 0, 0, 0.3f);
        card.ShadowOffset = new Vector2(0, -10);
        card.ShadowSoftness = 20;
        var spinner = UI.CreateRect("Spinner", card.RectTransform);
        spinner.Place(Centre, new Vector2(0, 40), new Vector2(140, 140));
        const int dots = 10;
        for (var i = 0; i < dots; i++)
        {
            // Ten dots stand 36 degrees apart on a circle of radius 52. Dividing by dots - 1 makes
            // the last dot reach the full values: dot 0 has size 14 and alpha 0.25, dot 9 has size
            // 28 and alpha 1. A corner radius of half the size makes each one round.
            var angle = i * MathF.Tau / dots;
            var size = 14 + 14f * i / (dots - 1);
            var dot = UI.CreateImage("Dot" + i, spinner, FrameworkLook.Spinner with { A = 0.25f + 0.75f * i / (dots - 1) }, size * 0.5f);
            dot.RaycastTarget = false;
            dot.RectTransform.Place(Centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 52, new Vector2(size));
        }
        var spin = spinner.SceneObject.AddComponent<RotationFloat>();
        spin.rotationAngle = new Vector3(0, 0, -60);
        spin.rotationSpeed = 5;
        var text = UI.CreateText("LoadingText", dim.RectTransform, "", 36, Color.White);
        text.RectTransform.Place(Centre, new Vector2(0, -95), new Vector2(380, 70));
        text.BestFit = true;
        text.MinSize = 22;
        dim.AddComponent<AlertLoading>();
        return dim.SceneObject;
    }

    /// <summary>
    /// Both orientations use the same child names and components and differ only in measurements,
    /// so AlertOK meets the same tree either way.
    /// </summary>
    static SceneObject BuildMessageBox(string name, Transform? parent, bool landscape)
    {
        var size = landscape ? new Vector2(1120, 660) : new Vector2(900, 860);
        var card = FrameworkLook.CreateCard(name, parent!, size);

        var title = UI.CreateImage("TitleBg", card.RectTransform, FrameworkLook.Header, 48);
        // Anchored and pivoted at the top centre, the header hangs from the card's upper edge. Its
        // width and its corner radius of 48 match the card's, so change them together.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(size.X, 130), new Vector2(0.5f, 1));
        var titleText = UI.CreateText("TitleText", title.RectTransform, "", 56, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        titleText.RectTransform.Stretch();
        titleText.ShadowColor = new Color(0, 0, 0, 0.18f);
        // Captions are filled when the box is built, not by a language component: the caller's own title or button
        // captions, set right after opening, must not be overwritten when such a component starts a frame later.
        titleText.Value = LanguageManager.Instance.GetText(TitleKey);

        var messageArea = landscape ? new Vector2(size.X - 140, 280) : new Vector2(size.X - 120, 330);
        var message = UI.CreateText("MessageText", card.RectTransform, "", 48, FrameworkLook.Ink, TextAnchor.MiddleCenter);
        message.RectTransform.Place(Centre, new Vector2(0, landscape ? 40 : 90), messageArea);
        message.LineSpacing = 1.15f;
        message.BestFit = true;
        message.MinSize = 26;

        var bottom = new Vector2(0.5f, 0);
        // OkBtn overlaps both OkBtn1 and CancelBtn, so the single button and the pair are
        // alternatives for the same space. In landscape it spans -230 to 230, the pair -450 to -30
        // and 30 to 450.
        var ok = Button("OkBtn", card.RectTransform, FrameworkLook.Ok, OkKey, bottom, new Vector2(0, landscape ? 110 : 170), new Vector2(landscape ? 460 : 640, landscape ? 130 : 124));
        if (landscape)
        {
            Button("OkBtn1", card.RectTransform, FrameworkLook.Ok, OkKey, bottom, new Vector2(240, 110), new Vector2(420, 130));
            Button("CancelBtn", card.RectTransform, FrameworkLook.Cancel, CancelKey, bottom, new Vector2(-240, 110), new Vector2(420, 130));
        }
        else
        {
            // Portrait stacks the pair: CancelBtn covers heights 100 to 224 and OkBtn1 250 to 374,
            // leaving a gap of 26.
            Button("OkBtn1", card.RectTransform, FrameworkLook.Ok, OkKey, bottom, new Vector2(0, 250), new Vector2(640, 124));
            Button("CancelBtn", card.RectTransform, FrameworkLook.Cancel, CancelKey, bottom, new Vector2(0, 100), new Vector2(640, 124));
        }
        _ = ok;
        card.AddComponent<DialogFix>();
        card.AddComponent<DialogShowHideScaleAnim>();
        // Reads the two components above from this same object: it waits while the scale animation
        // plays and never exceeds DialogFix's scale. For the landscape box in a 1000 by 1000
        // window with parent scale 1, the limit is 1000 * 0.96 / 1120, about 0.857.
        card.AddComponent<FitInCanvas>();
        card.AddComponent<AlertOK>();
        return card.SceneObject;
    }

    /// <summary>
    /// The pivot is the bottom centre, so position gives the middle of the button's lower edge,
    /// measured from the anchor.
    /// </summary>
    static Button Button(string name, RectTransform parent, Color color, string key, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = UI.CreateButton(name, parent, "", color, null, size);
        ((RectTransform)button.Transform).Place(anchor, position, size, new Vector2(0.5f, 0));
        // Relies on CreateButton making the label its first child. The text is read once and no
        // LanguageText is attached, so a later language change does not refresh the caption.
        button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value = LanguageManager.Instance.GetText(key);
        return button;
    }
}
