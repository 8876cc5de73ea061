namespace Kiln;

/// <summary>Called when the primary button goes down over the element (or a child that does not take it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
