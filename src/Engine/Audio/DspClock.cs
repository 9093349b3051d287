namespace CatCup.Engine.Audio;

/// <summary>
/// The audio DSP clock: frames the output device has consumed, divided by the output rate.
/// </summary>
/// <remarks>
/// Only the device thread advances it (<see cref="Advance"/>), one block at a time. Reads from the game
/// thread interpolate on the monotonic clock since the last block, so the clock moves smoothly between
/// callbacks; an estimate never passes the end of the next block (the mixer has not produced those frames
/// yet) and never goes below an earlier read. A short lock guards the pair of values; it is never held
/// while mixing.
/// A real-time device now and then delivers a block late and then catches up, which would show as a jump
/// of the clock; with <c>smoothCatchUp</c> the clock instead runs at most <see cref="CatchUpRate"/> times
/// real time until it is back in step (jumps over <see cref="SnapThreshold"/>, a restarted device, are taken
/// at once). A simulated device has no such jitter and keeps its exact frame steps.
/// </remarks>
public sealed class DspClock
{
    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly int _nominalBlock;
    private long _frames;
    private int _lastBlock;
    private double _stamp;
    private double _lastRead;
    private double _lastReadAt = double.NaN;
    private readonly bool _smoothCatchUp;

    public const double CatchUpRate = 1.25;

    public const double SnapThreshold = 0.1;

    public DspClock(IClock clock, int sampleRate, int nominalBlockFrames, bool smoothCatchUp = false)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(nominalBlockFrames, 1);
        _clock = clock;
        SampleRate = sampleRate;
        _nominalBlock = nominalBlockFrames;
        _smoothCatchUp = smoothCatchUp;
        _stamp = clock.MonotonicSeconds;
    }

    public int SampleRate { get; }

    /// <summary>Frames consumed so far; the first frame of the next block the mixer renders.</summary>
    public long FramesConsumed
    {
        get
        {
            lock (_gate)
            {
                return _frames;
            }
        }
    }

    /// <summary>The smoothed clock in seconds.</summary>
    public double Seconds
    {
        get
        {
            lock (_gate)
            {
                var rate = (double)SampleRate;
                var now = _clock.MonotonicSeconds;
                var elapsed = now - _stamp;
                var estimate = _frames / rate + Math.Max(0.0, elapsed);
                var limit = (_frames + Math.Max(_nominalBlock, _lastBlock)) / rate;
                if (estimate > limit)
                {
                    estimate = limit;
                }

                if (_smoothCatchUp && now > _lastReadAt)
                {
                    var cap = _lastRead + ((now - _lastReadAt) * CatchUpRate);
                    if (estimate > cap && estimate - cap < SnapThreshold)
                    {
                        estimate = cap;
                    }
                }

                if (estimate < _lastRead)
                {
                    estimate = _lastRead;
                }

                _lastRead = estimate;
                _lastReadAt = now;
                return estimate;
            }
        }
    }

    /// <summary>The exact clock at the last consumed frame, without interpolation.</summary>
    public double ConsumedSeconds => FramesConsumed / (double)SampleRate;

    /// <summary>The device consumed <paramref name="frames"/> more frames (device thread).</summary>
    public void Advance(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var now = _clock.MonotonicSeconds;
        lock (_gate)
        {
            _frames += frames;
            _lastBlock = frames;
            _stamp = now;
        }
    }
}
