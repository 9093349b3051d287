/*
 * Checks that forgetting a value task logs a failure exactly once and logs nothing for a
 * cancellation. The theory passes four combinations to a helper that wraps a task source in either
 * kind of value task and ends it before or after the Forget call. The assertions follow without
 * any wait, so logging must happen on the thread that ends or forgets the task.
 */
using CatCup.Engine.Tasks;

namespace CatCup.Engine.Tests.Tasks;

public class AsyncExtensionsTests
{
    public static TheoryData<bool, bool> Ways => new()
    {
        { false, false },
        { false, true },
        { true, false },
        { true, true },
    };

    // Both kinds of value task, ended before or after they are forgotten: the completed path reads the result itself.
    [Theory]
    [MemberData(nameof(Ways))]
    public void A_forgotten_value_task_logs_its_failure_once_and_ends_quietly_when_cancelled(bool withResult, bool endsLater)
    {
        using var log = new LogCapture();
        var failure = new InvalidOperationException("forgotten failure");

        Forget(withResult, endsLater, source => source.SetException(failure));
        Forget(withResult, endsLater, source => source.SetCanceled());

        Assert.Equal(1, log.CountFor(failure));
        // The failure accounts for the only entry, so the cancelled run logged nothing.
        Assert.Single(log.Entries);
    }

    private static void Forget(bool withResult, bool endsLater, Action<TaskCompletionSource<int>> end)
    {
        var source = new TaskCompletionSource<int>();
        if (!endsLater)
        {
            end(source);
        }

        if (withResult)
        {
            new ValueTask<int>(source.Task).Forget();
        }
        else
        {
            new ValueTask(source.Task).Forget();
        }

        if (endsLater)
        {
            end(source);
        }
    }
}
