/*
 * Geometry values behind the collider queries. A collider describes itself as an OrientedBox,
 * whose Raycast yields the distance and normal that Collider packs into a RaycastHit. PhysicsWorld
 * uses AabbExtents to discard distant pairs cheaply before Overlap gives the exact answer. Both
 * box tests rely on the three axes being unit length and perpendicular.
 */
using System.Numerics;

namespace CatCup.Engine;

/// <summary>A half-line: origin and a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Unit length makes ray parameters equal world distances. A zero direction cannot be
        // normalized, so it becomes +z.
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    public override string ToString() => $"Ray({origin}, {direction})";
}

public struct RaycastHit
{
    public Collider collider { get; internal set; }

    public Vector3 point { get; internal set; }

    public Vector3 normal { get; internal set; }

    public float distance { get; internal set; }

    /// <summary>
    /// Needs a successful hit: in a default RaycastHit the collider is null and this throws.
    /// </summary>
    public readonly Transform transform => collider.transform;

    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        // The constructor takes the full size but half is stored, so a size of 4 reaches 2 either
        // side of the center.
        extents = size * 0.5f;
    }

    public Vector3 center { get; set; }

    public Vector3 extents { get; set; }

    public readonly Vector3 size => extents * 2f;

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 point)
    {
        var d = Vector3.Abs(point - center);
        return d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.center - center);
        var e = extents + other.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }
}

/// <summary>An oriented box: centre, three unit axes and half sizes along them.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    /// <summary>
    /// Sums each half size's absolute share along a world axis. A box with halves of 1 turned 45
    /// degrees about y reaches 0.707 + 0.707 = 1.414 along x.
    /// </summary>
    public readonly Vector3 AabbExtents => new(
        (MathF.Abs(AxisX.X) * Half.X) + (MathF.Abs(AxisY.X) * Half.Y) + (MathF.Abs(AxisZ.X) * Half.Z),
        (MathF.Abs(AxisX.Y) * Half.X) + (MathF.Abs(AxisY.Y) * Half.Y) + (MathF.Abs(AxisZ.Y) * Half.Z),
        (MathF.Abs(AxisX.Z) * Half.X) + (MathF.Abs(AxisY.Z) * Half.Y) + (MathF.Abs(AxisZ.Z) * Half.Z));

    private readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    private readonly float HalfAt(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Separating-axis test over the 15 candidate axes; touching boxes overlap.</summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        // Pads the absolute dot products. When edges of the two boxes are parallel their cross
        // product is nearly zero, and rounding alone could otherwise report a separation.
        const float eps = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Row i, column j holds the dot of a's axis i with b's axis j, which expresses b's
                // axes in a's frame.
                r[(i * 3) + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + eps;
            }
        }

        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ)];

        // Face axes of a: its own reach is simply the half size, while b's is the sum of its
        // projected halves. A center gap beyond both reaches proves separation.
        for (var i = 0; i < 3; i++)
        {
            var ra = a.HalfAt(i);
            var rb = (b.Half.X * absR[i * 3]) + (b.Half.Y * absR[(i * 3) + 1]) + (b.Half.Z * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ra + rb)
            {
                return false;
            }
        }

        // Face axes of b: reading column j projects a's halves and the center offset onto b's
        // axis.
        for (var j = 0; j < 3; j++)
        {
            var ra = (a.Half.X * absR[j]) + (a.Half.Y * absR[3 + j]) + (a.Half.Z * absR[6 + j]);
            var rb = b.HalfAt(j);
            var proj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(proj) > ra + rb)
            {
                return false;
            }
        }

        // Cross products of one edge from each box catch edge-to-edge gaps that no face axis
        // shows. They are not normalized, since both sides of the comparison scale by the same
        // length.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (a.HalfAt(i1) * absR[(i2 * 3) + j]) + (a.HalfAt(i2) * absR[(i1 * 3) + j]);
                var rb = (b.HalfAt(j1) * absR[(i * 3) + j2]) + (b.HalfAt(j2) * absR[(i * 3) + j1]);
                var proj = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(proj) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Distance along the ray to the box surface (0 when the origin is inside), or false on a miss.</summary>
    public readonly bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var p = ray.origin - Center;
        // The ray is clipped to [tMin, tMax] by each pair of faces in turn. Starting at 0 ignores
        // whatever lies behind the origin.
        var tMin = 0f;
        var tMax = maxDistance;
        var entryAxis = -1;
        var entrySign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            var e = Vector3.Dot(axis, p);
            var f = Vector3.Dot(axis, ray.direction);
            var h = HalfAt(i);
            // A ray parallel to these faces never crosses them, so it misses if it starts outside
            // the pair; skipping the rest avoids dividing by almost zero.
            if (MathF.Abs(f) < 1e-9f)
            {
                if (MathF.Abs(e) > h)
                {
                    return false;
                }

                continue;
            }

            // Distances to the low and high faces. With e = -5, f = 1 and h = 1 they are 4 and 6,
            // entering through the low face, so the normal is -axis. A negative f reverses the
            // order, hence the swap and the +1 sign.
            var t1 = (-h - e) / f;
            var t2 = (h - e) / f;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The latest entry over the three axes is where the ray meets the box, so its axis
            // supplies the normal.
            if (t1 > tMin)
            {
                tMin = t1;
                entryAxis = i;
                entrySign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        distance = tMin;
        // No entry axis means no face was crossed ahead of the origin, as when starting inside;
        // distance is then 0 and the normal faces back along the ray.
        normal = entryAxis >= 0 ? Axis(entryAxis) * entrySign : -ray.direction;
        return true;
    }
}
