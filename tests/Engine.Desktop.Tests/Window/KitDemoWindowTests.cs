/*
 * Plays the kit demo once in a separate game process and checks the result in two ways. KitDemoRun
 * is a class fixture: its constructor runs the game to its end, and both tests then read the same
 * exit code, output and screenshot. One test parses the summary line for hits and misses, and the
 * other counts pixel colours in the picture taken mid-song. The temporary folder lives until the
 * fixture is disposed, after the tests.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using CatCup.Content.Scenes.Kit;

namespace CatCup.Engine.Desktop.Tests.Window;

/// <summary>The kit demo in the real window with the scripted perfect player: 20 s of a song, a screenshot at 10 s.</summary>
public sealed class KitDemoRun : IDisposable
{
    /// <summary>
    /// Must stay below the 20 seconds of song requested in the constructor for the picture to fall
    /// mid-song. It is formatted with the invariant culture, so a value such as 10.5 would keep its
    /// point on any machine.
    /// </summary>
    public const float ScreenshotAt = 10f;

    public KitDemoRun()
    {
        Folder = Directory.CreateTempSubdirectory("catcup-kitdemo-").FullName;
        ScreenshotPath = Path.Combine(Folder, "mid-song.png");
        Run = AppRun.Start(
            "--scene", KitDemoScene.Name,
            "--autoplay",
            "--exit-on-finish",
            "--song", "3",
            "--song-seconds", "20",
            "--screenshot", ScreenshotPath,
            "--screenshot-at", ScreenshotAt.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(Folder, "data"));
    }

    public string Folder { get; }

    public string ScreenshotPath { get; }

    public AppRun Run { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public partial class KitDemoWindowTests(KitDemoRun run) : IClassFixture<KitDemoRun>
{
    [WindowFact]
    public void The_scripted_player_ends_the_song_with_every_note_hit()
    {
        Assert.True(run.Run.ExitCode == 0, run.Run.Output);
        // Checked for success before the groups are parsed, so a run without a summary fails with
        // its full output and not with a number format error.
        var summary = Summary().Match(run.Run.Output);
        Assert.True(summary.Success, run.Run.Output);
        var hit = int.Parse(summary.Groups["hit"].Value, CultureInfo.InvariantCulture);
        var total = int.Parse(summary.Groups["total"].Value, CultureInfo.InvariantCulture);
        // Without a minimum, a song with no notes would pass as 0 hit of 0.
        Assert.True(total >= 20, summary.Value);
        Assert.Equal((total, "0"), (hit, summary.Groups["missed"].Value));
    }

    [WindowFact]
    public void A_screenshot_mid_song_shows_notes_on_the_lanes()
    {
        Assert.True(File.Exists(run.ScreenshotPath), run.Run.Output);
        var image = PngImage.Load(run.ScreenshotPath);

        var colours = new HashSet<int>();
        var tap = 0;
        var sky = 0;
        // Rows count from the top here, so this skips the upper 15 percent of the picture, where
        // the counters are.
        var lanesTop = (int)(image.Height * 0.15f);
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                // Pixels lie row by row with four bytes each: in a picture 540 wide, x 2 of row 1
                // starts at (540 + 2) x 4 = 2168.
                var i = ((y * image.Width) + x) * 4;
                var (r, g, b) = (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
                colours.Add((r << 16) | (g << 8) | b);
                if (Is(r, g, b, KitDemoScene.SkyColor))
                {
                    sky++;
                }

                // Tap notes below the counters, where the lanes are.
                if (y > lanesTop && Is(r, g, b, KitDemoScene.TapColor))
                {
                    tap++;
                }
            }
        }

        Assert.True(colours.Count > 100, $"only {colours.Count} distinct colours: the picture is blank or flat");
        // The sky shows around the lanes, which cover a good part of the picture.
        var share = sky / (float)(image.Width * image.Height);
        // The lower bound catches a picture whose lanes or other shapes hide the sky, the upper
        // one a picture with little besides sky.
        Assert.True(share is > 0.1f and < 0.75f, $"sky covers {share:P0} of the picture");
        Assert.True(tap >= 40, $"only {tap} pixels in the tap notes' colour on the lanes");
    }

    [GeneratedRegex(@"kit-demo finished: (?<hit>\d+) hit, (?<missed>\d+) missed of (?<total>\d+)")]
    private static partial Regex Summary();

    /// <summary>
    /// Allows only 3 steps of 255 per channel, so shaded or blended pixels mostly drop out and the
    /// counts reflect nearly pure colour.
    /// </summary>
    private static bool Is(byte r, byte g, byte b, Color expected) =>
        Math.Abs(r - (expected.r * 255f)) <= 3f && Math.Abs(g - (expected.g * 255f)) <= 3f && Math.Abs(b - (expected.b * 255f)) <= 3f;
}
