/*
 * Checks how pointer input finds its target and what the target then receives. UiFixture places
 * buttons and panels at screen rectangles, simulated mouse or touch input is applied, and frames
 * let the event system raycast and dispatch. The tests follow that path from choosing the topmost
 * hit, through blocking and bubbling up to parents, to clicks, hover events, trigger entries and
 * state tints. Handlers write to counters or shared lists, so a test can tell who was called and
 * in what order.
 */
using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void A_click_goes_to_the_topmost_button_only()
    {
        var ui = new UiFixture();
        var below = ui.ButtonAt("Below", new Rect(100, 100, 400, 400));
        var above = ui.ButtonAt("Above", new Rect(200, 200, 400, 400));
        var clicks = new List<string>();
        below.onClick.AddListener(() => clicks.Add("below"));
        above.onClick.AddListener(() => clicks.Add("above"));

        // (300, 300) lies in both rectangles, and the button added later wins. (150, 150) lies in
        // the lower one alone.
        ui.Click(new Vector2(300, 300));
        ui.Click(new Vector2(150, 150));

        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_later_canvas_with_a_higher_sorting_order_covers_an_earlier_one()
    {
        var ui = new UiFixture();
        // Created before the back button, so creation order alone would not put it on top; the
        // sorting order does.
        var top = ui.World.CreateCanvas("Popup", sortingOrder: 5);
        var back = ui.ButtonAt("Back", new Rect(0, 0, 1080, 1920));
        var popupButton = ui.ButtonAt("Ok", new Rect(400, 800, 300, 300), top);
        var backClicks = 0;
        var popupClicks = 0;
        back.onClick.AddListener(() => backClicks++);
        popupButton.onClick.AddListener(() => popupClicks++);

        ui.Click(new Vector2(500, 900));
        // Lowering the order while running puts the popup behind the main canvas, so the same
        // click now reaches the back button. The order is not fixed at creation.
        top.sortingOrder = -1;
        ui.Click(new Vector2(500, 900));

        Assert.Equal(1, popupClicks);
        Assert.Equal(1, backClicks);
    }

    [Fact]
    public void A_blocking_panel_stops_the_click_and_a_group_that_does_not_block_lets_it_through()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt("Button", new Rect(100, 100, 200, 200));
        var blocker = ui.Panel("Blocker", new Rect(0, 0, 1080, 1920));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The blocker has no click handler, yet it is the topmost hit. The click ends there and is
        // not passed to the button beneath.
        ui.Click(new Vector2(150, 150));
        Assert.Equal(0, clicks);

        // The group takes the panel out of hit testing, so the raycast continues to the button.
        blocker.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        ui.Click(new Vector2(150, 150));
        Assert.Equal(1, clicks);

        blocker.raycastTarget = true;
        blocker.gameObject.SetActive(false);
        ui.Click(new Vector2(150, 150));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_keeps_its_buttons_from_clicking_but_still_blocks()
    {
        var ui = new UiFixture();
        var behind = ui.ButtonAt("Behind", new Rect(0, 0, 1080, 1920));
        var window = ui.Canvas.CreateUiChild("Window", stretch: true);
        var group = window.gameObject.AddComponent<CanvasGroup>();
        var button = ui.ButtonAt("Button", new Rect(100, 100, 200, 200), window);
        var clicks = new List<string>();
        behind.onClick.AddListener(() => clicks.Add("behind"));
        button.onClick.AddListener(() => clicks.Add("button"));

        // The button remains the topmost hit but refuses the click. Nothing is recorded for
        // "behind" either, which separates this setting from blocksRaycasts.
        group.interactable = false;
        ui.Click(new Vector2(150, 150));
        group.interactable = true;
        ui.Click(new Vector2(150, 150));

        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void Releasing_elsewhere_cancels_the_click()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt("Button", new Rect(100, 100, 200, 200));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Pressed on the button and released over empty space: press and release must resolve to
        // the same click target.
        ui.Click(new Vector2(150, 150), up: new Vector2(900, 900));
        Assert.Equal(0, clicks);

        // Sliding off and back before release still clicks, as long as it did not become a drag handler's drag.
        ui.Runner.Input.MoveMouse(new Vector2(150, 150)).MouseDown();
        ui.Frame();
        ui.Runner.Input.MoveMouse(new Vector2(900, 900));
        ui.Frame();
        ui.Runner.Input.MoveMouse(new Vector2(160, 160)).MouseUp();
        ui.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_tap_with_a_finger_clicks_and_a_click_on_a_child_image_bubbles_to_the_button()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt("Button", new Rect(100, 100, 300, 300));
        // Parented to the button and drawn over it, so it receives the hit at (160, 160).
        var icon = ui.Panel("Icon", new Rect(150, 150, 50, 50), button);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Finger id 3 rather than 0 shows that touch ids need not start at zero.
        ui.Tap(3, new Vector2(160, 160));
        ui.Click(new Vector2(160, 160));

        Assert.Equal(2, clicks);
        // The raycast returns the icon itself, not the button. The button gets its clicks because
        // the handler is looked up from the hit object through its parents.
        Assert.Same(icon, ui.World.UI.Raycast(new Vector2(160, 160)));
    }

    [Fact]
    public void A_disabled_or_not_interactable_button_does_not_click()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt("Button", new Rect(100, 100, 200, 200));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The two switches are tested one at a time: first interactable off with the component
        // enabled, then the reverse.
        button.interactable = false;
        ui.Click(new Vector2(150, 150));
        button.interactable = true;
        button.enabled = false;
        ui.Click(new Vector2(150, 150));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pointer_over_interface_is_true_over_a_panel_and_false_over_empty_space()
    {
        var ui = new UiFixture();
        ui.Panel("Panel", new Rect(0, 0, 1080, 300));
        var answers = new List<bool>();
        var probe = ui.World.CreateGameObject("Probe").AddComponent<Probe>();
        // Asks from within Update, where game code would, and records nothing in frames without a
        // touch.
        probe.OnUpdate = _ =>
        {
            if (ui.World.Input.touchCount > 0)
            {
                answers.Add(ui.Events.IsPointerOverGameObject(ui.World.Input.GetTouch(0).fingerId));
            }
        };

        ui.Runner.Input.TouchDown(0, new Vector2(500, 100));
        ui.Frame();
        // The lifted touch is still listed for this frame, so the probe answers once more, but its
        // pointer no longer counts as over the panel. That is the second entry, false.
        ui.Runner.Input.TouchUp(0, new Vector2(500, 100));
        ui.Frame();
        ui.Runner.Input.TouchDown(1, new Vector2(500, 1000));
        ui.Frame();

        Assert.Equal([true, false, false], answers);
        // Finger 0 is long gone; an id without a live pointer gives false and does not throw.
        Assert.False(ui.Events.IsPointerOverGameObject(0));
    }

    [Fact]
    public void Enter_and_exit_reach_every_object_between_the_hit_and_the_common_parent()
    {
        var ui = new UiFixture();
        var outer = ui.Panel("Outer", new Rect(0, 0, 500, 500));
        var inner = ui.Panel("Inner", new Rect(100, 100, 100, 100), outer);
        var journal = new List<string>();
        // Both probes share one journal, so the order across the two objects can be checked.
        outer.gameObject.AddComponent<HoverProbe>().Init("outer", journal);
        inner.gameObject.AddComponent<HoverProbe>().Init("inner", journal);

        ui.Runner.Input.MoveMouse(new Vector2(50, 50));
        ui.Frame();
        // Moving from outer into its child enters inner alone. Outer is the common parent and
        // still counts as hovered, so it gets no exit.
        ui.Runner.Input.MoveMouse(new Vector2(150, 150));
        ui.Frame();
        // Leaving both at once runs from the child up to the parent, so inner exits before outer.
        ui.Runner.Input.MoveMouse(new Vector2(900, 900));
        ui.Frame();

        Assert.Equal(["outer:enter", "inner:enter", "inner:exit", "outer:exit"], journal);
    }

    private sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        private string _label = "";
        private List<string> _journal = [];

        /// <summary>
        /// Called right after AddComponent, which takes no constructor arguments; the field
        /// defaults keep the handlers usable before that.
        /// </summary>
        public void Init(string label, List<string> journal)
        {
            _label = label;
            _journal = journal;
        }

        public void OnPointerEnter(PointerEventData eventData) => _journal.Add($"{_label}:enter");

        public void OnPointerExit(PointerEventData eventData) => _journal.Add($"{_label}:exit");
    }
}

