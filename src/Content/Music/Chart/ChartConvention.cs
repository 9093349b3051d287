namespace CatCup.Content.Music.Chart;

/// <summary>
/// How our charts encode lanes and platform kinds, for the lane and template mappings that read them.
/// Lanes take the kit's lane names (C, D, E, F, G, A for lanes 0 to 5); the octave names the kind, as
/// the kit's recorder writes it: tap 4, long press 5, swipe right 6, left 7, up 8, down 9. Sparks,
/// coins and intro rides, which the recorder never writes, take 1, 2 and 0 (the generator writes 3, which
/// should read as a tap).
/// </summary>
public static class ChartConvention
{
    public const int TapOctave = 4;
    public const int LongPressOctave = 5;
    public const int SwipeRightOctave = 6;
    public const int SwipeLeftOctave = 7;
    public const int SwipeUpOctave = 8;
    public const int SwipeDownOctave = 9;
    public const int SparkOctave = 1;
    public const int CoinOctave = 2;
    public const int IntroOctave = 0;
    public const int MaxLanes = 6;

    /// <summary>
    /// The stage moves on to the song's next colour theme when the cat lands on a tap at least this long,
    /// so a section that brings a new theme opens with one.
    /// </summary>
    public const float ThemeChangeLength = 35f;

    private static readonly int[] LaneNoteNames = [0, 2, 4, 5, 7, 9];

    public static int LaneNoteName(int lane) => LaneNoteNames[lane];

    public static int LaneOf(int noteName) => Array.IndexOf(LaneNoteNames, noteName);
}
