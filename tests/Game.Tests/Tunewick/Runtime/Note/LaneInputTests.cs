/*
 * Drives lane input from keys, touches, physical trigger pads and interface buttons, and checks
 * whether it is judged, recorded or ignored. The recording and judging tests use a LaneRig: Play
 * starts the notes, RunTo moves the song to a position, input is scripted, and a Step lets a frame
 * consume it, so asserting before that Step would see old state. With a NoteRecorder in the lanes'
 * own world, finished presses land in CurrentRecord and the lanes do not judge. The pad, interface
 * and copied-lane tests need no song, so they build a bare HeadlessRunner world instead.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.Runtime.Notes;

/// <summary>
/// Classes that share an xUnit collection run one after another, so these tests do not overlap with
/// other members of the recorder collection.
/// </summary>
[Collection(NoteRecorderCollection.Name)]
public class LaneInputTests
{
    /// <summary>
    /// Puts the recorder in the rig's own world and ties it to the rig's song. The tests call it
    /// before Play, so the recorder is present from the first frame of the song.
    /// </summary>
    private static NoteRecorder AddRecorder(LaneRig lanes)
    {
        var recorder = lanes.Rig.World.CreateGameObject("Recorder").AddComponent<NoteRecorder>();
        recorder.targetSongManager = lanes.Song;
        return recorder;
    }

    /// <summary>
    /// At 60 frames per second, 36 frames are 0.6 s and 6 frames are 0.1 s. The long hold stays a
    /// LongPress even with an arrow down and merely carries its direction, while a short hold
    /// becomes a Swipe with an arrow and a Tap without one. The Tap row still expects Left, the
    /// direction recorded when no arrow is held.
    /// </summary>
    [Theory]
    [InlineData(36, KeyCode.RightArrow, Note.NoteAction.LongPress, Note.SwipeDirection.Right)]
    [InlineData(6, KeyCode.None, Note.NoteAction.Tap, Note.SwipeDirection.Left)]
    [InlineData(6, KeyCode.UpArrow, Note.NoteAction.Swipe, Note.SwipeDirection.Up)]
    [InlineData(6, KeyCode.DownArrow, Note.NoteAction.Swipe, Note.SwipeDirection.Down)]
    public void While_recording_a_finished_press_becomes_an_input_by_its_length_and_direction(int heldFrames, KeyCode direction, Note.NoteAction action, Note.SwipeDirection swipe)
    {
        using var lanes = new LaneRig();
        var recorder = AddRecorder(lanes);
        // The note at 2.2 s is 0.2 s away when the press starts at 2 s, so it is within reach and
        // would be open to judging if recording did not suspend it.
        lanes.Play(N(1, 2.2f));
        lanes.RunTo(2f);
        // Read before the press is stepped. The press is first seen one frame later, which is why
        // the expected start time adds 1/60 s.
        var pressedAt = lanes.Song.songPosition;

        lanes.Input.Press(LaneRig.LaneKeys[1]);
        if (direction != KeyCode.None)
        {
            lanes.Input.Press(direction);
        }

        // The press is seen in the first of these frames and the release in the frame after the
        // last, so the two are exactly heldFrames apart and the duration needs no correction.
        lanes.Step(heldFrames);
        lanes.Input.Release(LaneRig.LaneKeys[1]);
        lanes.Step();

        var recorded = Assert.Single(recorder.CurrentRecord!.allNotes);
        Assert.Same(lanes.Rig.Lanes[1], recorded.track);
        Assert.Equal((action, swipe), (recorded.action, recorded.swipeDirection));
        Assert.Equal(pressedAt + (1f / 60f), recorded.startTime, 3);
        Assert.Equal(heldFrames / 60f, recorded.duration, 3);

        // Recording does not judge: the note in range is left alone.
        Assert.Empty(lanes.Triggered);
    }

    [Fact]
    public void While_recording_a_touch_dragged_past_the_recorders_threshold_is_a_swipe()
    {
        using var lanes = new LaneRig(keyboard: false, touch: true);
        var recorder = AddRecorder(lanes);
        // One world unit is 100 pixels here, so the drag of 1.2 units is 120 pixels and passes
        // this threshold of 1.
        recorder.swipeThreshold = 1f;
        lanes.Play();
        lanes.RunTo(1f);
        // Lane 2's line is at x = 4. The drag ends 1.2 units to the right, beyond the 0.9
        // half-width of the lane's touch target, yet the input must still be credited to the lane
        // where the finger went down.
        var start = LaneRig.ScreenOf(4f, LineY);

        lanes.Input.TouchDown(2, start);
        lanes.Step();
        lanes.Input.TouchMove(2, start + new Vector2(1.2f * LaneRig.PixelsPerUnit, 0f));
        lanes.Step();
        lanes.Input.TouchUp(2, start + new Vector2(1.2f * LaneRig.PixelsPerUnit, 0f));
        lanes.Step();

        var recorded = Assert.Single(recorder.CurrentRecord!.allNotes);
        Assert.Same(lanes.Rig.Lanes[2], recorded.track);
        Assert.Equal((Note.NoteAction.Swipe, Note.SwipeDirection.Right), (recorded.action, recorded.swipeDirection));
        // Lifting the finger frees the lane: -1 means that no finger holds it.
        Assert.Equal(-1, lanes.Areas[2].CurrentFingerID);
    }

    [Fact]
    public void A_release_whose_press_was_ignored_records_nothing()
    {
        using var lanes = new LaneRig();
        var recorder = AddRecorder(lanes);
        lanes.Play();
        lanes.RunTo(1f);

        // The key goes down while the song is paused, so the press is ignored. It stays down for
        // ten frames after resuming, which shows that a held key is not taken up late as a new
        // press.
        lanes.Song.PauseSong();
        lanes.Input.Press(LaneRig.LaneKeys[0]);
        lanes.Step();
        lanes.Song.ResumeSong();
        lanes.Step(10);
        lanes.Input.Release(LaneRig.LaneKeys[0]);
        lanes.Step();

        // Null rather than an empty record: no record has been created, because no input was ever
        // completed.
        Assert.Null(recorder.CurrentRecord);
    }

    [Fact]
    public void A_recorder_in_another_world_leaves_these_lanes_judging()
    {
        // This recorder runs in a separate world and gets no song manager. The lanes must look for
        // a recorder in their own world, otherwise the tap below would be recorded or lost instead
        // of scoring.
        var elsewhere = new HeadlessRunner();
        elsewhere.World.CreateGameObject("Recorder").AddComponent<NoteRecorder>();
        using var lanes = new LaneRig();
        lanes.Play(N(0, 1f));
        lanes.RunTo(1f);

        lanes.Tap(0);

        Assert.Single(lanes.Triggered);
    }

    /// <summary>
    /// Covers lanes pressed by a body entering a collider instead of by a key. The handler finds a
    /// lane by its index in keyMapping, so pad 2 answers for lane 2.
    /// </summary>
    [Fact]
    public void A_lane_trigger_presses_its_lane_for_one_frame_on_entering_and_releases_it_for_one_frame_on_leaving()
    {
        var run = new HeadlessRunner();
        TriggerInputHandler handler;
        var states = new TriggerState[3];
        GameObject presser;
        // Activation waits until the block ends, so the pads, their tags and the handler's mapping
        // are complete before any component starts.
        using (run.World.DeferActivation())
        {
            handler = run.World.CreateGameObject("Triggers").AddComponent<TriggerInputHandler>();
            for (var i = 0; i < states.Length; i++)
            {
                var go = run.World.CreateGameObject($"Pad {i}");
                // The pads stand 3 units apart at x = 0, 3 and 6. The hand starts 10 units above
                // them and touches none.
                go.transform.position = new Vector3(3f * i, 0f, 0f);
                go.AddComponent<BoxCollider>().isTrigger = true;
                go.AddComponent<Rigidbody>().isKinematic = true;
                states[i] = go.AddComponent<TriggerState>();
                states[i].colliderTag = "Hand";
                handler.keyMapping.values.Add(states[i]);
            }

            presser = run.World.CreateGameObject("Hand");
            presser.tag = "Hand";
            presser.transform.position = new Vector3(0f, 10f, 0f);
            presser.AddComponent<BoxCollider>();
        }

        var seen = new List<string>();
        var probe = run.World.CreateGameObject("Probe").AddComponent<QueryProbe>();
        probe.Handler = handler;
        probe.Seen = seen;
        run.Step();

        // Three frames on pad 2 give three held entries, while down and up appear once each over
        // the five frames. Pads 0 and 1 stay silent because the hand is placed straight onto x = 6
        // without sweeping across them.
        presser.transform.position = new Vector3(6f, 0f, 0f);
        run.RunFrames(3);
        presser.transform.position = new Vector3(6f, 10f, 0f);
        run.RunFrames(2);

        Assert.Equal(["down 2", "held 2", "held 2", "held 2", "up 2"], seen);
        // Pads report presses but no swipe direction, even after a full press and release.
        Assert.False(handler.GetTrackDirectionKey(Note.SwipeDirection.Up));
    }

    /// <summary>Journals the handler's lane queries from Update, as a hit area would ask them.</summary>
    private sealed class QueryProbe : Behaviour
    {
        public TriggerInputHandler Handler = null!;
        public List<string> Seen = null!;

        protected override void Update()
        {
            // Asks for down, held and up in that order within one Update, which fixes the order of
            // entries from the same frame. The track argument is null, so the answer has to come
            // from the index alone. The bound of 3 matches the number of pads.
            for (var i = 0; i < 3; i++)
            {
                if (Handler.GetTrackActionKeyDown(null, i))
                {
                    Seen.Add($"down {i}");
                }

                if (Handler.GetTrackActionKey(null, i))
                {
                    Seen.Add($"held {i}");
                }

                if (Handler.GetTrackActionKeyUp(null, i))
                {
                    Seen.Add($"up {i}");
                }
            }
        }
    }

    [Fact]
    public void A_finger_down_on_an_interface_trigger_starts_an_input_on_its_lane_and_the_mouse_does_not()
    {
        var run = new HeadlessRunner();
        run.World.Screen.SetResolution(1000, 1000);
        var heard = new List<TouchWrapper>();
        using (run.World.DeferActivation())
        {
            // The button is stretched over the canvas, so the mouse at (500, 500) and the finger
            // at (300, 400) both land on it and differ in nothing but the kind of pointer.
            var canvas = run.World.CreateCanvas("HUD");
            var button = canvas.gameObject.CreateUiChild("Lane button", stretch: true).gameObject;
            button.AddComponent<Image>();
            var area = run.World.CreateGameObject("Lane").AddComponent<TrackTriggerArea>();
            area.OnNoteTrigger.AddListener(heard.Add);
            button.AddComponent<UIEventTrackTrigger>().triggerArea = area;
        }

        run.Step();
        run.Input.MoveMouse(new Vector2(500f, 500f)).MouseDown();
        run.Step();
        run.Input.MouseUp();
        run.Step();
        Assert.Empty(heard);

        run.Input.TouchDown(0, new Vector2(300f, 400f));
        run.Step();

        // One touch yields a single Began event that keeps its finger id and screen position,
        // which the hit area needs to follow the finger later.
        var touch = Assert.Single(heard);
        Assert.Equal((0, new Vector2(300f, 400f), TouchPhase.Began), (touch.fingerId, touch.position, touch.phase));
    }

    [Fact]
    public void A_copied_lane_keeps_its_touch_target_bound_to_its_own_hit_area()
    {
        var run = new HeadlessRunner();
        var template = run.World.CreateTemplate("Lane");
        var area = template.CreateChild("Line").AddComponent<NoteArea>();
        var target = template.CreateChild("Touch target").AddComponent<TrackTriggerArea>();
        // The listener is bound inside the template. Instantiate has to redirect it to the
        // matching NoteArea of each copy; if it kept the template's area, touching a copy would
        // reach the wrong lane.
        target.OnNoteTrigger.AddListener(area.TriggerNote);
        var begins = new List<string>();

        var copies = new[] { run.World.Instantiate(template), run.World.Instantiate(template) };
        foreach (var copy in copies)
        {
            // Both copies are named "Lane(Clone)", so the index in the array is appended to tell
            // them apart. Triggering the second copy must therefore journal "Lane(Clone)1" and
            // nothing for the first.
            copy.GetComponentInChildren<NoteArea>()!.OnInteractionBegin.AddListener(() => begins.Add(copy.name + copies.ToList().IndexOf(copy)));
        }

        run.Step();
        copies[1].GetComponentInChildren<TrackTriggerArea>()!.TriggerNote(default);

        Assert.Equal(["Lane(Clone)1"], begins);
    }
}
