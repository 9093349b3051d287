using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// Triangle geometry built in code: vertices with optional normals, uvs and colours, and one index list per
/// sub-mesh (each drawn with the renderer's material of the same index). Front faces wind clockwise as
/// seen from the front: for a triangle (a, b, c) the outward normal is <c>cross(b - a, c - a)</c>.
/// The arrays are the mesh's own; after editing one in place call <see cref="MarkModified"/> so the
/// backend uploads it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[][] _subMeshes = [[]];

    public Mesh(string name = "Mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Bumped by every change; the backend re-uploads a mesh whose version moved.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One per vertex, or empty (the backend then shades flat white light).</summary>
    public Vector3[] normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkModified();
        }
    }

    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Per-vertex colours multiplied with the material colour, or empty.</summary>
    public Color[] colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkModified();
        }
    }

    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            var count = Math.Max(1, value);
            if (count == _subMeshes.Length)
            {
                return;
            }

            var resized = new int[count][];
            for (var i = 0; i < count; i++)
            {
                resized[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }

            _subMeshes = resized;
            MarkModified();
        }
    }

    /// <summary>All indices of every sub-mesh in order; setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Length == 1)
            {
                return _subMeshes[0];
            }

            return [.. _subMeshes.SelectMany(s => s)];
        }
        set
        {
            _subMeshes = [value ?? []];
            Validate(_subMeshes[0]);
            MarkModified();
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    public void SetTriangles(int[] indices, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        Validate(indices);
        _subMeshes[CheckSubMesh(subMesh)] = indices;
        MarkModified();
    }

    /// <summary>Tells the backend that arrays were edited in place.</summary>
    public void MarkModified() => version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        foreach (var indices in _subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                result[a] += n;
                result[b] += n;
                result[c] += n;
            }
        }

        for (var i = 0; i < result.Length; i++)
        {
            var length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.UnitY;
        }

        normals = result;
    }

    public override string ToString() => $"{name} ({_vertices.Length} vertices, {_subMeshes.Length} sub-meshes)";

    private int CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh \"{name}\" has {_subMeshes.Length} sub-meshes.");
        }

        return subMesh;
    }

    private void Validate(int[] indices)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{name}\": index count {indices.Length} is not a multiple of 3.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Mesh \"{name}\": index {index} is out of range for {_vertices.Length} vertices.", nameof(indices));
            }
        }
    }
}
