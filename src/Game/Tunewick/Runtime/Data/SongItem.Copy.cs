namespace Tunewick;

public partial class SongItem
{
    /// <summary>
    /// A new record with all of this one's values. The chart, the metadata and the onset data are copied so that
    /// editing the copy never reaches the authored song; the clip, cover, mappings and generator are shared assets.
    /// </summary>
    public SongItem Copy()
    {
        var copy = (SongItem)MemberwiseClone();
        copy.notes = notes.ConvertAll(static n => n is null ? new MidiNote() : new MidiNote(n));
        copy.metadata = new MetadataList();
        foreach (var entry in metadata.values)
        {
            copy.metadata.values.Add(new Metadata { id = entry.id, intValue = entry.intValue, stringValue = entry.stringValue });
        }

        copy.onsetData = (float[]?)onsetData?.Clone();
        copy.noteNamesCache = null;
        return copy;
    }
}
