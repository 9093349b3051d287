namespace CatCup.Engine.Tasks;

/// <summary>Ways to end async game code quietly without losing its failures.</summary>
public static class AsyncExtensions
{
    /// <summary>
    /// Lets a task run without being awaited. A cancellation ends it silently; any other failure is written to the
    /// engine log, so it is never lost.
    /// </summary>
    public static void Forget(this Task task, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Observe(task, context);
            return;
        }

        _ = task.ContinueWith(
            static (t, c) => Observe(t, c),
            context,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <inheritdoc cref="Forget(Task, object?)"/>
    public static void Forget(this ValueTask task, object? context = null) => ForgetPending(new Pending(task), context);

    /// <inheritdoc cref="Forget(Task, object?)"/>
    public static void Forget<T>(this ValueTask<T> task, object? context = null) => ForgetPending(new Pending<T>(task), context);

    /// <summary>
    /// Logs the failures of tasks that were dropped without being awaited or forgotten, when the runtime finds them;
    /// the host calls it once at start-up and disposes the result at shutdown.
    /// </summary>
    public static IDisposable LogUnobservedExceptions()
    {
        EventHandler<UnobservedTaskExceptionEventArgs> handler = static (_, e) =>
        {
            Log.Exception(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException! : e.Exception);
            e.SetObserved();
        };
        TaskScheduler.UnobservedTaskException += handler;
        return new Unsubscriber(() => TaskScheduler.UnobservedTaskException -= handler);
    }

    /// <summary>Awaits the task; a cancellation ends it normally. Returns true when it was cancelled.</summary>
    public static async ValueTask<bool> SuppressCancellation(this ValueTask task)
    {
        // No ConfigureAwait(false): on the frame loop that would hand the rest to the thread pool, and the awaiting
        // game code would resume some frames later, however many the pool happened to take.
        try
        {
            await task;
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    /// <inheritdoc cref="SuppressCancellation(ValueTask)"/>
    public static async ValueTask<bool> SuppressCancellation(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        try
        {
            await task;
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    // One body for both kinds of value task; the struct wrappers keep it free of boxing.
    private static void ForgetPending<TPending>(TPending task, object? context)
        where TPending : struct, IPending
    {
        if (!task.IsCompleted)
        {
            task.AsTask().Forget(context);
            return;
        }

        // Reading the result also hands a pooled wait back to its scheduler.
        try
        {
            task.GetResult();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
        }
    }

    private static void Observe(Task task, object? context)
    {
        if (task.IsFaulted)
        {
            var error = task.Exception!;
            if (error.InnerExceptions.Count == 1)
            {
                Log.Exception(error.InnerException!, context);
            }
            else
            {
                Log.Exception(error, context);
            }
        }
    }

    private interface IPending
    {
        bool IsCompleted { get; }

        Task AsTask();

        void GetResult();
    }

    private readonly struct Pending(ValueTask task) : IPending
    {
        public bool IsCompleted => task.IsCompleted;

        public Task AsTask() => task.AsTask();

        public void GetResult() => task.GetAwaiter().GetResult();
    }

    private readonly struct Pending<T>(ValueTask<T> task) : IPending
    {
        public bool IsCompleted => task.IsCompleted;

        public Task AsTask() => task.AsTask();

        public void GetResult() => task.GetAwaiter().GetResult();
    }

    private sealed class Unsubscriber(Action unsubscribe) : IDisposable
    {
        private Action? _unsubscribe = unsubscribe;

        public void Dispose() => Interlocked.Exchange(ref _unsubscribe, null)?.Invoke();
    }
}
