using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// A flat picture in the world: a quad in the object's x/y plane facing -z, centred on the object, showing
/// <see cref="sprite"/> (or plain colour) tinted by <see cref="color"/>. Its size is set in local units, or
/// follows the sprite (one unit per <see cref="Sprite.pixelsPerUnit"/> pixels) until set. The quad is this
/// renderer's own mesh, reshaped in place when the size changes.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [NonCopied]
    private Mesh? _quad;

    [NonCopied]
    private Vector2 _quadSize;

    private Vector2? _size;

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 size
    {
        get => _size ?? (sprite is null ? Vector2.One : new Vector2(sprite.rect.width, sprite.rect.height) / sprite.pixelsPerUnit);
        set => _size = value;
    }

    public override Mesh? GetDrawnMesh()
    {
        var current = size;
        if (_quad == null)
        {
            _quad = ProceduralMeshes.Quad(current.X, current.Y);
            _quad.name = "Sprite quad";
            _quadSize = current;
        }
        else if (_quadSize != current)
        {
            var hw = current.X * 0.5f;
            var hh = current.Y * 0.5f;
            var v = _quad.vertices;
            v[0] = new Vector3(-hw, -hh, 0f);
            v[1] = new Vector3(hw, -hh, 0f);
            v[2] = new Vector3(-hw, hh, 0f);
            v[3] = new Vector3(hw, hh, 0f);
            _quad.MarkModified();
            _quad.RecalculateBounds();
            _quadSize = current;
        }

        return _quad;
    }
}
