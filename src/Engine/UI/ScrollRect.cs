/*
 * Moves the content's anchored position in answer to drags, wheel input and direct setters, and
 * runs the motion that follows a release. The pointer handlers place the content at once, while
 * Step, run from LateUpdate, does the glide, the spring-back, the velocity measurement and the
 * change event. UpdateBounds refreshes the view and content rectangles in the viewport's local
 * units, and CalculateOffset reads them, so the bounds must be refreshed before an offset is asked
 * for. Drag, wheel and glide all write through SetContentAnchoredPosition, which holds a locked
 * axis still; the normalized setters write the position directly.
 */
using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/>; released, it glides on
/// with a velocity that decays by <see cref="decelerationRate"/> per second, and an elastic view springs
/// back inside its bounds. Motion runs on unscaled time, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// In anchored-position units per second of unscaled time. Step measures it during a drag and
    /// spends it after the release.
    /// </summary>
    [NonCopied]
    private Vector2 _velocity;
    [NonCopied]
    private bool _dragging;
    /// <summary>
    /// Marks a wheel move since the last Step, which then springs back more softly and clears the
    /// flag.
    /// </summary>
    [NonCopied]
    private bool _scrolling;
    /// <summary>
    /// Pointer position at the press, in viewport units. With _contentStartPosition it anchors the
    /// whole drag.
    /// </summary>
    [NonCopied]
    private Vector2 _pointerStartLocal;
    [NonCopied]
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last Step that saw a change. It serves both the velocity
    /// measurement and the change check.
    /// </summary>
    [NonCopied]
    private Vector2 _prevPosition;
    [NonCopied]
    private Rect _prevContentBounds;
    [NonCopied]
    private Rect _prevViewBounds;
    /// <summary>
    /// False until the first Step has taken a snapshot, so the starting position is not reported as
    /// a change.
    /// </summary>
    [NonCopied]
    private bool _hasPrevious;
    [NonCopied]
    private Rect _viewBounds;
    /// <summary>
    /// The content's box in viewport units, widened to at least the view's size by UpdateBounds. It
    /// goes stale as soon as the content moves.
    /// </summary>
    [NonCopied]
    private Rect _contentBounds;

    /// <summary>
    /// Unrestricted gets no correction from CalculateOffset, Elastic may overshoot and is pulled
    /// back by Step, and Clamped is corrected before each drag, wheel or glide position is written.
    /// </summary>
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public RectTransform? content { get; set; }

    /// <summary>The visible area; its own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic view takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>
    /// A value set here starts a glide at the next Step if inertia is on and no drag is running;
    /// during a drag with inertia it is blended with the measured speed.
    /// </summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>True while a pointer drags the content.</summary>
    public bool isDragging => _dragging;

    public SceneEvent<Vector2> onValueChanged { get; set; } = new();

    public RectTransform rectTransform => UiObjects.RectOf(gameObject);

    public RectTransform viewRect => viewport ?? rectTransform;

    /// <summary>0 at the left/bottom end of the content, 1 at the right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Stops a running glide before any drag begins, so the content holds still under the press.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || content == null)
        {
            return;
        }

        UpdateBounds();
        // From the press, not from where the drag threshold was passed: the content stays under the finger.
        _pointerStartLocal = viewRect.ScreenToLocal(eventData.pressPosition);
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    /// <summary>
    /// Works from the start position plus the total pointer travel rather than adding up per-event
    /// moves, so errors don't accumulate and the content returns exactly when the pointer does.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || !isActiveAndEnabled || content == null)
        {
            return;
        }

        UpdateBounds();
        var pointerDelta = viewRect.ScreenToLocal(eventData.position) - _pointerStartLocal;
        var position = _contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        // The full correction puts the content back on its edge; the elastic branch then gives
        // part of the overshoot back.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, _viewBounds.width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Leaves the velocity alone, so the speed measured during the drag carries on as the glide.
    /// The flag is cleared even if the component has been disabled meanwhile.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
        {
            _dragging = false;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null)
        {
            return;
        }

        UpdateBounds();
        var delta = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1f;
        // With one axis locked, the stronger of the two wheel axes drives the free one, so a
        // sideways wheel still scrolls a vertical list.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }

        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        _scrolling = true;
        var position = content.anchoredPosition + (delta * scrollSensitivity);
        // Only Clamped is corrected here. An elastic view may be wheeled past its edge, and Step
        // brings it back.
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.anchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate() => Step(Time.UnscaledDeltaTime);

    /// <summary>
    /// Clears the motion so nothing resumes on enabling. The snapshot stays, so a position that
    /// differs afterwards is still reported by the next Step.
    /// </summary>
    internal override void OnDisableInternal()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>One frame of glide and spring-back; the frame loop runs it in LateUpdate.</summary>
    internal void Step(float deltaTime)
    {
        if (content == null)
        {
            return;
        }

        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // A zero deltaTime moves nothing, and the same test further down keeps the velocity
        // measurement from dividing by zero.
        if (!_dragging && deltaTime > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                var v = Get(_velocity, axis);
                var p = Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    var smooth = _scrolling ? elasticity * 3f : elasticity;
                    // The current velocity is handed in and updated, so a glide that runs over the
                    // edge flows into the spring without a jolt.
                    p = MathfEx.SmoothDamp(p, p + off, ref v, smooth, deltaTime);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of frame
                    // rate: at 0.135, a speed of 1000 falls to about 367 after half a second and
                    // 135 after a full one, whatever the number of frames.
                    v *= MathF.Pow(decelerationRate, deltaTime);
                    // Exponential decay alone would not reach zero, so speeds below one unit per
                    // second are cut off to end the glide.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * deltaTime;
                }
                else
                {
                    v = 0f;
                }

                Set(ref _velocity, axis, v);
                Set(ref position, axis, p);
            }

            if (movementType == MovementType.Clamped)
            {
                // The content has not been moved yet, so the stored bounds still match its current
                // position and the difference is the planned move.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }

            SetContentAnchoredPosition(position);
        }

        // Must run before the snapshot below is renewed, since it needs the earlier position. The
        // blend smooths uneven pointer input: a 0.02 s frame takes 20% of the new speed, and
        // frames of 0.1 s or longer take all of it.
        if (_dragging && inertia && deltaTime > 0f)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / deltaTime;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, deltaTime * 10f));
        }

        // Resizing the view or the content counts as a change too, because it alters the
        // normalized position.
        if (!_hasPrevious || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchoredPosition != _prevPosition)
        {
            if (_hasPrevious)
            {
                onValueChanged.Invoke(normalizedPosition);
            }

            // Read after the event, so a listener that scrolls through normalizedPosition has its
            // move included in the snapshot and does not trigger another event by it.
            _prevPosition = content.anchoredPosition;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _hasPrevious = true;
        }

        _scrolling = false;
    }

    /// <summary>
    /// Restores the current coordinate on a locked axis, then refreshes the bounds after a real
    /// move so that Step compares and reports the new state.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null)
        {
            return;
        }

        var current = content.anchoredPosition;
        if (!horizontal)
        {
            position.X = current.X;
        }

        if (!vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    private void UpdateBounds()
    {
        var view = viewRect;
        _viewBounds = view.rect;
        if (content == null)
        {
            _contentBounds = default;
            return;
        }

        // The content's corners in the viewport's own units.
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        // Taking the extremes of all four corners gives an upright box even when the content is
        // rotated.
        for (var i = 0; i < 4; i++)
        {
            var p = view.ScreenToLocal(new Vector2(corners[i].X, corners[i].Y));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        // Content smaller than the view is treated as filling it, placed by its pivot.
        var pivot = content.pivot;
        var size = new Vector2(maxX - minX, maxY - minY);
        var pos = new Vector2(minX, minY);
        var excess = new Vector2(_viewBounds.width - size.X, _viewBounds.height - size.Y);
        // Example: content 60 wide at x = 20 in a view from 0 to 100 has an excess of 40. Pivot
        // 0.5 gives a box starting at 0, which needs no correction; pivot 0 leaves it at 20, so
        // the content is drawn to the left edge; pivot 1 gives -20, so it is drawn to the right
        // edge.
        if (excess.X > 0f)
        {
            pos.X -= excess.X * pivot.X;
            size.X = _viewBounds.width;
        }

        if (excess.Y > 0f)
        {
            pos.Y -= excess.Y * pivot.Y;
            size.Y = _viewBounds.height;
        }

        _contentBounds = new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>
    /// Returns the move that would close any gap between the view's edge and the content after it
    /// shifts by delta. With the view at 0 to 100 and content at 0 to 300, a delta of 20 opens a
    /// gap on the left and yields -20. The box is at least as large as the view, so only one side
    /// per axis can show a gap; a locked axis yields 0.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
        {
            return offset;
        }

        var min = new Vector2(_contentBounds.xMin, _contentBounds.yMin);
        var max = new Vector2(_contentBounds.xMax, _contentBounds.yMax);
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.xMax - max.X;
            var minOffset = _viewBounds.xMin - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.yMax - max.Y;
            var minOffset = _viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        // Content that fits has nothing hidden to divide by, so the result is just one end or the
        // other.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        // With the view at 0 to 100 and content at -50 to 250, 50 of the 200 hidden units lie
        // before the view, giving 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverts GetNormalized: 0.25 with 200 hidden units puts the content's low edge 50 below the
    /// view's. The value is not clamped, and the axis switches are not consulted. A move of 0.01 or
    /// less is skipped and leaves the velocity running; a larger one stops it on both axes.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (content == null)
        {
            return;
        }

        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var hidden = contentSize - viewSize;
        var targetMin = viewMin - (value * hidden);
        var delta = targetMin - contentMin;
        if (MathF.Abs(delta) > 0.01f)
        {
            var p = content.anchoredPosition;
            Set(ref p, axis, Get(p, axis) + delta);
            content.anchoredPosition = p;
            _velocity = Vector2.Zero;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Turns overshoot into visible stretch that grows ever more slowly and stays below the view's
    /// size. In a view of 100, pulling 100 too far shows about 35.5; the sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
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
