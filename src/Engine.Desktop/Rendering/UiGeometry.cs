/*
 * Computes the textured triangles for one interface image on the CPU. Build empties the caller's
 * UiTriangles, finds the sprite's texture rectangle, wraps it with the item's corners in a Quad,
 * and takes the plain, sliced or filled path. Those paths work purely in the quad's 0..1 square,
 * and Quad turns each point into a screen position and texture coordinate as it is appended, so
 * rotated or skewed images need no special case. The geometry code holds no state of its own: the
 * buffer belongs to the caller, and its contents last until the next Build.
 */
using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Desktop.Rendering;

/// <summary>A corner of an interface triangle: screen pixels (origin bottom-left) and texture coordinates.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
}

/// <summary>Triangles for one image, kept between frames.</summary>
public sealed class UiTriangles
{
    /// <summary>
    /// Build emits at most 54 vertices (nine cells of six), so 64 holds any image without growing.
    /// </summary>
    private UiVertex[] _vertices = new UiVertex[64];

    public int Count { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy: read it before the next Clear or Add.
    /// </summary>
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, Count);

    /// <summary>
    /// Only the count is reset; the array stays, so refilling it allocates nothing.
    /// </summary>
    public void Clear() => Count = 0;

    public void Add(Vector2 position, Vector2 uv)
    {
        if (Count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        _vertices[Count++] = new UiVertex { Position = position, Uv = uv };
    }
}

/// <summary>
/// Turns an image of the draw list into triangles: plain, nine-sliced by the sprite's border, or filled
/// (horizontally, vertically or radially, in the rectangle's own 0..1 space as the phone engine does).
/// Tiled images draw stretched.
/// </summary>
public static class UiGeometry
{
    /// <summary>The sprite's rectangle in texture coordinates (0 at the texture's bottom row).</summary>
    public static void SpriteUv(Sprite sprite, out Vector2 uv0, out Vector2 uv1)
    {
        var w = (float)sprite.texture.width;
        var h = (float)sprite.texture.height;
        var r = sprite.rect;
        // A rectangle at x 32, 64 wide, in a 128-pixel texture runs from u 0.25 to 0.75.
        uv0 = new Vector2(r.x / w, r.y / h);
        uv1 = new Vector2((r.x + r.width) / w, (r.y + r.height) / h);
    }

    /// <summary>True when the item lies wholly outside its mask, so nothing of it would show.</summary>
    public static bool Masked(in UiDrawItem item) => item.HasClip && !item.Bounds.Overlaps(item.ClipRect);

    public static void Build(in UiDrawItem item, UiTriangles output)
    {
        output.Clear();
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (item.Sprite is { } sprite)
        {
            SpriteUv(sprite, out uv0, out uv1);
        }

        var quad = new Quad(item.BottomLeft, item.BottomRight, item.TopLeft, uv0, uv1);
        switch (item.ImageType)
        {
            // Sliced needs the sprite's texture and border, so a sliced item without a sprite
            // falls to the default and draws as one plain quad.
            case ImageType.Sliced when item.Sprite is not null:
                Sliced(item, quad, output);
                break;
            case ImageType.Filled:
                Filled(item, quad, output);
                break;
            default:
                quad.Cell(0f, 0f, 1f, 1f, output);
                break;
        }
    }

    private static void Sliced(in UiDrawItem item, in Quad quad, UiTriangles output)
    {
        var sprite = item.Sprite!;
        var border = item.SliceBorder;
        var size = item.Size;

        // Borders wider than the image shrink in proportion, as on the phone engine.
        var sx = border.X + border.Z > size.X && border.X + border.Z > 0f ? size.X / (border.X + border.Z) : 1f;
        // Borders of 30 and 30 on a height of 40 scale by 2/3 to 20 each, which leaves no middle
        // row. The check for a positive sum keeps the division away from zero.
        var sy = border.Y + border.W > size.Y && border.Y + border.W > 0f ? size.Y / (border.Y + border.W) : 1f;
        // Cuts are fractions of the drawn size: borders of 20 on a width of 200 give 0, 0.1, 0.9,
        // 1. X and Z are the left and right borders, Y and W the bottom and top.
        Span<float> xs = [0f, Div(border.X * sx, size.X), 1f - Div(border.Z * sx, size.X), 1f];
        Span<float> ys = [0f, Div(border.Y * sy, size.Y), 1f - Div(border.W * sy, size.Y), 1f];
        var tw = (float)sprite.texture.width;
        var th = (float)sprite.texture.height;
        var b = sprite.border;
        var du = quad.Uv1 - quad.Uv0;
        // Texture cuts come from the sprite's own border, as fractions of its rectangle because
        // Quad scales them by that rectangle again. A border of 16 on a 64-pixel sprite in a
        // 256-pixel texture is 0.0625 / 0.25 = 0.25, whatever size is drawn.
        Span<float> us = [0f, Div(b.X / tw, du.X), 1f - Div(b.Z / tw, du.X), 1f];
        Span<float> vs = [0f, Div(b.Y / th, du.Y), 1f - Div(b.W / th, du.Y), 1f];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !item.FillCenter)
                {
                    continue;
                }

