/*
 * Starts the built game on gallery scenes and judges the screenshots it writes. Shot does the
 * whole round trip: it makes a temporary folder, runs the game for 10 frames, loads the picture
 * and deletes the folder. The tests then sample known points or count distinct colours, and they
 * add the game's output to most failure messages. Each call to Shot starts its own process, so no
 * state carries over between scenes.
 */
using CatCup.Content.Scenes;
using CatCup.Content.Themes;
using CatCup.Content.UI.Art;

namespace CatCup.Engine.Desktop.Tests.Window;

/// <summary>Runs the game's window on the gallery scenes, which lay out one window each, and reads the screenshot.</summary>
public class GalleryWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Feeds the theory below one case per gallery name, so a name added to GalleryScene.Names is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string> Windows => [.. GalleryScene.Names];

    [WindowFact]
    public void Painted_icons_and_rounded_panels_draw_their_pictures()
    {
        var image = Shot("Art", out var output);

        // The star's cell: gold in the middle, the cell's own dark colour beside the star, sky past its rounded corner.
        var cell = new Vector2Int((int)(0.1f * Width), (int)(0.94f * Height));
        // The cell's middle is at (54, 902) in the 540 x 960 picture. The offsets of 33 and 37
        // pixels are tied to this size and to the cell's layout, so changing either means
        // measuring them again.
        AssertNear(UiPalette.Gold, image.AtScreen(cell.X, cell.Y), "star middle", output);
        AssertNear(UiPalette.Window, image.AtScreen(cell.X - 33, cell.Y), "cell beside the star", output);
        AssertNear(Color.FromHex(StageThemes.Palettes[0].Sky), image.AtScreen(cell.X - 37, cell.Y - 37), "past the cell's corner", output);

        // A cover is a picture, not the flat square an undrawn texture leaves.
        var cell0 = GalleryScene.CoverCell(0);
        var centre = new Vector2Int((int)(cell0.X * Width), (int)(cell0.Y * Height));
        // The sampled block is 71 x 51 pixels around the cover's centre, 3621 in all.
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (var y = -25; y <= 25; y++)
        {
            for (var x = -35; x <= 35; x++)
            {
                colours.Add(image.AtScreen(centre.X + x, centre.Y + y));
            }
        }

        Assert.True(colours.Count > 50, $"the cover shows {colours.Count} colours\n{output}");
    }

    [WindowTheory]
    [MemberData(nameof(Windows))]
    public void Every_window_lays_out_without_a_warning_and_shows_more_than_a_flat_picture(string window)
    {
        var image = Shot(window + "/Russian", out var output);

        Assert.DoesNotContain(" ERROR ", output);
        Assert.DoesNotContain("Texture \"", output);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            // Packs red, green and blue into one integer and leaves alpha out, so pixels that
            // differ only in alpha count as one colour.
            colours.Add((image.Rgba[i] << 16) | (image.Rgba[i + 1] << 8) | image.Rgba[i + 2]);
        }

        Assert.True(colours.Count > 100, $"only {colours.Count} colours in {window}\n{output}");
    }

    /// <summary>
    /// The picture has to be loaded before the finally block removes the folder, and callers get
    /// only the loaded image and the text output.
    /// </summary>
    private static PngImage Shot(string scene, out string output)
    {
        var folder = Directory.CreateTempSubdirectory("catcup-gallery-").FullName;
        try
        {
            var path = Path.Combine(folder, "shot.png");
            var run = AppRun.Start(
                "--scene", GalleryScene.Prefix + scene,
                "--frames", "10",
                "--size", FormattableString.Invariant($"{Width}x{Height}"),
                "--screenshot", path,
                "--data-dir", Path.Combine(folder, "data"));
            output = run.Output;
            // Checked before loading, so a failed run reports the game's own output instead of a
            // missing-file exception.
            Assert.True(run.ExitCode == 0 && File.Exists(path), run.Output);
            var image = PngImage.Load(path);
            Assert.Equal((Width, Height), (image.Width, image.Height));
            return image;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void AssertNear(Color expected, (byte R, byte G, byte B, byte A) actual, string where, string output)
    {
        // Scales the 0..1 channel to 0..255 and allows a difference below 24, so an expected 1.0
        // accepts 232 to 255. Alpha is not compared.
        static bool Near(byte a, float b) => Math.Abs(a - (b * 255f)) < 24f;
        Assert.True(
            Near(actual.R, expected.r) && Near(actual.G, expected.g) && Near(actual.B, expected.b),
            $"{where}: {actual}, expected {expected}\n{output}");
    }

    private readonly record struct Vector2Int(int X, int Y);
}
