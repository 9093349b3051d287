namespace CatCup.Engine.Tasks;

/// <summary>
/// Resumes async game code on the frame loop. Ticked once per frame in the update phase: it first runs the
/// continuations posted to its <see cref="FrameSynchronizationContext"/>, then ends the waits that are due, in
/// the order they were made. A wait never ends in the frame it was made, so <c>await NextFrame()</c> in a loop
/// advances one frame per frame. Cancelling a wait's token ends it at the next tick with
/// <see cref="OperationCanceledException"/>; the code after the await never runs.
/// </summary>
public sealed class FrameScheduler : ITickable
{
    /// <summary>Summed float frame times drift by a few ulps; a wait this close to its end is due.</summary>
    internal const double TimeEpsilon = 1e-6;

    private const int MaxPooled = 256;

    private readonly List<PendingWait> _pending = new(64);
    private readonly List<PendingWait> _ready = new(64);
    private readonly Stack<FrameWait> _pool = new(32);
    private GameTime? _time;
    private bool _ticking;

    /// <param name="time">The world's frame time; when omitted it is learnt from the first tick.</param>
    public FrameScheduler(GameTime? time = null)
    {
        _time = time;
        Context = new FrameSynchronizationContext();
    }

    public FrameSynchronizationContext Context { get; }

    /// <summary>Waits that have not ended yet.</summary>
    public int PendingCount => _pending.Count;

    internal double ScaledClock { get; private set; }

    internal double UnscaledClock { get; private set; }

    private int CurrentFrame => _time?.FrameCount ?? int.MinValue;

    /// <summary>Makes this scheduler's context the current one on the calling (main) thread until disposed.</summary>
    public IDisposable Install()
    {
        var previous = SynchronizationContext.Current;
        Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Context);
        return new ContextScope(previous);
    }

    public void Tick(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        if (_ticking)
        {
            throw new InvalidOperationException("FrameScheduler.Tick was called from inside its own tick.");
        }

        _time = time;
        Context.BindToCurrentThread();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        _ticking = true;
        try
        {
            ScaledClock += time.DeltaTime;
            UnscaledClock += time.UnscaledDeltaTime;
            Context.RunQueued();
            PollWaits(time.FrameCount);
            DeliverReady();
        }
        finally
        {
            _ticking = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Resumes at the next frame's tick.</summary>
    public ValueTask NextFrame(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var wait = Rent();
        wait.InitNextFrame(CurrentFrame, cancellationToken);
        return Enqueue(wait);
    }

    /// <summary>
    /// Resumes once <paramref name="seconds"/> of game time have passed after this frame; game time stands still
    /// at time scale 0. With <paramref name="ignoreTimeScale"/> real frame time counts instead.
    /// </summary>
    public ValueTask Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        if (!(seconds > 0f))
        {
            seconds = 0f;
        }

        var wait = Rent();
        wait.InitDelay(CurrentFrame, seconds, ignoreTimeScale, cancellationToken);
        return Enqueue(wait);
    }

    /// <summary>Resumes at the first tick where <paramref name="condition"/> holds; at once when it holds already.</summary>
    public ValueTask WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        WaitForCondition(condition, true, cancellationToken);

    /// <summary>Resumes at the first tick where <paramref name="condition"/> no longer holds; at once when it is false.</summary>
    public ValueTask WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default) =>
        WaitForCondition(condition, false, cancellationToken);

    /// <summary>
    /// Subscribes a handler with <paramref name="subscribe"/> and resumes at the tick after it is first called;
    /// the handler is removed with <paramref name="unsubscribe"/> when the wait ends or is cancelled.
    /// </summary>
    public ValueTask WaitForEvent(Action<Action> subscribe, Action<Action> unsubscribe, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        var wait = Rent();
        try
        {
            wait.InitEvent(CurrentFrame, subscribe, unsubscribe, cancellationToken);
        }
        catch
        {
            Return(wait);
            throw;
        }

        return Enqueue(wait);
    }

    /// <summary>As <see cref="WaitForEvent(Action{Action}, Action{Action}, CancellationToken)"/>, returning the event's first value.</summary>
    public ValueTask<T> WaitForEvent<T>(Action<Action<T>> subscribe, Action<Action<T>> unsubscribe, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled<T>(cancellationToken);
        }

        var wait = new FrameEventWait<T>(this, CurrentFrame, subscribe, unsubscribe, cancellationToken);
        _pending.Add(wait);
        return wait.AsValueTask();
    }

    internal void Return(FrameWait wait)
    {
        if (_pool.Count < MaxPooled)
        {
            _pool.Push(wait);
        }
    }

    private ValueTask WaitForCondition(Func<bool> condition, bool endsWhen, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellationToken.IsCancellationRequested)
        {
            return ValueTask.FromCanceled(cancellationToken);
        }

        if (condition() == endsWhen)
        {
            return default;
        }

        var wait = Rent();
        wait.InitCondition(CurrentFrame, condition, endsWhen, cancellationToken);
        return Enqueue(wait);
    }

    private FrameWait Rent() => _pool.Count > 0 ? _pool.Pop() : new FrameWait(this);

    private ValueTask Enqueue(FrameWait wait)
    {
        _pending.Add(wait);
        return wait.AsValueTask();
    }

    private void PollWaits(int frame)
    {
        var count = _pending.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var wait = _pending[i];
            if (wait.Poll(this, frame))
            {
                _ready.Add(wait);
            }
            else
            {
                _pending[kept++] = wait;
            }
        }

        if (kept == count)
        {
            return;
        }

        // A condition may have started new waits while being polled; they follow the kept ones.
        for (var i = count; i < _pending.Count; i++)
        {
            _pending[kept++] = _pending[i];
        }

        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private void DeliverReady()
    {
        for (var i = 0; i < _ready.Count; i++)
        {
            var wait = _ready[i];
            _ready[i] = null!;
            try
            {
                wait.Deliver();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        _ready.Clear();
    }

    private sealed class ContextScope(SynchronizationContext? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }
    }
}
