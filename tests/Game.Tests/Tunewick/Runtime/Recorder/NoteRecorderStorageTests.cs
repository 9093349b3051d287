/*
 * Checks how NoteRecorderStorage writes recorded takes as JSON files and lists them as clickable
 * rows. Apart from the save button test, which goes from a live recording to the file on a
 * RecorderRig, the tests call Build to wire a storage, a recorder and a two-tab toolbar over an
 * in-memory file system. They then save or click, and read back the files, the row names, the
 * recorder's preview and the open tab. World and file system share one simulated clock, so file
 * ages and the time in a file name are known in advance.
 */
using CatCup.Engine;
using CatCup.Engine.IO;
using CatCup.Engine.Services;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;
using static CatCup.Game.Tests.Tunewick.Runtime.Recorder.ListFixtures;

namespace CatCup.Game.Tests.Tunewick.Runtime.Recorder;

/// <summary>
/// Shares its collection with NoteRecorderTests, so xUnit does not run the two classes in parallel
/// with each other.
/// </summary>
[Collection(NoteRecorderCollection.Name)]
public class NoteRecorderStorageTests
{
    private const string Recordings = "/data/NoteRecordings";

    /// <summary>
    /// xUnit creates a new instance for each test case, so world, clock and files start fresh and
    /// need no reset between tests.
    /// </summary>
    private readonly HeadlessRunner _run = new();
    private readonly MemoryFileSystem _files;
    private readonly SongItem _song = MakeSong(30f);
    /// <summary>
    /// This field and the three below are filled by Build and are null until a test has called it.
    /// </summary>
    private NoteRecorderStorage _storage = null!;
    private SimpleToolbarHelper _toolbar = null!;
    private NoteRecorder _recorder = null!;
    private Transform _container = null!;

    public NoteRecorderStorageTests()
    {
        _files = new MemoryFileSystem(_run.Clock);
        // Takes saved at this time must be named "27-Dec-26 14-05-09". The single step in Build
        // does not change the second.
        _run.Clock.SetLocalNow(new DateTime(2026, 12, 27, 14, 5, 9));
    }

    /// <summary>
    /// Builds the scene with activation held back, so the storage has its container, prefabs and
    /// file system before it wakes up. Files written in beforeStart are on disk before the first
    /// listing; files written after Build appear only once the list is read again.
    /// </summary>
    private void Build(Action? beforeStart = null)
    {
        using (_run.World.DeferActivation())
        {
            _toolbar = Toolbar(_run.World, "Record", "Takes");
            // Starting on the second tab gives "01" as the untouched state, so a click that opens
            // the first tab shows up as "10".
            _toolbar.defaultTab = 1;
            _recorder = _run.World.CreateGameObject("Recorder").AddComponent<NoteRecorder>();
            _recorder.defaultRecordingTarget = _song;
            _container = _run.World.CreateGameObject("Takes").transform;
            _storage = _run.World.CreateGameObject("Storage").AddComponent<NoteRecorderStorage>();
            _storage.container = _container;
            _storage.toolbarHelper = _toolbar;
            _storage.headerPrefab = RowTemplate(_run.World, "Header", withButton: false);
            _storage.itemPrefab = RowTemplate(_run.World, "Take");
            _storage.Construct(_files, new AppPaths("/data", fileSystem: _files));
            beforeStart?.Invoke();
        }

        // Runs the first frame after activation, so tests find the rows already built.
        _run.Step();
    }

    /// <summary>
    /// Keeps the song that was played apart from the converted chart: songName goes on the played
    /// song only, while the notes go on the converted one at 120 bpm.
    /// </summary>
    private NoteRecorder.RecordData Take(string songName, params SongItem.MidiNote[] notes)
    {
        var played = MakeSong(30f);
        played.name = songName;
        var converted = MakeSong(30f, 120, notes);
        return new NoteRecorder.RecordData { songItem = played, newSongItem = converted };
    }

    /// <summary>Writes a take file a minute after the one written before.</summary>
    private void WriteTake(string folder, string file, string json)
    {
        // The file system stamps files from this clock, so the minute gives each take its own age,
        // and the order of calls decides which one is newest.
        _run.Clock.Advance(60.0);
        _files.CreateDirectory($"{Recordings}/{folder}");
        _files.WriteAllText($"{Recordings}/{folder}/{file}.json", json);
    }

    /// <summary>
    /// Covers the whole save: the path, the chart read back from the file, and the rows. The row
    /// label is the file name without the song name in front, since the header row already shows
    /// that.
    /// </summary>
    [Fact]
    public void A_saved_take_is_written_as_its_chart_under_the_songs_folder_named_by_song_and_local_time_and_listed()
    {
        Build();

        _storage.SaveNewRecord(Take("Test song", N(0, 1f), N(2, 1.5f, 0.5f, octave: 5)));
        _run.Step();

        const string path = Recordings + "/Test song/Test song 27-Dec-26 14-05-09.json";
        Assert.Equal([path], _files.AllFiles);
        var chart = LiteSongItem.FromJson(_files.ReadAllText(path))!;
        Assert.Equal(("Test song", 120), (chart.name, chart.bpm));
        Assert.Equal([(SongItem.NoteName.C, 4, 1f, 0f), (SongItem.NoteName.E, 5, 1.5f, 0.5f)], chart.notes.Select(n => (n.noteName, n.noteOctave, n.time, n.noteLength)));
        Assert.Equal(["Test song", "27-Dec-26 14-05-09"], RowNames(_container));
    }

