/*
 * Drives the audio clock by hand and checks the time it reports against exact values. Tests using
 * AudioRig feed frames through its device and real time through its clock, then read dspTime; the
 * smoothing tests build a DspClock directly and call Advance themselves. With a block of 441
 * frames at 44100 Hz, one block is 0.01 s, which is where most expected values come from.
 */
using CatCup.Engine.Audio;

namespace CatCup.Engine.Tests.Audio;

public class DspClockTests
{
    [Fact]
    public void The_clock_advances_only_with_frames_the_device_consumed()
    {
        using var rig = new AudioRig();
        Assert.Equal(0.0, rig.System.dspTime);

        rig.Device.Consume(4410);
        Assert.Equal(0.1, rig.System.dspTime, 12);

        rig.Device.ConsumeSeconds(0.25);
        Assert.Equal(0.35, rig.System.dspTime, 12);
    }

    [Fact]
    public void Between_blocks_the_clock_follows_real_time_but_never_passes_the_next_block()
    {
        using var rig = new AudioRig(blockSize: 441);
        rig.Device.Consume(441);

        rig.Clock.Advance(0.004);
        Assert.Equal(0.014, rig.System.dspTime, 12);

        // A stalled device: the clock stops at the end of the block the mixer would render next.
        rig.Clock.Advance(1.0);
        Assert.Equal(0.02, rig.System.dspTime, 12);
    }

    [Fact]
    public void The_clock_never_goes_backwards_when_a_block_arrives_late_and_short()
    {
        using var rig = new AudioRig(blockSize: 441);
        rig.Device.Consume(441);
        rig.Clock.Advance(0.5);
        var before = rig.System.dspTime;

        // 100 frames is less than the interpolation had already shown.
        rig.Device.Consume(100);
        // 541 consumed frames are about 0.0123 s, behind the 0.02 s already reported, so the clock
        // holds its value. The next full block makes 982 frames, about 0.0223 s, and it moves
        // again.
        var after = rig.System.dspTime;

        Assert.Equal(0.02, before, 12);
        Assert.Equal(before, after);
        rig.Device.Consume(441);
        Assert.True(rig.System.dspTime > after);
    }

    [Fact]
    public void ConsumeSeconds_carries_fractions_of_a_frame_so_long_runs_do_not_drift()
    {
        using var rig = new AudioRig();
        for (var i = 0; i < 6000; i++)
        {
            rig.Device.ConsumeSeconds(1.0 / 60.0);
        }

        // One sixtieth of a second has no exact binary value, so the total may be one frame off
        // after 100 s.
        Assert.Equal(100L * AudioRig.Rate, rig.Device.FramesConsumed, 1.0);
    }

    [Fact]
    public void A_realtime_clock_catches_up_after_late_blocks_without_jumping()
    {
        var time = new SimulatedClock();
        var clock = new DspClock(time, 44100, 441, smoothCatchUp: true);
        clock.Advance(441);
        Assert.Equal(0.01, clock.Seconds, 12);

        // The device stalls for 30 ms, then delivers three blocks at once.
        time.Advance(0.03);
        Assert.Equal(0.02, clock.Seconds, 12);
        clock.Advance(441 * 3);

        // Blocks come on time again; the clock may run at most a quarter fast until it is back in step.
        var previous = clock.Seconds;
        // The clock shows 0.02 s against 0.04 s consumed. Gaining a quarter of real time closes
        // that gap in 80 ms, within these 100 steps of 1 ms.
        for (var i = 0; i < 100; i++)
        {
            time.Advance(0.001);
            if (i % 10 == 9)
            {
                clock.Advance(441);
            }

            var now = clock.Seconds;
            Assert.InRange(now - previous, 0.0, (0.001 * DspClock.CatchUpRate) + 1e-12);
            previous = now;
        }

        // The last step ends on a block, so no interpolated time is left on top of the consumed
        // time.
        Assert.Equal(clock.ConsumedSeconds, previous, 9);
    }

    [Fact]
    public void A_realtime_clock_takes_a_large_jump_at_once()
    {
        var time = new SimulatedClock();
        var clock = new DspClock(time, 44100, 441, smoothCatchUp: true);
        _ = clock.Seconds;

        time.Advance(0.001);
        clock.Advance(44100);

        Assert.Equal(1.0, clock.Seconds, 12);
    }
}
