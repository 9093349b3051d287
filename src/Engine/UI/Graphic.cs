namespace CatCup.Engine.UI;

/// <summary>Something drawn in a canvas: a colour, whether it catches pointers, and the tint its control gives it.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;

    [NonCopied]
    private Color _tint = Color.white;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Pointers hitting this graphic stop here (and go to its handlers).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The colour a control's transition lays over <see cref="color"/> (multiplied).</summary>
    public Color tint
    {
        get => _tint;
        internal set => _tint = value;
    }

    public RectTransform rectTransform => UiObjects.RectOf(gameObject);

    /// <summary>The enabled canvas this graphic draws in, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is { enabled: true })
                {
                    return c;
                }
            }

            return null;
        }
    }

    internal override void OnEnableInternal() => _ = rectTransform;
}

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: Left, Right. Vertical: Bottom, Top. Radial360: Bottom, Right, Top, Left.</summary>
public static class FillOrigin
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Bottom = 0;
    public const int Top = 1;

    public const int Radial360Bottom = 0;
    public const int Radial360Right = 1;
    public const int Radial360Top = 2;
    public const int Radial360Left = 3;
}

/// <summary>A sprite, or a plain colour when it has none; stretched, sliced by the sprite's border, or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    public int fillOrigin { get; set; }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathfEx.Clamp01(value);
    }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Sliced images: draw the centre, not only the border.</summary>
    public bool fillCenter { get; set; } = true;

    /// <summary>Simple and filled images keep the sprite's aspect inside their rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Scales a sliced border: above 1 thinner, below 1 thicker.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite == null)
        {
            return;
        }

        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.rect.size;
    }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Plain text in its rectangle. Sizes are in canvas units; the draw list gives them in pixels.</summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;

    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>A key the backend resolves to a font; null for its default font.</summary>
    public string? font { get; set; }

    public int fontSize { get; set; } = 36;

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public float lineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the font (down to <see cref="resizeTextMinSize"/>) until the text fits.</summary>
    public bool resizeTextForBestFit { get; set; }

    public int resizeTextMinSize { get; set; } = 10;

    public int resizeTextMaxSize { get; set; } = 40;

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value
            ? (fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.BoldAndItalic : FontStyle.Bold)
            : (fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic ? FontStyle.Italic : FontStyle.Normal);
    }
}

/// <summary>Clips its children's drawing and hit tests to its rectangle (axis-aligned on screen).</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => UiObjects.RectOf(gameObject);

    internal override void OnEnableInternal() => _ = rectTransform;
}

/// <summary>
/// Clips its children to its rectangle like <see cref="RectMask2D"/>; the graphic on the same object is
/// drawn unless <see cref="showMaskGraphic"/> is off. The clip is the rectangle's screen bounds.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => UiObjects.RectOf(gameObject);

    internal override void OnEnableInternal() => _ = rectTransform;
}
