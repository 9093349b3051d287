/*
 * Covers the parsing of the app's command line and the replay of scripted keys. Parsing tests hand
 * an argument array to AppOptions.TryParse and check either the resulting options or the reason
 * for refusal. The keyboard test applies a script frame by frame to an InputState and records
 * which keys are down.
 */
using System.Numerics;
using CatCup.App;
using CatCup.Engine.Desktop.Input;

namespace CatCup.Engine.Desktop.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void A_scripted_run_reads_every_option()
    {
        // The parser's error is passed as the assertion message, so a failure prints the reason.
        Assert.True(AppOptions.TryParse(
            ["--frames", "120", "--screenshot", "out.png", "--data-dir", "/tmp/d", "--scene", "Windows", "--click", "270,187.5@60", "--click", "1,2@0", "--size", "720x1280", "--fps", "0", "--no-vsync"],
            out var o,
            out var error), error);

        Assert.Equal(120, o.Frames);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("Windows", o.Scene);
        Assert.Equal(new Vector2(270f, 187.5f), o.Clicks[0].Position);
        // A click is written X,Y@FRAME, and repeated options keep their order. Frame 0 is valid,
        // so a click can come on the very first frame.
        Assert.Equal(60, o.Clicks[0].Frame);
        Assert.Equal(0, o.Clicks[1].Frame);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        // Zero is accepted for the frame rate, whereas --frames must be above zero.
        Assert.Equal(0, o.TargetFrameRate);
        Assert.False(o.VSync);
    }

    [Fact]
    public void Scripted_keys_and_captures_are_read_with_their_frames()
    {
        Assert.True(AppOptions.TryParse(["--key", "d@300", "--key", "left@410+30", "--capture", "shots/a@b.png@90"], out var o, out var error), error);

        // The number after the plus sign is the hold in frames; without it the default of
        // ScriptedKey applies.
        Assert.Equal([new ScriptedKey(KeyCode.D, 300), new ScriptedKey(KeyCode.LeftArrow, 410, 30)], o.Keys);
        // The path itself contains an @, so the split has to be made at the last one.
        Assert.Equal([(90, "shots/a@b.png")], o.Captures);
    }

    [Fact]
    public void A_scripted_key_is_down_exactly_for_its_hold_and_overlapping_presses_of_one_key_join()
    {
        var input = new InputState();
        // D is held for frames 1 and 2 by the first press and for 2, 3 and 4 by the second, so it
        // stays down from 1 to 4. The end of the first press at frame 3 must not release it. F is
        // down in frame 0 only.
        var keys = new ScriptedKeyboard([new ScriptedKey(KeyCode.D, 1, 2), new ScriptedKey(KeyCode.D, 2, 3), new ScriptedKey(KeyCode.F, 0, 1)]);
        var states = new List<string>();
        for (var frame = 0; frame < 6; frame++)
        {
            keys.Apply(frame, input);
            states.Add($"{(input.GetKey(KeyCode.D) ? "D" : "-")}{(input.GetKey(KeyCode.F) ? "F" : "-")}");
        }

        Assert.Equal(["-F", "D-", "D-", "D-", "D-", "--"], states);
    }

    /// <summary>
    /// The first string is part of the expected message and the rest are the arguments. After
    /// --frames, "-3" is read as a value and refused for its range, while "--screenshot" is seen as
    /// the next option, so the value counts as missing.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--nope\"", "--nope")]
    [InlineData("is not KEY@FRAME", "--key", "nokey@3")]
    [InlineData("needs a frame of 0 or more", "--key", "d@-1")]
    [InlineData("needs a frame of 0 or more", "--key", "d@3+0")]
    [InlineData("is not PATH@FRAME", "--capture", "a.png")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number above 0", "--frames", "-3")]
    [InlineData("--frames needs a value", "--frames", "--screenshot", "x.png")]
    [InlineData("is not X,Y@FRAME", "--click", "270;187@60")]
    [InlineData("is not X,Y@FRAME", "--click", "270,187@-1")]
    [InlineData("is not WxH", "--size", "720")]
    [InlineData("--screenshot needs --frames", "--screenshot", "x.png")]
    public void Bad_command_lines_are_refused_with_a_reason(string reason, params string[] args)
    {
        // Only a fragment has to match, so the rest of the message may change freely.
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
