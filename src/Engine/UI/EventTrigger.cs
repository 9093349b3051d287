namespace CatCup.Engine.UI;

public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
}

/// <summary>
/// Listeners per pointer event, bound in a scene. It handles every pointer event type, so, as on the phone
/// engine, events stop at it instead of going on to handlers further up.
/// </summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>The event's listeners; they receive the pointer's data.</summary>
    public sealed class TriggerEvent : SceneEvent<BaseEventData>
    {
    }

    /// <summary>One event type and its listeners.</summary>
    public sealed class Entry : ICopyRemappable
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;

        public TriggerEvent callback = new();

        object ICopyRemappable.CopyWith(Func<object, object?> remap) => new Entry
        {
            eventID = eventID,
            callback = (TriggerEvent)((ICopyRemappable)callback).CopyWith(remap),
        };
    }

    public List<Entry> triggers { get; set; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Raise(EventTriggerType.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);

    // Every entry of the type runs, in list order.
    private void Raise(EventTriggerType type, BaseEventData data)
    {
        var list = triggers;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.eventID == type)
            {
                entry.callback?.Invoke(data);
            }
        }
    }
}
