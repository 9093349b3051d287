/*
 * Tests the song clock: lead-in, pausing, speed, progress output, finishing, looping, refusal of
 * unplayable songs and the hand-over of mappings to the track manager. A RhythmRig supplies the
 * scene and simulated time; a test calls Init with a song, which also becomes the default, then
 * starts it and moves on with Step, RunToPosition or RunSeconds. Nothing advances between those
 * calls, so values can be compared frame by frame. Settings such as delay are made before
 * PlaySong, and listeners are added before the events they record.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.Runtime.Manager;

public class SongManagerTests
{
    /// <summary>
    /// Length of one simulated frame in seconds; a single Step moves the clock by this much.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Lead_in_counts_up_from_minus_the_delay_and_the_start_event_fires_once_on_the_next_frame()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(10f);
        rig.Init(song);
        rig.Song.delay = 2f;
        var journal = new List<string>();
        rig.Song.onSongStartPlay.AddListener(() => journal.Add("startPlay"));
        rig.Song.onSongStart.AddListener(() => journal.Add($"start@{rig.Runner.FramesRun}:{rig.Song.songPosition:F3}"));

        rig.Song.PlaySong(song, 0);
        // Straight after the call the position reads -1, not -2; the lead-in value appears only
        // once a frame has run.
        Assert.Equal(-1f, rig.Song.songPosition);
        Assert.Equal(["startPlay"], journal);

        rig.Step();
        Assert.Equal(-2f + Frame, rig.Song.songPosition, 3);

        var positions = new List<float>();
        // The journal already holds "startPlay", so a second line means the start event came. The
        // limit of 600 frames is well above the 120 that a 2 s lead-in takes and keeps a failure
        // from looping for ever.
        while (journal.Count < 2)
        {
            Assert.True(positions.Count < 600, "the song never started");
            rig.Step();
            positions.Add(rig.Song.songPosition);
        }

        // The start event is raised at the beginning of the frame after the first non-negative position.
        var firstNonNegative = positions.FindIndex(p => p >= 0f);
        // One position is stored per step, and the event came during the last step. The first
        // position at or above 0 must therefore be the last but one, at Count - 2.
        Assert.Equal(positions.Count - 2, firstNonNegative);
        Assert.All(positions.Take(firstNonNegative), p => Assert.True(p < 0f));
        // Two more seconds of play must add no further event.
        rig.Step(120);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void The_audio_starts_after_the_lead_in_and_stays_with_the_position()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(20f);
        rig.Init(song);
        rig.Song.delay = 1f;
        var source = rig.Song.audioSource!;

        rig.Song.PlaySong(song, 0);
        rig.RunToPosition(-0.1f);
        // During the lead-in the audio has not moved, although the song position is already
        // counting.
        Assert.Equal(0f, source.time);

        rig.RunToPosition(3f);
        rig.Song.PauseSong();
        // Ninety frames are 1.5 s of pause. If the clock or the audio failed to leave them out,
        // the two would be apart by that much at the end.
        rig.Step(90);
        rig.Song.ResumeSong();
        rig.RunToPosition(5f);

        Assert.True(source.isPlaying);
        Assert.Equal(rig.Song.songPosition, source.time, 2);
    }

    [Fact]
    public void A_start_part_way_plays_the_audio_from_there_and_spawns_every_note_up_to_the_look_ahead()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(30f, 120, N(0, 2f), N(1, 12f), N(2, 25f));
        rig.Init(song);

        // Starting at 10 s leaves about 11 s after one second of running, so there is no long
        // lead-in to wait for here.
        rig.Song.PlaySong(song, 10.0);
        rig.Runner.RunSeconds(1f);

        Assert.Equal(11f, rig.Song.songPosition, 1);
        Assert.Equal(rig.Song.songPosition, rig.Song.audioSource!.time, 2);
        // The note at 2 s is spawned although its time has passed, because spawning covers
        // everything up to the look-ahead and does not skip what lies behind. The note at 25 s is
        // still too far away.
        Assert.Equal([2f, 12f], rig.Tracks.NoteObjectList.Select(n => n.noteTime));
    }

    [Fact]
    public void Pausing_freezes_the_position_and_resuming_continues_from_it_counting_only_the_first_pause()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(20f);
        rig.Init(song);
        rig.Song.PlaySong(song, 0);
        rig.RunToPosition(2f);
        var paused = rig.Song.songPosition;

        rig.Song.PauseSong();
        Assert.False(rig.Song.IsPlayingNow);
        rig.Runner.RunSeconds(1f);
        // A second pause while already paused must not restart the measurement: 1 s and 2 s add up
        // to 3 s, whereas a restart would give 2 s.
        rig.Song.PauseSong();
        rig.Runner.RunSeconds(2f);
        Assert.Equal(paused, rig.Song.songPosition);

        rig.Song.ResumeSong();
        rig.Step();

        Assert.True(rig.Song.IsPlayingNow);
        Assert.Equal(3.0, rig.Song.accumulatedPauseTime, 2);
        // The first frame after resuming moves on by just one frame from the frozen position, so
        // the pause leaves no jump.
        Assert.Equal(paused + Frame, rig.Song.songPosition, 3);
    }

    [Fact]
    public void Resuming_before_any_start_plays_the_default_song()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(5f);
        rig.Init(song);

        rig.Song.ResumeSong();

        Assert.Same(song, rig.Song.currentSongItem);
        Assert.True(rig.Song.SongHasStarted);
        Assert.True(rig.Song.IsPlayingNow);
    }

    [Fact]
    public void Playing_without_a_default_song_warns_and_changes_nothing()
    {
        using var rig = new RhythmRig();
        // Init with null leaves the clock without a default song, which is what PlaySong without
        // arguments needs.
        rig.Init(null!);
        using var capture = LogCapture.Start();

        rig.Song.PlaySong();

        Assert.True(capture.Contains(LogLevel.Warning, "Default song is not set!"));
        Assert.False(rig.Song.SongHasStarted);
        Assert.False(rig.Song.IsPlayingNow);
    }

    [Fact]
    public void A_faster_song_plays_at_a_higher_pitch_and_its_position_runs_as_fast()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(30f);
        song.speedModifier = 1.5f;
        rig.Init(song);

        rig.Song.PlaySong(song, 0);
        rig.Step();
        var p0 = rig.Song.songPosition;
        rig.Runner.RunSeconds(2f);

        Assert.Equal(1.5f, rig.Song.audioSource!.pitch);
        // Two seconds at speed 1.5 make 3 s of song. Taking the difference from p0 keeps the
        // result independent of where the position started.
        Assert.Equal(3f, rig.Song.songPosition - p0, 2);
    }

    [Fact]
    public void The_song_finishes_after_its_clip_and_the_finish_delay_with_percentages_past_100_meanwhile()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(4f);
        rig.Init(song);
        rig.Song.finishDelay = 2;
        var texts = new List<string>();
        var finishedAt = float.NaN;
        rig.Song.onSongProgressDisplay.AddListener(texts.Add);
        rig.Song.onSongFinished.AddListener(() => finishedAt = rig.Song.songPosition);

        rig.Song.PlaySong(song, 0);
        rig.Runner.RunSeconds(7f);

        // The finish is due at clip length plus finish delay, 4 + 2 = 6 s, and is noticed in the
        // first frame at or after that, hence the margin of one frame.
        Assert.True(finishedAt >= 6f && finishedAt < 6f + Frame + 1e-4f, $"finished at {finishedAt}");
        // Progress is not capped at the clip's end: just before 6 s of a 4 s clip it is a little
        // under 150%, cut down to 149. Negative lead-in positions must not show up as negative
        // text.
        Assert.Contains("149%", texts);
        Assert.DoesNotContain(texts, t => t.StartsWith('-'));
        Assert.False(rig.Song.SongHasStarted);
        Assert.Null(rig.Song.audioSource!.clip);
        // IsPlayingNow stays true after a natural finish; SongHasStarted is the flag that drops.
        Assert.True(rig.Song.IsPlayingNow);
    }

    /// <summary>
    /// Fractions are cut, not rounded: 83.6 of 200 is 41.8% and reads 41%. Whole hours drop out of
    /// the time form, so 3725.2 s, which is 1 h 2 min 5 s, reads 02:05. An infinite position reads
    /// 00:00.
    /// </summary>
    [Theory]
    [InlineData(83.6f, 200f, false, "01:23")]
    [InlineData(83.6f, 200f, true, "41%")]
    [InlineData(0f, 200f, true, "0%")]
    [InlineData(3725.2f, 4000f, false, "02:05")]
    [InlineData(float.PositiveInfinity, 200f, false, "00:00")]
    [InlineData(250f, 200f, true, "125%")]
    public void Progress_text_reads_as_percent_or_minutes_and_seconds(float position, float length, bool percentage, string expected)
    {
        using var rig = new RhythmRig();
        var song = MakeSong(length);
        rig.Init(song);
        rig.Song.progressAsPercentage = percentage;
        rig.Song.PlaySong(song, 0);
        // The listener is added after PlaySong so that the list holds only the text of the one
        // frame below.
        var texts = new List<string>();
        rig.Song.onSongProgressDisplay.AddListener(texts.Add);

        // The next step moves the audio time on by 1/60 s, so setting the start to that future
        // time minus the wanted position makes the frame land exactly on it.
        rig.Song.dspStartTime = rig.Audio.dspTime + (1.0 / 60.0) - position;
        rig.Step();

        Assert.Equal(expected, Assert.Single(texts));
    }

    [Fact]
    public void Progress_fill_runs_over_the_clip_and_can_run_backwards()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(10f);
        rig.Init(song);
        var fills = new List<float>();
        var callbacks = new List<float>();
        rig.Song.onSongProgressFill.AddListener(fills.Add);
        rig.Song.SongProgressFilled += callbacks.Add;

        rig.Song.PlaySong(song, 0);
        rig.RunToPosition(5f);
        rig.Song.inverseProgressFill = true;
        rig.Step();

        // The event and the plain callback must receive the same values in the same order.
        Assert.Equal(fills, callbacks);
        Assert.Equal(0.5f, fills[^2], 2);
        Assert.Equal(0.5f, fills[^1], 2);
        // Just past the middle the forward fill is slightly above 0.5 and the inverse, 1 minus it,
        // slightly below. Both round to 0.50, so only this comparison proves the direction
        // changed.
        Assert.True(fills[^1] < 0.5f);
    }

    [Fact]
    public void A_looping_song_finishes_clears_the_lanes_and_starts_again_with_every_note()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(3f, 120, N(0, 0.5f), N(1, 1f), N(2, 2.5f));
        rig.Init(song);
        rig.Song.looping = true;
        rig.Song.delay = 1f;
        var journal = new List<string>();
        rig.Song.onSongStart.AddListener(() => journal.Add("start"));
        rig.Song.onSongStartPlay.AddListener(() => journal.Add("startPlay"));
        rig.Song.onSongFinished.AddListener(() =>
        {
            journal.Add("finished");
            // The finish event comes before the lanes are cleared, so listeners can still see all
            // three notes.
            Assert.Equal(3, rig.Lanes.Sum(l => l.runtimeNote.Count));
        });

        rig.Song.PlaySong(song, 0);
        Assert.True(rig.Runner.RunUntil(() => journal.Contains("finished"), 1000));
        // The second "startPlay" is already there when the run stops, so the restart happens in
        // the same frame as the finish.
        Assert.Equal(["startPlay", "start", "finished", "startPlay"], journal);
        Assert.All(rig.Lanes, l => Assert.Empty(l.runtimeNote));
        // Notes go back to the pool on clearing: they are neither marked as in use nor active.
        Assert.All(rig.Tracks.pooledNotes, n => Assert.False(n.inUse || n.gameObject.activeSelf));

        rig.RunToPosition(0f);
        rig.Step();
        // After a finish the start event is armed again, so the new round raises it once its own
        // lead-in is over.
        Assert.Equal(["startPlay", "start", "finished", "startPlay", "start"], journal);
        Assert.Equal(3, rig.Lanes.Sum(l => l.runtimeNote.Count));
    }

    [Fact]
    public void Stopping_without_the_event_still_clears_the_lanes()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(10f, 120, N(0, 1f), N(1, 2f));
        rig.Init(song);
        var finished = 0;
        rig.Song.onSongFinished.AddListener(() => finished++);
        rig.Song.PlaySong(song, 0);
        rig.Step(2);
        Assert.Equal(2, rig.Lanes.Sum(l => l.runtimeNote.Count));

        // The flag only silences the finish event; clearing the lanes and stopping the audio
        // happen regardless.
        rig.Song.StopSong(dontInvokeEvent: true);

        Assert.Equal(0, finished);
        Assert.All(rig.Lanes, l => Assert.Empty(l.runtimeNote));
        Assert.False(rig.Song.SongHasStarted);
        Assert.False(rig.Song.audioSource!.isPlaying);
        // A stop leaves the clip on the audio source, while a natural finish takes it off.
        Assert.Same(song.clip, rig.Song.audioSource.clip);

        // Stopping again raises the event even though no song is running, so the call does not
        // depend on SongHasStarted.
        rig.Song.StopSong();
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_new_song_started_after_the_start_event_gets_no_second_start_event()
    {
        using var rig = new RhythmRig();
        var first = MakeSong(10f);
        var second = MakeSong(10f, 90);
        rig.Init(first);
        var starts = 0;
        rig.Song.onSongStart.AddListener(() => starts++);
        rig.Song.PlaySong(first, 0);
        rig.Step(5);
        Assert.Equal(1, starts);

        // Replacing a song in mid-play involves no stop or finish, and the start event stays
        // spent. Sixty frames leave ample time for it to come if it were armed again.
        rig.Song.PlaySong(second, 0);
        rig.Step(60);

        Assert.Equal(1, starts);
        Assert.Same(second, rig.Song.currentSongItem);
        // The beat length belongs to the current song: 60 / 90 is about 0.667 s.
        Assert.Equal(60f / 90f, rig.Song.secPerBeat);
    }

    [Fact]
    public void With_time_scale_following_a_loss_pauses_the_song_and_time_scale_one_resumes_it()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(10f);
        rig.Init(song);
        rig.Song.autoTimeScalePause = true;
        var lost = 0;
        rig.Song.onSongLost.AddListener(() => lost++);
        rig.Song.PlaySong(song, 0);
        rig.Step(3);

        // A loss sets the time scale to 0 and raises onSongLost at once, but the clock itself
        // pauses only when the next frame sees the changed scale. That is why a step comes before
        // the frozen position is read.
        rig.Song.PlayerLose();
        Assert.Equal((0f, 1), (rig.World.Time.TimeScale, lost));
        rig.Step();
        Assert.True(rig.Song.songPaused);
        var frozen = rig.Song.songPosition;
        rig.Step(30);
        Assert.Equal(frozen, rig.Song.songPosition);

        rig.Song.TimeScalePlay();
        rig.Step(2);
        Assert.False(rig.Song.songPaused);
        Assert.True(rig.Song.songPosition > frozen);
    }

    /// <summary>
    /// A beat lasts 60 / bpm seconds, so a tempo of zero or below cannot be timed, and without a
    /// clip there is no length to play.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-5, true)]
    [InlineData(120, false)]
    public void A_song_the_clock_cannot_time_is_refused_with_an_error(int bpm, bool hasClip)
    {
        using var rig = new RhythmRig();
        var song = MakeSong(10f, bpm);
        if (!hasClip)
        {
            song.clip = null;
        }

        rig.Init(song);
        using var capture = LogCapture.Start();

        rig.Song.PlaySong(song, 0);
        // A few frames pass to show that a refused song does not start late either.
        rig.Step(3);

        Assert.True(capture.Contains(LogLevel.Error, "Cannot play \"Test song\""));
        Assert.False(rig.Song.SongHasStarted);
        // The refusal comes before the song is taken over, so no current song is left behind.
        Assert.Null(rig.Song.currentSongItem);
    }

    /// <summary>
    /// The call without arguments goes through the default song, and a refusal there must leave
    /// IsPlayingNow false as well.
    /// </summary>
    [Fact]
    public void A_refused_default_song_does_not_report_the_song_as_playing()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(10f, bpm: 0);
        rig.Init(song);
        using var capture = LogCapture.Start();

        rig.Song.PlaySong();
        rig.Step(3);

        Assert.True(capture.Contains(LogLevel.Error, "Cannot play \"Test song\""));
        Assert.False(rig.Song.SongHasStarted);
        Assert.False(rig.Song.IsPlayingNow);
    }

    [Fact]
    public void Choosing_a_song_overrides_the_mappings_and_choosing_one_without_restores_them()
    {
        using var rig = new RhythmRig();
        var plain = MakeSong(10f);
        var custom = MakeSong(10f);
        custom.customMidiMapping = new MidiTrackMapping();
        var style = new NotePrefabMapping();
        style.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = rig.Tap, poolSize = 4 });
        rig.Init(plain);
        // The scene's own lane mapping is kept here to check later that it comes back as the same
        // object.
        var sceneLanes = rig.Tracks.midiTracksMapping;

        rig.Song.InitTrackManager(custom, style);
        Assert.Same(custom.customMidiMapping, rig.Tracks.midiTracksMapping);
        Assert.Same(style, rig.Tracks.notePrefabMapping);
        // The pool now holds just the style's four notes, one template with a pool size of 4.
        Assert.Equal(4, rig.Tracks.pooledNotes.Count);
        Assert.Same(custom, rig.Song.defaultSong);

        rig.Song.InitTrackManager(plain, null);
        // A song without a mapping of its own, together with a null style, brings back the scene's
        // lanes and the rig's templates, so nothing of the previous choice carries over.
        Assert.Same(sceneLanes, rig.Tracks.midiTracksMapping);
        Assert.Same(rig.Templates, rig.Tracks.notePrefabMapping);
    }

    [Fact]
    public void The_clock_takes_its_siblings_and_every_start_clears_the_counters()
    {
        // The two systems must sit on the rig's root before Init, since the clock picks up its
        // companions from its own object.
        using var rig = new RhythmRig(configure: r =>
        {
            r.Root.AddComponent<StatsSystem>();
            r.Root.AddComponent<ComboSystem>();
        });
        var song = MakeSong(10f);
        rig.Init(song);
        Assert.Same(rig.Root.GetComponent<ComboSystem>(), rig.Song.comboSystem);
        Assert.Same(rig.Tracks, rig.Song.trackManager);
        rig.Step();
        var combo = rig.Song.comboSystem!;
        combo.AddCombo(1);
        combo.AddScore(10);
        combo.AddCombo(1);
        combo.AddScore(10);
        // Points are multiplied by the combo at that moment: 10 * 1 and then 10 * 2 make 30.
        Assert.Equal((2, 30), (combo.StatsSystem.combo, combo.StatsSystem.score));

        rig.Song.PlaySong(song, 0);

        // No frame is run after PlaySong, so the counters must be cleared within the call itself.
        Assert.Equal((0, 0, 0), (combo.StatsSystem.combo, combo.StatsSystem.score, combo.StatsSystem.missed));
    }
}
