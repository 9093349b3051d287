/*
 * Tests the kit demo's options with the same AppOptions.TryParse: one full command line that must
 * be accepted, and several single faults that must be refused with a reason.
 */
using CatCup.App;

namespace CatCup.Engine.Desktop.Tests.App;

public class KitDemoCommandLineTests
{
    [Fact]
    public void A_scripted_kit_demo_run_reads_its_options()
    {
        Assert.True(AppOptions.TryParse(
            ["--autoplay", "--exit-on-finish", "--song", "3", "--song-seconds", "20", "--screenshot", "mid.png", "--screenshot-at", "10.5"],
            out var o,
            out var error), error);

        Assert.True(o.Autoplay);
        Assert.True(o.ExitOnFinish);
        // Songs are numbered from 1 on the command line and from 0 in the options, so 3 becomes 2
        // and 0 is refused below.
        Assert.Equal(2, o.SongIndex);
        Assert.Equal(20f, o.SongSeconds);
        Assert.Equal(10.5f, o.ScreenshotAtSongSeconds);
        // No --frames was given, yet --screenshot is accepted, because --screenshot-at supplies
        // the moment to take it.
        Assert.Equal(0, o.Frames);
    }

    /// <summary>
    /// NaN parses as a float but fails every comparison, so a plain test for zero or less would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData("--screenshot-at needs --screenshot", "--screenshot-at", "10")]
    [InlineData("--song-seconds needs a number of seconds above 0", "--song-seconds", "0")]
    [InlineData("--song-seconds needs a number of seconds above 0", "--song-seconds", "NaN")]
    [InlineData("--song needs a whole number above 0", "--song", "0")]
    public void Bad_kit_demo_options_are_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
