/*
 * Exercises the preference store against an in-memory file system, so nothing touches the real
 * disk. Loading happens while a FilePreferences is constructed, so the tests prove persistence by
 * building a second instance over the same file system and path, and prepare broken or
 * half-written states by putting raw content there first. Where a test checks a warning or error,
 * the log capture has to start before the store does the work that logs it.
 */
using CatCup.Engine.IO;
using CatCup.Engine.Services;

namespace CatCup.Engine.Tests.Services;

using LogCapture = CatCup.Engine.Services.LogCapture;

public class PreferencesTests
{
    private const string Path = "/data/prefs.json";

    private static MemoryFileSystem DataFolder()
    {
        // Each call builds a separate file system, so tests share the path but not the files.
        var fs = new MemoryFileSystem();
        fs.CreateDirectory("/data");
        return fs;
    }

    [Fact]
    public void Values_survive_into_a_new_instance_with_their_types()
    {
        var fs = DataFolder();
        var first = new FilePreferences(fs, Path);
        first.SetInt("user_age", 12);
        first.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN, so this value checks that the store has its own way
        // to write it and read it back.
        first.SetFloat("odd", float.NaN);
        first.SetString("name", "Кот \"Cup\"");

        var second = new FilePreferences(fs, Path);

        Assert.Equal(12, second.GetInt("user_age"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.True(float.IsNaN(second.GetFloat("odd")));
        Assert.Equal("Кот \"Cup\"", second.GetString("name"));
        // Reading an entry as a type it was not stored as gives the caller's fallback, with no
        // conversion: the text under "name" yields -1, and the number 12 yields "none" rather than
        // "12".
        Assert.Equal(-1, second.GetInt("name", -1));
        Assert.Equal("none", second.GetString("user_age", "none"));
    }

    [Fact]
    public void Writing_a_key_as_another_type_replaces_it()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("user_age", "twelve");

        prefs.SetInt("user_age", 12);

        Assert.Equal(12, prefs.GetInt("user_age"));
        // A key holds one value of one type, so after SetInt the old text is gone and GetString
        // falls back to its default, an empty string.
        Assert.Equal("", prefs.GetString("user_age"));
    }

    [Fact]
    public void Without_write_through_changes_reach_the_file_only_on_save()
    {
        var fs = DataFolder();
        // Turning write-through off makes Save the step that creates the file. Instances built
        // without this argument write on each change, which is why other tests can reload without
        // saving.
        var prefs = new FilePreferences(fs, Path, writeThrough: false);
        prefs.SetInt("user_age", 30);
        Assert.False(fs.FileExists(Path));

        prefs.Save();

        Assert.Equal(30, new FilePreferences(fs, Path).GetInt("user_age"));
    }

    [Fact]
    public void Temporaries_of_a_write_cut_short_are_deleted_at_start_and_the_file_is_read()
    {
        var fs = DataFolder();
        new FilePreferences(fs, Path).SetInt("user_age", 30);
        // The leftover's name carries this store's own file name between a leading dot and the
        // .tmp ending. The next two files differ from that pattern, one by its base name and one
        // by its suffix, and must survive the cleanup.
        fs.WriteAllBytes("/data/.prefs.json.x1y2z3.tmp", "{\"user_"u8);
        fs.WriteAllBytes("/data/.other.json.x1y2z3.tmp", [1]);
        fs.WriteAllBytes("/data/prefs.json.damaged", [2]);

        var prefs = new FilePreferences(fs, Path);

        Assert.Equal(30, prefs.GetInt("user_age"));
        Assert.Equal(["/data/.other.json.x1y2z3.tmp", "/data/prefs.json", "/data/prefs.json.damaged"], fs.AllFiles);
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_kept_across_instances()
    {
        var fs = DataFolder();
        var prefs = new FilePreferences(fs, Path);
        prefs.SetInt("user_age", 30);
        prefs.SetInt("other", 1);
        prefs.SetInt("third", 3);

        prefs.DeleteKey("other");
        // No Save comes between the deletion and the reload, so the deletion itself must have been
        // written through.
        var reloaded = new FilePreferences(fs, Path);
        Assert.False(reloaded.HasKey("other"));
        Assert.True(reloaded.HasKey("user_age"));

        reloaded.DeleteAll();
        Assert.False(reloaded.HasKey("user_age"));
        Assert.Empty(new FilePreferences(fs, Path).Keys);
    }

    /// <summary>
    /// The cases break the expected shape at different depths: text that is not JSON, a root that
    /// is not an object, an entry without its type wrapper, text where an int belongs, a number
    /// beyond the int range (1e40), an empty file, and unpaired surrogates in a value and in a key.
    /// One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"user_age\": 5}")]
    [InlineData("{\"user_age\": {\"int\": \"five\"}}")]
    [InlineData("{\"user_age\": {\"int\": 1e40}}")]
    [InlineData("")]
    [InlineData("{\"user_age\": {\"string\": \"\\ud800\"}}")]
    [InlineData("{\"\\udc00\": {\"float\": \"NaN\"}}")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_preferences_start_empty(string content)
    {
        using var capture = LogCapture.Start();
        var fs = DataFolder();
        fs.WriteAllText(Path, content);

        var prefs = new FilePreferences(fs, Path);

        Assert.Empty(prefs.Keys);
        Assert.True(capture.Contains(LogLevel.Warning, "is damaged"));
        Assert.Equal(content, fs.ReadAllText(Path + ".damaged"));
        Assert.False(fs.FileExists(Path));

        // The store stays usable after setting the file aside. The second round then finds the
        // name .damaged taken and must move on to .damaged.1, so the earlier copy is not
        // overwritten.
        prefs.SetInt("user_age", 8);
        fs.WriteAllText(Path, content);
        _ = new FilePreferences(fs, Path);
        Assert.Equal(content, fs.ReadAllText(Path + ".damaged.1"));
    }

    [Fact]
    public void A_file_whose_names_or_texts_are_not_utf8_is_set_aside_like_any_damaged_file()
    {
        using var capture = LogCapture.Start();
        var fs = DataFolder();
        // 0xC3 opens a two-byte UTF-8 sequence, but a quote follows it; 0xFF and 0xFE cannot occur
        // in UTF-8 at all. The JSON around them is well formed, so a lenient decoder would accept
        // the file with replacement characters.
        byte[] content = [.. "{\""u8, 0xC3, .. "\": {\"int\": 1}, \"b\": {\"string\": \""u8, 0xFF, 0xFE, .. "\"}}"u8];
        fs.WriteAllBytes(Path, content);

        var prefs = new FilePreferences(fs, Path);

        Assert.Empty(prefs.Keys);
        Assert.True(capture.Contains(LogLevel.Warning, "is damaged"));
        // Comparing bytes shows the file was kept as it was; decoding it and writing it back would
        // have changed the invalid bytes.
        Assert.Equal(content, fs.ReadAllBytes(Path + ".damaged"));
    }

    [Fact]
    public void A_failed_write_is_logged_keeps_the_value_and_is_retried_on_save()
    {
        using var capture = LogCapture.Start();
        var fs = DataFolder();
        var prefs = new FilePreferences(fs, Path);
        fs.FailWrites = _ => true;

        prefs.SetInt("user_age", 18);

        Assert.Equal(18, prefs.GetInt("user_age"));
        Assert.True(capture.Contains(LogLevel.Error, "could not be written"));
        fs.FailWrites = null;
        // No setter runs after writes work again, so Save must still know that the earlier change
        // has not reached the file.
        prefs.Save();
        Assert.Equal(18, new FilePreferences(fs, Path).GetInt("user_age"));
    }

    [Fact]
    public void The_file_lives_in_the_data_folder()
    {
        var fs = new MemoryFileSystem();
        var paths = new AppPaths("/games/catcup", fileSystem: fs);

        new FilePreferences(fs, paths).SetInt("user_age", 7);

        Assert.True(fs.FileExists("/games/catcup/prefs.json"));
    }
}
