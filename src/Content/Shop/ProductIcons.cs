using System.Numerics;
using CatCup.Content.Player;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using UI.Shop.Product;

namespace CatCup.Content.Shop;

/// <summary>
/// Shop icons drawn from the products' own models with the software rasterizer, on a clear background: a cat
/// turned three-quarters to the viewer with its idle eyes, a cup from behind and above with its handle showing.
/// </summary>
public static class ProductIcons
{
    public const int Size = 128;

    private const float FieldOfView = 28f;

    /// <summary>The cat's model with its idle eyes, face towards the viewer.</summary>
    /// <param name="raster">A picture of the icon's size to draw in (cleared first), or null for a new one.</param>
    public static Texture2D Cat(string key, Mesh mesh, Material[] materials, Material eyes, SoftwareRasterizer? raster = null)
    {
        var parts = new[] { (mesh, Matrix4x4.Identity, materials), (CatEyes.Idle, Matrix4x4.CreateTranslation(CatEyes.Centre), new[] { eyes }) };
        return Render($"Icon_{key}", parts, new Vector3(0.45f, 0.3f, 1f), Vector3.Normalize(new Vector3(-0.3f, 0.8f, 0.55f)), raster ?? NewIconPicture());
    }

    /// <summary>The cup's model from behind and above, as the camera behind the cat sees it.</summary>
    public static Texture2D Cup(string key, Mesh mesh, Material[] materials, SoftwareRasterizer? raster = null) =>
        Render($"Icon_{key}", [(mesh, Matrix4x4.Identity, materials)], new Vector3(0.55f, 0.75f, -1f), SoftwareRasterizer.DefaultLight, raster ?? NewIconPicture());

    /// <summary>A picture for icons, supersampled for smooth edges; one can draw every icon in turn.</summary>
    public static SoftwareRasterizer NewIconPicture() => new(Size, Size, supersample: 2);

    /// <summary>
    /// A cat sitting in a cup as the player's view holds them, seen from <paramref name="from"/> (a direction;
    /// -z is behind the cat, where the game's camera is), with one eye expression.
    /// </summary>
    public static Texture2D Player(string key, Cat cat, Cup cup, Mesh eyes, Material eyeMaterial, Vector3 from, int width, int height)
    {
        var body = Matrix4x4.CreateTranslation(0f, 0.95f, 0f);
        (Mesh, Matrix4x4, Material[])[] parts =
        [
            (cup.Mesh!, Matrix4x4.CreateTranslation(0f, 0.35f, 0f), cup.Materials),
            (cat.Mesh!, body, cat.Materials),
            (eyes, Matrix4x4.CreateTranslation(CatEyes.Centre) * body, [eyeMaterial]),
        ];
        var light = from.Z > 0f ? Vector3.Normalize(new Vector3(-0.3f, 0.8f, 0.55f)) : SoftwareRasterizer.DefaultLight;
        return Render(key, parts, from, light, new SoftwareRasterizer(width, height, supersample: 2));
    }

    private static Texture2D Render(string key, (Mesh Mesh, Matrix4x4 Model, Material[] Materials)[] parts, Vector3 from, Vector3 light, SoftwareRasterizer raster)
    {
        // Frame the bounding sphere of every part so the whole model fills the icon.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, model, _) in parts)
        {
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, model);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        var centre = (min + max) * 0.5f;
        var radius = (max - min).Length() * 0.5f;
        var distance = radius / MathF.Sin(FieldOfView * 0.5f * MathfEx.Deg2Rad) * 0.8f;
        raster.Clear(Color.clear);
        raster.TowardsLight = light;
        raster.LookAt(centre + (Vector3.Normalize(from) * distance), centre, FieldOfView);
        foreach (var (mesh, model, materials) in parts)
        {
            raster.Draw(mesh, model, materials);
        }

        return raster.ToTexture(key);
    }
}
