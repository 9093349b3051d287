/*
 * Builds the shop's catalogue of cats and cups from two hand-written tables. Build walks CatLooks,
 * then CupLooks, and for each row makes a mesh, a set of materials and a sprite rendered from that
 * same mesh and those materials, so an icon follows any change to its model or colours. Surface
 * turns colour text into a material, and Shade works out a shadow colour where the table gives
 * none. A single rasterizer picture is passed to each icon call in turn, which makes the loops
 * strictly sequential. Table order becomes the order of the arrays handed to ProductDatabase.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;
using UI.Shop.Product;

namespace CatCup.Content.Shop;

/// <summary>
/// The cat and cup skins. Every skin has a model of its own (cats differ in ears, tail, coat pattern and build;
/// cups in vessel, handles and decorations), its colours, eye colours for the cats, and a shop icon drawn from
/// its model. The first four of each kind keep the keys saved files already hold; prices rise along the list.
/// </summary>
public static class Products
{
    /// <summary>
    /// Colours are passed by position and are all strings, so two swapped values still compile and
    /// only show on the model; the order is fur, fur shade, pattern, light, accent, second pattern,
    /// iris, lines. Key also goes into the mesh, material and icon names, so it has to be unique
    /// among the cats.
    /// </summary>
    private static readonly CatLook[] CatLooks =
    [
        new("Default_Cat", "Tabby", 0, new(CatEars.Pointy, CatTail.Curl, CatPattern.Stripes), "#C9A27E", "#8A6A4F", "#7A5235", "#F3E6D2", "#E58A9A", "#3A2A20", "#3C8A3A", "#2A1E18"),
        new("Ginger", "Ginger", 150, new(CatEars.Pointy, CatTail.Bushy, CatPattern.Stripes, 0.84f), "#F08A3C", "#B4582A", "#C4581E", "#FFE9D0", "#F08A9A", "#7A3A14", "#3C7A2A", "#3A1A0A"),
        new("Snowball", "Snowball", 300, new(CatEars.Round, CatTail.Pom, CatPattern.Plain, 0.9f), "#F6F6F2", "#B9C0CC", "#DCE2EA", "#FFFFFF", "#F4A0B4", "#9AA6B8", "#3A7FD0", "#3A4A66"),
        new("Midnight", "Midnight", 450, new(CatEars.Tall, CatTail.Curl, CatPattern.Socks, 0.76f), "#34343F", "#17171F", "#22222B", "#F2F2EE", "#C76B86", "#F2F2EE", "#F2C530", "#F2C530"),
        new("Calico", "Calico", 600, new(CatEars.Pointy, CatTail.Curl, CatPattern.Patches), "#F7F2EA", "#C9BFAE", "#E8893A", "#FFFFFF", "#F29AA6", "#3A3030", "#C99A2E", "#3A2A20"),
        new("Fold", "Scottish Fold", 750, new(CatEars.Folded, CatTail.Droop, CatPattern.Stripes, 0.88f), "#A9AEB8", "#6E7480", "#6A707C", "#E6E8EC", "#D98C9C", "#3E4350", "#E39A2A", "#2E323C"),
        new("Siamese", "Siamese", 900, new(CatEars.Tall, CatTail.Curl, CatPattern.Points, 0.78f), "#F1E4CC", "#BFAA88", "#5A4234", "#FFF6E6", "#C98A8A", "#3A2A22", "#4AA8E8", "#2A1E18"),
        new("Lynx", "Lynx", 1200, new(CatEars.Tufted, CatTail.Bob, CatPattern.Spots, 0.86f), "#D7B98A", "#9C7F55", "#6B4A2A", "#F6EBD8", "#D68A7A", "#2E2218", "#8AAE3A", "#2E2218"),
    ];

    /// <summary>
    /// Both shadow colours are written out here, as cups do not go through Shade. The glass has
    /// alpha in its vessel colours but not in its trim, so Surface puts only the vessel in the
    /// transparent queue.
    /// </summary>
    private static readonly CupLook[] CupLooks =
    [
        new("Default_Cup", "Porcelain", 0, CupShape.Classic, "#F7F3EA", "#C7BFB0", "#E0B341", "#A57E1E"),
        new("Mint_Cup", "Mint Mug", 150, CupShape.Mug, "#9EE3C8", "#5FAF92", "#FFFFFF", "#CFE3DA"),
        new("Berry_Cup", "Berry Teacup", 300, CupShape.Teacup, "#D9508A", "#93305C", "#FFF4F8", "#E6B9CB"),
        new("Gold_Cup", "Gold Trophy", 500, CupShape.Trophy, "#F2C94C", "#B38A1E", "#FFE58A", "#C79A2A"),
        new("Glass_Cup", "Lemonade Glass", 650, CupShape.Glass, "#CFEFFF66", "#8FC3E066", "#FFE14D", "#D9A520"),
        new("Bowl_Cup", "Noodle Bowl", 800, CupShape.Bowl, "#E2463C", "#9C2A24", "#2A2A2A", "#101010"),
        new("Pot_Cup", "Flower Pot", 1000, CupShape.Pot, "#D9774A", "#A04E2C", "#E88A5A", "#B0603A"),
    ];

    /// <summary>
    /// Creates new meshes, materials and icons on each call, with nothing cached between calls.
    /// </summary>
    public static ProductDatabase Build()
    {
        // One picture draws every icon in turn.
        var picture = ProductIcons.NewIconPicture();
        var cats = new Cat[CatLooks.Length];
        for (int i = 0; i < cats.Length; i++)
        {
            var look = CatLooks[i];
            var mesh = CatModel.Build($"Cat {look.Key}", look.Shape);
            // Five materials in a fixed order, and the same array goes to the icon and to the Cat,
            // so reordering it alters both. Only the fur has its own shade in the table; the other
            // four get theirs from Shade.
            Material[] materials =
            [
                Surface($"{look.Key} Fur", look.Fur, look.FurShade),
                Surface($"{look.Key} Pattern", look.Pattern, Shade(look.Pattern)),
                Surface($"{look.Key} Light", look.Light, Shade(look.Light)),
                Surface($"{look.Key} Accent", look.Accent, Shade(look.Accent)),
                Surface($"{look.Key} Pattern 2", look.Pattern2, Shade(look.Pattern2)),
            ];
            // Must come before the Cat is built, because the icon is drawn with IdleMat. The wink
            // colour lies 35% of the way from iris to lines: for Tabby, red 60 and 42 give about
            // 54.
            var eyes = Eyes(look.Key, Color.FromHex(look.Iris), Color.FromHex(look.Lines));
            cats[i] = new Cat
            {
                Key = look.Key,
                Name = look.Name,
                Price = look.Price,
                Mesh = mesh,
                Materials = materials,
                EyesMaterials = eyes,
                Sprite = Sprite.Create(ProductIcons.Cat(look.Key, mesh, materials, eyes.IdleMat!, picture), name: $"Icon_{look.Key}"),
            };
        }

        var cups = new Cup[CupLooks.Length];
        for (int i = 0; i < cups.Length; i++)
        {
            var look = CupLooks[i];
            var mesh = CupModel.Build($"Cup {look.Key}", look.Shape);
            // The vessel comes first and the trim second, for the icon and the Cup alike.
            Material[] materials = [Surface($"{look.Key} Vessel", look.Vessel, look.VesselShade), Surface($"{look.Key} Trim", look.Trim, look.TrimShade)];
            cups[i] = new Cup
            {
                Key = look.Key,
                Name = look.Name,
                Price = look.Price,
                Mesh = mesh,
                Materials = materials,
                Sprite = Sprite.Create(ProductIcons.Cup(look.Key, mesh, materials, picture), name: $"Icon_{look.Key}"),
            };
        }

        return new ProductDatabase(cats, cups);
    }

    // A colour with alpha below 1 makes a see-through surface, drawn after the solid ones.
    private static Material Surface(string name, string lit, string shadow)
    {
        var color = Color.FromHex(lit);
        var material = new Material(name, "Lit") { color = color };
        material.SetColor(Material.ShadowColor, Color.FromHex(shadow));
        // Only the lit colour decides this; the alpha of the shadow colour is not looked at. An
        // alpha of exactly 1 keeps the material's default queue.
        if (color.a < 1f)
        {
            material.renderQueue = Material.TransparentQueue;
        }

        return material;
    }

    /// <summary>
    /// Darkens a colour by scaling red by 0.62, green by 0.6 and blue by 0.66, so blue fades least
    /// and the shadow turns cooler. "#FFFFFF" gives 158, 153 and 168, which is "#9E99A8". The
    /// result has no alpha digits, even if the input had some.
    /// </summary>
    private static string Shade(string hex)
    {
        var c = Color.FromHex(hex);
        return $"#{ToByte(c.r * 0.62f):X2}{ToByte(c.g * 0.6f):X2}{ToByte(c.b * 0.66f):X2}";
    }

    /// <summary>
    /// Clamps while the value is still an int, since a plain cast to byte would wrap 256 round to
    /// 0. MathF.Round takes exact halves to the even number.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    // Open eyes show the iris colour; the closed shapes (smile, laugh) are drawn as lines.
    private static EyesMaterials Eyes(string key, Color iris, Color lines) => new()
    {
        HappyMat = new Material($"{key} Eyes Happy", "Unlit") { color = lines },
        IdleMat = new Material($"{key} Eyes Idle", "Unlit") { color = iris },
        LaughtMat = new Material($"{key} Eyes Laugh", "Unlit") { color = lines },
        WinkMat = new Material($"{key} Eyes Wink", "Unlit") { color = Color.Lerp(iris, lines, 0.35f) },
    };

    /// <summary>
    /// Holds colours as text, which is parsed only when Build runs.
    /// </summary>
    private sealed record CatLook(string Key, string Name, int Price, CatShape Shape, string Fur, string FurShade, string Pattern, string Light, string Accent, string Pattern2, string Iris, string Lines);

    private sealed record CupLook(string Key, string Name, int Price, CupShape Shape, string Vessel, string VesselShade, string Trim, string TrimShade);
}
