using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>
/// A list of items in one row (or column) inside a <see cref="ScrollRect"/> that brings one item at a time
/// into focus at the centre of the view. The items are the active children of the scroll view's content, in
/// sibling order; they are laid out one <see cref="itemSize"/> plus <see cref="spacing"/> apart. A released
/// drag settles on the nearest item, or on the next one in the flick's direction when the release was faster
/// than <see cref="swipeVelocityThreshold"/>. Focus changes are reported once, when the target is chosen:
/// first the item that loses focus, then the one that gains it, then the new index.
/// </summary>
public sealed class ScrollSnap : Behaviour, IBeginDragHandler, IEndDragHandler
{
    [NonCopied]
    private int _currentIndex = -1;
    [NonCopied]
    private int _itemCount = -1;
    [NonCopied]
    private float _laidOutView = -1f;
    [NonCopied]
    private bool _settling;
    [NonCopied]
    private bool _dragging;

    /// <summary>The scroll view it steers; the one on the same object when not set.</summary>
    public ScrollRect? scrollRect { get; set; }

    /// <summary>Items side by side left to right; false stacks them top to bottom.</summary>
    public bool horizontalList { get; set; } = true;

    /// <summary>Size of one item along the list in canvas units; 0 uses the view's size (one item per screen).</summary>
    public float itemSize { get; set; }

    public float spacing { get; set; }

    /// <summary>The item focused when the list is first laid out.</summary>
    public int startingIndex { get; set; }

    /// <summary>How quickly the content closes on its target: the share of the rest covered is 1 - e^(-speed·t).</summary>
    public float snapSpeed { get; set; } = 12f;

    /// <summary>Release speed (canvas units per second) above which a flick moves on by one item.</summary>
    public float swipeVelocityThreshold { get; set; } = 400f;

    /// <summary>Places the items itself; off when the scene lays them out (then they must still be one step apart).</summary>
    public bool layoutItems { get; set; } = true;

    /// <summary>The focused item's index; -1 while the list is empty.</summary>
    public int CurrentIndex
    {
        get
        {
            EnsureLayout();
            return _currentIndex;
        }
    }

    public int ItemCount
    {
        get
        {
            EnsureLayout();
            return _itemCount;
        }
    }

    /// <summary>True while the content moves toward the focused item.</summary>
    public bool IsSettling => _settling;

    /// <summary>Raised with the new focused index.</summary>
    public SceneEvent<int> OnFocusChanged { get; set; } = new();

    /// <summary>The item that gains focus and its index.</summary>
    public SceneEvent<Transform, int> OnItemFocused { get; set; } = new();

    /// <summary>The item that loses focus and its index.</summary>
    public SceneEvent<Transform, int> OnItemUnfocused { get; set; } = new();

    private ScrollRect? Scroll => scrollRect ??= gameObject.GetComponent<ScrollRect>();

    private float Step
    {
        get
        {
            var view = Scroll?.viewRect.rect ?? default;
            var size = itemSize > 0f ? itemSize : horizontalList ? view.width : view.height;
            return size + spacing;
        }
    }

