namespace CatCup.Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,

    /// <summary>Drawn like an overlay; the camera only matters to the phone engine's depth sorting.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a tree of interface objects. A root canvas covers the screen and draws over the world;
/// canvases draw in increasing <see cref="sortingOrder"/>, equal orders in the order they were enabled.
/// A canvas inside another draws with its parent unless it <see cref="overrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;

    [NonCopied]
    internal long _enableSerial;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public int sortingOrder { get; set; }

    public bool overrideSorting { get; set; }

    /// <summary>Screen pixels per canvas unit: the scaler's when there is one, else the value set here.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas)
            {
                return rootCanvas.scaleFactor;
            }

            var scaler = gameObject.GetComponent<CanvasScaler>();
            var s = scaler is { enabled: true } ? scaler.ComputeScaleFactor(World.Screen) : _scaleFactor;
            return s > 0f && float.IsFinite(s) ? s : 1f;
        }

        set => _scaleFactor = value;
    }

    /// <summary>The screen area the canvas covers in pixels (origin bottom-left).</summary>
    public Rect pixelRect => isRootCanvas ? new Rect(0f, 0f, World.Screen.width, World.Screen.height) : rectTransform.GetScreenRect();

    /// <summary>No enabled canvas above it.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas() is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Starts its own draw batch: root canvases and nested ones that override sorting.</summary>
    internal bool IsDrawRoot => isRootCanvas || overrideSorting;

    public RectTransform rectTransform => UiObjects.RectOf(gameObject);

    internal Canvas? ParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is { enabled: true })
            {
                return c;
            }
        }

        return null;
    }

    internal override void OnEnableInternal()
    {
        _ = rectTransform;
        World.UI.Register(this);
    }

    internal override void OnDisableInternal() => World.UI.Unregister(this);
}

/// <summary>How a root canvas's scale follows the screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public float scaleFactor { get; set; } = 1f;

    /// <summary>The screen size the layout was designed for.</summary>
    public System.Numerics.Vector2 referenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 follows the width, 1 the height, between them a geometric blend.</summary>
    public float matchWidthOrHeight { get; set; }

    public float ComputeScaleFactor(ScreenInfo screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        var refW = MathF.Max(1f, referenceResolution.X);
        var refH = MathF.Max(1f, referenceResolution.Y);
        var logW = MathF.Log2(Math.Max(1, screen.width) / refW);
        var logH = MathF.Log2(Math.Max(1, screen.height) / refH);
        var match = MathfEx.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }
}

/// <summary>
/// Fades and gates a subtree: alpha multiplies down the tree, and a group that is not interactable or does
/// not block raycasts makes its whole subtree so, unless a group below ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = MathfEx.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }
}
