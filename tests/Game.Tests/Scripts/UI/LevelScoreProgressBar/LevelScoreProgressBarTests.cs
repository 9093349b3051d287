/*
 * Tests the score bar that glides to the share a score has of the three-star score and lights
 * three star marks on the way. Rig builds the bar, slider and marks in a headless world and
 * listens to the slider, noting which mark was lit and at what value. A test sends scores with
 * SetValue and then runs frames, because a glide advances only on the frame loop. Most calls drop
 * the returned task with Forget; tests about cancelling or completion keep it and check its state.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Engine.Tasks;
using CatCup.Engine.UI;

namespace CatCup.Game.Tests.Scripts.UI;

public class LevelScoreProgressBarTests
{
    /// <summary>
    /// Equals a full bar, so a score of 150 fills half of it and the marks stand at 100, 200 and
    /// 300.
    /// </summary>
    private const float ThreeStars = 300f;

    private static readonly Color Lit = new(1f, 0.8f, 0f, 1f);

    [Fact]
    public void Scores_rising_to_the_three_star_score_light_each_mark_once_at_its_third()
    {
        using var rig = new Rig();

        for (int score = 30; score <= 300; score += 30)
        {
            rig.Bar.SetValue(score, 1f).Forget();
            // The extra tenth of a second lets each one-second glide finish before the next score
            // would cancel it.
            rig.Run.RunSeconds(1.1f);
        }

        Assert.Equal(3, rig.Lightings.Count);
        Assert.Equal(0, rig.Lightings[0].Mark);
        // The bar passes this mark during the glide from 0.3 to 0.4, so the value is checked as a
        // range. The last mark needs a full bar and is compared exactly.
        Assert.InRange(rig.Lightings[0].Value, 0.33f, 0.4f);
        Assert.Equal(1, rig.Lightings[1].Mark);
        Assert.InRange(rig.Lightings[1].Value, 0.66f, 0.7f);
        Assert.Equal((2, 1f), rig.Lightings[2]);
        Assert.All(rig.Stars, s => Assert.Equal(Lit, s._star!.color));
    }

    /// <summary>
    /// The first column is a percentage of the three-star score: 90 means a score of 270 and a fill
    /// of 0.9. Scores above the target, such as 450 percent, stop at a full bar.
    /// </summary>
    [Theory]
    [InlineData(90f, 0.9f, true, true, false)]
    [InlineData(450f, 1f, true, true, true)]
    [InlineData(300f, 1f, true, true, true)]
    [InlineData(60f, 0.6f, true, false, false)]
    [InlineData(20f, 0.2f, false, false, false)]
    public void A_glide_ends_on_the_share_of_the_three_star_score_with_the_marks_it_passed(float percent, float fill, bool one, bool two, bool all)
    {
        using var rig = new Rig();

        rig.Bar.SetValue(percent / 100f * ThreeStars, 1f).Forget();
        rig.Run.RunSeconds(1.5f);

        Assert.Equal(fill, rig.Slider.value, 5);
        Assert.Equal((one, two, all), (rig.Bar.OneStar, rig.Bar.TwoStars, rig.Bar.WonAllStars));
        Assert.Equal(all ? Lit : Color.white, rig.Stars[2]._star!.color);
    }

    [Fact]
    public void A_jump_past_two_marks_lights_the_higher_first_and_the_lower_with_the_next_change()
    {
        using var rig = new Rig();

        // A duration of 0 jumps without a glide. One change of the slider lights one mark, so 0.8
        // lights the second and leaves the first unlit until the bar changes again, here to 0.85.
        rig.Bar.SetValue(0.8f * ThreeStars, 0f).Forget();
        rig.Run.RunFrames(2);
        Assert.Equal([(1, 0.8f)], rig.Lightings);

        rig.Bar.SetValue(0.85f * ThreeStars, 0f).Forget();
        rig.Run.RunFrames(2);
        Assert.Equal([(1, 0.8f), (0, 0.85f)], rig.Lightings);
    }

    [Fact]
    public void A_newer_score_cancels_the_glide_and_glides_on_from_where_the_bar_stands()
    {
        using var rig = new Rig();
        var first = rig.Bar.SetValue(150f, 1f);
        rig.Run.RunSeconds(0.5f);
        float halfway = rig.Slider.value;
        Assert.InRange(halfway, 0.2f, 0.3f);

        rig.Bar.SetValue(300f, 1f).Forget();
        rig.Run.Step();
        // The new glide takes its full second from the current place. From 0.25 the way left is
        // 0.75, so one frame of 1/60 second adds 0.0125.
        Assert.Equal(halfway + ((1f - halfway) / 60f), rig.Slider.value, 4);
        Assert.True(first.IsCanceled);

        rig.Run.RunSeconds(0.5f);
        Assert.InRange(rig.Slider.value, halfway + (0.45f * (1f - halfway)), halfway + (0.55f * (1f - halfway)));
        rig.Run.RunSeconds(0.6f);
        Assert.Equal(1f, rig.Slider.value);
    }

    [Fact]
    public void Hiding_the_bar_mid_glide_leaves_it_where_it_stood_and_showing_it_again_does_not_resume()
    {
        using var rig = new Rig();
        var glide = rig.Bar.SetValue(300f, 1f);
        rig.Run.RunSeconds(0.5f);

        rig.Bar.gameObject.SetActive(false);
        float stood = rig.Slider.value;
        rig.Run.RunSeconds(1f);
        rig.Bar.gameObject.SetActive(true);
        // Init with the same song neither resets the bar nor revives the cancelled glide. The bar
        // stood near 0.5, below the second mark, so TwoStars stays false.
        rig.Bar.Init(rig.Song);
        rig.Run.RunSeconds(1f);

        Assert.True(glide.IsCanceled);
        Assert.Equal(stood, rig.Slider.value);
        Assert.False(rig.Bar.TwoStars);
    }

    [Fact]
    public void The_bar_waits_while_time_is_frozen()
    {
        using var rig = new Rig();
        rig.Run.World.Time.TimeScale = 0f;

        rig.Bar.SetValue(300f, 1f).Forget();
        rig.Run.RunSeconds(2f);
        Assert.Equal(0f, rig.Slider.value);

        rig.Run.World.Time.TimeScale = 1f;
        // None of the frozen two seconds counted, so the glide still needs its whole second.
        rig.Run.RunSeconds(1.1f);
        Assert.Equal(1f, rig.Slider.value);
    }

    [Fact]
    public void A_song_without_a_three_star_score_leaves_the_bar_empty_with_a_warning()
    {
        using var rig = new Rig();
        using var capture = LogCapture.Start();
        var song = new MusicInfo { Id = 9, ThreeStarsScore = 0f };

        rig.Bar.Init(song);
        // With no target above 0 there is no share to glide to, so the task ends successfully and
        // the slider doesn't move. The single warning covers Init and both SetValue calls
        // together.
        var glide = rig.Bar.SetValue(0f, 1f);
        rig.Bar.SetValue(50f, 1f).Forget();
        rig.Run.RunSeconds(1.5f);

        Assert.True(glide.IsCompletedSuccessfully);
        Assert.Equal(0f, rig.Slider.value);
        Assert.Empty(rig.Lightings);
        Assert.Equal(1, capture.Count(LogLevel.Warning, "Song 9 has no three-star score above 0; the score bar stays where it is"));
    }

    private sealed class Rig : IDisposable
    {
        // Scores arrive from the test, outside a frame: the glides still resume on the frame loop.
        private readonly IDisposable _frameContext;

        public Rig()
        {
            // Run and Song already exist here, because property initializers run before the
            // constructor body.
            _frameContext = Run.World.Tasks.Install();
            var canvas = Run.World.CreateCanvas("Game");
            Slider = canvas.CreateUiChild("Progress").gameObject.AddComponent<Slider>();
            Stars = new StarInProgressbar[3];
            // The index is the mark number used in Lightings: 0 for the first third, 2 for the
            // full bar.
            for (int i = 0; i < 3; i++)
            {
                var mark = canvas.CreateUiChild("Star" + i).gameObject;
                Stars[i] = mark.AddComponent<StarInProgressbar>();
                Stars[i]._star = mark.AddComponent<Image>();
                Stars[i]._animation = mark.AddComponent<ScaleAnimationOneIncrease>();
                Stars[i]._passedStarColor = Lit;
            }

            Bar = canvas.CreateUiChild("Bar").gameObject.AddComponent<LevelScoreProgressBar>();
            Bar._progressLevel = Slider;
            Bar._stars = Stars;
            Bar.Init(Song);

            // Heard after the bar's own listener, so each entry is the mark that this change lit.
            Slider.onValueChanged.AddListener(value =>
            {
                var lit = (Bar.OneStar ? 1 : 0) + (Bar.TwoStars ? 1 : 0) + (Bar.WonAllStars ? 1 : 0);
                // Adds at most one entry per slider change, and none when no new star was lit.
                if (lit > _lit)
                {
                    _lit = lit;
                    // Picks the highest flag that is new since the last entry. After a jump to 0.8
                    // only TwoStars is set, giving mark 1; at 0.85 OneStar follows while _two is
                    // already true, giving mark 0.
                    Lightings.Add((Bar.WonAllStars && !_all ? 2 : Bar.TwoStars && !_two ? 1 : 0, value));
                    _all = Bar.WonAllStars;
                    _two = Bar.TwoStars;
                }
            });
        }

        public HeadlessRunner Run { get; } = new();

        public MusicInfo Song { get; } = new() { Id = 1, ThreeStarsScore = ThreeStars, TwoStarsScore = 200f, OneStarsScore = 100f };

        public Slider Slider { get; }

        public StarInProgressbar[] Stars { get; }

        public LevelScoreProgressBar Bar { get; }

        public List<(int Mark, float Value)> Lightings { get; } = new();

        public void Dispose() => _frameContext.Dispose();

        private int _lit;
        private bool _all;
        private bool _two;
    }
}
