using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// Draws meshes into RGBA pixels without a graphics device, shaded like the desktop's lit shader (the shade
/// colour on the side away from the light, the main colour towards it), with a depth buffer, back faces culled,
/// near-plane clipping, blended transparent parts and particles as soft dots. Made for icons drawn from the
/// models and for pictures of a scene in tests and galleries; textures are not sampled.
/// Pixels run bottom row first, as <see cref="Texture2D"/> keeps them.
/// </summary>
public sealed class SoftwareRasterizer
{
    /// <summary>From the surface towards the light: above, a little left, from the camera's side.</summary>
    public static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.45f));

    private readonly int _scale;
    private readonly int _w;
    private readonly int _h;
    private readonly Vector4[] _color;
    private readonly float[] _depth;
    private readonly List<Pending> _transparent = [];
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;
    private float _near = 0.1f;

    /// <param name="supersample">Pixels drawn per output pixel along each axis; the output averages them.</param>
    public SoftwareRasterizer(int width, int height, int supersample = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        width = Math.Min(width, 4096);
        height = Math.Min(height, 4096);
        Width = width;
        Height = height;
        _scale = Math.Clamp(supersample, 1, 4);
        _w = width * _scale;
        _h = height * _scale;
        _color = new Vector4[_w * _h];
        _depth = new float[_w * _h];
        Clear(Color.clear);
    }

    public int Width { get; }

    public int Height { get; }

    public Vector3 TowardsLight { get; set; } = DefaultLight;

    /// <summary>Fills the picture with <paramref name="background"/> (clear for a cut-out icon) and empties the depth.</summary>
    public void Clear(Color background)
    {
        Array.Fill(_color, new Vector4(background.r, background.g, background.b, background.a));
        Array.Fill(_depth, float.PositiveInfinity);
        _transparent.Clear();
    }

    /// <summary>Looks with a camera's view and projection (left-handed, z forward in view space).</summary>
    public void SetCamera(Matrix4x4 worldToCamera, Matrix4x4 projection, float nearPlane)
    {
        _view = worldToCamera;
        _projection = projection;
        _near = MathF.Max(1e-4f, nearPlane);
    }

    /// <summary>A perspective camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 eye, Vector3 target, float fieldOfView, float nearPlane = 0.05f, float farPlane = 100f)
    {
        var rotation = QuaternionEx.LookRotation(target - eye);
        var camToWorld = Matrix4x4.CreateFromQuaternion(rotation);
        camToWorld.Translation = eye;
        Matrix4x4.Invert(camToWorld, out var view);
        var y = 1f / MathF.Tan(fieldOfView * 0.5f * MathfEx.Deg2Rad);
        var x = y / ((float)Width / Height);
        var f = farPlane;
        var n = nearPlane;
        SetCamera(view, new Matrix4x4(x, 0f, 0f, 0f, 0f, y, 0f, 0f, 0f, 0f, (f + n) / (f - n), 1f, 0f, 0f, -2f * f * n / (f - n), 0f), n);
    }

    /// <summary>Draws a mesh, each sub-mesh with the material of its index (the last one for the rest).</summary>
    public void Draw(Mesh mesh, Matrix4x4 model, IReadOnlyList<Material?> materials)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var material = materials.Count == 0 ? null : materials[Math.Min(s, materials.Count - 1)];
            if (material is { isTransparent: true })
            {
                var centre = Vector3.Transform(Vector3.Transform(mesh.bounds.center, model), _view);
                _transparent.Add(new Pending(mesh, s, model, material, centre.Z));
            }
            else
            {
                DrawPart(mesh, s, model, material, blend: false);
            }
        }
    }

    /// <summary>Draws what the camera sees of the world: its enabled mesh renderers and particle systems.</summary>
    public void DrawWorld(World world, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        SetCamera(camera.worldToCameraMatrix, camera.ProjectionFor((float)Width / Height), camera.nearClipPlane);
        foreach (var renderer in world.Renderables.Renderers)
        {
            if (renderer is SpriteRenderer || renderer.GetDrawnMesh() is not { } mesh)
            {
                continue;
            }

            Draw(mesh, renderer.transform.localToWorldMatrix, renderer.sharedMaterials);
        }

        foreach (var system in world.Renderables.ParticleSystems)
        {
            var local = system.simulationSpace == ParticleSystemSimulationSpace.Local;
            var toWorld = local ? system.transform.localToWorldMatrix : Matrix4x4.Identity;
            var tint = system.material?.color ?? Color.white;
            foreach (ref readonly var p in system.particles)
            {
                Dot(local ? Vector3.Transform(p.position, toWorld) : p.position, p.size * 0.5f, p.color * tint);
            }
        }
    }

    /// <summary>A soft round dot of <paramref name="radius"/> world units facing the camera, blended over the picture.</summary>
    public void Dot(Vector3 world, float radius, Color color)
    {
        var view = Vector3.Transform(world, _view);
        if (view.Z < _near)
        {
            return;
        }

        var clip = Vector4.Transform(new Vector4(view, 1f), _projection);
        var sx = ((clip.X / clip.W) + 1f) * 0.5f * _w;
        var sy = ((clip.Y / clip.W) + 1f) * 0.5f * _h;
        var r = radius * _projection.M22 / view.Z * 0.5f * _h;
        if (r < 0.3f)
        {
            r = 0.3f;
        }

        int x0 = Math.Max(0, (int)(sx - r)), x1 = Math.Min(_w - 1, (int)(sx + r));
        int y0 = Math.Max(0, (int)(sy - r)), y1 = Math.Min(_h - 1, (int)(sy + r));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = (y * _w) + x;
                if (view.Z > _depth[i])
                {
                    continue;
                }

                var d = MathF.Sqrt(((x + 0.5f - sx) * (x + 0.5f - sx)) + ((y + 0.5f - sy) * (y + 0.5f - sy))) / r;
                if (d >= 1f)
                {
                    continue;
                }

                Blend(i, new Vector4(color.r, color.g, color.b, color.a * (1f - (d * d))));
            }
        }
    }

    /// <summary>The picture, blended transparent parts included, averaged down to the output size.</summary>
    public byte[] GetPixels()
    {
        FlushTransparent();
        var pixels = new byte[Width * Height * 4];
        var samples = _scale * _scale;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Averaged with alpha weights, so edges against a clear background keep their colour.
                var sum = Vector4.Zero;
                for (var sy = 0; sy < _scale; sy++)
                {
                    for (var sx = 0; sx < _scale; sx++)
                    {
                        var c = _color[(((y * _scale) + sy) * _w) + (x * _scale) + sx];
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                var a = sum.W / samples;
                var rgb = sum.W > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                var o = ((y * Width) + x) * 4;
                pixels[o] = ToByte(rgb.X);
                pixels[o + 1] = ToByte(rgb.Y);
                pixels[o + 2] = ToByte(rgb.Z);
                pixels[o + 3] = ToByte(a);
            }
        }

        return pixels;
    }

    public Texture2D ToTexture(string key) => new(key, Width, Height, GetPixels());

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void FlushTransparent()
    {
        // Far to near, each blended over what is behind it.
        _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var p in _transparent)
        {
            DrawPart(p.Mesh, p.SubMesh, p.Model, p.Material, blend: true);
        }

        _transparent.Clear();
    }

    private void DrawPart(Mesh mesh, int subMesh, Matrix4x4 model, Material? material, bool blend)
    {
        var main = material?.color ?? Color.white;
        if (material is null || !material.TryGetColor(Material.ShadowColor, out var shade))
        {
            shade = new Color(main.r * 0.55f, main.g * 0.55f, main.b * 0.6f, main.a);
        }

        var lit = material is null || !string.Equals(material.shader, "Unlit", StringComparison.OrdinalIgnoreCase);
        var surface = new Surface(new Vector3(main.r, main.g, main.b), new Vector3(shade.r, shade.g, shade.b), main.a, lit, blend);
        var modelView = model * _view;
        var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var colors = mesh.colors;
        var indices = mesh.GetTriangles(subMesh);
        Span<Vertex> triangle = stackalloc Vertex[3];
        Span<Vertex> clipped = stackalloc Vertex[4];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var index = indices[t + k];
                var n = index < normals.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[index], normalMatrix)) : Vector3.UnitY;
                var c = index < colors.Length ? new Vector3(colors[index].r, colors[index].g, colors[index].b) : Vector3.One;
                triangle[k] = new Vertex(Vector3.Transform(vertices[index], modelView), n, c);
            }

            // Back faces (turned away from the eye) are culled, whatever the winding on screen.
            var face = Vector3.Cross(triangle[1].View - triangle[0].View, triangle[2].View - triangle[0].View);
            if (Vector3.Dot(face, triangle[0].View) >= 0f)
            {
                continue;
            }

            var count = ClipNear(triangle, clipped);
            for (var k = 1; k + 1 < count; k++)
            {
                Fill(clipped[0], clipped[k], clipped[k + 1], surface);
            }
        }
    }

    // Cuts a triangle at the near plane; the kept part has 0, 3 or 4 corners.
    private int ClipNear(ReadOnlySpan<Vertex> input, Span<Vertex> output)
    {
        var count = 0;
        for (var i = 0; i < 3; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % 3];
            var aIn = a.View.Z >= _near;
            var bIn = b.View.Z >= _near;
            if (aIn)
            {
                output[count++] = a;
            }

            if (aIn != bIn)
            {
                var s = (_near - a.View.Z) / (b.View.Z - a.View.Z);
                output[count++] = new Vertex(Vector3.Lerp(a.View, b.View, s), Vector3.Normalize(Vector3.Lerp(a.Normal, b.Normal, s)), Vector3.Lerp(a.Tint, b.Tint, s));
            }
        }

        return count;
    }

    private void Fill(in Vertex a, in Vertex b, in Vertex c, in Surface surface)
    {
        var pa = Project(a.View);
        var pb = Project(b.View);
        var pc = Project(c.View);
        var area = Edge(pa, pb, pc);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        if (area < 0f)
        {
            // One winding for the fill rule: counter-clockwise on the picture (y up).
            Fill(a, c, b, surface);
            return;
        }

        // Pixels exactly on an edge belong to one triangle only (top-left rule), so shared edges of a
        // see-through surface are not blended twice.
        var ownA = TopLeft(pb, pc);
        var ownB = TopLeft(pc, pa);
        var ownC = TopLeft(pa, pb);

        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        var maxX = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        var maxY = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        float ia = 1f / a.View.Z, ib = 1f / b.View.Z, ic = 1f / c.View.Z;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var ea = Edge(pb, pc, p);
                var eb = Edge(pc, pa, p);
                var ec = Edge(pa, pb, p);
                if (!Inside(ea, ownA) || !Inside(eb, ownB) || !Inside(ec, ownC))
                {
                    continue;
                }

                var wa = ea / area;
                var wb = eb / area;
                var wc = 1f - wa - wb;

                // Perspective-correct weights from 1/z.
                var inv = (wa * ia) + (wb * ib) + (wc * ic);
                var z = 1f / inv;
                var i = (y * _w) + x;
                if (z >= _depth[i])
                {
                    continue;
                }

                var ka = wa * ia * z;
                var kb = wb * ib * z;
                var kc = wc * ic * z;
                var rgb = surface.Main;
                if (surface.Lit)
                {
                    var normal = (a.Normal * ka) + (b.Normal * kb) + (c.Normal * kc);
                    var facing = Vector3.Dot(Vector3.Normalize(normal), TowardsLight);
                    rgb = Vector3.Lerp(surface.Shade, surface.Main, SmoothStep(-0.35f, 0.9f, facing));
                }

                rgb *= (a.Tint * ka) + (b.Tint * kb) + (c.Tint * kc);
                if (surface.Blend)
                {
                    Blend(i, new Vector4(rgb, surface.Alpha));
                }
                else
                {
                    _color[i] = new Vector4(rgb, 1f);
                    _depth[i] = z;
                }
            }
        }
    }

    private void Blend(int i, Vector4 src)
    {
        var dst = _color[i];
        var a = src.W + (dst.W * (1f - src.W));
        if (a <= 0f)
        {
            return;
        }

        var rgb = ((new Vector3(src.X, src.Y, src.Z) * src.W) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W))) / a;
        _color[i] = new Vector4(rgb, a);
    }

    private Vector2 Project(Vector3 view)
    {
        var clip = Vector4.Transform(new Vector4(view, 1f), _projection);
        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * _w, ((clip.Y / clip.W) + 1f) * 0.5f * _h);
    }

    private static bool Inside(float edge, bool ownsEdge) => edge > 0f || (edge == 0f && ownsEdge);

    private static bool TopLeft(Vector2 from, Vector2 to) => to.Y < from.Y || (to.Y == from.Y && to.X < from.X);

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private readonly record struct Vertex(Vector3 View, Vector3 Normal, Vector3 Tint);

    private readonly record struct Surface(Vector3 Main, Vector3 Shade, float Alpha, bool Lit, bool Blend);

    private readonly record struct Pending(Mesh Mesh, int SubMesh, Matrix4x4 Model, Material Material, float Depth);
}
