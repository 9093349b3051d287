using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// A flat picture in the world: a quad of <see cref="size"/> local units in the object's x/y plane, centred
/// on the object, showing <see cref="sprite"/> (or plain colour) tinted by <see cref="color"/>. The quad is
/// this renderer's own mesh, reshaped in place when the size changes.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [NonCopied]
    private Mesh? _quad;

    [NonCopied]
    private Vector2 _quadSize;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 size { get; set; } = Vector2.One;

    public override Mesh? GetDrawnMesh()
    {
        if (_quad == null)
        {
            _quad = ProceduralMeshes.Quad(size.X, size.Y);
            _quad.name = "Sprite quad";
            _quadSize = size;
        }
        else if (_quadSize != size)
        {
            var hw = size.X * 0.5f;
            var hh = size.Y * 0.5f;
            var v = _quad.vertices;
            v[0] = new Vector3(-hw, -hh, 0f);
            v[1] = new Vector3(hw, -hh, 0f);
            v[2] = new Vector3(-hw, hh, 0f);
            v[3] = new Vector3(hw, hh, 0f);
            _quad.MarkModified();
            _quad.RecalculateBounds();
            _quadSize = size;
        }

        return _quad;
    }
}
