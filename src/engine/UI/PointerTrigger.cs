namespace Kiln;

/// <summary>
/// Exposes the pointer events of its element as listener lists, for elements that are not controls
/// (a backdrop that closes a dialog when clicked, a press-feedback effect). Like any drag handler it
/// keeps drags that start on it.
/// </summary>
public sealed class PointerTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IDragHandler
{
    UIEvent<PointerEventData>? down, up, click, enter, exit, beginDrag, drag, endDrag;

    public UIEvent<PointerEventData> PointerDown => UIEvent<PointerEventData>.Own(ref down, this);
    public UIEvent<PointerEventData> PointerUp => UIEvent<PointerEventData>.Own(ref up, this);
    public UIEvent<PointerEventData> PointerClick => UIEvent<PointerEventData>.Own(ref click, this);
    public UIEvent<PointerEventData> PointerEnter => UIEvent<PointerEventData>.Own(ref enter, this);
    public UIEvent<PointerEventData> PointerExit => UIEvent<PointerEventData>.Own(ref exit, this);
    public UIEvent<PointerEventData> BeginDrag => UIEvent<PointerEventData>.Own(ref beginDrag, this);
    public UIEvent<PointerEventData> Drag => UIEvent<PointerEventData>.Own(ref drag, this);
    public UIEvent<PointerEventData> EndDrag => UIEvent<PointerEventData>.Own(ref endDrag, this);

    public void OnPointerDown(PointerEventData e) => PointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => PointerUp.Invoke(e);
    public void OnPointerClick(PointerEventData e) => PointerClick.Invoke(e);
    public void OnPointerEnter(PointerEventData e) => PointerEnter.Invoke(e);
    public void OnPointerExit(PointerEventData e) => PointerExit.Invoke(e);
    public void OnBeginDrag(PointerEventData e) => BeginDrag.Invoke(e);
    public void OnDrag(PointerEventData e) => Drag.Invoke(e);
    public void OnEndDrag(PointerEventData e) => EndDrag.Invoke(e);
}
