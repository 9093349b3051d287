/*
 * Checks that a sequence plays its tweens, intervals and callbacks on one timeline, through long
 * frames, loops, an overall ease and a kill. Each test builds a FrameLoop, assembles the sequence
 * before stepping any frame, because a started sequence refuses changes, and then compares values
 * at chosen times. Steps that animate the same value share the _scale field, so each one's start
 * depends on where the previous one left it. PopAndHide builds the timeline used by the first two
 * tests.
 */
using CatCup.Engine.Tweening;

namespace CatCup.Engine.Tests.Tweening;

public class SequenceTests
{
    private float _scale;

    /// <summary>Grow, settle, hold, grow, vanish: each step starts where the one before it left the scale.</summary>
    private Sequence PopAndHide(FrameLoop loop, List<string> trace)
    {
        // The getters read _scale when a step begins to play, not when it is built here: all four
        // tweens are created while the scale is 0, yet the second runs from 1.2 to 1. The
        // durations add up to 0.1 + 0.05 + 1 + 0.1 + 0.05 = 1.3 s.
        _scale = 0f;
        Tween To(float end, float seconds) => loop.Tweens.To(() => _scale, v => _scale = v, end, seconds);
        return loop.Tweens.Sequence()
            .InsertCallback(0f, () => trace.Add("shown"))
            .Append(To(1.2f, 0.1f))
            .Append(To(1f, 0.05f))
            .AppendInterval(1f)
            .AppendCallback(() => trace.Add("held"))
            .Append(To(1.2f, 0.1f))
            .Append(To(0f, 0.05f))
            .OnComplete(() => trace.Add("complete"));
    }

    [Fact]
    public void Steps_intervals_and_callbacks_play_in_order_each_from_where_the_last_left_off()
    {
        var loop = new FrameLoop();
        var trace = new List<string>();
        var sequence = PopAndHide(loop, trace);
        Assert.Equal(1.3f, sequence.Duration, 5);

        loop.Step(0.05f, 2);
        Assert.Equal(1.2f, _scale, 5);
        Assert.Equal(["shown"], trace);
        loop.Step(0.05f);
        Assert.Equal(1f, _scale, 5);
        // Three frames have reached 0.15 s; twenty more reach 1.15 s, the end of the hold, where
        // the "held" callback sits.
        loop.Step(0.05f, 20);
        Assert.Equal(1f, _scale, 5);
        Assert.Equal(["shown", "held"], trace);

        loop.Step(0.05f, 2);
        Assert.Equal(1.2f, _scale, 5);
        loop.Step(0.05f);
        Assert.Equal(0f, _scale);
        Assert.True(sequence.IsComplete);
        Assert.Equal(["shown", "held", "complete"], trace);
    }

    [Fact]
    public void A_long_frame_that_jumps_over_several_steps_still_applies_each_of_them_in_order()
    {
        var loop = new FrameLoop();
        var trace = new List<string>();
        var sequence = PopAndHide(loop, trace);
        // Raises the cap on a frame's delta so that the 1.25 s step counts in full. It passes the
        // first two tweens, the hold and its callback, and ends exactly where the second growth
        // does, at 1.2.
        loop.Time.MaximumDeltaTime = 10f;

        loop.Step(1.25f);
        Assert.Equal(1.2f, _scale, 5);
        Assert.Equal(["shown", "held"], trace);
        loop.Step(1f);

        Assert.Equal(0f, _scale);
        Assert.Equal(["shown", "held", "complete"], trace);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Join_insert_and_prepend_place_tweens_on_the_timeline()
    {
        var loop = new FrameLoop();
        float x = 0f, y = 0f, z = 0f;
        var sequence = loop.Tweens.Sequence()
            .Append(loop.Tweens.To(() => x, v => x = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Join(loop.Tweens.To(() => y, v => y = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Insert(0.3f, loop.Tweens.To(() => z, v => z = v, 1f, 0.1f).SetEase(Ease.Linear))
            .PrependInterval(0.1f);
        Assert.Equal(0.5f, sequence.Duration, 5);

        loop.Step(0.1f);
        Assert.Equal((0f, 0f, 0f), (x, y, z));
        loop.Step(0.1f);
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(0.5f, y, 4);
        loop.Step(0.2f);
        Assert.Equal((1f, 1f, 0f), (x, y, z));
        loop.Step(0.1f);
        Assert.Equal(1f, z);
        Assert.True(sequence.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.5f, 2f, 2)]
    [InlineData(LoopType.Yoyo, 1.5f, 0f, 1)]
    public void A_looping_sequence_restarts_its_steps_or_plays_them_backwards(LoopType loopType, float atOneAndAQuarter, float end, int starts)
    {
        var loop = new FrameLoop();
        _scale = 0f;
        var startCalls = 0;
        loop.Tweens.Sequence()
            .AppendCallback(() => startCalls++)
            .Append(loop.Tweens.To(() => _scale, v => _scale = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(loop.Tweens.To(() => _scale, v => _scale = v, 2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, loopType);

        // One pass lasts 1 s, so five frames are 0.25 s into the second. Restart is then at 0.5 on
        // the way up, while Yoyo has come back from 2 to 1.5. Playing backwards to time 0 does not
        // fire the callback there again, hence one start call instead of two.
        loop.Step(0.25f, 5);
        Assert.Equal(atOneAndAQuarter, _scale, 4);
        loop.Step(0.25f, 3);
        Assert.Equal(end, _scale);
        Assert.Equal(starts, startCalls);
    }

    [Fact]
    public void An_ease_on_the_whole_sequence_reshapes_its_timeline()
    {
        var loop = new FrameLoop();
        _scale = 0f;
        loop.Tweens.Sequence()
            .Append(loop.Tweens.To(() => _scale, v => _scale = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(loop.Tweens.To(() => _scale, v => _scale = v, 3f, 0.5f).SetEase(Ease.Linear))
            .SetEase(Ease.OutQuad);

        // OutQuad turns 0.25 of the time into 1 - 0.75² = 0.4375 of the timeline, which is 0.875
        // of the first step. At half time it gives 0.75, halfway through the second step from 1 to
        // 3, so 2.
        loop.Step(0.25f);
        Assert.Equal(0.875f, _scale, 4);
        loop.Step(0.25f);
        Assert.Equal(2f, _scale, 4);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_steps_and_a_started_sequence_cannot_change()
    {
        var loop = new FrameLoop();
        var inner = loop.Tweens.To(() => _scale, v => _scale = v, 1f, 1f);
        var completed = false;
        var sequence = loop.Tweens.Sequence().Append(inner).OnComplete(() => completed = true);
        loop.Step(0.25f);

        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<ArgumentException>(() => loop.Tweens.Sequence().Append(inner));
        // A tween inside a sequence belongs to it: it can't be appended to another one, and its
        // own Kill has no effect. It ends when the sequence is killed, which leaves the value
        // where it was and skips OnComplete.
        inner.Kill();
        Assert.True(inner.IsActive);

        var halfway = _scale;
        sequence.Kill();
        loop.Step(0.25f);
        Assert.False(inner.IsActive);
        Assert.False(completed);
        Assert.Equal(halfway, _scale);
    }
}
