/*
 * Checks how AppOptions.TryParse turns command-line arguments into the options of a run. One test
 * passes a full valid line and reads the parsed values back; the other feeds faulty lines and
 * looks for the reason in the error text. Nothing is launched, so only the parser is exercised.
 */
using System.Numerics;
using CatCup.App;

namespace CatCup.Engine.Desktop.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void A_scripted_run_reads_every_option()
    {
        Assert.True(AppOptions.TryParse(
            ["--frames", "120", "--screenshot", "out.png", "--data-dir", "/tmp/d", "--scene", "Windows", "--click", "270,187.5@60", "--click", "1,2@0", "--size", "720x1280", "--fps", "0", "--no-vsync"],
            out var o,
            out var error), error);

        Assert.Equal(120, o.Frames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Windows", o.Scene);
        Assert.Equal(new Vector2(270f, 187.5f), o.Clicks[0].Position);
        Assert.Equal(60, o.Clicks[0].Frame);
        // Clicks keep their order on the command line, and frame 0 is a valid frame, while the
        // refusal cases below reject -1.
        Assert.Equal(0, o.Clicks[1].Frame);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal(0, o.TargetFrameRate);
        Assert.False(o.VSync);
    }

    /// <summary>
    /// Each reason is matched as a substring. In the fourth case, --screenshot follows --frames and
    /// is not swallowed as its value.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--nope\"", "--nope")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number above 0", "--frames", "-3")]
    [InlineData("--frames needs a value", "--frames", "--screenshot", "x.png")]
    [InlineData("is not X,Y@FRAME", "--click", "270;187@60")]
    [InlineData("is not X,Y@FRAME", "--click", "270,187@-1")]
    [InlineData("is not WxH", "--size", "720")]
    [InlineData("--screenshot needs --frames", "--screenshot", "x.png")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
