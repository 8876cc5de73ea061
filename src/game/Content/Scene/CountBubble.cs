using Kiln;
using System.Numerics;

namespace Crowdrun.Content;

/// <summary>The look of a count over a crowd: white figures on a rounded bubble of the crowd's colour.</summary>
public static class CountBubble
{
    public const float Size = 0.75f;

    public static TextLabel3D Add(SceneObject o, Color background)
    {
        var label = o.AddComponent<TextLabel3D>();
        // The label draws its own rounded bubble, always facing the camera.
        label.Size = Size;
        label.Color = Color.White;
        label.Background = background;
        label.Padding = new Vector2(0.5f, 0.12f);
        label.OutlineColor = UiFactory.Darker(background, 0.5f);
        label.OutlineWidth = 0.05f;
        return label;
    }
}