/// <summary>
/// Covers EventTrigger: entries are chosen by event type, and a copied trigger is independent of
/// its template.
/// </summary>
public class EventTriggerTests
{
    [Fact]
    public void A_trigger_runs_its_entries_for_the_event_type_and_keeps_the_event_from_reaching_a_button_above()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt("Button", new Rect(0, 0, 600, 600));
        var panel = ui.Panel("Panel", new Rect(100, 100, 200, 200), button);
        var trigger = panel.gameObject.AddComponent<EventTrigger>();
        var journal = new List<string>();
        // An entry pairs one event type with its own callback list, so the press and the click are
        // registered separately.
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        down.callback.AddListener(e => journal.Add($"down {((PointerEventData)e).position}"));
        var click = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        click.callback.AddListener(_ => journal.Add("click"));
        trigger.triggers.Add(down);
        trigger.triggers.Add(click);
        button.onClick.AddListener(() => journal.Add("button"));

        // The trigger handles the click on the panel, so the search up the parents stops there and
        // the button hears nothing. The second click falls outside the panel, which spans 100 to
        // 300, and reaches the button directly.
        ui.Click(new Vector2(150, 150));
        ui.Click(new Vector2(500, 500));

        Assert.Equal(["down <150, 150>", "click", "button"], journal);
    }

    [Fact]
    public void A_copied_trigger_has_its_own_entries()
    {
        var ui = new UiFixture();
        var template = ui.World.CreateTemplate("Card");
        template.AddComponent<RectTransform>();
        var trigger = template.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        entry.callback.AddListener(_ => { });
        trigger.triggers.Add(entry);

        var copy = ui.World.Instantiate(template, ui.Canvas.transform).GetComponent<EventTrigger>()!;
        // Added to the copy alone. If the copy shared its list or entries with the template, the
        // template's count below would also rise to 2.
        copy.triggers[0].callback.AddListener(_ => { });

        Assert.NotSame(trigger.triggers, copy.triggers);
        Assert.Equal(1, trigger.triggers[0].callback.ListenerCount);
        // One listener carried over from the template plus the one just added.
        Assert.Equal(2, copy.triggers[0].callback.ListenerCount);
    }
}

