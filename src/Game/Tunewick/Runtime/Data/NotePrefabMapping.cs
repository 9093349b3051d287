using CatCup.Engine;

namespace Tunewick;

/// <summary>Which note template (platform kind) each chart note uses, and how many of each the pool pre-creates.</summary>
[Serializable]
public class NotePrefabMapping
{
    public int referenceRootOctave = 4;

    public bool ignoreOctave;

    /// <summary>Match by octave only; has no effect when <see cref="ignoreOctave"/> is set.</summary>
    public bool ignoreName;

    /// <summary>The note templates; an entry's position is its note type.</summary>
    public List<PrefabPoolEntry> notesPrefab = new();

    public List<NoteMap> mapping = new();

    [Serializable]
    public class PrefabPoolEntry
    {
        /// <summary>The note template, carrying the note component.</summary>
        public GameObject? prefab;

        /// <summary>How many objects of this template the pool pre-creates.</summary>
        public int poolSize = 10;
    }

    [Serializable]
    public class NoteMap
    {
        public int notePrefabIndex;

        public SongItem.NoteName noteName;

        public int noteOctave;
    }

    /// <summary>The template of the first matching rule; the first template when no rule gives one.</summary>
    public GameObject? GetNotePrefab(SongItem.MidiNote note)
    {
        foreach (var rule in mapping)
        {
            if (CompareNoteMapping(rule, note))
            {
                // A rule pointing outside the templates falls back like one without a template.
                var candidate = rule.notePrefabIndex >= 0 && rule.notePrefabIndex < notesPrefab.Count
                    ? notesPrefab[rule.notePrefabIndex].prefab
                    : null;
                if (candidate != null)
                {
                    return candidate;
                }

                break;
            }
        }

        return notesPrefab.Count > 0 ? notesPrefab[0].prefab : null;
    }

    /// <summary>The note type (position in <see cref="notesPrefab"/>) of the first matching rule; 0 when none matches.</summary>
    public int GetNoteType(SongItem.MidiNote note)
    {
        foreach (var rule in mapping)
        {
            if (CompareNoteMapping(rule, note))
            {
                return rule.notePrefabIndex;
            }
        }

        return 0;
    }

    private bool CompareNoteMapping(NoteMap target, SongItem.MidiNote note)
    {
        if (ignoreOctave)
        {
            return target.noteName == note.noteName;
        }

        bool octaveMatches = target.noteOctave == note.noteOctave + referenceRootOctave - 4;
        if (ignoreName)
        {
            return octaveMatches;
        }

        return target.noteName == note.noteName && octaveMatches;
    }
}
