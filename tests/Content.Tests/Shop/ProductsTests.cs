using CatCup.Content.Shop;
using CatCup.Engine.Services;

namespace CatCup.Content.Tests.Shop;

public class ProductsTests
{
    [Fact]
    public void The_skins_hold_the_two_defaults_for_free_and_no_key_twice()
    {
        using var log = LogCapture.Start();
        var database = Products.Build();

        Assert.False(database.CheckDuplicateKeys());
        Assert.Empty(log.Entries);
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
        Assert.Equal(database.Cups.Length, database.Cups.Select(c => c.Materials[0].color).Distinct().Count());
    }
}
