/*
 * Checks the skin database that Products.Build makes for the shop, as plain data and without any
 * window. Each test builds its own database, so the tests share no state and can run in any order.
 * Together they cover keys and prices, the mesh, materials and sprite a skin needs, and how far
 * two skins must differ in colour, shape and icon. Round and Differs set the tolerances for the
 * shape and icon comparisons.
 */
using CatCup.Content.Shop;
using CatCup.Engine.Services;
using UI.Shop.Product;

namespace CatCup.Content.Tests.Shop;

public class ProductsTests
{
    [Fact]
    public void The_skins_hold_the_two_defaults_for_free_and_no_key_twice()
    {
        // Capture starts before the build; started later, the empty-log check would say nothing
        // about what Build itself logs.
        using var log = LogCapture.Start();
        var database = Products.Build();

        Assert.False(database.CheckDuplicateKeys());
        Assert.Empty(log.Entries);
        // A fresh PlayerDataShop carries the default selection, so its key must match one cat at
        // price 0. Single fails on no match as well as on two.
        Assert.Equal(0, Assert.Single(database.Cats, c => c.Key == new PlayerDataShop().SelectedCat).Price);
        Assert.Equal(0, Assert.Single(database.Cups, c => c.Key == new PlayerDataShop().SelectedCup).Price);
        Assert.All(database.AllProducts, p => Assert.True(p.Price >= 0));
    }

    [Fact]
    public void Every_skin_can_be_drawn_and_every_cat_has_four_eye_expressions()
    {
        var database = Products.Build();

        Assert.All(database.AllProducts, p =>
        {
            Assert.NotNull(p.Mesh);
            Assert.True(p.Mesh!.vertexCount > 0);
            // Each submesh needs its own material, so the two counts must agree exactly.
            Assert.Equal(p.Mesh.subMeshCount, p.Materials.Length);
            Assert.NotNull(p.Sprite);
            Assert.False(string.IsNullOrWhiteSpace(p.Name));
        });
        Assert.All(database.Cats, c =>
        {
            Assert.NotNull(c.EyesMaterials.HappyMat);
            Assert.NotNull(c.EyesMaterials.IdleMat);
            Assert.NotNull(c.EyesMaterials.LaughtMat);
            Assert.NotNull(c.EyesMaterials.WinkMat);
        });
        // Skins of one kind are told apart by their colours.
        Assert.Equal(database.Cats.Length, database.Cats.Select(c => c.Materials[0].color).Distinct().Count());
        // Only slot 0 is compared, so a new cup needs its own colour there; a different colour in
        // a later slot does not count.
        Assert.Equal(database.Cups.Length, database.Cups.Select(c => c.Materials[0].color).Distinct().Count());
    }

    [Fact]
    public void Every_icon_is_drawn_from_its_own_model_so_no_two_look_alike()
    {
        var database = Products.Build();
        var icons = database.AllProducts.Select(p => p.Sprite!.texture).ToArray();

        Assert.All(icons, icon =>
        {
            var pixels = icon.pixels!;
            // A pixel takes four bytes with alpha last, so i * 4 + 3 is the alpha of pixel i.
            var opaque = Enumerable.Range(0, icon.width * icon.height).Count(i => pixels[(i * 4) + 3] > 64);
            // An almost empty picture and a completely filled one both fail. A 128 by 128 icon
            // would need 2048 to 14745 opaque pixels.
            Assert.InRange(opaque, icon.width * icon.height / 8, icon.width * icon.height * 9 / 10);
        });
        for (var a = 0; a < icons.Length; a++)
        {
            for (var b = a + 1; b < icons.Length; b++)
            {
                var differing = Enumerable.Range(0, icons[a].pixels!.Length / 4).Count(i => Differs(icons[a].pixels!, icons[b].pixels!, i * 4));
                // Length / 4 is the pixel count and a further / 20 takes five percent of it. With
                // 16384 pixels the limit is 819, so 820 must differ.
                Assert.True(differing > icons[a].pixels!.Length / 4 / 20, $"{icons[a].key} and {icons[b].key} look alike");
            }
        }
    }

    [Fact]
    public void Skins_of_one_kind_differ_in_shape_not_only_in_colour()
    {
        var database = Products.Build();

        foreach (var kind in new Product[][] { database.Cats, database.Cups })
        {
            Assert.True(kind.Length >= 6);
            // Two skins with the same vertex count still pass if one side of their bounds differs
            // after rounding to two decimals.
            var shapes = kind.Select(p => (p.Mesh!.vertexCount, Size: Round(p.Mesh.bounds.size))).ToArray();
            Assert.Equal(kind.Length, shapes.Distinct().Count());
            Assert.All(kind, p => Assert.All(Enumerable.Range(0, p.Mesh!.subMeshCount), s => Assert.NotNull(p.Materials[s])));
        }

        // Prices rise along each list after the free default.
        Assert.All(new Product[][] { database.Cats, database.Cups }, kind => Assert.Equal(kind.Select(p => p.Price).Order(), kind.Select(p => p.Price)));
    }

    private static (float, float, float) Round(System.Numerics.Vector3 v) => (MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>
    /// Adds up the differences of the four channels at byte offset o. A shift of 15 in each gives
    /// exactly 60 and does not count; 16 in each gives 64 and does.
    /// </summary>
    private static bool Differs(byte[] a, byte[] b, int o) =>
        Math.Abs(a[o] - b[o]) + Math.Abs(a[o + 1] - b[o + 1]) + Math.Abs(a[o + 2] - b[o + 2]) + Math.Abs(a[o + 3] - b[o + 3]) > 60;
}
