/*
 * Plays the menu and catalogue tutorials on a TutorialRig and checks what they lock, show and give
 * back. Both run only when the first level is completed and the tutorial has not been shown;
 * otherwise a call restores the controls and ends with false. The menu shows its spotlight after a
 * half second delay, while the catalogue waits for a demo click and then for the demo time. Tests
 * start a run, keep its task, advance time and read the outcome, true for a run that reached its
 * end and false for one refused or cancelled.
 */
using System.Numerics;
using CatCup.Engine;

namespace CatCup.Game.Tests.Scripts.UI.Tutorial;

public sealed class TutorialTests
{
    /// <summary>
    /// The rows are the three combinations outside the window; only completed and not yet shown
    /// lets a tutorial run.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Outside_their_window_neither_tutorial_shows_and_every_control_is_given_back(bool completed, bool shown)
    {
        using var rig = new TutorialRig(completed, shown);
        // Puts the screen in the state an earlier tutorial could leave behind, with locked
        // controls, a hidden tap panel and visible paws. Otherwise the checks below would pass
        // even if nothing were restored.
        foreach (var button in rig.MenuButtons.Concat(rig.CatalogueButtons))
        {
            button.enabled = false;
        }

        rig.TapPanel.gameObject.SetActive(false);
        rig.Scroll.enabled = false;
        rig.Card.ShowPawOnBuyButton();

        var menu = rig.Menu.TryShowTutorialWithDelay();
        var catalogue = rig.Catalogue.TryShowTutorial();
        // Runs a full second, longer than the menu's delay, so a spotlight that was wrongly
        // scheduled would have appeared.
        rig.Run.RunSeconds(1f);

        Assert.False(TutorialRig.Outcome(menu));
        Assert.False(TutorialRig.Outcome(catalogue));
        Assert.All(rig.MenuButtons.Concat(rig.CatalogueButtons), b => Assert.True(b.enabled));
        Assert.True(rig.TapPanel.gameObject.activeSelf);
        Assert.True(rig.Scroll.enabled);
        Assert.Equal([true], rig.Raised);
        Assert.False(TutorialRig.Active(rig.MenuPaw));
        Assert.False(TutorialRig.Active(rig.Card._pawTutorialOnBuy));
        Assert.False(TutorialRig.Active(rig.Card._pawTutorialOnPlayGame));
        Assert.False(rig.SpotlightShown);
    }

    [Fact]
    public void Menu_tutorial_locks_the_menu_shows_the_paw_at_once_and_the_spotlight_half_a_second_later()
    {
        using var rig = new TutorialRig(firstLevelCompleted: true, alreadyShown: false);

        var shown = rig.Menu.TryShowTutorialWithDelay();

        // Read before any frame has run: locking and the paw must not wait for the delay.
        Assert.All(rig.MenuButtons, b => Assert.False(b.enabled));
        Assert.False(rig.TapPanel.gameObject.activeSelf);
        Assert.True(TutorialRig.Active(rig.MenuPaw));
        rig.Run.RunSeconds(0.45f);
        Assert.False(rig.SpotlightShown);

        rig.Run.RunSeconds(0.1f);
        Assert.True(TutorialRig.Outcome(shown));
        rig.AssertSpotlightOn(rig.MenuPaw);
        // At 0.55 seconds the spotlight has been open for about 0.05 of its 0.5 second narrowing,
        // so the scale must lie between the wide 1000 and the final 55. Another 0.6 seconds
        // completes it.
        Assert.InRange(rig.DarknessImage.transform.localScale.X, 56f, 1000f);

        rig.Run.RunSeconds(0.6f);
        Assert.Equal(new Vector3(55f), rig.DarknessImage.transform.localScale);
    }

