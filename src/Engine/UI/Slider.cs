/*
 * Turns presses, drags and assigned numbers into a value held to a range, and shows it by moving
 * the anchors of a fill and a handle. A press or drag goes through UpdateDrag, which converts the
 * screen point to a fraction and assigns normalizedValue. That setter and those for the value and
 * the range end in Set, which clamps, stores, redraws and then notifies. UpdateVisuals does
 * nothing until the slider is attached, so enabling redraws.
 */
using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle; pressing
/// or dragging on it sets the value under the pointer. Every set value is held within the range (and
/// rounded with <see cref="wholeNumbers"/>); a change raises <see cref="onValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;

    /// <summary>
    /// Vector from the handle's centre to the point where it was grabbed; set on press and
    /// subtracted by UpdateDrag for the rest of the drag.
    /// </summary>
    [NonCopied]
    private Vector2 _handleOffset;

    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    /// <summary>Stretched from the start of the range to the value; a filled image gets its fill amount instead.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>Anchored at the value along the axis.</summary>
    public RectTransform? handleRect { get; set; }

    public Direction direction { get; set; } = Direction.LeftToRight;

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            // Runs the stored value against the new bound, so narrowing the range can move it and
            // raise the event: 0.8 becomes 0.5 when the maximum drops to 0.5.
            Set(_value, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => MathfEx.Approximately(_minValue, _maxValue) ? 0f : MathfEx.InverseLerp(_minValue, _maxValue, value);
        // Goes through the value setter, so rounding and the event apply: 0.26 of a whole-number
        // range 0 to 10 is 2.6, stored as 3.
        set => this.value = MathfEx.Lerp(_minValue, _maxValue, value);
    }

    public SceneEvent<float> onValueChanged { get; set; } = new();

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
        {
            return;
        }

        base.OnPointerDown(eventData);
        // Cleared first, or a press on the track would be shifted by an earlier handle grab.
        _handleOffset = Vector2.Zero;
        if (handleRect != null && handleRect.ContainsScreenPoint(eventData.position))
        {
            // Grabbing the handle keeps it where it was grabbed instead of jumping its centre to the pointer.
            _handleOffset = handleRect.ScreenToLocal(eventData.position) - handleRect.rect.center;
        }
        else
        {
            UpdateDrag(eventData.position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
        {
            UpdateDrag(eventData.position);
        }
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        Set(_value, notify: false);
        UpdateVisuals();
    }

    private bool MayDrag(PointerEventData eventData) => IsActive() && IsInteractable() && eventData.button == PointerButton.Left;

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateDrag(Vector2 screenPoint)
    {
        // The parent is what the anchors are relative to, so the fraction found here matches the
        // one UpdateVisuals draws.
        var area = (handleRect?.parentRect ?? fillRect?.parentRect) ?? rectTransform;
        var r = area.rect;
        var size = Vertical ? r.height : r.width;
        if (size <= 0f)
        {
            return;
        }

        var local = area.ScreenToLocal(screenPoint) - _handleOffset;
        // With r.x = -100 and a width of 200, a local X of 50 gives 150 / 200 = 0.75; RightToLeft
        // then stores 0.25.
        var along = Vertical ? (local.Y - r.y) / size : (local.X - r.x) / size;
        along = MathfEx.Clamp01(along);
        normalizedValue = Reversed ? 1f - along : along;
    }

    private float Clamp(float input)
    {
        // The bounds are ordered because Math.Clamp throws when the lower exceeds the upper. NaN
        // would pass through the clamp, so it becomes the lower bound.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        // An unchanged value still redraws, because the range may have moved around it: 5 sits at
        // 0.5 of 0 to 10 but at 0.25 of 0 to 20.
        if (_value == v && !float.IsNaN(_value))
        {
            UpdateVisuals();
            return;
        }

        // Stored and drawn before the event, so a listener that reads or sets the slider finds it
        // up to date.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        if (!IsAttached)
        {
            return;
        }

        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A filled image keeps its full rectangle. Otherwise one anchor moves: at 0.25,
            // LeftToRight ends the fill at 0.25 and RightToLeft starts it at 0.75.
            if (fillRect.gameObject.GetComponent<Image>() is { type: ImageType.Filled } filled)
            {
                filled.fillAmount = n;
            }
            else if (Reversed)
            {
                SetAxis(ref min, axis, 1f - n);
            }
            else
            {
                SetAxis(ref max, axis, n);
            }

            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }

        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            // Both anchors meet at one point on the axis, so the handle's length along it does not
            // follow the parent's size.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
