using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// Builds one mesh out of placed, rotated and scaled parts, each part landing in a chosen sub-mesh, so a model
/// made of many simple shapes draws through one renderer with one material per sub-mesh.
/// </summary>
public sealed class MeshComposer
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int>[] _subMeshes;

    public MeshComposer(int subMeshCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subMeshCount, 1);
        _subMeshes = new List<int>[subMeshCount];
        for (var i = 0; i < subMeshCount; i++)
        {
            _subMeshes[i] = [];
        }
    }

    public int vertexCount => _positions.Count;

    /// <summary>Scale, then rotation, then position, as a transform applies them.</summary>
    public static Matrix4x4 Trs(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public MeshComposer Add(Mesh part, int subMesh, Vector3 position) => Add(part, subMesh, Matrix4x4.CreateTranslation(position));

    public MeshComposer Add(Mesh part, int subMesh, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(part, subMesh, Trs(position, rotation, scale));

    /// <summary>Adds every triangle of <paramref name="part"/>, moved by <paramref name="transform"/>, to one sub-mesh.</summary>
    public MeshComposer Add(Mesh part, int subMesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Length);

        // Normals go through the inverse transpose so squashed spheres still shade right; a mirroring
        // transform flips the winding back to front faces.
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var mirrored = transform.GetDeterminant() < 0f;
        var first = _positions.Count;
        var vertices = part.vertices;
        var normals = part.normals;
        var uv = part.uv;
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(vertices[i], transform));
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
        }

        var target = _subMeshes[subMesh];
        for (var s = 0; s < part.subMeshCount; s++)
        {
            var indices = part.GetTriangles(s);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                target.Add(first + indices[t]);
                target.Add(first + indices[mirrored ? t + 2 : t + 1]);
                target.Add(first + indices[mirrored ? t + 1 : t + 2]);
            }
        }

        return this;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = [.. _positions],
            normals = [.. _normals],
            uv = [.. _uvs],
            subMeshCount = _subMeshes.Length,
        };
        for (var i = 0; i < _subMeshes.Length; i++)
        {
            mesh.SetTriangles([.. _subMeshes[i]], i);
        }

        mesh.RecalculateBounds();
        return mesh;
    }
}
