/*
 * Checks how AppPaths chooses the save and cache folders and how the override is read from the
 * command line. The environment is a dictionary behind a delegate and the disk is a
 * MemoryFileSystem, so the result does not depend on the machine running the tests.
 */
using CatCup.Engine.IO;

namespace CatCup.Engine.Tests.IO;

public class AppPathsTests
{
    /// <summary>
    /// The override is used as it stands, while the other bases get "catcup" appended. An empty or
    /// relative XDG_DATA_HOME counts as unset: "relative/xdg" gives the path under HOME.
    /// </summary>
    [Theory]
    [InlineData("/tmp/saves", "/xdg", "/home/cat", "/tmp/saves")]
    [InlineData(null, "/xdg", "/home/cat", "/xdg/catcup")]
    [InlineData(null, "", "/home/cat", "/home/cat/.local/share/catcup")]
    [InlineData(null, "relative/xdg", "/home/cat", "/home/cat/.local/share/catcup")]
    [InlineData(null, null, "/home/cat", "/home/cat/.local/share/catcup")]
    public void The_data_folder_is_the_override_else_xdg_data_home_else_home(string? dataDir, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        var fs = new MemoryFileSystem();

        var paths = new AppPaths(dataDir, name => env.GetValueOrDefault(name), fs);

        // The folder is absent after construction and exists once PersistentDataPath has been
        // read, so the getter creates it.
        Assert.False(fs.DirectoryExists(expected));
        Assert.Equal(expected, paths.PersistentDataPath);
        Assert.True(fs.DirectoryExists(expected));
    }

    /// <summary>
    /// Here the override gets a "cache" subfolder, which keeps cache files apart from the saves:
    /// "/tmp/saves" gives "/tmp/saves/cache".
    /// </summary>
    [Theory]
    [InlineData("/tmp/saves", null, "/tmp/saves/cache")]
    [InlineData(null, "/xdg-cache", "/xdg-cache/catcup")]
    [InlineData(null, null, "/home/cat/.cache/catcup")]
    public void The_cache_folder_follows_the_override_or_xdg_cache_home(string? dataDir, string? xdgCache, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdgCache, ["HOME"] = "/home/cat" };

        var paths = new AppPaths(dataDir, name => env.GetValueOrDefault(name), new MemoryFileSystem());

        Assert.Equal(expected, paths.TemporaryCachePath);
    }

    /// <summary>
    /// Both the two-argument and the "=" form work. A flag with no value gives null, as if no
    /// override had been passed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/a")]
    [InlineData(new[] { "--fullscreen", "--data-dir=/tmp/b" }, "/tmp/b")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-dir=" }, null)]
    [InlineData(new string[0], null)]
    public void The_data_folder_override_is_read_from_the_command_line(string[] arguments, string? expected)
    {
        Assert.Equal(expected, AppPaths.DataDirFromArguments(arguments));
    }
}
