namespace CatCup.Content.Music.Chart;

/// <summary>
/// One chart note in the song record's terms: note name and octave (which pick the lane and the
/// platform kind through the mappings), time and length in seconds from the clip's start, and the same
/// two in beats.
/// </summary>
public readonly record struct ChartNote(int NoteName, int Octave, float Time, float Length, float BeatIndex, float BeatLength, ChartNoteKind Kind, int Lane);
