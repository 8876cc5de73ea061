namespace ZelvoFramework;

public static partial class Utility
{
    /// <summary>Small helpers for UI elements.</summary>
    public static class UiTools
    {
        /// <summary>A colour from four 0–255 channels.</summary>
        public static Kiln.Color NewColor(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    }
}
