using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// A sprite drawn as a quad in the world, in the object's xy plane facing -z, centred on the object,
/// one world unit per <see cref="Sprite.pixelsPerUnit"/> sprite pixels. Unlit; blended like a
/// transparent surface. A null sprite draws a plain one-unit square in <see cref="color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>Width and height in local units.</summary>
    public Vector2 size => sprite is null ? Vector2.One : new Vector2(sprite.rect.width, sprite.rect.height) / sprite.pixelsPerUnit;

    public override Mesh? GetDrawnMesh() => null;
}
