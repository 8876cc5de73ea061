namespace Kiln;

/// <summary>Called when a press that went down on this element is released over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
