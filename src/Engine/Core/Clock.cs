using System.Diagnostics;

namespace CatCup.Engine;

/// <summary>The only way engine and game code learn the time of the outside world.</summary>
public interface IClock
{
    /// <summary>Seconds on a monotonic clock; only differences mean anything.</summary>
    double MonotonicSeconds { get; }

    /// <summary>The local calendar time, for day-based rules.</summary>
    DateTime LocalNow { get; }

    DateTime UtcNow { get; }

    /// <summary>Milliseconds since the clock started, wrapping like the system tick count.</summary>
    int TickCount => unchecked((int)(long)(MonotonicSeconds * 1000.0));
}

public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double MonotonicSeconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public DateTime LocalNow => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told to; tests and non-realtime runs use it.</summary>
public sealed class SimulatedClock : IClock
{
    private DateTime _utcStart;
    private readonly TimeSpan _localOffset;

    public SimulatedClock(DateTime? localStart = null, TimeSpan? localOffset = null)
    {
        _localOffset = localOffset ?? TimeSpan.Zero;
        var local = localStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Unspecified);
        _utcStart = DateTime.SpecifyKind(local - _localOffset, DateTimeKind.Utc);
    }

    public double MonotonicSeconds { get; private set; }

    public DateTime UtcNow => _utcStart.AddSeconds(MonotonicSeconds);

    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + _localOffset, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        MonotonicSeconds += seconds;
    }

    /// <summary>Moves the calendar (a changed system date) without moving the monotonic time.</summary>
    public void SetLocalNow(DateTime local) =>
        _utcStart = DateTime.SpecifyKind(local - _localOffset, DateTimeKind.Utc).AddSeconds(-MonotonicSeconds);
}
