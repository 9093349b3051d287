using System.Diagnostics.CodeAnalysis;
using CatCup.Engine;
using CatCup.Engine.Audio;

namespace Tunewick;

/// <summary>A song asset: tempo, speed, the chart and the settings of the chart generator.</summary>
[Serializable]
public partial class SongItem
{
    public const int maxTrackNumberForMapping = 6;

    /// <summary>The note name the generator and the recorder give to a note on lane 0 to 5.</summary>
    public static readonly NoteName[] noteNameMapping =
    [
        NoteName.C, NoteName.D, NoteName.E, NoteName.F, NoteName.G, NoteName.A,
    ];

    public static readonly NoteName[] noteNameMappingExtract =
    [
        NoteName.C, NoteName.CSharp, NoteName.D, NoteName.DSharp, NoteName.E, NoteName.F,
        NoteName.FSharp, NoteName.G, NoteName.GSharp, NoteName.A, NoteName.ASharp, NoteName.B,
    ];

    /// <summary>The asset's name, as the song list and the recorder show it.</summary>
    public string name = string.Empty;

    /// <summary>The cover picture the song list shows.</summary>
    public Sprite? coverArt;

    /// <summary>The song's audio.</summary>
    public AudioClip? clip;

    public string? author;

    /// <summary>Beats per minute; the clock takes 60 / bpm seconds per beat.</summary>
    public int bpm;

    /// <summary>Playback pitch, and the rate of the song clock.</summary>
    public float speedModifier = 1f;

    public MidiTrackMapping? customMidiMapping;

    public NotePrefabMapping? customPrefabMapping;

    public MetadataList metadata = new();

    public bool useCurrentBpmMidiImport;

    public List<MidiNote> notes = new();

    [NonSerialized]
    private List<NoteName>? noteNamesCache;

    public bool useGenerator;

    public bool runtimeGenerate;

    public SequenceGeneratorBase? generator;

    public float onsetSensitivity = 1f;

    public float[]? onsetData;

    public float onsetMin;

    public float onsetMax;

    public enum NoteName
    {
        C = 0,
        CSharp = 1,
        D = 2,
        DSharp = 3,
        E = 4,
        F = 5,
        FSharp = 6,
        G = 7,
        GSharp = 8,
        A = 9,
        ASharp = 10,
        B = 11,
    }

    /// <summary>One chart note: a platform that reaches the hit line at <see cref="time"/>.</summary>
    [Serializable]
    public class MidiNote
    {
        public NoteName noteName;

        public int noteOctave;

        public float time;

        public float noteLength;

        public float beatIndex;

        public float beatLengthIndex;

        /// <summary>Set by the spawner on the copy it is playing; never stored.</summary>
        [NonSerialized]
        public bool created;

        public MidiNote()
        {
        }

        public MidiNote(MidiNote other)
        {
            noteName = other.noteName;
            noteOctave = other.noteOctave;
            time = other.time;
            noteLength = other.noteLength;
            beatIndex = other.beatIndex;
            beatLengthIndex = other.beatLengthIndex;
        }
    }

    [Serializable]
    public class Metadata
    {
        public string id = string.Empty;

        public int intValue;

        public string? stringValue;
    }

    [Serializable]
    public class MetadataList : ReorderableList<Metadata>
    {
    }

    public bool TryGetMetadata(string id, [MaybeNullWhen(false)] out Metadata value)
    {
        foreach (var entry in metadata.values)
        {
            if (string.Equals(entry.id, id, StringComparison.Ordinal))
            {
                value = entry;
                return true;
            }
        }

        value = null;
        return false;
    }

    /// <summary>The notes of one play: the generator's list when it runs at start, else fresh copies of the chart.</summary>
    public List<MidiNote> GetNotes()
    {
        if (useGenerator && runtimeGenerate && generator != null)
        {
            var generated = generator.OnGenerateSequence(this);
            if (generated != null)
            {
                return generated;
            }
        }

        // Copies, so the spawner's marks never reach the authored chart and a replay spawns everything again.
        var copies = new List<MidiNote>(notes.Count);
        foreach (var note in notes)
        {
            copies.Add(new MidiNote(note));
        }

        return copies;
    }

    /// <summary>The distinct note names of the chart in first-seen order; computed once per loaded record.</summary>
    public List<NoteName> GetNoteNames()
    {
        if (noteNamesCache != null)
        {
            return noteNamesCache;
        }

        var names = new List<NoteName>();
        foreach (var note in notes)
        {
            if (!names.Contains(note.noteName))
            {
                names.Add(note.noteName);
            }
        }

        noteNamesCache = names;
        return names;
    }

    /// <summary>The chart becomes the record's notes list itself (the same list, not a copy).</summary>
    public void LoadNotesFrom(LiteSongItem liteSongItem) => notes = liteSongItem.notes;

    /// <summary>Rounds a beat position to the nearest quarter beat, halves to the even quarter.</summary>
    public static float RoundToNearestBeat(float value)
    {
        float quarters = value * 4f;
        float rounded = (float)Math.Round((double)quarters, MidpointRounding.ToEven);
        return rounded * 0.25f;
    }
}
