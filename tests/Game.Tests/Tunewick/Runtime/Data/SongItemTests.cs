/*
 * Covers the chart model: rounding of beats, the note list handed to a play, cached note names,
 * metadata lookup, and the two mappings that turn a note into a lane or a template.
 * SongItem.GetNotes either copies the chart or passes on a generator's list, and the tests
 * separate these by checking object identity. Both metadata and note mappings are searched in list
 * order and the first match wins, so the order in which entries are added matters in these tests.
 */
using CatCup.Engine;
using Tunewick;
using static Tunewick.SongItem;

namespace CatCup.Game.Tests.Tunewick;

public class SongItemTests
{
    /// <summary>
    /// The length and beat values are nonzero so that a copy that forgot one of them would be
    /// noticed.
    /// </summary>
    private static MidiNote Note(NoteName name, int octave, float time = 0f) =>
        new() { noteName = name, noteOctave = octave, time = time, noteLength = 0.5f, beatIndex = 2f, beatLengthIndex = 1f };

    /// <summary>
    /// Rounding works on value times four. 1.125 gives 4.5, which goes to the even 4 and so to 1.0,
    /// while 1.375 gives 5.5, which goes to 6 and so to 1.5. Negative values mirror the positive
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(1.125f, 1.0f)]
    [InlineData(1.375f, 1.5f)]
    [InlineData(2.2f, 2.25f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0.125f, 0f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(-0.375f, -0.5f)]
    [InlineData(3f, 3f)]
    public void Beat_positions_round_to_the_nearest_quarter_with_halves_to_even(float value, float expected)
    {
        Assert.Equal(expected, RoundToNearestBeat(value));
    }

    [Fact]
    public void Notes_of_a_play_are_fresh_copies_of_the_chart()
    {
        // With runtimeGenerate off, the generator's B note must not appear even though
        // useGenerator is on; the chart is used.
        var song = new SongItem { useGenerator = true, runtimeGenerate = false, generator = new FixedGenerator([Note(NoteName.B, 1)]) };
        song.notes.Add(Note(NoteName.C, 4, 1f));
        song.notes.Add(Note(NoteName.E, 4, 2f));

        var first = song.GetNotes();
        // Changing a note of the first play stands in for what happens during a song; neither the
        // next play nor the chart may see it.
        first[0].created = true;
        first[0].time = 99f;
        var second = song.GetNotes();

        Assert.Equal([1f, 2f], second.Select(n => n.time));
        Assert.All(second, n => Assert.False(n.created));
        Assert.False(song.notes[0].created);
        Assert.Equal(1f, song.notes[0].time);
        Assert.NotSame(song.notes[0], second[0]);
        Assert.Equal((0.5f, 2f, 1f), (second[0].noteLength, second[0].beatIndex, second[0].beatLengthIndex));
    }

    [Fact]
    public void A_runtime_generator_supplies_its_own_list_and_falls_back_to_the_chart_when_it_gives_none()
    {
        var generated = new List<MidiNote> { Note(NoteName.G, 3) };
        var song = new SongItem { useGenerator = true, runtimeGenerate = true, generator = new FixedGenerator(generated) };
        song.notes.Add(Note(NoteName.C, 4));

        // A generated list is passed on as it is, not copied, unlike the notes of a chart.
        Assert.Same(generated, song.GetNotes());

        song.generator = new FixedGenerator(null);
        Assert.Equal(NoteName.C, Assert.Single(song.GetNotes()).noteName);
    }

    [Fact]
    public void Note_names_are_distinct_in_first_seen_order_and_cached()
    {
        var song = new SongItem();
        foreach (var name in new[] { NoteName.C, NoteName.E, NoteName.C, NoteName.G })
        {
            song.notes.Add(Note(name, 4));
        }

        Assert.Equal([NoteName.C, NoteName.E, NoteName.G], song.GetNoteNames());
        song.notes.Add(Note(NoteName.B, 4));
        // The first call stores its result, so a note added afterwards is not reflected in the
        // names.
        Assert.Equal([NoteName.C, NoteName.E, NoteName.G], song.GetNoteNames());
    }

    [Fact]
    public void Metadata_is_found_by_exact_id_first_entry_first()
    {
        var song = new SongItem();
        song.metadata.values.Add(new Metadata { id = "difficulties", intValue = 2 });
        song.metadata.values.Add(new Metadata { id = "difficulties", intValue = 5 });

        Assert.True(song.TryGetMetadata("difficulties", out var found));
        Assert.Equal(2, found.intValue);
        // Ids are compared with case, so a capital D finds nothing.
        Assert.False(song.TryGetMetadata("Difficulties", out _));
        Assert.False(new SongItem().TryGetMetadata("difficulties", out _));
    }

    /// <summary>
    /// The expected results follow rule octave + (4 - root octave) = note octave. With root 3, a
    /// rule at octave 4 matches notes at octave 5 and no longer those at 4. Ignoring the octave
    /// drops this comparison, but the name must still agree.
    /// </summary>
    [Theory]
    // rule name, rule octave, root octave, ignore octave, note name, note octave, matches
    [InlineData(NoteName.C, 4, 4, false, NoteName.C, 4, true)]
    [InlineData(NoteName.C, 4, 4, false, NoteName.C, 5, false)]
    [InlineData(NoteName.C, 4, 4, false, NoteName.D, 4, false)]
    [InlineData(NoteName.C, 4, 4, true, NoteName.C, 5, true)]
    [InlineData(NoteName.C, 4, 4, true, NoteName.D, 4, false)]
    [InlineData(NoteName.C, 3, 3, false, NoteName.C, 4, true)]
    [InlineData(NoteName.C, 4, 3, false, NoteName.C, 5, true)]
    [InlineData(NoteName.C, 4, 3, false, NoteName.C, 4, false)]
    public void Lane_rules_match_by_name_and_shifted_octave(
        NoteName ruleName, int ruleOctave, int rootOctave, bool ignoreOctave, NoteName noteName, int noteOctave, bool matches)
    {
        var mapping = new MidiTrackMapping { referenceRootOctave = rootOctave, ignoreOctave = ignoreOctave };
        var rule = new MidiTrackMapping.Track { noteTarget = ruleName, noteOctave = ruleOctave };

        Assert.Equal(matches, mapping.CompareMidiMapping(rule, Note(noteName, noteOctave)));
    }

    /// <summary>
    /// Type 0 means that no rule matched. Ignoring the octave turns C4 from type 3 into type 2,
    /// because rule 2 comes first in the list. With both flags set the name still decides, as E4
    /// gives 0; ignoring only the name leaves the octave to decide, so E4 meets rule 1 and A5 meets
    /// rule 2.
    /// </summary>
    [Theory]
    // ignore octave, ignore name, note name, note octave, expected type (rules: 1 = {D,4}, 2 = {C,5}, 3 = {C,4})
    [InlineData(false, false, NoteName.C, 4, 3)]
    [InlineData(false, false, NoteName.C, 5, 2)]
    [InlineData(false, false, NoteName.E, 4, 0)]
    [InlineData(true, false, NoteName.C, 4, 2)]
    [InlineData(true, true, NoteName.C, 7, 2)]
    [InlineData(true, true, NoteName.E, 4, 0)]
    [InlineData(false, true, NoteName.E, 4, 1)]
    [InlineData(false, true, NoteName.A, 5, 2)]
    public void Note_types_come_from_the_first_matching_rule(bool ignoreOctave, bool ignoreName, NoteName name, int octave, int expected)
    {
        var mapping = new NotePrefabMapping { ignoreOctave = ignoreOctave, ignoreName = ignoreName };
        mapping.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 1, noteName = NoteName.D, noteOctave = 4 });
        mapping.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 2, noteName = NoteName.C, noteOctave = 5 });
        mapping.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 3, noteName = NoteName.C, noteOctave = 4 });

        Assert.Equal(expected, mapping.GetNoteType(Note(name, octave)));
    }

    [Fact]
    public void Templates_come_from_the_first_matching_rule_and_fall_back_to_the_first_template()
    {
        var world = new World(new SimulatedClock());
        var tap = world.CreateTemplate("tap");
        var slide = world.CreateTemplate("slide");
        var mapping = new NotePrefabMapping();
        mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = tap });
        mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = slide });
        // An entry without a prefab, at index 2, for the case where a rule points at an empty
        // slot.
        mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry());
        mapping.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 1, noteName = NoteName.D, noteOctave = 4 });
        mapping.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 0, noteName = NoteName.D, noteOctave = 4 });
        mapping.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 2, noteName = NoteName.E, noteOctave = 4 });
        mapping.mapping.Add(new NotePrefabMapping.NoteMap { notePrefabIndex = 7, noteName = NoteName.F, noteOctave = 4 });

        Assert.Same(slide, mapping.GetNotePrefab(Note(NoteName.D, 4)));
        Assert.Same(tap, mapping.GetNotePrefab(Note(NoteName.B, 4)));
        Assert.Same(tap, mapping.GetNotePrefab(Note(NoteName.E, 4)));
        // The type is still the rule's index even when that slot has no prefab and the template
        // falls back to the first one, so the two answers can differ for the same note.
        Assert.Equal(2, mapping.GetNoteType(Note(NoteName.E, 4)));
        // Index 7 lies past the three entries and also falls back to the first template instead of
        // throwing.
        Assert.Same(tap, mapping.GetNotePrefab(Note(NoteName.F, 4)));
        // With no templates there is nothing to fall back to, so the result is null.
        Assert.Null(new NotePrefabMapping().GetNotePrefab(Note(NoteName.C, 4)));
    }

    /// <summary>
    /// Returns the very list it was given on every call, which lets a test check identity; null
    /// plays a generator that has nothing to offer.
    /// </summary>
    private sealed class FixedGenerator(List<MidiNote>? result) : SequenceGeneratorBase
    {
        public override List<MidiNote>? OnGenerateSequence(SongItem songItem) => result;
    }
}
