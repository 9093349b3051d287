/*
 * Checks how GameTime turns a frame's length into scaled time and fixed steps, and which bounds
 * GlobalRandom keeps. The time tests call BeginFrame first and then ask for fixed steps.
 */
using CatCup.Engine;

namespace CatCup.Engine.Tests.Core;

public class GameTimeTests
{
    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_fixed_steps_but_not_unscaled_time()
    {
        var time = new GameTime { TimeScale = 0f };
        time.BeginFrame(0.1f);

        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0f, time.Time);
        Assert.Equal(0.1f, time.UnscaledTime, 5);
        Assert.False(time.TryBeginFixedStep());
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.01f, 0)]
    public void A_frame_owes_as_many_fixed_steps_as_fit_in_its_scaled_time(float delta, int steps)
    {
        var time = new GameTime();
        time.BeginFrame(delta);
        var taken = 0;
        // Each step begun must be ended before the next is asked for. Inside a step DeltaTime
        // reads as the fixed length, and afterwards it is the frame's again. The expected counts
        // fit a 0.02 s step: 0.05 s holds two and leaves 0.01 s.
        while (time.TryBeginFixedStep())
        {
            Assert.Equal(time.FixedDeltaTime, time.DeltaTime);
            time.EndFixedStep();
            taken++;
        }

        Assert.Equal(steps, taken);
        Assert.Equal(delta, time.DeltaTime);
    }

    [Fact]
    public void Random_value_stays_in_closed_unit_range_and_int_range_is_half_open()
    {
        var random = new GlobalRandom(7);
        for (var i = 0; i < 10_000; i++)
        {
            var v = random.Value;
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(random.Range(2, 5), 2, 4);
        }

        // An empty range returns its lower bound rather than failing.
        Assert.Equal(3, random.Range(3, 3));
    }
}
