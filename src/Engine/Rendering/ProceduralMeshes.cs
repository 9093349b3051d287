using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// Meshes made in code so content needs no model files. All are centred on the origin, y up, with
/// outward normals, uvs in [0, 1] and front faces wound as <see cref="Mesh"/> expects.
/// </summary>
public static class ProceduralMeshes
{
    /// <summary>A box of the given size with flat faces.</summary>
    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 1, "Box");

    public static Mesh Box(float width = 1f, float height = 1f, float depth = 1f) => Box(new Vector3(width, height, depth));

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the smallest side).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4, string name = "RoundedBox")
    {
        var half = Vector3.Abs(size) * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        segments = r > 0f ? Math.Max(1, segments) : 0;
        var inner = half - new Vector3(r);
        var b = new Builder();

        // Each face: its normal axis and two in-plane axes; grid lines bunch up on the rounded bands so that
        // every band step turns the normal by the same angle.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var uHalf = Vector3.Dot(Vector3.Abs(u), half);
            var vHalf = Vector3.Dot(Vector3.Abs(v), half);
            var uInner = Vector3.Dot(Vector3.Abs(u), inner);
            var vInner = Vector3.Dot(Vector3.Abs(v), inner);
            var us = GridLine(uInner, r, segments);
            var vs = GridLine(vInner, r, segments);
            var nHalf = Vector3.Dot(Vector3.Abs(n), half);
            var first = b.Count;
            foreach (var vc in vs)
            {
                foreach (var uc in us)
                {
                    var onCube = (n * nHalf) + (u * uc) + (v * vc);
                    var core = Vector3.Clamp(onCube, -inner, inner);
                    var dir = onCube - core;
                    var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                    var position = r > 0f ? core + (normal * r) : onCube;
                    b.Vertex(position, r > 0f ? normal : n, new Vector2((uc / uHalf * 0.5f) + 0.5f, (vc / vHalf * 0.5f) + 0.5f));
                }
            }

            b.Grid(first, us.Length, vs.Length);
        }

        return b.ToMesh(name);
    }

    public static Mesh RoundedBox(float width, float height, float depth, float radius, int segments = 4) =>
        RoundedBox(new Vector3(width, height, depth), radius, segments);

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16)
    {
        longitude = Math.Max(3, longitude);
        latitude = Math.Max(2, latitude);
        var b = new Builder();
        for (var j = 0; j <= latitude; j++)
        {
            var v = (float)j / latitude;
            var (sinPhi, cosPhi) = MathF.SinCos(v * MathF.PI);
            for (var i = 0; i <= longitude; i++)
            {
                var u = (float)i / longitude;
                var (sinTheta, cosTheta) = MathF.SinCos(u * MathF.Tau);
                var n = new Vector3(sinPhi * cosTheta, -cosPhi, sinPhi * sinTheta);
                b.Vertex(n * radius, n, new Vector2(u, v));
            }
        }

        b.Grid(0, longitude + 1, latitude + 1);
        return b.ToMesh("Sphere");
    }

    /// <summary>A closed cylinder along y.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        Frustum(radius, radius, height, segments, "Cylinder");

    /// <summary>A closed cone along y: base at -height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24) =>
        Frustum(radius, 0f, height, segments, "Cone");

    /// <summary>A closed truncated cone along y, <paramref name="bottomRadius"/> at -height/2.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24) =>
        Frustum(bottomRadius, topRadius, height, segments, "Frustum");

    /// <summary>
    /// A surface of revolution around y from a profile of (radius, y) points. The outside of the surface is on
    /// the right of the profile's direction, so a profile that runs out along the bottom, up the outer wall,
    /// over the rim and down the inner wall makes an open vessel seen from both sides. A point given twice
    /// makes a sharp edge there; points on the axis close the surface.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 32, string name = "Lathe")
    {
        if (profile.Length < 2)
        {
            throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        }

        segments = Math.Max(3, segments);
        var b = new Builder();
        var rows = 0;
        for (var j = 0; j < profile.Length; j++)
        {
            var p = profile[j];
            var before = j > 0 ? profile[j] - profile[j - 1] : Vector2.Zero;
            var after = j + 1 < profile.Length ? profile[j + 1] - profile[j] : Vector2.Zero;
            var tangent = Unit(before) + Unit(after);
            if (tangent.LengthSquared() < 1e-12f)
            {
                tangent = Unit(after).LengthSquared() > 0f ? Unit(after) : Unit(before);
            }

            tangent = Unit(tangent);

            // The outward side is to the right of the direction of travel in the (radius, y) plane.
            var n2 = new Vector2(tangent.Y, -tangent.X);
            var v = profile.Length == 1 ? 0f : (float)j / (profile.Length - 1);
            for (var i = 0; i <= segments; i++)
            {
                var u = (float)i / segments;
                var (sin, cos) = MathF.SinCos(u * MathF.Tau);
                var normal = new Vector3(n2.X * cos, n2.Y, n2.X * sin);
                normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                b.Vertex(new Vector3(p.X * cos, p.Y, p.X * sin), normal, new Vector2(u, v));
            }

            rows++;
        }

        b.Grid(0, segments + 1, rows);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A round tube along a path of points, <paramref name="radii"/> per point (or one radius for all), with flat
    /// caps at both ends: tails, handles, strokes.
    /// </summary>
    public static Mesh Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides = 10, string name = "Tube")
    {
        if (path.Length < 2)
        {
            throw new ArgumentException("A tube needs at least two points.", nameof(path));
        }

        if (radii.Length != 1 && radii.Length != path.Length)
        {
            throw new ArgumentException("Give one radius, or one per point.", nameof(radii));
        }

        sides = Math.Max(3, sides);
        var b = new Builder();

        // Frames carried along the path by parallel transport, so the tube does not twist.
        var tangent = Unit(path[1] - path[0]);
        var side = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        for (var j = 0; j < path.Length; j++)
        {
            var next = j + 1 < path.Length ? Unit(path[j + 1] - path[j]) : tangent;
            var prev = j > 0 ? Unit(path[j] - path[j - 1]) : next;
            var t = Unit(prev + next);
            if (t.LengthSquared() < 1e-12f)
            {
                t = next;
            }

            side = Vector3.Normalize(side - (t * Vector3.Dot(side, t)));
            var up = Vector3.Cross(t, side);
            var radius = radii.Length == 1 ? radii[0] : radii[j];
            for (var i = 0; i <= sides; i++)
            {
                var (sin, cos) = MathF.SinCos((float)i / sides * MathF.Tau);
                var n = (side * cos) + (up * sin);
                b.Vertex(path[j] + (n * radius), n, new Vector2((float)i / sides, (float)j / (path.Length - 1)));
            }

            tangent = t;
        }

        b.Grid(0, sides + 1, path.Length);
        TubeCap(b, path[0], -Unit(path[1] - path[0]), 0, sides);
        TubeCap(b, path[^1], Unit(path[^1] - path[^2]), (path.Length - 1) * (sides + 1), sides);
        return b.ToMesh(name);
    }

    public static Mesh Tube(ReadOnlySpan<Vector3> path, float radius, int sides = 10) => Tube(path, [radius], sides);

    private static Vector2 Unit(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.Zero;

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    // A flat fan over the end ring of a tube; its own vertices carry the cap's normal.
    private static void TubeCap(Builder b, Vector3 centre, Vector3 normal, int ringStart, int sides)
    {
        var first = b.Count;
        b.Vertex(centre, normal, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= sides; i++)
        {
            b.Vertex(b.Position(ringStart + i), normal, new Vector2(0.5f, 0.5f));
        }

        for (var i = 0; i < sides; i++)
        {
            b.Triangle(first, first + 1 + i, first + 2 + i);
        }
    }

    /// <summary>A ring around y: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> of the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.2f, int majorSegments = 32, int minorSegments = 16)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new Builder();
        for (var j = 0; j <= minorSegments; j++)
        {
            var v = (float)j / minorSegments;
            var (sinPhi, cosPhi) = MathF.SinCos(v * MathF.Tau);
            for (var i = 0; i <= majorSegments; i++)
            {
                var u = (float)i / majorSegments;
                var (sinTheta, cosTheta) = MathF.SinCos(u * MathF.Tau);
                var ring = new Vector3(cosTheta, 0f, sinTheta);
                var n = (ring * cosPhi) + (Vector3.UnitY * sinPhi);
                b.Vertex((ring * majorRadius) + (n * minorRadius), n, new Vector2(u, v));
            }
        }

        b.Grid(0, majorSegments + 1, minorSegments + 1);
        return b.ToMesh("Torus");
    }

    /// <summary>A one-sided rectangle in the xy plane facing -z, towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        var hw = width * 0.5f;
        var hh = height * 0.5f;
        var n = -Vector3.UnitZ;
        b.Vertex(new Vector3(-hw, -hh, 0f), n, new Vector2(0f, 0f));
        b.Vertex(new Vector3(hw, -hh, 0f), n, new Vector2(1f, 0f));
        b.Vertex(new Vector3(-hw, hh, 0f), n, new Vector2(0f, 1f));
        b.Vertex(new Vector3(hw, hh, 0f), n, new Vector2(1f, 1f));
        b.Grid(0, 2, 2);
        return b.ToMesh("Quad");
    }

    /// <summary>A one-sided rectangle in the xz plane facing up, split into a grid of cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segments = 10)
    {
        segments = Math.Max(1, segments);
        var b = new Builder();
        for (var j = 0; j <= segments; j++)
        {
            var v = (float)j / segments;
            for (var i = 0; i <= segments; i++)
            {
                var u = (float)i / segments;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        b.Grid(0, segments + 1, segments + 1);
        return b.ToMesh("Plane");
    }

    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var hy = height * 0.5f;

        // Side normals lean by the slope so a cone shades as a cone.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (var j = 0; j <= 1; j++)
        {
            var radius = j == 0 ? bottomRadius : topRadius;
            var y = j == 0 ? -hy : hy;
            for (var i = 0; i <= segments; i++)
            {
                var u = (float)i / segments;
                var (sin, cos) = MathF.SinCos(u * MathF.Tau);
                var n = Vector3.Normalize(new Vector3(cos, slope, sin));
                b.Vertex(new Vector3(cos * radius, y, sin * radius), n, new Vector2(u, j));
            }
        }

        b.Grid(0, segments + 1, 2);
        Cap(b, bottomRadius, -hy, -1f, segments);
        if (topRadius > 0f)
        {
            Cap(b, topRadius, hy, 1f, segments);
        }

        return b.ToMesh(name);
    }

    private static void Cap(Builder b, float radius, float y, float facing, int segments)
    {
        var n = new Vector3(0f, facing, 0f);
        var centre = b.Count;
        b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos((float)i / segments * MathF.Tau);
            b.Vertex(new Vector3(cos * radius, y, sin * radius), n, new Vector2((cos * 0.5f) + 0.5f, (sin * 0.5f) + 0.5f));
        }

        for (var i = 0; i < segments; i++)
        {
            b.Triangle(centre, centre + 1 + i, centre + 2 + i);
        }
    }

    // Grid coordinates along one face axis: the rounded band [-inner - r, -inner], the flat span, then the
    // mirrored band. tan spacing makes each band step turn the normal by an equal angle up to the 45° seam.
    private static float[] GridLine(float inner, float r, int segments)
    {
        if (segments == 0)
        {
            return [-inner, inner];
        }

        var line = new List<float>((2 * segments) + 2);
        for (var k = segments; k >= 0; k--)
        {
            line.Add(-inner - (r * MathF.Tan(MathF.PI / 4f * k / segments)));
        }

        for (var k = 0; k <= segments; k++)
        {
            var value = inner + (r * MathF.Tan(MathF.PI / 4f * k / segments));
            if (k == 0 && inner <= 0f)
            {
                continue;
            }

            line.Add(value);
        }

        return [.. line];
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public int Count => _positions.Count;

        public Vector3 Position(int index) => _positions[index];

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        /// <summary>Two triangles per cell of a row-major grid of vertices starting at <paramref name="first"/>.</summary>
        public void Grid(int first, int columns, int rows)
        {
            for (var j = 0; j + 1 < rows; j++)
            {
                for (var i = 0; i + 1 < columns; i++)
                {
                    var a = first + (j * columns) + i;
                    var c = a + columns;
                    Triangle(a, a + 1, c + 1);
                    Triangle(a, c + 1, c);
                }
            }
        }

        /// <summary>Adds a triangle wound so that its face normal agrees with its vertex normals; drops degenerate ones.</summary>
        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() < 1e-14f)
            {
                return;
            }

            var normal = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(cross, normal) < 0f)
            {
                (b, c) = (c, b);
            }

            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                vertices = [.. _positions],
                normals = [.. _normals],
                uv = [.. _uvs],
            };
            mesh.triangles = [.. _indices];
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
