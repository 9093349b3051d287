/*
 * Checks the cover art painted from a song's title and theme colours by reading the raw RGBA bytes
 * of the sharp and the blurred texture. One test walks the covers of the whole built catalogue;
 * the others call SongCovers.Make directly. Small helpers reduce a pixel array to one number for
 * opacity, roughness or brightness, so pictures are compared without stored reference images.
 */
using CatCup.Content.Catalogue;
using CatCup.Engine;
using CatCup.Engine.Services;
using Tunewick;

namespace CatCup.Content.Tests.Catalogue;

public class SongCoversTests
{
    /// <summary>
    /// Static because xUnit creates a new class instance per test, and the catalogue need only be
    /// built once. The records carry nothing but the song names.
    /// </summary>
    private static readonly MusicDatabase Database = CatalogueBuilder.Build(
        CatalogueSongs.All,
        new SongRecordList(CatalogueSongs.All.Select(s => new SongItem { name = s.SongName })),
        DifficultyTable.Create());

    [Fact]
    public void Every_catalogue_song_gets_its_own_cover_and_blurred_cover()
    {
        Assert.All(Database.MusicInfos, m =>
        {
            Assert.NotNull(m.Sprite);
            Assert.NotNull(m.BlurSprite);
            Assert.Equal((SongCovers.Width, SongCovers.Height), (m.Sprite!.texture.width, m.Sprite.texture.height));
            Assert.True(OpaqueShare(m.Sprite.texture.pixels!) > 0.95f, $"the cover of \"{m.Name}\" is mostly empty");
            Assert.True(OpaqueShare(m.BlurSprite!.texture.pixels!) > 0.95f, $"the blurred cover of \"{m.Name}\" is mostly empty");
            Assert.NotEqual(m.Sprite.texture.pixels, m.BlurSprite.texture.pixels);
        });

        // Distinct on byte arrays would compare references and find no duplicates, so the pixels
        // become hex strings, which compare by content.
        var covers = Database.MusicInfos.Select(m => Convert.ToHexString(m.Sprite!.texture.pixels!)).ToList();
        Assert.Equal(covers.Count, covers.Distinct().Count());
    }

    [Fact]
    public void The_blurred_cover_is_smoother_and_darker_than_the_sharp_one()
    {
        var (cover, blurred) = SongCovers.Make("Milk Moon", [EGameColor.Blue, EGameColor.Purple]);
        var sharp = cover.texture.pixels!;
        var soft = blurred.texture.pixels!;

        Assert.True(Roughness(soft) < Roughness(sharp) * 0.5f, $"blurred {Roughness(soft)} vs sharp {Roughness(sharp)}");
        Assert.True(Brightness(soft) < Brightness(sharp));
    }

    [Fact]
    public void The_same_title_and_themes_paint_the_same_cover_and_either_change_paints_another()
    {
        EGameColor[] themes = [EGameColor.SunSet, EGameColor.Peach];
        var first = SongCovers.Make("Cup of Sunshine", themes).Cover.texture.pixels!;

        Assert.Equal(first, SongCovers.Make("Cup of Sunshine", themes).Cover.texture.pixels!);
        Assert.NotEqual(first, SongCovers.Make("Cup of Moonshine", themes).Cover.texture.pixels!);
        Assert.NotEqual(first, SongCovers.Make("Cup of Sunshine", [EGameColor.Green, EGameColor.Peach]).Cover.texture.pixels!);
    }

    [Fact]
    public void A_song_without_themes_still_gets_a_cover()
    {
        var (cover, blurred) = SongCovers.Make("Untitled", []);
        Assert.True(OpaqueShare(cover.texture.pixels!) > 0.95f);
        Assert.True(OpaqueShare(blurred.texture.pixels!) > 0.95f);
    }

    /// <summary>
    /// Alpha is the fourth byte of a pixel, hence the start at 3 and the step of 4. Two pixels with
    /// alphas 255 and 0 give 1 / (8 / 4) = 0.5.
    /// </summary>
    private static float OpaqueShare(byte[] rgba)
    {
        var opaque = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            opaque += rgba[i] > 200 ? 1 : 0;
        }

        return opaque / (rgba.Length / 4f);
    }

    // Mean colour step between horizontal neighbours.
    private static float Roughness(byte[] rgba)
    {
        long sum = 0;
        // Starts at the second pixel so that i - 4, the same channel one pixel to the left,
        // exists. Alpha bytes are skipped, and so is the first column, whose left neighbour in
        // memory is the end of the row above.
        for (var i = 4; i < rgba.Length; i++)
        {
            if (i % 4 != 3 && (i / 4) % SongCovers.Width != 0)
            {
                sum += Math.Abs(rgba[i] - rgba[i - 4]);
            }
        }

        return sum / (float)rgba.Length;
    }

    /// <summary>
    /// The divisor counts alpha bytes too, so opaque white gives 255 * 3 / 4 = 191.25; use the
    /// result only to compare pictures.
    /// </summary>
    private static float Brightness(byte[] rgba)
    {
        long sum = 0;
        for (var i = 0; i < rgba.Length; i++)
        {
            if (i % 4 != 3)
            {
                sum += rgba[i];
            }
        }

        return sum / (float)rgba.Length;
    }
}
