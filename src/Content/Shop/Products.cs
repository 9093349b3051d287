using CatCup.Engine;
using CatCup.Engine.Rendering;
using UI.Shop.Product;

namespace CatCup.Content.Shop;

/// <summary>
/// The cat and cup skins. Every cat shares one body mesh and every cup one cup mesh; a skin is told apart by its
/// colours: the lit and shadow colours of its material, its eye colour and its shop icon drawn from them.
/// </summary>
public static class Products
{
    private const int IconSize = 32;

    private static readonly CatLook[] CatLooks =
    [
        new("Default_Cat", "Tabby", 0, "#C9A27E", "#8A6A4F", "#3C8A3A"),
        new("Ginger", "Ginger", 150, "#F08A3C", "#B4582A", "#3C7A2A"),
        new("Snowball", "Snowball", 300, "#F4F4F0", "#B9C0CC", "#3A7FD0"),
        new("Midnight", "Midnight", 450, "#3A3A46", "#1C1C26", "#F2C530"),
    ];

    private static readonly SkinLook[] CupLooks =
    [
        new("Default_Cup", "Porcelain", 0, "#F7F3EA", "#C7BFB0"),
        new("Mint_Cup", "Mint", 150, "#9EE3C8", "#5FAF92"),
        new("Berry_Cup", "Berry", 300, "#D9508A", "#93305C"),
        new("Gold_Cup", "Gold", 500, "#F2C94C", "#B38A1E"),
    ];

    public static ProductDatabase Build()
    {
        var catMesh = ProceduralMeshes.RoundedBox(0.8f, 0.9f, 0.7f, 0.3f);
        catMesh.name = "CatBody";
        var cupMesh = ProceduralMeshes.Cylinder(0.6f, 0.7f, 32);
        cupMesh.name = "Cup";

        var cats = new Cat[CatLooks.Length];
        for (int i = 0; i < cats.Length; i++)
        {
            var look = CatLooks[i];
            cats[i] = new Cat
            {
                Key = look.Key,
                Name = look.Name,
                Price = look.Price,
                Sprite = Icon(look.Key, look.Lit, look.Shadow, cat: true),
                Mesh = catMesh,
                Materials = [Surface(look.Key, look.Lit, look.Shadow)],
                EyesMaterials = Eyes(look.Key, Color.FromHex(look.Eyes)),
            };
        }

        var cups = new Cup[CupLooks.Length];
        for (int i = 0; i < cups.Length; i++)
        {
            var look = CupLooks[i];
            cups[i] = new Cup
            {
                Key = look.Key,
                Name = look.Name,
                Price = look.Price,
                Sprite = Icon(look.Key, look.Lit, look.Shadow, cat: false),
                Mesh = cupMesh,
                Materials = [Surface(look.Key, look.Lit, look.Shadow)],
            };
        }

        return new ProductDatabase(cats, cups);
    }

    private static Material Surface(string key, string lit, string shadow)
    {
        var material = new Material(key, "Lit") { color = Color.FromHex(lit) };
        material.SetColor(Material.ShadowColor, Color.FromHex(shadow));
        return material;
    }

    // One unlit material per expression; the expressions differ in how bright the eyes shine.
    private static EyesMaterials Eyes(string key, Color eyes) => new()
    {
        HappyMat = new Material($"{key}_EyesHappy", "Unlit") { color = Color.Lerp(eyes, Color.white, 0.25f) },
        IdleMat = new Material($"{key}_EyesIdle", "Unlit") { color = eyes },
        LaughtMat = new Material($"{key}_EyesLaugh", "Unlit") { color = Color.Lerp(eyes, Color.white, 0.4f) },
        WinkMat = new Material($"{key}_EyesWink", "Unlit") { color = Color.Lerp(eyes, Color.black, 0.3f) },
    };

    /// <summary>A round head for a cat, a tapering cup for a cup, lit on the upper left.</summary>
    private static Sprite Icon(string key, string lit, string shadow, bool cat)
    {
        var light = Color.FromHex(lit);
        var dark = Color.FromHex(shadow);
        var pixels = new byte[IconSize * IconSize * 4];
        for (int y = 0; y < IconSize; y++)
        {
            for (int x = 0; x < IconSize; x++)
            {
                float u = (x + 0.5f) / IconSize * 2f - 1f;
                float v = (y + 0.5f) / IconSize * 2f - 1f;
                bool inside = cat ? InCatHead(u, v) : InCup(u, v);
                if (!inside)
                {
                    continue;
                }

                var c = Color.Lerp(dark, light, Math.Clamp(0.5f + (v - u) * 0.4f, 0f, 1f));
                int o = ((y * IconSize) + x) * 4;
                pixels[o] = ToByte(c.r);
                pixels[o + 1] = ToByte(c.g);
                pixels[o + 2] = ToByte(c.b);
                pixels[o + 3] = 255;
            }
        }

        return Sprite.Create(new Texture2D($"Icon_{key}", IconSize, IconSize, pixels), name: $"Icon_{key}");
    }

    // Rows run bottom to top, so v grows upwards.
    private static bool InCatHead(float u, float v)
    {
        bool head = (u * u) + ((v + 0.15f) * (v + 0.15f)) < 0.55f;
        bool leftEar = v > 0.2f && v < 0.85f && u < -0.25f && u > -0.75f && (v - 0.2f) < (u + 0.75f) * 1.3f;
        bool rightEar = v > 0.2f && v < 0.85f && u > 0.25f && u < 0.75f && (v - 0.2f) < (0.75f - u) * 1.3f;
        return head || leftEar || rightEar;
    }

    private static bool InCup(float u, float v) => v > -0.7f && v < 0.6f && MathF.Abs(u) < 0.55f + (v * 0.2f);

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    private sealed record SkinLook(string Key, string Name, int Price, string Lit, string Shadow);

    private sealed record CatLook(string Key, string Name, int Price, string Lit, string Shadow, string Eyes);
}
