using System.Threading.Tasks.Sources;

namespace CatCup.Engine.Tasks;

/// <summary>A wait that the scheduler polls once per tick until it is over.</summary>
internal abstract class PendingWait
{
    /// <summary>The frame the wait was created in; it may end only in a later frame.</summary>
    internal int Stamp;

    /// <summary>True when the wait is over; its result is handed out later by <see cref="Deliver"/>.</summary>
    internal abstract bool Poll(FrameScheduler scheduler, int frame);

    /// <summary>Completes the awaiting code; its continuation runs inside this call.</summary>
    internal abstract void Deliver();
}

internal enum FrameWaitKind
{
    NextFrame,
    Delay,
    Condition,
    Event,
}

/// <summary>
/// The pooled source behind NextFrame, Delay, WaitUntil, WaitWhile and WaitForEvent. Its version stamp makes a
/// stale ValueTask fail loudly instead of reading a recycled wait.
/// </summary>
internal sealed class FrameWait : PendingWait, IValueTaskSource
{
    private readonly FrameScheduler _owner;
    private ManualResetValueTaskSourceCore<bool> _core;
    private FrameWaitKind _kind;
    private double _seconds;
    private double _start;
    private bool _unscaled;
    private Func<bool>? _condition;
    private bool _conditionEndsWhen;
    private Action<Action>? _unsubscribe;
    private Action? _handler;
    private bool _signalled;
    private CancellationToken _token;
    private Exception? _error;

    internal FrameWait(FrameScheduler owner) => _owner = owner;

    internal ValueTask AsValueTask() => new(this, _core.Version);

    internal void InitNextFrame(int stamp, CancellationToken token) => Init(FrameWaitKind.NextFrame, stamp, token);

    internal void InitDelay(int stamp, float seconds, bool unscaled, CancellationToken token)
    {
        Init(FrameWaitKind.Delay, stamp, token);
        _seconds = seconds;
        _unscaled = unscaled;
        _start = Clock(unscaled);
    }

    internal void InitCondition(int stamp, Func<bool> condition, bool endsWhen, CancellationToken token)
    {
        Init(FrameWaitKind.Condition, stamp, token);
        _condition = condition;
        _conditionEndsWhen = endsWhen;
    }

    internal void InitEvent(int stamp, Action<Action> subscribe, Action<Action> unsubscribe, CancellationToken token)
    {
        Init(FrameWaitKind.Event, stamp, token);
        var version = _core.Version;

        // A fresh handler per wait: a late call from an old subscription must not end a recycled wait.
        _handler = () =>
        {
            if (_core.Version == version)
            {
                _signalled = true;
            }
        };
        _unsubscribe = unsubscribe;
        subscribe(_handler);
    }

    internal override bool Poll(FrameScheduler scheduler, int frame)
    {
        if (_token.IsCancellationRequested)
        {
            _error = new OperationCanceledException(_token);
            return End();
        }

        if (Stamp >= frame)
        {
            // Time spent in the creation frame happened before the wait began.
            _start = Clock(_unscaled);
            return false;
        }

        switch (_kind)
        {
            case FrameWaitKind.NextFrame:
                return End();
            case FrameWaitKind.Delay:
                return Clock(_unscaled) - _start >= _seconds - FrameScheduler.TimeEpsilon && End();
            case FrameWaitKind.Condition:
                try
                {
                    return _condition!() == _conditionEndsWhen && End();
                }
                catch (Exception e)
                {
                    _error = e;
                    return End();
                }

            default:
                return _signalled && End();
        }
    }

    internal override void Deliver()
    {
        var error = _error;
        _error = null;
        if (error is null)
        {
            _core.SetResult(true);
        }
        else
        {
            _core.SetException(error);
        }
    }

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if (_core.GetStatus(token) != ValueTaskSourceStatus.Pending)
        {
            // Never hand the continuation to the thread pool: it belongs to the frame loop.
            PostLate(_owner, continuation, state);
            return;
        }

        // The wait ends inside Tick on the main thread, so the continuation runs right there instead of
        // being posted again (which would cost a frame).
        _core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
    }

    public void GetResult(short token)
    {
        if (token != _core.Version)
        {
            throw new InvalidOperationException("This wait has already been awaited once.");
        }

        if (_core.GetStatus(token) == ValueTaskSourceStatus.Pending)
        {
            throw new InvalidOperationException("The wait has not ended yet; await it instead of blocking on it.");
        }

        try
        {
            _core.GetResult(token);
        }
        finally
        {
            Recycle();
        }
    }

    /// <summary>A continuation registered after the wait ended; kept out of OnCompleted so its closure costs nothing there.</summary>
    internal static void PostLate(FrameScheduler owner, Action<object?> continuation, object? state) =>
        owner.Context.Post(s => continuation(s), state);

    private void Init(FrameWaitKind kind, int stamp, CancellationToken token)
    {
        _kind = kind;
        Stamp = stamp;
        _token = token;
    }

    private double Clock(bool unscaled) => unscaled ? _owner.UnscaledClock : _owner.ScaledClock;

    private bool End()
    {
        if (_unsubscribe is not null)
        {
            var unsubscribe = _unsubscribe;
            var handler = _handler!;
            _unsubscribe = null;
            try
            {
                unsubscribe(handler);
            }
            catch (Exception e)
            {
                _error ??= e;
            }
        }

        return true;
    }

    private void Recycle()
    {
        _core.Reset();
        _condition = null;
        _handler = null;
        _unsubscribe = null;
        _signalled = false;
        _token = default;
        _error = null;
        _owner.Return(this);
    }
}

/// <summary>A wait for an event that carries a value; rare enough to need no pool.</summary>
internal sealed class FrameEventWait<T> : PendingWait, IValueTaskSource<T>
{
    private readonly FrameScheduler _owner;
    private readonly CancellationToken _token;
    private readonly Action<T> _handler;
    private Action<Action<T>>? _unsubscribe;
    private ManualResetValueTaskSourceCore<T> _core;
    private bool _signalled;
    private T _value = default!;
    private Exception? _error;

    internal FrameEventWait(FrameScheduler owner, int stamp, Action<Action<T>> subscribe, Action<Action<T>> unsubscribe, CancellationToken token)
    {
        _owner = owner;
        Stamp = stamp;
        _token = token;
        _handler = OnEvent;
        _unsubscribe = unsubscribe;
        subscribe(_handler);
    }

    internal ValueTask<T> AsValueTask() => new(this, _core.Version);

    internal override bool Poll(FrameScheduler scheduler, int frame)
    {
        if (_token.IsCancellationRequested)
        {
            _error = new OperationCanceledException(_token);
            return End();
        }

        return Stamp < frame && _signalled && End();
    }

    internal override void Deliver()
    {
        if (_error is null)
        {
            _core.SetResult(_value);
        }
        else
        {
            _core.SetException(_error);
        }
    }

    public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

    public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if (_core.GetStatus(token) != ValueTaskSourceStatus.Pending)
        {
            FrameWait.PostLate(_owner, continuation, state);
            return;
        }

        _core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
    }

    public T GetResult(short token) => _core.GetResult(token);

    private void OnEvent(T value)
    {
        if (!_signalled && _unsubscribe is not null)
        {
            // The first value wins; later raises before the next tick change nothing.
            _signalled = true;
            _value = value;
        }
    }

    private bool End()
    {
        var unsubscribe = _unsubscribe;
        _unsubscribe = null;
        try
        {
            unsubscribe?.Invoke(_handler);
        }
        catch (Exception e)
        {
            _error ??= e;
        }

        return true;
    }
}
