/*
 * Pins down which names SafePath accepts as a single path segment and what happens to the others.
 * IsSafeName, Combine and TryCombine have to agree on a rejected name, the first and last by
 * returning false and Combine by throwing. ToSafeName takes the other route and repairs a text
 * until IsSafeName accepts it.
 */
using CatCup.Engine.IO;

namespace CatCup.Engine.Tests.IO;

public class SafePathTests
{
    private const string Base = "/data/catcup/NoteRecordings";

    [Theory]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("../prefs.json")]
    [InlineData("Song/../../etc")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("tab\tname")]
    [InlineData("nul\0name")]
    public void Names_that_could_leave_the_base_folder_are_rejected(string name)
    {
        Assert.False(SafePath.IsSafeName(name));
        Assert.Throws<ArgumentException>(() => SafePath.Combine(Base, name));
        Assert.False(SafePath.TryCombine(Base, name, out _));
    }

    /// <summary>
    /// Three dots pass because just one or two dots refer to a folder; spaces, a colon and
    /// non-Latin letters pass as well.
    /// </summary>
    [Theory]
    [InlineData("Cat Song")]
    [InlineData("Cat Song 05-Jan-26 12-00-00.json")]
    [InlineData("...")]
    [InlineData("Part 2: the return")]
    [InlineData("Кошка")]
    public void Ordinary_song_and_take_names_join_under_the_base(string name)
    {
        Assert.Equal($"{Base}/{name}", SafePath.Combine(Base, name));
    }

    [Fact]
    public void Several_names_join_one_segment_each_and_a_bad_one_anywhere_is_rejected()
    {
        Assert.Equal($"{Base}/Song/take.json", SafePath.Combine(Base, "Song", "take.json"));
        Assert.Throws<ArgumentException>(() => SafePath.Combine(Base, "Song", ".."));
    }

    /// <summary>
    /// Each offending character turns into one underscore, so AC/DC keeps its length, while a text
    /// that is empty or two dots becomes a lone underscore.
    /// </summary>
    [Theory]
    [InlineData("AC/DC", "AC_DC")]
    [InlineData("..", "_")]
    [InlineData("", "_")]
    [InlineData("a\\b\nc", "a_b_c")]
    [InlineData("Fine name", "Fine name")]
    public void Any_text_can_be_made_a_safe_name(string text, string expected)
    {
        var name = SafePath.ToSafeName(text);

        Assert.Equal(expected, name);
        Assert.True(SafePath.IsSafeName(name));
    }
}
