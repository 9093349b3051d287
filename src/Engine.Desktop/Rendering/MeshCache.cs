using System.Numerics;
using Raylib_cs;
using EngineMesh = CatCup.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace CatCup.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, one Raylib mesh per sub-mesh, uploaded on first draw and again when the
/// mesh's version moves. Meshes not drawn for a while are unloaded.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    public const int EvictAfterFrames = 600;
    /// <summary>
    /// Indices are written as 16-bit values, so a larger vertex index would be cut short.
    /// </summary>
    private const int MaxVertices = ushort.MaxValue;

    // Entries of unloaded meshes are kept for the next upload: a pooled object coming back into view after an
    // eviction must not allocate.
    private const int Spare = 256;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new(256);
    private readonly Stack<Entry> _free = new(Enumerable.Range(0, Spare).Select(_ => new Entry { Parts = new RlMesh[1] }));
    private readonly HashSet<EngineMesh> _rejected = new(ReferenceEqualityComparer.Instance);

    /// <summary>Made with the window open (the renderer's first frame): the cache warms its upload and unload.</summary>
    public MeshCache()
    {
        // The first unload in a process costs a little managed memory; paid here, not at the first eviction, which
        // comes mid-song ten seconds after a platform kind was last seen.
        var warm = new EngineMesh("Warm") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        warm.SetTriangles([0, 1, 2], 0);
        Raylib.UnloadMesh(Upload(warm, 0));
    }

    public int Count => _entries.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, or empty when it cannot be drawn.</summary>
    public ReadOnlySpan<RlMesh> Get(EngineMesh mesh, int frame)
    {
        if (_entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == mesh.version)
            {
                return entry.Parts;
            }

            Unload(entry);
            _entries.Remove(mesh);
            if (_free.Count < Spare)
            {
                _free.Push(entry);
            }
        }

        if (mesh.vertexCount == 0)
        {
            return [];
        }

        if (mesh.vertexCount > MaxVertices)
        {
            if (_rejected.Add(mesh))
            {
                Log.Error($"Mesh \"{mesh.name}\" has {mesh.vertexCount} vertices; the renderer draws at most {MaxVertices} per mesh.");
            }

            return [];
        }

        entry = _free.Count > 0 ? _free.Pop() : new Entry();
        if (entry.Parts.Length != mesh.subMeshCount)
        {
            entry.Parts = new RlMesh[mesh.subMeshCount];
        }

        var parts = entry.Parts;
        for (var s = 0; s < parts.Length; s++)
        {
            parts[s] = Upload(mesh, s);
        }

        entry.Version = mesh.version;
        entry.LastUsed = frame;
        _entries[mesh] = entry;
        return parts;
    }

    /// <summary>Unloads meshes that no renderer drew in the last <see cref="EvictAfterFrames"/> frames.</summary>
    public void Evict(int frame)
    {
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            var entry = _entries[mesh];
            Unload(entry);
            _entries.Remove(mesh);
            if (_free.Count < Spare)
            {
                _free.Push(entry);
            }
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Unload(entry);
        }

        _entries.Clear();
    }

    /// <summary>
    /// Each sub-mesh gets the full vertex arrays and its own indices, so indices need no remapping.
    /// </summary>
    private static RlMesh Upload(EngineMesh mesh, int subMesh)
    {
        var indices = mesh.GetTriangles(subMesh);
        var n = mesh.vertexCount;
        var rl = new RlMesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocIndices();
        var positions = rl.VerticesAs<Vector3>();
        var normals = rl.NormalsAs<Vector3>();
        var uvs = rl.TexCoordsAs<Vector2>();
        var src = mesh.vertices;
        var srcNormals = mesh.normals;
        var srcUv = mesh.uv;
        for (var i = 0; i < n; i++)
        {
            positions[i] = src[i];
            normals[i] = i < srcNormals.Length ? srcNormals[i] : Vector3.UnitY;
            uvs[i] = i < srcUv.Length ? srcUv[i] : Vector2.Zero;
        }

        var colors = mesh.colors;
        // Colours are taken only when there is one per vertex; otherwise the attribute is left out
        // and Raylib supplies white.
        if (colors.Length == n)
        {
            rl.AllocColors();
            var dst = rl.ColorsAs<byte>();
            for (var i = 0; i < n; i++)
            {
                dst[(i * 4) + 0] = ToByte(colors[i].r);
                dst[(i * 4) + 1] = ToByte(colors[i].g);
                dst[(i * 4) + 2] = ToByte(colors[i].b);
                dst[(i * 4) + 3] = ToByte(colors[i].a);
            }
        }

        var idx = rl.IndicesAs<ushort>();
        for (var i = 0; i < indices.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    /// <summary>
    /// Out-of-range channels saturate: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts)
        {
            // Frees both the GPU buffers and the arrays allocated in Upload.
            Raylib.UnloadMesh(part);
        }
    }

    private sealed class Entry
    {
        public RlMesh[] Parts = [];
        public int Version;
        public int LastUsed;
    }
}
