/*
 * Assembles a cup mesh by adding turned profiles, tubes and simple solids to one MeshComposer,
 * with a branch of Build for each CupShape. The vessels come from Wall, which turns an outer
 * outline into a hollow profile and spins it with Lathe. Handle adds the side ring and RadiusAt
 * finds the wall's radius for placing dots. Dimensions are literals chosen per branch, so parts
 * that touch, such as a bowl and its foot, have to be changed together.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Content.Shop;

/// <summary>
/// Builds a cup as one mesh with two sub-meshes, the vessel and its trim (handles, bands, decorations), in the
/// space of the player's cup: the rim at y = 0.35, the foot at y = -0.35, open at the top with an inner wall,
/// the handle on the +x side where the camera behind the cat sees it.
/// </summary>
public static class CupModel
{
    public const int Vessel = 0;
    public const int Trim = 1;
    public const int SubMeshes = 2;

    /// <summary>
    /// Nominal rim height; Wall lifts the middle of the lip 0.4 of the wall thickness above it, and
    /// the glass is built 0.05 taller.
    /// </summary>
    private const float Top = 0.35f;
    private const float Bottom = -0.35f;
    private const int Segments = 36;

    public static Mesh Build(string name, CupShape shape)
    {
        var m = new MeshComposer(SubMeshes);
        switch (shape)
        {
            case CupShape.Mug:
                m.Add(Wall(0.58f, 0.6f, 0.06f, Bottom, Top), Vessel, Vector3.Zero);
                Handle(m, Vessel, 0.6f, 0f, 0.2f, 0.065f);
                foreach (var y in new[] { 0.14f, -0.14f })
                {
                    // One radius serves both bands: the wall measures 0.594 and 0.586 at these
                    // heights, and the ring's inner edge at 0.583 lies inside it at both.
                    m.Add(ProceduralMeshes.Torus(0.605f, 0.022f, Segments, 6), Trim, new Vector3(0f, y, 0f));
                }

                break;
            case CupShape.Teacup:
                m.Add(Wall(0.34f, 0.72f, 0.04f, -0.22f, Top), Vessel, Vector3.Zero);
                // The outline starts and ends on the axis, first along the underside and then back
                // over the top, so the turned saucer is closed.
                m.Add(ProceduralMeshes.Lathe([new(0f, Bottom), new(0.9f, Bottom + 0.02f), new(0.94f, Bottom + 0.07f), new(0.9f, Bottom + 0.08f), new(0.4f, -0.25f), new(0f, -0.25f)], Segments, "Saucer"), Vessel, Vector3.Zero);
                Handle(m, Vessel, 0.58f, 0.06f, 0.13f, 0.035f);
                for (var ring = 0; ring < 2; ring++)
                {
                    for (var i = 0; i < 9; i++)
                    {
                        // Nine dots stand 40 degrees apart, and the second ring is shifted by half
                        // a step, 20 degrees, so its dots fall between those of the first.
                        var a = ((i + (ring * 0.5f)) / 9f * MathF.Tau) + 0.35f;
                        var y = ring == 0 ? 0.18f : -0.02f;
                        // The arguments repeat the ones given to Wall above and must follow them.
                        // At y = 0.18 this gives about 0.607 + 0.005, just outside the china.
                        var r = RadiusAt(0.34f, 0.72f, -0.22f, Top, y) + 0.005f;
                        // The cup widens upwards, so its outer side faces slightly down; the
                        // negative y tilts the flat dots to match.
                        var normal = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.5f, MathF.Sin(a)));
                        m.Add(ProceduralMeshes.Sphere(0.5f, 10, 6), Trim, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), QuaternionEx.FromToRotation(Vector3.UnitZ, normal), new Vector3(0.07f, 0.07f, 0.02f));
                    }
                }

                break;
            case CupShape.Trophy:
                m.Add(Wall(0.3f, 0.62f, 0.04f, -0.08f, Top), Vessel, Vector3.Zero);
                // The stem ends at radius 0.3 and y = -0.08, exactly where the goblet's foot
                // begins; move both together.
                m.Add(ProceduralMeshes.Lathe([new(0f, Bottom), new(0.46f, Bottom), new(0.46f, Bottom + 0.06f), new(0.2f, Bottom + 0.1f), new(0.1f, -0.2f), new(0.12f, -0.1f), new(0.3f, -0.08f), new(0f, -0.08f)], Segments, "Stem"), Vessel, Vector3.Zero);
                foreach (var side in new[] { 1f, -1f })
                {
                    Vector3[] arm = [new(0.55f * side, 0.24f, 0f), new(0.78f * side, 0.26f, 0f), new(0.82f * side, 0.1f, 0f), new(0.6f * side, -0.02f, 0f), new(0.42f * side, -0.05f, 0f)];
                    m.Add(ProceduralMeshes.Tube(arm, 0.04f, 10), Trim, Vector3.Zero);
                }

                m.Add(ProceduralMeshes.Torus(0.62f, 0.03f, Segments, 8), Trim, new Vector3(0f, Top, 0f));
                // Placed on the -z side, which the cup's icon view looks at.
                m.Add(ProceduralMeshes.Sphere(0.5f, 12, 8), Trim, new Vector3(0f, 0.08f, -0.5f), Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.06f));
                break;
            case CupShape.Glass:
                m.Add(Wall(0.5f, 0.6f, 0.03f, Bottom, Top + 0.05f), Vessel, Vector3.Zero);
                // A lemon slice hooked on the rim and a striped straw.
                m.Add(ProceduralMeshes.Cylinder(0.2f, 0.04f, 24), Trim, new Vector3(0.62f, Top, -0.12f), QuaternionEx.Euler(90f, 20f, 0f), Vector3.One);
                // The straw starts inside the glass and is still within its inner wall at rim
                // height, about 0.46 from the axis against 0.57, before it bends outwards.
                Vector3[] straw = [new(-0.3f, -0.1f, -0.2f), new(-0.42f, 0.62f, -0.28f), new(-0.5f, 0.72f, -0.28f), new(-0.62f, 0.74f, -0.28f)];
                m.Add(ProceduralMeshes.Tube(straw, 0.03f, 8), Trim, Vector3.Zero);
                break;
            case CupShape.Bowl:
                m.Add(Wall([new(0.32f, Bottom + 0.06f), new(0.55f, -0.24f), new(0.72f, -0.08f), new(0.8f, 0.12f)], 0.04f), Vessel, Vector3.Zero);
                // The foot's top is 0.01 above the bowl's underside, so the two overlap without a
                // gap.
                m.Add(ProceduralMeshes.Lathe([new(0f, Bottom), new(0.34f, Bottom), new(0.34f, Bottom + 0.07f), new(0f, Bottom + 0.07f)], Segments, "Foot"), Trim, Vector3.Zero);
                m.Add(ProceduralMeshes.Torus(0.76f, 0.025f, Segments, 6), Trim, new Vector3(0f, 0.04f, 0f));
                foreach (var z in new[] { -0.06f, 0.06f })
                {
                    // The sticks cross above the bowl's rim at 0.12 and spread as they go: 0.12
                    // apart at the left end, 0.24 at the right.
                    Vector3[] stick = [new(-1.0f, 0.16f, z - 0.25f), new(0.95f, 0.22f, (z * 2f) - 0.2f)];
                    m.Add(ProceduralMeshes.Tube(stick, [0.025f, 0.018f], 6), Trim, Vector3.Zero);
                }

                break;
            case CupShape.Pot:
                m.Add(Wall(0.4f, 0.56f, 0.05f, Bottom, 0.18f), Vessel, Vector3.Zero);
                // The lip starts at 0.14, below the pot's own rim at 0.18, so the overlap hides
                // the join.
                m.Add(Wall([new(0.56f, 0.14f), new(0.66f, 0.16f), new(0.67f, Top)], 0.06f), Trim, Vector3.Zero);
                break;
            default:
                m.Add(Wall([new(0.4f, Bottom), new(0.46f, Bottom + 0.05f), new(0.52f, -0.2f), new(0.6f, 0.1f), new(0.62f, Top)], 0.04f), Vessel, Vector3.Zero);
                m.Add(ProceduralMeshes.Torus(0.62f, 0.022f, Segments, 6), Trim, new Vector3(0f, Top, 0f));
                // This handle goes into the trim, unlike those of the mug and teacup, which share
                // the vessel's material.
                Handle(m, Trim, 0.6f, 0.02f, 0.16f, 0.045f);
                break;
        }

        return m.ToMesh(name);
    }

    // A straight or tapering vessel from its foot radius to its rim radius.
    private static Mesh Wall(float bottomRadius, float topRadius, float wall, float bottom, float top) =>
        Wall([new(bottomRadius, bottom), new(topRadius, top)], wall);

    // A vessel along an outer wall of (radius, y) points, foot first: a closed foot, the outer wall, a rounded
    // rim and the inner wall back down to an inner floor.
    private static Mesh Wall(Vector2[] outer, float wall)
    {
        // The foot corner is entered twice, as is the inner floor's corner below, so Lathe
        // receives a zero-length step at each. The mug's full outline is (0, -0.35), (0.58, -0.35)
        // twice, (0.6, 0.35), (0.57, 0.374), (0.54, 0.35), (0.52, -0.29) twice, (0, -0.29).
        var profile = new List<Vector2> { new(0f, outer[0].Y), outer[0], outer[0] };
        profile.AddRange(outer[1..]);
        var rim = outer[^1];
        profile.Add(new Vector2(rim.X - (wall * 0.5f), rim.Y + (wall * 0.4f)));
        // Goes back from the rim to the foot, since the outline must stay one continuous line.
        // Point 0 is left out because its inner partner is raised to the floor below.
        for (var i = outer.Length - 1; i >= 1; i--)
        {
            // The thickness is taken off horizontally, so a slanted wall is thinner than the given
            // value; it must be less than every outer radius, or the profile crosses the axis.
            profile.Add(new Vector2(outer[i].X - wall, outer[i].Y));
        }

        var floor = outer[0].Y + wall;
        profile.Add(new Vector2(outer[0].X - wall, floor));
        profile.Add(new Vector2(outer[0].X - wall, floor));
        profile.Add(new Vector2(0f, floor));
        return ProceduralMeshes.Lathe([.. profile], Segments, "Vessel");
    }

    /// <summary>
    /// Linear between foot and rim, which matches only the two-point Wall. Heights outside the
    /// range extrapolate, and top must differ from bottom.
    /// </summary>
    private static float RadiusAt(float bottomRadius, float topRadius, float bottom, float top, float y) =>
        bottomRadius + ((topRadius - bottomRadius) * (y - bottom) / (top - bottom));

    // A handle on the +x side: a half ring standing in the xy plane.
    private static void Handle(MeshComposer m, int subMesh, float wallRadius, float y, float size, float thickness)
    {
        var points = new Vector3[11];
        for (var i = 0; i < points.Length; i++)
        {
            // Runs from -90 to 90 degrees in ten steps of 18, from the lower end of the handle to
            // the upper.
            var a = (MathF.PI * i / (points.Length - 1)) - (MathF.PI * 0.5f);
            // At both ends the cosine is 0, so the handle meets the wall 0.03 inside wallRadius
            // and leaves no gap. In the middle it reaches furthest out: for the mug, 0.57 + 0.2 *
            // 1.1 = 0.79.
            points[i] = new Vector3(wallRadius - 0.03f + (MathF.Cos(a) * size * 1.1f), y + (MathF.Sin(a) * size), 0f);
        }

        m.Add(ProceduralMeshes.Tube(points, thickness, 10), subMesh, Vector3.Zero);
    }
}
