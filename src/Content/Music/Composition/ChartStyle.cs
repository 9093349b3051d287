
namespace CatCup.Content.Music.Composition;

/// <summary>
/// How the chart is drawn from the lead. <see cref="IntroBeats"/> above 0 opens the song with an intro
/// ride: the first note is a platform that comes to the cat, the lead notes of the following beats are
/// sparks on it, and the next note carries a coin.
/// </summary>
public sealed record ChartStyle(
    int Lanes = 4,
    float MinGapSeconds = 0.25f,
    float LongNoteBeats = 2f,
    bool Rides = true,
    int RideMinNotes = 3,
    float IntroBeats = 0f);
