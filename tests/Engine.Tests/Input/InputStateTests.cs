/*
 * Exercises how InputState turns raw key, mouse and touch events into per-frame answers. Events
 * are fed through the runner's Input and take effect when the next frame begins. Some tests step
 * the whole runner, while others call BeginFrameForTest and EndFrameForTest directly to look at
 * the state between the two. Edges, mouse movement and touch phases describe one frame, so a test
 * has to read them before the next frame begins.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Engine.Tests.Input;

public class InputStateTests
{
    private readonly HeadlessRunner _run = new();

    private InputState Input => _run.World.Input;

    /// <summary>
    /// Records the key state once per Update, so the list index is the frame number and a missed or
    /// repeated edge shows up as a wrong entry.
    /// </summary>
    private sealed class Sampler : Behaviour
    {
        public List<(bool Held, bool Down, bool Up)> Frames { get; } = [];

        protected override void Update() =>
            Frames.Add((Input.GetKey(KeyCode.Space), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
    }

    /// <summary>
    /// One idle frame, three after the press and two after the release give six samples. Down is
    /// set in the second alone and Up in the fifth alone, where Held is already false.
    /// </summary>
    [Fact]
    public void Press_and_release_edges_last_exactly_one_frame()
    {
        var s = _run.World.CreateGameObject("s").AddComponent<Sampler>();
        _run.Step();
        _run.Input.Press(KeyCode.Space);
        _run.RunFrames(3);
        _run.Input.Release(KeyCode.Space);
        _run.RunFrames(2);

        Assert.Equal(
            [(false, false, false), (true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)],
            s.Frames);
    }

    [Fact]
    public void A_tap_within_one_frame_still_shows_both_edges()
    {
        _run.Input.MouseDown().MouseUp();
        Input.BeginFrameForTest();

        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    /// <summary>
    /// The first position has nothing to be compared with, so it reads as no movement. The second
    /// gives (130 - 100) * 0.1 = 3 and (90 - 100) * 0.1 = -1.
    /// </summary>
    [Fact]
    public void Mouse_axes_are_the_frame_movement_in_pixels_times_a_tenth()
    {
        _run.Input.MoveMouse(new Vector2(100f, 100f));
        _run.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        _run.Input.MoveMouse(new Vector2(130f, 90f));
        _run.Step();
        var during = (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
        // A new frame without a mouse event drops the movement to zero, which is why the values
        // are copied beforehand.
        Input.BeginFrameForTest();

        Assert.Equal((3f, -1f), during);
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void Horizontal_axis_ramps_at_three_per_second_and_snaps_on_reversal()
    {
        _run.Input.Press(KeyCode.D);
        _run.Step(0.1f);
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // Five more frames would bring the ramp to 1.8, so this also checks the clamp at 1.
        _run.RunFrames(5, 0.1f);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        // On reversal the axis restarts from 0 and reaches -0.3 in one step; ramping down from 1
        // would give 0.7 instead.
        _run.Input.Release(KeyCode.D).Press(KeyCode.LeftArrow);
        _run.Step(0.1f);
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);

        _run.Input.Release(KeyCode.LeftArrow);
        // With no key held the value moves back towards zero at the same rate: -0.3 + 3 * 0.05 =
        // -0.15.
        _run.Step(0.05f);
        Assert.Equal(-0.15f, Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void An_unknown_axis_logs_and_reads_zero()
    {
        using var log = new LogCapture();
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Touch_phases_follow_the_finger()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        void Frame()
        {
            Input.BeginFrameForTest();
            // The argument is an index into the current touches, not the finger id, so finger 3 is
            // found at 0.
            var t = Input.GetTouch(0);
            phases.Add((t.phase, t.deltaPosition));
            Input.EndFrameForTest();
        }

        _run.Input.TouchDown(3, new Vector2(10f, 10f));
        Frame();
        Frame();
        _run.Input.TouchMove(3, new Vector2(15f, 10f));
        Frame();
        _run.Input.TouchUp(3, new Vector2(15f, 10f));
        Frame();
        // The ended touch stays listed for its last frame and is removed when the next one begins.
        Input.BeginFrameForTest();

        Assert.Equal(
            [(TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Moved, new Vector2(5f, 0f)), (TouchPhase.Ended, Vector2.Zero)],
            phases);
        Assert.Equal(0, Input.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    /// <summary>
    /// A touch has a single phase per frame, so the lift is held back to the second frame; a mouse
    /// tap can show both edges in one.
    /// </summary>
    [Fact]
    public void A_touch_lifted_before_its_first_frame_reports_began_then_ended()
    {
        _run.Input.TouchDown(1, Vector2.One).TouchUp(1, Vector2.One);
        Input.BeginFrameForTest();
        var first = Input.GetTouch(0).phase;
        Input.EndFrameForTest();
        Input.BeginFrameForTest();

        Assert.Equal(TouchPhase.Began, first);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
    }
}

internal static class InputTestExtensions
{
    /// <summary>
    /// Callers in the tests above leave dt at a sixtieth of a second; the ramp test, which depends
    /// on frame length, steps the runner instead.
    /// </summary>
    public static void BeginFrameForTest(this InputState input, float dt = 1f / 60f) => input.BeginFrame(dt);

    public static void EndFrameForTest(this InputState input) => input.EndFrame();
}
