namespace CatCup.Content.Music.Composition;

/// <summary>A chord as an absolute root pitch class and its intervals above the root.</summary>
public sealed record Chord(int Root, int[] Intervals)
{
    /// <summary>The chord tone i (0 root, 1 third, 2 fifth, 3 seventh when present), folded upward by octaves.</summary>
    public int Tone(int i)
    {
        var octave = i / Intervals.Length;
        return Root + Intervals[i % Intervals.Length] + (12 * octave);
    }

    public bool Contains(int midi) => Intervals.Any(iv => (((midi - Root - iv) % 12) + 12) % 12 == 0);
}
