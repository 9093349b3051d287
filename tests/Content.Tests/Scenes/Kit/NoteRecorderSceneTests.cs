/*
 * Plays the kit's note recorder scene headless with simulated keys, mouse and touch, and checks
 * what it records, saves, lists and previews. Each test loads the scene through the rig, clicks
 * panel, tab and row positions taken from NoteRecorderScene, and reads the outcome from the
 * scene's components. Time is the song's own position: RunTo steps frames until it is reached, so
 * the positions within one play have to rise. Takes are JSON files in a folder per song under the
 * rig's data folder, which is how a take outlives a reload of the scene.
 */
using System.Numerics;
using CatCup.Content.Music.Chart;
using CatCup.Content.Scenes.Kit;
using CatCup.Engine;
using CatCup.Engine.UI;
using Tunewick;

namespace CatCup.Content.Tests.Scenes.Kit;

public sealed class NoteRecorderSceneTests : IDisposable
{
    private const int W = KitScenesRig.Width;
    private const int H = KitScenesRig.Height;

    private readonly KitScenesRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on each use, because a test may load the scene again and a kept instance would
    /// belong to the earlier visit.
    /// </summary>
    private NoteRecorder Recorder => _rig.Find<NoteRecorder>();

    private SongManager Song => _rig.Find<SongManager>();

    private string Takes => Path.Combine(_rig.Data.FullName, NoteRecorderStorage.RecordingFolderName);

    /// <summary>
    /// Gives up after 1,200 frames, so a song that stands still fails with the position it missed
    /// instead of hanging the test.
    /// </summary>
    private void RunTo(float position) =>
        Assert.True(_rig.Runner.RunUntil(() => Song.songPosition >= position, maxFrames: 60 * 20), $"the song did not reach {position} s");

    /// <summary>
    /// Holds the keys between two song positions. They all go down before the same frame and come
    /// up before the same frame, so a lane key and an arrow reach the scene together as one swipe.
    /// </summary>
    private void Press(float from, float to, params KeyCode[] keys)
    {
        RunTo(from);
        foreach (var key in keys)
        {
            _rig.Runner.Input.Press(key);
        }

        // A frame with the keys down has to run before the release, even when the end position is
        // already reached.
        _rig.Runner.Step();
        RunTo(to);
        foreach (var key in keys)
        {
            _rig.Runner.Input.Release(key);
        }

        _rig.Runner.Step();
    }

    /// <summary>A drag with the mouse (finger 0 in the window) from <paramref name="from"/> by <paramref name="by"/>.</summary>
    private void Drag(Vector2 from, Vector2 by)
    {
        _rig.Runner.Input.MoveMouse(from).MouseDown().TouchDown(0, from);
        _rig.Runner.Step();
        // Moves in quarters, one frame each: a drag by 220 passes 55, 110, 165 and 220, so the
        // scene sees a movement and not a jump.
        for (var i = 1; i <= 4; i++)
        {
            var at = from + (by * (i / 4f));
            _rig.Runner.Input.MoveMouse(at).TouchMove(0, at);
            _rig.Runner.Step();
        }

        _rig.Runner.Input.MouseUp().TouchUp(0, from + by);
        _rig.Runner.Step();
    }

    /// <summary>
    /// Names in child order, leaving out children already destroyed that the list still counts.
    /// </summary>
    private static string[] Rows(Component list) =>
        [.. Enumerable.Range(0, list.transform.childCount).Select(i => list.transform.GetChild(i).gameObject).Where(g => !g.IsDestroyed).Select(g => g.name)];

    /// <summary>
    /// Includes inactive objects, since the content of a tab that is not open is switched off and
    /// its rows are read before the tab is clicked.
    /// </summary>
    private string[] RowsOfTab(int tab) => Rows(_rig.Find<SimpleToolbarHelper>().tabs[tab].controlTarget!.GetComponentInChildren<VerticalLayoutGroup>(true)!);

    /// <summary>
    /// Reduces notes to tuples so that two charts compare by value, in order, with exact times and
    /// lengths.
    /// </summary>
    private static (SongItem.NoteName, int, float, float)[] Chart(IEnumerable<SongItem.MidiNote> notes) =>
        [.. notes.Select(n => (n.noteName, n.noteOctave, n.time, n.noteLength))];

