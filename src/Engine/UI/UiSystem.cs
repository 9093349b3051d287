/*
 * Turns a world's enabled canvases into two lists that share one order: items to draw and targets
 * for pointers. Build applies the layouts, sorts the draw roots and walks each tree with Visit,
 * which hands fading and clipping down to the children. Visit calls Emit to resolve a graphic to
 * screen pixels and adds the raycast entries in the same walk. Raycast then reads its list from
 * the end, so the graphic drawn last is tested first. The lists are reused between builds, so
 * their contents last only until the next one.
 */
using System.Numerics;

namespace CatCup.Engine.UI;

/// <summary>
/// The interface of one world: its enabled canvases, their layout, the draw list and the event system
/// that routes pointers. Reached through <c>World.UI</c>; made on first use.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawRoots = [];
    private readonly List<RaycastEntry> _raycastList = [];
    private readonly List<Behaviour> _layouts = [];
    /// <summary>
    /// Grows with each newly registered canvas; breaks ties between canvases of equal sorting
    /// order.
    /// </summary>
    private long _enableSerial;
    private int _passCounter;
    /// <summary>
    /// Frame in which the lists were last built, or -1 when that happened outside a frame.
    /// </summary>
    private int _builtFrame = -1;

    internal UiSystem(World world)
    {
        _world = world;
        EventSystem = new EventSystem(world, this);
        world.AddSystem(FramePhase.BeforeUpdate, EventSystem);
    }

    public EventSystem EventSystem { get; }

    /// <summary>The draw list as last built.</summary>
    public UiRenderList RenderList { get; } = new();

    /// <summary>Enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Layout groups and fitters waiting for or holding a layout pass.</summary>
    internal int LayoutCount => _layouts.Count;

    /// <summary>Lays out every enabled canvas and rebuilds <see cref="RenderList"/> in draw order.</summary>
    public UiRenderList BuildRenderList()
    {
        // Builds on each call, even if RaycastList has already built in this frame. The same list
        // object is refilled, so earlier results do not survive.
        Build();
        return RenderList;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            // A canvas that is disabled and enabled again gets a new serial, and so draws above
            // others of the same sorting order.
            canvas._enableSerial = ++_enableSerial;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void RegisterLayout(Behaviour layout)
    {
        if (!_layouts.Contains(layout))
        {
            _layouts.Add(layout);
        }
    }

    internal void UnregisterLayout(Behaviour layout) => _layouts.Remove(layout);

    /// <summary>Applies layout groups and size fitters, innermost first, so a list's content fits rows already placed.</summary>
    public void ApplyLayouts()
    {
        SortByDepth(_layouts);
        // An index loop carries on if a layout registers or unregisters another during SetLayout,
        // where foreach would throw.
        for (var i = 0; i < _layouts.Count; i++)
        {
            switch (_layouts[i])
            {
                case ContentSizeFitter f:
                    f.SetLayout();
                    break;
                case LayoutGroup g:
                    g.SetLayout();
                    break;
            }
        }
    }

    // Deepest first; on the same object the fitter sizes the rectangle before its group places the children.
    private static void SortByDepth(List<Behaviour> list)
    {
        // Insertion sort in place: the list keeps its order from the previous pass, so few items
        // usually move. The strict comparison leaves items with equal keys in their existing
        // order.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var key = Key(item);
            var j = i - 1;
            while (j >= 0 && Key(list[j]) < key)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }

        static int Key(Behaviour b)
        {
            var depth = 0;
            for (var t = b.transform.parent; t != null; t = t.parent)
            {
                depth++;
            }

            // Doubling the depth leaves room for the type to break ties. At depth 2 a fitter gets
            // 5 and a group 4, both ahead of a fitter at depth 1 with 3.
            return (depth * 2) + (b is ContentSizeFitter ? 1 : 0);
        }
    }

    /// <summary>The raycast targets in draw order, current for this frame.</summary>
    internal List<RaycastEntry> RaycastList
    {
        get
        {
            // Within a frame one build serves all reads, so later changes to masks or order show
            // up at the next build. Outside a frame the count cannot tell whether anything
            // changed, so each read builds again.
            if (_builtFrame != _world.Time.FrameCount || !_world.InFrame)
            {
                Build();
            }

            return _raycastList;
        }
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var list = RaycastList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            // An entry that does not block, or whose clip excludes the point, lets the search go
            // on to what lies beneath.
            if (!e.Blocks || (e.HasClip && !e.Clip.Contains(screenPoint)))
            {
                continue;
            }

            // The list may date from earlier in the frame, so a graphic destroyed since then is
            // skipped. The rectangle is tested as it is now, while the clip is the one recorded by
            // the build.
            if (!e.Graphic.IsDestroyed && e.Graphic.rectTransform.ContainsScreenPoint(screenPoint))
            {
                return e.Graphic;
            }
        }

        return null;
    }

    private void Build()
    {
        // Marked before the work starts, so inside a frame a read of RaycastList from layout code
        // does not begin a second build.
        _builtFrame = _world.InFrame ? _world.Time.FrameCount : -1;
        // Layouts come first because the walk below reads the rectangles they set.
        ApplyLayouts();
        RenderList.Clear();
        _raycastList.Clear();

        _drawRoots.Clear();
        foreach (var c in _canvases)
        {
            // A canvas that is not a draw root gets no walk of its own here; Visit reaches it
            // through its parent.
            if (c.isActiveAndEnabled && !c.gameObject.IsTemplate && c.IsDrawRoot)
            {
                InsertSorted(c);
            }
        }

        // Wraps to 1 rather than 0, since 0 means that no lists are being collected.
        _passCounter = _passCounter == int.MaxValue ? 1 : _passCounter + 1;
        CurrentPass = _passCounter;
        try
        {
            foreach (var root in _drawRoots)
            {
                var state = Inherited(root.gameObject);
                Visit(root.gameObject, state, true);
            }
        }
        finally
        {
            // Reset even when the walk throws; otherwise layout would stay frozen afterwards.
            CurrentPass = 0;
        }
    }

    /// <summary>Non-zero while the draw and raycast lists are collected: layout does not change then.</summary>
    internal int CurrentPass { get; private set; }

    private void InsertSorted(Canvas canvas)
    {
        // Steps back past canvases that must draw later. Sorting orders 0, 0 and 5 with serials 3,
        // 1 and 2 end up as serials 1, 3, 2.
        var i = _drawRoots.Count;
        while (i > 0 && Before(canvas, _drawRoots[i - 1]))
        {
            i--;
        }

        _drawRoots.Insert(i, canvas);
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a._enableSerial < b._enableSerial;

    // What a draw root takes from above it: a nested canvas that sorts on its own still fades and clips with its parents.
    private static VisitState Inherited(GameObject root)
    {
        var state = VisitState.Initial;
        var groupsDone = false;
        // Starts at the parent, because Visit applies the root's own groups and masks.
        for (var t = root.transform.parent; t != null; t = t.parent)
        {
            var go = t.gameObject;
            foreach (var c in go._components)
            {
                switch (c)
                {
                    case CanvasGroup { enabled: true } g when !groupsDone:
                        state.Alpha *= g.alpha;
                        state.Blocks &= g.blocksRaycasts;
                        state.Interactable &= g.interactable;
                        // Going upwards, a group that ignores its parents still counts itself but
                        // ends the search for groups. Two groups at 0.5 give 0.25, or 0.5 if the
                        // nearer one ignores parents. Clips are still gathered all the way up.
                        groupsDone = g.ignoreParentGroups;
                        break;
                    case RectMask2D { enabled: true } m:
                        state.Clip(m.rectTransform.GetScreenRect());
                        break;
                    case Mask { enabled: true } m:
                        state.Clip(m.rectTransform.GetScreenRect());
                        break;
                }
            }
        }

        return state;
    }

    /// <summary>
    /// The state is a struct passed by value, so what one child adds to it reaches its descendants
    /// but not its siblings.
    /// </summary>
    private void Visit(GameObject go, VisitState state, bool isRoot)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        var components = go._components;
        Mask? mask = null;
        RectMask2D? rectMask = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The root is exempt, or a canvas that overrides sorting would stop its own walk.
            // Graphics wait for the second loop, so nothing has been emitted yet when this
            // returns.
            if (!isRoot && c is Canvas { enabled: true, overrideSorting: true })
            {
                return; // drawn in its own batch
            }

            switch (c)
            {
                case RectTransform rt:
                    rt.Refresh();
                    break;
                case CanvasGroup { enabled: true } g:
                    // Under an inherited alpha of 0.5, a group of 0.8 gives 0.4, or 0.8 when it
                    // ignores parent groups.
                    state.Alpha = (g.ignoreParentGroups ? 1f : state.Alpha) * g.alpha;
                    state.Blocks = (g.ignoreParentGroups || state.Blocks) && g.blocksRaycasts;
                    state.Interactable = (g.ignoreParentGroups || state.Interactable) && g.interactable;
                    break;
                case Mask { enabled: true } m:
                    mask = m;
                    break;
                case RectMask2D { enabled: true } m:
                    rectMask = m;
                    break;
            }
        }

        // A second loop, so groups and masks take effect wherever they stand in the component
        // list.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true } g)
            {
                if (mask == null || mask.showMaskGraphic)
                {
                    Emit(g, state);
                }

                // Independent of the drawing above: a mask graphic that is not shown can still
                // catch the pointer.
                if (g.raycastTarget)
                {
                    _raycastList.Add(new RaycastEntry(g, state.HasClip, state.ClipRect, state.Blocks));
                }
            }
        }

        // Applied after the object's own graphics, so a mask clips its children and not itself.
        // The clip is the mask's screen rectangle, whatever its sprite looks like.
        if (mask != null)
        {
            state.Clip(mask.rectTransform.GetScreenRect());
        }

        if (rectMask != null)
        {
            state.Clip(rectMask.rectTransform.GetScreenRect());
        }

        var children = go.transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].gameObject, state, false);
        }
    }

    private void Emit(Graphic g, in VisitState state)
    {
        var rt = g.rectTransform;
        var local = rt.rect;
        // Both heights are divisors in PreserveAspect, so a flat sprite or rectangle skips it.
        if (g is Image { preserveAspect: true, sprite: { } sprite, type: ImageType.Simple or ImageType.Filled } && sprite.rect.height > 0f && local.height > 0f)
        {
            local = PreserveAspect(local, sprite.rect.size, rt.pivot);
        }

        var m = rt.localToScreenMatrix;
        var bl = Transform2(local.xMin, local.yMin, m);
        var tl = Transform2(local.xMin, local.yMax, m);
        var tr = Transform2(local.xMax, local.yMax, m);
        var br = Transform2(local.xMax, local.yMin, m);

        // Clear wipes used slots, so fields not set for this kind keep their defaults. The
        // reference holds until the next Add, which may move the items to a larger array.
        ref var item = ref RenderList.Add();
        item.Graphic = g;
        item.BottomLeft = bl;
        item.TopLeft = tl;
        item.TopRight = tr;
        item.BottomRight = br;
        // Rotation can put any corner at an extreme, so all four are compared.
        var minX = MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(tr.X, br.X));
        var maxX = MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(tr.X, br.X));
        var minY = MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(tr.Y, br.Y));
        var maxY = MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(tr.Y, br.Y));
        item.Bounds = new Rect(minX, minY, maxX - minX, maxY - minY);
        var across = br - bl;
        var up = tl - bl;
        // The bottom edge gives the angle: an edge running straight up, such as (0, 50), gives 90
        // degrees. An edge without length has no direction and counts as 0.
        item.Rotation = across.LengthSquared() > 0f ? MathF.Atan2(across.Y, across.X) * (180f / MathF.PI) : 0f;
        item.Size = new Vector2(across.Length(), up.Length());
        var c = g.color;
        var tint = g.tint;
        // Group fading touches alpha alone: colour alpha 1, tint 0.5 and group 0.5 give 0.25.
        item.Color = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a * state.Alpha);
        item.HasClip = state.HasClip;
        item.ClipRect = state.ClipRect;

        // Screen pixels per canvas unit: a width of 200 drawn 300 pixels wide gives 1.5. Zero
        // sizes are kept out of the division, and a flat rectangle borrows the horizontal scale.
        var unitX = local.width > 0f ? item.Size.X / local.width : 0f;
        var unitY = local.height > 0f ? item.Size.Y / local.height : unitX;
        switch (g)
        {
            case Image image:
                item.Kind = UiDrawKind.Image;
                item.Sprite = image.sprite;
                item.ImageType = image.type;
                item.FillMethod = image.fillMethod;
                item.FillOrigin = image.fillOrigin;
                item.FillAmount = image.fillAmount;
                item.FillClockwise = image.fillClockwise;
                item.FillCenter = image.fillCenter;
                if (image.sprite is { } s && image.type == ImageType.Sliced)
                {
                    // Border pixels are canvas units at 100 sprite pixels per unit, then the usual scale.
                    var units = 100f / s.pixelsPerUnit / MathF.Max(0.0001f, image.pixelsPerUnitMultiplier);
                    // At 100 pixels per unit and a multiplier of 2, units is 0.5, so a border of
                    // 20 becomes 10 canvas units, or 15 pixels at a scale of 1.5.
                    var b = s.border * units;
                    item.SliceBorder = new Vector4(b.X * unitX, b.Y * unitY, b.Z * unitX, b.W * unitY);
                }

                break;
            case Text text:
                item.Kind = UiDrawKind.Text;
                item.Text = text.text;
                item.Font = text.font;
                item.FontSize = text.fontSize * unitY;
                item.MinFontSize = text.resizeTextMinSize * unitY;
                item.FontStyle = text.fontStyle;
                item.Alignment = text.alignment;
                item.HorizontalOverflow = text.horizontalOverflow;
                item.VerticalOverflow = text.verticalOverflow;
                item.LineSpacing = text.lineSpacing;
                item.BestFit = text.resizeTextForBestFit;
                // With best fit, FontSize carries the largest size allowed and MinFontSize the
                // smallest.
                if (text.resizeTextForBestFit)
                {
                    item.FontSize = text.resizeTextMaxSize * unitY;
                }

                break;
        }
    }

    private static Rect PreserveAspect(Rect rect, Vector2 spriteSize, Vector2 pivot)
    {
        var spriteRatio = spriteSize.X / spriteSize.Y;
        var rectRatio = rect.width / rect.height;
        // A sprite wider in proportion than the rectangle keeps the width and loses height;
        // otherwise the width shrinks. A square sprite in 200 by 100 becomes 100 by 100, and a
        // pivot of 0.5 moves it right by 50, half of the freed space.
        if (spriteRatio > rectRatio)
        {
            var oldHeight = rect.height;
            rect.height = rect.width / spriteRatio;
            rect.y += (oldHeight - rect.height) * pivot.Y;
        }
        else
        {
            var oldWidth = rect.width;
            rect.width = rect.height * spriteRatio;
            rect.x += (oldWidth - rect.width) * pivot.X;
        }

        return rect;
    }

    private static Vector2 Transform2(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Clip and Blocks are fixed at build time, while the graphic is a reference whose rectangle
    /// Raycast reads live.
    /// </summary>
    internal readonly record struct RaycastEntry(Graphic Graphic, bool HasClip, Rect Clip, bool Blocks);

    private struct VisitState
    {
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
        public bool HasClip;
        public Rect ClipRect;

        /// <summary>
        /// Walks must start from this value: a default VisitState has alpha 0 and does not block.
        /// </summary>
        public static VisitState Initial => new() { Alpha = 1f, Blocks = true, Interactable = true };

        public void Clip(Rect r)
        {
            if (!HasClip)
            {
                ClipRect = r;
                HasClip = true;
                return;
            }

            var xMin = MathF.Max(ClipRect.xMin, r.xMin);
            var yMin = MathF.Max(ClipRect.yMin, r.yMin);
            var xMax = MathF.Min(ClipRect.xMax, r.xMax);
            var yMax = MathF.Min(ClipRect.yMax, r.yMax);
            // Overlapping spans 0 to 100 and 50 to 150 leave 50 to 100. Spans that do not meet
            // give size 0 instead of a negative one, and HasClip stays set, so the content is
            // clipped away rather than shown whole.
            ClipRect = new Rect(xMin, yMin, MathF.Max(0f, xMax - xMin), MathF.Max(0f, yMax - yMin));
        }
    }
}
