/*
 * Renders small pictures with SoftwareRasterizer and checks chosen pixels for depth, lighting,
 * clipping and blending. Each test creates a rasterizer, aims it with LookAt, draws meshes and
 * only then reads the picture, through GetPixels or ToTexture. Solid supplies unlit materials
 * whose colour should reach the picture unchanged, and At reads one pixel from the byte array.
 */
using System.Numerics;
using CatCup.Engine.Rendering;

namespace CatCup.Engine.Tests.Rendering;

public class SoftwareRasterizerTests
{
    private static Material Solid(string hex) => new("solid", "Unlit") { color = Color.FromHex(hex) };

    private static (byte R, byte G, byte B, byte A) At(byte[] pixels, int width, int x, int y)
    {
        // Pixels are stored row by row, four bytes each, with row 0 at the bottom. In a picture 32
        // wide, (16, 16) starts at byte (16 × 32 + 16) × 4 = 2112.
        var o = ((y * width) + x) * 4;
        return (pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
    }

    [Fact]
    public void The_nearer_surface_hides_the_farther_whatever_the_drawing_order()
    {
        var raster = new SoftwareRasterizer(32, 32);
        raster.LookAt(new Vector3(0f, 0f, -5f), Vector3.Zero, 40f);
        var box = ProceduralMeshes.Box(1f, 1f, 1f);
        raster.Draw(box, Matrix4x4.CreateTranslation(0f, 0f, 0f), [Solid("#FF0000")]);
        // The nearest box is drawn second and the farthest last, so blue must both replace red and
        // survive green. Neither "first wins" nor "last wins" would pass.
        raster.Draw(box, Matrix4x4.CreateTranslation(0f, 0f, -2f), [Solid("#0000FF")]);
        raster.Draw(box, Matrix4x4.CreateTranslation(0f, 0f, 2f), [Solid("#00FF00")]);

        var pixels = raster.GetPixels();
        Assert.Equal((0, 0, 255, 255), At(pixels, 32, 16, 16));
        Assert.Equal((0, 0, 0, 0), At(pixels, 32, 0, 0));
    }

    [Fact]
    public void A_lit_surface_turned_to_the_light_shows_its_main_colour_and_the_far_side_its_shade()
    {
        var raster = new SoftwareRasterizer(64, 32) { TowardsLight = Vector3.UnitX * -1f };
        raster.LookAt(new Vector3(0f, 0f, -6f), Vector3.Zero, 30f);
        var material = new Material("lit", "Lit") { color = Color.FromHex("#FFFFFF") };
        material.SetColor(Material.ShadowColor, Color.FromHex("#000000"));
        raster.Draw(ProceduralMeshes.Sphere(1f, 32, 16), Matrix4x4.Identity, [material]);

        // Seen from -z with +x to the right, the light comes from the left.
        var pixels = raster.GetPixels();
        // Columns 24 and 40 lie eight pixels either side of the middle column, 32, on the lit and
        // shaded halves of the sphere.
        var left = At(pixels, 64, 24, 16);
        var right = At(pixels, 64, 40, 16);
        Assert.True(left.R > 200 && right.R < 60, $"left {left}, right {right}");
    }

    [Fact]
    public void Triangles_behind_the_eye_are_clipped_so_a_long_floor_still_reaches_the_bottom_of_the_picture()
    {
        var raster = new SoftwareRasterizer(24, 24);
        raster.LookAt(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 4f), 60f);
        // The floor reaches 200 units behind the eye as well as ahead, so its triangles cross the
        // eye plane. Dropping them whole would leave the bottom row empty.
        raster.Draw(ProceduralMeshes.Plane(4f, 400f, 1), Matrix4x4.Identity, [Solid("#808080")]);

        var pixels = raster.GetPixels();
        Assert.Equal(255, At(pixels, 24, 12, 0).A);
        // The camera looks down by only about 14 degrees with a 60 degree view, so the top row
        // sees above the horizon and stays empty.
        Assert.Equal(0, At(pixels, 24, 12, 23).A);
    }

    [Fact]
    public void A_see_through_part_tints_what_is_behind_it_and_the_picture_round_trips_as_a_png()
    {
        var raster = new SoftwareRasterizer(16, 16, supersample: 2);
        raster.LookAt(new Vector3(0f, 0f, -4f), Vector3.Zero, 40f);
        var glass = new Material("glass", "Unlit") { color = new Color(1f, 1f, 1f, 0.5f), renderQueue = Material.TransparentQueue };
        // The glass is drawn before the black quad behind it, so it must be blended after the
        // opaque surfaces whatever the call order. Half of white over black gives about 127.
        raster.Draw(ProceduralMeshes.Quad(4f, 4f), Matrix4x4.Identity, [glass]);
        raster.Draw(ProceduralMeshes.Quad(4f, 4f), Matrix4x4.CreateTranslation(0f, 0f, 1f), [Solid("#000000")]);

        var texture = raster.ToTexture("picture");
        var centre = At(texture.pixels!, 16, 8, 8);
        Assert.InRange(centre.R, 120, 135);
        Assert.Equal(255, centre.A);

        var png = PngWriter.Encode(texture);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // The width follows the 8-byte signature and the 4-byte length and type of the first
        // chunk, so it starts at byte 16. It is 16 because supersampling does not enlarge the
        // finished picture.
        Assert.Equal(16, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
    }
}
