
namespace CatCup.Engine.Desktop.Tests.Window;

public class ShopIconWindowTests
{
    [WindowFact]
    public void The_shop_cards_show_the_icons_drawn_from_the_cat_models()
    {
        var folder = Directory.CreateTempSubdirectory("catcup-shop-").FullName;
        try
        {
            // The scripted player answers the age screen by dragging its drum and visits the shop early on, saving a picture of it.
            var shots = Path.Combine(folder, "shots");
            var run = AppRun.Start("--autoplay", "--shots", shots, "--frames", "3600", "--data-dir", Path.Combine(folder, "data"));
            var shop = Path.Combine(shots, "shop.png");
            Assert.True(File.Exists(shop), run.Output);
            var image = PngImage.Load(shop);

            // The tabby's fur runs from its shade to its lit colour; only its icon has those browns on the screen.
            var (lit, shade) = ((0xC9, 0xA2, 0x7E), (0x8A, 0x6A, 0x4F));
            var fur = 0;
            for (var i = 0; i < image.Rgba.Length; i += 4)
            {
                if (OnRamp(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], shade, lit))
                {
                    fur++;
                }
            }

            Assert.True(fur > 300, $"only {fur} pixels of the tabby's fur on the shop screen: its icon is not drawn");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool OnRamp(int r, int g, int b, (int R, int G, int B) from, (int R, int G, int B) to)
    {
        for (var k = 0; k <= 10; k++)
        {
            var t = k / 10f;
            if (Math.Abs(r - (from.R + ((to.R - from.R) * t))) < 10 && Math.Abs(g - (from.G + ((to.G - from.G) * t))) < 10 && Math.Abs(b - (from.B + ((to.B - from.B) * t))) < 10)
            {
                return true;
            }
        }

        return false;
    }
}
