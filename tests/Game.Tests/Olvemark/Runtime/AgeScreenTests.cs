/*
 * Checks the age selection screen by building it headless through AgeScreenFixture, moving the
 * list content, and reading back the selected age, the apply button and the stored preference. The
 * selection follows from the fixed step that ScrollTo runs, so ScrollTo has to come before any
 * look at a new selection. Confirmation goes through the button's onClick to the static
 * OnApplyUserAge event, and the tests that subscribe to it unsubscribe in a finally block.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Game.Tests.Scripts.SDK;
using Zembrook.Olvemark;

namespace CatCup.Game.Tests;

/// <summary>
/// OnApplyUserAge is static, so a subscriber would also hear ages confirmed by tests running at the
/// same time; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(AgeEventCollection.Name)]
public class AgeScreenTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the world, the preferences and
    /// the announced ages start fresh.
    /// </summary>
    private readonly HeadlessRunner _run = new();
    private readonly MemoryPreferences _preferences = new();
    private readonly List<int> _announced = [];

    [Fact]
    public void The_list_holds_no_age_then_count_down_to_one_each_entry_a_step_above_the_last()
    {
        var screen = AgeScreenFixture.Build(_run, _preferences);

        Assert.Equal(100, screen.List.EntryCount);
        Assert.Equal(0, screen.List.GetCurrentElement().Age);
        var ages = screen.List.GetComponentsInChildren<AgeOption>().Select(o => o.Age).ToArray();
        // EntryCount covers index 0 (no age) and ages 99 to 1; the 101st option is the closing
        // element, which also carries age 0.
        Assert.Equal(101, ages.Length);
        Assert.Equal([0, .. Enumerable.Range(1, 99).Reverse(), 0], ages);
        // One step is 105 units, the fixture's entry height of 100 plus a gap of 5, so index 99
        // lies at -10395.
        Assert.Equal(-105f * 99, screen.List.PanelPositions[99].Y);
        Assert.Equal("99", screen.List.GetComponentsInChildren<AgeOption>()[1]._ageText!.text);
    }

    [Fact]
    public void Moving_to_an_age_enables_apply_and_back_to_no_age_disables_it()
    {
        var screen = AgeScreenFixture.Build(_run, _preferences);
        int changes = 0;
        screen.List.OnAgeOptionChanged += _ => changes++;

        screen.ScrollTo(1);
        Assert.Equal(1, changes);
        Assert.Equal(99, screen.List.GetCurrentElement().Age);
        Assert.True(screen.Apply.interactable);

        screen.ScrollTo(0);
        Assert.False(screen.Apply.interactable);
    }

    /// <summary>
    /// Offset -52.6 puts the content at -157.6, which is 52.6 from entry 1 but 52.4 from entry 2 at
    /// -210, so age 98 wins. Both 52.5 cases are exact ties in float: at -157.5 index 1 beats 2,
    /// and at -52.5 index 0 beats 1, giving age 0.
    /// </summary>
    [Theory]
    [InlineData(-52.4f, 99)]
    [InlineData(-52.5f, 99)]
    [InlineData(-52.6f, 98)]
    [InlineData(52.4f, 99)]
    [InlineData(52.5f, 0)]
    public void The_entry_nearest_the_snap_point_is_selected_and_a_tie_keeps_the_lower_index(float offset, int expected)
    {
        var screen = AgeScreenFixture.Build(_run, _preferences);

        // Entry 1 snaps at y -105; half-way to entry 0 is -52.5, half-way to entry 2 is -157.5.
        screen.ScrollTo(1, offset);

        Assert.Equal(expected, screen.List.GetCurrentElement().Age);
    }

    [Fact]
    public void Released_list_snaps_smoothly_toward_the_selected_entry_but_not_while_dragged()
    {
        var screen = AgeScreenFixture.Build(_run, _preferences);
        screen.Scroll.velocity = new System.Numerics.Vector2(0f, 100f);
        screen.List.Scrolling(true);
        screen.ScrollTo(1, 40f);
        float held = screen.Content.anchoredPosition.Y;
        // The content starts at -105 + 40 = -65 and must still be there after a step, because the
        // drag holds off the snap.
        Assert.Equal(-65f, held, 3);
        Assert.True(screen.Scroll.inertia);

        screen.List.Scrolling(false);
        _run.Step(0.02f);

        // t = 3 * 0.02 = 0.06, s = t²(3 - 2t) = 0.010368: about 1 % of the way to -105.
        Assert.Equal(-65f + (-40f * 0.010368f), screen.Content.anchoredPosition.Y, 3);
        Assert.False(screen.Scroll.inertia);
    }

    [Fact]
    public void A_fast_moving_list_is_not_snapped()
    {
        var screen = AgeScreenFixture.Build(_run, _preferences);
        screen.Scroll.velocity = new System.Numerics.Vector2(0f, -900f);

        // Index 3 snaps at -315, so the content starts at -285 and has to stay there through both
        // steps.
        screen.ScrollTo(3, 30f);
        _run.Step(0.02f);

        Assert.Equal(screen.List.PanelPositions[3].Y + 30f, screen.Content.anchoredPosition.Y, 3);
        Assert.True(screen.Scroll.inertia);
    }

    [Fact]
    public void Confirming_an_age_stores_announces_and_removes_the_screen_and_the_next_start_skips_it()
    {
        OlvemarkManager.OnApplyUserAge += _announced.Add;
        try
        {
            var screen = AgeScreenFixture.Build(_run, _preferences, count: 10);
            // With a count of 10, index 1 is age 10 and index 6 is age 5.
            screen.ScrollTo(6);
            screen.Apply.onClick.Invoke();
            _run.Step();

            Assert.Equal([5], _announced);
            Assert.Equal(5, _preferences.GetInt("user_age"));
            Assert.True(_preferences.SaveCount > 0);
            Assert.True(screen.Manager.IsDestroyed);
            Assert.Equal(0, screen.Apply.onClick.ListenerCount);

            Assert.True(OlvemarkManager.TryGetUserAge(_preferences, out int stored));
            Assert.Equal(5, stored);
            // A second runner with the same preferences stands for the next start: only the stored
            // age carries over, and one step is enough for the screen to remove itself.
            var next = AgeScreenFixture.Build(new HeadlessRunner(), _preferences);
            next.Run.Step();
            Assert.True(next.Manager.IsDestroyed);
        }
        finally
        {
            OlvemarkManager.OnApplyUserAge -= _announced.Add;
        }
    }

    [Fact]
    public void Confirming_no_age_does_nothing_and_a_kept_screen_announces_each_new_age()
    {
        OlvemarkManager.OnApplyUserAge += _announced.Add;
        try
        {
            var screen = AgeScreenFixture.Build(_run, _preferences, count: 30, autoDestroy: false);
            // The button is enabled by hand so that the refusal must come from the selected age of
            // 0, not from a disabled button.
            screen.Apply.interactable = true;
            screen.Apply.onClick.Invoke();
            Assert.Empty(_announced);
            Assert.False(OlvemarkManager.IsAgeReady(_preferences));

            screen.ScrollTo(1);
            screen.Apply.onClick.Invoke();
            // With a count of 30, index 11 is age 30 - 10 = 20, and it replaces the stored 30.
            screen.ScrollTo(11);
            screen.Apply.onClick.Invoke();
            _run.Step();

            Assert.Equal([30, 20], _announced);
            Assert.Equal(20, _preferences.GetInt("user_age"));
            Assert.False(screen.Manager.IsDestroyed);
        }
        finally
        {
            OlvemarkManager.OnApplyUserAge -= _announced.Add;
        }
    }

    [Fact]
    public void No_stored_age_reads_as_zero()
    {
        Assert.False(OlvemarkManager.TryGetUserAge(_preferences, out int age));
        Assert.Equal(0, age);
    }
}
