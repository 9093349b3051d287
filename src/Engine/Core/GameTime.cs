namespace CatCup.Engine;

/// <summary>
/// Frame and fixed-step time of one running world. Scaled values stop when <see cref="TimeScale"/> is 0;
/// unscaled values always follow the real frame time.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (or of the fixed step while one runs).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time { get; private set; }

    public float UnscaledTime { get; private set; }

    public double TimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float FixedTime { get; private set; }

    /// <summary>A long frame is cut to this many scaled seconds so that a hitch does not launch objects.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            }

            _timeScale = value;
        }
    }

    private float _frameDelta;
    private double _fixedAccumulator;

    /// <summary>Starts a frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        _frameDelta = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        DeltaTime = _frameDelta;
        Time += _frameDelta;
        TimeAsDouble += _frameDelta;
        _fixedAccumulator += _frameDelta;
    }

    /// <summary>Takes one fixed step from the accumulator; false when the frame owes no more steps.</summary>
    public bool TryBeginFixedStep()
    {
        if (FixedDeltaTime <= 0f || _fixedAccumulator + 1e-7 < FixedDeltaTime)
        {
            return false;
        }

        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
        return true;
    }

    public void EndFixedStep()
    {
        InFixedStep = false;
        DeltaTime = _frameDelta;
    }
}