    /// <summary>
    /// Cancelling at 0.25, halfway through the delay, ends the run with false but does not unlock
    /// the menu. The controls come back through a later TryShowTutorialWithDelay call outside the
    /// window.
    /// </summary>
    [Fact]
    public void Leaving_the_menu_within_the_delay_shows_no_spotlight_and_keeps_the_menu_locked()
    {
        using var rig = new TutorialRig(firstLevelCompleted: true, alreadyShown: false);

        var shown = rig.Menu.TryShowTutorialWithDelay();
        rig.Run.RunSeconds(0.25f);
        rig.Menu.CancelTutorial();
        rig.Run.RunSeconds(1f);

        Assert.False(TutorialRig.Outcome(shown));
        Assert.False(rig.SpotlightShown);
        Assert.All(rig.MenuButtons, b => Assert.False(b.enabled));
    }

    /// <summary>
    /// The second call comes at 0.3, so by 0.4 the first run must have ended with false although
    /// its own delay would last until 0.5. The second wait has then used about 0.1 of its 0.5
    /// seconds.
    /// </summary>
    [Fact]
    public void A_second_menu_showing_replaces_the_first_wait_and_a_paused_game_holds_the_spotlight_back()
    {
        using var rig = new TutorialRig(firstLevelCompleted: true, alreadyShown: false);

        var first = rig.Menu.TryShowTutorialWithDelay();
        rig.Run.RunSeconds(0.3f);
        var second = rig.Menu.TryShowTutorialWithDelay();
        rig.Run.RunSeconds(0.1f);
        Assert.False(TutorialRig.Outcome(first));

        // With a time scale of 0 the two seconds do not count towards the delay. After resuming,
        // 0.1 + 0.5 passes the half second.
        rig.Run.World.Time.TimeScale = 0f;
        rig.Run.RunSeconds(2f);
        Assert.False(rig.SpotlightShown);

        rig.Run.World.Time.TimeScale = 1f;
        rig.Run.RunSeconds(0.5f);
        Assert.True(TutorialRig.Outcome(second));
        rig.AssertSpotlightOn(rig.MenuPaw);
    }

    [Fact]
    public void Catalogue_tutorial_points_at_the_demo_then_after_the_demo_time_at_the_buy_button()
    {
        using var rig = new TutorialRig(firstLevelCompleted: true, alreadyShown: false);
        var demo = rig.Card.PlayMusicDemoButton!;
        var buy = rig.Card.BuyMusicButton!;
        var play = rig.Card.PlayGameButton!;
        // The card's buttons are switched off first, so an enabled one later was enabled by the
        // tutorial.
        foreach (var button in new[] { demo, buy, play })
        {
            button.enabled = false;
        }

        var done = rig.Catalogue.TryShowTutorial();

        Assert.True(TutorialRig.Active(rig.Card._pawTutorialOnDemoMusic));
        Assert.All(rig.CatalogueButtons, b => Assert.False(b.enabled));
        Assert.False(rig.Scroll.enabled);
        Assert.Equal([false], rig.Raised);
        Assert.True(demo.enabled);
        rig.AssertSpotlightOn(demo);

        // Three seconds without a click change nothing: this step waits for the player, not for a
        // timer.
        rig.Run.RunSeconds(3f);
        Assert.False(done.IsCompleted);
        demo.onClick.Invoke();
        rig.Run.Step();
        Assert.False(demo.enabled);
        Assert.False(TutorialRig.Active(rig.Card._pawTutorialOnDemoMusic));
        Assert.False(rig.SpotlightShown);

        // The 4.9 seconds and the single frame before them stay below the demo time of 5; the next
        // 0.2 go beyond it.
        rig.Run.RunSeconds(4.9f);
        Assert.False(TutorialRig.Active(rig.Card._pawTutorialOnBuy));
        Assert.False(buy.enabled);

        rig.Run.RunSeconds(0.2f);
        Assert.True(TutorialRig.Outcome(done));
        Assert.True(TutorialRig.Active(rig.Card._pawTutorialOnBuy));
        Assert.True(TutorialRig.Active(rig.Card._pawTutorialOnPlayGame));
        Assert.True(buy.enabled);
        Assert.True(play.enabled);
        rig.AssertSpotlightOn(buy);
        // Reaching the end does not announce true, so the catalogue's other controls are still
        // locked for the purchase.
        Assert.Equal([false], rig.Raised);
    }

