/*
 * Checks the real window on the placeholder scene: the picture it saves, and that a click on the
 * button counts while one beside it does not. The fixture runs the app once and two tests read its
 * exit code, output and screenshot. The missed click needs a run of its own, because the shared
 * one does press the button.
 */
using CatCup.Content.Scenes;

namespace CatCup.Engine.Desktop.Tests.Window;

/// <summary>Runs the game's window for 120 frames with a scripted click on the placeholder's button.</summary>
public sealed class ScreenshotRun : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>
    /// The click comes at frame 60 of 120, which leaves frames before it for the scene to come up
    /// and after it for the handler to write its message.
    /// </summary>
    public ScreenshotRun()
    {
        Folder = Directory.CreateTempSubdirectory("catcup-window-").FullName;
        ScreenshotPath = Path.Combine(Folder, "out.png");
        var button = PlaceholderScene.ButtonCentre(Width, Height);
        Run = AppRun.Start(
            "--scene", PlaceholderScene.Name,
            "--frames", "120",
            "--screenshot", ScreenshotPath,
            "--data-dir", Path.Combine(Folder, "data"),
            "--click", FormattableString.Invariant($"{button.X:F0},{button.Y:F0}@60"));
    }

    public string Folder { get; }

    public string ScreenshotPath { get; }

    public AppRun Run { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

public class WindowTests(ScreenshotRun run) : IClassFixture<ScreenshotRun>
{
    /// <summary>
    /// Goes from coarse to fine: exit code, file, size, then colours. The run's output is the
    /// failure text where the run itself may be at fault.
    /// </summary>
    [WindowFact]
    public void The_window_run_saves_a_full_size_screenshot_showing_the_stage_and_the_panel()
    {
        Assert.True(run.Run.ExitCode == 0, run.Run.Output);
        Assert.True(File.Exists(run.ScreenshotPath), run.Run.Output);
        var image = PngImage.Load(run.ScreenshotPath);
        Assert.Equal((ScreenshotRun.Width, ScreenshotRun.Height), (image.Width, image.Height));

        var colours = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            // Packs red, green and blue into one int so that the set holds distinct colours. Alpha
            // is left out.
            colours.Add((image.Rgba[i] << 16) | (image.Rgba[i + 1] << 8) | image.Rgba[i + 2]);
        }

        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the picture is blank or flat");

        var sample = PlaceholderScene.PanelSample(image.Width, image.Height);
        var panel = image.AtScreen((int)sample.X, (int)sample.Y);
        var expected = PlaceholderScene.PanelColor;
        Assert.True(
            Near(panel.R, expected.r) && Near(panel.G, expected.g) && Near(panel.B, expected.b),
            $"panel pixel at {sample} is {panel}, expected {expected}");

        // The camera's clear colour shows as sky around the stage, and the stage covers much of the rest.
        var skyPixels = 0;
        // Sky must cover more than 3 % and less than half of the picture. At 540 x 960 that is
        // between 15552 and 259200 of 518400 pixels, so both a stage that hides the sky and a
        // missing stage fail.
        var sky = PlaceholderScene.SkyColor;
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            if (Near(image.Rgba[i], sky.r) && Near(image.Rgba[i + 1], sky.g) && Near(image.Rgba[i + 2], sky.b))
            {
                skyPixels++;
            }
        }

        var share = skyPixels / (float)(image.Width * image.Height);
        Assert.True(share is > 0.03f and < 0.5f, $"sky covers {share:P0} of the picture");
    }

    [WindowFact]
    public void A_scripted_click_on_the_button_reaches_its_handler_once()
    {
        Assert.True(run.Run.ExitCode == 0, run.Run.Output);
        // Counts the output lines that hold the message. Exactly one must, so a click handled
        // twice fails like one that was lost.
        var clicks = run.Run.Output.Split('\n').Count(l => l.Contains(PlaceholderScene.ButtonClickedMessage, StringComparison.Ordinal));
        Assert.True(clicks == 1, run.Run.Output);
    }

    [WindowFact]
    public void A_click_beside_the_button_does_not_press_it()
    {
        var folder = Directory.CreateTempSubdirectory("catcup-miss-").FullName;
        try
        {
            var button = PlaceholderScene.ButtonCentre(ScreenshotRun.Width, ScreenshotRun.Height);
            // Screen points count y from the bottom, so this click lands 150 pixels above the
            // button's centre.
            var miss = AppRun.Start("--scene", PlaceholderScene.Name, "--frames", "30", "--data-dir", folder, "--click", FormattableString.Invariant($"{button.X:F0},{button.Y + 150:F0}@10"));
            Assert.True(miss.ExitCode == 0, miss.Output);
            Assert.DoesNotContain(PlaceholderScene.ButtonClickedMessage, miss.Output, StringComparison.Ordinal);
        }
        finally
        {
            // Deleted even when an assertion throws.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Allows 3 steps of 255 for rounding between the float colour and the stored byte.
    /// </summary>
    private static bool Near(byte actual, float expected) => Math.Abs(actual - (expected * 255f)) <= 3f;
}
