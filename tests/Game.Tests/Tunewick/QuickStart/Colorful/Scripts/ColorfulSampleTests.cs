/*
 * Checks the two handler components of the colourful sample on a simulated world, with no real
 * rendering or audio. The first test wires ColorfulNotesHandler to the track manager's note events
 * through a RhythmRig, then follows its per-colour counts from spawning through hits to the song's
 * start. The second drives AnimationEventsHandler, at first by direct calls and then through a
 * playing AnimationClip. Handlers must be built and subscribed before the song plays, because
 * colours are given out as notes spawn.
 */
using CatCup.Engine;
using CatCup.Engine.Animation;
using CatCup.Engine.Rendering;
using CatCup.Engine.Services;
using CatCup.Engine.UI;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.QuickStart;

public class ColorfulSampleTests
{
    /// <summary>
    /// Builds an entry whose display holds a Text child and an Image child, which the handler later
    /// fills with the count and the colour. The entry's label is not set here; the test reads it
    /// only after the first frame.
    /// </summary>
    private static ColorfulNotesHandler.ColorEntry Entry(World world, string name, Color color)
    {
        var display = world.CreateCanvas(name + " display").gameObject;
        display.CreateUiChild("Count").gameObject.AddComponent<Text>();
        display.CreateUiChild("Swatch").gameObject.AddComponent<Image>();
        return new ColorfulNotesHandler.ColorEntry { name = name, color = color, uiDisplay = display };
    }

    [Fact]
    public void Spawned_notes_take_a_random_colour_and_hits_are_counted_per_colour_until_the_next_start()
    {
        ColorfulNotesHandler handler = null!;
        using var rig = new RhythmRig(configure: r =>
        {
            handler = r.World.CreateGameObject("Colors").AddComponent<ColorfulNotesHandler>();
            handler.randomColors.Add(Entry(r.World, "Red", Color.red));
            handler.randomColors.Add(Entry(r.World, "Blue", Color.blue));
            // The child gets its own renderer in green so the test can tell that tinting a note
            // reaches the note's own renderer and leaves its children alone.
            var indicator = r.Tap.CreateChild("Swipe Indicator").AddComponent<SpriteRenderer>();
            indicator.color = Color.green;
            r.Tap.AddComponent<SpriteRenderer>();
        });
        // A fixed seed makes the random picks repeat from run to run.
        handler.Construct(new GlobalRandom(7));
        rig.Tracks.onNoteInit.AddListener(handler.OnNoteInit);
        rig.Tracks.onNoteTriggered.AddListener(handler.OnNoteTriggered);
        var song = MakeSong(20f, 120, N(0, 1f), N(1, 1.5f), N(2, 2f), N(0, 2.5f));
        rig.Init(song);
        rig.Step();
        var red = handler.randomColors[0];
        Assert.Equal("-", red.label!.text);
        Assert.Equal(Color.red, red.uiDisplay!.GetComponentInChildren<Image>()!.color);

        rig.Song.PlaySong(song, 0);
        rig.Step();
        var notes = rig.Tracks.NoteObjectList.ToList();
        Assert.Equal(4, notes.Count);
        foreach (var note in notes)
        {
            // A coloured note carries its entry's name, which is how a later hit finds the entry
            // to count.
            var entry = handler.randomColors.Single(e => e.name == note.name);
            Assert.Equal(entry.color, note.GetComponent<SpriteRenderer>()!.color);
            Assert.Equal(Color.green, note.transform.Find("Swipe Indicator")!.gameObject.GetComponent<SpriteRenderer>()!.color);
        }

        foreach (var note in notes)
        {
            rig.Tracks.onNoteTriggered.Invoke(note);
        }

        var reds = notes.Count(n => n.name == "Red");
        // One to three reds out of four means both colours were drawn; the search for a blue note
        // below depends on that.
        Assert.InRange(reds, 1, 3);
        Assert.Equal(reds, (int)red.count);
        Assert.Equal(reds.ToString(System.Globalization.CultureInfo.InvariantCulture), red.label.text);
        Assert.Equal(4, handler.randomColors.Sum(e => (int)e.count));

        // A colour taken out of the list is counted nowhere.
        var blue = handler.randomColors[1];
        handler.randomColors.RemoveAt(1);
        rig.Tracks.onNoteTriggered.Invoke(notes.First(n => n.name == "Blue"));
        Assert.Equal(4 - reds, (int)blue.count);
        Assert.Equal(reds, (int)red.count);

        // Passing position 0 and stepping one more frame lets the start event arrive, which puts
        // the count back to 0 and the label to a dash.
        rig.RunToPosition(0.1f);
        rig.Step();
        Assert.Equal(0f, red.count);
        Assert.Equal("-", red.label.text);
    }

    [Fact]
    public void Animation_events_raise_the_first_entry_of_the_name_only()
    {
        using var capture = LogCapture.Start();
        var run = new HeadlessRunner();
        var handler = run.World.CreateGameObject("Events").AddComponent<AnimationEventsHandler>();
        handler.debugLog = true;
        var raised = new List<string>();
        foreach (var (name, tag) in new[] { ("Hit", "first"), ("Hit", "second"), ("End", "end") })
        {
            var entry = new AnimationEventsHandler.EventEntry { name = name };
            entry.triggerEvent.AddListener(() => raised.Add(tag));
            handler.events.values.Add(entry);
        }

        handler.TriggerEvent("Hit");
        handler.TriggerEvent("Missing");
        handler.TriggerEvent("End");

        Assert.Equal(["first", "end"], raised);
        Assert.Equal(1, capture.Count(LogLevel.Info, "Triggering Hit"));
        Assert.Equal(0, capture.Count(LogLevel.Info, "Triggering Missing"));

        // A clip played on the handler's object reaches it through its event points by function name.
        var clip = new AnimationClip("Pulse", 0.5f);
        clip.AddEvent(new AnimationEvent(0.1f, AnimationEventsHandler.TriggerFunction, "End"));
        // This point names another function, so its "Hit" argument must raise nothing, although an
        // entry of that name exists.
        clip.AddEvent(new AnimationEvent(0.2f, "SomethingElse", "Hit"));
        var animation = handler.gameObject.AddComponent<CatCup.Engine.Rendering.Animation>();
        animation.AddClip(clip);
        animation.Play("Pulse");
        run.RunSeconds(0.5f);
        Assert.Equal(["first", "end", "end"], raised);
    }
}
