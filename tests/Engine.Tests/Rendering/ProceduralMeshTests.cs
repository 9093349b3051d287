/*
 * Checks the geometry of the generated meshes: winding, normals, texture coordinates, bounds and
 * composition. Make turns a shape name into a mesh, and the two theories run the same triangle
 * checks over many shapes. Facing is found by crossing two edges of a triangle and comparing the
 * result with its vertex normals or with the direction away from a centre. The remaining tests
 * cover single rules of the rounded box, the quad and MeshComposer.
 */
using System.Numerics;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class ProceduralMeshTests
{
    /// <summary>
    /// These names are the keys of the switch in Make. "plane" has no arm of its own and reaches
    /// the default, so a misspelt name would also be tested as a plane without failing.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "rounded box", "sphere", "cylinder", "cone", "torus", "quad", "plane", "lathe", "open lathe", "tube"];

    /// <summary>
    /// Sizes here must agree with the expected bounds in the solids test. Lathe profiles are radius
    /// and height pairs running from the axis back to the axis. The closed one lists its outer
    /// corners twice, and the triangle test requires that no zero-area triangles come from that.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => ProceduralMeshes.Box(2f, 1f, 3f),
        "rounded box" => ProceduralMeshes.RoundedBox(new Vector3(2f, 1f, 3f), 0.3f, 4),
        "sphere" => ProceduralMeshes.Sphere(0.5f),
        "cylinder" => ProceduralMeshes.Cylinder(0.5f, 2f),
        "cone" => ProceduralMeshes.Cone(0.5f, 1f),
        "torus" => ProceduralMeshes.Torus(0.5f, 0.2f),
        "quad" => ProceduralMeshes.Quad(),
        "lathe" => ProceduralMeshes.Lathe([new(0f, -0.5f), new(0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0.5f)]),
        "open lathe" => ProceduralMeshes.Lathe([new(0f, -0.5f), new(0.5f, -0.5f), new(0.6f, 0.5f), new(0.55f, 0.5f), new(0.45f, -0.45f), new(0f, -0.45f)]),
        "tube" => ProceduralMeshes.Tube([new(0f, 0f, 0f), new(1f, 0.5f, 0f), new(1.5f, 1.5f, 0.5f)], [0.2f, 0.15f, 0.1f]),
        _ => ProceduralMeshes.Plane(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_vertex_normals_point(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uv.Length);
        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 3));
        Assert.All(mesh.uv, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"uv {uv}"));
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product's direction follows the winding order and its length is twice the
            // triangle's area, so one vector serves both checks.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Checked before the winding, because a zero-area triangle has a zero dot product and
            // would otherwise be reported as wound backwards.
            Assert.True(face.LengthSquared() > 0f, $"{shape}: degenerate triangle {i / 3}");
            // Adding the three normals gives the average facing, which suits curved surfaces where
            // no single vertex normal matches the flat face.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{shape}: triangle {i / 3} is wound backwards");
        }
    }

    /// <summary>
    /// Only convex shapes around the origin belong here. The inside of a torus ring or an open
    /// lathe properly faces the centre and would fail the outward check.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("rounded box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("lathe")]
    public void Solids_point_their_faces_away_from_the_centre_and_fill_their_bounds(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The origin lies inside these solids, so the centroid also serves as the direction
            // from the centre out to the triangle.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }

        // Sizes are full extents: radius 0.5 gives a width of 1, and the cylinder's height of 2 is
        // its Y. The cone uses the default arm.
        var expected = shape switch
        {
            "box" or "rounded box" => new Vector3(2f, 1f, 3f),
            "sphere" => new Vector3(1f),
            "cylinder" => new Vector3(1f, 2f, 1f),
            "lathe" => new Vector3(1f, 1f, 1f),
            _ => new Vector3(1f, 1f, 1f),
        };
        Assert.True(Vector3.Distance(expected, mesh.bounds.size) < 1e-3f, $"{shape}: bounds {mesh.bounds.size}");
        Assert.True(mesh.bounds.center.Length() < 1e-3f);
    }

    [Fact]
    public void A_rounded_box_keeps_every_vertex_within_its_radius_of_the_inner_box()
    {
        var half = new Vector3(1f, 0.5f, 1.5f);
        const float r = 0.3f;
        var mesh = ProceduralMeshes.RoundedBox(half * 2f, r, 3);
        // Shrinking the half size by the radius gives (0.7, 0.2, 1.2), the box around which the
        // surface is rounded.
        var inner = half - new Vector3(r);
        foreach (var p in mesh.vertices)
        {
            // Clamping finds the nearest point of the inner box. A vertex at (0, 0.5, 0) clamps to
            // (0, 0.2, 0), exactly the radius of 0.3 away.
            var core = Vector3.Clamp(p, -inner, inner);
            Assert.Equal(r, Vector3.Distance(p, core), 3);
        }
    }

    [Fact]
    public void A_quad_faces_a_camera_that_looks_along_z()
    {
        var mesh = ProceduralMeshes.Quad();
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void A_composed_mesh_keeps_each_part_in_its_sub_mesh_where_it_was_placed_and_mirrored_parts_still_face_out()
    {
        var box = ProceduralMeshes.Box(1f, 1f, 1f);
        // The second box is mirrored by its X scale of -1. Mirroring reverses the winding, so the
        // composer has to swap the triangle order or the part would turn inside out.
        var mesh = new MeshComposer(2)
            .Add(box, 0, new Vector3(-2f, 0f, 0f))
            .Add(box, 1, new Vector3(2f, 0f, 0f), Quaternion.Identity, new Vector3(-1f, 2f, 1f))
            .ToMesh("pair");

        Assert.Equal((2, 2 * box.vertexCount), (mesh.subMeshCount, mesh.vertexCount));
        Assert.Equal(box.triangles.Length, mesh.GetTriangles(1).Length);
        // The boxes span X from -2.5 to 2.5, the Y scale of 2 makes the taller one 2 high, and the
        // depth stays 1.
        Assert.True(Vector3.Distance(new Vector3(5f, 2f, 1f), mesh.bounds.size) < 1e-4f, $"bounds {mesh.bounds.size}");
        foreach (var (index, centre) in new[] { (0, new Vector3(-2f, 0f, 0f)), (1, new Vector3(2f, 0f, 0f)) })
        {
            var t = mesh.GetTriangles(index);
            var v = mesh.vertices;
            // Sub-mesh indices point into the vertex array shared by both parts. Staying within
            // half a unit of its own centre shows that a part uses none of the other's vertices.
            Assert.All(t, i => Assert.True(MathF.Abs(v[i].X - centre.X) <= 0.5001f));
            for (var i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                var centroid = ((v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f) - centre;
                Assert.True(Vector3.Dot(face, centroid) > 0f, $"sub-mesh {index}: triangle {i / 3} faces inwards");
                // Normals are checked apart from winding because they are transformed separately,
                // and one can be right while the other is wrong.
                Assert.True(Vector3.Dot(mesh.normals[t[i]], centroid) > 0f, $"sub-mesh {index}: normal of triangle {i / 3} points inwards");
            }
        }
    }
}
