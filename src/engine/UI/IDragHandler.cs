namespace Kiln;

/// <summary>
/// Receives drags that start on the element or a child without a drag handler of its own. A drag starts
/// once the pointer moved <see cref="UiEventSystem.DragThreshold"/> pixels from the press, unless
/// <see cref="UseDragThreshold"/> is false (sliders follow the pointer at once).
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e);
    bool UseDragThreshold => true;
}
