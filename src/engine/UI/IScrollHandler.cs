namespace Kiln;

/// <summary>Called for the mouse wheel over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
