using System.Runtime.CompilerServices;

namespace CatCup.Engine;

public enum AsyncOperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// Work the frame loop finishes later (a scene or asset load). Await it, poll <see cref="isDone"/>, or
/// listen to <see cref="completed"/>; continuations run on the loop, inside the frame that completes it.
/// </summary>
public abstract class AsyncOperationBase
{
    private Action? _continuations;

    public bool isDone { get; private set; }

    public AsyncOperationStatus Status { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float progress => isDone ? 1f : 0f;

    /// <summary>The failure text when <see cref="Status"/> is Failed.</summary>
    public string? Error { get; private set; }

    public event Action<AsyncOperationBase>? completed;

    internal void Complete(bool succeeded, string? error = null)
    {
        if (isDone)
        {
            return;
        }

        isDone = true;
        Status = succeeded ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        Error = error;
        var handlers = completed;
        completed = null;
        var continuations = _continuations;
        _continuations = null;
        if (handlers != null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<AsyncOperationBase>)h)(this);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        try
        {
            continuations?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void OnCompleted(Action continuation)
    {
        if (isDone)
        {
            continuation();
        }
        else
        {
            _continuations += continuation;
        }
    }
}

/// <summary>Awaiter for an operation; the awaited value is what <paramref name="getResult"/> reads.</summary>
public readonly struct OperationAwaiter<T>(AsyncOperationBase operation, Func<T> getResult) : INotifyCompletion
{
    public bool IsCompleted => operation.isDone;

    public T GetResult() => getResult();

    public void OnCompleted(Action continuation) => operation.OnCompleted(continuation);
}
