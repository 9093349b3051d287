/*
 * Turns the frame's touch or mouse state into enter, exit, press, click, drag, drop and scroll
 * calls on interface components. Tick marks all known pointers absent, processes those that have
 * input, then releases the ones still absent. ProcessTouch and ProcessMouse update a pointer's
 * position and hit object, then drive UpdateHover, Press, Drag and Release. These share state
 * through one PointerEventData per pointer, which must last from press to release. GetEventHandler
 * picks the receiving object and Execute calls its live components.
 */
using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>
/// Routes pointers to the interface once a frame, before Update, so game code can ask
/// <see cref="IsPointerOverGameObject"/> in its Update. Fingers come first: while any finger touches,
/// the mouse is not read (a backend that mirrors the mouse as a finger gets no double events).
/// Each event goes to the nearest object, from the topmost hit graphic upwards, with a handler for it.
/// A click is a press and a release over the same handler without a drag in between.
/// </summary>
public sealed class EventSystem : ITickable
{
    /// <summary>
    /// Seconds of unscaled time between two presses, measured from press to press.
    /// </summary>
    public const float DoubleClickTime = 0.3f;

    private readonly World _world;
    private readonly UiSystem _ui;
    /// <summary>
    /// Pointers being tracked. The mouse's entry stays once created; a finger's entry moves to
    /// _free after the finger is gone.
    /// </summary>
    private readonly List<PointerEventData> _pointers = [];
    /// <summary>
    /// Retired finger data for reuse. It still holds old values, which Acquire clears when handing
    /// it out again.
    /// </summary>
    private readonly List<PointerEventData> _free = [];

    internal EventSystem(World world, UiSystem ui)
    {
        _world = world;
        _ui = ui;
    }

    /// <summary>How far (pixels) a press must move before it becomes a drag.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>Off: no pointer events at all.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>True when the pointer (finger id, or -1 for the mouse) is over an interface graphic that catches pointers.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MouseLeftId)
    {
        // A pointer that is present but over no graphic has a null pointerEnter and gives false,
        // as does an unknown id.
        var data = Find(pointerId);
        return data is { _present: true, pointerEnter: not null };
    }

