namespace CatCup.Content.Catalogue;

/// <summary>
/// How the star scores follow from the two measured players: three stars at 60 % of a perfect run (so a
/// perfect run clears it whatever the frame timing of the slides), two at 80 % of the run that breaks the
/// combo on every tenth landing, and the card's one-star mark at 30 % of it; each rounded down to three
/// significant digits.
/// </summary>
public static class StarScores
{
    public const double ThreeOfPerfect = 0.6;
    public const double TwoOfImperfect = 0.8;
    public const double OneOfImperfect = 0.3;

    public static (float Three, float Two, float One) Suggest(int perfect, int imperfect) =>
        (RoundDown(perfect * ThreeOfPerfect), RoundDown(imperfect * TwoOfImperfect), RoundDown(imperfect * OneOfImperfect));

    private static float RoundDown(double value)
    {
        if (value < 1000)
        {
            return (float)Math.Floor(value);
        }

        var unit = Math.Pow(10, Math.Floor(Math.Log10(value)) - 2);
        return (float)(Math.Floor(value / unit) * unit);
    }
}
