namespace Nestling.Engine;

/// <summary>
/// Raises a UI event for each interface event on its object, for designer-bound handlers ("on drag begin
/// call OnDragBegin"). It handles every kind, so presses, drags and scrolls stop here rather than going on
/// to a parent.
/// </summary>
[TemplateComponent]
public sealed class EventTrigger : UiBehaviour,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Each event starts as an instance because the forwarding methods invoke it without a null
    /// test; keep it non-null when replacing it.
    /// </summary>
    public UiEvent<PointerEventData> PointerDown = new();
    public UiEvent<PointerEventData> PointerUp = new();
    public UiEvent<PointerEventData> PointerClick = new();
    public UiEvent<PointerEventData> PointerEnter = new();
    public UiEvent<PointerEventData> PointerExit = new();
    public UiEvent<PointerEventData> BeginDrag = new();
    public UiEvent<PointerEventData> Drag = new();
    public UiEvent<PointerEventData> EndDrag = new();
    public UiEvent<PointerEventData> Drop = new();
    public UiEvent<PointerEventData> Scroll = new();
    /// <summary>
    /// Selection events carry the base data type, so their listeners get no pointer details.
    /// </summary>
    public UiEvent<BaseEventData> Select = new();
    public UiEvent<BaseEventData> Deselect = new();

    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke(eventData);
    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke(eventData);
    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke(eventData);
    public void OnPointerEnter(PointerEventData eventData) => PointerEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => PointerExit.Invoke(eventData);
    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke(eventData);
    public void OnDrop(PointerEventData eventData) => Drop.Invoke(eventData);
    /// <summary>
    /// A trigger that has nothing to do with the wheel lets it on to the list it sits in: a slot that only
    /// answers drags must not keep its scroll list from scrolling.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Scroll.PersistentCalls.Count > 0 || Scroll.ListenerCount > 0)
        {
            Scroll.Invoke(eventData);
            return;
        }
        if (Transform.Parent is { } parent) UiEvents.ExecuteHierarchy(parent.GameObject, eventData, UiEvents.Scroll);
    }
    public void OnSelect(BaseEventData eventData) => Select.Invoke(eventData);
    public void OnDeselect(BaseEventData eventData) => Deselect.Invoke(eventData);
}
