namespace CatCup.Engine;

/// <summary>
/// The seedable random source shared by game code. Value is uniform in [0, 1] with both ends possible;
/// Range(int, int) is uniform in [min, max).
/// </summary>
public sealed class GlobalRandom
{
    private Random _random;

    public GlobalRandom(int seed) => _random = new Random(seed);

    public GlobalRandom()
        : this(Environment.TickCount)
    {
    }

    public void InitState(int seed) => _random = new Random(seed);

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public float Value => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>Uniform int in [min, max); returns min when max is not above min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
