using System.Collections;

namespace CatCup.Engine.Tasks;

/// <summary>A running timed routine: the handle that <see cref="RoutineRunner.Start"/> returns.</summary>
public sealed class Routine
{
    internal Routine(IEnumerator body, object? owner)
    {
        Current = body;
        Owner = owner;
        IsRunning = true;
    }

    public object? Owner { get; }

    /// <summary>False once the routine has finished, failed or been stopped.</summary>
    public bool IsRunning { get; internal set; }

    internal IEnumerator Current { get; set; }

    /// <summary>Routines that yielded a nested one, innermost last.</summary>
    internal Stack<IEnumerator>? Callers { get; set; }

    internal RoutineWaitKind WaitKind { get; set; }

    internal double WaitStart { get; set; }

    internal double WaitSeconds { get; set; }

    internal object? WaitObject { get; set; }

    internal int Stamp { get; set; }

    internal bool Stepping { get; set; }

    internal bool StopRequested { get; set; }
}

internal enum RoutineWaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Custom,
    Routine,
}