                // A zero border, or borders that meet, leave a column or row with no extent, which
                // would only add empty triangles.
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }

                quad.Cell(xs[i], ys[j], xs[i + 1], ys[j + 1], output, us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }

    private static void Filled(in UiDrawItem item, in Quad quad, UiTriangles output)
    {
        var a = MathfEx.Clamp01(item.FillAmount);
        // The output was already cleared, so returning here leaves no vertices to draw.
        if (a <= 0f)
        {
            return;
        }

        switch (item.FillMethod)
        {
            case FillMethod.Horizontal:
                // Any origin but Right fills from the left. A quarter fill from the right covers
                // 0.75..1 and shows that part of the texture, cropped rather than squeezed.
                if (item.FillOrigin == FillOrigin.Right)
                {
                    quad.Cell(1f - a, 0f, 1f, 1f, output);
                }
                else
                {
                    quad.Cell(0f, 0f, a, 1f, output);
                }

                return;
            case FillMethod.Vertical:
                if (item.FillOrigin == FillOrigin.Top)
                {
                    quad.Cell(0f, 1f - a, 1f, 1f, output);
                }
                else
                {
                    quad.Cell(0f, 0f, 1f, a, output);
                }

                return;
        }

        // Only the radial methods get this far; a full one is the whole quad, so two triangles
        // replace the fan.
        if (a >= 1f)
        {
            quad.Cell(0f, 0f, 1f, 1f, output);
            return;
        }

        // The mask keeps the origin in 0..3, the cases RadialPlan tells apart.
        RadialPlan(item.FillMethod, item.FillOrigin & 3, out var centre, out var startClockwise, out var span);
        float a0, a1;
        // The wedge runs from a0 up to a1. With a start of 90, a span of 90 and a half fill,
        // clockwise gives 45..90 and counter-clockwise gives 0..45, growing from the opposite
        // edge.
        if (item.FillClockwise)
        {
            a0 = startClockwise - (span * a);
            a1 = startClockwise;
        }
        else
        {
            a0 = startClockwise - span;
            a1 = a0 + (span * a);
        }

        // The fan's rays: both ends of the wedge and every corner of the square between them.
        Span<float> angles = stackalloc float[6];
        var n = 0;
        angles[n++] = a0;
        ReadOnlySpan<Vector2> corners = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        foreach (var corner in corners)
        {
            var d = corner - centre;
            // A corner that is the centre itself, as in Radial90, has no direction and needs no
            // ray.
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var angle = MathF.Atan2(d.Y, d.X) * MathfEx.Rad2Deg;
            // Atan2 answers in -180..180, so the angle is moved by whole turns into a0..a0 + 360
            // to compare with the wedge. For a half clockwise Radial360 from origin 0 the wedge is
            // -270..-90: the corner at 135 becomes -225 and is kept, while the one at 45 stays
            // outside.
            while (angle < a0)
            {
                angle += 360f;
            }

            while (angle >= a0 + 360f)
            {
                angle -= 360f;
            }

            // Strict on both sides, since a corner lying on an end ray is already covered by that
            // ray.
            if (angle > a0 && angle < a1)
            {
                angles[n++] = angle;
            }
        }

        angles[n++] = a1;
        // Corners were visited in square order, but the fan needs rising angles. With every corner
        // in the wedge given a ray, the outer edge between neighbouring rays follows one side of
        // the square.
        angles[..n].Sort();
        var previous = Boundary(centre, angles[0]);
        for (var k = 1; k < n; k++)
        {
            var next = Boundary(centre, angles[k]);
            quad.Triangle(centre, previous, next, output);
            previous = next;
        }
    }

