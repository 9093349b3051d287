/*
 * Tests frame-based waiting by stepping simulated time: delays, next-frame waits, conditions and
 * events are requested first, and end when a later frame ticks the scheduler. FrameLoop.Step
 * begins the frame before ticking, so the time given to it is what a delay counts. Tests that
 * check where async code resumes install the scheduler first, which brings continuations back into
 * its tick. Waits that are inspected repeatedly are turned into tasks, because the value tasks
 * come from a pool and can be read only once.
 */
using System.Runtime.CompilerServices;
using CatCup.Engine.Tasks;

namespace CatCup.Engine.Tests.Tasks;

public class FrameSchedulerTests
{
    [Fact]
    public void Scaled_delay_stands_still_at_time_scale_zero_while_an_unscaled_one_completes()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        loop.Time.TimeScale = 0f;

        var scaled = loop.Scheduler.Delay(0.5f).AsTask();
        var unscaled = loop.Scheduler.Delay(0.5f, ignoreTimeScale: true).AsTask();
        // Ten frames of 0.1 make one unscaled second, well past 0.5, while scaled time has not
        // moved.
        loop.Step(0.1f, 10);

        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);

        loop.Time.TimeScale = 1f;
        // The frozen frames counted for nothing: four frames give 0.4 of the 0.5 seconds and the
        // fifth completes the delay.
        loop.Step(0.1f, 4);
        Assert.False(scaled.IsCompleted);
        loop.Step(0.1f);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The last argument is the number of frames after the one in which the delay is made: 1 / 0.02
    /// is 50, and 0.25 at 60 frames a second is 15. A zero delay still takes one frame. Steps such
    /// as 0.02f are not exact in binary, yet the counts must be.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.25f, 1f / 60f, 15)]
    [InlineData(0f, 0.02f, 1)]
    public void Delay_ends_on_the_first_frame_whose_time_reaches_it(float seconds, float frame, int frames)
    {
        var loop = new FrameLoop();
        loop.Step(frame);

        // Made between frames, as a component's update would: the frame in progress does not count.
        loop.Time.BeginFrame(frame);
        var delay = loop.Scheduler.Delay(seconds).AsTask();
        loop.Scheduler.Tick(loop.Time);

        // Stops one frame short. For the zero delay this runs no frames, so the next check shows
        // that the tick of the frame it was made in did not end it.
        loop.Step(frame, frames - 1);
        Assert.False(delay.IsCompleted);
        loop.Step(frame);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_loop_of_next_frame_awaits_advances_one_step_per_frame()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        var steps = 0;

        async Task CountFrames()
        {
            while (true)
            {
                // Counts before waiting, so the call itself gives 1 and five frames bring it to 6.
                // The loop has no end and is simply left waiting when the test finishes.
                steps++;
                await loop.Scheduler.NextFrame();
            }
        }

        CountFrames().Forget();
        Assert.Equal(1, steps);
        loop.Step(0.02f, 5);
        Assert.Equal(6, steps);
    }

    [Fact]
    public void Continuations_run_inside_tick_in_the_order_their_waits_were_made_and_posts_wait_a_frame()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        var ticking = false;
        var order = new List<string>();

        // Notes after the wait, and again after Task.Yield, whether the code is running inside the
        // scheduler's tick. The yield posts its continuation to the installed scheduler.
        async Task Resume(string name, Func<ValueTask> wait)
        {
            await wait();
            order.Add(ticking ? name : name + " outside tick");
            await Task.Yield();
            order.Add(ticking ? name + " after yield" : name + " after yield outside tick");
        }

        Resume("a", () => loop.Scheduler.Delay(0.04f)).Forget();
        Resume("b", () => loop.Scheduler.NextFrame()).Forget();
        Resume("c", () => loop.Scheduler.Delay(0.02f)).Forget();

        // Used in place of FrameLoop.Step so that the flag is raised only around the scheduler's
        // own tick.
        void Tick()
        {
            loop.Time.BeginFrame(0.02f);
            ticking = true;
            loop.Scheduler.Tick(loop.Time);
            ticking = false;
        }

        Tick();
        // b and c are both due in the first frame and run in the order they were requested, while
        // a needs two frames of 0.02.
        Assert.Equal(["b", "c"], order);
        Tick();
        // Continuations posted during the first tick waited for this one, and they run before a,
        // whose delay ends now.
        Assert.Equal(["b", "c", "b after yield", "c after yield", "a"], order);
        Tick();
        Assert.Equal(["b", "c", "b after yield", "c after yield", "a", "a after yield"], order);
    }

    [Fact]
    public void A_cancelled_wait_ends_with_cancellation_and_the_code_after_it_never_runs()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        using var cts = new CancellationTokenSource();
        var resumed = false;

        async Task WaitThenMark()
        {
            await loop.Scheduler.Delay(1f, cancellationToken: cts.Token);
            resumed = true;
        }

        var task = WaitThenMark();
        loop.Step(0.5f);
        cts.Cancel();
        // Two more seconds pass, beyond the point at which the delay would have ended, so a wait
        // that ignored the cancellation would have set the flag.
        loop.Step(0.5f, 4);

        Assert.True(task.IsCanceled);
        Assert.False(resumed);
        Assert.Equal(0, loop.Scheduler.PendingCount);
        // A token that is already cancelled ends the wait at the request, without a frame.
        Assert.True(loop.Scheduler.Delay(1f, cancellationToken: cts.Token).IsCanceled);
    }

    // Game code awaiting a suppressed task must go on in the frame that ends the task, never when the thread pool
    // gets round to it: the frame it resumes in would change from run to run.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Code_after_a_suppressed_task_resumes_in_the_frame_that_ends_the_task(bool valueTask)
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        var resumedIn = -1;

        async Task Glide()
        {
            await loop.Scheduler.NextFrame();
            await loop.Scheduler.NextFrame();
        }

        async Task Tutorial()
        {
            // The result is true when the task was cancelled. Both forms are covered because tasks
            // and value tasks have separate overloads.
            var cancelled = valueTask ? await new ValueTask(Glide()).SuppressCancellation() : await Glide().SuppressCancellation();
            if (!cancelled)
            {
                resumedIn = loop.Time.FrameCount;
            }
        }

        var tutorial = Tutorial();
        loop.Step(0.02f, 2);

        // Checked straight after the step with no waiting, so a continuation sent to another
        // thread could not be relied on to have finished.
        Assert.True(tutorial.IsCompletedSuccessfully);
        Assert.Equal(loop.Time.FrameCount, resumedIn);
    }

    [Fact]
    public void Suppressed_or_forgotten_cancellation_ends_quietly()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        using var log = new LogCapture();
        using var cts = new CancellationTokenSource();
        var reachedEnd = false;

        async Task CountDown()
        {
            if (await loop.Scheduler.Delay(1f, cancellationToken: cts.Token).SuppressCancellation())
            {
                return;
            }

            reachedEnd = true;
        }

        // The first wait ends normally in the first frame, so the cancellation reaches the method
        // during its second wait.
        async Task Forgotten()
        {
            await loop.Scheduler.NextFrame(cts.Token);
            await loop.Scheduler.Delay(5f, cancellationToken: cts.Token);
        }

        var countDown = CountDown();
        var forgotten = Forgotten();
        forgotten.Forget();
        loop.Step(0.02f);
        cts.Cancel();
        loop.Step(0.02f);

        Assert.True(countDown.IsCompletedSuccessfully);
        Assert.False(reachedEnd);
        // Forget only keeps the outcome out of the log; the task itself still ends as cancelled.
        Assert.True(forgotten.IsCanceled);
        Assert.DoesNotContain(log.Entries, e => e.Exception is OperationCanceledException);
    }

    [Fact]
    public void A_failure_in_fire_and_forget_or_async_void_code_is_logged_and_the_frame_loop_goes_on()
    {
        var loop = new FrameLoop();
        using var _ = loop.Scheduler.Install();
        using var log = new LogCapture();
        var forgottenError = new InvalidOperationException("forgotten failure");
        var voidError = new InvalidOperationException("async void failure");
        var later = false;

        async Task FailLater()
        {
            await loop.Scheduler.Delay(0.1f);
            throw forgottenError;
        }

        // An async void method has no task to hold its exception. The runtime rethrows it through
        // the synchronization context that was current at the call, so the scheduler must be
        // installed before this is called.
        async void FailInVoid()
        {
            await loop.Scheduler.NextFrame();
            throw voidError;
        }

        async Task RunsAfter()
        {
            await loop.Scheduler.Delay(0.2f);
            later = true;
        }

        FailLater().Forget();
        FailInVoid();
        var after = RunsAfter();
        // With frames of 0.05, the void method fails in frame 1, the forgotten task in frame 2,
        // and RunsAfter finishes in frame 4, after both failures.
        loop.Step(0.05f, 5);

        Assert.Equal(1, log.CountFor(forgottenError));
        Assert.Equal(1, log.CountFor(voidError));
        Assert.True(later);
        Assert.True(after.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_failed_task_that_nobody_awaited_is_logged_when_the_runtime_finds_it()
    {
        var error = new InvalidOperationException("dropped failure " + Guid.NewGuid());
        var seen = 0;
        using var sink = Log.AddSink(e =>
        {
            if (ReferenceEquals(e.Exception, error))
            {
                // The runtime reports unobserved task exceptions from the finalizer thread, so the
                // counter is shared between threads.
                Interlocked.Increment(ref seen);
            }
        });
        using (AsyncExtensions.LogUnobservedExceptions())
        {
            DropFailedTask(error);
            // The report comes only once the dropped task has been collected and finalized, so the
            // loop forces that up to five times and stops when the entry arrives.
            for (var i = 0; i < 5 && Volatile.Read(ref seen) == 0; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
        }

        Assert.Equal(1, seen);
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the caller's stack frame, where
    /// it could keep the task from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropFailedTask(Exception error) => _ = Task.FromException(error);

    [Fact]
    public void WaitUntil_and_WaitWhile_poll_their_condition_each_frame_and_pass_at_once_when_already_met()
    {
        var loop = new FrameLoop();
        var ready = false;

        Assert.True(loop.Scheduler.WaitWhile(() => ready).IsCompletedSuccessfully);
        var until = loop.Scheduler.WaitUntil(() => ready).AsTask();
        loop.Step(0.02f, 3);
        Assert.False(until.IsCompleted);

        ready = true;
        // A new wait whose condition already holds completes without a tick, while the earlier one
        // has to wait for the next frame to poll it.
        Assert.True(loop.Scheduler.WaitUntil(() => ready).IsCompletedSuccessfully);
        var whileReady = loop.Scheduler.WaitWhile(() => ready).AsTask();
        loop.Step(0.02f);
        Assert.True(until.IsCompletedSuccessfully);
        Assert.False(whileReady.IsCompleted);

        ready = false;
        loop.Step(0.02f);
        Assert.True(whileReady.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_condition_that_throws_fails_its_own_wait_only()
    {
        var loop = new FrameLoop();
        var error = new InvalidOperationException("bad condition");
        var calls = 0;
        // The first call happens at the request and returns false. The second, in the first frame,
        // throws, so the error reaches the task and not the caller of WaitUntil.
        var failing = loop.Scheduler.WaitUntil(() => ++calls > 1 ? throw error : false).AsTask();
        var other = loop.Scheduler.NextFrame().AsTask();

        loop.Step(0.02f);

        Assert.Same(error, failing.Exception!.InnerException);
        Assert.True(other.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Waiting_for_an_event_resumes_after_it_is_raised_and_always_unsubscribes()
    {
        var loop = new FrameLoop();
        using var cts = new CancellationTokenSource();
        Action? clicked = null;
        Action<int>? scored = null;
        Action? closed = null;

        // The scheduler is given one delegate that subscribes its handler and one that removes it,
        // since an event cannot be passed as a value.
        var click = loop.Scheduler.WaitForEvent(h => clicked += h, h => clicked -= h).AsTask();
        var score = loop.Scheduler.WaitForEvent<int>(h => scored += h, h => scored -= h).AsTask();
        var cancelled = loop.Scheduler.WaitForEvent(h => closed += h, h => closed -= h, cts.Token).AsTask();
        loop.Step(0.02f);
        Assert.False(click.IsCompleted);

        clicked!();
        scored!(7);
        // The handler may already be gone after the first raise, hence the null check. Either way
        // 8 must not replace the 7 already received.
        scored?.Invoke(8);
        // Raising the event only records it; the wait itself ends in the next frame's tick.
        Assert.False(click.IsCompleted);
        loop.Step(0.02f);
        Assert.True(click.IsCompletedSuccessfully);
        Assert.Equal(7, await score);
        Assert.False(cancelled.IsCompleted);

        cts.Cancel();
        loop.Step(0.02f);
        Assert.True(cancelled.IsCanceled);
        // A delegate field becomes null when its last handler is removed, so these checks show
        // that the raised waits and the cancelled one all unsubscribed.
        Assert.Null(clicked);
        Assert.Null(scored);
        Assert.Null(closed);
    }

    [Fact]
    public async Task A_pooled_wait_cannot_be_read_twice_after_it_has_been_recycled()
    {
        var loop = new FrameLoop();
        var first = loop.Scheduler.NextFrame();
        loop.Step(0.02f);
        // Reading the result hands the wait back to the pool, so the delay requested next may
        // reuse the same object.
        await first;

        var second = loop.Scheduler.Delay(10f);

#pragma warning disable xUnit1031 // a second synchronous read of a finished wait is the fault under test
        Assert.Throws<InvalidOperationException>(() => first.GetAwaiter().GetResult());
#pragma warning restore xUnit1031
        // The rejected read must not have completed or disturbed the wait that may now occupy the
        // recycled object.
        Assert.False(second.IsCompleted);
    }
}
