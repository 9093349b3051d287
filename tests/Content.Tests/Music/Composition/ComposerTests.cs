/*
 * Pins down the text notation in which songs are written and the music composed from it. The first
 * two theories call the step and chord parsers directly. The others run Composer.Compose on
 * TestSongs.Short or on a changed copy of it, checking its error messages, the repetition of a
 * section's tune and the range of the melody.
 */
using CatCup.Content.Music.Composition;

namespace CatCup.Content.Tests.Music;

public class ComposerTests
{
    /// <summary>
    /// Expected values read start+length. In "x-.x" the dash holds the first hit for 2 steps, the
    /// dot rests and step 3 hits again, then the pattern restarts at step 4. A leading dash has
    /// nothing to hold and stays silent, spaces take no step, and a repeat strikes a new note and
    /// does not lengthen the old one.
    /// </summary>
    [Theory]
    [InlineData("x---x-x.", 8, "0+4 4+2 6+1")]
    [InlineData("x-.x", 8, "0+2 3+1 4+2 7+1")]
    [InlineData("-x..", 4, "1+1")]
    [InlineData("x-- x--", 6, "0+3 3+3")]
    [InlineData("x-------", 16, "0+8 8+8")]
    public void Step_strings_hold_rest_and_repeat_to_fill_the_section(string pattern, int steps, string expected)
    {
        var parsed = Composer.ParseSteps(pattern, steps, "test");

        Assert.Equal(expected, string.Join(' ', parsed.Select(s => $"{s.Start}+{s.Length}")));
    }

    /// <summary>
    /// Roots count semitones from C, modulo 12. For bVII in G major: G is 7, the major seventh adds
    /// 11 and the flat takes 1 away, so 17 becomes 5, which is F. In a minor key VI already means
    /// the lowered sixth: 9 + 8 is also 17, so again 5.
    /// </summary>
    [Theory]
    [InlineData("I", "C", ScaleKind.Major, 0, new[] { 0, 4, 7 })]
    [InlineData("vi", "C", ScaleKind.Major, 9, new[] { 0, 3, 7 })]
    [InlineData("bVII", "G", ScaleKind.Major, 5, new[] { 0, 4, 7 })]
    [InlineData("V7", "D", ScaleKind.Major, 9, new[] { 0, 4, 7, 10 })]
    [InlineData("VI", "A", ScaleKind.Minor, 5, new[] { 0, 4, 7 })]
    [InlineData("iv", "A", ScaleKind.Minor, 2, new[] { 0, 3, 7 })]
    [InlineData("Isus4", "F", ScaleKind.Major, 5, new[] { 0, 5, 7 })]
    public void Roman_numerals_name_chords_in_the_songs_key(string symbol, string key, ScaleKind scale, int root, int[] intervals)
    {
        var chord = Harmony.ParseChord(symbol, Harmony.KeyRoot(key), scale);

        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
    }

    [Theory]
    [InlineData("Form: \"a c\"", "section \"c\" that is not described")]
    [InlineData("Lead: \"x-?-\"", "'?' is not a step")]
    [InlineData("Chords: \"I VIII\"", "Chord \"VIII\"")]
    [InlineData("Key: \"H\"", "\"H\" is not a key")]
    [InlineData("Bpm: 0", "a tempo of 0 bpm")]
    [InlineData("Bars: 4000", "lasts more than 10 minutes")]
    public void A_malformed_description_fails_with_a_message_that_points_at_the_mistake(string change, string message)
    {
        var song = TestSongs.Short;
        var section = song.Sections[0];
        // Only the word before the colon is read; the rest of the string just labels the case. A
        // new value in the InlineData therefore has to be repeated in the matching arm, and "Key"
        // is handled by the default one.
        song = change.Split(':')[0] switch
        {
            "Form" => song with { Form = "a c" },
            "Lead" => song with { Sections = [section with { Lead = "x-?-" }, song.Sections[1]] },
            "Chords" => song with { Sections = [section with { Chords = "I VIII" }, song.Sections[1]] },
            "Bpm" => song with { Bpm = 0 },
            "Bars" => song with { Sections = [section with { Bars = 4000 }, song.Sections[1]] },
            _ => song with { Key = "H" },
        };

        var error = Assert.Throws<FormatException>(() => Composer.Compose(song));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_returning_section_sings_the_same_tune()
    {
        var song = TestSongs.Short with { Form = "a b a" };
        var composition = Composer.Compose(song);
        var lead = composition.LeadEvents.ToList();
        var first = lead.Where(e => e.Section == 0).Select(e => (e.Beat, e.Midi)).ToList();
        // Subtracting the section's start makes its beats comparable with those of section 0,
        // which opens the song and needs no shift.
        var again = lead.Where(e => e.Section == 2).Select(e => (e.Beat - composition.Sections[2].StartBeat, e.Midi)).ToList();

        Assert.Equal(first, again);
    }

    [Fact]
    public void Melody_stays_in_the_key_and_in_a_singable_range()
    {
        var song = TestSongs.Short;
        var scale = Harmony.ScaleNotes(Harmony.KeyRoot(song.Key), song.Scale, 0, 127);
        var lead = Composer.Compose(song).LeadEvents.Select(e => e.Midi).ToList();

        Assert.All(lead, midi => Assert.Contains(midi, scale));
        // With the check on the maximum below, this keeps the whole tune within an octave either
        // side of LeadCenter.
        Assert.InRange(lead.Min(), song.LeadCenter - 12, song.LeadCenter + 12);
        Assert.InRange(lead.Max(), song.LeadCenter - 12, song.LeadCenter + 12);
        Assert.True(lead.Distinct().Count() >= 5, "the tune hardly moves");
    }
}
