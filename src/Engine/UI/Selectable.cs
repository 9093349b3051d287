/*
 * Turns pointer events and permission checks into a control state, and shows that state as a tint
 * on a graphic. The pointer handlers record whether the pointer is inside or pressed, then
 * ApplyState derives the state and either sets the tint or starts a fade. Update catches state
 * changes that arrive without an event and advances the fade through StepFade. Button adds a click
 * event, guarded by the same permission check.
 */
namespace CatCup.Engine.UI;

/// <summary>The colours a control's target graphic takes in each state (multiplied by its own colour).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    /// <summary>
    /// Scales all four channels, alpha included. A block made with a plain new has 0 here and would
    /// tint everything to transparent black, so start from defaultColorBlock.
    /// </summary>
    public float colorMultiplier;

    /// <summary>Seconds of unscaled time the tint takes to reach a new state's colour.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f),
        pressedColor = new Color(0.78431374f, 0.78431374f, 0.78431374f),
        selectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f),
        disabledColor = new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5019608f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// A control the pointer can press: it can be switched off (<see cref="interactable"/>, or by a canvas
/// group above), and tints its target graphic by state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;

    [NonCopied]
    private bool _pointerInside;
    [NonCopied]
    private bool _pointerDown;
    [NonCopied]
    private Color _fadeFrom = Color.white;
    [NonCopied]
    private Color _fadeTo = Color.white;
    [NonCopied]
    private float _fadeElapsed;
    /// <summary>
    /// Length of the running fade in seconds; 0 means none is running.
    /// </summary>
    [NonCopied]
    private float _fadeLength;
    /// <summary>
    /// The state last handled by ApplyState, compared in Update. It starts at a value that matches
    /// no member, so the first comparison cannot pass by accident.
    /// </summary>
    [NonCopied]
    private SelectionState _appliedState = (SelectionState)(-1);

    public enum Transition
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            // Drops the press, so a control switched back on does not come up pressed. The hover
            // flag stays, because the pointer may still be over it.
            if (!value)
            {
                _pointerDown = false;
            }

            // Working out the state can walk the transform chain, so a detached control waits for
            // OnEnableInternal to apply it.
            if (IsAttached)
            {
                ApplyState(instant: false);
            }
        }
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    /// <summary>
    /// Assigning a new block does not repaint by itself; the colours are read when ApplyState next
    /// runs.
    /// </summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic that shows the state; the image on the same object when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>Image of the target graphic, for callers that set its sprite.</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public RectTransform rectTransform => UiObjects.RectOf(gameObject);

    /// <summary>
    /// The order sets the priority: a blocked control shows Disabled even while pressed, and a
    /// press outranks a hover.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        for (Transform? t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            var components = go._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { enabled: true } g)
                {
                    if (!g.interactable)
                    {
                        return false;
                    }

                    if (g.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>Enabled on an active object.</summary>
    public bool IsActive() => isActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        _pointerDown = true;
        ApplyState(instant: false);
    }

    /// <summary>
    /// Doesn't ask whether the control is interactable, so a press is released even if a group
    /// blocked the control while it was held.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left)
        {
            return;
        }

        _pointerDown = false;
        ApplyState(instant: false);
    }

    /// <summary>
    /// Recorded even while the control is blocked, so the highlight appears once it is allowed
    /// again.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        ApplyState(instant: false);
    }

    /// <summary>
    /// Applies the state without a fade, so the control appears in its proper colour from the
    /// start.
    /// </summary>
    internal override void OnEnableInternal()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
        ApplyState(instant: true);
    }

    internal override void OnDisableInternal()
    {
        _pointerDown = false;
        _pointerInside = false;
        // White leaves the graphic its own colour while the control is off, and clearing the
        // length below abandons a fade in progress.
        if (targetGraphic != null)
        {
            targetGraphic.tint = Color.white;
        }

        _fadeLength = 0f;
    }

    protected override void Update()
    {
        // A canvas group above may have changed what this control allows; groups send no notice.
        if (currentSelectionState != _appliedState)
        {
            ApplyState(instant: false);
        }

        StepFade(Time.UnscaledDeltaTime);
    }

    /// <summary>Advances the tint fade; the frame loop calls it through Update.</summary>
    protected void StepFade(float unscaledDelta)
    {
        // This also keeps the division below from meeting a zero length.
        if (_fadeLength <= 0f || targetGraphic == null)
        {
            return;
        }

        _fadeElapsed += unscaledDelta;
        var t = _fadeElapsed / _fadeLength;
        // Writes the target itself at the end, so a long frame cannot overshoot. With a 0.1 s fade
        // and 0.03 s frames, the fourth step reaches 1.2 and finishes here.
        if (t >= 1f)
        {
            _fadeLength = 0f;
            targetGraphic.tint = _fadeTo;
            return;
        }

        targetGraphic.tint = Color.Lerp(_fadeFrom, _fadeTo, t);
    }

    private void ApplyState(bool instant)
    {
        var state = currentSelectionState;
        // Stored before the early return, so a control without a tint doesn't look changed to
        // Update on every frame.
        _appliedState = state;
        if (transition != Transition.ColorTint || targetGraphic == null)
        {
            return;
        }

        var c = colors;
        var target = state switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Selected => c.selectedColor,
            _ => c.normalColor,
        };
        target = new Color(target.r * c.colorMultiplier, target.g * c.colorMultiplier, target.b * c.colorMultiplier, target.a * c.colorMultiplier);
        if (instant || c.fadeDuration <= 0f)
        {
            targetGraphic.tint = target;
            _fadeLength = 0f;
            return;
        }

        // Starts from the tint on screen rather than the old state's colour, so a fade interrupted
        // halfway turns toward its new target without a jump.
        _fadeFrom = targetGraphic.tint;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeLength = c.fadeDuration;
    }
}

/// <summary>Raises <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick { get; set; } = new();

    /// <summary>
    /// Checks permission again at the click, since the control may have been blocked or disabled
    /// after the press.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }

        onClick.Invoke();
    }
}
