/*
 * Assembles a cat mesh from primitives according to a CatShape. Build creates one MeshComposer and
 * hands it to Ears, Tail, Face, Paws and Coat in turn, each appending parts to a sub-mesh index,
 * before ToMesh joins the result. The class keeps no state between builds, so the composer and the
 * shape are all the helpers share. The coat pattern works in two ways: it switches the sub-mesh
 * that ears, tail, muzzle and paws are put in, and it makes Coat add marks. Stripes and spots are
 * laid on the body through OnSurface, which recomputes the rounded block from Height, Depth,
 * Radius and the shape's width.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Content.Shop;

/// <summary>
/// Builds a cat from simple shapes into one mesh with five sub-meshes: fur, pattern, light fur (muzzle, chest,
/// socks), accent (nose, inner ears) and a second pattern colour. The body is a rounded block, head and body in
/// one, in the space of the player's cat body: the face looks along +z, the tail rises behind it (-z), the front
/// paws rest on the cup's rim at y = <see cref="RimHeight"/>.
/// </summary>
public static class CatModel
{
    public const int Fur = 0;
    public const int Pattern = 1;
    public const int Light = 2;
    public const int Accent = 3;
    public const int Pattern2 = 4;
    /// <summary>
    /// Passed to the composer as its sub-mesh count, so it must stay one above the highest index.
    /// </summary>
    public const int SubMeshes = 5;

    /// <summary>The cup's rim in the cat body's space.</summary>
    public const float RimHeight = -0.25f;

    /// <summary>
    /// Coat takes the block as centred on the origin, so the body runs from y = -0.45 to 0.45 and
    /// its front lies at z = 0.35.
    /// </summary>
    private const float Height = 0.9f;
    private const float Depth = 0.7f;
    /// <summary>
    /// Core subtracts this from each half extent, so it may not exceed half of the width, height or
    /// depth. At 0.3 that means a shape's Width of at least 0.6; below it the clamp's lower bound
    /// would pass its upper one.
    /// </summary>
    private const float Radius = 0.3f;

    public static Mesh Build(string name, CatShape shape)
    {
        var m = new MeshComposer(SubMeshes);
        var body = new Vector3(shape.Width, Height, Depth);
        // The box gets the same size and Radius that OnSurface works with; if they differ, stripes
        // and spots float above the fur or sink into it.
        m.Add(ProceduralMeshes.RoundedBox(body, Radius, 5), Fur, Vector3.Zero);

        Ears(m, shape);
        Tail(m, shape);
        Face(m, shape);
        Paws(m, shape);
        Coat(m, shape);
        return m.ToMesh(name);
    }

    private static void Ears(MeshComposer m, CatShape shape)
    {
        // Ears keep 0.14 inside the body's sides whatever its width: a width of 0.8 puts them at x
        // = ±0.26.
        var x = (shape.Width * 0.5f) - 0.14f;
        foreach (var side in new[] { -1f, 1f })
        {
            // The sign follows the side, so the two ears tilt as mirror images.
            var outward = QuaternionEx.Euler(0f, 0f, -14f * side);
            var at = new Vector3(x * side, 0.5f, -0.02f);
            var points = shape.Pattern == CatPattern.Points ? Pattern : Fur;
            switch (shape.Ears)
            {
                case CatEars.Round:
                    m.Add(ProceduralMeshes.Sphere(0.5f, 12, 8), points, at + new Vector3(0f, -0.02f, 0f), outward, new Vector3(0.22f, 0.2f, 0.12f));
                    // The inner ear has a half depth of 0.02 and sits 0.05 forward, reaching 0.07
                    // against the outer ear's 0.06, so it shows only at the front.
                    m.Add(ProceduralMeshes.Sphere(0.5f, 10, 6), Accent, at + new Vector3(0f, -0.02f, 0.05f), outward, new Vector3(0.13f, 0.12f, 0.04f));
                    break;
                case CatEars.Folded:
                    // Folded forward flat against the head.
                    var fold = QuaternionEx.Euler(40f, 0f, -20f * side);
                    m.Add(ProceduralMeshes.Sphere(0.5f, 12, 8), points, new Vector3(x * side, 0.45f, 0.06f), fold, new Vector3(0.24f, 0.09f, 0.2f));
                    break;
                default:
                    var tall = shape.Ears == CatEars.Tall;
                    var h = tall ? 0.4f : 0.3f;
                    var r = tall ? 0.15f : 0.14f;
                    var cone = ProceduralMeshes.Cone(r, h, 14);
                    // The offset is turned by the same tilt as the cone, so it runs along the
                    // ear's own axis: a height of 0.3 gives 0.15 - 0.05 = 0.1 up from the ear's
                    // anchor.
                    var centre = at + Vector3.Transform(new Vector3(0f, h * 0.5f - 0.05f, 0f), outward);
                    m.Add(cone, points, centre, outward, new Vector3(1f, 1f, 0.55f));
                    // The same cone shrunk and pushed forward. For a radius of 0.14 its front
                    // reaches 0.14 * 0.3 + 0.035 = 0.077, level with the outer cone's 0.14 * 0.55
                    // at the base; without the shift it would be buried in the fur.
                    m.Add(cone, Accent, centre + new Vector3(0f, -0.03f, 0.035f), outward, new Vector3(0.6f, 0.7f, 0.3f));
                    if (shape.Ears == CatEars.Tufted)
                    {
                        var tip = at + Vector3.Transform(new Vector3(0f, h - 0.03f, 0f), outward);
                        m.Add(ProceduralMeshes.Cone(0.035f, 0.16f, 6), Pattern2, tip + new Vector3(0f, 0.07f, 0f), outward, Vector3.One);
                    }

                    break;
            }
        }
    }

    private static void Tail(MeshComposer m, CatShape shape)
    {
        var tailPart = shape.Pattern is CatPattern.Points ? Pattern : Fur;
        switch (shape.Tail)
        {
            case CatTail.Pom:
                m.Add(ProceduralMeshes.Sphere(0.5f, 14, 10), tailPart, new Vector3(0.05f, -0.12f, -0.4f), Quaternion.Identity, new Vector3(0.3f, 0.28f, 0.26f));
                break;
            case CatTail.Bob:
                m.Add(ProceduralMeshes.Tube([new(0.06f, -0.12f, -0.3f), new(0.1f, -0.04f, -0.46f)], 0.07f, 10), tailPart, Vector3.Zero);
                // A ball 0.15 across covers the end of the tube, which is 0.14 thick.
                m.Add(ProceduralMeshes.Sphere(0.5f, 12, 8), Pattern2, new Vector3(0.1f, -0.04f, -0.47f), Quaternion.Identity, new Vector3(0.15f));
                break;
            case CatTail.Droop:
                // Over the rim and down the cup's outside.
                Vector3[] droop = [new(0.12f, -0.15f, -0.3f), new(0.24f, -0.13f, -0.55f), new(0.33f, -0.27f, -0.72f), new(0.38f, -0.5f, -0.75f), new(0.46f, -0.66f, -0.7f)];
                // One radius for each path point, thinning towards the tip; add or remove both
                // together.
                m.Add(ProceduralMeshes.Tube(droop, [0.07f, 0.07f, 0.065f, 0.06f, 0.05f], 10), tailPart, Vector3.Zero);
                break;
            default:
                // A question mark rising behind the back.
                Vector3[] curl = [new(0.12f, -0.18f, -0.3f), new(0.32f, -0.1f, -0.5f), new(0.5f, 0.1f, -0.6f), new(0.56f, 0.36f, -0.58f), new(0.5f, 0.56f, -0.54f), new(0.38f, 0.62f, -0.54f), new(0.32f, 0.54f, -0.55f)];
                var bushy = shape.Tail == CatTail.Bushy;
                // Both radius lists pair with the seven points of curl by index, and the rings
                // below read the same index, so all three arrays must keep one length.
                float[] radii = bushy ? [0.08f, 0.1f, 0.11f, 0.11f, 0.1f, 0.09f, 0.07f] : [0.065f, 0.06f, 0.055f, 0.05f, 0.047f, 0.044f, 0.04f];
                m.Add(ProceduralMeshes.Tube(curl, radii, 12), tailPart, Vector3.Zero);
                // Twice the last radius as the scale makes a ball exactly as thick as the tube's
                // end, which rounds off the tip.
                m.Add(ProceduralMeshes.Sphere(0.5f, 10, 8), tailPart, curl[^1], Quaternion.Identity, new Vector3(radii[^1] * 2f));
                if (shape.Pattern == CatPattern.Stripes)
                {
                    // Indices of curl points that carry a ring; the first and last point can't be
                    // used because the direction below needs a neighbour on either side.
                    foreach (var k in new[] { 1, 3, 5 })
                    {
                        // The ring's centre line lies 0.004 outside the tail and its tube is 0.016
                        // thick in radius, so it stands 0.02 proud of the fur.
                        var ring = ProceduralMeshes.Torus(radii[k] + 0.004f, 0.016f, 16, 6);
                        // The line between the two neighbouring points stands in for the tail's
                        // direction here, and turning the ring's y axis onto it makes the ring
                        // encircle the tail.
                        var along = Vector3.Normalize(curl[k + 1] - curl[k - 1]);
                        m.Add(ring, Pattern, curl[k], QuaternionEx.FromToRotation(Vector3.UnitY, along), Vector3.One);
                    }
                }
                else if (shape.Pattern == CatPattern.Socks)
                {
                    // The factor 2.4 makes this ball larger than the fur one at the same point,
                    // 0.096 against 0.08 for the thin tail, so the light tip hides it.
                    m.Add(ProceduralMeshes.Sphere(0.5f, 10, 8), Light, curl[^1], Quaternion.Identity, new Vector3(radii[^1] * 2.4f));
                }

                break;
        }
    }

    private static void Face(MeshComposer m, CatShape shape)
    {
        var front = Depth * 0.5f;
        var muzzle = shape.Pattern == CatPattern.Points ? Pattern : Light;
        foreach (var side in new[] { -1f, 1f })
        {
            // The two cheeks have a half width of 0.075 at x = ±0.065, so they overlap by 0.01
            // past the middle and read as one muzzle.
            m.Add(ProceduralMeshes.Sphere(0.5f, 12, 8), muzzle, new Vector3(0.065f * side, -0.05f, front - 0.01f), Quaternion.Identity, new Vector3(0.15f, 0.11f, 0.08f));

            // Whiskers fanning out of the cheeks.
            for (var k = -1; k <= 1; k++)
            {
                // The k term grows from 0.02 at the cheek to 0.06 at the tip, which spreads the
                // three whiskers: tips lie at y = -0.08, -0.02 and 0.04.
                Vector3[] whisker = [new(0.1f * side, -0.04f + (0.02f * k), front + 0.02f), new(0.3f * side, -0.02f + (0.06f * k), front - 0.02f)];
                // Only plain cats narrower than 0.8 get light whiskers; the default width is
                // exactly 0.8 and so falls to Pattern2.
                m.Add(ProceduralMeshes.Tube(whisker, 0.006f, 4), shape.Pattern == CatPattern.Plain && shape.Width < 0.8f ? Light : Pattern2, Vector3.Zero);
            }
        }

        m.Add(ProceduralMeshes.Sphere(0.5f, 10, 8), Accent, new Vector3(0f, 0.0f, front + 0.03f), Quaternion.Identity, new Vector3(0.07f, 0.05f, 0.04f));
        if (shape.Pattern is CatPattern.Socks or CatPattern.Patches)
        {
            // A light bib under the chin.
            m.Add(ProceduralMeshes.Sphere(0.5f, 14, 10), Light, new Vector3(0f, -0.2f, front - 0.06f), Quaternion.Identity, new Vector3(0.34f, 0.22f, 0.14f));
        }
    }

    private static void Paws(MeshComposer m, CatShape shape)
    {
        var paw = shape.Pattern switch
        {
            CatPattern.Socks => Light,
            CatPattern.Points => Pattern,
            _ => Fur,
        };
        foreach (var side in new[] { -1f, 1f })
        {
            // The paw's half height is 0.05, so its underside lies at -0.27, pressed 0.02 below
            // the rim. Like the ears, the paws move with the width: 0.8 gives x = ±0.27.
            var at = new Vector3(((shape.Width * 0.5f) - 0.13f) * side, RimHeight + 0.03f, (Depth * 0.5f) + 0.02f);
            m.Add(ProceduralMeshes.Sphere(0.5f, 12, 8), paw, at, Quaternion.Identity, new Vector3(0.17f, 0.1f, 0.2f));
            for (var toe = -1; toe <= 1; toe++)
            {
                // The offset of 0.1 equals the paw's half length, which puts the toes at its front
                // end.
                m.Add(ProceduralMeshes.Sphere(0.5f, 8, 6), Accent, at + new Vector3(0.04f * toe, -0.01f, 0.1f), Quaternion.Identity, new Vector3(0.035f, 0.03f, 0.02f));
            }
        }
    }

    private static void Coat(MeshComposer m, CatShape shape)
    {
        var half = new Vector3(shape.Width * 0.5f, Height * 0.5f, Depth * 0.5f);
        // Plain and Socks add nothing here; socks come from the light paws, bib and tail tip added
        // by the other methods.
        switch (shape.Pattern)
        {
            case CatPattern.Stripes:
                // Rings round the back and sides, and three stripes over the crown.
                foreach (var y in new[] { 0.06f, -0.08f, -0.2f })
                {
                    // At t = 0 the path is at the middle of the back, and 1.75 is a little past a
                    // quarter turn, so each ring ends just round the sides, short of the face. The
                    // factor 2 keeps the path well outside the body for OnSurface to pull in.
                    Stroke(m, Pattern, half, 24, t => new Vector3(MathF.Sin(t) * 2f, y + (MathF.Cos(t) * 0.05f), -MathF.Cos(t) * 2f), -1.75f, 1.75f, 0.028f);
                }

                foreach (var x in new[] { -0.12f, 0f, 0.12f })
                {
                    // At t = 0 the stripe crosses the top; it starts down the back at -1.2 and
                    // ends on the forehead at 0.9. The x factor goes from 0.64 to 1.27, so the
                    // outer stripes spread towards the face.
                    Stroke(m, Pattern, half, 18, t => new Vector3(x * (1f + (0.3f * t)), 2f * MathF.Cos(t), 2f * MathF.Sin(t)), -1.2f, 0.9f, 0.026f);
                }

                break;
            case CatPattern.Spots:
                Spots(m, Pattern, half, 17, 0.07f, 0.11f, 11);
                break;
            case CatPattern.Patches:
                Spots(m, Pattern, half, 8, 0.18f, 0.28f, 3);
                // A different seed from the first set, so the two colours don't fall on the same
                // places.
                Spots(m, Pattern2, half, 6, 0.14f, 0.22f, 7);
                break;
            case CatPattern.Points:
                // A dark mask round the muzzle.
                m.Add(ProceduralMeshes.Sphere(0.5f, 14, 10), Pattern, new Vector3(0f, 0.02f, (Depth * 0.5f) - 0.05f), Quaternion.Identity, new Vector3(0.34f, 0.3f, 0.12f));
                break;
        }
    }

    // A raised stroke lying on the body: the path is pushed onto the rounded block's surface.
    private static void Stroke(MeshComposer m, int subMesh, Vector3 half, int steps, Func<float, Vector3> path, float from, float to, float radius)
    {
        // One point more than the steps, so that both ends of the range are included.
        var points = new Vector3[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            // The centre line is lifted by 0.3 of the radius, leaving the tube partly sunk: a
            // radius of 0.028 shows about 0.036 above the fur.
            points[i] = OnSurface(path(from + ((to - from) * i / steps)), half, radius * 0.3f);
        }

        m.Add(ProceduralMeshes.Tube(points, radius, 8), subMesh, Vector3.Zero);
    }

    // Round flat spots spread over the back and sides (never on the face), placed by a fixed sequence.
    private static void Spots(MeshComposer m, int subMesh, Vector3 half, int count, float minSize, float maxSize, int seed)
    {
        // A fixed seed gives a product the same coat on every build. Each spot draws yaw, height
        // and size in that order, so an added or moved draw rearranges the spots that follow.
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            // Yaw 0 points straight back and the range ends at 1.8 either way, just past the
            // sides.
            var yaw = ((float)random.NextDouble() * 3.6f) - 1.8f;
            var y = ((float)random.NextDouble() * 0.75f) - 0.3f;
            var direction = new Vector3(MathF.Sin(yaw), y, -MathF.Cos(yaw));
            var at = OnSurface(direction * 2f, half, 0f);
            var normal = SurfaceNormal(at, half);
            var size = minSize + ((float)random.NextDouble() * (maxSize - minSize));
            // The sphere is flattened to 0.03 along z, and z is then turned onto the surface
            // normal, so the spot lies flat on the fur.
            m.Add(ProceduralMeshes.Sphere(0.5f, 12, 8), subMesh, at, QuaternionEx.FromToRotation(Vector3.UnitZ, normal), new Vector3(size, size * 0.85f, 0.03f));
        }
    }

    private static Vector3 Core(Vector3 p, Vector3 half)
    {
        // The core is the box left after taking Radius off every side; a width of 0.8 gives half
        // extents of 0.1, 0.15 and 0.05.
        var inner = half - new Vector3(Radius);
        return Vector3.Clamp(p, -inner, inner);
    }

    private static Vector3 SurfaceNormal(Vector3 p, Vector3 half)
    {
        var d = p - Core(p, half);
        // A point inside the core is its own nearest core point, leaving no direction to
        // normalise; +z is returned instead of NaN.
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    // The point of the rounded block's surface (plus a lift) in the direction of p seen from its core.
    private static Vector3 OnSurface(Vector3 p, Vector3 half, float lift)
    {
        // For p = (0, 0, -2) and no lift, the nearest core point is z = -0.05 and the normal is
        // -z, so the result is z = -0.35, the middle of the back. Points inside the core have no
        // true direction, so callers pass ones well outside.
        var core = Core(p, half);
        return core + (SurfaceNormal(p, half) * (Radius + lift));
    }
}
