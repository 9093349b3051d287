/*
 * Checks the icons and panel textures that are painted in code, by reading single pixels from the
 * painters and comparing them with the sprites' settings. The theory runs once for each UiIcon
 * value, so a new icon is covered as soon as it joins the enum. Rows count upwards, so a small y
 * lies near the bottom edge. The panel tests tie texture size, slice border and corner radius
 * together, which must be changed with each other in mind.
 */
using System.Numerics;
using CatCup.Content.UI.Art;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using CatCup.Engine.UI;

namespace CatCup.Content.Tests.UI.Art;

public class UiArtTests
{
    public static TheoryData<UiIcon> Icons => [.. Enum.GetValues<UiIcon>()];

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_paints_a_shape_with_clear_corners_and_soft_edges(UiIcon icon)
    {
        var painter = UiIcons.Painter(icon);
        var alpha = Alphas(painter);

        var covered = alpha.Count(a => a > 0.5f) / (float)alpha.Length;
        // At least a tenth of the picture must be painted and at most 85 percent, which rules out
        // an empty icon and a filled square.
        Assert.InRange(covered, 0.1f, 0.85f);
        // Values between clear and opaque come from smoothed edges; a hard-edged shape would hold
        // only 0 and 1.
        Assert.Contains(alpha, a => a is > 0.05f and < 0.95f);
        Assert.Equal(0f, painter[0, 0].a);
        Assert.Equal(0f, painter[UiIcons.Size - 1, UiIcons.Size - 1].a);

        var sprite = UiIcons.Get(icon);
        // The second call must return the same object, so a sprite is made once per icon and then
        // shared.
        Assert.Same(sprite, UiIcons.Get(icon));
        Assert.Equal(UiIcons.Size * UiIcons.Size * 4, sprite.texture.pixels!.Length);
    }

    [Fact]
    public void Icons_differ_from_each_other()
    {
        // Arrays compare by reference, so Distinct would call any two of them different; hex
        // strings compare by content.
        var pictures = Enum.GetValues<UiIcon>().Select(i => Convert.ToHexString(UiIcons.Painter(i).ToBytes())).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    [Fact]
    public void Icons_with_holes_are_see_through_in_the_hole()
    {
        // The gear's axle, the lock's keyhole and the pad's buttons are cut out, not painted dark.
        Assert.Equal(0f, UiIcons.Painter(UiIcon.Settings)[64, 64].a);
        Assert.Equal(0f, UiIcons.Painter(UiIcon.Lock)[64, 46].a);
        Assert.Equal(0f, UiIcons.Painter(UiIcon.OtherGames)[86, 72].a);
        // The pad's body is opaque here, which shows that the clear point above is a hole and not
        // just unpainted space.
        Assert.Equal(1f, UiIcons.Painter(UiIcon.OtherGames)[64, 64].a, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Panels_have_round_corners_inside_their_slice_border(bool button)
    {
        var painter = UiPanels.Painter(button);
        var sprite = button ? UiPanels.Button : UiPanels.Panel;
        var last = UiPanels.TextureSize - 1;

        Assert.Equal(new Vector4(UiPanels.Border), sprite.border);
        Assert.True(UiPanels.Border > UiPanels.Radius, "the corner must lie wholly in the unstretched border");
        foreach (var (x, y) in new[] { (0, 0), (last, 0), (0, last), (last, last) })
        {
            Assert.Equal(0f, painter[x, y].a);
        }

        // The middle row and column, which slicing stretches, are one colour from edge to edge.
        var mid = UiPanels.TextureSize / 2;
        Assert.All(Enumerable.Range(0, UiPanels.TextureSize), x => Assert.Equal(1f, painter[x, mid].a, 3));
        // Only the rows between the borders are compared, since the lip and the corners lie
        // outside them. A size of 64 with a border of 20, for example, would give rows 20 to 43.
        Assert.All(Enumerable.Range((int)UiPanels.Border, UiPanels.TextureSize - (2 * (int)UiPanels.Border)), y =>
            Assert.Equal(painter[mid, (int)UiPanels.Border], painter[mid, y]));
    }

    [Fact]
    public void A_button_is_darker_along_its_bottom_lip_than_on_its_face()
    {
        var painter = UiPanels.Painter(button: true);
        var mid = UiPanels.TextureSize / 2;
        // Red alone serves as the measure of brightness. Row 3 lies in the lip, and the row ten
        // below the top edge belongs to the face.
        Assert.True(painter[mid, 3].r < painter[mid, UiPanels.TextureSize - 10].r - 0.1f);
    }

    [Fact]
    public void Rounding_an_image_slices_it_with_corners_of_the_asked_radius()
    {
        var world = new World();
        var image = world.CreateGameObject("Panel").AddComponent<Image>();

        image.Round(20f);

        Assert.Same(UiPanels.Panel, image.sprite);
        Assert.Equal(ImageType.Sliced, image.type);
        // A sliced corner is drawn at the texture's radius divided by the multiplier. To get 20
        // from a texture radius of 40, Round would have to set 2.
        Assert.Equal(20f, UiPanels.Radius / image.pixelsPerUnitMultiplier, 3);
    }

    /// <summary>
    /// Stores the pixels row by row, with (x, y) at y * Width + x, so that they can be counted as
    /// one list.
    /// </summary>
    private static float[] Alphas(VectorPainter painter)
    {
        var alpha = new float[painter.Width * painter.Height];
        for (var y = 0; y < painter.Height; y++)
        {
            for (var x = 0; x < painter.Width; x++)
            {
                alpha[(y * painter.Width) + x] = painter[x, y].a;
            }
        }

        return alpha;
    }
}