/// <summary>
/// Covers the tint a button gives its target graphic as it is pressed, released and disabled.
/// </summary>
public class SelectableTests
{
    [Fact]
    public void The_target_graphic_is_tinted_by_state_and_a_blocking_group_greys_the_button_out()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt("Button", new Rect(0, 0, 200, 200));
        var colors = ColorBlock.defaultColorBlock;
        // With no fade the tint reaches its full colour at once, so it can be compared after a
        // single frame.
        colors.fadeDuration = 0f;
        colors.pressedColor = Color.red;
        colors.disabledColor = Color.gray;
        button.colors = colors;
        var image = (Image)button.targetGraphic!;

        // A finger leaves nothing hovering once lifted, so the button can return to its normal
        // white; a mouse would still be over it.
        ui.Runner.Input.TouchDown(0, new Vector2(50, 50));
        ui.Frame();
        Assert.Equal(Color.red, image.tint);
        ui.Runner.Input.TouchUp(0, new Vector2(50, 50));
        ui.Frame();
        ui.Frame();
        Assert.Equal(Color.white, image.tint);

        // The group sits on the canvas, above the button, and the button's own interactable is
        // untouched. The next frame must pick up the inherited state without any pointer event.
        ui.Canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Frame();
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(Color.gray, image.tint);
        // The tint also has to reach what is drawn, not just the image's property.
        Assert.Equal(Color.gray, ui.World.UI.BuildRenderList()[0].Color);
    }
}
