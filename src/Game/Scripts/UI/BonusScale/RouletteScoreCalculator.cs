/// <summary>The bonus paid for a pointer position on the roulette's scale.</summary>
public static class RouletteScoreCalculator
{
    private static readonly float _middleValueMin = 0.4f;

    private static readonly float _middleValueMax = 0.6f;

    private static readonly float _lowValueMax = 0.78f;

    private static readonly float _lowValueMin = 0.22f;

    /// <summary>The amount at <paramref name="sliderValue"/>; every zone bound is exclusive.</summary>
    public static float Calculate(float sliderValue, float score)
    {
        if (sliderValue > _middleValueMin && sliderValue < _middleValueMax)
        {
            return GetX2Score(score);
        }

        if (sliderValue > _lowValueMin && sliderValue < _lowValueMax)
        {
            return GetMiddleBonus(score);
        }

        return GetPlusHalfScore(score);
    }

    /// <summary>1.75 times the coins plus three quarters of them modulo 5: not a plain factor, kept as the game pays it.</summary>
    public static float GetMiddleBonus(float score)
    {
        float a = score * 0.75f;
        float b = a + score;
        float c = a % 5f;
        return b + c;
    }

    private static float GetX2Score(float score) => score + score;

    private static float GetPlusHalfScore(float score) => score * 1.5f;
}
