/*
 * Drives CountDown and View by stepping a HeadlessRunner, so time moves by exact amounts and no
 * test waits. The count-down tests record events through listeners and compare them with the
 * expected sequence. The view tests start from MakeView, which returns the runner, the view and
 * the CanvasGroup whose alpha shows how far a fade has got. Between them they pin which clock each
 * component follows: scaled time for the count, unscaled time for the fade.
 */
using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Game.Tests.Tunewick.Runtime.UI;

public class CountDownAndViewTests
{
    private const float Tick = 0.1f;

    /// <summary>
    /// Each value holds for one second and the end comes after the last one. Three seconds with the
    /// last word finish at 3 + 1 = 4, two without it finish at 2, and zero without it finishes at
    /// once with no value raised.
    /// </summary>
    [Theory]
    [InlineData(3, true, new[] { "3@0", "2@1", "1@2", "Go!@3" }, 4f)]
    [InlineData(2, false, new[] { "2@0", "1@1" }, 2f)]
    [InlineData(0, true, new[] { "Go!@0" }, 1f)]
    [InlineData(0, false, new string[0], 0f)]
    public void Count_down_raises_each_value_a_second_apart_then_finishes(int seconds, bool lastWord, string[] expected, float finishedAt)
    {
        var run = new HeadlessRunner();
        var countDown = run.World.CreateGameObject("CountDown").AddComponent<CountDown>();
        countDown.seconds = seconds;
        countDown.enabledLastWord = lastWord;
        var heard = new List<string>();
        float? finished = null;
        var started = 0f;
        countDown.onCountDown.AddListener(v => heard.Add($"{v}@{run.World.Time.Time - started:0.#}"));
        countDown.onCountDownFinished.AddListener(() => finished = run.World.Time.Time - started);
        run.Step(Tick);
        // The listeners capture the variable, not its value, so setting it here makes all recorded
        // times relative to the start of the count.
        started = run.World.Time.Time;

        countDown.StartCountDown();
        run.RunSeconds(6f, Tick);

        Assert.Equal(expected, heard);
        Assert.Equal(finishedAt, finished!.Value, 3);
    }

    [Fact]
    public void Restarting_begins_again_and_disabling_stops_the_count()
    {
        var run = new HeadlessRunner();
        var countDown = run.World.CreateGameObject("CountDown").AddComponent<CountDown>();
        var heard = new List<string>();
        var finishes = 0;
        countDown.onCountDown.AddListener(heard.Add);
        countDown.onCountDownFinished.AddListener(() => finishes++);
        run.Step(Tick);

        countDown.StartCountDown();
        // After 1.5 s the values 3 and 2 have been raised. The restart drops that run, so it never
        // reaches its finish and the total stays at one.
        run.RunSeconds(1.5f, Tick);
        countDown.StartCountDown();
        run.RunSeconds(6f, Tick);
        Assert.Equal(["3", "2", "3", "2", "1", "Go!"], heard);
        Assert.Equal(1, finishes);

        heard.Clear();
        countDown.StartCountDown();
        // The first value is raised inside StartCountDown, so it is heard before the disable.
        // Enabling again does not resume the count.
        countDown.enabled = false;
        countDown.enabled = true;
        run.RunSeconds(6f, Tick);
        Assert.Equal(["3"], heard);
        Assert.Equal(1, finishes);
    }

    [Fact]
    public void Count_down_runs_on_scaled_time()
    {
        var run = new HeadlessRunner();
        var countDown = run.World.CreateGameObject("CountDown").AddComponent<CountDown>();
        var heard = new List<string>();
        countDown.onCountDown.AddListener(heard.Add);
        run.Step(Tick);
        countDown.StartCountDown();

        run.World.Time.TimeScale = 0f;
        // Five seconds of steps pass with scaled time standing still, so nothing follows the first
        // value.
        run.RunSeconds(5f, Tick);
        Assert.Equal(["3"], heard);
    }

    private static (HeadlessRunner Run, View View, CanvasGroup Group) MakeView(Action<View>? configure = null)
    {
        var run = new HeadlessRunner();
        View view;
        CanvasGroup group;
        // Activation waits until the block ends, so the group and the configured settings are in
        // place before the view starts up. The offset position lets a test see the view move
        // itself to the origin.
        using (run.World.DeferActivation())
        {
            var go = run.World.CreateGameObject("Panel");
            go.transform.localPosition = new System.Numerics.Vector3(300f, 5f, 0f);
            group = go.AddComponent<CanvasGroup>();
            view = go.AddComponent<View>();
            configure?.Invoke(view);
        }

        run.Step(Tick);
        return (run, view, group);
    }

    [Fact]
    public void A_view_starts_hidden_at_its_parents_origin()
    {
        var (_, view, group) = MakeView();

        Assert.Equal(System.Numerics.Vector3.Zero, view.transform.localPosition);
        Assert.True(view.isHidden);
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_view_fades_in_on_unscaled_time_while_the_game_is_paused_and_deactivates_once_faded_out()
    {
        var (run, view, group) = MakeView(v => v.pauseGameWhenVisible = true);
        var journal = new List<string>();
        view.onShow.AddListener(() => journal.Add("show"));
        view.onHide.AddListener(() => journal.Add("hide"));

        view.Show();
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(view.gameObject.activeSelf);
        // The default fade takes 0.5 s: 0.25 s gives 0.5, 0.45 s gives 0.9, and 0.65 s is held at
        // 1. Time scale is 0 throughout, so scaled time would leave alpha at 0.
        run.Step(0.25f);
        Assert.Equal(0.5f, group.alpha, 4);
        run.Step(0.2f);
        Assert.Equal(0.9f, group.alpha, 4);
        run.Step(0.2f);
        Assert.Equal(1f, group.alpha);

        view.Hide();
        // Hiding restores the time scale at once, before the fade ends, while the object stays
        // active until alpha reaches 0.
        Assert.Equal(1f, run.World.Time.TimeScale);
        run.Step(0.25f);
        Assert.True(view.gameObject.activeSelf);
        Assert.Equal(0.5f, group.alpha, 4);
        run.Step(0.3f);
        Assert.Equal(0f, group.alpha);
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(["show", "hide"], journal);
    }

    [Fact]
    public void A_view_with_no_transition_time_shows_at_once()
    {
        var (run, view, group) = MakeView(v => v.transitionTime = 0f);

        view.Show();
        // One step is enough, and a zero duration must not upset the alpha calculation.
        run.Step(Tick);

        Assert.Equal(1f, group.alpha);
    }
}
