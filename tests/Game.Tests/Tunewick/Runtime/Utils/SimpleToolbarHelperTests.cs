/*
 * Checks which tab of a SimpleToolbarHelper is open after start-up, after button clicks and after
 * OpenAt. Bar builds a three-tab toolbar and steps it once, and OpenTabs sums up the state as one
 * digit per tab, 1 for open. At most one tab is open in each expected state.
 */
using CatCup.Engine;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.Runtime.Recorder.ListFixtures;

namespace CatCup.Game.Tests.Tunewick.Runtime.Utils;

public class SimpleToolbarHelperTests
{
    private static SimpleToolbarHelper Bar(HeadlessRunner run, int defaultTab)
    {
        SimpleToolbarHelper bar;
        // The default tab has to be set before the toolbar starts, because start-up is when it is
        // opened.
        using (run.World.DeferActivation())
        {
            bar = Toolbar(run.World, "Record", "Takes", "Songs");
            bar.defaultTab = defaultTab;
        }

        run.Step();
        return bar;
    }

    [Theory]
    [InlineData(-1, "000")]
    [InlineData(0, "100")]
    [InlineData(2, "001")]
    [InlineData(3, "000")]
    public void At_start_only_a_default_tab_in_range_opens(int defaultTab, string open)
    {
        var bar = Bar(new HeadlessRunner(), defaultTab);

        Assert.Equal(open, OpenTabs(bar));
    }

    [Fact]
    public void A_tab_button_closes_the_other_tabs_and_toggles_its_own_marking_the_open_label()
    {
        var bar = Bar(new HeadlessRunner(), defaultTab: 0);
        // A delegate, so each call reads the labels afresh after a click.
        var labels = () => bar.tabs.Select(t => t.label!.text).ToArray();
        Assert.Equal(["Record >", "Takes", "Songs"], labels());

        bar.tabs[1].button!.onClick.Invoke();
        Assert.Equal("010", OpenTabs(bar));
        Assert.Equal(["Record", "Takes >", "Songs"], labels());

        bar.tabs[1].button!.onClick.Invoke();
        Assert.Equal("000", OpenTabs(bar));
        Assert.Equal(["Record", "Takes", "Songs"], labels());
    }

    /// <summary>
    /// Tab 1 is open beforehand. Asking for it again leaves it open, whereas its button would close
    /// it.
    /// </summary>
    [Theory]
    [InlineData(-1, "010")]
    [InlineData(3, "010")]
    [InlineData(2, "001")]
    [InlineData(1, "010")]
    public void Opening_a_tab_by_index_closes_the_others_and_an_index_out_of_range_changes_nothing(int index, string open)
    {
        var bar = Bar(new HeadlessRunner(), defaultTab: 1);

        bar.OpenAt(index);

        Assert.Equal(open, OpenTabs(bar));
    }
}
