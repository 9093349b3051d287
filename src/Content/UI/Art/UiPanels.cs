using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;
using static CatCup.Engine.Rendering.VectorPainter;

namespace CatCup.Content.UI.Art;

/// <summary>
/// Rounded shapes for panels and buttons, nine-sliced so their corners keep their shape at any size: a flat
/// rounded panel, and a button with a lighter top and a darker lip along its bottom edge. Both are white and
/// take their colour from the image.
/// </summary>
public static class UiPanels
{
    /// <summary>The corner radius painted into the sprites, in pixels (canvas units at a multiplier of 1).</summary>
    public const float Radius = 40f;

    public const int TextureSize = 128;

    /// <summary>The slice border: the corner plus a little of the edge, so the lip of a button stays unstretched.</summary>
    public const float Border = 48f;

    private static readonly Lazy<Sprite> PanelSprite = new(() => Make("ui/panel", button: false));
    private static readonly Lazy<Sprite> ButtonSprite = new(() => Make("ui/button", button: true));
    private static readonly Lazy<Sprite> CardSprite = new(() => Sprite.Create(CardPainter(false).ToTexture("ui/card"), new Vector4(Border)));
    private static readonly Lazy<Sprite> FocusedCardSprite = new(() => Sprite.Create(CardPainter(true).ToTexture("ui/card focused"), new Vector4(Border)));

    public static Sprite Panel => PanelSprite.Value;

    public static Sprite Button => ButtonSprite.Value;

    /// <summary>A shop card in the panel colour, drawn untinted (the image's colour stays white).</summary>
    public static Sprite Card => CardSprite.Value;

    /// <summary>The focused shop card: the same with a gold rim.</summary>
    public static Sprite FocusedCard => FocusedCardSprite.Value;

    /// <summary>Gives the image the rounded panel with corners of <paramref name="radius"/> canvas units.</summary>
    public static Image Round(this Image image, float radius = 36f) => Slice(image, Panel, radius);

    /// <summary>Gives the image the button shape with corners of <paramref name="radius"/> canvas units.</summary>
    public static Image AsButton(this Image image, float radius = 36f) => Slice(image, Button, radius);

    /// <summary>Paints one of the shapes (for tests and the sprite cache).</summary>
    public static VectorPainter Painter(bool button)
    {
        var size = new Vector2(TextureSize);
        var p = new VectorPainter(TextureSize, TextureSize);
        if (!button)
        {
            return p.Fill(RoundedRect(Vector2.Zero, size, Radius), Color.white);
        }

        // The lip: a darker band along the bottom, then the face over it, lighter towards the top. The shading
        // stays inside the borders: the middle band, which slicing stretches, is one flat colour.
        p.Fill(RoundedRect(Vector2.Zero, size, Radius), new Color(0.72f, 0.72f, 0.72f, 1f));
        p.Fill(
            RoundedRect(new Vector2(0f, 8f), size, Radius),
            LinearGradient(new Vector2(0f, TextureSize - Border), new Vector2(0f, TextureSize), new Color(0.92f, 0.92f, 0.92f, 1f), Color.white));
        return p;
    }

    public static VectorPainter CardPainter(bool focused)
    {
        var size = new Vector2(TextureSize);
        var p = new VectorPainter(TextureSize, TextureSize);
        p.Fill(RoundedRect(Vector2.Zero, size, Radius), focused ? UiPalette.Gold : UiPalette.Panel);
        return focused ? p.Fill(RoundedRect(new Vector2(10f), size - new Vector2(10f), Radius - 10f), UiPalette.PanelLight) : p;
    }

    private static Image Slice(Image image, Sprite sprite, float radius)
    {
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.pixelsPerUnitMultiplier = Radius / MathF.Max(1f, radius);
        return image;
    }

    private static Sprite Make(string key, bool button) =>
        Sprite.Create(Painter(button).ToTexture(key), new Vector4(Border, Border, Border, Border));
}
