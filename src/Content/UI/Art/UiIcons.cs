/*
 * Turns a UiIcon value into a sprite that windows can colour as they like. Get reads the icon's
 * cache slot; the first read runs Paint, which has Painter draw the shapes and makes a texture of
 * the result. Painter can also be called alone and then gives a fresh drawing outside the cache.
 * Shapes are distance functions, negative inside, with Y growing upwards. The order of strokes
 * matters, because later fills cover earlier ones and cuts remove what is already painted.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using static CatCup.Engine.Rendering.VectorPainter;

namespace CatCup.Content.UI.Art;

/// <summary>
/// The icons, painted in code in white and light greys so an image's colour tints them (a star lit gold or faint,
/// a wing kept or lost). Each is painted once, on first use, on a 128-pixel square drawn in a 128-unit space.
/// </summary>
public static class UiIcons
{
    public const int Size = 128;

    // Painted pictures never change: one copy serves every world and every window.
    private static readonly Lazy<Sprite>[] Sprites =
        [.. Enum.GetValues<UiIcon>().Select(icon => new Lazy<Sprite>(() => Paint(icon)))];

    /// <summary>
    /// The value is used directly as an array index, so UiIcon must stay numbered from 0 without
    /// gaps; a number outside the enum throws.
    /// </summary>
    public static Sprite Get(UiIcon icon) => Sprites[(int)icon].Value;

    /// <summary>Paints the icon on a new picture (for tests and the sprite cache).</summary>
    public static VectorPainter Painter(UiIcon icon)
    {
        var p = new VectorPainter(Size, Size);
        // There is no default case: an icon added to the enum without a case here gives an empty
        // picture and no error.
        switch (icon)
        {
            case UiIcon.Star:
                p.Fill(Polygon(StarPoints(new Vector2(64, 60), 60, 27), 5), Shade(0.86f));
                p.Fill(Polygon(StarPoints(new Vector2(64, 62), 50, 22), 3), Color.white);
                break;
            case UiIcon.Coin:
                p.Fill(Circle(new Vector2(64, 64), 60), Shade(0.8f));
                p.Fill(Circle(new Vector2(64, 67), 52), Color.white);
                p.Fill(Ring(new Vector2(64, 67), 40, 5), Shade(0.84f));
                p.Fill(Polygon(StarPoints(new Vector2(64, 66), 24, 11), 2), Shade(0.8f));
                break;
            case UiIcon.Wing:
                PaintWing(p);
                break;
            case UiIcon.Pause:
                p.Fill(RoundedRect(new Vector2(28, 18), new Vector2(54, 110), 9), Color.white);
                p.Fill(RoundedRect(new Vector2(74, 18), new Vector2(100, 110), 9), Color.white);
                break;
            case UiIcon.Music:
                p.Fill(Ellipse(new Vector2(36, 32), new Vector2(22, 17)), Color.white);
                p.Fill(Ellipse(new Vector2(92, 44), new Vector2(22, 17)), Color.white);
                p.Fill(Line(new Vector2(53, 34), new Vector2(53, 106), 11), Color.white);
                p.Fill(Line(new Vector2(109, 46), new Vector2(109, 116), 11), Color.white);
                // The beam reaches the outer edges of both stems: the left one, 11 wide around 53,
                // begins at 47.5 and the right one, around 109, ends at 114.5.
                p.Fill(Polygon([new(48, 96), new(114, 108), new(114, 124), new(48, 112)], 2), Color.white);
                break;
            case UiIcon.Shop:
                // The second distance, 76 - Y, is negative only above 76, so just the upper part
                // of the ring stays as a handle: Y 90 gives -14 and is kept, Y 60 gives 16 and is
                // dropped. The bag reaches up to 84 and hides the cut ends.
                p.Fill(Intersect(Ring(new Vector2(64, 80), 25, 11), p2 => 76f - p2.Y), Color.white);
                p.Fill(RoundedRect(new Vector2(18, 10), new Vector2(110, 84), 14), Color.white);
                p.Cut(Circle(new Vector2(64, 48), 10));
                break;
            case UiIcon.Settings:
                PaintGear(p);
                break;
            case UiIcon.OtherGames:
                p.Fill(RoundedRect(new Vector2(6, 28), new Vector2(122, 100), 34), Color.white);
                p.Cut(RoundedRect(new Vector2(24, 58), new Vector2(56, 70), 3));
                p.Cut(RoundedRect(new Vector2(34, 48), new Vector2(46, 80), 3));
                p.Cut(Circle(new Vector2(86, 72), 8));
                p.Cut(Circle(new Vector2(102, 56), 8));
                break;
            case UiIcon.Lock:
                p.Fill(Intersect(Ring(new Vector2(64, 78), 28, 13), p2 => 70f - p2.Y), Color.white);
                // The bars stand at 64 - 28 and 64 + 28, the ring's radius to either side, and
                // carry the arch down to 64, inside the body that ends at 72.
                p.Fill(Line(new Vector2(36, 64), new Vector2(36, 78), 13), Color.white);
                p.Fill(Line(new Vector2(92, 64), new Vector2(92, 78), 13), Color.white);
                p.Fill(RoundedRect(new Vector2(20, 8), new Vector2(108, 72), 14), Color.white);
                p.Cut(Circle(new Vector2(64, 46), 10));
                p.Cut(Polygon([new(58, 22), new(70, 22), new(67, 44), new(61, 44)]));
                break;
            case UiIcon.Video:
                p.Fill(RoundedRect(new Vector2(6, 28), new Vector2(88, 100), 16), Color.white);
                p.Fill(Polygon([new(82, 64), new(122, 94), new(122, 34)], 5), Color.white);
                p.Cut(Polygon([new(36, 46), new(36, 82), new(64, 64)], 2));
                break;
            case UiIcon.Play:
                p.Fill(Polygon([new(34, 14), new(34, 114), new(112, 64)], 8), Color.white);
                break;
            case UiIcon.Back:
                p.Fill(Polygon([new(12, 64), new(62, 112), new(62, 84), new(116, 84), new(116, 44), new(62, 44), new(62, 16)], 6), Color.white);
                break;
            case UiIcon.Paw:
                p.Fill(Ellipse(new Vector2(64, 42), new Vector2(34, 28)), Color.white);
                p.Fill(Ellipse(new Vector2(24, 78), new Vector2(13, 16)), Color.white);
                p.Fill(Ellipse(new Vector2(48, 102), new Vector2(14, 17)), Color.white);
                p.Fill(Ellipse(new Vector2(80, 102), new Vector2(14, 17)), Color.white);
                p.Fill(Ellipse(new Vector2(104, 78), new Vector2(13, 16)), Color.white);
                break;
            case UiIcon.Gift:
                p.Fill(RoundedRect(new Vector2(16, 8), new Vector2(112, 76), 8), Color.white);
                p.Fill(RoundedRect(new Vector2(8, 68), new Vector2(120, 92), 8), Color.white);
                p.Fill(Ring(new Vector2(46, 102), 14, 9), Color.white);
                p.Fill(Ring(new Vector2(82, 102), 14, 9), Color.white);
                p.Fill(RoundedRect(new Vector2(56, 8), new Vector2(72, 92), 2), Shade(0.78f));
                break;
            case UiIcon.Burst:
                PaintBurst(p);
                break;
        }

        return p;
    }

    private static Sprite Paint(UiIcon icon) => Sprite.Create(Painter(icon).ToTexture("ui/icon/" + icon), name: icon.ToString());

    private static Color Shade(float grey) => new(grey, grey, grey, 1f);

    /// <summary>
    /// Joins the whole wing into one distance function before painting, so that the rim follows the
    /// full silhouette and not each feather.
    /// </summary>
    private static void PaintWing(VectorPainter p)
    {
        // A wing rising to the right: a rounded shoulder along the top, feathers hanging from it, longest at the back.
        Distance wing = Polygon([new(10, 70), new(26, 96), new(56, 110), new(90, 115), new(116, 115), new(111, 98), new(100, 86), new(78, 74), new(52, 60), new(24, 52)], 4);
        (Vector2 From, Vector2 To, float Width)[] feathers =
        [
            (new(34, 62), new(18, 20), 22), (new(56, 72), new(44, 30), 20), (new(78, 84), new(70, 46), 18), (new(100, 96), new(96, 64), 16),
        ];
        foreach (var (from, to, width) in feathers)
        {
            wing = Union(wing, Line(from, to, width));
        }

        // A dark rim keeps a pale wing readable on a pale sky.
        var outline = wing;
        // Subtracting 5 moves the edge five units outwards: a point 3 outside the wing gives -2
        // and is painted. The white fill that follows leaves only this rim dark.
        p.Fill(q => outline(q) - 5f, Shade(0.35f));
        p.Fill(wing, Color.white);
        // One crease for each pair of neighbouring feathers, so four feathers give three.
        for (var i = 0; i < feathers.Length - 1; i++)
        {
            var top = (feathers[i].From + feathers[i + 1].From) * 0.5f;
            // The crease ends slightly nearer the next feather's tip, raised by 10. For the first
            // pair it runs from (45, 75) to (32.3, 35.5).
            var bottom = Vector2.Lerp(feathers[i].To, feathers[i + 1].To, 0.55f) + new Vector2(0, 10);
            p.Fill(Line(top + new Vector2(0, 8), bottom, 2.5f), Shade(0.76f));
        }

        p.Fill(Line(new Vector2(30, 88), new Vector2(108, 110), 3f), Shade(0.84f));
    }

    /// <summary>Twelve soft rays around the middle, fading outwards: a glow behind a prize.</summary>
    private static void PaintBurst(VectorPainter p)
    {
        var centre = new Vector2(64, 64);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            // Each ray spans 0.24 radians, about 14 degrees, of the 30 between rays, which leaves
            // gaps of about 16.
            var a0 = new Vector2(MathF.Cos(a - 0.12f), MathF.Sin(a - 0.12f));
            var b0 = new Vector2(MathF.Cos(a + 0.12f), MathF.Sin(a + 0.12f));
            // The ray is cut at 66 but the gradient is fully transparent at 64, so the straight
            // outer edge doesn't show.
            p.Fill(Polygon([centre, centre + (a0 * 66f), centre + (b0 * 66f)]), RadialGradient(centre, 64f, Color.white, new Color(1f, 1f, 1f, 0f)));
        }

        p.Fill(Circle(centre, 40), RadialGradient(centre, 40f, Color.white, new Color(1f, 1f, 1f, 0f)));
    }

    private static void PaintGear(VectorPainter p)
    {
        var centre = new Vector2(64, 64);
        Distance gear = Circle(centre, 42);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-dir.Y, dir.X);
            // Each tooth starts at 36, inside the disc of radius 42, so no gap opens between them,
            // and narrows from 24 wide to 18 at its tip. The first tooth's corners are (100, 52),
            // (124, 55), (124, 73) and (100, 76).
            gear = Union(gear, Polygon(
                [centre + (dir * 36) - (side * 12), centre + (dir * 60) - (side * 9), centre + (dir * 60) + (side * 9), centre + (dir * 36) + (side * 12)],
                2));
        }

        p.Fill(gear, Color.white);
        p.Cut(Circle(centre, 18));
    }
}