    /// <summary>
    /// Going up two directories from the file must land exactly on the recordings folder. A name
    /// that climbs out would end above it, and one such as "a/b" that made nested folders would end
    /// below it.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("back\\slash")]
    [InlineData("")]
    public void A_song_name_with_path_characters_keeps_its_take_inside_one_song_folder(string songName)
    {
        Build();

        _storage.SaveNewRecord(Take(songName, N(0, 1f)));

        // No step runs before this check, so the file has to be written within the save call
        // itself.
        var file = Assert.Single(_files.AllFiles);
        Assert.Equal(Recordings, Path.GetDirectoryName(Path.GetDirectoryName(file)));
        Assert.EndsWith(" 27-Dec-26 14-05-09.json", file, StringComparison.Ordinal);
    }

    /// <summary>
    /// File names are exact to the second and the clock does not move between the calls, so both
    /// saves get the same path. Finding two notes proves that the second take replaced the first.
    /// </summary>
    [Fact]
    public void Two_saves_of_one_song_within_a_second_leave_the_second_take()
    {
        Build();

        _storage.SaveNewRecord(Take("Test song", N(0, 1f)));
        _storage.SaveNewRecord(Take("Test song", N(1, 2f), N(1, 3f)));

        var file = Assert.Single(_files.AllFiles);
        Assert.Equal(2, LiteSongItem.FromJson(_files.ReadAllText(file))!.notes.Count);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_list_still_shows_the_takes_on_disk()
    {
        Build();
        // Written after Build, so the first listing has not seen this take. Its row can appear
        // only if the failed save still reads the folder again.
        WriteTake("Test song", "Test song 01-Jan-26 10-00-00", "{}");
        // Set after WriteTake, which needs its own write to succeed.
        _files.FailWrites = _ => true;
        using var log = LogCapture.Start();

        _storage.SaveNewRecord(Take("Test song", N(0, 1f)));
        _run.Step();

        Assert.Contains(log.Of(LogLevel.Error), e => e.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(["Test song", "01-Jan-26 10-00-00"], RowNames(_container));
    }

    [Fact]
    public void The_list_shows_each_song_folder_with_its_takes_newest_first_labelled_by_their_time()
    {
        Build(() =>
        {
            // Written in the order 03, 01, 02, so that neither the names nor the dates in them
            // give the expected order. By file time, newest first, the rows must read 02, 01, 03.
            WriteTake("Alpha", "Alpha 03-Jan-26 10-00-00", "{}");
            WriteTake("Alpha", "Alpha 01-Jan-26 10-00-00", "{}");
            WriteTake("Alpha", "Alpha 02-Jan-26 10-00-00", "{}");
            WriteTake("Mix.v2", "Mix.v2 01-Jan-26 10-00-00", "{}");
            WriteTake(".hidden", "notes", "{}");
        });

        var expected = new List<string>();
        // Takes the folder order from the file system itself, so the test fixes the order of takes
        // within a folder but not the order of the folders.
        foreach (var folder in _files.GetDirectories(Recordings).Select(Path.GetFileName))
        {
            expected.AddRange(folder switch
            {
                "Alpha" => ["Alpha", "02-Jan-26 10-00-00", "01-Jan-26 10-00-00", "03-Jan-26 10-00-00"],

                // The header drops what follows the last dot, and only that shorter name leaves the labels.
                "Mix.v2" => ["Mix", ".v2 01-Jan-26 10-00-00"],
                _ => ["", "notes"],
            });
        }

        Assert.Equal(expected, RowNames(_container));
    }

    /// <summary>
    /// The preview is named after the file without its extension, not after the song in the chart,
    /// and the recording target stays the same object.
    /// </summary>
    [Fact]
    public void Clicking_a_take_previews_its_chart_in_the_recorder_and_opens_the_first_tab()
    {
        Build(() => WriteTake("Test song", "Test song 01-Jan-26 10-00-00", new LiteSongItem { name = "Test song", bpm = 120, notes = [N(1, 2f)] }.ToJson()));

        Click(Row(_container, "01-Jan-26 10-00-00"));

        var preview = _recorder.PreviewItem!;
        Assert.Equal("Test song 01-Jan-26 10-00-00", preview.name);
        Assert.Equal([2f], preview.notes.Select(n => n.time));
        Assert.Same(_song, _recorder.RecordingTarget);
        Assert.Equal("10", OpenTabs(_toolbar));
    }

    /// <summary>
    /// Covers JSON that is cut off, JSON that is an array instead of an object, and, for null, a
    /// file deleted after its row was listed.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"Test song\", \"notes\": [")]
    [InlineData("[1, 2]")]
    [InlineData(null)]
    public void Clicking_a_damaged_or_vanished_take_logs_and_changes_nothing(string? content)
    {
        Build(() => WriteTake("Test song", "Test song 01-Jan-26 10-00-00", content ?? "{}"));
        if (content == null)
        {
            _files.DeleteFile(Recordings + "/Test song/Test song 01-Jan-26 10-00-00.json");
        }

        using var log = LogCapture.Start();

        Click(Row(_container, "01-Jan-26 10-00-00"));

        Assert.Null(_recorder.PreviewItem);
        Assert.Equal("01", OpenTabs(_toolbar));
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Test song 01-Jan-26 10-00-00", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks one bound and expects that bound's own message. The first holds a single
    /// note but is padded with MaxTakeBytes spaces, so the text around them pushes it over the
    /// size. The second holds one note too many at about 11 characters each, and must stay under
    /// the size bound to reach the note check.
    /// </summary>
    public static TheoryData<string, string> OversizedTakes()
    {
        const string Head = "{\"name\":\"Test song\",\"bpm\":120,\"notes\":[";
        var bytes = (int)NoteRecorderStorage.MaxTakeBytes;
        var notes = string.Join(",", Enumerable.Repeat("{\"time\":1}", NoteRecorderStorage.MaxTakeNotes + 1));
        return new TheoryData<string, string>
        {
            { Head + "{\"time\":1}" + new string(' ', bytes) + "]}", "MB a take may hold" },
            { Head + notes + "]}", $"{NoteRecorderStorage.MaxTakeNotes + 1} notes" },
        };
    }

    [Theory]
    [MemberData(nameof(OversizedTakes))]
    public void A_take_beyond_the_size_or_note_bound_is_not_previewed_and_the_error_names_its_file(string content, string reason)
    {
        Build(() => WriteTake("Test song", "Test song 01-Jan-26 10-00-00", content));
        using var log = LogCapture.Start();

        Click(Row(_container, "01-Jan-26 10-00-00"));

        Assert.Null(_recorder.PreviewItem);
        Assert.Equal("01", OpenTabs(_toolbar));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains(Recordings + "/Test song/Test song 01-Jan-26 10-00-00.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Clicking_a_take_while_the_recorder_has_no_target_does_nothing()
    {
        Build(() => WriteTake("Test song", "Test song 01-Jan-26 10-00-00", new LiteSongItem().ToJson()));
        // Clearing the target after Build leaves the row clickable but gives the preview no song
        // to be based on.
        _recorder.SetRecordingTarget(null);

        Click(Row(_container, "01-Jan-26 10-00-00"));

        Assert.Null(_recorder.PreviewItem);
        Assert.Equal("01", OpenTabs(_toolbar));
    }

    [Fact]
    public void The_save_button_writes_the_recorded_take_stops_the_song_and_lists_it()
    {
        using var rig = new RecorderRig();
        var files = new MemoryFileSystem(rig.Rig.Runner.Clock);
        // Set before the take is saved, as the file name below is made from this time.
        rig.Rig.Runner.Clock.SetLocalNow(new DateTime(2026, 3, 1, 9, 30, 0));
        NoteRecorderStorage storage;
        using (rig.World.DeferActivation())
        {
            storage = rig.World.CreateGameObject("Storage").AddComponent<NoteRecorderStorage>();
            storage.container = rig.World.CreateGameObject("Takes").transform;
            storage.headerPrefab = RowTemplate(rig.World, "Header", withButton: false);
            storage.itemPrefab = RowTemplate(rig.World, "Take");
            storage.Construct(files, new AppPaths("/data", fileSystem: files));
            // Connects recorder and storage by hand: the button raises onSaveRecord, and this
            // listener writes the file.
            rig.Recorder.onSaveRecord.AddListener(storage.SaveNewRecord);
        }

        rig.StartTake();
        rig.Recorder.RecordNote(rig.Input(1, Note.NoteAction.LongPress, 1f, 1f));
        rig.Recorder.saveButtonUI!.onClick.Invoke();
        rig.Rig.Step();

        var chart = LiteSongItem.FromJson(files.ReadAllText(Recordings + "/Test song/Test song 01-Mar-26 09-30-00.json"))!;
        // At 120 bpm a beat lasts 0.5 s, so a press at 1 s held for 1 s becomes beat 2 with a
        // length of 2 beats. Lane 1 gives D and a long press gives octave 5.
        Assert.Equal([(SongItem.NoteName.D, 5, 2f, 2f)], chart.notes.Select(n => (n.noteName, n.noteOctave, n.beatIndex, n.beatLengthIndex)));
        Assert.False(rig.Rig.Song.SongHasStarted);
        Assert.Null(rig.Recorder.CurrentRecord);
        Assert.Equal(["Test song", "01-Mar-26 09-30-00"], RowNames(storage.container!));
    }
}
