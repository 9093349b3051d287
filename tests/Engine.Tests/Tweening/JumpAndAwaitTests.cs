/*
 * Checks jump tweens, awaiting tweens from async code, and replaying a tween with new values. Each
 * test makes its own FrameLoop, creates tweens from a getter and a setter, and steps frames by
 * hand until a moment whose value can be worked out. Jump tests move the shared _position field,
 * which they set before creating the tween. The await tests install the loop's scheduler first and
 * keep it installed until the test ends, so that continuations run under it.
 */
using System.Numerics;
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests.Tweening;

public class JumpAndAwaitTests
{
    private Vector3 _position;

    [Fact]
    public void A_hop_reaches_its_power_above_the_line_halfway_and_lands_exactly_on_the_end_at_its_duration()
    {
        var loop = new FrameLoop();
        _position = new Vector3(0.1f, 0.3f, 0.7f);
        var end = new Vector3(2.1f, 1.3f, -0.2f);
        var landedAt = -1;
        loop.Tweens.Jump(() => _position, p => _position = p, end, 3f, 1, 0.7f)
            .SetEase(Ease.Linear)
            .OnComplete(() => landedAt = loop.Time.FrameCount);

        // At 60 frames a second the 0.7 s hop takes 42 frames, so 21 is halfway. X is then midway
        // between 0.1 and 2.1, and Y is the midpoint of 0.3 and 1.3, which is 0.8, plus the full
        // power of 3. After 41 frames it must not have landed yet.
        loop.Step(1f / 60f, 21);
        Assert.Equal(1.1f, _position.X, 4);
        Assert.Equal(0.8f + 3f, _position.Y, 4);

        loop.Step(1f / 60f, 20);
        Assert.Equal(-1, landedAt);
        loop.Step(1f / 60f);
        Assert.Equal(end, _position);
        Assert.Equal(42, landedAt);
    }

    [Theory]
    [InlineData(2, 0.25f, 2f)]
    [InlineData(2, 0.5f, 0f)]
    [InlineData(1, 0.5f, -1f)]
    public void Hops_are_evenly_spaced_in_time_and_a_negative_power_dips(int hops, float at, float height)
    {
        var loop = new FrameLoop();
        _position = Vector3.Zero;
        // The end point has Y = 0, so Y shows the hop alone. With two hops in 1 s, 0.25 s is the
        // top of the first (2) and 0.5 s is the touchdown between them (0); one hop of power -1 is
        // at its lowest at 0.5 s.
        var power = height < 0f ? -1f : 2f;
        loop.Tweens.Jump(() => _position, p => _position = p, new Vector3(0f, 0f, -4f), power, hops, 1f).SetEase(Ease.Linear);

        // Rounding keeps a float quotient just below a whole number from losing a frame in the
        // cast.
        loop.Step(0.05f, (int)MathF.Round(at / 0.05f));

        Assert.Equal(height, _position.Y, 4);
        Assert.Equal(-4f * at, _position.Z, 4);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_when_it_completes_or_is_killed()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        var trace = new List<string>();
        float a = 0f, b = 0f;
        var fill = loop.Tweens.To(() => a, v => a = v, 1f, 0.2f);
        var fade = loop.Tweens.To(() => b, v => b = v, 1f, 5f);

        async Task Await(Tween tween, string name)
        {
            await tween;
            trace.Add(name);
        }

        var filled = Await(fill, "filled");
        var faded = Await(fade, "faded");
        loop.Step(0.1f, 2);
        Assert.Equal(["filled"], trace);
        Assert.True(filled.IsCompletedSuccessfully);

        // No frame is stepped between Kill and the assertions, so the awaiting method must have
        // resumed by the time Kill returns. A kill ends the await normally, not as a cancellation.
        fade.Kill();
        Assert.Equal(["filled", "faded"], trace);
        Assert.True(faded.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_cancelled_await_for_complete_ends_with_cancellation_and_kills_the_tween()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        using var cts = new CancellationTokenSource();
        float a = 0f, b = 0f;
        var cancelledTween = loop.Tweens.To(() => a, v => a = v, 1f, 1f);
        var keptTween = loop.Tweens.To(() => b, v => b = v, 1f, 1f);

        var cancelled = cancelledTween.AwaitForComplete(cts.Token).AsTask();
        var kept = keptTween.AwaitForComplete(cts.Token, killOnCancel: false).AsTask();
        loop.Step(0.1f);
        // Both awaits share one token and both end as cancelled. They differ in the tween: the
        // default also kills it, while killOnCancel: false leaves it playing.
        cts.Cancel();
        loop.Step(0.1f);

        Assert.True(cancelled.IsCanceled);
        Assert.True(kept.IsCanceled);
        Assert.False(cancelledTween.IsActive);
        Assert.True(keptTween.IsPlaying);
    }
    [Fact]
    public void A_jump_replayed_from_its_own_completion_plays_in_full_again_from_where_it_landed()
    {
        var loop = new FrameLoop();
        _position = Vector3.Zero;
        var landings = new List<(int Frame, Vector3 At)>();
        // Declared before the assignment because the completion callback captures the variable; it
        // holds the tween by the time a frame can complete it.
        JumpTween jump = null!;
        jump = loop.Tweens.Jump(() => _position, p => _position = p, new Vector3(0f, 0f, 1f), 1f, 1, 0.5f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                landings.Add((loop.Time.FrameCount, _position));
                if (landings.Count < 3)
                {
                    jump.Replay(_position + new Vector3(0f, 0f, 1f), 2f, 1, 0.25f);
                }
            });

        // The first play takes 10 frames and each replay 0.25 / 0.05 = 5, so landings fall on
        // frames 10, 15 and 20. The callback survives Replay, and the 3 spare frames show that
        // nothing plays after the third landing.
        loop.Step(0.05f, 10 + 5 + 5 + 3);

        Assert.Equal([10, 15, 20], landings.Select(l => l.Frame));
        Assert.Equal([1f, 2f, 3f], landings.Select(l => l.At.Z));
        Assert.Equal(0, loop.Tweens.ActiveCount);
        Assert.False(jump.IsActive);
    }

    [Fact]
    public void Replaying_a_running_tween_ends_its_play_first_and_the_new_play_starts_from_the_current_value()
    {
        var loop = new FrameLoop();
        float value = 0f;
        var kills = 0;
        var tweener = loop.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnKill(() => kills++);
        var spin = loop.Tweens.RotateBy(() => Quaternion.Identity, _ => { }, Vector3.UnitY, 360f, 1f).SetLoops(-1);
        loop.Step(0.1f, 5);
        Assert.Equal(5f, value, 3);

        // The interrupted play counts as a kill, yet the same tween stays active with its new end.
        // It goes from 5 to 0 in 0.4 s, so two frames give 2.5 and two more give 0, where
        // completion brings the second kill. The endless spin is then the one tween left.
        tweener.Replay(0f, 0.4f);
        spin.Replay(-360f, 1f);
        Assert.Equal(1, kills);
        Assert.Equal(2, loop.Tweens.ActiveCount);
        loop.Step(0.1f, 2);

        Assert.Equal(2.5f, value, 3);
        Assert.Equal(-360f, spin.Degrees);
        loop.Step(0.1f, 2);
        Assert.Equal(0f, value);
        Assert.Equal(2, kills);
        Assert.Equal(1, loop.Tweens.ActiveCount);
    }
}
