/*
 * Checks that the disk-backed and the in-memory file systems give the same results through
 * IFileSystem. The theories take a kind from Kinds, and Create turns it into a file system that
 * then works under _folder. xUnit builds a new instance for each case, so each gets its own folder
 * name, and Dispose clears whatever reached the disk. The simulated clock matters to the in-memory
 * kind, whose write stamps the last test reads.
 */
using CatCup.Engine.IO;

namespace CatCup.Engine.Tests.IO;

public sealed class FileSystemTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "catcup-fs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case run in memory need not have made this folder on disk, and Directory.Delete throws
        // on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public static TheoryData<string> Kinds => ["local", "memory"];

    private (IFileSystem FileSystem, SimulatedClock Clock) Create(string kind)
    {
        var clock = new SimulatedClock();
        return (kind == "local" ? new LocalFileSystem() : new MemoryFileSystem(clock), clock);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Folders_files_and_listings_behave_alike(string kind)
    {
        var (fs, _) = Create(kind);
        var song = Path.Combine(_folder, "Song");

        fs.CreateDirectory(Path.Combine(song, "nested"));
        fs.WriteAllText(Path.Combine(_folder, "PlayerDataShop"), "shop");
        fs.WriteAllBytes(Path.Combine(song, "take.json"), [1, 2, 3]);

        // Listings stop at one level: nested does not show up beside Song, nor take.json beside
        // PlayerDataShop.
        Assert.True(fs.DirectoryExists(song));
        Assert.Equal([song], fs.GetDirectories(_folder));
        var file = Assert.Single(fs.GetFiles(_folder));
        Assert.Equal("PlayerDataShop", file.Name);
        Assert.Equal(4, file.Length);
        Assert.Equal("shop", fs.ReadAllText(file.Path));
        Assert.Equal([1, 2, 3], fs.ReadAllBytes(Path.Combine(song, "take.json")));

        // The second delete shows that removing a missing file is no error, whereas reading it,
        // further down, throws.
        fs.DeleteFile(file.Path);
        fs.DeleteFile(file.Path);
        Assert.Empty(fs.GetFiles(_folder));
        Assert.Throws<DirectoryNotFoundException>(() => fs.WriteAllText(Path.Combine(_folder, "missing", "x"), "x"));
        Assert.Throws<FileNotFoundException>(() => fs.ReadAllBytes(file.Path));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_atomic_write_replaces_the_whole_file_and_leaves_no_temporary_file(string kind)
    {
        var (fs, _) = Create(kind);
        fs.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "prefs.json");
        // The old text must be longer than the new: an overwrite in place without truncation would
        // leave "newuch longer old content".
        fs.WriteAllText(path, "a much longer old content");

        fs.WriteAllTextAtomic(path, "new");

        Assert.Equal("new", fs.ReadAllText(path));
        Assert.Equal([path], fs.GetFiles(_folder).Select(f => f.Path));
    }

    [Fact]
    public void The_memory_file_system_stamps_writes_with_its_clock()
    {
        var clock = new SimulatedClock();
        var fs = new MemoryFileSystem(clock);
        fs.CreateDirectory("/data");
        fs.WriteAllText("/data/old.json", "1");
        // Without the advance both files would carry the same stamp, and the sort could not tell
        // which is newer.
        clock.Advance(60);
        fs.WriteAllText("/data/new.json", "2");

        var newest = fs.GetFiles("/data").OrderByDescending(f => f.LastWriteTimeUtc).First();

        Assert.Equal("new.json", newest.Name);
    }
}
