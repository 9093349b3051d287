/*
 * Checks the list of songs from which the recording target is chosen. Build sets up a recorder, a
 * toolbar and the list with the given songs; each test then steps once more, clicks a row and
 * reads the recorder's target and the open tab. The list is not given the recorder, yet a click
 * must reach it.
 */
using CatCup.Engine;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;
using static CatCup.Game.Tests.Tunewick.Runtime.Recorder.ListFixtures;

namespace CatCup.Game.Tests.Tunewick.Runtime.Recorder;

[Collection(NoteRecorderCollection.Name)]
public class NoteRecorderTargetListTests
{
    private static (NoteRecorder Recorder, NoteRecorderTargetList List, SimpleToolbarHelper Toolbar) Build(HeadlessRunner run, bool setFirstAsDefault, params SongItem?[] songs)
    {
        using (run.World.DeferActivation())
        {
            var toolbar = Toolbar(run.World, "Record", "Songs");
            toolbar.defaultTab = 1;
            var recorder = run.World.CreateGameObject("Recorder").AddComponent<NoteRecorder>();
            var list = run.World.CreateGameObject("Targets").AddComponent<NoteRecorderTargetList>();
            list.container = run.World.CreateGameObject("Rows").transform;
            list.itemPrefab = RowTemplate(run.World, "Song");
            list.toolbarHelper = toolbar;
            list.setFirstAsDefault = setFirstAsDefault;
            list.recordingTargets.values.AddRange(songs!);
            // This step runs while activation is still deferred, because the scope closes only on
            // return. Callers therefore need a step of their own before they read the rows.
            run.Step();
            return (recorder, list, toolbar);
        }
    }

    private static SongItem Song(string name)
    {
        var song = MakeSong(10f);
        song.name = name;
        return song;
    }

    [Fact]
    public void The_first_song_becomes_the_target_and_a_click_on_another_row_makes_it_the_target_and_opens_the_first_tab()
    {
        var run = new HeadlessRunner();
        SongItem first = Song("First"), second = Song("Second");
        // The null between the two songs must be skipped without leaving an empty row or stopping
        // the list.
        var (recorder, list, toolbar) = Build(run, setFirstAsDefault: true, first, null, second);
        run.Step();

        Assert.Same(first, recorder.RecordingTarget);
        Assert.Equal(["First", "Second"], RowNames(list.container!));

        Click(Row(list.container!, "Second"));

        Assert.Same(second, recorder.RecordingTarget);
        Assert.Equal("10", OpenTabs(toolbar));
    }

    [Fact]
    public void A_click_while_the_recorder_has_no_target_does_nothing()
    {
        var run = new HeadlessRunner();
        // With setFirstAsDefault off nothing chooses a target, so the recorder still has none when
        // the row is clicked. The click must neither set one nor leave the songs tab.
        var (recorder, list, toolbar) = Build(run, setFirstAsDefault: false, Song("First"));
        run.Step();

        Click(Row(list.container!, "First"));

        Assert.Null(recorder.RecordingTarget);
        Assert.Equal("01", OpenTabs(toolbar));
    }
}
