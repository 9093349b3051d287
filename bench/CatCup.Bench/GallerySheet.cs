/*
 * Composes equal-sized pictures into one opaque sheet and saves textures as PNG. Of works on raw
 * RGBA bytes, so the pictures must still have their pixel arrays.
 */
using CatCup.Engine;
using CatCup.Engine.Rendering;

namespace CatCup.Bench;

/// <summary>Contact sheets and PNG files for the gallery benches.</summary>
internal static class GallerySheet
{
    // Pictures of one size side by side in rows, on a grey ground so clear pixels show.
    public static Texture2D Of(List<Texture2D> pictures, int columns)
    {
        // The first picture sets the cell size for all, so the list must not be empty.
        var w = pictures[0].width;
        var h = pictures[0].height;
        // Rounds up: 9 pictures in 4 columns take 3 rows.
        var rows = (pictures.Count + columns - 1) / columns;
        var width = w * Math.Min(columns, pictures.Count);
        var height = h * rows;
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 200;
            pixels[i + 3] = 255;
        }

        for (var k = 0; k < pictures.Count; k++)
        {
            var source = pictures[k].pixels!;
            var ox = (k % columns) * w;
            // Rows are placed from the highest offset down: with 3 rows, picture 0 starts at 2h
            // and picture 8 of 4 columns at 0.
            var oy = (rows - 1 - (k / columns)) * h;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var s = ((y * w) + x) * 4;
                    var d = (((oy + y) * width) + ox + x) * 4;
                    // Source-over blend on the grey: alpha 128 with channel 100 gives 149, alpha 0
                    // leaves 200. The sheet's own alpha stays 255.
                    var a = source[s + 3] / 255f;
                    for (var c = 0; c < 3; c++)
                    {
                        pixels[d + c] = (byte)((source[s + c] * a) + (pixels[d + c] * (1f - a)));
                    }
                }
            }
        }

        return new Texture2D("sheet", width, height, pixels);
    }

    public static void Write(string folder, string name, Texture2D texture) =>
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), PngWriter.Encode(texture));
}
