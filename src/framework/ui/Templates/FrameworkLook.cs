using Kiln;

namespace ZelvoFramework;

/// <summary>The colours of the framework's own templates: white cards, a blue header, green and grey buttons.</summary>
internal static class FrameworkLook
{
    public static readonly Color Mask = new(0.03f, 0.04f, 0.1f, 0.6f);
    public static readonly Color Card = Color.White;
    public static readonly Color CardEdge = Color.FromBytes(226, 231, 244);
    public static readonly Color Header = Color.FromBytes(64, 128, 255);
    public static readonly Color Ink = Color.FromBytes(44, 50, 72);
    public static readonly Color Ok = Color.FromBytes(46, 204, 113);
    public static readonly Color Cancel = Color.FromBytes(160, 168, 190);
    public static readonly Color Toast = new(0.08f, 0.09f, 0.14f, 0.9f);
    public static readonly Color LoadingCard = new(0.1f, 0.11f, 0.17f, 0.92f);
    public static readonly Color LoadingDim = new(0.02f, 0.03f, 0.08f, 0.35f);
    public static readonly Color Spinner = Color.FromBytes(120, 190, 255);
}
