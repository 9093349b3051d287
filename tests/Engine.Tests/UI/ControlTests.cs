/*
 * Checks sliders, toggles, dropdowns and awaited button clicks by driving them with simulated
 * pointer input. UiFixture supplies the canvas, the world and helpers that place panels at screen
 * rectangles; a test moves or clicks the pointer, runs frames and compares the control's value
 * with the change events it raised. Event lists matter as much as final values, because they show
 * duplicate or misordered notifications. Y grows upwards in the coordinates used here.
 */
using System.Numerics;
using CatCup.Engine.UI;

namespace CatCup.Engine.Tests.UI;

public class ControlTests
{
    // A slider over x 100..500 at y 100..140 with a fill and a handle, like the phone engine's default.
    private static Slider MakeSlider(UiFixture ui)
    {
        var background = ui.Panel("Slider", new Rect(100, 100, 400, 40));
        var slider = background.gameObject.AddComponent<Slider>();
        var fillArea = background.gameObject.CreateUiChild("Fill Area", stretch: true);
        var fill = fillArea.CreateUiChild("Fill");
        fill.gameObject.AddComponent<Image>();
        // With no size of its own, the fill covers exactly the part of its area that the slider
        // assigns, which the rectangle check at full value relies on.
        fill.sizeDelta = Vector2.Zero;
        var handleArea = background.gameObject.CreateUiChild("Handle Area", stretch: true);
        var handle = handleArea.CreateUiChild("Handle");
        handle.gameObject.AddComponent<Image>();
        handle.sizeDelta = new Vector2(20, 0);
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    [Fact]
    public void Dragging_a_slider_sets_the_value_under_the_pointer_and_whole_numbers_round_it()
    {
        var ui = new UiFixture();
        var slider = MakeSlider(ui);
        slider.maxValue = 10;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        // x = 200 lies 100 into the 400 wide track, a quarter of it, so the value is 2.5 of 10.
        ui.Runner.Input.MoveMouse(new Vector2(200, 120)).MouseDown();
        ui.Frame();
        Assert.Equal(2.5f, slider.value, 3);

        // Turning this on rounds the current value at once and reports it: 2.5 becomes 2, the
        // second entry in changes.
        slider.wholeNumbers = true;
        ui.Runner.Input.MoveMouse(new Vector2(340, 120));
        ui.Frame();
        // The pointer is far beyond the right edge at 500. The drag still holds the slider, and
        // the position is limited to the track, giving 10.
        ui.Runner.Input.MoveMouse(new Vector2(900, 120)).MouseUp();
        ui.Frame();

        Assert.Equal(10f, slider.value);
        Assert.Equal([2.5f, 2f, 6f, 10f], changes);
        LayoutTests.AssertRect(new Rect(100, 100, 400, 40), slider.fillRect!.GetScreenRect());
        Assert.Equal(500f, slider.handleRect!.GetScreenRect().center.X, 2);
    }

    [Fact]
    public void A_slider_holds_set_values_in_its_range_and_ignores_the_pointer_when_not_interactable()
    {
        var ui = new UiFixture();
        var slider = MakeSlider(ui);
        slider.value = 3f;
        Assert.Equal(1f, slider.value);
        slider.value = -2f;
        Assert.Equal(0f, slider.value);
        // NaN slips through ordinary range comparisons, so it gets its own check; the slider must
        // not take it on.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);

        slider.interactable = false;
        // Would set 0.75 on an interactable slider.
        ui.Click(new Vector2(400, 120));
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_check_mark_and_a_group_keeps_one_on()
    {
        var ui = new UiFixture();
        var group = ui.Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = ui.Panel("A", new Rect(0, 0, 100, 100)).gameObject.AddComponent<Toggle>();
        var b = ui.Panel("B", new Rect(200, 0, 100, 100)).gameObject.AddComponent<Toggle>();
        var check = a.gameObject.CreateUiChild("Check").gameObject.AddComponent<Image>();
        check.raycastTarget = false;
        a.graphic = check;
        a.group = group;
        b.group = group;
        var values = new List<string>();
        a.onValueChanged.AddListener(v => values.Add($"a:{v}"));
        b.onValueChanged.AddListener(v => values.Add($"b:{v}"));

        // Both toggles start off, so the first click turns A on and shows its check mark.
        ui.Click(new Vector2(50, 50));
        Assert.Equal(Color.white, check.tint);
        ui.Click(new Vector2(250, 50));
        // B is the one toggle that is on in its group, so this click must neither turn it off nor
        // raise an event.
        ui.Click(new Vector2(250, 50));

        // When B is chosen, A is switched off and reports it before B reports that it is on.
        Assert.Equal(["a:True", "a:False", "b:True"], values);
        Assert.True(b.isOn);
        Assert.Equal(0f, check.tint.a);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_choosing_an_option_changes_the_value_once()
    {
        var ui = new UiFixture();
        var field = ui.Panel("Mode", new Rect(100, 1000, 400, 100));
        var dropdown = field.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = field.gameObject.CreateUiChild("Label", stretch: true).gameObject.AddComponent<Text>();
        dropdown.captionText.raycastTarget = false;
        dropdown.AddOptions(["Play", "Record", "Preview"]);
        var values = new List<int>();
        dropdown.onValueChanged.AddListener(values.Add);
        // Adding options refreshes the caption to the selected one, index 0, without a change
        // event.
        Assert.Equal("Play", dropdown.captionText.text);

        // Items sit one row apart below the field: row 2 spans y 700..800.
        ui.Click(new Vector2(300, 1050));
        Assert.True(dropdown.IsExpanded);
        ui.Click(new Vector2(300, 750));
        Assert.False(dropdown.IsExpanded);

        // Clicking outside the open list closes it without a change.
        ui.Click(new Vector2(300, 1050));
        ui.Click(new Vector2(900, 300));
        // Gives the closed list a frame to leave the world before the search for it by name below.
        ui.Frame();

        Assert.Equal([2], values);
        Assert.Equal("Preview", dropdown.captionText.text);
        Assert.False(dropdown.IsExpanded);
        Assert.Null(ui.World.Find("Dropdown List"));
    }

    [Fact]
    public async Task Awaiting_a_click_completes_after_the_click_and_cancelling_leaves_no_listener()
    {
        var ui = new UiFixture();
        var button = ui.ButtonAt("Demo", new Rect(0, 0, 200, 200));
        using var cts = new CancellationTokenSource();

        // A Task can be polled for completion and then awaited, and this test does both.
        var waiting = button.OnClickAsync(cts.Token).AsTask();
        ui.Frame();
        Assert.False(waiting.IsCompleted);
        ui.Click(new Vector2(50, 50));
        // The awaiting code may resume a frame after the click, hence the extra frame.
        ui.Frame();
        Assert.True(waiting.IsCompletedSuccessfully);
        await waiting;

        var cancelled = button.OnClickAsync(cts.Token).AsTask();
        cts.Cancel();
        ui.Frame();
        // Accepts derived types too, as a cancelled task commonly throws TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        // Covers both waits: the completed one and the cancelled one must each have removed their
        // listener.
        Assert.Equal(0, button.onClick.ListenerCount);
    }
}
