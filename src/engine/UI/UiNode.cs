namespace Kiln;

/// <summary>A graphic in drawing order with what its ancestors impose: opacity, input flags, a clip rectangle in window pixels.</summary>
internal readonly record struct UiNode(Graphic Graphic, float Alpha, bool Interactable, bool BlocksRaycasts, Rect? Clip, Canvas Canvas);
