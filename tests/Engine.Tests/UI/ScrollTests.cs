/*
 * Plays scripted touches frame by frame against scrolling lists and checks where the content comes
 * to rest. The first class covers free scrolling: gliding after a flick, springing back from an
 * end, and telling taps from drags. The second covers ScrollSnap, which brings a horizontal list
 * to rest with one item centred and reports changes of focus through events. Input takes effect
 * only when a frame is stepped, so each touch change is followed by one, and longer runs of frames
 * let the motion finish.
 */
using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

public class ScrollTests
{
    // A vertical list: viewport 0..1080 x 0..1000 with content three times as tall, starting at the top.
    private static ScrollRect MakeList(UiFixture ui)
    {
        var view = ui.Panel("Scroll View", new Rect(0, 0, 1080, 1000));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = view.gameObject.CreateUiChild("Content");
        // Anchored and pivoted at the top edge, the content has y 0 at the start of the list and
        // 3000 - 1000 = 2000 at its end.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 3000);
        content.gameObject.AddComponent<Image>();
        scroll.content = content;
        return scroll;
    }

    [Fact]
    public void A_released_flick_glides_on_with_decaying_speed_and_stops()
    {
        var ui = new UiFixture();
        var scroll = MakeList(ui);
        var input = ui.Runner.Input;
        input.TouchDown(0, new Vector2(500, 200));
        ui.Frame();
        // Five moves of 60 px, one per frame, give a steady upward speed and 300 px of travel
        // before the release.
        for (var y = 260; y <= 500; y += 60)
        {
            input.TouchMove(0, new Vector2(500, y));
            ui.Frame();
        }

        input.TouchUp(0, new Vector2(500, 500));
        ui.Frame();
        var released = scroll.content!.anchoredPosition.Y;
        var speeds = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            ui.Frame();
            speeds.Add(scroll.velocity.Y);
        }

        // The content must have followed the finger for the full 300 px, with nothing lost to a
        // drag threshold.
        Assert.True(released >= 300f - 0.01f);
        Assert.True(speeds[0] > 1000f);
        for (var i = 1; i < speeds.Count; i++)
        {
            // Equal speeds are allowed, so the check still holds once the list has stopped.
            Assert.True(speeds[i] <= speeds[i - 1]);
        }

        ui.Runner.RunFrames(600);
        // The speed must reach exactly zero, not merely fade towards it, or the list would never
        // count as at rest.
        Assert.Equal(0f, scroll.velocity.Y);
        Assert.True(scroll.content.anchoredPosition.Y > released + 100f);
        Assert.True(scroll.content.anchoredPosition.Y <= 2000f + 0.5f);
    }

    [Fact]
    public void Dragged_past_the_end_the_list_springs_back_and_reports_its_position()
    {
        var ui = new UiFixture();
        var scroll = MakeList(ui);
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        var input = ui.Runner.Input;
        input.TouchDown(0, new Vector2(500, 800));
        ui.Frame();
        input.TouchMove(0, new Vector2(500, 500));
        ui.Frame();
        // Pulling down at the top of the list meets resistance: the content follows the finger,
        // but by less than its 300 px.
        Assert.True(scroll.content!.anchoredPosition.Y < 0f && scroll.content.anchoredPosition.Y > -300f);

        input.TouchUp(0, new Vector2(500, 500));
        ui.Runner.RunFrames(120);

        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(positions);

        // Normalized position runs from 1 at the top to 0 at the bottom, so 0 puts the content at
        // 2000.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(2000f, scroll.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_tap_on_a_button_in_a_list_clicks_but_a_drag_that_starts_on_it_scrolls_instead()
    {
        var ui = new UiFixture();
        var scroll = MakeList(ui);
        var button = ui.ButtonAt("Row", new Rect(0, 800, 1080, 200), scroll.content);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Tap(0, new Vector2(500, 900));
        var input = ui.Runner.Input;
        input.TouchDown(0, new Vector2(500, 900));
        ui.Frame();
        // Only 50 px, so the finger is still over the button when it lifts. The missing second
        // click therefore comes from the drag having been taken over by the list, not from a
        // release outside the button.
        input.TouchMove(0, new Vector2(500, 950));
        ui.Frame();
        input.TouchUp(0, new Vector2(500, 950));
        ui.Frame();

        Assert.Equal(1, clicks);
        Assert.True(scroll.content!.anchoredPosition.Y > 0f);
    }
}

public class ScrollSnapTests
{
    private sealed class SnapList
    {
        public SnapList(UiFixture ui, int items)
        {
            var view = ui.Panel("Products", new Rect(0, 500, 1080, 600));
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Scroll.vertical = false;
            var content = view.gameObject.CreateUiChild("Content");
            Scroll.content = content;
            for (var i = 0; i < items; i++)
            {
                content.CreateUiChild($"Card {i}").gameObject.AddComponent<Image>();
            }

            Snap = view.gameObject.AddComponent<ScrollSnap>();
            // Items are 400 + 40 = 440 px apart, the step behind the distances in the tests below.
            Snap.itemSize = 400;
            Snap.spacing = 40;
            // The three listeners write to one journal, so a test can check the order between the
            // events as well as their number.
            Snap.OnItemUnfocused.AddListener((t, i) => Journal.Add($"off {i} {t.name}"));
            Snap.OnItemFocused.AddListener((t, i) => Journal.Add($"on {i} {t.name}"));
            Snap.OnFocusChanged.AddListener(i => Journal.Add($"focus {i}"));
        }

