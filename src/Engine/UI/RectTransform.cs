using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>
/// The rectangle of an interface object inside its parent's rectangle: anchors, pivot, position and size
/// in canvas units. The object's own <see cref="Transform"/> carries the resulting geometry: the layout
/// writes the pivot's place into <c>transform.localPosition</c>, and the root canvas scales its transform
/// to screen pixels, so <c>transform.position</c> of any interface object is its pivot in screen pixels
/// (origin bottom-left, y up). Rotation and scale come from the transform as set by the caller; a direct
/// write to <c>transform.localPosition</c> (a tween) is read back as a new anchored position.
/// Layout is computed on demand and cached: a rectangle recomputes only when its own values, its
/// parent's rectangle or the screen changed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    [NonCopied]
    private bool _dirty = true;
    [NonCopied]
    private Rect _rect;
    [NonCopied]
    private Vector2 _anchorReference;

    // What the layout last wrote into transform.localPosition; a copy keeps it, so a copy placed by
    // Instantiate at a position is seen as moved there.
    private Vector3 _writtenLocal;
    private bool _hasWritten;
    [NonCopied]
    private int _seenReparent;
    [NonCopied]
    private int _pass;

    // Bumped whenever this rectangle's size or pivot changes; children compare it to know when to recompute.
    [NonCopied]
    private int _stamp;
    [NonCopied]
    private RectTransform? _parentRect;
    [NonCopied]
    private int _parentStamp = -1;
    [NonCopied]
    private Transform? _lookupParent;
    [NonCopied]
    private int _lookupVersion = -1;
    [NonCopied]
    private RectTransform? _lookupResult;
    [NonCopied]
    private Canvas? _rootCanvas;
    [NonCopied]
    private Vector3 _rootScreen;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    /// <summary>The upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle rotates and scales about, as a fraction of its own size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' rectangle at the pivot's fraction).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Refresh();
            return _anchoredPosition;
        }

        set
        {
            Refresh();
            if (_anchoredPosition != value)
            {
                _anchoredPosition = value;
                _dirty = true;
                Refresh();
            }
        }
    }

    /// <summary>The anchored position with the transform's local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get
        {
            var p = anchoredPosition;
            return new Vector3(p.X, p.Y, transform.localPosition.Z);
        }

        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            if (lp.Z != value.Z)
            {
                lp.Z = value.Z;
                transform.localPosition = lp;
                _writtenLocal = lp;
            }
        }
    }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offset = value - offsetMin;
            var size = _sizeDelta - offset;
            var position = _anchoredPosition + (offset * (Vector2.One - _pivot));
            sizeDelta = size;
            anchoredPosition = position;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offset = value - offsetMax;
            var size = _sizeDelta + offset;
            var position = _anchoredPosition + (offset * _pivot);
            sizeDelta = size;
            anchoredPosition = position;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector3 position
    {
        get
        {
            Refresh();
            return transform.position;
        }

        set
        {
            Refresh();
            transform.position = value;
            Refresh();
        }
    }

    /// <summary>The nearest rectangle up the hierarchy, or null at the top.</summary>
    public RectTransform? parentRect => ParentRect();

    /// <summary>Canvas units to screen pixels for this object (row vectors).</summary>
    public Matrix4x4 localToScreenMatrix
    {
        get
        {
            Refresh();
            return transform.localToWorldMatrix;
        }
    }

    /// <summary>Writes the corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        GetLocalCorners(corners);
        var m = localToScreenMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>Writes the corners in its own units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The axis-aligned bounds of the rectangle in screen pixels.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        return Bounds(c);
    }

    /// <summary>True when a screen point falls inside the (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Refresh();
        var local = transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this rectangle's own units (relative to its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Refresh();
        var local = transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Sets the size along one axis, keeping the anchors: sizeDelta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal)
        {
            d.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            d.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        sizeDelta = d;
    }

    /// <summary>Anchors to one edge of the parent at <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = _anchorMin;
        var aMax = _anchorMax;
        var d = _sizeDelta;
        var p = _anchoredPosition;
        Set(ref aMin, axis, anchor);
        Set(ref aMax, axis, anchor);
        Set(ref d, axis, size);
        Set(ref p, axis, end ? -inset - (size * (1f - Get(_pivot, axis))) : inset + (size * Get(_pivot, axis)));
        anchorMin = aMin;
        anchorMax = aMax;
        sizeDelta = d;
        anchoredPosition = p;
    }

    /// <summary>Brings the cached layout up to date (done by every query; exposed for the frame pass).</summary>
    public void ForceUpdateRectTransforms() => Refresh();

    internal static Rect Bounds(ReadOnlySpan<Vector3> c)
    {
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    internal int Stamp
    {
        get
        {
            Refresh();
            return _stamp;
        }
    }

    internal void Refresh()
    {
        if (!IsAttached || _destroyed)
        {
            return;
        }

        // Within one interface pass nothing moves rectangles, so each needs checking only once.
        var pass = World.UI.CurrentPass;
        if (pass != 0 && pass == _pass && !_dirty)
        {
            return;
        }

        _pass = pass;
        var t = transform;
        var parent = ParentRect();
        var canvas = parent == null ? RootCanvasOf() : null;

        Rect parentRect;
        var parentStamp = 0;
        var screenKey = Vector3.Zero;
        if (parent != null)
        {
            parent.Refresh();
            parentRect = parent._rect;
            parentStamp = parent._stamp;
        }
        else if (canvas != null)
        {
            var screen = World.Screen;
            var scale = canvas.scaleFactor;
            screenKey = new Vector3(screen.width, screen.height, scale);
            parentRect = default;
        }
        else
        {
            parentRect = default;
        }

        var local = t.localPosition;
        var moved = _hasWritten && local != _writtenLocal;
        var reparented = t._reparentCount != _seenReparent;
        if (reparented)
        {
            // Reparenting that keeps the world place keeps it even where the new local values equal the old;
            // otherwise the anchored values stay and refer to the new parent.
            moved = _hasWritten && t._reparentKeptWorld;
        }
        if (!_dirty && !moved && !reparented && parent == _parentRect && parentStamp == _parentStamp && canvas == _rootCanvas && screenKey == _rootScreen)
        {
            return;
        }

        var oldRect = _rect;
        if (canvas != null)
        {
            // A root canvas covers the screen; its transform maps canvas units to pixels.
            var scale = screenKey.Z;
            var size = new Vector2(screenKey.X / scale, screenKey.Y / scale);
            _anchorMin = Vector2.Zero;
            _anchorMax = Vector2.Zero;
            _pivot = new Vector2(0.5f, 0.5f);
            _sizeDelta = size;
            _anchoredPosition = Vector2.Zero;
            _rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            _anchorReference = new Vector2(screenKey.X * 0.5f, screenKey.Y * 0.5f);
            var scaleVector = new Vector3(scale, scale, scale);
            if (t.localScale != scaleVector)
            {
                t.localScale = scaleVector;
            }
        }
        else
        {
            var aMin = parentRect.position + (parentRect.size * _anchorMin);
            var aMax = parentRect.position + (parentRect.size * _anchorMax);
            var size = aMax - aMin + _sizeDelta;
            _anchorReference = aMin + ((aMax - aMin) * _pivot);
            _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
            if (moved)
            {
                // Someone moved the transform itself (a tween, a reparent keeping the world place, a copy
                // placed at a position): that place, in the current parent, is the new anchored position.
                _anchoredPosition = new Vector2(local.X - _anchorReference.X, local.Y - _anchorReference.Y);
            }
        }

        var target = new Vector3(_anchorReference + _anchoredPosition, local.Z);
        if (target != local)
        {
            t.localPosition = target;
        }

        _writtenLocal = target;
        _hasWritten = true;
        _seenReparent = t._reparentCount;
        if (_rect != oldRect || _dirty)
        {
            _stamp++;
        }

        _dirty = false;
        _parentRect = parent;
        _parentStamp = parentStamp;
        _rootCanvas = canvas;
        _rootScreen = screenKey;
    }

    private Vector2 ParentRectSize()
    {
        var parent = ParentRect();
        if (parent != null)
        {
            return parent.rect.size;
        }

        return Vector2.Zero;
    }

    private RectTransform? ParentRect()
    {
        var parentTransform = transform.parent;
        var version = World.StructureVersion;
        if (parentTransform != _lookupParent || version != _lookupVersion)
        {
            _lookupParent = parentTransform;
            _lookupVersion = version;
            _lookupResult = parentTransform?.gameObject.GetComponent<RectTransform>();
        }

        return _lookupResult;
    }

    private Canvas? RootCanvasOf()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas is { enabled: true } ? canvas : null;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Refresh();
        if (field == value)
        {
            return;
        }

        field = value;
        _dirty = true;
        Refresh();
    }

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
