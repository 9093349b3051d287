namespace Tunewick;

/// <summary>A chart generator that a song record may hold.</summary>
public abstract class SequenceGeneratorBase
{
    /// <summary>A new list the caller owns, or null to let the song play its authored notes.</summary>
    public abstract List<SongItem.MidiNote>? OnGenerateSequence(SongItem songItem);
}
