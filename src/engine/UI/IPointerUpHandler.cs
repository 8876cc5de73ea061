namespace Kiln;

/// <summary>Called when the press that went down on this element ends, wherever the pointer is (or when a drag elsewhere takes the press over).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
