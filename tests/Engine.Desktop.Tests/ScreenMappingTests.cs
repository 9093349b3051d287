/*
 * Checks how window space maps to the game's screen, when a display counts as present, and how
 * scripted clicks and drags become input. Letterbox tests use plain numbers, and the display test
 * supplies its own variable lookup, so neither opens a window. The pointer tests drive a World
 * frame by frame: apply the script, step the world, then read the input.
 */
using System.Numerics;
using CatCup.Engine.Desktop.Input;

namespace CatCup.Engine.Desktop.Tests;

public class ScreenMappingTests
{
    /// <summary>
    /// At 1280 x 960 the height limits the picture: 960 x 9 / 16 = 540 wide, leaving (1280 - 540) /
    /// 2 = 370 on each side. A single spare pixel, as at 1081, gives offset 0, and a 1 x 1 window
    /// still gets a picture of 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 960, 370, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1081, 1920, 0, 0, 1080, 1920)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_picture_keeps_nine_by_sixteen_centred_in_any_window(int ww, int wh, int x, int y, int w, int h)
    {
        var box = Letterbox.Fit(ww, wh, 9, 16);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void Window_points_become_screen_points_with_the_origin_at_the_bottom_left()
    {
        var box = Letterbox.Fit(1280, 960, 9, 16);
        // Subtracts the 370 bar from x and flips y, so the picture's top-left window point becomes
        // (0, 960).
        Assert.Equal(new Vector2(0f, 960f), box.WindowToScreen(new Vector2(370f, 0f)));
        Assert.Equal(new Vector2(540f, 0f), box.WindowToScreen(new Vector2(910f, 960f)));
        Assert.True(box.WindowToScreen(new Vector2(10f, 500f)).X < 0f, "a point on the bar is off the screen");
        var p = new Vector2(123f, 456f);
        Assert.Equal(p, box.WindowToScreen(box.ScreenToWindow(p)));
    }

    /// <summary>
    /// Blank or empty values count as unset. Outside Linux the expected answer is true whatever the
    /// variables hold.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("  ", "", false)]
    public void A_window_is_only_opened_when_a_display_is_named(string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected || !OperatingSystem.IsLinux(), DisplayCheck.HasDisplay(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_scripted_click_presses_as_mouse_and_finger_then_releases_both()
    {
        var world = new World();
        var script = new ScriptedPointer([new ScriptedClick(new Vector2(10f, 20f), 1, HoldFrames: 2)]);
        var downs = new List<string>();
        for (var frame = 0; frame < 5; frame++)
        {
            script.Apply(frame, world.Input);
            world.Step(1f / 60f);
            downs.Add($"{(world.Input.GetMouseButton(0) ? "M" : "-")}{world.Input.touchCount}");
        }

        // Pressed in frames 1 and 2. In frame 3 the button is already up but the ended touch is
        // still counted, and it is gone in frame 4.
        Assert.Equal(["-0", "M1", "M1", "-1", "-0"], downs);
        Assert.Equal(new Vector2(10f, 20f), world.Input.mousePosition);
    }

    [Fact]
    public void A_scripted_drag_glides_from_its_start_to_its_end_while_pressed()
    {
        Assert.True(ScriptedClick.TryParse("100,50>40,50@3", out var drag, out var error), error);
        Assert.False(ScriptedClick.TryParse("100,50>40@3", out _, out error));

        var world = new World();
        var script = new ScriptedPointer([drag]);
        var xs = new List<float>();
        // Runs past the release, so a drag held too long would show up in the count of pressed
        // frames.
        for (var frame = 0; frame <= 3 + ScriptedClick.DragFrames + 1; frame++)
        {
            script.Apply(frame, world.Input);
            world.Step(1f / 60f);
            if (world.Input.GetMouseButton(0))
            {
                xs.Add(world.Input.mousePosition.X);
            }
        }

        Assert.Equal(ScriptedClick.DragFrames, xs.Count);
        Assert.Equal(100f, xs[0]);
        // Each pressed frame must move strictly left, so a drag that pauses or jumps straight to
        // its end and waits there fails.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second < p.First), string.Join(", ", xs));
        Assert.Equal(40f, world.Input.mousePosition.X);
    }
}
