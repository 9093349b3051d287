/*
 * Runs NoteRecorderStorage against real files in a temporary folder, which covers folder names,
 * write times and failed writes as the operating system handles them. The constructor builds the
 * storage for each test with a simulated clock, and Dispose removes the folder afterwards. Tests
 * save takes made by Take, step the world so that the list is rebuilt, and then compare the files
 * on disk with the rows in the container. File names follow the simulated clock, while write times
 * come from the machine's clock.
 */
using CatCup.Engine;
using CatCup.Engine.IO;
using CatCup.Engine.Services;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;
using static CatCup.Game.Tests.Tunewick.Runtime.Recorder.ListFixtures;

namespace CatCup.Game.Tests.Tunewick.Runtime.Recorder;

/// <summary>The recording storage on a real temporary data folder.</summary>
[Collection(NoteRecorderCollection.Name)]
public sealed class NoteRecorderStorageDiskTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("catcup-takes-").FullName;
    private readonly HeadlessRunner _run = new();
    private readonly NoteRecorderStorage _storage;
    private readonly Transform _container;

    public NoteRecorderStorageDiskTests()
    {
        // Fixes the local time that goes into file names and row labels, here "27-Dec-26
        // 14-05-09".
        _run.Clock.SetLocalNow(new DateTime(2026, 12, 27, 14, 5, 9));
        // Activation waits until the scope closes, so the storage starts with its container,
        // prefabs and file system already set.
        using (_run.World.DeferActivation())
        {
            _container = _run.World.CreateGameObject("Takes").transform;
            _storage = _run.World.CreateGameObject("Storage").AddComponent<NoteRecorderStorage>();
            _storage.container = _container;
            _storage.headerPrefab = RowTemplate(_run.World, "Header", withButton: false);
            _storage.itemPrefab = RowTemplate(_run.World, "Take");
            var files = new LocalFileSystem();
            _storage.Construct(files, new AppPaths(_data, fileSystem: files));
        }

        _run.Step();
    }

    private string Recordings => Path.Combine(_data, NoteRecorderStorage.RecordingFolderName);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The two songs play different parts: songItem supplies the name for the folder, file and
    /// chart, and newSongItem supplies the recorded notes.
    /// </summary>
    private static NoteRecorder.RecordData Take(string songName, params SongItem.MidiNote[] notes)
    {
        var played = MakeSong(1f);
        played.name = songName;
        return new NoteRecorder.RecordData { songItem = played, newSongItem = MakeSong(1f, 120, notes) };
    }

    /// <summary>
    /// Only the slash is replaced, by an underscore, so a name cannot add folder levels; the colon
    /// and question mark stay. A leading slash becomes an underscore too, which keeps the path
    /// relative to the recordings folder.
    /// </summary>
    [Theory]
    [InlineData("Milk Moon", "Milk Moon")]
    [InlineData("AC/DC: Back?", "AC_DC: Back?")]
    [InlineData("/etc/cat/cup", "_etc_cat_cup")]
    public void A_take_is_written_into_one_folder_per_song_below_the_data_folder_and_listed(string song, string folder)
    {
        _storage.SaveNewRecord(Take(song, N(0, 1f), N(2, 2f, 0.5f, octave: 5)));
        _run.Step();

        var file = Assert.Single(Directory.GetFiles(_data, "*", SearchOption.AllDirectories));
        Assert.Equal(Path.Combine(Recordings, folder, folder + " 27-Dec-26 14-05-09.json"), file);
        var chart = LiteSongItem.FromJson(File.ReadAllText(file))!;
        // The chart inside the file keeps the song's real name, slashes included, although folder
        // and file use the cleaned one.
        Assert.Equal((song, 2), (chart.name, chart.notes.Count));
        // The row label is the file name without the folder name in front and without the
        // extension, which leaves the time.
        Assert.Equal([folder, "27-Dec-26 14-05-09"], RowNames(_container));
    }

    [Fact]
    public void Takes_on_disk_are_listed_newest_first_by_their_files_write_time()
    {
        _storage.SaveNewRecord(Take("Milk Moon", N(0, 1f)));
        // Both files would otherwise get nearly the same write time, because advancing the
        // simulated clock does not affect the real file system. Moving the first file back an hour
        // makes the order certain.
        File.SetLastWriteTimeUtc(Directory.GetFiles(Path.Combine(Recordings, "Milk Moon")).Single(), DateTime.UtcNow.AddHours(-1));
        _run.Clock.Advance(3600.0);
        _storage.SaveNewRecord(Take("Milk Moon", N(1, 2f)));
        _run.Step();

        Assert.Equal(["Milk Moon", "27-Dec-26 15-05-09", "27-Dec-26 14-05-09"], RowNames(_container));
    }

    [Fact]
    public void A_take_that_cannot_be_written_is_reported_kept_and_written_with_the_next_save()
    {
        // A file where the song's folder should be: nothing can be created below it.
        Directory.CreateDirectory(Recordings);
        File.WriteAllText(Path.Combine(Recordings, "Milk Moon"), "in the way");
        using var log = LogCapture.Start();

        _storage.SaveNewRecord(Take("Milk Moon", N(0, 1f)));
        _run.Step();

        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains("\"Milk Moon\" could not be written to " + Path.Combine(Recordings, "Milk Moon"), error.Message, StringComparison.Ordinal);
        Assert.Equal(1, _storage.UnwrittenTakes);
        // The obstacle is a file and not a folder, so it must not appear as a song header either.
        Assert.Empty(RowNames(_container));

        File.Delete(Path.Combine(Recordings, "Milk Moon"));
        _run.Clock.Advance(5.0);
        _storage.SaveNewRecord(Take("Milk Moon", N(1, 2f), N(1, 3f)));
        _run.Step();

        Assert.Equal(0, _storage.UnwrittenTakes);
        var takes = Directory.GetFiles(Path.Combine(Recordings, "Milk Moon")).Order().ToArray();
        // The kept take is written under 14-05-09, the time of its own save, and not under the
        // later time at which the write succeeded.
        Assert.Equal(["Milk Moon 27-Dec-26 14-05-09.json", "Milk Moon 27-Dec-26 14-05-14.json"], takes.Select(Path.GetFileName));
        // One note in the first file and two in the second show that the takes were not mixed up
        // or merged.
        Assert.Equal([1, 2], takes.Select(t => LiteSongItem.FromJson(File.ReadAllText(t))!.notes.Count));
    }
}