        public ScrollRect Scroll { get; }

        public ScrollSnap Snap { get; }

        public List<string> Journal { get; } = [];

        /// <summary>
        /// Screen x of the card's centre; 540 means that it is centred in the 1080 wide view.
        /// </summary>
        public float CardCentre(int index) => Snap.GetItem(index)!.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center.X;
    }

    /// <summary>
    /// Moves the finger in equal steps, so the frame count sets the speed: 200 px over 2 frames is
    /// a flick, 600 px over 60 a slow drag. The last step lands exactly on toX, so the release adds
    /// no movement. The fixed y of 800 is the middle of the list's view.
    /// </summary>
    private static void Drag(UiFixture ui, float fromX, float toX, int frames)
    {
        var input = ui.Runner.Input;
        input.TouchDown(0, new Vector2(fromX, 800));
        ui.Frame();
        for (var f = 1; f <= frames; f++)
        {
            input.TouchMove(0, new Vector2(fromX + ((toX - fromX) * f / frames), 800));
            ui.Frame();
        }

        input.TouchUp(0, new Vector2(toX, 800));
        ui.Frame();
    }

    [Fact]
    public void The_list_starts_on_its_first_item_centred_without_a_focus_report()
    {
        var ui = new UiFixture();
        var list = new SnapList(ui, 5);
        // The cards get their size and place from ScrollSnap, so a frame has to pass before they
        // are measured or dragged.
        ui.Frame();

        Assert.Equal(0, list.Snap.CurrentIndex);
        Assert.Equal(5, list.Snap.ItemCount);
        Assert.Equal(540f, list.CardCentre(0), 2);
        Assert.Equal(980f, list.CardCentre(1), 2);
        Assert.Empty(list.Journal);
    }

    [Fact]
    public void A_slow_drag_settles_on_the_nearest_item_and_reports_the_change_once()
    {
        var ui = new UiFixture();
        var list = new SnapList(ui, 5);
        ui.Frame();

        // 600 px to the left over 60 frames: past item 1 (440 away), nearer item 1 than item 2.
        Drag(ui, 900, 300, frames: 60);
        ui.Runner.RunFrames(120);

        Assert.Equal(1, list.Snap.CurrentIndex);
        Assert.Equal(540f, list.CardCentre(1), 1);
        Assert.False(list.Snap.IsSettling);
        Assert.Equal(["off 0 Card 0", "on 1 Card 1", "focus 1"], list.Journal);
    }

    [Fact]
    public void A_fast_short_flick_moves_on_by_one_and_a_drag_past_the_end_stays_on_the_last()
    {
        var ui = new UiFixture();
        var list = new SnapList(ui, 3);
        ui.Frame();

        // 200 px is less than half a step (220), so distance alone would return to item 0; the
        // speed is what moves the list on.
        Drag(ui, 700, 500, frames: 2);
        ui.Runner.RunFrames(120);
        Assert.Equal(1, list.Snap.CurrentIndex);

        Drag(ui, 1000, 100, frames: 10);
        ui.Runner.RunFrames(120);
        // Repeats the drag with the last item already focused; the index stays at 2 and the
        // journal gains no entry.
        Drag(ui, 1000, 100, frames: 10);
        ui.Runner.RunFrames(120);

        Assert.Equal(2, list.Snap.CurrentIndex);
        Assert.Equal(540f, list.CardCentre(2), 1);
        Assert.Equal(["off 0 Card 0", "on 1 Card 1", "focus 1", "off 1 Card 1", "on 2 Card 2", "focus 2"], list.Journal);
    }

    [Fact]
    public void Going_to_a_screen_clamps_the_index_and_glides_there()
    {
        var ui = new UiFixture();
        var list = new SnapList(ui, 4);
        ui.Frame();

        // With four items, 9 is clamped to 3. The focus goes there directly, without reporting the
        // items passed on the way.
        list.Snap.GoToScreen(9);
        ui.Runner.RunFrames(120);
        list.Snap.PreviousScreen();
        // Called again with no frame in between: the second call counts from the index set by the
        // first, 3 to 2 to 1, and item 2 is reported although the list has not glided there yet.
        list.Snap.PreviousScreen();
        ui.Runner.RunFrames(120);

        Assert.Equal(1, list.Snap.CurrentIndex);
        Assert.Equal(540f, list.CardCentre(1), 1);
        Assert.Equal(["off 0 Card 0", "on 3 Card 3", "focus 3", "off 3 Card 3", "on 2 Card 2", "focus 2", "off 2 Card 2", "on 1 Card 1", "focus 1"], list.Journal);
    }
}
