namespace CatCup.Engine.Tasks;

/// <summary>Yielded from a routine: resume once this many seconds of game time have passed (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded from a routine: resume once this many seconds of real frame time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A yield that keeps the routine waiting while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Yielded from a routine: resume at the first check where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !_condition();
}

/// <summary>Yielded from a routine: resume at the first check where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    private readonly Func<bool> _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => _condition();
}
