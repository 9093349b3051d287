/*
 * Checks the single tween: timing, easing, loops, delay, callbacks, pausing, killing and the value
 * types it accepts. Each test creates its own FrameLoop, makes tweens from a getter, a setter, an
 * end value and a duration, and steps frames of a fixed length so that the expected value can be
 * computed by hand. Values live in locals or in the _value field, which the setters write and the
 * assertions read. Comparisons with a precision argument check points along the way, while those
 * without one demand that a tween lands exactly on its end.
 */
using System.Numerics;
using CatCup.Engine.Animation;
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this starts at 0 even in
    /// tests that do not set it.
    /// </summary>
    private float _value;

    [Fact]
    public void A_tween_first_moves_the_frame_after_it_was_made_and_lands_exactly_on_its_end_at_its_duration()
    {
        var loop = new FrameLoop();
        var completions = 0;
        loop.Step(0.02f);
        _value = 0.3f;

        // Made mid-frame, as a component's update would make it: this frame does not count.
        loop.Time.BeginFrame(0.02f);
        var tween = loop.Tweens.To(() => _value, v => _value = v, 1.7f, 1f).OnComplete(() => completions++);
        // The tween is made between BeginFrame and Tick, so this Tick belongs to the frame of its
        // creation and must leave the value alone. The 1 s duration then takes 50 frames of 0.02
        // s: still playing after 49, complete on the next.
        loop.Tweens.Tick(loop.Time);
        Assert.Equal(0.3f, _value);

        loop.Step(0.02f, 49);
        Assert.True(tween.IsPlaying);
        Assert.NotEqual(1.7f, _value);

        loop.Step(0.02f);
        Assert.Equal(1.7f, _value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(0, loop.Tweens.ActiveCount);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_a_curve_or_function_can_replace_it()
    {
        var loop = new FrameLoop();
        float a = 0f, b = 0f, c = 0f;
        loop.Tweens.To(() => a, v => a = v, 1f, 1f);
        loop.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(AnimationCurve.Linear(0f, 0f, 1f, 2f));
        loop.Tweens.To(() => c, v => c = v, 1f, 1f).SetEase(t => t * t * t);

        // At half time OutQuad gives 1 - 0.5² = 0.75, the line from 0 to 2 gives 1, and the cube
        // gives 0.125. A curve's output is thus used as it is, even where it goes beyond 1 later
        // on.
        loop.Step(0.25f, 2);

        Assert.Equal(0.75f, a, 5);
        Assert.Equal(1f, b, 5);
        Assert.Equal(0.125f, c, 5);
    }

    [Fact]
    public void A_scaled_tween_stands_still_at_time_scale_zero_while_an_unscaled_one_plays_on()
    {
        var loop = new FrameLoop();
        float scaled = 0f, unscaled = 0f;
        loop.Tweens.To(() => scaled, v => scaled = v, 1f, 0.6f);
        loop.Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.6f).SetUpdate(unscaled: true);
        loop.Time.TimeScale = 0f;

        loop.Step(0.1f, 6);

        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 0f)]
    [InlineData(LoopType.Incremental, 12.5f, 20f)]
    public void Two_loops_play_by_their_loop_type_and_end_exactly(LoopType loopType, float atOneAndAQuarter, float end)
    {
        var loop = new FrameLoop();
        _value = 0f;
        var steps = 0;
        var tween = loop.Tweens.To(() => _value, v => _value = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetLoops(2, loopType)
            .OnStepComplete(() => steps++);

        // Five frames are 1.25 loops. Restart is at 2.5 again, Yoyo is on its way back at 7.5, and
        // Incremental adds the second loop on top of the first, 10 + 2.5. The percentage is 1.25 /
        // 2 = 0.625 over both loops, or 0.25 within the current one.
        loop.Step(0.25f, 5);
        Assert.Equal(atOneAndAQuarter, _value, 4);
        Assert.Equal(1, tween.CompletedLoops);
        Assert.Equal(0.625f, tween.ElapsedPercentage(), 5);
        Assert.Equal(0.25f, tween.ElapsedPercentage(includeLoops: false), 5);

        loop.Step(0.25f, 3);
        Assert.Equal(end, _value);
        Assert.True(tween.IsComplete);
        Assert.Equal(2, steps);
        Assert.Equal(1f, tween.ElapsedPercentage());
    }

    [Fact]
    public void An_endless_yoyo_goes_back_and_forth_until_killed()
    {
        var loop = new FrameLoop();
        var scale = Vector3.One;
        var pulse = loop.Tweens.To(() => scale, v => scale = v, new Vector3(1.5f), 1f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo);

        // After 3.5 s three loops are done and the fourth, a backward one, is halfway between 1.5
        // and 1. An endless tween has no total length, so its percentage is that of the current
        // loop, 0.5.
        loop.Step(0.25f, 14);

        Assert.Equal(1.25f, scale.X, 4);
        Assert.Equal(3, pulse.CompletedLoops);
        Assert.Equal(0.5f, pulse.ElapsedPercentage(), 4);
        Assert.True(pulse.IsPlaying);

        pulse.Kill();
        loop.Step(0.25f);
        Assert.Equal(1.25f, scale.X, 4);
    }

    [Fact]
    public void Relative_and_from_tweens_take_their_ends_from_the_current_value()
    {
        var loop = new FrameLoop();
        float by = 2f, from = 5f, fromValue = 5f;
        // SetRelative treats 3 as an offset, so the end is 2 + 3 = 5. From() swaps the ends: the
        // value jumps to 1 at once and travels back to 5. From(4f) replaces only the start, and
        // the end stays 8. Both jumps are asserted before any frame.
        loop.Tweens.To(() => by, v => by = v, 3f, 1f).SetRelative();
        loop.Tweens.To(() => from, v => from = v, 1f, 1f).From();
        loop.Tweens.To(() => fromValue, v => fromValue = v, 8f, 1f).From(4f);

        Assert.Equal(1f, from);
        Assert.Equal(4f, fromValue);
        loop.Step(0.25f, 4);

        Assert.Equal(5f, by);
        Assert.Equal(5f, from);
        Assert.Equal(8f, fromValue);
    }

    [Fact]
    public void A_delayed_tween_takes_its_start_value_and_fires_on_start_only_once_the_delay_is_over()
    {
        var loop = new FrameLoop();
        _value = 0f;
        var started = 0;
        var tween = loop.Tweens.To(() => _value, v => _value = v, 10f, 1f)
            .SetEase(Ease.Linear)
            .SetDelay(0.5f)
            .OnStart(() => started++);

        loop.Step(0.25f);
        // Changed during the delay to show when the start value is read. The 0.75 s stepped in
        // total leave 0.25 s after the delay, so the value is 6 + 0.25 × (10 - 6) = 7; a start
        // read at creation would give 2.5. Elapsed leaves out the delay.
        _value = 6f;
        loop.Step(0.2f);
        Assert.Equal(0, started);
        Assert.Equal(6f, _value);

        loop.Step(0.3f);
        Assert.Equal(1, started);
        Assert.Equal(7f, _value, 4);
        Assert.Equal(0.25f, tween.Elapsed(), 4);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_lands_on_the_end_first()
    {
        var loop = new FrameLoop();
        float a = 0f, b = 0f;
        var calls = new List<string>();
        var stopped = loop.Tweens.To(() => a, v => a = v, 1f, 1f)
            .OnComplete(() => calls.Add("a complete"))
            .OnKill(() => calls.Add("a kill"));
        var completed = loop.Tweens.To(() => b, v => b = v, 1f, 1f)
            .OnComplete(() => calls.Add("b complete"))
            .OnKill(() => calls.Add("b kill"));
        loop.Step(0.25f);
        var halfway = a;

        stopped.Kill();
        completed.Kill(complete: true);
        // This tween is already dead, so even asking for completion neither moves a nor calls
        // anything. The tween completed through Kill reports completion before the kill.
        stopped.Kill(complete: true);
        loop.Step(0.25f);

        Assert.Equal(halfway, a);
        Assert.Equal(1f, b);
        Assert.Equal(["a kill", "b complete", "b kill"], calls);
        Assert.False(stopped.IsActive);
    }

    [Fact]
    public void Completing_or_killing_a_tween_from_its_own_completion_runs_completion_once()
    {
        var loop = new FrameLoop();
        Tween? self = null;
        var completions = 0;
        var kills = 0;
        self = loop.Tweens.To(() => _value, v => _value = v, 1f, 0.1f)
            .OnComplete(() =>
            {
                completions++;
                // Both calls re-enter the tween while it is completing. They must not start the
                // callback again, which would recurse, nor add a second kill to the one that
                // completion brings; the extra frame checks that nothing follows.
                self!.Complete();
                self.Kill(complete: true);
            })
            .OnKill(() => kills++);

        loop.Step(0.1f, 2);

        Assert.Equal(1, completions);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Killing_by_target_ends_only_that_targets_tweens()
    {
        var loop = new FrameLoop();
        var player = new object();
        var coin = new object();
        float x = 0f, y = 0f, z = 0f;
        loop.Tweens.To(() => x, v => x = v, 1f, 1f).SetTarget(player);
        loop.Tweens.To(() => y, v => y = v, 1f, 1f).SetTarget(player);
        var other = loop.Tweens.To(() => z, v => z = v, 1f, 1f).SetTarget(coin);

        // Kill returns how many tweens it ended. Asking again for the same target gives 0, because
        // ended tweens are no longer found.
        Assert.Equal(2, loop.Tweens.Kill(player, complete: true));
        loop.Step(0.25f);

        Assert.Equal((1f, 1f), (x, y));
        Assert.True(other.IsPlaying);
        Assert.Equal(1, loop.Tweens.ActiveCount);
        Assert.Equal(0, loop.Tweens.Kill(player));
    }

    [Fact]
    public void Pause_holds_the_tween_and_restart_plays_it_again_from_its_start_value()
    {
        var loop = new FrameLoop();
        _value = 0f;
        // Without automatic killing a completed tween stays active, which the later Restart relies
        // on. Restart writes the start value back immediately, before the next frame.
        var tween = loop.Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        loop.Step(0.25f, 2);
        tween.Pause();
        loop.Step(0.25f, 2);
        Assert.Equal(5f, _value, 4);
        Assert.False(tween.IsPlaying);

        tween.Play();
        loop.Step(0.25f, 2);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);

        tween.Restart();
        Assert.Equal(0f, _value);
        loop.Step(0.25f);
        Assert.Equal(2.5f, _value, 4);
    }

    [Fact]
    public void A_tween_started_from_another_ones_completion_runs_its_whole_duration_from_then()
    {
        var loop = new FrameLoop();
        var landings = new List<int>();
        var hop = 0;

        void Next()
        {
            // Copied into a local so that each callback keeps its own number while hop moves on.
            // Indexes 0, 1 and 2 make three tweens ending at 1, 2 and 3. Each takes 0.1 / 0.02 = 5
            // frames, and the frame that completes one does not count towards the next, so
            // landings are at 5, 10 and 15.
            var index = hop++;
            loop.Tweens.To(() => _value, v => _value = v, index + 1f, 0.1f)
                .OnComplete(() =>
                {
                    landings.Add(loop.Time.FrameCount);
                    if (index < 2)
                    {
                        Next();
                    }
                });
        }

        Next();
        loop.Step(0.02f, 15);

        Assert.Equal([5, 10, 15], landings);
        Assert.Equal(3f, _value);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_ends_its_own_tween_only()
    {
        var loop = new FrameLoop();
        using var log = new LogCapture();
        var error = new InvalidOperationException("setter failure");
        var target = new object();
        var broken = loop.Tweens.To(() => 0f, _ => throw error, 1f, 1f).SetTarget(target);
        var fine = loop.Tweens.To(() => _value, v => _value = v, 1f, 1f);

        // The setter's exception doesn't escape Step: it is logged once, its tween ends, and the
        // tween made after it still plays.
        loop.Step(0.25f);

        Assert.Equal(1, log.CountFor(error));
        Assert.False(broken.IsActive);
        Assert.True(fine.IsPlaying);
    }

    [Fact]
    public void Quaternion_and_vector_values_tween_to_their_exact_ends()
    {
        var loop = new FrameLoop();
        var rotation = Quaternion.Identity;
        var point = Vector2.Zero;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        loop.Tweens.To(() => rotation, v => rotation = v, turn, 0.2f).SetEase(Ease.Linear);
        loop.Tweens.To(() => point, v => point = v, new Vector2(3f, -1f), 0.2f);

        loop.Step(0.1f);
        // W is the cosine of half the rotation angle, so 2 × acos(W) recovers the angle: half of
        // the 180° turn is 90°, or π/2.
        Assert.Equal(MathF.PI / 2f, 2f * MathF.Acos(rotation.W), 4);
        loop.Step(0.1f);

        Assert.Equal(turn, rotation);
        Assert.Equal(new Vector2(3f, -1f), point);
        // An int has no tween support, and this shows up when the tween is created, not on its
        // first frame.
        Assert.Throws<NotSupportedException>(() => loop.Tweens.To(() => 1, _ => { }, 2, 1f));
    }
}
