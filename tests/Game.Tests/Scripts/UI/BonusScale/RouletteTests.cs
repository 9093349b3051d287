/*
 * Tests the bonus roulette: a pointer that sweeps a slider between 0 and 1, and a payout that
 * depends on the zone where it stops. Build makes a new world with the slider, the roulette and
 * both labels for each test, which then steps frames with a chosen frame time. Payout tests stop
 * the pointer and place it by hand, while sweep tests leave the movement to the frames.
 */
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Game.Tests.Scripts.UI;

public class RouletteTests
{
    /// <summary>
    /// The centre lies strictly between 0.4 and 0.6 and pays double, and the outer zone, up to 0.22
    /// and from 0.78, pays one and a half times. For 12 coins that is 24 in the centre, 18 outside
    /// and 25 in the middle zone.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 20f)]
    [InlineData(0.3f, 10f, 20f)]
    [InlineData(0.9f, 10f, 15f)]
    [InlineData(0.4f, 12f, 25f)] // a centre bound belongs to the middle zone
    [InlineData(0.6f, 12f, 25f)]
    [InlineData(0.22f, 12f, 18f)] // a middle bound belongs to the outer zone
    [InlineData(0.78f, 12f, 18f)]
    [InlineData(0.59f, 4f, 8f)]
    [InlineData(0.61f, 4f, 10f)] // small amounts pay more beside the centre than in it
    [InlineData(0f, 20f, 30f)]
    [InlineData(0.25f, 20f, 35f)]
    [InlineData(0.5f, 37f, 74f)]
    [InlineData(0.7f, 37f, 67.5f)]
    [InlineData(1f, 37f, 55.5f)]
    [InlineData(0.3f, 5.5f, 13.75f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0f)]
    [InlineData(0.9f, 0f, 0f)]
    public void The_amount_at_the_stop_point_follows_its_zone(float pointer, float coins, float expected)
    {
        var (run, roulette, slider) = Build(speed: 1f);
        run.Step();
        // Stop comes before the value is set and no frame runs afterwards, so the sweep can't move
        // the pointer off the tested place.
        roulette.Stop();
        slider.value = pointer;

        Assert.Equal(expected, roulette.GetTotalAmount(coins));
        Assert.Equal(expected, RouletteScoreCalculator.Calculate(pointer, coins));
    }

    [Theory]
    [InlineData(0f, "+0")]
    [InlineData(1f, "+2")] // 2.5, half to even
    [InlineData(5.5f, "+14")]
    [InlineData(37f, "+68")] // 67.5, half to even
    [InlineData(12f, "+25")]
    public void Both_labels_show_the_middle_amount_rounded_half_to_even(float coins, string label)
    {
        var (_, roulette, _) = Build(speed: 1f);

        // Called for its effect on the labels. They show the middle zone's amount wherever the
        // pointer is: 5.5 coins give 13.75, shown as +14.
        roulette.GetTotalAmount(coins);

        Assert.Equal(label, roulette._coinsTextLeft!.text);
        Assert.Equal(label, roulette._coinsTextRight!.text);
    }

    [Fact]
    public void The_pointer_sweeps_to_the_end_and_back_at_its_speed()
    {
        // At speed 2 a frame of 1/32 second moves the pointer by 1/16, so 16 frames reach the end
        // and three frames give 0.1875. These steps are exact in binary, which allows comparison
        // without a tolerance.
        var (run, _, slider) = Build(speed: 2f);

        run.RunFrames(16, 1f / 32f);
        Assert.Equal(1f, slider.value);

        run.RunFrames(8, 1f / 32f);
        Assert.Equal(0.5f, slider.value);

        run.RunFrames(8, 1f / 32f);
        Assert.Equal(0f, slider.value);

        run.RunFrames(3, 1f / 32f);
        Assert.Equal(0.1875f, slider.value);
    }

    [Fact]
    public void A_stopped_pointer_keeps_its_amount_and_swings_on_after_the_window_opens_again()
    {
        var (run, roulette, slider) = Build(speed: 1f);
        run.RunFrames(30, 1f / 60f);
        roulette.Stop();
        float stoppedAt = slider.value;
        float amount = roulette.GetTotalAmount(20f);

        run.RunFrames(60);
        Assert.Equal(stoppedAt, slider.value);
        Assert.Equal(amount, roulette.GetTotalAmount(20f));

        // Switching the object off and on is what releases the stop. The pointer goes on from its
        // place in the same direction: six frames of 1/60 second at speed 1 add 0.1.
        roulette.gameObject.SetActive(false);
        roulette.gameObject.SetActive(true);
        run.RunFrames(6, 1f / 60f);
        Assert.Equal(stoppedAt + 0.1f, slider.value, 4);
    }

    [Fact]
    public void The_pointer_stands_still_while_time_is_frozen()
    {
        var (run, _, slider) = Build(speed: 1f);
        run.RunFrames(10);
        float before = slider.value;

        // Frames still run at scale 0, but no game time passes in them, so the pointer gets no
        // movement.
        run.World.Time.TimeScale = 0f;
        run.RunFrames(30);

        Assert.Equal(before, slider.value);
    }

    /// <summary>
    /// The slider, speed and labels are assigned before the caller runs the first frame.
    /// </summary>
    private static (HeadlessRunner Run, Roulette Roulette, Slider Slider) Build(float speed)
    {
        var run = new HeadlessRunner();
        var canvas = run.World.CreateCanvas("Win");
        var slider = canvas.CreateUiChild("Pointer").gameObject.AddComponent<Slider>();
        var roulette = canvas.CreateUiChild("Roulette").gameObject.AddComponent<Roulette>();
        roulette._slider = slider;
        roulette._speed = speed;
        roulette._coinsTextLeft = canvas.CreateUiChild("Left").gameObject.AddComponent<Text>();
        roulette._coinsTextRight = canvas.CreateUiChild("Right").gameObject.AddComponent<Text>();
        return (run, roulette, slider);
    }
}
