using Tunewick;

namespace CatCup.Content.Scenes.Kit;

/// <summary>
/// A song's own generator with its charts cut to what the kit's lanes play (<see cref="KitDemoSession.LaneNotes"/>):
/// a chart drawn anew at every start loses its ride sparks just as the authored one did.
/// </summary>
public sealed class KitLaneGenerator(SequenceGeneratorBase song) : SequenceGeneratorBase
{
    public SequenceGeneratorBase Song => song;

    public override List<SongItem.MidiNote>? OnGenerateSequence(SongItem songItem) =>
        song.OnGenerateSequence(songItem) is { } notes ? KitDemoSession.LaneNotes(notes, 0f) : null;
}
