using System.Numerics;

namespace Kiln;

/// <summary>
/// A label at a point of the 3D world ("+25" over a gate, the squad's count bubble), drawn in the UI
/// pass at the main camera's projection of <see cref="Transform.Position"/> + <see cref="Offset"/>.
/// <see cref="Size"/> is the em height in world units, so the label shrinks with distance; it is hidden
/// behind the camera. Farther labels draw first.
/// </summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    /// <summary>Em height in world units.</summary>
    public float Size { get; set; } = 1;
    public Color Color { get; set; } = Color.White;
    public FontStyle FontStyle { get; set; } = FontStyle.Bold;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.55f);
    /// <summary>Outline thickness as a share of the em (0 = none).</summary>
    public float OutlineWidth { get; set; } = 0.06f;
    /// <summary>A rounded bubble behind the text; transparent = none.</summary>
    public Color Background { get; set; } = Color.Clear;
    /// <summary>Bubble padding as a share of the em (horizontal, vertical).</summary>
    public Vector2 Padding { get; set; } = new(0.45f, 0.15f);
    /// <summary>World offset from the object's position.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Labels whose em would be smaller than this many pixels are not drawn.</summary>
    public float MinPixelSize { get; set; } = 4;
    public float MaxPixelSize { get; set; } = 200;

    // The layout of the text as last drawn, kept while the text, style and measurer stay: a label is drawn every
    // frame and its text rarely changes.
    TextLayout? layout;
    string? layoutText;
    FontStyle layoutStyle;
    ITextMeasurer? layoutMeasurer;
    int[] codepoints = [];

    /// <summary>The text laid out on one line at em 1, and its characters; made again only when something changed.</summary>
    internal TextLayout Layout(out int[] characters)
    {
        var measurer = TextMeasurement.Current;
        if (layout is null || !ReferenceEquals(layoutText, Text) || layoutStyle != FontStyle || !ReferenceEquals(layoutMeasurer, measurer))
        {
            layoutText = Text;
            layoutStyle = FontStyle;
            layoutMeasurer = measurer;
            layout = TextLayout.Build([new TextRun(layoutText)], 1, layoutStyle, float.PositiveInfinity);
            codepoints = [.. layoutText.EnumerateRunes().Select(r => r.Value)];
        }
        characters = codepoints;
        return layout;
    }

    /// <summary>Where the label lands: window pixels and the em in pixels; false when it is not visible.</summary>
    public bool TryProject(Camera camera, out Vector2 screen, out float emPixels, out float depth)
    {
        var at = Transform.Position + Offset;
        var p = camera.WorldToScreenPoint(at);
        screen = new Vector2(p.X, p.Y);
        depth = p.Z;
        emPixels = 0;
        if (p.Z <= MathF.Max(camera.Near, 1e-3f)) return false;
        var up = camera.WorldToScreenPoint(at + camera.Transform.Up * Size);
        emPixels = Math.Min(Vector2.Distance(screen, new Vector2(up.X, up.Y)), MaxPixelSize);
        return emPixels >= MinPixelSize && Text.Length > 0;
    }

    /// <summary>The window rectangle the label covers (its bubble and outline included); false when it is not drawn.</summary>
    public bool TryGetScreenRect(Camera camera, out Rect rect)
    {
        rect = default;
        if (!TryProject(camera, out var at, out var em, out _)) return false;
        var size = DrawnSize(em);
        rect = new Rect(at.X - size.X * 0.5f, at.Y - size.Y * 0.5f, size.X, size.Y);
        return true;
    }

    /// <summary>The text's size in pixels at an em of <paramref name="em"/> pixels, with the bubble's padding or the outline.</summary>
    internal Vector2 DrawnSize(float em)
    {
        var layout = Layout(out _);
        var size = new Vector2(layout.Width, layout.Height) * em;
        if (Background.A > 0) return size + Padding * em * 2;
        return OutlineWidth > 0 && OutlineColor.A > 0 ? size + new Vector2(2 * OutlineWidth * em) : size;
    }

    protected internal override void OnEnable() => WorldLabels.Of(World).Add(this);
    protected internal override void OnDisable() => WorldLabels.Of(World).Remove(this);
}
