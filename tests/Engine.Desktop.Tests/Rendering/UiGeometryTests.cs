/*
 * Checks the triangles UiGeometry builds for filled, simple and sliced images, and its test for
 * images hidden by a mask. Item describes a 200 x 100 image, and Cover builds it and reduces the
 * triangles to a total area and a bounding box. The fill tests compare those two measures, so they
 * don't depend on how a shape is cut into triangles. The sliced test reads vertices directly, and
 * the mask test needs no triangles.
 */
using System.Numerics;
using CatCup.Engine.Desktop.Rendering;
using CatCup.Engine.UI;

namespace CatCup.Engine.Desktop.Tests.Rendering;

public class UiGeometryTests
{
    /// <summary>
    /// The defaults give a completely filled image, so a test names only what it varies. The full
    /// area is 200 x 100 = 20000, the number the area checks scale by the fill amount.
    /// </summary>
    private static UiDrawItem Item(ImageType type, FillMethod method = FillMethod.Horizontal, int origin = 0, float amount = 1f, bool clockwise = true)
    {
        // A 200 x 100 image at (10, 20) on the screen.
        return new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            BottomLeft = new Vector2(10f, 20f),
            BottomRight = new Vector2(210f, 20f),
            TopRight = new Vector2(210f, 120f),
            TopLeft = new Vector2(10f, 120f),
            Size = new Vector2(200f, 100f),
            ImageType = type,
            FillMethod = method,
            FillOrigin = origin,
            FillAmount = amount,
            FillClockwise = clockwise,
            FillCenter = true,
        };
    }

    /// <summary>
    /// Measures what an item covers. Triangles that overlapped would be counted twice, so an area
    /// that matches together with a matching box rules out both gaps and overlaps. With no vertices
    /// the area is 0 and min and max keep their extreme starting values, so only Area means
    /// anything then.
    /// </summary>
    private static (float Area, Vector2 Min, Vector2 Max) Cover(in UiDrawItem item)
    {
        var tris = new UiTriangles();
        UiGeometry.Build(item, tris);
        var v = tris.Vertices;
        var area = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Vertices come as a plain list, three per triangle with no index buffer.
        for (var i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            // Half the cross product of two edges; the absolute value makes the winding direction
            // irrelevant.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        foreach (var p in v)
        {
            min = Vector2.Min(min, p.Position);
            max = Vector2.Max(max, p.Position);
        }

        return (area, min, max);
    }

    /// <summary>
    /// The box is the image cut along one axis: a quarter from the left is 0.25 x 200 = 50 wide, so
    /// x runs from 10 to 60 and the area is 5000. From the right, the same quarter runs from 160 to
    /// 210.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 10f, 20f, 60f, 120f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 160f, 20f, 210f, 120f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 10f, 20f, 210f, 70f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 10f, 70f, 210f, 120f)]
    public void Linear_fills_cover_the_share_from_their_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var (area, min, max) = Cover(Item(ImageType.Filled, method, origin, amount));
        Assert.Equal(20000f * amount, area, 1);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
    }

    /// <summary>
    /// For Radial360, origin 0 starts at the bottom and origin 2 at the top. A clockwise quarter
    /// from the bottom therefore covers the lower left, x 10 to 110 and y 20 to 70, and the
    /// counter-clockwise one the lower right. The Radial90 row is held only to its minimum corner
    /// and to a non-zero area.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0, 0.25f, true, 10f, 20f, 110f, 70f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, false, 110f, 20f, 210f, 70f)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, true, 110f, 20f, 210f, 120f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, true, 10f, 20f, 110f, 120f)]
    [InlineData(FillMethod.Radial90, 0, 1f / 3f, true, 10f, 20f, 210f, 120f)]
    public void Radial_fills_sweep_from_their_origin_in_their_direction(FillMethod method, int origin, float amount, bool clockwise, float x0, float y0, float x1, float y1)
    {
        var (area, min, max) = Cover(Item(ImageType.Filled, method, origin, amount, clockwise));
        if (method != FillMethod.Radial90)
        {
            // Equal angles in the rectangle's own 0..1 space cut equal areas here.
            Assert.Equal(20000f * amount, area, 0);
        }

        // Corners found by the sweep come out of trigonometry, so they are compared with a small
        // tolerance and not exactly.
        Assert.True(Vector2.Distance(new Vector2(x0, y0), min) < 0.01f, $"min {min}");
        Assert.True(Vector2.Distance(new Vector2(x1, y1), max) < 0.01f || method == FillMethod.Radial90, $"max {max}");
        Assert.True(area > 0f);
    }

    [Fact]
    public void Empty_and_full_fills_draw_nothing_and_the_whole_image()
    {
        Assert.Equal(0f, Cover(Item(ImageType.Filled, FillMethod.Radial360, 0, 0f)).Area);
        Assert.Equal(20000f, Cover(Item(ImageType.Filled, FillMethod.Radial360, 0, 1f)).Area, 1);
        Assert.Equal(20000f, Cover(Item(ImageType.Simple)).Area, 1);
    }

    [Fact]
    public void A_sliced_image_keeps_its_border_width_and_maps_it_to_the_sprites_border()
    {
        var texture = new Texture2D("panel", 64, 64);
        var sprite = new Sprite("panel", texture, new Rect(0f, 0f, 64f, 64f), new Vector4(16f, 16f, 16f, 16f));
        var item = Item(ImageType.Sliced);
        item.Sprite = sprite;
        item.SliceBorder = new Vector4(16f, 16f, 16f, 16f);
        var tris = new UiTriangles();
        UiGeometry.Build(item, tris);

        // Nine cells of two triangles make 54 vertices.
        Assert.Equal(9 * 6, tris.Count);
        // The inner corner of the lower-left cell lies 16 in from (10, 20), at (26, 36). On the
        // 64-pixel texture the same border ends at 16 / 64 = 0.25.
        var corner = tris.Vertices.ToArray().Where(v => v.Position == new Vector2(26f, 36f)).ToArray();
        Assert.NotEmpty(corner);
        Assert.All(corner, v => Assert.Equal(new Vector2(0.25f, 0.25f), v.Uv));

        // Building into the same list again must replace its contents: without the centre cell the
        // count is 48, not 54 + 48.
        item.FillCenter = false;
        UiGeometry.Build(item, tris);
        Assert.Equal(8 * 6, tris.Count);
    }

    [Theory]
    [InlineData(false, -1000f, false, "no mask: drawn wherever it lies")]
    [InlineData(true, 0f, false, "inside the mask")]
    [InlineData(true, 150f, false, "half across the mask's right edge")]
    [InlineData(true, -200f, false, "10 px of it inside the mask's left edge")]
    [InlineData(true, 300f, true, "right of the mask")]
    [InlineData(true, -215f, true, "left of the mask")]
    public void Only_an_image_wholly_outside_its_mask_is_left_out(bool clipped, float shift, bool masked, string what)
    {
        // The image is 200 x 100 at (10 + shift, 20); the mask is 300 x 200 at (0, 0).
        var item = Item(ImageType.Simple);
        // Only Bounds moves, while the corner points stay where Item put them, so the answer has
        // to come from Bounds. A shift of -200 spans x -190 to 10 and still overlaps the mask;
        // -215 ends at -5 and does not.
        item.Bounds = new Rect(10f + shift, 20f, 200f, 100f);
        item.HasClip = clipped;
        item.ClipRect = new Rect(0f, 0f, 300f, 200f);

        Assert.True(masked == UiGeometry.Masked(item), what);
    }
}
