using System.Numerics;

namespace CatCup.Engine.UI;

public enum UiDrawKind
{
    Image,
    Text,
}

/// <summary>
/// One graphic to draw, resolved to screen pixels (origin bottom-left, y up). Corners go bottom-left,
/// top-left, top-right, bottom-right around the rectangle as drawn (after rotation, scale and, for
/// images that keep their aspect, the letterbox).
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Graphic Graphic;

    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    /// <summary>Axis-aligned bounds of the corners.</summary>
    public Rect Bounds;

    /// <summary>Rotation about the screen's z axis in degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Width and height in pixels along the graphic's own axes.</summary>
    public Vector2 Size;

    /// <summary>Colour times control tint times the alpha of the canvas groups above.</summary>
    public Color Color;

    /// <summary>When set, nothing outside <see cref="ClipRect"/> (screen pixels) is drawn.</summary>
    public bool HasClip;
    public Rect ClipRect;

    // Images
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public int FillOrigin;
    public float FillAmount;
    public bool FillClockwise;
    public bool FillCenter;

    /// <summary>Sliced images: the sprite's border as drawn, in pixels (left, bottom, right, top).</summary>
    public Vector4 SliceBorder;

    // Texts
    public string? Text;
    public string? Font;

    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public float MinFontSize;
    public FontStyle FontStyle;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public float LineSpacing;
    public bool BestFit;
}

/// <summary>
/// The graphics of every enabled canvas in draw order: canvases by sorting order, then hierarchy order
/// depth first (later draws over earlier). Rebuilt by <see cref="UiSystem.BuildRenderList"/>; the storage
/// is kept between frames, so a steady interface rebuilds it without allocating.
/// </summary>
public sealed class UiRenderList
{
    private UiDrawItem[] _items = new UiDrawItem[64];

    public int Count { get; private set; }

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _items[index];
        }
    }

    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, Count);

    internal void Clear()
    {
        // Drop references so destroyed graphics and old strings can go.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    internal ref UiDrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        return ref _items[Count++];
    }
}
