using System.Numerics;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>Gate, stair and squad labels: 3D text drawn by the UI pass over the objects.</summary>
internal static class DemoLabels
{
    public static TextLabel3D Add(Transform on, string text, Vector3 offset, float size = 1.6f, bool bubble = false)
    {
        var label = new SceneObject($"Label {text}", on).AddComponent<TextLabel3D>();
        label.Text = text;
        label.Size = size;
        label.Offset = offset;
        label.Color = Color.White;
        label.OutlineWidth = bubble ? 0 : 0.08f;
        if (bubble) label.Background = Color.FromBytes(30, 60, 140, 220);
        return label;
    }
}
