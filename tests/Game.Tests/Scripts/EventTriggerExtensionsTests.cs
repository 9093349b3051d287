/*
 * Exercises the AddListener and RemoveListener extensions on an EventTrigger, partly through its
 * triggers list and partly through simulated touches. TapPanel builds a headless world with a
 * stretched panel that carries the trigger, and Tap sends one touch down and up through the input
 * of that same runner. Callbacks record what reached them, so a test can compare the entries
 * stored with the events delivered.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace CatCup.Game.Tests;

public class EventTriggerExtensionsTests
{
    private static (HeadlessRunner Runner, EventTrigger Trigger) TapPanel()
    {
        var runner = new HeadlessRunner();
        var canvas = runner.World.CreateCanvas("Canvas");
        var panel = canvas.CreateUiChild("Tap Panel", stretch: true);
        panel.gameObject.AddComponent<Image>();
        return (runner, panel.gameObject.AddComponent<EventTrigger>());
    }

    private static void Tap(HeadlessRunner runner)
    {
        // Down and up each get their own step, so that they are handled in separate frames. The
        // point must lie on the panel, which is stretched over the canvas.
        runner.Input.TouchDown(0, new Vector2(300, 300));
        runner.Step();
        runner.Input.TouchUp(0, new Vector2(300, 300));
        runner.Step();
    }

    [Fact]
    public void Adding_for_a_type_appends_one_entry_and_reuses_it_for_the_next_callback()
    {
        var (runner, trigger) = TapPanel();
        var calls = new List<string>();

        trigger.AddListener(EventTriggerType.PointerDown, _ => calls.Add("first"));
        trigger.AddListener(EventTriggerType.PointerDown, e => calls.Add($"second {((PointerEventData)e).pointerId}"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => calls.Add("up"));
        Tap(runner);

        // Three calls leave two entries: both PointerDown callbacks share the first, and PointerUp
        // gets the second.
        Assert.Equal(2, trigger.triggers.Count);
        Assert.Equal(2, trigger.triggers[0].callback.ListenerCount);
        // Callbacks of one entry run in the order they were added, and the 0 is the touch id that
        // Tap passes in.
        Assert.Equal(["first", "second 0", "up"], calls);
    }

    [Fact]
    public void Removing_takes_the_callback_off_and_keeps_the_entry()
    {
        var (runner, trigger) = TapPanel();
        var downs = 0;
        void OnDown(BaseEventData data) => downs++;

        // Removing from a type that has no entry must neither throw nor create one; the
        // Assert.Single below would find a PointerClick entry.
        trigger.RemoveListener(EventTriggerType.PointerClick, OnDown);
        trigger.AddListener(EventTriggerType.PointerDown, OnDown);
        Tap(runner);
        trigger.RemoveListener(EventTriggerType.PointerDown, OnDown);
        Tap(runner);

        Assert.Equal(1, downs);
        var entry = Assert.Single(trigger.triggers);
        Assert.Equal(EventTriggerType.PointerDown, entry.eventID);
        Assert.Equal(0, entry.callback.ListenerCount);
    }

    [Fact]
    public void A_missing_trigger_is_reported_before_a_missing_callback_and_nothing_changes()
    {
        var (runner, trigger) = TapPanel();
        Action<BaseEventData> call = _ => { };

        // Both arguments are null here, so the parameter name shows which check runs first.
        Assert.Equal("eventTrigger", Assert.Throws<ArgumentNullException>(() => EventTriggerExtensions.AddListener(null!, EventTriggerType.PointerDown, null!)).ParamName);
        Assert.Equal("call", Assert.Throws<ArgumentNullException>(() => trigger.AddListener(EventTriggerType.PointerDown, null!)).ParamName);
        Assert.Equal("call", Assert.Throws<ArgumentNullException>(() => trigger.RemoveListener(EventTriggerType.PointerDown, null!)).ParamName);
        Assert.Empty(trigger.triggers);

        // The C# reference is still non-null after this, yet a destroyed trigger has to be
        // reported like a null one. The callback is valid now, so only the trigger can cause the
        // exception.
        runner.World.DestroyImmediate(trigger);
        Assert.Equal("eventTrigger", Assert.Throws<ArgumentNullException>(() => trigger.AddListener(EventTriggerType.PointerDown, call)).ParamName);
        Assert.Equal("eventTrigger", Assert.Throws<ArgumentNullException>(() => trigger.RemoveListener(EventTriggerType.PointerDown, call)).ParamName);
        Assert.Empty(trigger.triggers);
    }
}
