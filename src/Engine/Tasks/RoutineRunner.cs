using System.Collections;

namespace CatCup.Engine.Tasks;

/// <summary>
/// Steps <see cref="IEnumerator"/> routines once per frame. A routine runs up to its first yield when started,
/// then resumes at each tick according to what it yielded: <c>null</c> (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, an <see cref="IRoutineWait"/> such as <see cref="WaitUntil"/>, another
/// <see cref="Routine"/> (until it ends), or a nested <see cref="IEnumerator"/> (run to its end first). Anything
/// else waits one frame. A routine that throws is logged and stopped; stopping a routine disposes it, so its
/// finally blocks run. A routine owned by a component stops once that component is destroyed or its object inactive.
/// </summary>
public sealed class RoutineRunner : ITickable
{
    private readonly List<Routine> _routines = new(32);
    private GameTime? _time;
    private double _scaledClock;
    private double _realClock;

    /// <param name="time">The world's frame time; when omitted it is learnt from the first tick.</param>
    public RoutineRunner(GameTime? time = null) => _time = time;

    /// <summary>Routines still running.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var routine in _routines)
            {
                if (routine.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    private int CurrentFrame => _time?.FrameCount ?? int.MinValue;

    /// <summary>Starts <paramref name="body"/> and runs it to its first yield before returning.</summary>
    public Routine Start(IEnumerator body, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>Stops a running routine; false when it had already ended.</summary>
    public bool Stop(Routine? routine)
    {
        if (routine is null || !routine.IsRunning)
        {
            return false;
        }

        routine.StopRequested = true;
        if (!routine.Stepping)
        {
            // A routine stopping itself is disposed once its step returns, never mid-step.
            Finish(routine);
        }

        return true;
    }

    /// <summary>Stops every running routine started for <paramref name="owner"/>; returns how many.</summary>
    public int StopAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var stopped = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (ReferenceEquals(routine.Owner, owner) && Stop(routine))
            {
                stopped++;
            }
        }

        return stopped;
    }

    public void Tick(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        _scaledClock += time.DeltaTime;
        _realClock += time.UnscaledDeltaTime;
        var frame = time.FrameCount;

        // Routines started during this tick have already run their first step; they wait for the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            if (routine.Owner is Component owner && (owner.IsDestroyed || !owner.IsAttached || !owner.gameObject.activeInHierarchy))
            {
                // A component's routines end with its object, whatever stopped it.
                Stop(routine);
                continue;
            }

            if (routine.Stamp >= frame)
            {
                // Time of the frame it yielded in happened before the wait began.
                routine.WaitStart = routine.WaitKind == RoutineWaitKind.RealSeconds ? _realClock : _scaledClock;
                continue;
            }

            if (IsDue(routine))
            {
                Step(routine);
            }
        }

        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning)
            {
                _routines[kept++] = routine;
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private bool IsDue(Routine routine)
    {
        switch (routine.WaitKind)
        {
            case RoutineWaitKind.ScaledSeconds:
                return _scaledClock - routine.WaitStart >= routine.WaitSeconds - FrameScheduler.TimeEpsilon;
            case RoutineWaitKind.RealSeconds:
                return _realClock - routine.WaitStart >= routine.WaitSeconds - FrameScheduler.TimeEpsilon;
            case RoutineWaitKind.Custom:
                try
                {
                    return !((IRoutineWait)routine.WaitObject!).KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e, routine.Owner);
                    Finish(routine);
                    return false;
                }

            case RoutineWaitKind.Routine:
                return !((Routine)routine.WaitObject!).IsRunning;
            default:
                return true;
        }
    }

    private void Step(Routine routine)
    {
        routine.Stepping = true;
        try
        {
            while (!routine.StopRequested)
            {
                if (!routine.Current.MoveNext())
                {
                    if (routine.StopRequested || routine.Callers is not { Count: > 0 })
                    {
                        break;
                    }

                    // A nested routine ended: its caller goes on in the same frame.
                    Dispose(routine.Current, routine.Owner);
                    routine.Current = routine.Callers.Pop();
                    continue;
                }

                if (routine.StopRequested || !Suspend(routine, routine.Current.Current))
                {
                    continue;
                }

                routine.Stamp = CurrentFrame;
                return;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, routine.Owner);
        }
        finally
        {
            routine.Stepping = false;
        }

        Finish(routine);
    }

    /// <summary>Records what the routine waits for; false when the yield lets it go on at once.</summary>
    private bool Suspend(Routine routine, object? yielded)
    {
        routine.WaitObject = null;
        switch (yielded)
        {
            case null:
                routine.WaitKind = RoutineWaitKind.NextFrame;
                return true;
            case WaitForSeconds wait:
                routine.WaitKind = RoutineWaitKind.ScaledSeconds;
                routine.WaitSeconds = wait.Seconds;
                routine.WaitStart = _scaledClock;
                return true;
            case WaitForSecondsRealtime wait:
                routine.WaitKind = RoutineWaitKind.RealSeconds;
                routine.WaitSeconds = wait.Seconds;
                routine.WaitStart = _realClock;
                return true;
            case IRoutineWait wait:
                if (!wait.KeepWaiting)
                {
                    return false;
                }

                routine.WaitKind = RoutineWaitKind.Custom;
                routine.WaitObject = wait;
                return true;
            case Routine other:
                if (!other.IsRunning)
                {
                    return false;
                }

                routine.WaitKind = RoutineWaitKind.Routine;
                routine.WaitObject = other;
                return true;
            case IEnumerator nested:
                routine.Callers ??= new Stack<IEnumerator>(2);
                routine.Callers.Push(routine.Current);
                routine.Current = nested;
                return false;
            default:
                routine.WaitKind = RoutineWaitKind.NextFrame;
                return true;
        }
    }

    private static void Finish(Routine routine)
    {
        routine.IsRunning = false;
        routine.WaitObject = null;
        Dispose(routine.Current, routine.Owner);
        if (routine.Callers is { } callers)
        {
            while (callers.Count > 0)
            {
                Dispose(callers.Pop(), routine.Owner);
            }
        }
    }

    private static void Dispose(IEnumerator enumerator, object? owner)
    {
        if (enumerator is IDisposable disposable)
        {
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, owner);
            }
        }
    }
}
