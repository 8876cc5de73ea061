using System.Numerics;

namespace Kiln;

/// <summary>
/// Builds UI objects with their parts in place: rectangles, canvases, images, labels and the controls.
/// Every element is centred in its parent unless placed otherwise (see <see cref="RectTransform.Place"/>
/// and <see cref="RectTransform.Stretch(float)"/>); sizes are canvas units.
/// </summary>
public static class UI
{
    /// <summary>A new UI object: <c>new SceneObject(name, parent, new RectTransform())</c>.</summary>
    public static RectTransform CreateRect(string name, Transform? parent = null)
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, parent, rt);
        rt.EnsureLayout();
        return rt;
    }

    public static RectTransform CreateRect(string name, Transform? parent, Vector2 size, Vector2 position = default)
    {
        var rt = CreateRect(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// A screen-space canvas that scales with the screen from a reference resolution (the scaler's own
    /// default when none is given; a game names its own, portrait or landscape).
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var rt = CreateRect(name);
        var scaler = rt.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        if (referenceResolution is { } reference) scaler.ReferenceResolution = reference;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        rt.EnsureLayout();
        return canvas;
    }

    public static Image CreateImage(string name, Transform parent, Color color, float cornerRadius = 0)
    {
        var image = CreateRect(name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow and a panel group (for showing and hiding it).</summary>
    public static Image CreatePanel(string name, Transform parent, Color color, float cornerRadius = 36)
    {
        var image = CreateImage(name, parent, color, cornerRadius);
        image.ShadowColor = new Color(0, 0, 0, 0.22f);
        image.ShadowOffset = new Vector2(0, -10);
        image.ShadowSoftness = 18;
        image.AddComponent<PanelGroup>();
        return image;
    }

    public static Text CreateText(string name, Transform parent, string value, float fontSize = 36, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Regular)
    {
        var text = CreateRect(name, parent).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? new Color(0.2f, 0.2f, 0.26f);
        text.Alignment = alignment;
        text.FontStyle = style;
        return text;
    }

    /// <summary>A rounded button with a centred bold caption in a child "Text".</summary>
    public static Button CreateButton(string name, Transform parent, string label, Color color, Action? onClick = null, Vector2? size = null)
    {
        var image = CreateImage(name, parent, color);
        var rt = image.RectTransform;
        rt.SizeDelta = size ?? new Vector2(360, 110);
        image.CornerRadius = rt.SizeDelta.Y * 0.5f;
        image.ShadowColor = new Color(0, 0, 0, 0.25f);
        image.ShadowOffset = new Vector2(0, -7);
        image.ShadowSoftness = 6;
        var button = image.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = CreateText("Text", rt, label, rt.SizeDelta.Y * 0.4f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        caption.RectTransform.Stretch();
        caption.ShadowColor = new Color(0, 0, 0, 0.18f);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider: a rounded track, a fill ("Fill Area/Fill") and a round handle ("Handle Slide Area/Handle").</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size, Color track, Color fill, Color handle)
    {
        var bg = CreateImage(name, parent, track, size.Y * 0.5f);
        var rt = bg.RectTransform;
        rt.SizeDelta = size;

        var fillArea = CreateRect("Fill Area", rt);
        fillArea.Stretch();
        var fillImage = CreateImage("Fill", fillArea, fill, size.Y * 0.5f);
        fillImage.RaycastTarget = false;
        fillImage.RectTransform.Stretch();

        var handleArea = CreateRect("Handle Slide Area", rt);
        handleArea.Stretch(new Vector4(size.Y * 0.5f, 0, size.Y * 0.5f, 0));
        var knob = CreateImage("Handle", handleArea, handle, size.Y * 0.8f);
        knob.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        knob.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        knob.RectTransform.SizeDelta = new Vector2(size.Y * 1.6f, size.Y * 1.6f);
        knob.ShadowColor = new Color(0, 0, 0, 0.25f);
        knob.ShadowOffset = new Vector2(0, -4);
        knob.ShadowSoftness = 6;

        var slider = bg.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fillImage.RectTransform;
        slider.HandleRect = knob.RectTransform;
        return slider;
    }

    /// <summary>A vertical scroll view: "Viewport" (clipped) holding "Content", pinned to the top and as wide as the view.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, Color background, float cornerRadius = 0)
    {
        var bg = CreateImage(name, parent, background, cornerRadius);
        var rt = bg.RectTransform;
        rt.SizeDelta = size;
        var viewport = CreateRect("Viewport", rt);
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        var content = CreateRect("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, size.Y);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = bg.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A rounded entry box with a "Text" label and a grey "Placeholder".</summary>
    public static InputField CreateInputField(string name, Transform parent, string placeholder, Vector2 size)
    {
        var bg = CreateImage(name, parent, Color.White, 18);
        bg.OutlineColor = new Color(0.8f, 0.82f, 0.87f);
        bg.OutlineWidth = 3;
        var rt = bg.RectTransform;
        rt.SizeDelta = size;
        var fontSize = size.Y * 0.42f;
        var inset = new Vector4(size.Y * 0.3f, 0, size.Y * 0.3f, 0);
        var hint = CreateText("Placeholder", rt, placeholder, fontSize, new Color(0.62f, 0.64f, 0.7f), TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(inset);
        var label = CreateText("Text", rt, "", fontSize, new Color(0.18f, 0.19f, 0.24f), TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(inset);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var field = bg.AddComponent<InputField>();
        field.TintColors = false;
        field.TextComponent = label;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>A rounded check box with a check mark ("Checkmark") that shows while on.</summary>
    public static Toggle CreateToggle(string name, Transform parent, float size, Color box, Color check)
    {
        var bg = CreateImage(name, parent, box, size * 0.25f);
        bg.RectTransform.SizeDelta = new Vector2(size);
        var mark = CreateImage("Checkmark", bg.RectTransform, check, size * 0.18f);
        mark.RectTransform.Stretch(size * 0.2f);
        mark.RaycastTarget = false;
        var toggle = bg.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = mark;
        return toggle;
    }
}
