/*
 * Pins down the JSON form of a chart as LiteSongItem writes and reads it, and how a chart is moved
 * to another tempo. Reading has three outcomes: odd or missing keys fall back to defaults, a note
 * with an unusable value is skipped with a warning, and text that is no chart at all gives null
 * and an error line. LogCapture is started before the call under test so that its log lines can be
 * counted.
 */
using CatCup.Engine;
using CatCup.Engine.Services;
using Tunewick;
using static Tunewick.SongItem;

namespace CatCup.Game.Tests.Tunewick.Runtime.Data;

public class LiteSongItemTests
{
    /// <summary>
    /// Key order and the absence of spaces are part of the expected text, since it is compared as a
    /// whole string. Note name 2 stands for D.
    /// </summary>
    private const string OneNoteChart =
        "{\"name\":\"Demo\",\"bpm\":120,\"notes\":[{\"noteName\":2,\"noteOctave\":4,\"time\":1.5,\"noteLength\":0.25,\"beatIndex\":3,\"beatLengthIndex\":0.5}]}";

    [Fact]
    public void A_one_note_chart_is_written_compactly_with_keys_in_order()
    {
        var song = new SongItem { bpm = 120 };
        // The created flag is set here yet missing from the expected text: it is play state and is
        // not written.
        song.notes.Add(new MidiNote { noteName = NoteName.D, noteOctave = 4, time = 1.5f, noteLength = 0.25f, beatIndex = 3f, beatLengthIndex = 0.5f, created = true });

        Assert.Equal(OneNoteChart, new LiteSongItem("Demo", song).ToJson());
    }

    [Fact]
    public void Writing_then_reading_gives_back_the_chart_with_created_clear()
    {
        var original = new LiteSongItem { name = "Кот \"в\" чашке", bpm = 97 };
        // Quotes and Cyrillic letters exercise escaping, and 1/3 exercises number formatting: the
        // floats are compared without tolerance, so the writer must keep enough digits to restore
        // the same value.
        original.notes.Add(new MidiNote { noteName = NoteName.B, noteOctave = 5, time = 0.1f, noteLength = 1f / 3f, beatIndex = 0.16166f, beatLengthIndex = 0.5f, created = true });
        original.notes.Add(new MidiNote { noteName = NoteName.C, noteOctave = -1, time = 123.456f });

        var read = LiteSongItem.FromJson(original.ToJson());

        Assert.NotNull(read);
        Assert.Equal((original.name, original.bpm), (read.name, read.bpm));
        Assert.Equal(
            original.notes.Select(n => (n.noteName, n.noteOctave, n.time, n.noteLength, n.beatIndex, n.beatLengthIndex)),
            read.notes.Select(n => (n.noteName, n.noteOctave, n.time, n.noteLength, n.beatIndex, n.beatLengthIndex)));
        Assert.All(read.notes, n => Assert.False(n.created));
    }

    [Fact]
    public void The_record_shares_the_songs_notes_list()
    {
        var song = new SongItem { bpm = 90 };
        var lite = new LiteSongItem("x", song);

        // The list is shared in both directions rather than copied, so adding a note through
        // either object shows up in the other.
        Assert.Same(song.notes, lite.notes);
        song.LoadNotesFrom(lite);
        Assert.Same(lite.notes, song.notes);
    }

