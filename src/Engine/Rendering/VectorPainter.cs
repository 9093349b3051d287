using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// Paints anti-aliased shapes into an RGBA picture made in code: circles, rings, rounded rectangles, polygons
/// and thick lines, each filled with a colour or a per-pixel paint, laid over what is there or cut out of it.
/// Coordinates are pixels with the origin at the bottom-left corner, y up, as the texture's rows run; edges are
/// smoothed over one pixel from the shape's signed distance.
/// </summary>
public sealed class VectorPainter
{
    private readonly float[] _rgba;

    public VectorPainter(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _rgba = new float[Width * Height * 4];

        // Transparent white: filtering at a shape's edge then fades it out instead of darkening it.
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = _rgba[i + 1] = _rgba[i + 2] = 1f;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Signed distance in pixels from a point to a shape: negative inside.</summary>
    public delegate float Distance(Vector2 p);

    /// <summary>The colour a shape takes at a pixel.</summary>
    public delegate Color Paint(Vector2 p);

    public Color this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static Distance Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Distance Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness * 0.5f);

    public static Distance Ellipse(Vector2 centre, Vector2 radii) => p =>
    {
        // Scaled circle distance: exact enough for the soft edge of an icon.
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Distance RoundedRect(Vector2 min, Vector2 max, float radius) => p =>
    {
        var centre = (min + max) * 0.5f;
        var half = ((max - min) * 0.5f) - new Vector2(radius);
        var q = Vector2.Abs(p - centre) - half;
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A thick line with round ends.</summary>
    public static Distance Line(Vector2 a, Vector2 b, float thickness) =>
        p => SegmentDistance(p, a, b) - (thickness * 0.5f);

    /// <summary>A closed polygon (any winding, may be concave), with corners rounded by <paramref name="round"/>.</summary>
    public static Distance Polygon(IReadOnlyList<Vector2> points, float round = 0f)
    {
        var pts = points.ToArray();
        return p =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                d = MathF.Min(d, SegmentDistance(p, a, b));
                if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < ((a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y)) + b.X)
                {
                    inside = !inside;
                }
            }

            return (inside ? -d : d) - round;
        };
    }

    /// <summary>A regular star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points = 5)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            result[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }

        return result;
    }

    public static Distance Union(Distance a, Distance b) => p => MathF.Min(a(p), b(p));

    public static Distance Subtract(Distance a, Distance cut) => p => MathF.Max(a(p), -cut(p));

    public static Distance Intersect(Distance a, Distance b) => p => MathF.Max(a(p), b(p));

    /// <summary>A gradient from <paramref name="from"/> at <paramref name="a"/> to <paramref name="to"/> at <paramref name="b"/>.</summary>
    public static Paint LinearGradient(Vector2 a, Vector2 b, Color from, Color to)
    {
        var axis = b - a;
        var length = MathF.Max(1e-4f, axis.LengthSquared());
        return p => Color.Lerp(from, to, Vector2.Dot(p - a, axis) / length);
    }

    public static Paint RadialGradient(Vector2 centre, float radius, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Vector2.Distance(p, centre) / MathF.Max(1e-4f, radius));

    public VectorPainter Fill(Distance shape, Color color) => Fill(shape, _ => color);

    /// <summary>Lays the shape over the picture, its colour from <paramref name="paint"/>.</summary>
    public VectorPainter Fill(Distance shape, Paint paint)
    {
        ForCoverage(shape, (i, p, coverage) =>
        {
            var c = paint(p);
            Over(i, c, c.a * coverage);
        });
        return this;
    }

    /// <summary>Cuts the shape out of the picture (a hole through everything painted so far).</summary>
    public VectorPainter Cut(Distance shape)
    {
        ForCoverage(shape, (i, _, coverage) => _rgba[i + 3] *= 1f - coverage);
        return this;
    }

    /// <summary>Softens the picture with a box blur of the given radius, <paramref name="passes"/> times (near Gaussian at 3).</summary>
    public VectorPainter Blur(int radius, int passes = 3)
    {
        if (radius <= 0)
        {
            return this;
        }

        var scratch = new float[_rgba.Length];
        for (var pass = 0; pass < passes; pass++)
        {
            BoxBlur(_rgba, scratch, Width, Height, radius, horizontal: true);
            BoxBlur(scratch, _rgba, Width, Height, radius, horizontal: false);
        }

        return this;
    }

    /// <summary>Multiplies every pixel's colour (not its alpha) by <paramref name="tint"/>.</summary>
    public VectorPainter Tint(Color tint)
    {
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] *= tint.r;
            _rgba[i + 1] *= tint.g;
            _rgba[i + 2] *= tint.b;
        }

        return this;
    }

    /// <summary>The picture as 8-bit RGBA, rows bottom to top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)MathF.Round(Math.Clamp(_rgba[i], 0f, 1f) * 255f);
        }

        return bytes;
    }

    public Texture2D ToTexture(string key) => new(key, Width, Height, ToBytes());

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>
    /// Calls <paramref name="touch"/> for every pixel the shape covers, with its index, centre and coverage. The
    /// picture is walked in blocks: a block whose centre lies well away from the edge is wholly outside (skipped)
    /// or wholly inside (no distance per pixel). The margin allows distances that grow a little faster than true
    /// ones (waves, scaled circles).
    /// </summary>
    private void ForCoverage(Distance shape, Action<int, Vector2, float> touch)
    {
        const int block = 8;
        const float margin = (block * 0.7072f * 1.5f) + 1f;
        for (var by = 0; by < Height; by += block)
        {
            for (var bx = 0; bx < Width; bx += block)
            {
                var x1 = Math.Min(Width, bx + block);
                var y1 = Math.Min(Height, by + block);
                var d = shape(new Vector2((bx + x1) * 0.5f, (by + y1) * 0.5f));
                if (d > margin)
                {
                    continue;
                }

                var inside = d < -margin;
                for (var y = by; y < y1; y++)
                {
                    for (var x = bx; x < x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        var coverage = inside ? 1f : Coverage(shape(p));
                        if (coverage > 0f)
                        {
                            touch(((y * Width) + x) * 4, p, coverage);
                        }
                    }
                }
            }
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private void Over(int i, Color c, float alpha)
    {
        var da = _rgba[i + 3];
        var outA = alpha + (da * (1f - alpha));
        if (outA <= 0f)
        {
            return;
        }

        var keep = da * (1f - alpha);
        _rgba[i] = ((c.r * alpha) + (_rgba[i] * keep)) / outA;
        _rgba[i + 1] = ((c.g * alpha) + (_rgba[i + 1] * keep)) / outA;
        _rgba[i + 2] = ((c.b * alpha) + (_rgba[i + 2] * keep)) / outA;
        _rgba[i + 3] = outA;
    }

    private static void BoxBlur(float[] source, float[] target, int width, int height, int radius, bool horizontal)
    {
        var lines = horizontal ? height : width;
        var length = horizontal ? width : height;
        var step = horizontal ? 4 : width * 4;
        var scale = 1f / ((2 * radius) + 1);
        Span<float> sum = stackalloc float[4];
        for (var line = 0; line < lines; line++)
        {
            var first = horizontal ? line * width * 4 : line * 4;

            // A running sum over the window; edges repeat their last pixel, so a blurred picture keeps its frame filled.
            sum.Clear();
            for (var k = -radius; k <= radius; k++)
            {
                var s = first + (Math.Clamp(k, 0, length - 1) * step);
                for (var c = 0; c < 4; c++)
                {
                    sum[c] += source[s + c];
                }
            }

            for (var i = 0; i < length; i++)
            {
                var t = first + (i * step);
                for (var c = 0; c < 4; c++)
                {
                    target[t + c] = sum[c] * scale;
                }

                var leaving = first + (Math.Clamp(i - radius, 0, length - 1) * step);
                var entering = first + (Math.Clamp(i + radius + 1, 0, length - 1) * step);
                for (var c = 0; c < 4; c++)
                {
                    sum[c] += source[entering + c] - source[leaving + c];
                }
            }
        }
    }
}
