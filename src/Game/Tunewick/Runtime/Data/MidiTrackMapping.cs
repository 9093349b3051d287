namespace Tunewick;

/// <summary>Lane rules of a chart: entry i says which notes go to lane i.</summary>
[Serializable]
public class MidiTrackMapping
{
    /// <summary>The octave of the rules that corresponds to chart octave 4.</summary>
    public int referenceRootOctave = 4;

    public bool ignoreOctave;

    public List<Track> mapping = new();

    [Serializable]
    public class Track
    {
        public SongItem.NoteName noteTarget;

        public int noteOctave;
    }

    public bool CompareMidiMapping(Track target, SongItem.MidiNote note) =>
        target.noteTarget == note.noteName
        && (ignoreOctave || target.noteOctave == note.noteOctave + referenceRootOctave - 4);
}
