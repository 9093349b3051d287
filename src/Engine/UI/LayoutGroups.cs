using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>Insets in canvas units.</summary>
public struct RectOffset
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float horizontal => left + right;

    public readonly float vertical => top + bottom;
}

/// <summary>Per-child settings for layout groups and size fitters; a size below 0 means "use the child's own size".</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Left where it is: groups skip the object.</summary>
    public bool ignoreLayout { get; set; }

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;
}

/// <summary>
/// Places the active children of its object one after another. Children keep their own size unless the
/// group controls that axis, in which case they get their preferred size (a <see cref="LayoutElement"/>'s,
/// else their current one), stretched to fill the group when <c>childForceExpand</c> is on.
/// The layout is applied when the interface is laid out for the event system and the draw list.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding { get; set; }

    public float spacing { get; set; }

    /// <summary>Where the row sits inside the group when it does not fill it.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool childControlWidth { get; set; }

    public bool childControlHeight { get; set; }

    public bool childForceExpandWidth { get; set; }

    public bool childForceExpandHeight { get; set; }

    /// <summary>Lays out along x (true) or y.</summary>
    internal abstract bool IsHorizontal { get; }

    public RectTransform rectTransform => UiObjects.RectOf(gameObject);

    /// <summary>Padding plus the children's sizes and the spacing between them, along each axis.</summary>
    public Vector2 preferredSize
    {
        get
        {
            var along = 0f;
            var across = 0f;
            var count = 0;
            foreach (var child in rectTransform.transform._children)
            {
                if (!TryChild(child, out _, out var size))
                {
                    continue;
                }

                along += IsHorizontal ? size.X : size.Y;
                across = MathF.Max(across, IsHorizontal ? size.Y : size.X);
                count++;
            }

            along += Math.Max(0, count - 1) * spacing;
            return IsHorizontal
                ? new Vector2(along + padding.horizontal, across + padding.vertical)
                : new Vector2(across + padding.horizontal, along + padding.vertical);
        }
    }

    internal override void OnEnableInternal() => World.UI.RegisterLayout(this);

    internal override void OnDisableInternal() => World.UI.UnregisterLayout(this);

    /// <summary>Places the children now.</summary>
    public void SetLayout()
    {
        var rt = rectTransform;
        var r = rt.rect;
        var horizontal = IsHorizontal;
        var inner = new Vector2(r.width - padding.horizontal, r.height - padding.vertical);
        var preferred = preferredSize;
        var used = horizontal ? preferred.X - padding.horizontal : preferred.Y - padding.vertical;
        var free = (horizontal ? inner.X : inner.Y) - used;

        var count = 0;
        foreach (var child in rt.transform._children)
        {
            if (TryChild(child, out _, out _))
            {
                count++;
            }
        }

        var expandAlong = horizontal ? childForceExpandWidth && childControlWidth : childForceExpandHeight && childControlHeight;
        var extraEach = expandAlong && count > 0 && free > 0f ? free / count : 0f;
        var (alignX, alignY) = Alignment(childAlignment);

        // Start of the run along the axis, measured from the group's left or top edge.
        var cursor = horizontal ? padding.left : padding.top;
        if (!expandAlong && free > 0f)
        {
            cursor += free * (horizontal ? alignX : 1f - alignY);
        }

        foreach (var child in rt.transform._children)
        {
            if (!TryChild(child, out var crt, out var size))
            {
                continue;
            }

            if (horizontal)
            {
                var w = size.X + extraEach;
                var h = childControlHeight && childForceExpandHeight ? inner.Y : size.Y;
                var y = padding.top + ((inner.Y - h) * (1f - alignY));
                Place(crt, cursor, y, w, h, childControlWidth, childControlHeight);
                cursor += w + spacing;
            }
            else
            {
                var h = size.Y + extraEach;
                var w = childControlWidth && childForceExpandWidth ? inner.X : size.X;
                var x = padding.left + ((inner.X - w) * alignX);
                Place(crt, x, cursor, w, h, childControlWidth, childControlHeight);
                cursor += h + spacing;
            }
        }
    }

    // Anchors the child at the group's top-left corner and puts its rectangle at (left, top) from there.
    private static void Place(RectTransform child, float left, float top, float width, float height, bool setWidth, bool setHeight)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        var size = child.sizeDelta;
        if (setWidth)
        {
            size.X = width;
        }

        if (setHeight)
        {
            size.Y = height;
        }

        child.sizeDelta = size;
        var pivot = child.pivot;
        child.anchoredPosition = new Vector2(left + (size.X * pivot.X), -top - (size.Y * (1f - pivot.Y)));
    }

    private bool TryChild(Transform child, out RectTransform rt, out Vector2 size)
    {
        rt = null!;
        size = default;
        var go = child.gameObject;
        if (!go.activeSelf || go.GetComponent<RectTransform>() is not { } r)
        {
            return false;
        }

        var element = go.GetComponent<LayoutElement>();
        if (element is { enabled: true, ignoreLayout: true })
        {
            return false;
        }

        rt = r;
        var own = r.rect.size;
        size = new Vector2(
            childControlWidth && element is { enabled: true, preferredWidth: >= 0f } ? element.preferredWidth : own.X,
            childControlHeight && element is { enabled: true, preferredHeight: >= 0f } ? element.preferredHeight : own.Y);
        return true;
    }

    private static (float X, float Y) Alignment(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 1f),
        TextAnchor.UpperCenter => (0.5f, 1f),
        TextAnchor.UpperRight => (1f, 1f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 0f),
        TextAnchor.LowerCenter => (0.5f, 0f),
        _ => (1f, 0f),
    };
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool IsHorizontal => true;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override bool IsHorizontal => false;
}

/// <summary>Sizes its rectangle to the preferred size of the layout group on the same object (a list's content).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    internal override void OnEnableInternal() => World.UI.RegisterLayout(this);

    internal override void OnDisableInternal() => World.UI.UnregisterLayout(this);

    public void SetLayout()
    {
        var group = gameObject.GetComponent<LayoutGroup>();
        if (group == null)
        {
            return;
        }

        var preferred = group.preferredSize;
        var rt = UiObjects.RectOf(gameObject);
        if (horizontalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferred.X);
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferred.Y);
        }
    }
}