    /// <summary>
    /// The rows cancel at the two places where the run can be waiting: before the demo click, and 2
    /// seconds into the 5 second demo time.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_catalogue_mid_tutorial_hides_every_paw_and_the_next_opening_starts_from_the_demo(bool afterDemoClick)
    {
        using var rig = new TutorialRig(firstLevelCompleted: true, alreadyShown: false);
        var demo = rig.Card.PlayMusicDemoButton!;

        var first = rig.Catalogue.TryShowTutorial();
        if (afterDemoClick)
        {
            demo.onClick.Invoke();
            rig.Run.RunSeconds(2f);
        }

        rig.Catalogue.CancelTutorial();
        // Longer than the whole demo time, so a wait that survived the cancel would have shown the
        // buy step by now.
        rig.Run.RunSeconds(6f);

        Assert.False(TutorialRig.Outcome(first));
        Assert.False(rig.SpotlightShown);
        Assert.False(TutorialRig.Active(rig.Card._pawTutorialOnDemoMusic));
        Assert.False(TutorialRig.Active(rig.Card._pawTutorialOnBuy));
        Assert.False(TutorialRig.Active(rig.Card._pawTutorialOnPlayGame));

        // The same instance is started again and must ask for a new demo click, with nothing
        // carried over from the cancelled run.
        var again = rig.Catalogue.TryShowTutorial();
        Assert.True(TutorialRig.Active(rig.Card._pawTutorialOnDemoMusic));
        rig.AssertSpotlightOn(demo);
        demo.onClick.Invoke();
        rig.Run.RunSeconds(5.2f);
        Assert.True(TutorialRig.Outcome(again));
    }

    [Fact]
    public void The_first_purchase_ends_the_tutorial_and_the_next_catalogue_showing_gives_the_controls_back()
    {
        using var rig = new TutorialRig(firstLevelCompleted: true, alreadyShown: false);
        var done = rig.Catalogue.TryShowTutorial();
        rig.Card.PlayMusicDemoButton!.onClick.Invoke();
        rig.Run.RunSeconds(5.2f);
        Assert.True(TutorialRig.Outcome(done));

        // Sets the flag directly in place of a purchase. The finished run left the controls
        // locked; the next call finds itself outside the window, gives them back and announces
        // true.
        rig.Data.TutorialIsAlreadyShown = true;
        rig.Catalogue.CancelTutorial();
        var next = rig.Catalogue.TryShowTutorial();

        Assert.False(TutorialRig.Outcome(next));
        Assert.All(rig.CatalogueButtons, b => Assert.True(b.enabled));
        Assert.True(rig.Scroll.enabled);
        Assert.Equal([false, true], rig.Raised);
    }

    [Fact]
    public void A_catalogue_tutorial_without_its_card_logs_and_leaves_the_screen_usable()
    {
        using var rig = new TutorialRig(firstLevelCompleted: true, alreadyShown: false);
        // Init is never called on this instance, so it has data and a spotlight but no card.
        var lonely = rig.Run.World.CreateGameObject("Lonely").AddComponent<MusicTutorial>();
        lonely.Construct(rig.Data, rig.Spotlight);
        lonely._forDisableButtons = rig.CatalogueButtons;
        var errors = new List<string>();
        using var sink = Log.AddSink(e =>
        {
            // The static Log also passes on messages from tests running in parallel, so only
            // errors raised by this very component are kept. The lock guards the list in case the
            // sink is called from another thread.
            if (e.Level == LogLevel.Error && ReferenceEquals(e.Context, lonely))
            {
                lock (errors)
                {
                    errors.Add(e.Message);
                }
            }
        });

        // No frame is run before the outcome is read, so the refusal has to come at once.
        Assert.False(TutorialRig.Outcome(lonely.TryShowTutorial()));

        Assert.All(rig.CatalogueButtons, b => Assert.True(b.enabled));
        Assert.False(rig.SpotlightShown);
        Assert.Single(errors);
    }
}