    // Angles in degrees, counter-clockwise from +x in the 0..1 square; the clockwise fill starts at
    // startClockwise and turns towards lower angles.
    private static void RadialPlan(FillMethod method, int origin, out Vector2 centre, out float startClockwise, out float span)
    {
        // For Radial90 and Radial180 the centre sits on a corner or mid-side, and the span is just
        // the angle the square fills as seen from there.
        switch (method)
        {
            case FillMethod.Radial90:
                span = 90f;
                (centre, startClockwise) = origin switch
                {
                    0 => (new Vector2(0f, 0f), 90f),
                    1 => (new Vector2(0f, 1f), 0f),
                    2 => (new Vector2(1f, 1f), -90f),
                    _ => (new Vector2(1f, 0f), 180f),
                };
                return;
            case FillMethod.Radial180:
                span = 180f;
                (centre, startClockwise) = origin switch
                {
                    0 => (new Vector2(0.5f, 0f), 180f),
                    1 => (new Vector2(0f, 0.5f), 90f),
                    2 => (new Vector2(0.5f, 1f), 0f),
                    _ => (new Vector2(1f, 0.5f), -90f),
                };
                return;
            default:
                span = 360f;
                centre = new Vector2(0.5f, 0.5f);
                startClockwise = origin switch
                {
                    0 => -90f,
                    1 => 0f,
                    2 => 90f,
                    _ => 180f,
                };
                return;
        }
    }

    /// <summary>Where the ray from <paramref name="centre"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 centre, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathfEx.Deg2Rad);
        var t = float.MaxValue;
        // The nearest side the ray faces decides t; from (0.5, 0.5) at 45 degrees both give about
        // 0.707, reaching (1, 1). An axis within 1e-6 of zero is skipped, as the ray runs along it
        // and the division would blow up. Sine and cosine can't both be that small, so t gets a
        // real value.
        if (cos > 1e-6f)
        {
            t = MathF.Min(t, (1f - centre.X) / cos);
        }
        else if (cos < -1e-6f)
        {
            t = MathF.Min(t, -centre.X / cos);
        }

        if (sin > 1e-6f)
        {
            t = MathF.Min(t, (1f - centre.Y) / sin);
        }
        else if (sin < -1e-6f)
        {
            t = MathF.Min(t, -centre.Y / sin);
        }

        // Rounding can put the point slightly outside the square, which would sample beyond the
        // sprite's rectangle.
        t = MathF.Max(0f, t);
        return Vector2.Clamp(centre + (new Vector2(cos, sin) * t), Vector2.Zero, Vector2.One);
    }

    /// <summary>
    /// A zero or negative extent yields 0, so an empty image or sprite rectangle gives collapsed
    /// borders instead of infinities or NaN.
    /// </summary>
    private static float Div(float a, float b) => b > 0f ? a / b : 0f;

    /// <summary>The drawn parallelogram and its texture rectangle, addressed in 0..1 coordinates.</summary>
    private readonly struct Quad(Vector2 origin, Vector2 right, Vector2 top, Vector2 uv0, Vector2 uv1)
    {
        private readonly Vector2 _origin = origin;
        /// <summary>
        /// Two edge vectors define the parallelogram; the top-right corner follows as origin +
        /// across + up.
        /// </summary>
        private readonly Vector2 _across = right - origin;
        private readonly Vector2 _up = top - origin;

        public Vector2 Uv0 { get; } = uv0;

        public Vector2 Uv1 { get; } = uv1;

        /// <summary>
        /// Position and texture share the same coordinates, so a partial cell shows the matching
        /// part of the image.
        /// </summary>
        public void Cell(float x0, float y0, float x1, float y1, UiTriangles output) =>
            Cell(x0, y0, x1, y1, output, x0, y0, x1, y1);

        /// <summary>A cell of the quad with its own 0..1 texture sub-rectangle.</summary>
        public void Cell(float x0, float y0, float x1, float y1, UiTriangles output, float u0, float v0, float u1, float v1)
        {
            var bl = Point(x0, y0);
            var br = Point(x1, y0);
            var tr = Point(x1, y1);
            var tl = Point(x0, y1);
            var tbl = Tex(u0, v0);
            var tbr = Tex(u1, v0);
            var ttr = Tex(u1, v1);
            var ttl = Tex(u0, v1);
            // Two triangles that share the bottom-left to top-right diagonal, both in the same
            // winding.
            output.Add(bl, tbl);
            output.Add(br, tbr);
            output.Add(tr, ttr);
            output.Add(bl, tbl);
            output.Add(tr, ttr);
            output.Add(tl, ttl);
        }

        /// <summary>
        /// Takes points of the 0..1 square, not screen pixels; each also serves as its own texture
        /// coordinate.
        /// </summary>
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, UiTriangles output)
        {
            output.Add(Point(a.X, a.Y), Tex(a.X, a.Y));
            output.Add(Point(b.X, b.Y), Tex(b.X, b.Y));
            output.Add(Point(c.X, c.Y), Tex(c.X, c.Y));
        }

        private Vector2 Point(float x, float y) => _origin + (_across * x) + (_up * y);

        private Vector2 Tex(float x, float y) => Uv0 + ((Uv1 - Uv0) * new Vector2(x, y));
    }
}
