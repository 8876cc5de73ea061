using System.Numerics;
using Kiln;

namespace ZelvoFramework;

public static partial class Utility
{
    /// <summary>Small helpers for UI elements.</summary>
    public static class UiTools
    {
        /// <summary>The laid-out width of the element.</summary>
        public static float GetWidth(RectTransform element) => element.Size.X;

        public static float GetHeight(RectTransform element) => element.Size.Y;

        public static Vector2 GetSize(RectTransform element) => element.Size;

        /// <summary>Sets the width relative to the anchors (the size delta), keeping the height.</summary>
        public static void SetWidth(RectTransform element, float width) => element.SizeDelta = new Vector2(width, element.SizeDelta.Y);

        public static void SetHeight(RectTransform element, float height) => element.SizeDelta = new Vector2(element.SizeDelta.X, height);

        public static void SetSize(RectTransform element, Vector2 size) => element.SizeDelta = size;

        /// <summary>Sets the opacity of the element and everything under it through its panel group, added when missing.</summary>
        public static PanelGroup SetAlpha(Component element, float alpha)
        {
            var group = element.GetComponent<PanelGroup>() ?? element.AddComponent<PanelGroup>();
            group.Alpha = alpha;
            return group;
        }

        /// <summary>Gives the element a canvas of its own (added when missing) that overrides sorting with this order.</summary>
        public static Canvas SetOrder(Component element, int order)
        {
            var canvas = element.GetComponent<Canvas>() ?? element.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = order;
            return canvas;
        }

        /// <summary>True when no UI element is selected (holds the keyboard) in the current world.</summary>
        public static bool IsTouchNotOnUI()
        {
            var world = World.CurrentOrNull;
            return world is null || UiEventSystem.Of(world).Focused is null;
        }

        /// <summary>A colour from four 0–255 channels.</summary>
        public static Color NewColor(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    }
}