    /// <summary>The item at an index in list order, or null.</summary>
    public Transform? GetItem(int index)
    {
        var content = Scroll?.content;
        if (content == null || index < 0)
        {
            return null;
        }

        var children = content.transform._children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.activeSelf)
            {
                if (n == index)
                {
                    return children[i];
                }

                n++;
            }
        }

        return null;
    }

    /// <summary>Focuses an item (held within the list) and glides to it; with <paramref name="immediate"/> jumps.</summary>
    public void GoToScreen(int index, bool immediate = false)
    {
        EnsureLayout();
        if (_itemCount <= 0)
        {
            return;
        }

        SetFocus(Math.Clamp(index, 0, _itemCount - 1));
        if (immediate)
        {
            PlaceAt(_currentIndex);
            _settling = false;
        }
        else
        {
            _settling = true;
        }
    }

    public void NextScreen() => GoToScreen(CurrentIndex + 1);

    public void PreviousScreen() => GoToScreen(CurrentIndex - 1);

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && isActiveAndEnabled)
        {
            _dragging = true;
            _settling = false;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left)
        {
            return;
        }

        _dragging = false;
        EnsureLayout();
        var scroll = Scroll;
        if (scroll == null || _itemCount <= 0)
        {
            return;
        }

        var step = Step;
        var offset = Offset();
        var nearest = step > 0f ? Math.Clamp((int)MathF.Round(offset / step), 0, _itemCount - 1) : 0;

        // Content moving toward the start of the list shows later items.
        var speed = horizontalList ? -scroll.velocity.X : scroll.velocity.Y;
        var target = nearest;
        if (MathF.Abs(speed) > swipeVelocityThreshold && nearest == _currentIndex)
        {
            target = Math.Clamp(nearest + (speed > 0f ? 1 : -1), 0, _itemCount - 1);
        }

        scroll.StopMovement();
        SetFocus(target);
        _settling = true;
    }

    protected override void Update() => Advance(Time.UnscaledDeltaTime);

    internal override void OnDisableInternal()
    {
        _dragging = false;
        if (_settling && _currentIndex >= 0)
        {
            PlaceAt(_currentIndex);
        }

        _settling = false;
    }

    /// <summary>One frame of settling; the frame loop runs it in Update, before the scroll view's glide.</summary>
    internal void Advance(float deltaTime)
    {
        EnsureLayout();
        var scroll = Scroll;
        if (!_settling || _dragging || scroll?.content == null || _currentIndex < 0)
        {
            return;
        }

        scroll.StopMovement();
        var target = _currentIndex * Step;
        var offset = Offset();
        var rest = target - offset;
        var k = 1f - MathF.Exp(-MathF.Max(0f, snapSpeed) * deltaTime);
        var next = MathF.Abs(rest) < 0.5f ? target : offset + (rest * k);
        SetOffset(next);
        if (next == target)
        {
            _settling = false;
        }
    }

    // How far the content has moved along the list from showing item 0.
    private float Offset()
    {
        var p = Scroll!.content!.anchoredPosition;
        return horizontalList ? -p.X : p.Y;
    }

    private void SetOffset(float offset)
    {
        var content = Scroll!.content!;
        var p = content.anchoredPosition;
        if (horizontalList)
        {
            p.X = -offset;
        }
        else
        {
            p.Y = offset;
        }

        content.anchoredPosition = p;
    }

    private void PlaceAt(int index)
    {
        if (Scroll?.content != null)
        {
            SetOffset(index * Step);
        }
    }

    private void SetFocus(int index)
    {
        if (index == _currentIndex)
        {
            return;
        }

        var old = _currentIndex;
        _currentIndex = index;
        if (old >= 0 && GetItem(old) is { } oldItem)
        {
            OnItemUnfocused.Invoke(oldItem, old);
        }

        if (GetItem(index) is { } item)
        {
            OnItemFocused.Invoke(item, index);
        }

        OnFocusChanged.Invoke(index);
    }

    private void EnsureLayout()
    {
        var scroll = Scroll;
        var content = scroll?.content;
        if (content == null)
        {
            return;
        }

        var count = 0;
        var children = content.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].gameObject.activeSelf)
            {
                count++;
            }
        }

        var view = scroll!.viewRect.rect;
        var viewSize = horizontalList ? view.width : view.height;
        if (count == _itemCount && viewSize == _laidOutView)
        {
            return;
        }

        var first = _itemCount < 0 || _currentIndex < 0;
        _itemCount = count;
        _laidOutView = viewSize;
        if (layoutItems)
        {
            Layout(content, count, viewSize);
        }

        if (count == 0)
        {
            _currentIndex = -1;
            return;
        }

        if (first)
        {
            // The first item in focus is where the list starts, not a change.
            _currentIndex = Math.Clamp(startingIndex, 0, count - 1);
            PlaceAt(_currentIndex);
        }
        else if (_currentIndex >= count)
        {
            SetFocus(count - 1);
            PlaceAt(_currentIndex);
        }
        else
        {
            PlaceAt(_currentIndex);
        }
    }

    private void Layout(RectTransform content, int count, float viewSize)
    {
        var size = itemSize > 0f ? itemSize : viewSize;
        var step = size + spacing;
        var pad = (viewSize - size) / 2f;
        var length = (2f * pad) + (count * size) + (Math.Max(0, count - 1) * spacing);
        if (horizontalList)
        {
            content.anchorMin = new Vector2(0f, 0f);
            content.anchorMax = new Vector2(0f, 1f);
            content.pivot = new Vector2(0f, 0.5f);
            content.sizeDelta = new Vector2(length, 0f);
        }
        else
        {
            content.anchorMin = new Vector2(0f, 1f);
            content.anchorMax = new Vector2(1f, 1f);
            content.pivot = new Vector2(0.5f, 1f);
            content.sizeDelta = new Vector2(0f, length);
        }

        var children = content.transform._children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf)
            {
                continue;
            }

            var rt = UiObjects.RectOf(go);
            var centre = pad + (n * step) + (size / 2f);
            if (horizontalList)
            {
                rt.anchorMin = new Vector2(0f, 0.5f);
                rt.anchorMax = new Vector2(0f, 0.5f);
                rt.anchoredPosition = new Vector2(centre, 0f);
            }
            else
            {
                rt.anchorMin = new Vector2(0.5f, 1f);
                rt.anchorMax = new Vector2(0.5f, 1f);
                rt.anchoredPosition = new Vector2(0f, -centre);
            }

            rt.pivot = new Vector2(0.5f, 0.5f);
            n++;
        }
    }
}