    /// <summary>
    /// In the last row the null name and the text tempo give "" and 0, and the bare 7 in the notes
    /// array is dropped while the object after it is kept, hence a count of 1. A whole number
    /// written as 120.0 is accepted as 120.
    /// </summary>
    [Theory]
    [InlineData("{\"bpm\":120,\"notes\":[]}", "", 120, 0)]
    [InlineData("{}", "", 0, 0)]
    [InlineData("{\"name\":\"A\",\"extra\":[1,2],\"bpm\":120.0,\"notes\":[{\"time\":2,\"spare\":true}]}", "A", 120, 1)]
    [InlineData("{\"name\":null,\"bpm\":\"fast\",\"notes\":[7,{\"noteName\":3}]}", "", 0, 1)]
    public void Absent_unknown_and_odd_keys_leave_the_defaults(string json, string name, int bpm, int noteCount)
    {
        using var capture = LogCapture.Start();

        var read = LiteSongItem.FromJson(json);

        Assert.NotNull(read);
        Assert.Equal((name, bpm, noteCount), (read.name, read.bpm, read.notes.Count));
        Assert.Empty(capture.Of(LogLevel.Error));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    [InlineData(99)]
    public void A_note_name_outside_C_to_B_skips_that_note_with_one_warning_naming_it(int noteName)
    {
        using var capture = LogCapture.Start();
        // The bad note sits between the lowest and highest valid names, 0 for C and 11 for B, so
        // the test shows both that the limits are accepted and that reading goes on after a skip.
        var json = "{\"name\":\"Demo\",\"bpm\":120,\"notes\":[{\"noteName\":11,\"time\":1},"
            + "{\"noteName\":" + noteName + ",\"noteOctave\":4,\"time\":2.5},{\"noteName\":0,\"time\":3}]}";

        var read = LiteSongItem.FromJson(json);

        Assert.NotNull(read);
        Assert.Equal([(SongItem.NoteName.B, 1f), (SongItem.NoteName.C, 3f)], read.notes.Select(n => (n.noteName, n.time)));
        var warning = Assert.Single(capture.Of(LogLevel.Warning));
        Assert.Contains($"noteName {noteName}", warning.Message, StringComparison.Ordinal);
        Assert.Contains("2.5", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 1e39 and 3.5e38 are valid JSON numbers but lie above the largest float, about 3.4e38, so
    /// they count as unusable just like negatives, text and null. The second value of each row is
    /// what the warning must quote.
    /// </summary>
    [Theory]
    [InlineData("\"time\":1e39", "1e39")]
    [InlineData("\"time\":-0.5", "-0.5")]
    [InlineData("\"time\":\"soon\"", "soon")]
    [InlineData("\"time\":null", "Null")]
    [InlineData("\"time\":2,\"noteLength\":-1", "-1")]
    [InlineData("\"time\":2,\"noteLength\":3.5e38,\"beatIndex\":1", "3.5e38")]
    public void A_time_or_length_that_is_no_number_of_seconds_from_0_up_skips_that_note_with_a_warning_naming_the_file(string fields, string shown)
    {
        using var capture = LogCapture.Start();
        var json = "{\"name\":\"Demo\",\"bpm\":120,\"notes\":[{\"time\":1},{\"noteName\":3," + fields + "},{\"time\":3,\"noteLength\":0.5}]}";

        var read = LiteSongItem.FromJson(json, "/data/NoteRecordings/Demo/Demo 01-Jan-26 10-00-00.json");

        Assert.NotNull(read);
        Assert.Equal([1f, 3f], read.notes.Select(n => n.time));
        var warning = Assert.Single(capture.Of(LogLevel.Warning));
        Assert.Contains("/data/NoteRecordings/Demo/Demo 01-Jan-26 10-00-00.json", warning.Message, StringComparison.Ordinal);
        // The index counts from 0 in the JSON array, so the middle note is notes[1].
        Assert.Contains("notes[1]", warning.Message, StringComparison.Ordinal);
        Assert.Contains(shown, warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An array at the root parses as JSON but is not a chart. The last two rows hold half of a
    /// surrogate pair, once in a value and once in the name of an unknown key, and either one
    /// rejects the whole text.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Demo\",")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"name\":\"\\ud800\",\"bpm\":120}")]
    [InlineData("{\"bpm\":120,\"\\udfff\":1}")]
    public void Text_that_is_not_a_chart_gives_no_record_and_an_error_line(string json)
    {
        using var capture = LogCapture.Start();

        Assert.Null(LiteSongItem.FromJson(json));
        Assert.True(capture.Contains(LogLevel.Error, "Chart JSON could not be read"));
    }

    [Fact]
    public void Retiming_moves_notes_to_their_beats_at_the_new_tempo()
    {
        var chart = LiteSongItem.FromJson("{\"name\":\"r\",\"bpm\":120,\"notes\":[{\"time\":2,\"noteLength\":0.25,\"beatIndex\":4,\"beatLengthIndex\":0.5}]}")!;

        chart.RecalculateBpmTo(60);

        var note = Assert.Single(chart.notes);
        // At 60 beats a minute a beat lasts 1 s, so beat 4 falls at 4 s and a half-beat note lasts
        // 0.5 s; at 120 these were 2 s and 0.25 s. The beat fields themselves stay as they were.
        Assert.Equal((4f, 0.5f, 4f, 0.5f, 60), (note.time, note.noteLength, note.beatIndex, note.beatLengthIndex, chart.bpm));
    }

    [Fact]
    public void Retiming_to_a_tempo_of_zero_keeps_the_chart()
    {
        using var capture = LogCapture.Start();
        var chart = LiteSongItem.FromJson(OneNoteChart)!;

        chart.RecalculateBpmTo(0);

        // The tempo is checked before anything is changed, so neither the tempo nor the note times
        // move.
        Assert.Equal((120, 1.5f), (chart.bpm, chart.notes[0].time));
        Assert.True(capture.Contains(LogLevel.Error, "must be above 0"));
    }
}