    /// <summary>The pointer's data this frame, or null when it is not on the screen.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        var data = Find(pointerId);
        return data is { _present: true } ? data : null;
    }

    /// <summary>The object handling <typeparamref name="T"/> nearest above (or at) <paramref name="start"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start)
        where T : class, IEventSystemHandler
    {
        // Walks up the parents and skips objects that are inactive or whose matching components
        // are disabled, so a disabled handler lets the event reach one further up. A null start
        // gives null.
        for (var t = start?.transform; t != null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }

        return null;
    }

    public void Tick(GameTime time)
    {
        // Everything starts absent; whichever pointer is processed below sets its flag again, and
        // the rest are released at the end.
        for (var i = 0; i < _pointers.Count; i++)
        {
            _pointers[i]._present = false;
        }

        // With all flags down, this cancels held presses and ends hovering at once, so handlers
        // are not left pressed or highlighted.
        if (!enabled)
        {
            ReleaseAbsentPointers();
            return;
        }

        var input = _world.Input;
        if (input.touchCount > 0)
        {
            for (var i = 0; i < input.touchCount; i++)
            {
                ProcessTouch(input.GetTouch(i), time);
            }

            // The mouse leaves while fingers touch.
            if (Find(PointerEventData.MouseLeftId) is { } mouse)
            {
                mouse._present = false;
            }
        }
        else if (input.mousePresent)
        {
            ProcessMouse(input, time);
        }

        ReleaseAbsentPointers();
    }

    private void ProcessTouch(Touch touch, GameTime time)
    {
        var data = Acquire(touch.fingerId);
        data._present = true;
        data.button = PointerButton.Left;
        // A new touch has no earlier position of its own; reused data may still hold another
        // finger's, which would give a false jump.
        data.delta = touch.phase == TouchPhase.Began ? Vector2.Zero : touch.position - data.position;
        data.position = touch.position;
        data.scrollDelta = Vector2.Zero;
        var hit = Hit(data.position);
        data.pointerCurrentRaycast = hit;

        switch (touch.phase)
        {
            case TouchPhase.Began:
                UpdateHover(data, hit);
                Press(data, hit, time);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (!data._down)
                {
                    // A finger that went down while events were off: treat it as a new press.
                    UpdateHover(data, hit);
                    Press(data, hit, time);
                }
                else
                {
                    // Hover follows the finger even during a drag, so objects passed over get
                    // enter and exit calls.
                    UpdateHover(data, hit);
                    Drag(data);
                }

                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                if (data._down)
                {
                    // Applies the last movement before the release. With a threshold of 10, a
                    // quick flick that ends 15 pixels from its press therefore still begins a
                    // drag.
                    Drag(data);
                    Release(data, hit, touch.phase == TouchPhase.Canceled);
                }

                // A lifted finger hovers over nothing, though its data stays present until the
                // next Tick.
                UpdateHover(data, null);
                break;
        }
    }

    private void ProcessMouse(InputState input, GameTime time)
    {
        var data = Acquire(PointerEventData.MouseLeftId);
        data._present = true;
        data.button = PointerButton.Left;
        var position = input.mousePosition;
        data.delta = position - data.position;
        data.position = position;
        data.scrollDelta = input.mouseScrollDelta;
        var hit = Hit(position);
        data.pointerCurrentRaycast = hit;

        // The _down check keeps a press already in progress from being started again.
        if (input.GetMouseButtonDown(0) && !data._down)
        {
            UpdateHover(data, hit);
            Press(data, hit, time);
        }

        // Runs on every mouse frame, pressed or not; after a press it returns early because the
        // target is unchanged.
        UpdateHover(data, hit);
        if (data._down)
        {
            Drag(data);
        }

        // Tests that the button is not held instead of waiting for a release edge, so a press ends
        // even if that edge was missed. A press and release within one frame both complete here.
        if (data._down && !input.GetMouseButton(0))
        {
            Release(data, hit, cancelled: false);
        }

        // Scrolling goes to what is under the mouse now, whatever object is pressed or dragged.
        if (data.scrollDelta != Vector2.Zero && GetEventHandler<IScrollHandler>(hit) is { } scroller)
        {
            Execute<IScrollHandler>(scroller, data, static (h, e) => h.OnScroll(e));
        }
    }

    private GameObject? Hit(Vector2 position) => _ui.Raycast(position)?.gameObject;

    private void Press(PointerEventData data, GameObject? hit, GameTime time)
    {
        data.Reset();
        data._down = true;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.pressPosition = data.position;

        // The nearest OnPointerDown handler becomes the pressed object. Without one, the nearest
        // click handler does, so objects that handle clicks alone can still be clicked.
        var pressed = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, e) => h.OnPointerDown(e))
                      ?? GetEventHandler<IPointerClickHandler>(hit);

        var now = time.UnscaledTime;
        // Counts quick presses on the same object: presses at 1.0, 1.2 and 1.6 seconds give 1, 2
        // and 1, since the last gap of 0.4 is too long. A press on nothing counts as 1.
        data.clickCount = pressed != null && pressed == data._lastPress && now - data.clickTime < DoubleClickTime ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data._lastPress = pressed;
        data.pointerPress = pressed;
        data.rawPointerPress = hit;

        // Set before OnInitializePotentialDrag runs, so a handler can switch it off there and have
        // the drag begin without the threshold.
        data.useDragThreshold = true;
        // Looked up separately from the press, so a child can take the press while a parent takes
        // the drag.
        data.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag != null)
        {
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e));
        }
    }

    /// <summary>
    /// Calls go out in the order up, then click or drop, then end drag. Cancelling suppresses click
    /// and drop, but up and end drag still arrive so that handlers can undo their pressed or
    /// dragging state.
    /// </summary>
    private void Release(PointerEventData data, GameObject? hit, bool cancelled)
    {
        data._down = false;
        if (data.pointerPress != null)
        {
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, e) => h.OnPointerUp(e));
        }

        // Searched anew from the object under the pointer at release; sliding off the pressed
        // object gives a different handler or null, and so no click.
        var clickHandler = GetEventHandler<IPointerClickHandler>(hit);
        if (!cancelled && data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
        {
            Execute<IPointerClickHandler>(data.pointerPress, data, static (h, e) => h.OnPointerClick(e));
        }
        else if (!cancelled && data.pointerDrag != null && data.dragging)
        {
            // The drop goes to what lies under the pointer. pointerDrag and dragging are still set
            // here, so the receiver can see what is being dropped.
            ExecuteHierarchy<IDropHandler>(hit, data, static (h, e) => h.OnDrop(e));
        }

        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        // The drag fields are cleared after OnEndDrag, so its handler still sees them.
        if (data.pointerDrag != null && data.dragging)
        {
            Execute<IEndDragHandler>(data.pointerDrag, data, static (h, e) => h.OnEndDrag(e));
        }

        data.dragging = false;
        data.pointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        // With no drag handler above the press, movement changes nothing and the press can still
        // become a click at any distance.
        if (data.pointerDrag == null)
        {
            return;
        }

        // Measures from the press position, not from the last frame, so slow movement adds up.
        // Squares are compared: with a threshold of 10, a move of (6, 8) gives 100 and just begins
        // the drag.
        if (!data.dragging && (!data.useDragThreshold || Vector2.DistanceSquared(data.pressPosition, data.position) >= pixelDragThreshold * pixelDragThreshold))
        {
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, e) => h.OnBeginDrag(e));
            data.dragging = true;
        }

        if (!data.dragging)
        {
            return;
        }

        // Once dragging, the press no longer turns into a click.
        if (data.pointerPress != data.pointerDrag && data.pointerPress != null)
        {
            // The pressed object gets its up call now, because Release will find pointerPress
            // null. A button inside a draggable parent is thus let go without a click.
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, e) => h.OnPointerUp(e));
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }

        if (data.IsPointerMoving() && data.pointerDrag != null)
        {
            Execute<IDragHandler>(data.pointerDrag, data, static (h, e) => h.OnDrag(e));
        }
    }

    /// <summary>
    /// Sends exits and enters for the changed part of the hierarchy. _hovered lists the entered
    /// objects from the innermost outwards. Moving from C to D, both children of B, exits C and
    /// enters D, while B and its parents hear nothing.
    /// </summary>
    private void UpdateHover(PointerEventData data, GameObject? target)
    {
        if (target == null || data.pointerEnter == null)
        {
            // Leaving everything uses the recorded list and not the parent chain, so objects moved
            // in the hierarchy since they were entered still get their exit.
            for (var i = 0; i < data._hovered.Count; i++)
            {
                Execute<IPointerExitHandler>(data._hovered[i], data, static (h, e) => h.OnPointerExit(e));
            }

            data._hovered.Clear();
            if (target == null)
            {
                data.pointerEnter = null;
                return;
            }
        }

        if (data.pointerEnter == target)
        {
            return;
        }

        var common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter != null)
        {
            // Goes outwards from the old target and stops before the shared ancestor; with none
            // shared, it runs to the root.
            for (var t = data.pointerEnter.transform; t != null && t.gameObject != common; t = t.parent)
            {
                Execute<IPointerExitHandler>(t.gameObject, data, static (h, e) => h.OnPointerExit(e));
                data._hovered.Remove(t.gameObject);
            }
        }

        data.pointerEnter = target;
        var insertAt = 0;
        // New objects are inserted at the front in walking order, which keeps the list innermost
        // first: [C, B] becomes [D, B].
        for (var t = target.transform; t != null && t.gameObject != common; t = t.parent)
        {
            Execute<IPointerEnterHandler>(t.gameObject, data, static (h, e) => h.OnPointerEnter(e));
            data._hovered.Insert(insertAt++, t.gameObject);
        }
    }

    /// <summary>
    /// Climbs from a until b lies under the ancestor reached, which gives the nearest shared one;
    /// null when the two are in separate trees.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        for (var ta = a.transform; ta != null; ta = ta.parent)
        {
            if (b.transform.IsChildOf(ta))
            {
                return ta.gameObject;
            }
        }

        return null;
    }

    // Pointers that vanished (a finger lifted last frame, the mouse while fingers touch) leave what they hovered.
    private void ReleaseAbsentPointers()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _pointers.Count - 1; i >= 0; i--)
        {
            var data = _pointers[i];
            if (data._present)
            {
                continue;
            }

            if (data._down)
            {
                // A vanished pointer cannot click or drop, so its press ends as cancelled and with
                // no object under it.
                Release(data, null, cancelled: true);
            }

            UpdateHover(data, null);
            // The mouse keeps its entry, so its last position and last pressed object survive an
            // absence.
            if (data.pointerId != PointerEventData.MouseLeftId)
            {
                _pointers.RemoveAt(i);
                _free.Add(data);
            }
        }
    }

    private PointerEventData? Find(int pointerId)
    {
        for (var i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].pointerId == pointerId)
            {
                return _pointers[i];
            }
        }

        return null;
    }

    /// <summary>
    /// A known pointer is returned untouched, since its press and hover state must carry over
    /// between frames. A new one takes reused or fresh data with that state cleared.
    /// </summary>
    private PointerEventData Acquire(int pointerId)
    {
        var data = Find(pointerId);
        if (data != null)
        {
            return data;
        }

        if (_free.Count > 0)
        {
            data = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            data = new PointerEventData(this);
        }

        data.pointerId = pointerId;
        data.pointerEnter = null;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data._down = false;
        data._lastPress = null;
        data.clickCount = 0;
        data._hovered.Clear();
        _pointers.Add(data);
        return data;
    }

    /// <summary>
    /// A Behaviour must be active and enabled to receive events; other components just need to
    /// exist.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static bool HasHandler<T>(GameObject go)
        where T : class
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
        {
            return false;
        }

        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every live <typeparamref name="T"/> on the object; true when there was one.</summary>
    private static bool Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target.IsDestroyed)
        {
            return false;
        }

        var components = target._components;
        var handled = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && IsLive(components[i]))
            {
                // Counts as handled even if the call then throws.
                handled = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    // The exception is logged and the loop goes on, so one failing handler does
                    // not stop the remaining components or the rest of the frame's pointer work.
                    Log.Exception(e, components[i]);
                }
            }
        }

        return handled;
    }

    /// <summary>
    /// Returns the object that was chosen, not whether its handlers succeeded; Press records it as
    /// the pressed object.
    /// </summary>
    private static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target != null)
        {
            Execute(target, data, call);
        }

        return target;
    }
}
