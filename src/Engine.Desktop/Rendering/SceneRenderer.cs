/*
 * Draws one frame of the world, with Draw setting up the camera matrices and the passes that rely
 * on them. DrawOpaque draws solid parts at once and queues sprites and transparent parts,
 * DrawPending empties that queue from far to near, and DrawParticles comes last. Meshes are drawn
 * immediately while sprites and particles collect in Raylib's batch, so the batch is flushed
 * wherever order or render state matters. The passes share the queue, one Raylib material and the
 * depth and culling state, which Draw resets at the end.
 */
using System.Numerics;
using CatCup.Engine.Rendering;
using Raylib_cs;
using EngineColor = CatCup.Engine.Color;
using EngineMaterial = CatCup.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace CatCup.Engine.Desktop.Rendering;

/// <summary>
/// Draws the world through its main camera: opaque meshes, then transparent meshes and sprites back to
/// front, then particles as camera-facing quads. The camera's own matrices are used as they are: the
/// world is left-handed, so front faces wind clockwise on screen and the rasteriser culls the other
/// winding.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>From the surface towards the light: above, a little left, from the camera's side.</summary>
    public static readonly Vector3 TowardsLight = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.45f));

    /// <summary>
    /// OpenGL takes counter-clockwise faces as front by default, so culling the front leaves this
    /// world's clockwise faces visible.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShader _shader = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly uint _dot;
    /// <summary>
    /// One material serves all mesh parts; DrawPart overwrites its colour and texture before each
    /// draw.
    /// </summary>
    private RlMaterial _material;
    /// <summary>
    /// Reused between frames and doubled when full; only the first _pendingCount entries are in
    /// use.
    /// </summary>
    private Pending[] _pending = new Pending[64];
    private int _pendingCount;

    public SceneRenderer(TextureCache textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;

        // A soft round dot for particles without a texture of their own.
        var image = Raylib.GenImageGradientRadial(32, 32, 0.25f, RlColor.White, new RlColor(255, 255, 255, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _dot = texture.Id;
    }

    public int MeshesUploaded => _meshes.Count;

    public void Draw(World world, int frame)
    {
        var camera = world.MainCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        var bg = camera.backgroundColor;
        Raylib.ClearBackground(new RlColor(MeshCache.ToByte(bg.r), MeshCache.ToByte(bg.g), MeshCache.ToByte(bg.b), (byte)255));

        var view = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        // Flushes whatever was batched earlier, so that it is drawn with the matrices it was meant
        // for and not with the camera's.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();

        // Row-vector matrices are column-major arrays of the column-vector form, which is what GL takes.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // DrawMesh and the batch both read the current projection and modelview, so the view has
        // to be loaded before any pass runs.
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        _shader.SetLight(TowardsLight);

        var cameraPosition = camera.transform.position;
        var cameraRotation = camera.transform.rotation;
        // Opaque parts go first because they write the depth that later passes are tested against;
        // this pass also fills the queue for DrawPending.
        DrawOpaque(world, frame, cameraPosition);
        DrawPending(frame);
        DrawParticles(world, cameraRotation);

        // The batch must be empty before the camera's projection is popped, or its vertices would
        // be drawn with the wrong matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        // DrawPending leaves depth writing off. It must be on again before the next clear, because
        // OpenGL's depth clear obeys the same mask.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();

        // Runs after drawing, so this frame's meshes carry fresh stamps. If every frame is drawn,
        // an unused mesh goes 601 to 720 frames after its last use.
        if (frame % 120 == 0)
        {
            _meshes.Evict(frame);
        }
    }

    /// <summary>
    /// Releases only what this class created; the texture cache was passed in and stays with its
    /// owner.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        Rlgl.UnloadTexture(_dot);

        // The default material's map array is ours; its shader belongs to LitShader.
        Raylib.MemFree(_material.Maps);
    }

    private void DrawOpaque(World world, int frame, Vector3 cameraPosition)
    {
        _pendingCount = 0;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        foreach (var renderer in world.Renderables.Renderers)
        {
            if (renderer is SpriteRenderer sprite)
            {
                // Sprites are queued whatever their material, with a null mesh; DrawPending tells
                // them apart by type.
                Queue(sprite, null, 0, cameraPosition);
                continue;
            }

            var mesh = renderer.GetDrawnMesh();
            if (mesh is null)
            {
                continue;
            }

            var parts = _meshes.Get(mesh, frame);
            if (parts.IsEmpty)
            {
                continue;
            }

            var model = renderer.transform.localToWorldMatrix;
            for (var s = 0; s < parts.Length; s++)
            {
                var material = renderer.GetSharedMaterial(s);
                // Decided per sub-mesh, so one renderer can have parts in both passes. A missing
                // material counts as opaque.
                if (material is { isTransparent: true })
                {
                    Queue(renderer, mesh, s, cameraPosition);
                }
                else
                {
                    DrawPart(parts[s], material, model);
                }
            }
        }
    }

    private void Queue(Renderer renderer, CatCup.Engine.Rendering.Mesh? mesh, int part, Vector3 cameraPosition)
    {
        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }

        // The squared distance sorts the same as the true one and saves a square root. It is
        // measured to the renderer's position, so the parts of one renderer tie.
        var distance = Vector3.DistanceSquared(renderer.transform.position, cameraPosition);
        var i = _pendingCount++;

        // Insertion keeps the list far to near (then by sorting order); it is short.
        while (i > 0 && Before(distance, renderer.sortingOrder, _pending[i - 1]))
        {
            _pending[i] = _pending[i - 1];
            i--;
        }

        // Distances arriving as 9, 25, 16 end up as 25, 16, 9. Full ties keep their order of
        // arrival, because Before is strict.
        _pending[i] = new Pending(distance, renderer, mesh, part);
    }

    /// <summary>
    /// Sorting order only decides between equal distances: the lower one is drawn first and so ends
    /// up underneath.
    /// </summary>
    private static bool Before(float distance, int order, in Pending other) =>
        distance > other.Distance || (distance == other.Distance && order < other.Renderer.sortingOrder);

    private void DrawPending(int frame)
    {
        if (_pendingCount == 0)
        {
            return;
        }

        // Transparent surfaces are still tested against opaque depth but write none, so they
        // cannot cut holes in one another.
        Rlgl.DisableDepthMask();
        var batched = false;
        for (var i = 0; i < _pendingCount; i++)
        {
            var p = _pending[i];
            if (p.Renderer is SpriteRenderer sprite)
            {
                Rlgl.DisableBackfaceCulling();
                DrawSprite(sprite);
                batched = true;
                continue;
            }

            if (batched)
            {
                // Batched sprites lie farther away than this mesh, so they must reach the screen
                // before it. The flush also comes before culling is turned on, as the batch draws
                // with the state in force when it is flushed.
                Rlgl.DrawRenderBatchActive();
                batched = false;
            }

            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            // Normally a cache hit, since DrawOpaque fetched this mesh in the same frame; the
            // check below covers a result with fewer parts.
            var parts = _meshes.Get(p.Mesh!, frame);
            if (p.Part < parts.Length)
            {
                DrawPart(parts[p.Part], p.Renderer.GetSharedMaterial(p.Part), p.Renderer.transform.localToWorldMatrix);
            }
        }

        Rlgl.DrawRenderBatchActive();
        // Drops the references to renderers and meshes, so the reused array does not keep them
        // alive.
        Array.Clear(_pending, 0, _pendingCount);
        _pendingCount = 0;
    }

    private void DrawPart(RlMesh part, EngineMaterial? material, Matrix4x4 model)
    {
        var main = material?.color ?? EngineColor.white;
        EngineColor shade;
        if (material is null || !material.TryGetColor(EngineMaterial.ShadowColor, out shade))
        {
            // Without a shadow colour of its own, the shade is a darker and slightly bluer main
            // colour: white gives (0.55, 0.55, 0.6).
            shade = new EngineColor(main.r * 0.55f, main.g * 0.55f, main.b * 0.6f, main.a);
        }

        // DrawMesh passes the colour of map 0 to the shader as colDiffuse and binds its texture by
        // Id.
        _material.Maps[0].Color = ToRl(main);
        _material.Maps[0].Texture = new Raylib_cs.Texture2D { Id = _textures.Resolve(material?.textureKey), Width = 1, Height = 1, Mipmaps = 1 };
        _shader.SetSurface(new Vector4(shade.r, shade.g, shade.b, shade.a), lit: material is null || !string.Equals(material.shader, "Unlit", StringComparison.OrdinalIgnoreCase));
        // Raylib's matrix struct holds the translation at the end of its rows, System.Numerics in
        // the fourth row, hence the transpose. Draw's raw float arrays need none.
        Raylib.DrawMesh(part, _material, Matrix4x4.Transpose(model));
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.sprite;
        var tint = renderer.color;
        if (renderer.GetSharedMaterial(0) is { } material)
        {
            tint *= material.color;
        }

        // Half the size, since the quad is centred on the transform.
        var size = renderer.size * 0.5f;
        var m = renderer.transform.localToWorldMatrix;
        var bl = Vector3.Transform(new Vector3(-size.X, -size.Y, 0f), m);
        var br = Vector3.Transform(new Vector3(size.X, -size.Y, 0f), m);
        var tr = Vector3.Transform(new Vector3(size.X, size.Y, 0f), m);
        var tl = Vector3.Transform(new Vector3(-size.X, size.Y, 0f), m);
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        uint texture = _textures.WhiteId;
        if (sprite is not null)
        {
            texture = _textures.Resolve(sprite.texture);
            UiGeometry.SpriteUv(sprite, out uv0, out uv1);
        }

        // Swapping the texture edges mirrors the picture without moving the corners.
        if (renderer.flipX)
        {
            (uv0.X, uv1.X) = (uv1.X, uv0.X);
        }

        if (renderer.flipY)
        {
            (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        }

        var c = ToRl(tint);
        // Flushes if four more vertices would not fit, so a quad is never split between batches.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(bl, uv0.X, uv0.Y);
        Vertex(br, uv1.X, uv0.Y);
        Vertex(tr, uv1.X, uv1.Y);
        Vertex(tl, uv0.X, uv1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(World world, Quaternion cameraRotation)
    {
        var systems = world.Renderables.ParticleSystems;
        if (systems.IsEmpty)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The camera's own axes in world space; quads spanned by them lie parallel to the view
        // plane.
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        foreach (var ps in systems)
        {
            var particles = ps.particles;
            if (particles.IsEmpty)
            {
                continue;
            }

            var tint = ps.material?.color ?? EngineColor.white;
            // A material without a texture key gets the round dot, but its colour still tints the
            // particles.
            var texture = ps.material?.textureKey is { } key ? _textures.Resolve(key) : _dot;
            var local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
            var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in particles)
            {
                // Only the centre goes through the system's transform; the size stays in world
                // units, so the system's scale does not change it.
                var centre = local ? Vector3.Transform(p.position, toWorld) : p.position;
                var half = p.size * 0.5f;
                var r = right * half;
                var u = up * half;
                var c = ToRl(p.color * tint);
                // Inside Begin and End, a flush here keeps the current texture and draw mode, so
                // the loop can carry on.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(centre - r - u, 0f, 0f);
                Vertex(centre + r - u, 1f, 0f);
                Vertex(centre + r + u, 1f, 1f);
                Vertex(centre - r + u, 0f, 1f);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The texture coordinate has to be set first, because Vertex3f stores the current one with
        // the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static RlColor ToRl(EngineColor c) => new(MeshCache.ToByte(c.r), MeshCache.ToByte(c.g), MeshCache.ToByte(c.b), MeshCache.ToByte(c.a));

    /// <summary>
    /// Distance is squared; Mesh is null for sprites, and Part then has no meaning.
    /// </summary>
    private readonly record struct Pending(float Distance, Renderer Renderer, CatCup.Engine.Rendering.Mesh? Mesh, int Part);
}
