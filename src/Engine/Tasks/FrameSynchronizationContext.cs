namespace CatCup.Engine.Tasks;

/// <summary>
/// Runs posted continuations on the main thread during <see cref="FrameScheduler.Tick"/>. Work posted while the
/// queue is being run waits for the next tick, so a chain of posts advances one step per frame.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    // Posts may come from any thread (a task completed elsewhere); the lock only guards the queue swap.
    private readonly object _gate = new();
    private List<PostedWork> _queued = new(64);
    private List<PostedWork> _running = new(64);
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Posts waiting for the next tick.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _queued.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            _queued.Add(new PostedWork(d, state));
        }
    }

    /// <summary>Runs at once on the main thread; other threads may not block on the frame loop.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            throw new NotSupportedException("Send from another thread would block on the frame loop; use Post.");
        }

        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs the posts queued before this call; returns how many ran.</summary>
    internal int RunQueued()
    {
        List<PostedWork> batch;
        lock (_gate)
        {
            if (_queued.Count == 0)
            {
                return 0;
            }

            batch = _queued;
            _queued = _running;
            _running = batch;
        }

        var count = batch.Count;
        for (var i = 0; i < count; i++)
        {
            var work = batch[i];
            try
            {
                work.Callback(work.State);
            }
            catch (Exception e)
            {
                // An async void method that threw lands here; one faulty callback must not stop the frame.
                Log.Exception(e);
            }
        }

        batch.Clear();
        return count;
    }

    private readonly record struct PostedWork(SendOrPostCallback Callback, object? State);
}
