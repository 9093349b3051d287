using System.Numerics;

namespace CatCup.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>What an event handler is told. Derived data types carry the pointer's details.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem eventSystem) => currentEventSystem = eventSystem;

    public EventSystem currentEventSystem { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

/// <summary>
/// One pointer: the mouse (ids -1 left, -2 right, -3 middle, as on the phone engine) or a finger (its
/// finger id). Positions are screen pixels, origin bottom-left. The object is reused frame to frame.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    internal PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    public int pointerId { get; internal set; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public PointerButton button { get; internal set; }

    /// <summary>Clicks in a row on the same object (a double click gives 2).</summary>
    public int clickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer this frame (the hit graphic's object), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that got the pointer-enter, the innermost one hovered.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that handles the press (down or click) of this pointer.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object hit when the press started, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that handles dragging for this press.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether the press must move <see cref="EventSystem.pixelDragThreshold"/> before dragging; a potential-drag handler may turn it off.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool eligibleForClick { get; internal set; }

    /// <summary>The objects the pointer is over, innermost first.</summary>
    public IReadOnlyList<GameObject> hovered => _hovered;

    internal readonly List<GameObject> _hovered = [];

    internal bool _down;
    internal bool _present;
    internal GameObject? _lastPress;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => FormattableString.Invariant($"pointer {pointerId} at {position}");
}

/// <summary>Something that receives interface events; the event system looks for these on the hit object and its parents.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
