/*
 * Stores a rectangle as a corner plus a signed width and height. The edge properties sort the two
 * corners, and Contains and Overlaps are built on those sorted edges, so both also work for a
 * rectangle with negative width or height.
 */
using System.Numerics;

namespace CatCup.Engine;

/// <summary>An axis-aligned rectangle; (x, y) is its minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// With x = 5 and width = -2 this gives 3 and xMax gives 5, while position still returns the
    /// stored corner at 5.
    /// </summary>
    public readonly float xMin => MathF.Min(x, x + width);

    public readonly float xMax => MathF.Max(x, x + width);

    public readonly float yMin => MathF.Min(y, y + height);

    public readonly float yMax => MathF.Max(y, y + height);

    public readonly Vector2 position => new(x, y);

    public readonly Vector2 size => new(width, height);

    public readonly Vector2 center => new(x + (width / 2f), y + (height / 2f));

    /// <summary>True when the point lies inside; the minimum edges count as inside, the maximum edges do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>
    /// Strict comparisons mean that rectangles sharing just an edge or corner do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Compares the stored fields exactly, so (0, 0, 2, 2) and (2, 2, -2, -2) differ although they
    /// cover the same area.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => FormattableString.Invariant($"(x:{x}, y:{y}, width:{width}, height:{height})");
}
