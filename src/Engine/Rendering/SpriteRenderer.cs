using System.Numerics;

namespace CatCup.Engine.Rendering;

/// <summary>
/// A flat picture in the world, drawn as a quad of <see cref="size"/> world units in the object's x/y plane,
/// centred on the object, tinted by <see cref="color"/>.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Color color { get; set; } = Color.white;

    /// <summary>Width and height in local units (tiled or sliced drawing).</summary>
    public Vector2 size { get; set; } = Vector2.One;

    public int sortingOrder { get; set; }
}
