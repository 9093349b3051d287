/*
 * Samples the scale of tweened objects frame by frame in a headless world to pin down the timing
 * of three animations: a popup that grows, rests and vanishes, a star that pops once, and a paw
 * that pulses without end. The popup and star start on StartAnimation, whereas the paw starts by
 * itself on activation. Steps count as 1/60 s, so frame numbers convert directly to seconds.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Game.Tests.Scripts.HelpersAnimations;

public class ScaleAnimationTests
{
    private readonly HeadlessRunner _run = new();

    [Fact]
    public void The_popup_grows_overshoots_rests_and_vanishes_in_one_point_three_seconds()
    {
        var popup = Popup();
        popup.StartAnimation(ignoreTimeScale: false);
        Assert.Equal(0f, Scale(popup._transform!));

        var samples = new List<(float At, float Scale)>();
        // Ninety frames cover 1.5 s, past the end of the animation at 1.3 s, which is frame 78.
        for (var frame = 1; frame <= 90; frame++)
        {
            _run.Step();
            samples.Add((frame / 60f, Scale(popup._transform!)));
        }

        Assert.Equal(1.2f, samples.Where(s => s.At <= 0.1f).Max(s => s.Scale), 2);
        // The bounds leave out the settling before 0.16 s and the shrinking after 1.14 s, so only
        // the rest at full size is compared.
        Assert.All(samples.Where(s => s.At is > 0.16f and < 1.14f), s => Assert.Equal(1f, s.Scale, 3));
        Assert.Equal(0f, samples.Single(s => MathF.Abs(s.At - 1.3f) < 0.001f).Scale, 3);
        Assert.False(popup.Animation!.IsActive);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1.2f)]
    public void At_time_scale_zero_only_the_unscaled_popup_plays_on(bool ignoreTimeScale, float scaleAfterTwoSeconds)
    {
        var popup = Popup();
        _run.RunFrames(1);
        popup.StartAnimation(ignoreTimeScale);
        // Six frames are 0.1 s, the moment of the 1.2 peak. Time then stops, so the scaled popup
        // stays at 1.2 while the unscaled one runs on to 0.
        _run.RunFrames(6);
        _run.World.Time.TimeScale = 0f;

        _run.RunSeconds(2f);

        Assert.Equal(scaleAfterTwoSeconds, Scale(popup._transform!), 2);
    }

    [Fact]
    public void Starting_again_midway_restarts_from_nothing_without_finishing_the_old_one()
    {
        var popup = Popup();
        popup.StartAnimation(false);
        _run.RunSeconds(0.5f);
        var old = popup.Animation!;

        popup.StartAnimation(false);

        // No frame has run since the restart, so StartAnimation itself must reset the scale to
        // zero.
        Assert.Equal(0f, Scale(popup._transform!));
        Assert.False(old.IsActive);
        // The old animation has to be stopped without being completed, so it is neither active nor
        // complete.
        Assert.False(old.IsComplete);
        _run.RunSeconds(0.5f);
        Assert.Equal(1f, Scale(popup._transform!), 3);
    }

    [Fact]
    public void A_star_pops_once_past_its_size_and_settles_on_it()
    {
        var star = _run.World.CreateGameObject("Star").AddComponent<ScaleAnimationOneIncrease>();
        star.StartAnimation();
        Assert.Equal(0f, Scale(star.transform));

        var peak = 0f;
        // Twelve frames are 0.2 s; the highest scale seen on the way must be 1.2 and the last one
        // 1.
        for (var frame = 0; frame < 12; frame++)
        {
            _run.Step();
            peak = MathF.Max(peak, Scale(star.transform));
        }

        Assert.Equal(1.2f, peak, 2);
        Assert.Equal(1f, Scale(star.transform), 3);
    }

    [Fact]
    public void A_paw_hint_pulses_to_its_end_scale_and_back_for_ever()
    {
        var pawObject = _run.World.CreateGameObject("Paw");
        // The pulse begins without a start call, so duration and end scale must be set before the
        // component wakes.
        using (_run.World.DeferActivation())
        {
            var paw = pawObject.AddComponent<ScaleAnimationLoop>();
            paw._duration = 0.5f;
            paw._endValue = new Vector3(1.3f);
        }

        _run.RunSeconds(0.5f);
        Assert.Equal(1.3f, Scale(pawObject.transform), 2);
        _run.RunSeconds(0.5f);
        Assert.Equal(1f, Scale(pawObject.transform), 2);
        // This brings the total to 11.5 s, or 23 half-second legs. An odd number of legs ends at
        // the end scale, an even one at 1.
        _run.RunSeconds(10.5f);
        Assert.Equal(1.3f, Scale(pawObject.transform), 2);
    }

    /// <summary>
    /// Reads x alone, which stands for the whole scale as long as the animation scales evenly.
    /// </summary>
    private static float Scale(Transform t) => t.localScale.X;

    private ScaleAnimationIncreaseAndHide Popup()
    {
        var root = _run.World.CreateGameObject("Popup");
        var popup = root.AddComponent<ScaleAnimationIncreaseAndHide>();
        // The popup scales this child, not its own object, so the field must be set before
        // StartAnimation.
        popup._transform = root.CreateChild("Message").transform;
        return popup;
    }
}