    [Fact]
    public void A_take_played_on_the_keys_and_with_the_mouse_is_saved_listed_after_a_restart_and_previewed_note_for_note()
    {
        _rig.Load(KitScenes.Recorder);
        var target = Recorder.RecordingTarget!;
        Assert.Equal(KitScenesRig.SongNames[0], target.name);
        Assert.True(target.useGenerator && target.runtimeGenerate, "the first target's chart is not generated");

        // The first target plays by itself and the take begins at song position 0.
        Assert.True(_rig.Runner.RunUntil(() => Recorder.saveButtonUI!.interactable, maxFrames: 180), "no take began");
        // The keys D, F and J play the lanes of C, D and E. Held for 0.1 s, the first becomes a
        // tap with length 0.5; the second, held from 2 to 3, becomes a long press of length 1; J
        // with the right arrow becomes a swipe to the right.
        Press(1f, 1.1f, KeyCode.D);
        Press(2f, 3f, KeyCode.F);
        Press(4f, 4.2f, KeyCode.J, KeyCode.RightArrow);
        RunTo(5f);
        _rig.Click(NoteRecorderScene.LaneCentre(_rig.World, 3));
        RunTo(6f);
        Drag(NoteRecorderScene.LaneCentre(_rig.World, 0), new Vector2(220f, 0f));
        Assert.Equal("Swipe, Right at 1", Recorder.statusTextUI!.text);
        _rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.SaveMin, NoteRecorderScene.SaveMax, W, H));

        Assert.False(Song.SongHasStarted);
        // Exactly one file, in the folder named after the song: saving must not leave a second
        // take behind.
        var file = Assert.Single(Directory.GetFiles(Path.Combine(Takes, target.name)));
        // Only the seconds are left open; the rest of the name must match the song and the rig's
        // time.
        Assert.Matches(@"/Cup of Sunshine 27-Dec-26 18-30-\d\d\.json$", file);
        (SongItem.NoteName, int, float, float)[] played =
        [
            (SongItem.NoteName.C, ChartConvention.TapOctave, 1f, 0.5f),
            (SongItem.NoteName.D, ChartConvention.LongPressOctave, 2f, 1f),
            (SongItem.NoteName.E, ChartConvention.SwipeRightOctave, 4f, 0.5f),
            (SongItem.NoteName.F, ChartConvention.TapOctave, 5f, 0.5f),
            (SongItem.NoteName.C, ChartConvention.SwipeRightOctave, 6f, 0.5f),
        ];
        Assert.Equal(played, Chart(LiteSongItem.FromJson(File.ReadAllText(file))!.notes));

        // A new visit of the scene lists the take under its song, labelled by its time.
        _rig.Load(KitScenes.Recorder);
        // The file name is the song's name, a space and the time, so the cut starts one past the
        // name: at index 16 for a name of 15 characters.
        var label = Path.GetFileNameWithoutExtension(file)[(target.name.Length + 1)..];
        // Row 0 is the song's heading and row 1 its take, which is why row 1 is clicked next.
        Assert.Equal([target.name, label], RowsOfTab(NoteRecorderScene.TakesTab));
        _rig.Click(NoteRecorderScene.TabCentre(NoteRecorderScene.TakesTab, W, H));
        _rig.Click(NoteRecorderScene.RowCentre(1, W, H));

        var toolbar = _rig.Find<SimpleToolbarHelper>();
        // Clicking a take does more than select it: the record tab comes to the front and the
        // recorder changes to preview mode.
        Assert.True(toolbar.tabs[NoteRecorderScene.RecordTab].controlTarget!.activeSelf);
        Assert.False(toolbar.tabs[NoteRecorderScene.TakesTab].controlTarget!.activeSelf);
        Assert.Equal((NoteRecorder.Mode.Preview, Path.GetFileNameWithoutExtension(file)), (Recorder.mode, Recorder.recordingModeStatusUI!.text));

        // Stop the take that began with the visit, then play the preview: exactly the recorded notes spawn.
        _rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.StopMin, NoteRecorderScene.StopMax, W, H));
        _rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.RestartMin, NoteRecorderScene.RestartMax, W, H));
        Assert.Same(Recorder.PreviewItem, Song.currentSongItem);
        Assert.Equal(played, Chart(Song.currnetNotes!));
        RunTo(0.5f);
        var lanes = _rig.Find<TrackManager>().Tracks;
        // Counted at 0.5 s, before the first note is due at 1 s. The first lane has two notes, the
        // tap at 1 and the swipe at 6; the other three have one each.
        Assert.Equal([2, 1, 1, 1], lanes.Select(l => l.allNotes.Count));
    }

    [Fact]
    public void The_target_list_and_the_song_list_choose_the_target_and_open_the_first_tab_and_the_modes_choose_the_song()
    {
        _rig.Load(KitScenes.Recorder);
        var songs = _rig.LoadedSongs;
        // This list has no heading row, so a row's index is the song's index.
        Assert.Equal(KitScenesRig.SongNames, RowsOfTab(NoteRecorderScene.TargetsTab));

        _rig.Click(NoteRecorderScene.TabCentre(NoteRecorderScene.TargetsTab, W, H));
        Assert.Equal("Targets >", _rig.Find<SimpleToolbarHelper>().tabs[NoteRecorderScene.TargetsTab].label!.text);
        _rig.Click(NoteRecorderScene.RowCentre(1, W, H));
        Assert.Same(songs[1], Recorder.RecordingTarget);
        Assert.Equal("Record >", _rig.Find<SimpleToolbarHelper>().tabs[NoteRecorderScene.RecordTab].label!.text);
        Assert.Equal(songs[1].name, Recorder.recordingModeStatusUI!.text);

        // The mode is chosen while no song plays.
        _rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.StopMin, NoteRecorderScene.StopMax, W, H));
        var mode = Recorder.recordingModeUI!;
        Assert.True(mode.interactable);
        // The target is songs[1] by now, so Normal going to songs[0] and Recording coming back to
        // songs[1] shows that the target survives a change of mode. Preview has no song because no
        // take was picked.
        foreach (var (value, song, status) in new[]
        {
            (NoteRecorder.Mode.Normal, songs[0], songs[0].name),
            (NoteRecorder.Mode.Preview, null, "No Preview Target"),
            (NoteRecorder.Mode.Recording, songs[1], songs[1].name),
        })
        {
            // No frame is stepped before the check, so the recorder must react within the
            // assignment itself.
            mode.value = (int)value;
            Assert.Equal((value, song, status), (Recorder.mode, Song.defaultSong, Recorder.recordingModeStatusUI.text));
        }

        // The kit's song list: a row per song with its number, name, author, cover and difficulty; a click makes it the target.
        _rig.Click(NoteRecorderScene.TabCentre(NoteRecorderScene.SongsTab, W, H));
        var rows = _rig.Find<SongListHandler>().container!;
        var third = rows.GetChild(2).GetComponent<SongListItem>()!;
        // Numbers shown in the list start at 1, so the row at index 2 reads "3".
        Assert.Equal(("3", songs[2].name, songs[2].author), (third.indexLabel!.text, third.label!.text, third.authorLabel!.text));
        Assert.Same(songs[2].coverArt, third.coverArtImage!.sprite);
        Assert.True(songs[2].TryGetMetadata("difficulties", out var difficulty));
        // The fill is the difficulty in thirds: a difficulty of 2 fills two thirds of the image.
        Assert.Equal(difficulty!.intValue / 3f, third.difficultiesFill!.fillAmount);
        _rig.Click(NoteRecorderScene.RowCentre(2, W, H));
        Assert.Same(songs[2], Recorder.RecordingTarget);
        Assert.Equal("Record >", _rig.Find<SimpleToolbarHelper>().tabs[NoteRecorderScene.RecordTab].label!.text);
    }

    [Fact]
    public void A_take_of_the_most_notes_a_take_may_hold_all_at_one_time_previews_and_replays_from_the_same_pool()
    {
        var song = KitScenesRig.SongNames[0];
        var folder = Path.Combine(Takes, song);
        Directory.CreateDirectory(folder);
        var take = new LiteSongItem { name = song, bpm = 120 };
        SongItem.NoteName[] lanes = [SongItem.NoteName.C, SongItem.NoteName.D, SongItem.NoteName.E, SongItem.NoteName.F];
        // Deals the notes round the four lanes at one single time, so the pool must supply them
        // all at once. The later check of a quarter per lane needs a maximum that divides by four.
        for (var i = 0; i < NoteRecorderStorage.MaxTakeNotes; i++)
        {
            take.notes.Add(new SongItem.MidiNote { noteName = lanes[i % 4], noteOctave = ChartConvention.TapOctave, time = 1f });
        }

        // Written before the scene loads, so that the visit finds and lists it. The name has the
        // form of a saved take, song name first and then the time.
        File.WriteAllText(Path.Combine(folder, $"{song} 01-Jan-27 10-00-00.json"), take.ToJson());
        _rig.Load(KitScenes.Recorder);
        _rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.StopMin, NoteRecorderScene.StopMax, W, H));
        _rig.Click(NoteRecorderScene.TabCentre(NoteRecorderScene.TakesTab, W, H));
        _rig.Click(NoteRecorderScene.RowCentre(1, W, H));
        Assert.Equal(NoteRecorderStorage.MaxTakeNotes, Recorder.PreviewItem!.notes.Count);

        var tracks = _rig.Find<TrackManager>();
        var pool = 0;
        // The first play sets the pool's size and the second must end with the same size, which
        // shows that a replay reuses the notes instead of adding more. On the first pass the
        // comparison is with itself.
        for (var play = 0; play < 2; play++)
        {
            _rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.RestartMin, NoteRecorderScene.RestartMax, W, H));
            Assert.Same(Recorder.PreviewItem, Song.currentSongItem);
            Assert.True(_rig.Runner.RunUntil(() => tracks.pooledNotes.Count(n => n.inUse) == NoteRecorderStorage.MaxTakeNotes, maxFrames: 60 * 4), "the notes did not all spawn");
            Assert.All(tracks.Tracks, l => Assert.Equal(NoteRecorderStorage.MaxTakeNotes / 4, l.runtimeNote.Count));
            // Plays on past the notes' time of 1 s before the pool is counted, so notes added late
            // would show.
            RunTo(2f);
            pool = play == 0 ? tracks.pooledNotes.Count : pool;
            Assert.Equal(pool, tracks.pooledNotes.Count);
            _rig.Click(NoteRecorderScene.PanelCentre(NoteRecorderScene.StopMin, NoteRecorderScene.StopMax, W, H));
        }
    }
}
