/*
 * Checks how NoteRecorder turns lane input into a chart and how it steers the song clock through
 * its recording, preview and normal modes. The first test plays real key presses through a
 * LaneRig; the others mostly hand ready-made inputs to RecordNote on a RecorderRig, whose
 * StartTake runs the song past position 0, where a take begins. Save converts the inputs and
 * raises onSaveRecord with a new song, which the rig collects in Saved. Times are easy to follow
 * because the target runs at 120 bpm: one beat is 0.5 s and a quarter beat 0.125 s.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using CatCup.Game.Tests.Tunewick.Runtime.Notes;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;
using static Tunewick.SongItem;

namespace CatCup.Game.Tests.Tunewick.Runtime.Recorder;

[Collection(NoteRecorderCollection.Name)]
public class NoteRecorderTests
{
    /// <summary>
    /// Follows input from key press to saved chart. Notes are stored when a press ends, so the tap
    /// at 2.25 s comes before the hold that began at 2 s, and the chart is not sorted by start
    /// time.
    /// </summary>
    [Fact]
    public void Playing_along_on_the_lanes_and_saving_yields_the_chart_of_the_presses_in_the_order_they_ended()
    {
        using var lanes = new LaneRig();
        // This recorder gets no labels, buttons or dropdown, so the test also shows that it
        // records and saves without them.
        var recorder = lanes.Rig.World.CreateGameObject("Recorder").AddComponent<NoteRecorder>();
        recorder.targetSongManager = lanes.Song;
        var saved = new List<NoteRecorder.RecordData>();
        recorder.onSaveRecord.AddListener(saved.Add);
        var song = lanes.Play();
        // The target is set once the song is already playing, and the saved take must still refer
        // to this very song.
        recorder.SetRecordingTarget(song);

        // A hold on lane 2 from about 2 s for 0.6 s; lane 0 is tapped while it is held, so it ends first.
        lanes.RunTo(2f);
        lanes.Input.Press(LaneRig.LaneKeys[2]);
        lanes.Step(12);
        lanes.Tap(0);
        lanes.Step(22);
        lanes.Input.Release(LaneRig.LaneKeys[2]);
        lanes.Step();
        // A swipe up on lane 1 at about 3 s.
        lanes.RunTo(3f);
        lanes.Input.Press(LaneRig.LaneKeys[1]);
        lanes.Input.Press(KeyCode.UpArrow);
        lanes.Step(3);
        lanes.Input.Release(LaneRig.LaneKeys[1]);
        lanes.Input.Release(KeyCode.UpArrow);
        lanes.Step();

        recorder.SaveAndStop();

        var take = Assert.Single(saved);
        Assert.Same(song, take.songItem);
        var notes = take.newSongItem!.notes.Select(n => (n.noteName, n.noteOctave, n.beatIndex, n.beatLengthIndex, n.time, n.noteLength));
        // Times are snapped to quarter beats: the hold of about 0.6 s is near 1.2 beats and
        // becomes 1.25, or 0.625 s. The short tap and swipe come out one full beat long.
        Assert.Equal(
            [
                (NoteName.C, 4, 4.5f, 1f, 2.25f, 0.5f),
                (NoteName.E, 5, 4f, 1.25f, 2f, 0.625f),
                (NoteName.D, 8, 6f, 1f, 3f, 0.5f),
            ],
            notes);
        // The notes go into a new song. The played song must stay empty, or saving a take would
        // change the song it was recorded on.
        Assert.NotSame(song, take.newSongItem);
        Assert.Empty(song.notes);
        Assert.Null(recorder.CurrentRecord);
    }

    /// <summary>
    /// In the first row 12.3 s is 24.6 beats, which snaps to 24.5 or 12.25 s, and 0.6 s is 1.2
    /// beats, which snaps to 1.25. The 0.1 s taps and swipes get one beat rather than the nearest
    /// quarter. The lane picks the note name, and the action picks the octave: 4 for tap and coin,
    /// 5 for long press, and 6, 7, 8 and 9 for swipes right, left, up and down.
    /// </summary>
    [Theory]
    [InlineData(2, Note.NoteAction.LongPress, Note.SwipeDirection.Left, 12.3f, 0.6f, NoteName.E, 5, 24.5f, 1.25f, 12.25f, 0.625f)]
    [InlineData(0, Note.NoteAction.Tap, Note.SwipeDirection.Left, 1f, 0.1f, NoteName.C, 4, 2f, 1f, 1f, 0.5f)]
    [InlineData(1, Note.NoteAction.Swipe, Note.SwipeDirection.Right, 1f, 0.1f, NoteName.D, 6, 2f, 1f, 1f, 0.5f)]
    [InlineData(1, Note.NoteAction.Swipe, Note.SwipeDirection.Up, 1f, 0.1f, NoteName.D, 8, 2f, 1f, 1f, 0.5f)]
    [InlineData(1, Note.NoteAction.Swipe, Note.SwipeDirection.Down, 1f, 0.1f, NoteName.D, 9, 2f, 1f, 1f, 0.5f)]
    [InlineData(5, Note.NoteAction.Swipe, Note.SwipeDirection.Left, 1f, 0.1f, NoteName.A, 7, 2f, 1f, 1f, 0.5f)]
    [InlineData(3, Note.NoteAction.Coin, Note.SwipeDirection.Left, 0.3f, 2.1f, NoteName.F, 4, 0.5f, 4.25f, 0.25f, 2.125f)]
    public void An_input_becomes_a_note_on_the_nearest_quarter_beat_named_by_its_lane_with_its_octave_by_action(
        int lane, Note.NoteAction action, Note.SwipeDirection direction, float start, float duration,
        NoteName name, int octave, float beatIndex, float beatLength, float time, float length)
    {
        using var rig = new RecorderRig(lanes: 6);
        rig.StartTake();

        rig.Recorder.RecordNote(rig.Input(lane, action, start, duration, direction));
        rig.Recorder.Save();

        var note = Assert.Single(Assert.Single(rig.Saved).newSongItem!.notes);
        Assert.Equal((name, octave, beatIndex, beatLength, time, length), (note.noteName, note.noteOctave, note.beatIndex, note.beatLengthIndex, note.time, note.noteLength));
    }

    [Fact]
    public void An_input_on_a_lane_without_a_note_name_is_left_out_of_the_saved_take_with_a_warning()
    {
        // Six lanes have note names, so the seventh, index 6, has none. The warning counts lanes
        // from 1 and therefore says "lane 7".
        using var rig = new RecorderRig(lanes: 7);
        using var log = LogCapture.Start();
        rig.StartTake();

        rig.Recorder.RecordNote(rig.Input(6, Note.NoteAction.Tap, 1f, 0.1f));
        rig.Recorder.RecordNote(rig.Input(0, Note.NoteAction.Tap, 2f, 0.1f));
        rig.Recorder.Save();

        // The tap at 2 s becomes beat 4, which shows that the bad input is skipped without losing
        // the one after it.
        Assert.Equal([4f], rig.Saved.Single().newSongItem!.notes.Select(n => n.beatIndex));
        Assert.Contains(log.Of(LogLevel.Warning), e => e.Message.Contains("lane 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks through the life of a take: none before play or during the lead-in, one from position
    /// 0 on, and none after Stop.
    /// </summary>
    [Fact]
    public void A_take_runs_from_song_position_0_until_stop_even_after_the_song_has_ended()
    {
        using var rig = new RecorderRig(leadIn: 0.5f);
        var song = rig.Rig.Song;
        rig.Recorder.RecordNote(rig.Input(0, Note.NoteAction.Tap, 0f, 0.1f));
        // IsRecording is already true here although no take exists, so it must not be read as a
        // sign that CurrentRecord is set.
        Assert.True(rig.Recorder.IsRecording);

        song.PlaySong();
        rig.Rig.Step(10);
        Assert.True(song.songPosition < 0f);
        rig.Recorder.RecordNote(rig.Input(0, Note.NoteAction.Tap, -0.2f, 0.1f));
        Assert.Null(rig.Recorder.CurrentRecord);
        Assert.False(rig.Recorder.saveButtonUI!.interactable);

        rig.Rig.RunToPosition(0.01f);
        rig.Rig.Step();
        Assert.True(rig.Recorder.saveButtonUI.interactable);
        // Stopping the song does not end the take; the input after it is still recorded. The
        // single note also proves that the two earlier inputs were dropped and not kept for later.
        song.StopSong();
        rig.Recorder.RecordNote(rig.Input(1, Note.NoteAction.Tap, 1f, 0.1f));
        Assert.Single(rig.Recorder.CurrentRecord!.allNotes);
        Assert.Same(rig.Target, rig.Recorder.CurrentRecord.songItem);

        // Stop is what discards the take, which disables saving and frees the mode dropdown again.
        rig.Recorder.Stop();
        rig.Recorder.RecordNote(rig.Input(1, Note.NoteAction.Tap, 2f, 0.1f));
        Assert.Null(rig.Recorder.CurrentRecord);
        Assert.False(rig.Recorder.saveButtonUI.interactable);
        Assert.True(rig.Recorder.recordingModeUI!.interactable);
    }

    [Fact]
    public void A_new_start_while_a_take_exists_warns_and_keeps_the_take()
    {
        using var rig = new RecorderRig();
        using var log = LogCapture.Start();
        rig.StartTake();
        rig.Recorder.RecordNote(rig.Input(0, Note.NoteAction.Tap, 1f, 0.1f));

        // Playing the song again passes position 0 a second time while the first take is still
        // open. That start is refused with one warning, and the new input joins the old take,
        // which makes two notes.
        rig.Rig.Song.StopSong();
        rig.StartTake();
        rig.Recorder.RecordNote(rig.Input(1, Note.NoteAction.Tap, 1f, 0.1f));

        Assert.Equal(1, log.Count(LogLevel.Warning, "Already in recording!"));
        Assert.Equal(2, rig.Recorder.CurrentRecord!.allNotes.Count);
    }

    /// <summary>
    /// Save leaves the take open, unlike SaveAndStop, so a second call converts the same inputs
    /// again into another song.
    /// </summary>
    [Fact]
    public void Saving_without_a_take_raises_nothing_and_saving_twice_hands_over_two_copies_with_the_same_notes()
    {
        using var rig = new RecorderRig();
        var copies = new List<SongItem>();
        // Picks the song out of the take at the moment of each call, so the comparison holds even
        // if both calls pass the same RecordData.
        rig.Recorder.onSaveRecord.AddListener(take => copies.Add(take.newSongItem!));
        rig.Recorder.Save();
        Assert.Empty(copies);

        rig.StartTake();
        rig.Recorder.RecordNote(rig.Input(0, Note.NoteAction.Tap, 1f, 0.1f));
        rig.Recorder.Save();
        rig.Recorder.Save();

        Assert.Equal(2, copies.Count);
        Assert.NotSame(copies[0], copies[1]);
        Assert.Equal(copies[0].notes.Single().time, copies[1].notes.Single().time);
    }

    /// <summary>
    /// Runs each mode with and without a target. Normal mode does not depend on the target and
    /// gives the clock back its own song; the other two leave the clock without a song when there
    /// is none to offer.
    /// </summary>
    [Theory]
    [InlineData(NoteRecorder.Mode.Recording, true, "Test song")]
    [InlineData(NoteRecorder.Mode.Recording, false, "No Recording Target")]
    [InlineData(NoteRecorder.Mode.Preview, true, "Take 1")]
    [InlineData(NoteRecorder.Mode.Preview, false, "No Preview Target")]
    [InlineData(NoteRecorder.Mode.Normal, true, "Clock song")]
    [InlineData(NoteRecorder.Mode.Normal, false, "Clock song")]
    public void The_mode_chosen_in_the_dropdown_selects_the_clocks_song_and_names_it(NoteRecorder.Mode mode, bool withTarget, string shown)
    {
        using var rig = new RecorderRig();
        var recorder = rig.Recorder;
        if (withTarget)
        {
            // A preview is built on the recording target, so this branch relies on the default
            // target that the rig has set.
            recorder.SetPreview(new LiteSongItem { notes = [N(0, 1f)] }, "Take 1");
        }
        else
        {
            recorder.SetRecordingTarget(null);
        }

        // The dropdown index is used as the mode, so the order of the options must match the
        // values of the enum.
        recorder.recordingModeUI!.value = (int)mode;

        Assert.Equal(mode, recorder.mode);
        Assert.Equal(shown, recorder.recordingModeStatusUI!.text);
        var expected = mode switch
        {
            NoteRecorder.Mode.Normal => rig.ClockSong,
            NoteRecorder.Mode.Preview => recorder.PreviewItem,
            _ => recorder.RecordingTarget,
        };
        Assert.Same(expected, rig.Rig.Song.defaultSong);
        // Assert.Same also passes when both sides are null, so this line pins down when a song
        // must really be there.
        Assert.Equal(withTarget || mode == NoteRecorder.Mode.Normal, rig.Rig.Song.defaultSong != null);
    }

    /// <summary>
    /// The preview takes its notes from the chart, as the very same list, and bpm and clip from the
    /// target. Changing the target drops the preview, and the next one has the new target's 90 bpm.
    /// </summary>
    [Fact]
    public void A_preview_plays_the_loaded_chart_on_a_copy_of_the_target_until_the_target_changes()
    {
        using var rig = new RecorderRig();
        var chart = new LiteSongItem { notes = [N(0, 1f), N(1, 2f)] };

        rig.Recorder.SetPreview(chart, "Test song 01-Jan-26 10-00-00");

        var preview = rig.Recorder.PreviewItem!;
        Assert.Same(chart.notes, preview.notes);
        Assert.Equal("Test song 01-Jan-26 10-00-00", preview.name);
        Assert.Equal((rig.Target.bpm, rig.Target.clip), (preview.bpm, preview.clip));
        Assert.Equal("Test song", rig.Target.name);
        Assert.Empty(rig.Target.notes);
        Assert.Same(preview, rig.Rig.Song.defaultSong);

        var other = MakeSong(10f, 90);
        rig.Recorder.SetRecordingTarget(other);
        Assert.Null(rig.Recorder.PreviewItem);
        rig.Recorder.SetPreview(chart, "Other take");
        Assert.Equal(90, rig.Recorder.PreviewItem!.bpm);
    }

    /// <summary>
    /// A song that generates its chart at start would draw new notes over the recorded ones if its
    /// copies kept that setting. The preview and the saved song must therefore play their own
    /// notes, while the target keeps its generator.
    /// </summary>
    [Fact]
    public void A_take_of_a_song_whose_chart_is_generated_at_start_previews_and_saves_the_recorded_notes()
    {
        using var rig = new RecorderRig();
        rig.Target.generator = new SeventeenNotes();
        rig.Target.useGenerator = true;
        rig.Target.runtimeGenerate = true;

        rig.StartTake();
        // Makes sure the generator really ran, so that the single note found later cannot be
        // explained by it being idle.
        Assert.Equal(17, rig.Rig.Song.currnetNotes!.Count);
        rig.Recorder.RecordNote(rig.Input(1, Note.NoteAction.Tap, 2f, 0.1f));
        rig.Recorder.SaveAndStop();
        rig.Recorder.SetPreview(new LiteSongItem(rig.Target.name, rig.Saved[0].newSongItem!), "Take");
        rig.Rig.Song.PlaySong();
        rig.Rig.Step();

        Assert.Equal([(SongItem.NoteName.D, 2f)], rig.Rig.Song.currnetNotes!.Select(n => (n.noteName, n.time)));
        Assert.Equal([(SongItem.NoteName.D, 2f)], rig.Saved[0].newSongItem!.GetNotes().Select(n => (n.noteName, n.time)));
        Assert.True(rig.Target.useGenerator && rig.Target.runtimeGenerate && rig.Target.generator is SeventeenNotes);
    }

    /// <summary>
    /// Collects the label on each frame of the lead-in. Whole values are shown without a decimal,
    /// so the pattern accepts "1", "0" and values such as "0.5", but not "1.0".
    /// </summary>
    [Fact]
    public void The_countdown_counts_the_lead_in_down_in_tenths_and_hides_when_the_take_begins()
    {
        using var rig = new RecorderRig(leadIn: 1f);
        var label = rig.Recorder.countdownTextUI!;
        Assert.False(label.gameObject.activeSelf);

        rig.Rig.Song.PlaySong();
        var shown = new List<string>();
        while (rig.Rig.Song.songPosition < 0f)
        {
            // Ends the loop with a clear message if the song position never reaches 0.
            Assert.True(shown.Count < 600, "the lead-in never ended");
            shown.Add(label.text);
            Assert.True(label.gameObject.activeSelf);
            rig.Rig.Step();
        }

        rig.Rig.Step(2);
        Assert.Equal("1", shown[0]);
        Assert.Contains("0.5", shown);
        Assert.All(shown, s => Assert.Matches(@"^(1|0(\.\d)?)$", s));
        Assert.False(label.gameObject.activeSelf);
        Assert.True(rig.Recorder.stopButtonUI!.interactable);
        Assert.False(rig.Recorder.recordingModeUI!.interactable);
    }

    [Fact]
    public void Without_a_lead_in_the_countdown_hides_at_once()
    {
        using var rig = new RecorderRig(leadIn: 0f);
        rig.Rig.Song.PlaySong();
        // Checked without a step in between, so the label must be hidden as part of PlaySong.
        Assert.False(rig.Recorder.countdownTextUI!.gameObject.activeSelf);
    }

    /// <summary>
    /// Takes the clock through lead-in, start and stop after the recorder is gone. A listener left
    /// on the clock would still be called on a destroyed object, and the empty log is the sign that
    /// nothing of the kind was reported.
    /// </summary>
    [Fact]
    public void A_destroyed_recorder_no_longer_hears_the_clock()
    {
        using var rig = new RecorderRig(leadIn: 0.5f);
        rig.World.Destroy(rig.Recorder.gameObject);
        // Lets the destruction take effect before the log capture starts and the clock is used.
        rig.Rig.Step();
        using var log = LogCapture.Start();

        rig.Rig.Song.PlaySong();
        rig.Rig.RunToPosition(0.1f);
        rig.Rig.Song.StopSong();

        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The label counts lanes from 1 and names the direction for swipes only: the long press is
    /// given Up, yet its text leaves it out.
    /// </summary>
    [Theory]
    [InlineData(1, Note.NoteAction.Swipe, Note.SwipeDirection.Left, "Swipe, Left at 2")]
    [InlineData(0, Note.NoteAction.Tap, Note.SwipeDirection.Left, "Tap at 1")]
    [InlineData(2, Note.NoteAction.LongPress, Note.SwipeDirection.Up, "LongPress at 3")]
    public void A_recorded_input_shows_in_the_status_label_and_fades_out_even_while_time_stands_still(int lane, Note.NoteAction action, Note.SwipeDirection direction, string text)
    {
        using var rig = new RecorderRig();
        rig.StartTake();
        // With scaled time frozen, the fade can finish only if it runs on unscaled time.
        rig.World.Time.TimeScale = 0f;

        rig.Recorder.RecordNote(rig.Input(lane, action, 1f, 0.1f, direction));

        var label = rig.Recorder.statusTextUI!;
        Assert.Equal((text, 1f), (label.text, label.color.a));
        rig.Rig.Step(60);
        Assert.Equal(0f, label.color.a);
    }

    /// <summary>
    /// The day is padded to two digits and the time uses dashes, as Windows does not allow colons
    /// in file names. The result has no extension.
    /// </summary>
    [Fact]
    public void A_take_file_is_named_by_the_song_and_the_local_time()
    {
        var clock = new SimulatedClock();
        clock.SetLocalNow(new DateTime(2026, 12, 7, 14, 5, 9));

        Assert.Equal("My Song 07-Dec-26 14-05-09", NoteRecorder.GetFileNameWithTime(new SongItem { name = "My Song" }, clock));
    }

    /// <summary>A generator that always draws the same 17 notes on lane 0.</summary>
    private sealed class SeventeenNotes : SequenceGeneratorBase
    {
        /// <summary>
        /// Gives notes from 1 s to 9 s, half a second apart. Seventeen cannot be mistaken for the
        /// one note the test records.
        /// </summary>
        public override List<SongItem.MidiNote>? OnGenerateSequence(SongItem songItem) =>
            [.. Enumerable.Range(0, 17).Select(i => N(0, 1f + (i * 0.5f)))];
    }
}
