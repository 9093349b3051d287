/*
 * Renders the skins to PNG files and doubles as a timing of the product build. Run builds the
 * products once for the first-time figure and three more times for the repeat figure, then uses
 * the first set for the pictures. Single pictures are written as they are made and also gathered
 * in lists, from which GallerySheet composes the contact sheets. Pictures of different sizes go to
 * separate lists, because a sheet takes its cell size from its first picture.
 */
using System.Diagnostics;
using System.Numerics;
using CatCup.Content.Player;
using CatCup.Content.Shop;
using CatCup.Engine.Rendering;

namespace CatCup.Bench;

/// <summary>
/// Writes pictures of the skins as PNG files: every shop icon, every cat in the default cup from the game camera's
/// side and from the front with each of its four expressions, and every cup under the default cat.
/// </summary>
public sealed class GalleryBench : IBenchmark
{
    public string Name => "gallery";

    public string Description => "PNG pictures of every skin icon, cat and cup (argument: output folder, default ./gallery)";

    public int Run(string[] args)
    {
        // The folder is created if needed; files of the same name from an earlier run are
        // overwritten.
        var folder = args.Length > 0 ? args[0] : "gallery";
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        var products = Products.Build();
        // Read before the repeat builds. The watch keeps running, so the time printed at the end
        // covers those builds and the pictures as well.
        var first = watch.Elapsed.TotalMilliseconds;
        var again = Measurement.Of(0, 3, _ => Products.Build());
        Console.WriteLine(FormattableString.Invariant($"built {products.AllProducts.Length} products with their icons in {first:F0} ms the first time, {again.TotalMilliseconds / again.Iterations:F0} ms after, {again.BytesPerIteration / 1e6:F1} MB each"));

        var sheet = new List<CatCup.Engine.Texture2D>();
        foreach (var product in products.AllProducts)
        {
            Write(folder, $"icon-{product.Key}", product.Sprite!.texture);
            sheet.Add(product.Sprite.texture);
        }

        Write(folder, "sheet-icons", GallerySheet.Of(sheet, 8));
        var backs = new List<CatCup.Engine.Texture2D>();
        var faces = new List<CatCup.Engine.Texture2D>();
        var cups = new List<CatCup.Engine.Texture2D>();

        // The first cup and the first cat serve as the defaults that the other skins are shown
        // with, so the order of the product lists decides what appears.
        var defaultCup = products.Cups[0];
        foreach (var cat in products.Cats)
        {
            // The view vector's negative z shows the back; the expressions below use a positive z
            // to show the face.
            var back = ProductIcons.Player(cat.Key, cat, defaultCup, CatEyes.Idle, cat.EyesMaterials.IdleMat!, new Vector3(0.35f, 0.6f, -1f), 240, 240);
            Write(folder, $"cat-{cat.Key}-back", back);
            backs.Add(back);
            // An expression is a mesh and a material that belong together; the name only goes into
            // the file name.
            var expressions = new[]
            {
                ("idle", CatEyes.Idle, cat.EyesMaterials.IdleMat!),
                ("happy", CatEyes.Happy, cat.EyesMaterials.HappyMat!),
                ("laugh", CatEyes.Laugh, cat.EyesMaterials.LaughtMat!),
                ("wink", CatEyes.Wink, cat.EyesMaterials.WinkMat!),
            };
            foreach (var (name, mesh, material) in expressions)
            {
                var face = ProductIcons.Player(cat.Key, cat, defaultCup, mesh, material, new Vector3(0.25f, 0.25f, 1f), 200, 200);
                Write(folder, $"cat-{cat.Key}-{name}", face);
                faces.Add(face);
            }
        }

        foreach (var cup in products.Cups)
        {
            var picture = ProductIcons.Player(cup.Key, products.Cats[0], cup, CatEyes.Idle, products.Cats[0].EyesMaterials.IdleMat!, new Vector3(0.45f, 0.55f, -1f), 240, 240);
            Write(folder, $"cup-{cup.Key}", picture);
            cups.Add(picture);
        }

        Write(folder, "sheet-cats-back", GallerySheet.Of(backs, 4));
        // Eight columns hold two cats of four expressions per row, so a cat's faces stay side by
        // side.
        Write(folder, "sheet-cats-faces", GallerySheet.Of(faces, 8));
        Write(folder, "sheet-cups", GallerySheet.Of(cups, 4));

        Console.WriteLine(FormattableString.Invariant($"wrote the gallery to {Path.GetFullPath(folder)} in {watch.Elapsed.TotalMilliseconds:F0} ms"));
        return 0;
    }

    private static void Write(string folder, string name, CatCup.Engine.Texture2D texture) => GallerySheet.Write(folder, name, texture);
}
