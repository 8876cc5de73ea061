using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// Small helpers that build the interface of the game scene in canvas units, y up: 1080 × 1920 on a portrait or square
/// screen, turned to 1920 × 1080 on a landscape one, the whole reference always in view (the canvas grows along the
/// longer side). Elements are placed for portrait; those that move on a landscape screen say where with <see cref="InLandscape{T}"/>.
/// </summary>
public static class UiFactory
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static SceneObject Element(string name, Transform? parent)
    {
        var o = new SceneObject(name, parent, new RectTransform());
        return o;
    }

    /// <summary>
    /// Throws InvalidCastException on an object whose transform is not a RectTransform; those made
    /// by Element always qualify.
    /// </summary>
    public static RectTransform Rect(this SceneObject o) => (RectTransform)o.Transform;

    public static Canvas CreateCanvas(string name, int sortingOrder)
    {
        var o = Element(name, null);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        scaler.TurnWithScreen = true;
        return canvas;
    }

    /// <summary>A full-screen panel group (no picture of its own, so it never catches the pointer).</summary>
    public static PanelGroup Panel(string name, Transform parent)
    {
        var o = Element(name, parent);
        o.Rect().Stretch();
        return o.AddComponent<PanelGroup>();
    }

    public static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0)
    {
        var o = Element(name, parent);
        o.Rect().Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        // A plain box lets the pointer through to what lies behind it; Button turns this back on
        // for its own face.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value,
        float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var o = Element(name, parent);
        o.Rect().Place(anchor, position, size);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = alignment;
        // A palette colour cannot be a compile-time default argument, so null stands for the light
        // text colour.
        text.Color = color ?? Palette.TextLight;
        text.ShadowColor = Palette.TextShadow;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>A label with a dark outline, readable over the bright road.</summary>
    public static Text OutlinedLabel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value,
        float fontSize, Color color, Color outline, float outlineWidth)
    {
        var text = Label(name, parent, anchor, position, size, value, fontSize, TextAnchor.MiddleCenter, color);
        text.OutlineColor = outline;
        text.OutlineWidth = outlineWidth;
        text.ShadowColor = outline with { A = 0.5f };
        // The shadow falls below the text because y points up, and it grows with the outline: a
        // width of 5 gives an offset of -6.
        text.ShadowOffset = new Vector2(0, -outlineWidth * 1.2f);
        return text;
    }

    /// <summary>A rounded pill behind a short label (the level caption, the hint).</summary>
    public static Text Pill(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color back)
    {
        // Half the height as corner radius makes the ends semicircles: a height of 80 gives 40.
        var pill = Box(name, parent, anchor, position, size, back, size.Y / 2);
        var text = Label("Caption", pill.Transform, new Vector2(0.5f), Vector2.Zero, size, value, fontSize);
        text.RectTransform.Stretch();
        return text;
    }

    /// <summary>Where the element goes on a landscape screen; its size stays unless one is given.</summary>
    public static T InLandscape<T>(this T element, Vector2 anchor, Vector2 position, Vector2? size = null, Vector2? pivot = null, float scale = 1)
        where T : Component
    {
        var rt = (RectTransform)element.Transform;
        rt.LandscapePlacement = UiPlacement.At(anchor, position, size ?? rt.SizeDelta, pivot, scale);
        return element;
    }

    /// <summary>The pill box a <see cref="Pill"/> caption sits in.</summary>
    public static Image Pillbox(this Text caption) => caption.Transform.Parent!.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Scales the three colour channels and keeps alpha: with k at 0.62, a channel of 0.5 becomes
    /// 0.31. Nothing is clamped, so darkening needs k between 0 and 1.
    /// </summary>
    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Color color, Action onClick, float fontSize = 56)
    {
        var image = Box(name, parent, anchor, position, size, color, cornerRadius: size.Y * 0.32f);
        image.RaycastTarget = true;
        // A darker rim under the face makes the button look pressable.
        image.ShadowColor = Darker(color, 0.62f);
        image.ShadowOffset = new Vector2(0, -12);
        image.ShadowSoftness = 2;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = Label("Caption", image.Transform, new Vector2(0.5f), Vector2.Zero, size, caption, fontSize);
        label.RectTransform.Stretch();
        label.OutlineColor = Darker(color, 0.5f);
        label.OutlineWidth = 4;
        // Label has already set a text shadow; it is cleared so that only the dark outline frames
        // the caption.
        label.ShadowColor = Color.Clear;
        return button;
    }
}
