/*
 * Checks how TrackManager turns a song's notes into objects on the lanes: when they spawn, how
 * they are ordered, where they stand at a given song time and how they return to the pool. Each
 * test builds its own RhythmRig, and the usual path is Init, then PlaySong, then frames advanced
 * by Step or RunToPosition. Settings that shape the pool must be in place before Init, because
 * Init fills it. Tests of exact height call UpdateTrack with a chosen time, so the expected value
 * follows from arithmetic and not from frame timing. Where a test needs a note taken, it removes
 * it from NoteObjectList itself.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Services;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.Runtime.Manager;

public class TrackManagerTests
{
    [Fact]
    public void A_note_spawns_on_the_first_frame_it_is_within_the_look_ahead_and_only_once_per_play()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(20f, 120, N(1, 12f));
        rig.Init(song);
        var spawns = new List<float>();
        rig.Tracks.onNoteInit.AddListener(_ => spawns.Add(rig.Song.songPosition));

        rig.Song.PlaySong(song, 0);
        rig.RunToPosition(14f);

        var spawnedAt = Assert.Single(spawns);
        // The look-ahead is 5 seconds, so a note at 12 is due at 12 - 5 = 7. The first frame at or
        // past 7 can be up to one frame late, hence the 1/60 allowance, and the last term absorbs
        // float rounding.
        Assert.InRange(spawnedAt, 7f, 7f + (1f / 60f) + 1e-4f);
        Assert.Single(rig.Tracks.NoteObjectList);
        Assert.Single(rig.Lanes[1].runtimeNote);
    }

    [Fact]
    public void Pending_notes_are_listed_by_time_and_equal_times_keep_lane_then_chart_order()
    {
        using var rig = new RhythmRig();
        // Chart order is not time order; two notes share time 2 on lanes 2 and 0.
        var song = MakeSong(20f, 120, N(2, 2f), N(1, 3f), N(0, 2f), N(1, 1f), N(2, 0.5f), N(0, 9f));
        rig.Init(song);
        rig.Song.PlaySong(song, 0);

        rig.Step();
        var list = rig.Tracks.NoteObjectList;
        // The note at 9 is missing because it lies outside the 5 second look-ahead at the start of
        // the song.
        Assert.Equal([0.5f, 1f, 2f, 2f, 3f], list.Select(n => n.noteTime));
        // Lane 0 comes before lane 2 at time 2 although the chart names lane 2 first, so the tie
        // is settled by lane.
        Assert.Same(rig.Lanes[0], list[2].parentTrack);
        Assert.Same(rig.Lanes[2], list[3].parentTrack);

        // The player takes the first; a later spawn slots in by time.
        list.RemoveAt(0);
        // The note at 9 becomes due at 9 - 5 = 4, so 4.2 is just late enough to include it.
        rig.RunToPosition(4.2f);
        Assert.Equal([1f, 2f, 2f, 3f, 9f], rig.Tracks.NoteObjectList.Select(n => n.noteTime));
        // The queue still counts all six spawned notes, so removing one from the list does not
        // take it out of the queue.
        Assert.Equal(6, rig.Tracks.NoteObjectQueue.Count);
    }

    [Theory]
    [InlineData(TrackManager.SyncMode.Track, false)]
    [InlineData(TrackManager.SyncMode.Track, true)]
    [InlineData(TrackManager.SyncMode.IndividualNote, false)]
    [InlineData(TrackManager.SyncMode.IndividualNote, true)]
    public void A_note_stands_on_its_hit_line_exactly_at_its_time(TrackManager.SyncMode mode, bool smoothing)
    {
        using var rig = new RhythmRig();
        var song = MakeSong(20f, 120, N(0, 3f), N(1, 4.5f));
        rig.Init(song);
        rig.Tracks.syncMode = mode;
        rig.Tracks.syncSmoothing = smoothing;
        rig.Tracks.hitOffset = 0.25f;
        rig.Song.delay = 2f;
        rig.Song.PlaySong(song, 0);

        // The 2 second lead-in is over at position 0, when both notes (3 and 4.5) are already
        // within the look-ahead and have objects to measure.
        rig.RunToPosition(0f);

        Assert.Equal([3f, 4.5f], rig.Tracks.NoteObjectList.Select(n => n.noteTime));
        // The loop walks a copy, so a change to the list during UpdateTrack could not invalidate
        // the enumeration.
        foreach (var note in rig.Tracks.NoteObjectList.ToArray())
        {
            rig.Tracks.UpdateTrack(note.noteTime, rig.Song.secPerBeat);
            if (smoothing && mode == TrackManager.SyncMode.Track)
            {
                // With smoothing a lane approaches its place over several updates, so one call is
                // not enough; repeating the same time lets it settle before the height is read.
                for (var i = 0; i < 30; i++)
                {
                    rig.Tracks.UpdateTrack(note.noteTime, rig.Song.secPerBeat);
                }

                // Held still, the lane keeps drifting by a frame's travel: within one beat-fraction of the line.
                Assert.InRange(rig.HeightAboveLine(note) - rig.Tracks.hitOffset, -0.05f, 0.05f);
            }
            else
            {
                Assert.Equal(rig.Tracks.hitOffset, rig.HeightAboveLine(note), 4);
            }

            Assert.True(note.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void In_lane_mode_a_note_travels_one_beat_size_per_beat_toward_the_line()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(20f, 120, N(0, 3f));
        rig.Init(song);
        rig.Song.delay = 2f;
        rig.Song.PlaySong(song, 0);
        rig.Step();
        var note = Assert.Single(rig.Tracks.NoteObjectList);

        // With 0.5 seconds per beat, time 2 is 1 second or 2 beats before the note at 3, which
        // puts it 2 units above the line. At 3.5 it is one beat late and stands 1 unit below, so a
        // beat is 1 unit long and notes do not stop at the line.
        rig.Tracks.UpdateTrack(2f, 0.5f);
        Assert.Equal(2f, rig.HeightAboveLine(note), 4);
        rig.Tracks.UpdateTrack(3f, 0.5f);
        Assert.Equal(0f, rig.HeightAboveLine(note), 4);
        rig.Tracks.UpdateTrack(3.5f, 0.5f);
        Assert.Equal(-1f, rig.HeightAboveLine(note), 4);
    }

    [Fact]
    public void A_template_without_pre_made_objects_makes_them_on_demand_and_the_pool_reuses_them()
    {
        using var rig = new RhythmRig();
        // This must precede Init, which makes the pooled objects from poolSize. The single object
        // found after Init therefore comes from the other template.
        rig.Templates.notesPrefab[0].poolSize = 0;
        var song = MakeSong(20f, 120, N(0, 1f), N(1, 1f), N(2, 7f));
        rig.Init(song);
        Assert.Single(rig.Tracks.pooledNotes);

        rig.Song.PlaySong(song, 0);
        rig.RunToPosition(0.5f);
        // One object was made in advance, and the notes at 1 on lanes 0 and 1 each needed a new
        // one: 1 + 2 = 3.
        Assert.Equal(3, rig.Tracks.pooledNotes.Count);

        var first = rig.Tracks.NoteObjectList[0];
        // Returning an object to the pool does not unlist it, so the test takes it off the list
        // first, as the player would. Otherwise the reused object would be listed twice.
        rig.Tracks.NoteObjectList.RemoveAt(0);
        rig.Tracks.ResetNoteToPool(first);
        // The note at 7 is due at 7 - 5 = 2. It gets the idle object back with its time and lane
        // rewritten, and the pool stays at 3 because pooledNotes also counts objects in use.
        rig.RunToPosition(2.1f);

        Assert.Same(first, rig.Tracks.NoteObjectList[^1]);
        Assert.Equal(7f, first.noteTime);
        Assert.Same(rig.Lanes[2], first.parentTrack);
        Assert.Equal(3, rig.Tracks.pooledNotes.Count);
    }

    [Fact]
    public void Lanes_beyond_the_mapping_stay_empty_and_say_so_at_every_start()
    {
        using var rig = new RhythmRig(lanes: 3, mappedLanes: 2);
        var song = MakeSong(20f, 120, N(0, 1f), N(1, 1f), N(2, 1f));
        rig.Init(song);
        using var capture = LogCapture.Start();

        rig.Song.PlaySong(song, 0);
        // Several frames per start show that the message comes once per PlaySong and not once per
        // frame: two starts give two messages.
        rig.Step(3);
        rig.Song.PlaySong(song, 0);
        rig.Step(3);

        Assert.Equal(2, capture.Count(LogLevel.Info, "Mapping has not enough track count!"));
        Assert.Empty(rig.Lanes[2].runtimeNote);
        Assert.Empty(rig.Lanes[2].allNotes);
    }

    [Fact]
    public void A_lane_that_loses_its_mapping_entry_drops_the_notes_of_the_earlier_song()
    {
        using var rig = new RhythmRig(lanes: 3);
        var first = MakeSong(20f, 120, N(2, 10f));
        rig.Init(first);
        rig.Song.PlaySong(first, 0);
        rig.Step();
        // The entry goes after the first song has given lane 2 its note, so the second start has
        // old data to drop.
        rig.LaneMapping.mapping.RemoveAt(2);

        var second = MakeSong(20f, 120, N(0, 1f));
        rig.Song.PlaySong(second, 0);
        // A leftover note at 10 would spawn at 10 - 5 = 5. Running to 6 passes that moment, so the
        // single listed note proves it is gone and not merely late.
        rig.RunToPosition(6f);

        Assert.Empty(rig.Lanes[2].allNotes);
        Assert.Single(rig.Tracks.NoteObjectList);
    }

    [Fact]
    public void Clearing_puts_every_lane_back_at_its_line_and_every_object_idle_in_the_pool()
    {
        using var rig = new RhythmRig();
        var song = MakeSong(20f, 120, N(0, 1f), N(1, 2f, 1f, octave: 5), N(2, 3f));
        rig.Init(song);
        rig.Song.PlaySong(song, 0);
        rig.RunToPosition(1f);

        rig.Tracks.ClearAllTracks();

        foreach (var lane in rig.Lanes)
        {
            Assert.Equal(lane.lineArea!.position, lane.notesParent!.position);
            Assert.Equal(0, lane.notesParent.childCount);
            Assert.Empty(lane.runtimeNote);
        }

        Assert.All(rig.Tracks.pooledNotes, n =>
        {
            Assert.False(n.inUse);
            Assert.False(n.gameObject.activeSelf);
            Assert.Null(n.parentTrack);
        });
        // Clearing the lanes idles the objects but leaves the list alone, so its three entries now
        // refer to pooled objects that are not in use.
        Assert.Equal(3, rig.Tracks.NoteObjectList.Count);
    }

    [Fact]
    public void A_note_leaving_the_boundary_returns_to_the_pool_but_stays_listed_for_the_player()
    {
        using var rig = new RhythmRig(configure: r =>
        {
            var boundary = r.World.CreateGameObject("Boundary", r.Root.transform);
            boundary.transform.localPosition = new Vector3(0f, LineY, 0f);
            var box = boundary.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(20f, 4f, 4f);
            boundary.AddComponent<Rigidbody>().isKinematic = true;
            boundary.AddComponent<TargetBoundary>();
        });
        var song = MakeSong(20f, 120, N(0, 1f), N(1, 2f));
        rig.Init(song);
        rig.Song.PlaySong(song, 0);
        rig.RunToPosition(1f);
        var first = rig.Tracks.NoteObjectList[0];
        Assert.True(first.inUse);

        // The box reaches 2 units below the line: 1 beat at 120 bpm is half a second of travel.
        rig.RunToPosition(3.2f);

        Assert.False(first.inUse);
        Assert.False(first.gameObject.activeSelf);
        // Going back to the pool changes only the object's state here; list and lane keep their
        // references, so code reading them has to check inUse.
        Assert.Same(first, rig.Tracks.NoteObjectList[0]);
        Assert.Contains(first, rig.Lanes[0].runtimeNote);
    }

    [Fact]
    public void A_missing_template_is_reported_and_the_other_notes_still_spawn()
    {
        using var rig = new RhythmRig();
        rig.Templates.notesPrefab[1].prefab = null;
        var song = MakeSong(20f, 120, N(0, 1f), N(1, 2f, 0.5f, octave: 5), N(2, 3f));
        // Capturing starts before Init so that the error is caught whether preparing the pool or
        // spawning reports it.
        using var capture = LogCapture.Start();
        rig.Init(song);

        rig.Song.PlaySong(song, 0);
        rig.Step(3);

        Assert.True(capture.Contains(LogLevel.Error, "The prefab type index at 1 shouldn't be null, please check the NotePrefabMapping asset"));
        Assert.Equal([1f, 3f], rig.Tracks.NoteObjectList.Select(n => n.noteTime));
    }

    [Fact]
    public void Overrides_remember_the_mappings_in_force_and_a_reset_restores_them()
    {
        using var rig = new RhythmRig();
        rig.Init(MakeSong(5f));
        var sceneLanes = rig.Tracks.midiTracksMapping;
        var lanesA = new MidiTrackMapping();
        var lanesB = new MidiTrackMapping();
        var styleB = new NotePrefabMapping();

        rig.Tracks.OverrideMapping(lanesA, null);
        // A null argument leaves that mapping as it was, so only the lane mapping is replaced.
        Assert.Same(rig.Templates, rig.Tracks.notePrefabMapping);
        rig.Tracks.OverrideMapping(lanesB, styleB);
        Assert.Same(lanesB, rig.Tracks.midiTracksMapping);
        rig.Tracks.ResetMappingOverride();

        // A second override without a reset recorded the first override as the previous mapping.
        Assert.Same(lanesA, rig.Tracks.midiTracksMapping);
        Assert.Same(rig.Templates, rig.Tracks.notePrefabMapping);
        // Only one earlier mapping is remembered, not a stack of them. The second override
        // replaced the remembered scene lanes with lanesA, so further resets keep giving lanesA.
        rig.Tracks.ResetMappingOverride();
        Assert.Same(lanesA, rig.Tracks.midiTracksMapping);
        Assert.NotSame(sceneLanes, lanesA);
    }

    [Fact]
    public void The_boards_are_the_world_x_of_the_outer_lanes()
    {
        using var rig = new RhythmRig(lanes: 4);
        rig.Root.transform.position = new Vector3(-3f, 0f, 5f);
        rig.Init(MakeSong(5f));

        // Lanes stand 2 units apart, so four of them span 6 units: from the root's x of -3 to -3 +
        // 6 = 3. Local positions would give 0 and 6 instead.
        Assert.Equal((-3f, 3f), (rig.Tracks.LeftBoard, rig.Tracks.RightBoard));
        Assert.Equal((-3f, 3f), (rig.Tracks.GetFirstTrackPosition(), rig.Tracks.GetLastTrackPosition()));
    }

    [Fact]
    public void Without_the_pool_every_note_of_the_song_is_made_at_its_start_and_nothing_is_listed()
    {
        // The switch is set while the rig is being configured, so Init already sees it and makes
        // no pooled objects.
        using var rig = new RhythmRig(configure: r => r.Tracks.useNotePool = false);
        var song = MakeSong(60f, 120, N(0, 1f), N(1, 20f), N(2, 40f, 2f, octave: 5));
        rig.Init(song);
        Assert.Empty(rig.Tracks.pooledNotes);

        rig.Song.PlaySong(song, 0);
        rig.Step();

        Assert.Equal([1, 1, 1], rig.Lanes.Select(l => l.runtimeNote.Count));
        Assert.Empty(rig.Tracks.NoteObjectList);
        Assert.Empty(rig.Tracks.NoteObjectQueue);
        var late = rig.Lanes[2].runtimeNote[0];
        Assert.Equal(Note.NoteAction.LongPress, late.action);
        rig.Tracks.UpdateTrack(0f, rig.Song.secPerBeat);
        // The note at 40 seconds is 40 / 0.5 = 80 beats away at time 0, and one beat is one unit.
        // Without the pool it exists this far out, long before any look-ahead would reach it.
        Assert.Equal(80f, rig.HeightAboveLine(late), 3);
    }
}
